using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Thickens a car's tyre smoke on a handbrake drift: while the handbrake slides the car, its smoke puffs come faster,
/// larger and brighter than the preset's; otherwise the preset holds. The quality level's particle share still applies.
/// </summary>
public sealed class TyreSmokeDensity : Behaviour
{
    public CarPhysics? Car;
    public ParticleEmitter[] Smokers = [];
    /// <summary>How much faster, larger and more opaque the smoke gets on a handbrake drift.</summary>
    public float RateBoost = 1.8f, SizeBoost = 1.25f, AlphaBoost = 1.4f;
    /// <summary>Below this speed (in Mph units) a held handbrake is parking, not drifting.</summary>
    public float DriftSpeed = 5f;

    private float[] rate = [], size = [];
    private Color[] colour = [];
    private bool boosted;

    protected override void OnStart()
    {
        Car ??= GetComponent<CarPhysics>();
        rate = new float[Smokers.Length];
        size = new float[Smokers.Length];
        colour = new Color[Smokers.Length];
        for (int i = 0; i < Smokers.Length; i++)
        {
            if (Smokers[i] is not { } s) continue;
            rate[i] = s.EmissionRate;
            size[i] = s.StartSize;
            colour[i] = s.StartColor;
        }
    }

    protected override void OnTick()
    {
        bool boost = Car is { Handbrake: true } car && car.Mph > DriftSpeed;
        if (boost == boosted) return;
        boosted = boost;
        for (int i = 0; i < Smokers.Length; i++)
        {
            if (Smokers[i] is not { } s) continue;
            s.EmissionRate = boost ? rate[i] * RateBoost : rate[i];
            s.StartSize = boost ? size[i] * SizeBoost : size[i];
            var c = colour[i];
            s.StartColor = boost ? new Color(MathF.Min(1f, c.R * 1.06f), MathF.Min(1f, c.G * 1.06f), MathF.Min(1f, c.B * 1.06f), MathF.Min(1f, c.A * AlphaBoost)) : c;
        }
    }
}
