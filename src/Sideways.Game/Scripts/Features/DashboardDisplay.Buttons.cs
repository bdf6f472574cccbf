using Sideways.Engine;

namespace Sideways.Game;

// The in-race buttons, and the keys that press them on a keyboard.
public sealed partial class DashboardDisplay
{
    /// <summary>Next camera, back to the first after the last; the switch happens in the next camera step.</summary>
    public void ChangeKameraing()
    {
        Degisting = true;
        Cameraying = Cameraying + 1 >= Kameralar.Length ? 0 : Cameraying + 1;
    }

    /// <summary>Nitro button pressed.</summary>
    public void TurboPlus()
    {
        if (Player is not null) Player.Nitro = true;
    }

    /// <summary>Nitro button released.</summary>
    public void TurboMinus()
    {
        if (Player is not null) Player.Nitro = false;
    }

    /// <summary>The latching nitro button.</summary>
    public void TurboAutomatic()
    {
        if (Player is not null) Player.Nitro = !Player.Nitro;
    }

    /// <summary>0 one side, 1 the other side, 2 hazard; the same button again switches them off.</summary>
    public void Indicatoring(int Count)
    {
        if (Player is null || Count is < 0 or > 2) return;
        float mode = Count + 1;
        Player.IndicatorNexting = Player.IndicatorNexting == mode ? 0f : mode;
    }

    /// <summary>Asks the car to put itself back on the road at its next physics step.</summary>
    public void ResetCaring()
    {
        if (Player is not null) Player.resArt = true;
    }

    /// <summary>Slow motion on (half speed) or off.</summary>
    public void Yavasliyormu()
    {
        Yavaslasinmi = !Yavaslasinmi;
        GameTime.Scale = Yavaslasinmi ? 0.5f : 1f;
    }

    /// <summary>Half speed while true, normal when false; the slow-motion flag stays as it is.</summary>
    public void DursunmuZaman(bool Zamazingo) => GameTime.Scale = Zamazingo ? 0.5f : 1f;

    /// <summary>Headlights on or off, like the car's own H key.</summary>
    public void FarlarYaniyorMu()
    {
        if (Player is not null) Player.HeadLing = !Player.HeadLing;
    }

    /// <summary>
    /// Keys for the buttons on a keyboard: C camera, N nitro while held, 1 2 3 indicators, M slow motion.
    /// H (lights) and R (reset) are the car's own keys, so they are not handled twice here.
    /// </summary>
    private void KeyBindings()
    {
        if (Input.GetKeyDown(Key.C)) ChangeKameraing();
        if (Input.GetKeyDown(Key.N)) TurboPlus();
        if (Input.GetKeyUp(Key.N)) TurboMinus();
        if (Input.GetKeyDown(Key.D1)) Indicatoring(0);
        if (Input.GetKeyDown(Key.D2)) Indicatoring(1);
        if (Input.GetKeyDown(Key.D3)) Indicatoring(2);
        if (Input.GetKeyDown(Key.M)) Yavasliyormu();
    }
}
