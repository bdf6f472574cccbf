using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>The look and tuning of one car of the catalogue.</summary>
internal sealed record CarDesign
{
    public required string Template { get; init; }
    public required string Name { get; init; }
    public required CarPhysics.WheelType Drive { get; init; }
    public required float Mass { get; init; }
    public required float EngineTorque { get; init; }
    public required float MaxSpeed { get; init; }
    /// <summary>The last entry lies above the nitro top speed (<see cref="MaxSpeed"/> + 50).</summary>
    public required int[] GearRatio { get; init; }
    public float BrakeTorque { get; init; } = 300f;
    public required Color Paint { get; init; }
    public Color Trim { get; init; } = new(0.08f, 0.08f, 0.09f);
    public Color Rim { get; init; } = new(0.78f, 0.79f, 0.82f);
    public required float Length { get; init; }
    public required float Width { get; init; }
    /// <summary>Height of the lower body above its bottom edge.</summary>
    public required float BodyHeight { get; init; }
    public required float CabinHeight { get; init; }
    public required float CabinLength { get; init; }
    /// <summary>Forward offset of the cabin's centre from the car's centre.</summary>
    public required float CabinOffset { get; init; }
    /// <summary>Length of the sloped windscreen and rear window.</summary>
    public float ScreenSlope { get; init; } = 0.55f;
    public float RearSlope { get; init; } = 0.4f;
    public required float WheelBase { get; init; }
    public required float WheelRadius { get; init; }
    public float WheelWidth { get; init; } = 0.24f;
    public bool Spoiler { get; init; }
    public bool HoodScoop { get; init; }
    public bool Stripes { get; init; }
}

/// <summary>
/// The first cars of the catalogue, built from boxes, wedges and cylinders: a body, a glass cabin,
/// four physics wheels with their models, lamps, exhaust, smoke, sounds and the markers the cameras use.
/// </summary>
public static class CarTemplates
{
    public const string Car0 = "Car 0";
    public const string Car1 = "Car 1";
    public const string Car2 = "Car 2";

    /// <summary>The template names in catalogue order.</summary>
    public static readonly string[] Catalogue = [Car0, Car1, Car2];

    private const float Clearance = 0.22f;        // body bottom above the ground at rest
    private const float SuspensionTarget = 0.5f;  // rest at half travel

    internal static readonly CarDesign[] Designs =
    [
        // A light front-wheel-drive hatchback: short, tall cabin running to the tail.
        new CarDesign
        {
            Template = Car0, Name = "Pico", Drive = CarPhysics.WheelType.FWD,
            Mass = 950f, EngineTorque = 420f, MaxSpeed = 110f, GearRatio = [25, 50, 75, 100, 130, 170],
            Paint = new Color(0.93f, 0.55f, 0.12f),
            Length = 3.7f, Width = 1.68f, BodyHeight = 0.58f, CabinHeight = 0.6f, CabinLength = 1.7f, CabinOffset = -0.82f,
            ScreenSlope = 0.6f, RearSlope = 0.12f, WheelBase = 2.4f, WheelRadius = 0.3f, WheelWidth = 0.2f,
        },
        // A balanced rear-wheel-drive coupe: long nose, low sloping roof.
        new CarDesign
        {
            Template = Car1, Name = "Vireo", Drive = CarPhysics.WheelType.RWD,
            Mass = 1250f, EngineTorque = 640f, MaxSpeed = 140f, GearRatio = [30, 60, 90, 120, 150, 200],
            Paint = new Color(0.12f, 0.36f, 0.78f),
            Length = 4.35f, Width = 1.78f, BodyHeight = 0.5f, CabinHeight = 0.5f, CabinLength = 1.45f, CabinOffset = -0.35f,
            ScreenSlope = 0.7f, RearSlope = 0.65f, WheelBase = 2.6f, WheelRadius = 0.32f, WheelWidth = 0.24f,
            Spoiler = true,
        },
        // A heavy rear-wheel-drive muscle car: long, wide, a scoop on the hood and racing stripes.
        new CarDesign
        {
            Template = Car2, Name = "Brute", Drive = CarPhysics.WheelType.RWD,
            Mass = 1600f, EngineTorque = 900f, MaxSpeed = 160f, GearRatio = [35, 70, 100, 135, 170, 220],
            Paint = new Color(0.62f, 0.05f, 0.07f),
            Length = 4.8f, Width = 1.9f, BodyHeight = 0.55f, CabinHeight = 0.48f, CabinLength = 1.55f, CabinOffset = -0.55f,
            ScreenSlope = 0.6f, RearSlope = 0.8f, WheelBase = 2.85f, WheelRadius = 0.35f, WheelWidth = 0.28f,
            HoodScoop = true, Stripes = true,
        },
    ];

