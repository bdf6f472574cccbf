using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// The first cars of the catalogue, built from boxes, wedges and cylinders: a body, a glass cabin,
/// four physics wheels with their models, lamps, exhaust, smoke, sounds and the markers the cameras use.
/// </summary>
public static class CarTemplates
{
    /// <summary>The template names in catalogue order, one per car of the data file.</summary>
    public static string[] Catalogue => [.. Enumerable.Range(0, CarCatalogue.Count).Select(CarCatalogue.TemplateName)];

    public static void Register()
    {
        var cars = CarCatalogue.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var design = cars[i];
            Templates.Register(CarCatalogue.TemplateName(i), () => Build(design));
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

        float halfL = d.Body.Length / 2f, halfW = d.Body.Width / 2f;
        float bodyTop = d.Body.Clearance + d.Body.Height;
        float axleFront = d.Wheels.Base / 2f, axleRear = -d.Wheels.Base / 2f;
        float track = d.Wheels.Track;

        // Collision: the lower body and the cabin, clear of the ground so only the wheels touch it.
        var hull = new SceneObject("Hull", root.Transform);
        var lower = hull.AddComponent<BoxCollider>();
        lower.Size = new Vector3(d.Body.Width, d.Body.Height, d.Body.Length);
        lower.Center = new Vector3(0, d.Body.Clearance + d.Body.Height / 2f, 0);
        var cabinBox = new SceneObject("Cabin Collider", root.Transform).AddComponent<BoxCollider>();
        cabinBox.Size = new Vector3(d.Body.Width - 0.25f, d.Body.CabinHeight, d.Body.CabinLength);
        cabinBox.Center = new Vector3(0, bodyTop + d.Body.CabinHeight / 2f, d.Body.CabinOffset);

        var chassis = new SceneObject("Chassis", root.Transform);
        BuildBody(d, chassis.Transform, bodyTop);
        var steering = BuildSteeringWheel(d, chassis.Transform, bodyTop);
        var lamps = BuildLamps(d, chassis.Transform, halfL, halfW);

        // Physics wheels in the order the controller expects, and the models that follow them.
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        var wheels = new PhysicsWheel[4];
        var models = new Transform[4];
        float suspensionTop = d.Wheels.Radius + 0.1f;
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -track / 2f : track / 2f;
            float z = i < 2 ? axleFront : axleRear;
            var so = new SceneObject(names[i], root.Transform);
            so.Transform.LocalPosition = new Vector3(x, suspensionTop, z);
            var w = so.AddComponent<PhysicsWheel>();
            w.Radius = d.Wheels.Radius;
            w.Mass = d.Wheels.Mass;
            // Only the rest point: stiffness, damper and travel follow from the sprung mass every step.
            w.Spring = new SuspensionSpring(0f, 0f, d.Suspension.Target);
            w.ForwardFriction = d.Wheels.ForwardCurve;
            w.SideSlipScale = i < 2 ? d.Wheels.FrontSlipScale : d.Wheels.RearSlipScale;
            w.SideSlipCeiling = i < 2 ? d.Wheels.FrontSlipCeiling : d.Wheels.RearSlipCeiling;
            wheels[i] = w;
            models[i] = BuildWheelModel(d, root.Transform, "Wheel Model " + names[i][5..], new Vector3(x, d.Wheels.Radius, z));
        }

        var com = new SceneObject("CenterOfMass", root.Transform) { Tag = "CenterofMass" };
        com.Transform.LocalPosition = d.CenterOfMass;
        var interior = new SceneObject("Interior", root.Transform) { Tag = "Interior" };
        interior.Transform.LocalPosition = new Vector3(-0.36f, bodyTop + d.Body.CabinHeight * 0.55f, d.Body.CabinOffset + 0.05f);

