using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>The particle and trail effects the cars and the weather use, as templates of the resource store.</summary>
public static class EffectTemplates
{
    public const string TyreSmoke = "Tyre Smoke";
    public const string ExhaustLight = "Exhaust Light";
    public const string ExhaustHeavy = "Exhaust Heavy";
    public const string Sparks = "Sparks";
    public const string Rain = "Rain";
    public const string Snow = "Snow";
    public const string SkidTrail = "Skid Trail";

    public static void Register()
    {
        Templates.Register(TyreSmoke, BuildTyreSmoke);
        Templates.Register(ExhaustLight, BuildExhaustLight);
        Templates.Register(ExhaustHeavy, BuildExhaustHeavy);
        Templates.Register(Sparks, BuildSparks);
        Templates.Register(Rain, BuildRain);
        Templates.Register(Snow, BuildSnow);
        Templates.Register(SkidTrail, BuildSkidTrail);
    }

    private static ParticleEmitter NewEmitter(string name, out SceneObject so)
    {
        so = new SceneObject(name);
        return so.AddComponent<ParticleEmitter>();
    }

    // Soft grey puffs that swell and thin out as they drift up and behind.
    private static SceneObject BuildTyreSmoke()
    {
        var e = NewEmitter(TyreSmoke, out var so);
        e.EmissionRate = 28f;
        e.MaxParticles = 120;
        e.Lifetime = 2.2f;
        e.LifetimeVariation = 0.35f;
        e.StartSpeed = 2f;
        e.SpeedVariation = 0.6f;
        e.Spread = 55f;
        e.Radius = 0.15f;
        e.StartSize = 0.45f;
        e.EndSize = 3.2f;
        e.SizeVariation = 0.25f;
        e.StartColor = new Color(0.86f, 0.86f, 0.88f, 0.32f);
        e.EndColor = new Color(0.92f, 0.92f, 0.93f, 0f);
        e.FadeIn = 0.15f;
        e.GravityMultiplier = -0.03f;
        e.Drag = 1.2f;
        return so;
    }

    // A faint haze from the tailpipe when idling; the exhaust object faces forward, so gas leaves along -z.
    private static SceneObject BuildExhaustLight()
    {
        var e = NewEmitter(ExhaustLight, out var so);
        e.EmissionRate = 14f;
        e.MaxParticles = 40;
        e.Lifetime = 1.1f;
        e.LifetimeVariation = 0.3f;
        e.Direction = -Vector3.UnitZ;
        e.Spread = 12f;
        e.StartSpeed = 0.9f;
        e.SpeedVariation = 0.4f;
        e.StartSize = 0.08f;
        e.EndSize = 0.5f;
        e.StartColor = new Color(0.78f, 0.78f, 0.8f, 0.3f);
        e.EndColor = new Color(0.85f, 0.85f, 0.87f, 0f);
        e.FadeIn = 0.1f;
        e.GravityMultiplier = -0.02f;
        e.Drag = 0.8f;
        return so;
    }

    // Pulling away: darker, thicker and denser.
    private static SceneObject BuildExhaustHeavy()
    {
        var e = NewEmitter(ExhaustHeavy, out var so);
        e.EmissionRate = 40f;
        e.MaxParticles = 90;
        e.Lifetime = 1.6f;
        e.LifetimeVariation = 0.3f;
        e.Direction = -Vector3.UnitZ;
        e.Spread = 15f;
        e.StartSpeed = 1.6f;
        e.SpeedVariation = 0.4f;
        e.StartSize = 0.18f;
        e.EndSize = 1.2f;
        e.SizeVariation = 0.2f;
        e.StartColor = new Color(0.22f, 0.22f, 0.24f, 0.6f);
        e.EndColor = new Color(0.45f, 0.45f, 0.47f, 0f);
        e.FadeIn = 0.05f;
        e.GravityMultiplier = -0.04f;
        e.Drag = 1f;
        return so;
    }

    // One bright burst of short, fast, falling streaks; copies left at impact points remove themselves.
    private static SceneObject BuildSparks()
    {
        var e = NewEmitter(Sparks, out var so);
        e.EmissionRate = 0f;
        e.Burst = 28;
        e.Loop = false;
        e.Duration = 0.1f;
        e.PlayOnStart = true;
        e.DestroyWhenDone = true;
        e.MaxParticles = 40;
        e.Shape = EmitterShape.Sphere;
        e.Radius = 0.05f;
        e.Lifetime = 0.45f;
        e.LifetimeVariation = 0.5f;
        e.StartSpeed = 7f;
        e.SpeedVariation = 0.6f;
        e.StartSize = 0.09f;
        e.EndSize = 0.03f;
        e.StartColor = new Color(1f, 0.75f, 0.3f, 1f);
        e.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        e.GravityMultiplier = 1f;
        e.Drag = 0.5f;
        e.Blend = ParticleBlend.Additive;
        e.Stretch = 0.04f;
        return so;
    }

    // Streaks falling fast through a wide box that the weather keeps above the player.
    private static SceneObject BuildRain()
    {
        var e = NewEmitter(Rain, out var so);
        e.PlayOnStart = true;
        e.Prewarm = true;
        e.Shape = EmitterShape.Box;
        e.BoxSize = new Vector3(36f, 1f, 36f);
        e.Direction = -Vector3.UnitY;
        e.EmissionRate = 1400f;
        e.MaxParticles = 1400;
        e.Lifetime = 0.85f;
        e.StartSpeed = 19f;
        e.SpeedVariation = 0.15f;
        e.StartSize = 0.025f;
        e.EndSize = 0.025f;
        e.StartColor = new Color(0.75f, 0.8f, 0.9f, 0.45f);
        e.EndColor = new Color(0.75f, 0.8f, 0.9f, 0.3f);
        e.FadeIn = 0.1f;
        e.Stretch = 0.035f;
        return so;
    }

    // Slow flakes drifting from side to side.
    private static SceneObject BuildSnow()
    {
        var e = NewEmitter(Snow, out var so);
        e.PlayOnStart = true;
        e.Prewarm = true;
        e.Shape = EmitterShape.Box;
        e.BoxSize = new Vector3(36f, 2f, 36f);
        e.Direction = -Vector3.UnitY;
        e.EmissionRate = 260f;
        e.MaxParticles = 2000;
        e.Lifetime = 7f;
        e.StartSpeed = 1.3f;
        e.SpeedVariation = 0.35f;
        e.Sway = 0.6f;
        e.StartSize = 0.11f;
        e.EndSize = 0.09f;
        e.SizeVariation = 0.35f;
        e.StartColor = new Color(1f, 1f, 1f, 0.9f);
        e.EndColor = new Color(1f, 1f, 1f, 0.5f);
        e.FadeIn = 0.05f;
        return so;
    }

    // A dark rubber mark lying on the road.
    private static SceneObject BuildSkidTrail()
    {
        var so = new SceneObject(SkidTrail);
        var t = so.AddComponent<TrailEffect>();
        t.Alignment = TrailAlignment.Flat;
        t.Width = 0.24f;
        t.Color = new Color(0.06f, 0.06f, 0.06f, 0.7f);
        t.Lifetime = 30f;
        t.MinVertexDistance = 0.15f;
        t.Capacity = 600;
        return so;
    }
}