    public static void Register()
    {
        foreach (var d in Designs)
        {
            var design = d;
            Templates.Register(design.Template, () => Build(design));
        }
    }

    private static readonly Material GlassMaterial = new("car glass", new Color(0.16f, 0.2f, 0.26f, 0.6f)) { Transparent = true, Specular = 0.9f };
    private static readonly Material TrimMaterial = Lit("car trim", Color.White, 0.1f);
    private static readonly Material TyreMaterial = Lit("tyre", new Color(0.07f, 0.07f, 0.075f), 0.05f);
    private static readonly Material HeadlightMaterial = Glow("headlight", new Color(1f, 0.96f, 0.85f));
    private static readonly Material BrakeLightMaterial = Glow("brake light", new Color(1f, 0.08f, 0.05f));
    private static readonly Material ReverseLightMaterial = Glow("reverse light", new Color(0.95f, 0.95f, 1f));
    // Lit amber, not glowing: the lamp only shines through its flare when it blinks.
    private static readonly Material IndicatorMaterial = Lit("indicator", new Color(0.85f, 0.45f, 0.05f), 0.5f);

    internal static SceneObject Build(CarDesign d)
    {
        var root = new SceneObject(d.Name) { Tag = "Player" };
        var body = root.AddComponent<RigidBody>();
        body.Mass = d.Mass;
        body.KeepAwake = true;
        body.Interpolation = RigidBodyInterpolation.Interpolate;

        float halfL = d.Length / 2f, halfW = d.Width / 2f;
        float bodyTop = Clearance + d.BodyHeight;
        float axleFront = d.WheelBase / 2f, axleRear = -d.WheelBase / 2f;
        float track = d.Width - d.WheelWidth - 0.02f;

        // Collision: the lower body and the cabin, clear of the ground so only the wheels touch it.
        var hull = new SceneObject("Hull", root.Transform);
        var lower = hull.AddComponent<BoxCollider>();
        lower.Size = new Vector3(d.Width, d.BodyHeight, d.Length);
        lower.Center = new Vector3(0, Clearance + d.BodyHeight / 2f, 0);
        var cabinBox = new SceneObject("Cabin Collider", root.Transform).AddComponent<BoxCollider>();
        cabinBox.Size = new Vector3(d.Width - 0.25f, d.CabinHeight, d.CabinLength);
        cabinBox.Center = new Vector3(0, bodyTop + d.CabinHeight / 2f, d.CabinOffset);

        var chassis = new SceneObject("Chassis", root.Transform);
        BuildBody(d, chassis.Transform, bodyTop);
        var steering = BuildSteeringWheel(d, chassis.Transform, bodyTop);
        var lamps = BuildLamps(d, chassis.Transform, halfL, halfW);

        // Physics wheels in the order the controller expects, and the models that follow them.
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        var wheels = new PhysicsWheel[4];
        var models = new Transform[4];
        float suspensionTop = d.WheelRadius + 0.1f;
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -track / 2f : track / 2f;
            float z = i < 2 ? axleFront : axleRear;
            var so = new SceneObject(names[i], root.Transform);
            so.Transform.LocalPosition = new Vector3(x, suspensionTop, z);
            var w = so.AddComponent<PhysicsWheel>();
            w.Radius = d.WheelRadius;
            w.Mass = 20f;
            w.SuspensionDistance = 0.2f;
            w.Spring = new SuspensionSpring(35000f, 4500f, SuspensionTarget);
            w.ForwardFriction = new WheelFrictionCurve(0.2f, 1f, 0.8f, 0.75f, 1.2f);
            wheels[i] = w;
            models[i] = BuildWheelModel(d, root.Transform, "Wheel Model " + names[i][5..], new Vector3(x, d.WheelRadius, z));
        }

