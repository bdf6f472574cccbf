using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>The police light bar: red and blue lamps that flash in turn, two quick flashes each.</summary>
public sealed class LightBar : Behaviour
{
    public MeshRenderer? Red;
    public MeshRenderer? Blue;
    public LensFlare? RedFlare;
    public LensFlare? BlueFlare;
    /// <summary>Seconds for one red and one blue turn.</summary>
    public float Period = 0.8f;

    private float clock;

    protected override void OnTick()
    {
        clock += GameTime.Delta;
        float t = clock / Period;
        t -= MathF.Floor(t);
        // Each half holds two flashes: on, off, on, off in eighths of the period.
        bool redTurn = t < 0.5f;
        float inHalf = (redTurn ? t : t - 0.5f) * 4f;
        bool lit = inHalf < 0.35f || (inHalf > 0.5f && inHalf < 0.85f);
        // Shown and hidden rather than switched on and off: a flash ten times a second must not churn the scene.
        if (Red is not null) Red.Visible = redTurn && lit;
        if (Blue is not null) Blue.Visible = !redTurn && lit;
        if (RedFlare is not null) RedFlare.Brightness = redTurn && lit ? 1f : 0f;
        if (BlueFlare is not null) BlueFlare.Brightness = !redTurn && lit ? 1f : 0f;
    }
}