        var car = root.AddComponent<CarPhysics>();
        car.WheelsTransforms = models;
        car.WheelsColliders = wheels;
        car.GearRatio = d.GearRatio;
        car.EngineTorque = d.EngineTorque;
        car.MaxSpeed = d.MaxSpeed;
        car.BrakeTorgue = d.BrakeTorque;
        car.ReverseMaxSpeed = d.ReverseMaxSpeed;
        car.SteerAngle = d.SteerAngle;
        car.naturalFrequency = d.Suspension.NaturalFrequency;
        car.dampingRatio = d.Suspension.DampingRatio;
        car.forceShift = d.Suspension.ForceShift;
        car.AntiRolling = d.Suspension.AntiRoll;
        car.TurningUp = d.Suspension.DownForce;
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
        // Smoke, exhaust, flames, sparks, skid marks and every sound come with the fittings.
        CarFittings.Fit(car, new CarBody(d.Body.Length, d.Body.Width, d.Body.Clearance, d.Body.Clearance + d.Body.Height));
        return root;
    }

    private static void BuildBody(CarDesign d, Transform chassis, float bodyTop)
    {
        float halfL = d.Body.Length / 2f, halfW = d.Body.Width / 2f;
        var paint = new MeshBuilder();
        var trim = new MeshBuilder();
        var glass = new MeshBuilder();
        var white = Color.White;

        // Lower body: full width above the wheel arches and between them, pulled in behind each wheel
        // so the tyres show; bumpers and sills in dark trim.
        float archTop = MathF.Min(2f * d.Wheels.Radius + 0.06f, bodyTop - 0.12f);
        float archHalf = d.Wheels.Radius + 0.07f;
        float front = d.Wheels.Base / 2f, rear = -d.Wheels.Base / 2f;
        float lowY = d.Body.Clearance + 0.05f, lowH = archTop - lowY;
        paint.Box(new Vector3(d.Body.Width, bodyTop - archTop, d.Body.Length - 0.1f), white, At(0, (archTop + bodyTop) / 2f, 0));
        foreach (var (z0, z1) in new[] { (front + archHalf, halfL - 0.05f), (rear + archHalf, front - archHalf), (-halfL + 0.05f, rear - archHalf) })
            paint.Box(new Vector3(d.Body.Width, lowH, z1 - z0), white, At(0, lowY + lowH / 2f, (z0 + z1) / 2f));
        float innerW = d.Body.Width - 2f * (d.Wheels.Width + 0.06f);
        foreach (float z in new[] { front, rear })
        {
            paint.Box(new Vector3(innerW, lowH, 2f * archHalf), white, At(0, lowY + lowH / 2f, z));
            // The dark inside of the arch behind the tyre.
            trim.Box(new Vector3(d.Body.Width - 0.04f, 0.04f, 2f * archHalf), new Color(0.03f, 0.03f, 0.03f), At(0, archTop - 0.02f, z));
        }
        trim.Box(new Vector3(d.Body.Width + 0.02f, 0.16f, 0.14f), d.Body.Trim, At(0, d.Body.Clearance + 0.1f, halfL - 0.05f));
        trim.Box(new Vector3(d.Body.Width + 0.02f, 0.16f, 0.14f), d.Body.Trim, At(0, d.Body.Clearance + 0.1f, -halfL + 0.05f));
        trim.Box(new Vector3(d.Body.Width + 0.03f, 0.08f, front - rear - 2f * archHalf), d.Body.Trim, At(0, d.Body.Clearance + 0.09f, 0));
        // Grille and number plates.
        trim.Box(new Vector3(d.Body.Width * 0.5f, 0.14f, 0.02f), new Color(0.03f, 0.03f, 0.03f), At(0, bodyTop - 0.2f, halfL - 0.04f));
        trim.Box(new Vector3(0.5f, 0.12f, 0.02f), new Color(0.92f, 0.92f, 0.88f), At(0, d.Body.Clearance + 0.24f, -halfL + 0.03f));
        // Tail lamps as they look when off.
        trim.Box(new Vector3(0.34f, 0.12f, 0.03f), new Color(0.45f, 0.04f, 0.04f), At(-halfW + 0.22f, bodyTop - 0.12f, -halfL + 0.035f));
        trim.Box(new Vector3(0.34f, 0.12f, 0.03f), new Color(0.45f, 0.04f, 0.04f), At(halfW - 0.22f, bodyTop - 0.12f, -halfL + 0.035f));
        // Cabin: glass all round, a painted roof and pillars, sloped screens front and back.
        float cabinW = d.Body.Width - 0.22f;
        float cz = d.Body.CabinOffset;
        float halfC = d.Body.CabinLength / 2f;
        float roofY = bodyTop + d.Body.CabinHeight;
        glass.Box(new Vector3(cabinW, d.Body.CabinHeight - 0.04f, d.Body.CabinLength), Color.White, At(0, bodyTop + (d.Body.CabinHeight - 0.04f) / 2f, cz));
        paint.Box(new Vector3(cabinW + 0.02f, 0.06f, d.Body.CabinLength + 0.02f), white, At(0, roofY - 0.03f, cz));
        foreach (float z in new[] { cz + halfC - 0.04f, cz - halfC + 0.04f, cz })
            foreach (float x in new[] { -cabinW / 2f, cabinW / 2f })
                paint.Box(new Vector3(0.05f, d.Body.CabinHeight, 0.08f), white, At(x, bodyTop + d.Body.CabinHeight / 2f, z));
        // Windscreen: a wedge whose slope rises toward the cabin.
        glass.Wedge(new Vector3(cabinW, d.Body.CabinHeight - 0.04f, d.Body.ScreenSlope), Color.White,
            At(new Vector3(0, bodyTop + (d.Body.CabinHeight - 0.04f) / 2f, cz + halfC + d.Body.ScreenSlope / 2f), new Vector3(0, 180, 0)));
        if (d.Body.RearSlope > 0.05f)
            glass.Wedge(new Vector3(cabinW, d.Body.CabinHeight - 0.04f, d.Body.RearSlope), Color.White,
                At(0, bodyTop + (d.Body.CabinHeight - 0.04f) / 2f, cz - halfC - d.Body.RearSlope / 2f));

        if (d.Body.HoodScoop)
            trim.Box(new Vector3(0.5f, 0.09f, 0.7f), new Color(0.05f, 0.05f, 0.05f), At(0, bodyTop + 0.04f, halfL - 1.0f));
        if (d.Body.Stripes)
        {
            var stripe = new Color(0.95f, 0.95f, 0.95f);
            float hoodStart = cz + halfC + d.Body.ScreenSlope, deckEnd = cz - halfC - d.Body.RearSlope;
            foreach (float x in new[] { -0.18f, 0.18f })
            {
                trim.Box(new Vector3(0.16f, 0.012f, halfL - hoodStart), stripe, At(x, bodyTop + 0.004f, (halfL + hoodStart) / 2f));
                trim.Box(new Vector3(0.16f, 0.012f, deckEnd + halfL), stripe, At(x, bodyTop + 0.004f, (deckEnd - halfL) / 2f));
                trim.Box(new Vector3(0.16f, 0.012f, d.Body.CabinLength + 0.02f), stripe, At(x, roofY + 0.002f, cz));
            }
        }
        if (d.Body.Spoiler)
        {
            trim.Box(new Vector3(d.Body.Width - 0.2f, 0.04f, 0.26f), d.Body.Trim, At(0, bodyTop + 0.16f, -halfL + 0.18f));
            foreach (float x in new[] { -0.55f, 0.55f })
                trim.Box(new Vector3(0.05f, 0.16f, 0.08f), d.Body.Trim, At(x, bodyTop + 0.08f, -halfL + 0.2f));
        }
        // Door lines and mirrors.
        foreach (float x in new[] { -halfW - 0.005f, halfW + 0.005f })
        {
            trim.Box(new Vector3(0.01f, d.Body.Height - 0.2f, 0.02f), d.Body.Trim, At(x, d.Body.Clearance + d.Body.Height / 2f, cz + halfC));
            trim.Box(new Vector3(0.01f, d.Body.Height - 0.2f, 0.02f), d.Body.Trim, At(x, d.Body.Clearance + d.Body.Height / 2f, cz - halfC + 0.3f));
            trim.Box(new Vector3(0.12f, 0.09f, 0.16f), d.Body.Trim, At(x + MathF.Sign(x) * 0.06f, bodyTop + 0.06f, cz + halfC - 0.05f));
        }

        Draw("Body", paint.ToMesh(d.Name + " body"), Lit(d.Name + " paint", d.Body.Paint, 0.6f), chassis);
        Draw("Trim", trim.ToMesh(d.Name + " trim"), TrimMaterial, chassis);
        Draw("Glass", glass.ToMesh(d.Name + " glass"), GlassMaterial, chassis, shadows: false);
    }

    private static SceneObject BuildSteeringWheel(CarDesign d, Transform chassis, float bodyTop)
    {
        // Turns about its own z axis, which points at the driver's chest.
        var wheel = new SceneObject("SteeringWheel", chassis);
        wheel.Transform.LocalPosition = new Vector3(-0.36f, bodyTop + 0.12f, d.Body.CabinOffset + d.Body.CabinLength / 2f - 0.35f);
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
        float bodyTop = d.Body.Clearance + d.Body.Height;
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
            reverseMesh.Box(new Vector3(0.1f, 0.06f, 0.03f), Color.White, At(s * (halfW - 0.5f), d.Body.Clearance + 0.26f, -halfL + 0.02f));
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
        var key = (d.Wheels.Radius, d.Wheels.Width, d.Body.Rim);
        if (!wheelMeshes.TryGetValue(key, out var mesh))
        {
            // Axis along x; spinning about x rolls it forward. Spokes show the spin.
            var m = new MeshBuilder();
            var axis = new Vector3(0, 0, 90);
            var tyre = new Color(0.07f, 0.07f, 0.075f);
            m.Cylinder(d.Wheels.Radius, d.Wheels.Width, 24, tyre, At(Vector3.Zero, axis));
            m.Cylinder(d.Wheels.Radius * 0.66f, d.Wheels.Width + 0.012f, 20, d.Body.Rim, At(Vector3.Zero, axis));
            m.Cylinder(d.Wheels.Radius * 0.18f, d.Wheels.Width + 0.03f, 10, new Color(0.35f, 0.35f, 0.37f), At(Vector3.Zero, axis));
            for (int s = 0; s < 5; s++)
                m.Box(new Vector3(d.Wheels.Width + 0.02f, d.Wheels.Radius * 1.2f, 0.045f), d.Body.Rim * 0.8f, At(Vector3.Zero, new Vector3(s * 72f, 0, 0)));
            mesh = m.ToMesh("wheel");
            wheelMeshes[key] = mesh;
        }
        var so = new SceneObject(name, parent);
        so.Transform.LocalPosition = position;
        MeshRenderer.Attach(so, mesh, TrimMaterial);
        return so.Transform;
    }
}
