using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Pulses a lamp's flare between dark and bright, once a second.</summary>
public sealed class GalleryPulse : Behaviour
{
    public float Phase;
    private LensFlare? flare;

    protected override void OnStart() => flare = GetComponent<LensFlare>();

    protected override void OnTick()
    {
        if (flare is null) return;
        float t = GameTime.Now + Phase;
        flare.Brightness = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau);
    }
}