        var com = new SceneObject("CenterOfMass", root.Transform) { Tag = "CenterofMass" };
        com.Transform.LocalPosition = new Vector3(0, 0.42f, 0.05f);
        var interior = new SceneObject("Interior", root.Transform) { Tag = "Interior" };
        interior.Transform.LocalPosition = new Vector3(-0.36f, bodyTop + d.CabinHeight * 0.55f, d.CabinOffset + 0.05f);

        var car = root.AddComponent<CarPhysics>();
        car.WheelsTransforms = models;
        car.WheelsColliders = wheels;
        car.GearRatio = d.GearRatio;
        car.EngineTorque = d.EngineTorque;
        car.MaxSpeed = d.MaxSpeed;
        car.BrakeTorgue = d.BrakeTorque;
        car.CenterOfMass = com.Transform;
        car.Chassis = chassis;
        car.SteeringWheeling = steering;
        car._wheelTypeChoise = d.Drive;
        car.WheelDrivingFwd = d.Drive == CarPhysics.WheelType.FWD;
        car.WheelDrivingRwd = d.Drive == CarPhysics.WheelType.RWD;
        car.Heading = lamps.Head;
        car.Braking = lamps.Brake;
        car.Reversing = lamps.Reverse;
        car.Indicatoring = lamps.Indicators;
        car.WheelsCurvesing = new WheelFrictionCurve(1.1f, 3f, 1f, 2f, 0f);
        // Smoke, exhaust, flames, sparks, skid marks and every sound come with the fittings.
        CarFittings.Fit(car, new CarBody(d.Length, d.Width, Clearance, Clearance + d.BodyHeight));
        return root;
    }

    private static void BuildBody(CarDesign d, Transform chassis, float bodyTop)
    {
        float halfL = d.Length / 2f, halfW = d.Width / 2f;
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();
        var glass = new MeshBuilder();
        var white = Color.White;

        // Lower body: full width above the wheel arches and between them, pulled in behind each wheel
        // so the tyres show; bumpers and sills in dark trim.
        float archTop = MathF.Min(2f * d.WheelRadius + 0.06f, bodyTop - 0.12f);
        float archHalf = d.WheelRadius + 0.07f;
        float front = d.WheelBase / 2f, rear = -d.WheelBase / 2f;
        float lowY = Clearance + 0.05f, lowH = archTop - lowY;
        paint.Box(new Vector3(d.Width, bodyTop - archTop, d.Length - 0.1f), white, At(0, (archTop + bodyTop) / 2f, 0));
        foreach (var (z0, z1) in new[] { (front + archHalf, halfL - 0.05f), (rear + archHalf, front - archHalf), (-halfL + 0.05f, rear - archHalf) })
            paint.Box(new Vector3(d.Width, lowH, z1 - z0), white, At(0, lowY + lowH / 2f, (z0 + z1) / 2f));
        float innerW = d.Width - 2f * (d.WheelWidth + 0.06f);
        foreach (float z in new[] { front, rear })
        {
            paint.Box(new Vector3(innerW, lowH, 2f * archHalf), white, At(0, lowY + lowH / 2f, z));
            // The dark inside of the arch behind the tyre.
            trim.Box(new Vector3(d.Width - 0.04f, 0.04f, 2f * archHalf), new Color(0.03f, 0.03f, 0.03f), At(0, archTop - 0.02f, z));
        }
        trim.Box(new Vector3(d.Width + 0.02f, 0.16f, 0.14f), d.Trim, At(0, Clearance + 0.1f, halfL - 0.05f));
        trim.Box(new Vector3(d.Width + 0.02f, 0.16f, 0.14f), d.Trim, At(0, Clearance + 0.1f, -halfL + 0.05f));
        trim.Box(new Vector3(d.Width + 0.03f, 0.08f, front - rear - 2f * archHalf), d.Trim, At(0, Clearance + 0.09f, 0));
        // Grille and number plates.
        trim.Box(new Vector3(d.Width * 0.5f, 0.14f, 0.02f), new Color(0.03f, 0.03f, 0.03f), At(0, bodyTop - 0.2f, halfL - 0.04f));
        trim.Box(new Vector3(0.5f, 0.12f, 0.02f), new Color(0.92f, 0.92f, 0.88f), At(0, Clearance + 0.24f, -halfL + 0.03f));
        // Tail lamps as they look when off.
        trim.Box(new Vector3(0.34f, 0.12f, 0.03f), new Color(0.45f, 0.04f, 0.04f), At(-halfW + 0.22f, bodyTop - 0.12f, -halfL + 0.035f));
        trim.Box(new Vector3(0.34f, 0.12f, 0.03f), new Color(0.45f, 0.04f, 0.04f), At(halfW - 0.22f, bodyTop - 0.12f, -halfL + 0.035f));
        // Cabin: glass all round, a painted roof and pillars, sloped screens front and back.
        float cabinW = d.Width - 0.22f;
        float cz = d.CabinOffset;
        float halfC = d.CabinLength / 2f;
        float roofY = bodyTop + d.CabinHeight;
        glass.Box(new Vector3(cabinW, d.CabinHeight - 0.04f, d.CabinLength), Color.White, At(0, bodyTop + (d.CabinHeight - 0.04f) / 2f, cz));
        paint.Box(new Vector3(cabinW + 0.02f, 0.06f, d.CabinLength + 0.02f), white, At(0, roofY - 0.03f, cz));
        foreach (float z in new[] { cz + halfC - 0.04f, cz - halfC + 0.04f, cz })
            foreach (float x in new[] { -cabinW / 2f, cabinW / 2f })
                paint.Box(new Vector3(0.05f, d.CabinHeight, 0.08f), white, At(x, bodyTop + d.CabinHeight / 2f, z));
        // Windscreen: a wedge whose slope rises toward the cabin.
        glass.Wedge(new Vector3(cabinW, d.CabinHeight - 0.04f, d.ScreenSlope), Color.White,
            At(new Vector3(0, bodyTop + (d.CabinHeight - 0.04f) / 2f, cz + halfC + d.ScreenSlope / 2f), new Vector3(0, 180, 0)));
        if (d.RearSlope > 0.05f)
            glass.Wedge(new Vector3(cabinW, d.CabinHeight - 0.04f, d.RearSlope), Color.White,
                At(0, bodyTop + (d.CabinHeight - 0.04f) / 2f, cz - halfC - d.RearSlope / 2f));

        if (d.HoodScoop)
            trim.Box(new Vector3(0.5f, 0.09f, 0.7f), new Color(0.05f, 0.05f, 0.05f), At(0, bodyTop + 0.04f, halfL - 1.0f));
        if (d.Stripes)
        {
            var stripe = new Color(0.95f, 0.95f, 0.95f);
            float hoodStart = cz + halfC + d.ScreenSlope, deckEnd = cz - halfC - d.RearSlope;
            foreach (float x in new[] { -0.18f, 0.18f })
            {
                trim.Box(new Vector3(0.16f, 0.012f, halfL - hoodStart), stripe, At(x, bodyTop + 0.004f, (halfL + hoodStart) / 2f));
                trim.Box(new Vector3(0.16f, 0.012f, deckEnd + halfL), stripe, At(x, bodyTop + 0.004f, (deckEnd - halfL) / 2f));
                trim.Box(new Vector3(0.16f, 0.012f, d.CabinLength + 0.02f), stripe, At(x, roofY + 0.002f, cz));
            }
        }
        if (d.Spoiler)
        {
            trim.Box(new Vector3(d.Width - 0.2f, 0.04f, 0.26f), d.Trim, At(0, bodyTop + 0.16f, -halfL + 0.18f));
            foreach (float x in new[] { -0.55f, 0.55f })
                trim.Box(new Vector3(0.05f, 0.16f, 0.08f), d.Trim, At(x, bodyTop + 0.08f, -halfL + 0.2f));
        }
        // Door lines and mirrors.
        foreach (float x in new[] { -halfW - 0.005f, halfW + 0.005f })
        {
            trim.Box(new Vector3(0.01f, d.BodyHeight - 0.2f, 0.02f), d.Trim, At(x, Clearance + d.BodyHeight / 2f, cz + halfC));
            trim.Box(new Vector3(0.01f, d.BodyHeight - 0.2f, 0.02f), d.Trim, At(x, Clearance + d.BodyHeight / 2f, cz - halfC + 0.3f));
            trim.Box(new Vector3(0.12f, 0.09f, 0.16f), d.Trim, At(x + MathF.Sign(x) * 0.06f, bodyTop + 0.06f, cz + halfC - 0.05f));
        }

        Draw("Body", paint.ToMesh(d.Name + " body"), Lit(d.Name + " paint", d.Paint, 0.6f), chassis);
        Draw("Trim", trim.ToMesh(d.Name + " trim"), TrimMaterial, chassis);
        Draw("Glass", glass.ToMesh(d.Name + " glass"), GlassMaterial, chassis, shadows: false);
    }

    private static SceneObject BuildSteeringWheel(CarDesign d, Transform chassis, float bodyTop)
    {
        // Turns about its own z axis, which points at the driver's chest.
        var wheel = new SceneObject("SteeringWheel", chassis);
        wheel.Transform.LocalPosition = new Vector3(-0.36f, bodyTop + 0.12f, d.CabinOffset + d.CabinLength / 2f - 0.35f);
        wheel.Transform.LocalEulerAngles = new Vector3(-20f, 0, 0);
        var m = new MeshBuilder();
        var dark = new Color(0.12f, 0.12f, 0.13f);
        const int Segments = 16;
        for (int i = 0; i < Segments; i++)
        {
            float a = i * 360f / Segments;
            var rim = MathX.Euler(0, 0, a);
            var p = Vector3.Transform(new Vector3(0, 0.17f, 0), rim);
            m.Box(new Vector3(0.07f, 0.03f, 0.03f), dark, At(p, new Vector3(0, 0, a)));
        }
        m.Box(new Vector3(0.3f, 0.03f, 0.02f), dark, At(0, 0, 0));
        m.Box(new Vector3(0.03f, 0.16f, 0.02f), dark, At(0, -0.08f, 0));
        m.Cylinder(0.05f, 0.04f, 12, new Color(0.3f, 0.3f, 0.32f), At(Vector3.Zero, new Vector3(90, 0, 0)));
        Draw("Steering Wheel Model", m.ToMesh("steering wheel"), TrimMaterial, wheel.Transform, shadows: false);
        return wheel;
    }

    private readonly record struct Lamps(SceneObject Head, SceneObject Brake, SceneObject Reverse, SceneObject[] Indicators);

    private static Lamps BuildLamps(CarDesign d, Transform chassis, float halfL, float halfW)
    {
        float bodyTop = Clearance + d.BodyHeight;
        var head = new SceneObject("Headlights", chassis);
        var brake = new SceneObject("BrakeLights", chassis);
        var reverse = new SceneObject("ReverseLights", chassis);
        var headMesh = new MeshBuilder();
        var brakeMesh = new MeshBuilder();
        var reverseMesh = new MeshBuilder();
        foreach (float s in new[] { -1f, 1f })
        {
            headMesh.Box(new Vector3(0.32f, 0.11f, 0.04f), Color.White, At(s * (halfW - 0.25f), bodyTop - 0.13f, halfL - 0.03f));
            brakeMesh.Box(new Vector3(0.3f, 0.1f, 0.03f), Color.White, At(s * (halfW - 0.22f), bodyTop - 0.12f, -halfL + 0.02f));
            reverseMesh.Box(new Vector3(0.1f, 0.06f, 0.03f), Color.White, At(s * (halfW - 0.5f), Clearance + 0.26f, -halfL + 0.02f));
        }
        Draw("Headlight Glow", headMesh.ToMesh("headlights"), HeadlightMaterial, head.Transform, shadows: false);
        Draw("Brake Glow", brakeMesh.ToMesh("brake lights"), BrakeLightMaterial, brake.Transform, shadows: false);
        Draw("Reverse Glow", reverseMesh.ToMesh("reverse lights"), ReverseLightMaterial, reverse.Transform, shadows: false);
        foreach (float s in new[] { -1f, 1f })
        {
            var beam = new SceneObject("Headlight Beam", head.Transform);
            beam.Transform.LocalPosition = new Vector3(s * (halfW - 0.25f), bodyTop - 0.13f, halfL);
            var flare = beam.AddComponent<LensFlare>();
            flare.Color = new Color(1f, 0.95f, 0.8f, 0.8f);
            flare.Size = 0.9f;
        }
        head.SetActive(false);
        brake.SetActive(false);
        reverse.SetActive(false);

        // Lamps 0 and 1 are the left side, 2 and 3 the right.
        var indicators = new SceneObject[4];
        Vector3[] spots =
        [
            new(-halfW + 0.08f, bodyTop - 0.13f, halfL - 0.02f), new(-halfW + 0.06f, bodyTop - 0.12f, -halfL + 0.02f),
            new(halfW - 0.08f, bodyTop - 0.13f, halfL - 0.02f), new(halfW - 0.06f, bodyTop - 0.12f, -halfL + 0.02f),
        ];
        for (int i = 0; i < 4; i++)
        {
            var lamp = new SceneObject("Indicator " + i, chassis);
            lamp.Transform.LocalPosition = spots[i];
            Draw("Lamp", MeshBuilder.CreateBox(new Vector3(0.09f, 0.07f, 0.04f)), IndicatorMaterial, lamp.Transform, shadows: false);
            var flare = lamp.AddComponent<LensFlare>();
            flare.Color = new Color(1f, 0.6f, 0.1f);
            flare.Size = 0.7f;
            flare.Brightness = 0f;
            indicators[i] = lamp;
        }
        return new Lamps(head, brake, reverse, indicators);
    }

    private static readonly Dictionary<(float, float, Color), Mesh> wheelMeshes = new();

    private static Transform BuildWheelModel(CarDesign d, Transform parent, string name, Vector3 position)
    {
        var key = (d.WheelRadius, d.WheelWidth, d.Rim);
        if (!wheelMeshes.TryGetValue(key, out var mesh))
        {
            // Axis along x; spinning about x rolls it forward. Spokes show the spin.
            var m = new MeshBuilder();
            var axis = new Vector3(0, 0, 90);
            var tyre = new Color(0.07f, 0.07f, 0.075f);
            m.Cylinder(d.WheelRadius, d.WheelWidth, 24, tyre, At(Vector3.Zero, axis));
            m.Cylinder(d.WheelRadius * 0.66f, d.WheelWidth + 0.012f, 20, d.Rim, At(Vector3.Zero, axis));
            m.Cylinder(d.WheelRadius * 0.18f, d.WheelWidth + 0.03f, 10, new Color(0.35f, 0.35f, 0.37f), At(Vector3.Zero, axis));
            for (int s = 0; s < 5; s++)
                m.Box(new Vector3(d.WheelWidth + 0.02f, d.WheelRadius * 1.2f, 0.045f), d.Rim * 0.8f, At(Vector3.Zero, new Vector3(s * 72f, 0, 0)));
            mesh = m.ToMesh("wheel");
            wheelMeshes[key] = mesh;
        }
        var so = new SceneObject(name, parent);
        so.Transform.LocalPosition = position;
        MeshRenderer.Attach(so, mesh, TrimMaterial);
        return so.Transform;
    }
}
