using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// The traffic's own low-poly cars: a saloon, a hatchback, a delivery van and a pickup, each one merged
/// mesh painted by vertex colour, two spinning axles, brake and night lamps, and a kinematic body the
/// player can hit. Each car drags a "Stop" volume behind it so the car after it queues instead of
/// driving through it.
/// </summary>
internal static class TrafficCars
{
    internal sealed record Shape(string Name, float Length, float Width, float BodyHeight, float CabinHeight, float CabinLength,
        float CabinOffset, float WheelBase, float WheelRadius, bool Van = false, bool Bed = false);

    internal static readonly Shape[] Shapes =
    [
        new("Saloon", 4.4f, 1.8f, 0.62f, 0.55f, 2.1f, -0.2f, 2.7f, 0.33f),
        new("Hatchback", 3.8f, 1.7f, 0.66f, 0.6f, 1.9f, -0.45f, 2.45f, 0.31f),
        new("Van", 4.9f, 1.95f, 0.8f, 1.05f, 3.4f, -0.55f, 3.1f, 0.35f, Van: true),
        new("Pickup", 5.0f, 1.9f, 0.75f, 0.65f, 1.6f, 0.55f, 3.1f, 0.37f, Bed: true),
    ];

    internal static readonly Color[] Paints =
    [
        new(0.78f, 0.1f, 0.1f), new(0.92f, 0.92f, 0.9f), new(0.15f, 0.28f, 0.55f), new(0.2f, 0.45f, 0.25f),
        new(0.95f, 0.75f, 0.15f), new(0.3f, 0.3f, 0.33f), new(0.55f, 0.35f, 0.6f), new(0.85f, 0.45f, 0.15f),
    ];

    private const float Clearance = 0.25f;
    private static readonly Color Glass = new(0.1f, 0.13f, 0.17f);
    private static readonly Color Trim = new(0.08f, 0.08f, 0.09f);
    private static readonly Material BodyMaterial = new("traffic body", Color.White) { Specular = 0.45f };
    private static readonly Material WheelMaterial = Lit("traffic wheels", Color.White, 0.05f);
    private static readonly Material BrakeMaterial = Glow("traffic brake lamps", new Color(1f, 0.08f, 0.05f));
    private static readonly Material NightMaterial = Glow("traffic night lamps", new Color(1f, 0.95f, 0.8f));
    private static readonly Dictionary<(string, Color), Mesh> bodies = new();
    private static readonly Dictionary<string, (Mesh Axle, Mesh Brake, Mesh Night)> parts = new();

    /// <summary>A traffic car standing at a route point, facing the next, under a parent (the "Intelligence" holder).</summary>
    public static Artificial Build(Transform parent, Shape shape, Color paint, string name, Transform[] route, int next, Vector3 at, float yaw)
    {
        var root = new SceneObject(name, parent);
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Mass = 1400f;
        var hull = new SceneObject("Hull", root.Transform).AddComponent<BoxCollider>();
        float height = shape.BodyHeight + shape.CabinHeight;
        hull.Size = new Vector3(shape.Width, height, shape.Length);
        hull.Center = new Vector3(0, Clearance + height / 2f, 0);

        var chassis = new SceneObject("Chassis", root.Transform);
        Draw("Body", BodyMesh(shape, paint), BodyMaterial, chassis.Transform, DetailGroup.Traffic);
        var (axle, brake, night) = Parts(shape);
        var axles = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            // Wheels go before the body does: past 130 m at middle quality a spinning wheel is a few pixels.
            var so = Draw(i == 0 ? "Front Axle" : "Rear Axle", axle, WheelMaterial, root.Transform, DetailGroup.SmallProps);
            so.Transform.LocalPosition = new Vector3(0, shape.WheelRadius, i == 0 ? shape.WheelBase / 2f : -shape.WheelBase / 2f);
            axles[i] = so.Transform;
        }
        ContactShadows.Add(root, shape.Width, shape.Length, ContactShadows.FourWheels(shape.Width * 0.82f, shape.WheelBase / 2f, -shape.WheelBase / 2f),
            new Vector2(0.24f, shape.WheelRadius));
        var brakes = Draw("BrakeLambs", brake, BrakeMaterial, chassis.Transform, DetailGroup.LampGlows);
        var nights = Draw("NightLambs", night, NightMaterial, chassis.Transform, DetailGroup.Traffic);
        nights.SetActive(false);
        var com = new SceneObject("CenterOfMass", root.Transform);
        com.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var engine = new SceneObject("Engine", root.Transform).AddComponent<AudioSource>();
        engine.Clip = Sounds.Get("engine");
        engine.Loop = true;
        engine.Volume = 0.3f;
        engine.MaxDistance = 40f;

