using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>The outer size of a car body, for placing its lamps, exhaust and effects.</summary>
public readonly record struct CarBody(float Length, float Width, float Clearance, float BodyTop);

/// <summary>
/// The sounds and effects a car carries, wired into its controller, and the light its lamps throw. Anything the
/// template already built is kept; what it lacks is made here. Every car gets the pool of light its headlights
/// throw on the road, glow on its tail lamps and a skid trail under each physics wheel; the lamps themselves
/// come with the template's body.
/// </summary>
public static class CarFittings
{
    private static readonly Material FireMaterial = Glow("fitted backfire", new Color(1f, 0.5f, 0.1f));
    private static readonly Material NitroMaterial = Glow("fitted nitro", new Color(0.3f, 0.55f, 1f));

    // Lit, so fog swallows it with distance like the road under it; the vertex alpha fades it out.
    private static readonly Material BeamMaterial = new("headlight pool", new Color(1f, 0.95f, 0.82f))
    {
        Transparent = true,
        Emission = new Color(0.85f, 0.8f, 0.66f),
        Specular = 0f,
    };

    private const float BeamLength = 16f;
    private const float BeamHalfAngle = 24f;
    private static Mesh? beamMesh;

    public static void Fit(CarPhysics car, CarBody body)
    {
        var root = car.Transform;
        float halfL = body.Length / 2f, halfW = body.Width / 2f;
        float lampY = body.BodyTop - 0.13f;

        // The template builds the lamps with the body; the fittings add the light they throw: the pool ahead of
        // the headlights and a glow at each lamp that has none yet.
        var headSpot = new Vector3(halfW - 0.25f, lampY, halfL + 0.01f);
        var brakeSpot = new Vector3(halfW - 0.22f, lampY + 0.01f, -halfL - 0.01f);
        var reverseSpot = new Vector3(halfW - 0.5f, body.Clearance + 0.26f, -halfL - 0.01f);
        if (car.Heading != null)
        {
            HeadlightPool(car.Heading);
            Flares(car.Heading, headSpot, new Color(1f, 0.95f, 0.8f, 0.8f), 0.9f);
        }
        if (car.Braking != null) Flares(car.Braking, brakeSpot, new Color(1f, 0.12f, 0.08f, 0.85f), 0.6f);
        if (car.Reversing != null) Flares(car.Reversing, reverseSpot, new Color(0.95f, 0.95f, 1f, 0.8f), 0.45f);

        var wheels = car.WheelsColliders;
        if (car.SkidingSmoker.Length < wheels.Length)
        {
            var smoke = new ParticleEmitter[wheels.Length];
            for (int i = 0; i < wheels.Length; i++)
            {
                var at = root.InverseTransformPoint(wheels[i].Transform.Position);
                smoke[i] = Effect(EffectTemplates.TyreSmoke, root, new Vector3(at.X, 0.05f, at.Z));
            }
            car.SkidingSmoker = smoke;
        }
        if (root.SceneObject.GetComponent<TyreSmokeDensity>() is null)
        {
            var density = root.SceneObject.AddComponent<TyreSmokeDensity>();
            density.Car = car;
            density.Smokers = car.SkidingSmoker;
        }
        foreach (var wheel in wheels)
            if (wheel.GetComponent<WheelEffects>() is null)
                wheel.SceneObject.AddComponent<WheelEffects>().skidTrailTemplate = EffectTemplates.SkidTrail;

        var pipe = new Vector3(halfW - 0.35f, body.Clearance + 0.08f, -halfL - 0.05f);
        if (car.NormalExhaustGas.Length == 0) car.NormalExhaustGas = [Effect(EffectTemplates.ExhaustLight, root, pipe)];
        if (car.HeavyExhaustGas.Length == 0) car.HeavyExhaustGas = [Effect(EffectTemplates.ExhaustHeavy, root, pipe)];
        car.ExhaustFire ??= Flame(root, "ExhaustFire", pipe, FireMaterial, 0.35f);
        car.ExhaustBoost ??= Flame(root, "ExhaustBoost", pipe, NitroMaterial, 0.6f);
        car.Sparkleting ??= MountedSparks(root, halfL);
        car.Skidmarks ??= new SceneObject("Skidmarks", root);

        var audio = root.FindChild("Audio") ?? new SceneObject("Audio", root).Transform;
        car.Engine ??= Sound(audio, "Engine", "engine", loop: true, volume: 0.3f, play: true);
        car.Gearing ??= Sound(audio, "Gear", "gear", loop: false, volume: 0.6f, play: false);
        car.Speeding ??= Sound(audio, "Wind", "wind", loop: true, volume: 0f, play: true);
        car.Indicator ??= Sound(audio, "Indicator", "indicator", loop: true, volume: 0.5f, play: true, mute: true);
        if (car.Impacting.Length == 0)
            car.Impacting =
            [
                Sound(audio, "Impact 0", "impact-0", loop: false, volume: 0.8f, play: false),
                Sound(audio, "Impact 1", "impact-1", loop: false, volume: 0.8f, play: false),
                Sound(audio, "Impact 2", "impact-2", loop: false, volume: 0.8f, play: false),
            ];
        if (car.Skidmarksing.Length < 2)
            car.Skidmarksing =
            [
                Sound(audio, "Tyres Grass", "tyre-grass", loop: true, volume: 0.6f, play: true, mute: true),
                Sound(audio, "Tyres Asphalt", "tyre-asphalt", loop: true, volume: 0f, play: true, mute: true),
            ];
    }

