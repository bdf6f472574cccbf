using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Opens and closes the garage's seven modification pages: a page's button opens it and closes the others,
/// and the same button again closes it.
/// </summary>
public sealed class Features : Behaviour
{
    /// <summary>0 paint, 1 wheels, 2 spoilers, 3 neons, 4 hoods, 5 roofs, 6 glass.</summary>
    public SceneObject?[] ModificationPages = new SceneObject?[7];
    public bool Paints;
    public bool Wheels;
    public bool Spoilers;
    public bool Neons;
    public bool Hoods;
    public bool Roofs;
    public bool Glass;

    /// <summary>The open page, 0 to 6, or -1 when none is open.</summary>
    public int OpenPage => Paints ? 0 : Wheels ? 1 : Spoilers ? 2 : Neons ? 3 : Hoods ? 4 : Roofs ? 5 : Glass ? 6 : -1;

    public void PaintsUI() => Toggle(0);
    public void WheelsUI() => Toggle(1);
    public void SpoilersUI() => Toggle(2);
    public void NeonsUI() => Toggle(3);
    public void HoodsUI() => Toggle(4);
    public void RoofsUI() => Toggle(5);
    public void GlassUI() => Toggle(6);

    /// <summary>Page k's button.</summary>
    public void Toggle(int page)
    {
        if (page is < 0 or > 6) return;
        bool wasOpen = Flag(page);
        SetFlag(page, !wasOpen);
        if (wasOpen)
        {
            Page(page)?.SetActive(false);
            return;
        }
        Page(page)?.SetActive(true);
        for (int k = 0; k < 7; k++)
        {
            if (k == page) continue;
            Page(k)?.SetActive(false);
            SetFlag(k, false);
        }
    }

    /// <summary>Closes whichever page is open (Esc, the gamepad's East).</summary>
    public void CloseAll()
    {
        for (int k = 0; k < 7; k++)
        {
            Page(k)?.SetActive(false);
            SetFlag(k, false);
        }
    }

    private SceneObject? Page(int k) => k < ModificationPages.Length ? ModificationPages[k] : null;

    private bool Flag(int k) => k switch
    {
        0 => Paints, 1 => Wheels, 2 => Spoilers, 3 => Neons, 4 => Hoods, 5 => Roofs, _ => Glass,
    };

    private void SetFlag(int k, bool on)
    {
        switch (k)
        {
            case 0: Paints = on; break;
            case 1: Wheels = on; break;
            case 2: Spoilers = on; break;
            case 3: Neons = on; break;
            case 4: Hoods = on; break;
            case 5: Roofs = on; break;
            default: Glass = on; break;
        }
    }
}