        var car = root.AddComponent<Artificial>();
        car.WheelsTransforms = axles;
        car.CenterOfMass = com.Transform;
        car.BrakeLambs = brakes;
        car.NightLambs = nights;
        car.Engine = engine;
        car.SteeringSpeed = 5f;
        car.Points = route;
        car.LocationPoint = next;
        car.Moving = true;
        car.MotorTorque = Artificial.TopSpeed;

        var tail = StopVolume.Add(parent, new Vector3(shape.Width * 0.75f, 1.2f, 3f));
        tail.Target = root.Transform;
        // A gap of 0.7 m: the body is drawn to its pose during a step while the box is placed at once, up to 0.3 m apart.
        tail.Offset = new Vector3(0, 0.9f, -shape.Length / 2f - 2.2f);
        tail.Transform.Position = root.Transform.TransformPoint(tail.Offset);
        return car;
    }

    // A shape's meshes are built at their first draw, so a headless run never builds them.
    private static Mesh BodyMesh(Shape s, Color paint)
    {
        if (bodies.TryGetValue((s.Name, paint), out var mesh)) return mesh;
        mesh = Mesh.Deferred(s.Name + " body", () => BuildBody(s, paint));
        bodies[(s.Name, paint)] = mesh;
        return mesh;
    }

    private static Mesh BuildBody(Shape s, Color paint)
    {
        var m = new MeshBuilder();
        float halfL = s.Length / 2f, halfW = s.Width / 2f;
        float top = Clearance + s.BodyHeight;
        float cz = s.CabinOffset, halfC = s.CabinLength / 2f;
        // Lower body, with the arches cut as darker boxes over the wheels.
        m.Box(new Vector3(s.Width, s.BodyHeight, s.Length), paint, At(0, Clearance + s.BodyHeight / 2f, 0));
        foreach (float z in new[] { s.WheelBase / 2f, -s.WheelBase / 2f })
            m.Box(new Vector3(s.Width + 0.02f, s.WheelRadius * 0.9f, s.WheelRadius * 2.3f), Trim, At(0, Clearance + s.WheelRadius * 0.45f - 0.02f, z));
        m.Box(new Vector3(s.Width + 0.04f, 0.18f, 0.16f), Trim, At(0, Clearance + 0.1f, halfL));
        m.Box(new Vector3(s.Width + 0.04f, 0.18f, 0.16f), Trim, At(0, Clearance + 0.1f, -halfL));
        // Cabin: glass band with a painted roof; the van's box rises straight from the body.
        float cabinW = s.Width - (s.Van ? 0.04f : 0.2f);
        m.Box(new Vector3(cabinW, s.CabinHeight - 0.08f, s.CabinLength), Glass, At(0, top + (s.CabinHeight - 0.08f) / 2f, cz));
        m.Box(new Vector3(cabinW + 0.02f, 0.08f, s.CabinLength + 0.02f), paint, At(0, top + s.CabinHeight - 0.04f, cz));
        if (s.Van)
        {
            // The load box: painted sides behind the front doors.
            float back = cz - halfC, split = cz + halfC - 1.1f;
            m.Box(new Vector3(cabinW + 0.03f, s.CabinHeight - 0.08f, split - back), paint, At(0, top + (s.CabinHeight - 0.08f) / 2f, (split + back) / 2f));
        }
        else
        {
            m.Wedge(new Vector3(cabinW, s.CabinHeight - 0.08f, 0.55f), Glass, At(new Vector3(0, top + (s.CabinHeight - 0.08f) / 2f, cz + halfC + 0.275f), 180f));
            if (!s.Bed)
                m.Wedge(new Vector3(cabinW, s.CabinHeight - 0.08f, 0.4f), Glass, At(0, top + (s.CabinHeight - 0.08f) / 2f, cz - halfC - 0.2f));
        }
        if (s.Bed)
        {
            // The pickup's open bed: low walls round a dark floor.
            float bedFront = cz - halfC - 0.05f, bedBack = -halfL + 0.05f, bedZ = (bedFront + bedBack) / 2f, bedL = bedFront - bedBack;
            m.Box(new Vector3(s.Width - 0.2f, 0.02f, bedL - 0.1f), Trim, At(0, top + 0.01f, bedZ));
            foreach (float x in new[] { -halfW + 0.05f, halfW - 0.05f })
                m.Box(new Vector3(0.1f, 0.32f, bedL), paint, At(x, top + 0.16f, bedZ));
            m.Box(new Vector3(s.Width, 0.32f, 0.1f), paint, At(0, top + 0.16f, bedBack));
        }
        // Grille, lamps as they look when off, mirrors.
        m.Box(new Vector3(s.Width * 0.5f, 0.16f, 0.02f), Trim, At(0, top - 0.2f, halfL + 0.005f));
        foreach (float x in new[] { -halfW + 0.24f, halfW - 0.24f })
        {
            m.Box(new Vector3(0.32f, 0.12f, 0.03f), new Color(0.85f, 0.85f, 0.8f), At(x, top - 0.14f, halfL + 0.01f));
            m.Box(new Vector3(0.3f, 0.12f, 0.03f), new Color(0.4f, 0.04f, 0.04f), At(x, top - 0.14f, -halfL - 0.01f));
            m.Box(new Vector3(0.12f, 0.09f, 0.16f), Trim, At(x + MathF.Sign(x) * 0.3f, top + 0.08f, cz + halfC - 0.1f));
        }
        return m.ToMesh(s.Name + " body");
    }

    private static (Mesh, Mesh, Mesh) Parts(Shape s)
    {
        if (parts.TryGetValue(s.Name, out var p)) return p;
        var built = new Lazy<(Mesh Axle, Mesh Brake, Mesh Night)>(() => BuildParts(s), LazyThreadSafetyMode.None);
        p = (Mesh.Deferred(s.Name + " axle", () => built.Value.Axle),
            Mesh.Deferred(s.Name + " brake lamps", () => built.Value.Brake),
            Mesh.Deferred(s.Name + " night lamps", () => built.Value.Night));
        parts[s.Name] = p;
        return p;
    }

    private static (Mesh, Mesh, Mesh) BuildParts(Shape s)
    {
        float halfL = s.Length / 2f, halfW = s.Width / 2f, top = Clearance + s.BodyHeight;
        var axle = new MeshBuilder();
        var side = new Vector3(0, 0, 90);
        float track = s.Width - 0.3f;
        foreach (float x in new[] { -track / 2f, track / 2f })
        {
            axle.Cylinder(s.WheelRadius, 0.24f, 12, new Color(0.07f, 0.07f, 0.075f), At(new Vector3(x, 0, 0), side));
            axle.Cylinder(s.WheelRadius * 0.6f, 0.25f, 8, new Color(0.6f, 0.6f, 0.62f), At(new Vector3(x, 0, 0), side));
            // A spoke so the spin shows.
            axle.Box(new Vector3(0.26f, s.WheelRadius * 1.1f, 0.06f), new Color(0.35f, 0.35f, 0.37f), At(x, 0, 0));
        }
        var brake = new MeshBuilder();
        var night = new MeshBuilder();
        foreach (float x in new[] { -halfW + 0.24f, halfW - 0.24f })
        {
            brake.Box(new Vector3(0.32f, 0.13f, 0.03f), Color.White, At(x, top - 0.14f, -halfL - 0.03f));
            night.Box(new Vector3(0.34f, 0.13f, 0.03f), Color.White, At(x, top - 0.14f, halfL + 0.03f));
        }
        return (axle.ToMesh(s.Name + " axle"), brake.ToMesh(s.Name + " brake lamps"), night.ToMesh(s.Name + " night lamps"));
    }
}
