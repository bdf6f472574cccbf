using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The compact dashboard's rev bar: fills with the engine's pitch (which rises with the revs), from 0.5 (empty)
/// to 1.5 (full), and turns red near the top.
/// </summary>
public sealed class RevBar : Behaviour
{
    public DashboardDisplay? Dashboard;
    public Image? Fill;
    public Color Normal = new(0.95f, 0.55f, 0.1f, 1f);
    public Color RedLine = new(0.95f, 0.22f, 0.16f, 1f);

    protected override void OnTick()
    {
        if (Fill is null || Dashboard?.Player?.Engine is not { } engine) return;
        float f = Math.Clamp(engine.Pitch - 0.5f, 0f, 1f);
        Fill.FillAmount = f;
        Fill.Color = f > 0.85f ? RedLine : Normal;
    }
}