    // A fan of brighter road ahead of the nose, fading out with distance and toward its edges.
    private static void HeadlightPool(SceneObject head)
    {
        if (head.Transform.FindChild("Headlight Pool") is not null) return;
        var pool = new SceneObject("Headlight Pool", head.Transform);
        pool.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        Draw("Pool", beamMesh ??= BeamMesh(), BeamMaterial, pool.Transform);
    }

    private static Mesh BeamMesh()
    {
        const int Segments = 12, Rings = 8;
        const float Start = 1.9f, StartHalfWidth = 0.7f;
        int n = (Segments + 1) * (Rings + 1);
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var uvs = new Vector2[n];
        var colors = new Color[n];
        for (int r = 0; r <= Rings; r++)
        {
            float t = r / (float)Rings;
            for (int k = 0; k <= Segments; k++)
            {
                float side = k / (float)Segments * 2f - 1f;
                float angle = side * BeamHalfAngle * MathX.Deg2Rad;
                float reach = BeamLength * t;
                var p = new Vector3(side * StartHalfWidth * (1f - t) + MathF.Sin(angle) * reach, 0f, Start + MathF.Cos(angle) * reach);
                int v = r * (Segments + 1) + k;
                vertices[v] = p;
                normals[v] = Vector3.UnitY;
                uvs[v] = new Vector2(k / (float)Segments, t);
                // Brightest a few metres out, gone at the far end and soft at the sides.
                float along = t < 0.2f ? 0.6f + 2f * t : 1f - (t - 0.2f) / 0.8f;
                float across = 1f - side * side;
                colors[v] = new Color(1f, 1f, 1f, 0.36f * along * across);
            }
        }
        var indices = new int[Segments * Rings * 6];
        int w = 0;
        for (int r = 0; r < Rings; r++)
            for (int k = 0; k < Segments; k++)
            {
                int a = r * (Segments + 1) + k, b = a + Segments + 1, c = a + 1, d = b + 1;
                // Clockwise seen from above: near-left, far-left, near-right, then far-left, far-right, near-right.
                indices[w++] = a; indices[w++] = b; indices[w++] = c;
                indices[w++] = b; indices[w++] = d; indices[w++] = c;
            }
        var mesh = new Mesh("headlight pool");
        mesh.Set(vertices, normals, uvs, indices, colors);
        return mesh;
    }

    /// <summary>A glow at each of the lamp's two spots, unless the lamp already has one.</summary>
    private static void Flares(SceneObject lamps, Vector3 rightSpot, Color color, float size)
    {
        if (lamps.GetComponentInChildren<LensFlare>(includeInactive: true) is not null) return;
        foreach (float s in new[] { -1f, 1f })
        {
            var so = new SceneObject("Glow", lamps.Transform);
            so.Transform.LocalPosition = new Vector3(s * rightSpot.X, rightSpot.Y, rightSpot.Z);
            var flare = so.AddComponent<LensFlare>();
            flare.Color = color;
            flare.Size = size;
        }
    }

    private static ParticleEmitter Effect(string template, Transform parent, Vector3 localPosition)
    {
        var so = SceneObject.Instantiate(template);
        so.Transform.SetParent(parent, keepWorldPose: false);
        so.Transform.LocalPosition = localPosition;
        var e = so.GetComponent<ParticleEmitter>()!;
        e.PlayOnStart = false;
        return e;
    }

    private static SceneObject MountedSparks(Transform root, float halfL)
    {
        var sparks = SceneObject.Instantiate(EffectTemplates.Sparks);
        sparks.Transform.SetParent(root, keepWorldPose: false);
        sparks.Transform.LocalPosition = new Vector3(0, 0.4f, halfL);
        // The car's own emitter stays for the next knock; the copies left at impacts remove themselves.
        var e = sparks.GetComponent<ParticleEmitter>()!;
        e.PlayOnStart = false;
        e.DestroyWhenDone = false;
        return sparks;
    }

    private static SceneObject Flame(Transform root, string name, Vector3 pipe, Material material, float length)
    {
        var so = new SceneObject(name, root);
        so.Transform.LocalPosition = pipe + new Vector3(0, 0, -length / 2f);
        var m = new MeshBuilder().Cylinder(0.05f, length, 10, Color.White, At(Vector3.Zero, new Vector3(90, 0, 0)))
            .Cylinder(0.025f, length * 1.3f, 8, new Color(1f, 1f, 0.85f), At(Vector3.Zero, new Vector3(90, 0, 0)));
        Draw("Flame", m.ToMesh(name), material, so.Transform);
        var glow = so.AddComponent<LensFlare>();
        glow.Color = material.Emission.WithAlpha(0.9f);
        glow.Size = length * 1.6f;
        so.SetActive(false);
        return so;
    }

    private static AudioSource Sound(Transform parent, string name, string clip, bool loop, float volume, bool play, bool mute = false)
    {
        var source = new SceneObject(name, parent).AddComponent<AudioSource>();
        source.Clip = Sounds.Get(clip);
        source.Loop = loop;
        source.Volume = volume;
        source.Mute = mute;
        source.PlayOnStart = play;
        source.Is2D = true; // the player's own car is heard the same from every camera
        return source;
    }
}
