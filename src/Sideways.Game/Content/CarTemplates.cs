using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// The car templates "Car 0" to "Car 18": a body from the car-body kit, four physics wheels with their models,
/// lamps, the driver, the modification parts, effects, sounds and the markers the cameras use.
/// </summary>
public static class CarTemplates
{
    /// <summary>The template names in catalogue order, one per car of the data file.</summary>
    public static string[] Catalogue => [.. Enumerable.Range(0, CarCatalogue.Count).Select(CarCatalogue.TemplateName)];

    public static void Register()
    {
        for (int i = 0; i < CarCatalogue.Count; i++)
        {
            int n = i;
            Templates.Register(CarCatalogue.TemplateName(n), () => Build(n));
        }
    }

    private static readonly Material GlassMaterial = new("car glass", new Color(0.16f, 0.2f, 0.26f, 0.42f)) { Transparent = true, Specular = 0.9f };
    private static readonly Material DetailMaterial = Lit("car details", Color.White, 0.35f);
    // From inside the cabin sits in the body's shade: the same parts, lit a little from within so they read.
    private static readonly Material DetailInsideMaterial = new("car details inside", Color.White) { Specular = 0.2f, Emission = new Color(0.12f, 0.12f, 0.12f) };
    private static readonly Material WheelInsideMaterial = new("steering wheel inside", Color.White) { Specular = 0.3f, Emission = new Color(0.1f, 0.1f, 0.1f) };
    // Unlit, so one mesh carries the white headlamps and, in its vertex colours, the dim red running tail lamps.
    private static readonly Material HeadlightMaterial = new("headlight", new Color(1f, 0.96f, 0.85f)) { Unlit = true };
    private static readonly Color TailRunning = new(0.55f, 0.05f, 0.035f);
    private static readonly Material BrakeLightMaterial = Glow("brake light", new Color(1f, 0.08f, 0.05f));
    private static readonly Material ReverseLightMaterial = Glow("reverse light", new Color(0.95f, 0.95f, 1f));
    private static readonly Material NeonMaterial = new("neon", new Color(0.5073529f, 0.5073529f, 0.5073529f, 0f)) { Transparent = true, Unlit = true };

    internal static SceneObject Build(int number)
    {
        var d = CarCatalogue.Cars[number];
        var s = d.Body;
        var root = new SceneObject(d.Name) { Tag = Names.Player };
        var body = root.AddComponent<RigidBody>();
        body.Mass = d.Mass;
        body.KeepAwake = true;
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        float halfL = s.HalfLength;

        // Collision: the lower body and the cabin, clear of the ground so only the wheels touch it.
        float bottom = s.Sill + 0.03f;
        var lower = new SceneObject("Hull", root.Transform).AddComponent<BoxCollider>();
        lower.Size = new Vector3(s.Width, s.Belt - bottom, s.Length - 0.1f);
        lower.Center = new Vector3(0, (bottom + s.Belt) / 2f, 0);
        var cabinBox = new SceneObject("Cabin Collider", root.Transform).AddComponent<BoxCollider>();
        cabinBox.Size = new Vector3(s.Width - 2f * s.Tumble, s.Roof - s.Belt, s.Cowl - s.RoofRear);
        cabinBox.Center = new Vector3(0, (s.Roof + s.Belt) / 2f, (s.Cowl + s.RoofRear) / 2f);

        // The leaned body, and under it the frame that ride height and tilt move. The body is drawn where it
        // belongs at the car's first-run ride height: the frame stands at that height, the shell undoes it.
        var chassis = new SceneObject("Chassis", root.Transform);
        var frame = new SceneObject("Body Frame", chassis.Transform);
        frame.Transform.LocalPosition = new Vector3(0, s.RideHeight, 0);
        var shell = new SceneObject("Body Shell", frame.Transform);
        shell.Transform.LocalPosition = new Vector3(0, -s.RideHeight, 0);
        var at = shell.Transform;

        // The car's own meshes are built at their first draw, so a headless run never builds them.
        var meshes = new Lazy<BodyMeshes>(() => CarBodyKit.Build(s, d.Name), LazyThreadSafetyMode.None);
        var paint = Lit(d.Name + " paint", s.Paint, 0.6f);
        var bodyObject = Draw("Body", Mesh.Deferred(d.Name + " body", () => meshes.Value.Paint), paint, at);
        // The sun's map draws the coarse shell in the body's place; a child, so it comes and goes with the body.
        bodyObject.GetComponent<MeshRenderer>()!.CastShadows = false;
        MeshRenderer.Attach(new SceneObject("Body Shadow", bodyObject.Transform), Mesh.Deferred(d.Name + " body shadow", () => meshes.Value.ShadowCaster), paint).ShadowsOnly = true;
        var glass = Draw("Glass", Mesh.Deferred(d.Name + " glass", () => meshes.Value.Glass), GlassMaterial, at);
        var details = Draw("Details", Mesh.Deferred(d.Name + " details", () => Details(d).ToMesh(d.Name + " details")), DetailMaterial, at);
        // Lamps, trim and the seats: too small outside and hidden inside the body's shadow.
        details.GetComponent<MeshRenderer>()!.CastShadows = false;

        var cockpit = Cockpit.Of(d);
        // Seen only from the driver's seat: the instrument cluster in front of the wheel.
        var gauges = Draw("Gauges", Mesh.Deferred(d.Name + " gauges", () => Gauges(s, cockpit).ToMesh(d.Name + " gauges")), DetailInsideMaterial, at);
        gauges.SetActive(false);
        var steering = BuildSteeringWheel(at, cockpit);
        var leftGrip = steering.Transform.FindDescendant("Grip L")!;
        var rightGrip = steering.Transform.FindDescendant("Grip R")!;
        var drivers = new SceneObject[2];
        for (int i = 0; i < 2; i++) drivers[i] = DriverKit.Build(at, i, cockpit.Hip, leftGrip, rightGrip);
        // Inside the body, the driver and the wheel are in its shadow already.
        foreach (var r in drivers.Append(steering).SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(true))) r.CastShadows = false;
        drivers[1].SetActive(false);
        var lamps = BuildLamps(d, at);

        // Physics wheels in the order the controller expects, and the models that follow them.
        string[] names = [Names.WheelFL, Names.WheelFR, Names.WheelRL, Names.WheelRR];
        var wheels = new PhysicsWheel[4];
        var models = new Transform[4];
        float track = d.Wheels.Track;
        float suspensionTop = s.WheelRadius + 0.1f;
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -track / 2f : track / 2f;
            float z = i < 2 ? s.FrontAxle : s.RearAxle;
            var so = new SceneObject(names[i], root.Transform);
            so.Transform.LocalPosition = new Vector3(x, suspensionTop, z);
            var w = so.AddComponent<PhysicsWheel>();
            w.Radius = s.WheelRadius;
            w.Mass = d.Wheels.Mass;
            // Only the rest point: stiffness, damper and travel follow from the sprung mass every step.
            w.Spring = new SuspensionSpring(0f, 0f, d.Suspension.Target);
            w.ForwardFriction = d.Wheels.ForwardCurve;
            w.SideSlipScale = i < 2 ? d.Wheels.FrontSlipScale : d.Wheels.RearSlipScale;
            w.SideSlipCeiling = i < 2 ? d.Wheels.FrontSlipCeiling : d.Wheels.RearSlipCeiling;
            wheels[i] = w;
            var model = new SceneObject("Wheel Model " + names[i][5..], root.Transform);
            model.Transform.LocalPosition = new Vector3(x, s.WheelRadius, z);
            model.Transform.LocalScale = new Vector3(d.Wheels.Width, s.WheelRadius, s.WheelRadius);
            MeshRenderer.Attach(model, WheelDesigns.Mesh(0), WheelDesigns.Material(0));
            models[i] = model.Transform;
        }

        ContactShadows.Add(root, s.Width, s.Length, ContactShadows.FourWheels(track, s.FrontAxle, s.RearAxle), new Vector2(d.Wheels.Width, s.WheelRadius));

        var com = new SceneObject("CenterOfMass", root.Transform) { Tag = Names.CenterofMass };
        com.Transform.LocalPosition = d.CenterOfMass;
        // The cockpit camera looks out of the driver's eyes (it sits just inside the head, which it does not see).
        var interior = new SceneObject("Interior", at) { Tag = Names.Interior };
        interior.Transform.LocalPosition = cockpit.Eye;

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
        CarFittings.Fit(car, new CarBody(s.Length, s.Width, s.Sill, s.Belt));

        var parts = root.AddComponent<CarParts>();
        parts.CarNumber = number;
        FitParts(parts, d, at, bodyObject, glass, models, frame);

        var interaction = root.AddComponent<Interaction>();
        var detailRenderer = details.GetComponent<MeshRenderer>()!;
        var wheelRenderer = steering.GetComponentInChildren<MeshRenderer>()!;
        interaction.Interactions = [drivers[0], drivers[1], glass, gauges];
        interaction.Materials = [DetailMaterial, wheelRenderer.SharedMaterial, DetailInsideMaterial, WheelInsideMaterial];
        interaction.MeshRendererMaterials = [detailRenderer, wheelRenderer];
        return root;
    }

    private static void FitParts(CarParts parts, CarDesign d, Transform at, SceneObject bodyObject, SceneObject glass, Transform[] wheelModels, SceneObject frame)
    {
        var s = d.Body;
        var painted = new List<SceneObject> { bodyObject };
        var paint = bodyObject.GetComponent<MeshRenderer>()!.SharedMaterial;
        SceneObject[] Category(string name, Func<int, Mesh?> mesh, Func<int, bool> isPainted, string[] names)
        {
            var holder = new SceneObject(name, at);
            var list = new SceneObject[CarParts.Fittings];
            for (int i = 0; i < list.Length; i++)
            {
                var so = new SceneObject(name + " " + i + " " + names[i], holder.Transform);
                if (mesh(i) is { } m)
                {
                    MeshRenderer.Attach(so, m, isPainted(i) ? paint : DetailMaterial);
                    if (isPainted(i)) painted.Add(so);
                }
                so.SetActive(i == 0);
                list[i] = so;
            }
            return list;
        }
        parts.SpoilerModels = Category("Spoiler", i => CarPartKit.Spoiler(s, i, d.Name + " spoiler " + i), i => i is 1 or 2, CarPartKit.SpoilerNames);
        parts.HoodModels = Category("Hood", i => CarPartKit.Hood(s, i, d.Name + " hood " + i), CarPartKit.HoodIsPainted, CarPartKit.HoodNames);
        parts.RoofModels = Category("Roof", i => CarPartKit.Roof(s, i, d.Name + " roof " + i), CarPartKit.RoofIsPainted, CarPartKit.RoofNames);
        var neon = Draw("Neon", CarPartKit.Neon(s, d.Name + " neon"), NeonMaterial, at);
        parts.NeonModels = [neon];
        parts.BodyModels = painted.ToArray();
        parts.CamModels = [glass];
        parts.GlassAlpha = GlassMaterial.Color.A;
        parts.WheelsModels = wheelModels.Select(t => t.SceneObject).ToArray();
        parts.ChassisModels = [frame];

        // The shared wheel designs, kept switched off: the source of a wheel model's mesh and material.
        var designs = new SceneObject("Wheel Designs", parts.Transform);
        var templates = new SceneObject[WheelDesigns.Count];
        for (int i = 0; i < templates.Length; i++)
        {
            var so = new SceneObject("Wheel Design " + i + " " + WheelDesigns.Names[i], designs.Transform);
            MeshRenderer.Attach(so, WheelDesigns.Mesh(i), WheelDesigns.Material(i));
            templates[i] = so;
        }
        designs.SetActive(false);
        parts.WheelsTemplates = templates;
    }

    /// <summary>Where the driver sits, the steering wheel and the eyes, in the body's space.</summary>
    private readonly record struct Cockpit(Vector3 Hip, Vector3 Wheel, Vector3 Eye)
    {
        public static Cockpit Of(CarDesign d)
        {
            var s = d.Body;
            float x = -MathF.Min(0.38f, s.Width * 0.21f);
            // As high as the roof allows for the head, as low as the floor allows for the seat.
            float hip = MathF.Min(s.Belt - 0.3f, s.Roof - 0.9f);
            hip = MathF.Max(hip, s.Sill + 0.08f);
            // High and far enough forward that the cockpit camera sees the rim's top and the hands on it.
            float wheelZ = s.Cowl - 0.5f;
            float wheelY = hip + 0.4f;
            float hipZ = wheelZ - 0.42f;
            return new Cockpit(new Vector3(x, hip, hipZ), new Vector3(x, wheelY, wheelZ), new Vector3(x, hip + 0.72f, hipZ - 0.03f));
        }
    }

    /// <summary>The steering wheel's rim radius, in metres.</summary>
    private const float R = 0.17f;

    private static Mesh SteeringWheelMesh()
    {
        var f = new Facets();
        var dark = new Color(0.12f, 0.12f, 0.13f);
        const int Segments = 12;
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            f.Cylinder(new Vector3(MathF.Cos(a0) * R, MathF.Sin(a0) * R, 0), new Vector3(MathF.Cos(a1) * R, MathF.Sin(a1) * R, 0), 0.018f, 4, dark);
        }
        f.Box(new Vector3(0, -0.03f, 0), new Vector3(0.32f, 0.035f, 0.025f), dark);
        f.Box(new Vector3(0, -0.1f, 0), new Vector3(0.035f, 0.14f, 0.025f), dark);
        f.Cylinder(new Vector3(0, 0, -0.015f), new Vector3(0, 0, 0.03f), 0.055f, 8, new Color(0.3f, 0.3f, 0.32f));
        f.Cylinder(new Vector3(0, 0, 0.03f), new Vector3(0, 0, 0.35f), 0.03f, 6, dark);
        return f.ToMesh("steering wheel");
    }

    private static SceneObject BuildSteeringWheel(Transform at, Cockpit c)
    {
        // Turns about its own z axis, which points away from the driver's chest; the grips turn with it.
        var wheel = new SceneObject("SteeringWheel", at);
        wheel.Transform.LocalPosition = c.Wheel;
        // Its top leans away from the driver and its column runs forward and down into the dashboard.
        wheel.Transform.LocalEulerAngles = new Vector3(22f, 0, 0);
        Draw("Steering Wheel Model", Mesh.Deferred("steering wheel", SteeringWheelMesh), DetailMaterial.Clone(), wheel.Transform);
        // Hands at ten to two: high enough on the rim for the cockpit camera to see them.
        foreach (var (name, x) in new[] { ("Grip L", -1f), ("Grip R", 1f) })
        {
            var grip = new SceneObject(name, wheel.Transform);
            grip.Transform.LocalPosition = new Vector3(x * R * 0.87f, R * 0.5f, 0);
            // Lined up with the body when the wheel is straight, so a hand keeps its built turn there.
            grip.Transform.LocalEulerAngles = new Vector3(-22f, 0, 0);
        }
        return wheel;
    }

    /// <summary>Everything on the body that is not paint or glass: lamps as they look when off, grille, plates,
    /// mirrors, door lines, exhaust tips and the cabin.</summary>
    private static Facets Details(CarDesign d)
    {
        var s = d.Body;
        var f = new Facets();
        float front = s.HalfLength, rear = -s.HalfLength;
        var dark = CarBodyKit.Dark;
        var chrome = new Color(0.75f, 0.76f, 0.78f);
        var plate = new Color(0.92f, 0.9f, 0.78f);
        var lensOff = new Color(0.8f, 0.82f, 0.85f);
        var tailOff = new Color(0.5f, 0.04f, 0.04f);
        var amber = new Color(0.85f, 0.45f, 0.05f);
        var grey = new Color(0.2f, 0.2f, 0.22f);

        var head = HeadSpot(d);
        var tail = TailSpot(d);
        foreach (float x in new[] { -1f, 1f })
        {
            LampShape(f, s.Lamps, new Vector3(x * head.X, head.Y, head.Z - 0.012f), lensOff, front: true);
            LampShape(f, s.Lamps, new Vector3(x * tail.X, tail.Y, tail.Z + 0.012f), tailOff, front: false);
            // Indicators beside the lamps.
            f.Box(new Vector3(x * (head.X + 0.22f), head.Y, front - 0.02f), new Vector3(0.08f, 0.06f, 0.04f), amber);
            f.Box(new Vector3(x * (tail.X + 0.2f), tail.Y, rear + 0.02f), new Vector3(0.07f, 0.06f, 0.04f), amber);
            // Mirrors on short stalks at the windscreen's foot.
            var mirror = s.SideAt(s.Cowl - 0.14f, s.Belt + 0.07f, x) + new Vector3(x * 0.07f, 0, 0);
            f.Box(mirror, new Vector3(0.1f, 0.08f, 0.13f), dark);
            f.Box(mirror - new Vector3(x * 0.06f, 0.03f, 0), new Vector3(0.05f, 0.025f, 0.05f), dark);
            // Door shut lines and a handle.
            float doorFront = s.Cowl - 0.1f, doorRear = s.BPillar is { } b && b < 50f ? b : (s.RoofFront + s.RoofRear) / 2f - 0.1f;
            foreach (float z in new[] { doorFront, doorRear })
            {
                var p0 = s.SideAt(z, s.Sill + 0.1f, x); var p1 = s.SideAt(z, s.Belt - 0.03f, x);
                f.Box((p0 + p1) / 2f + new Vector3(x * 0.006f, 0, 0), new Vector3(0.006f, p1.Y - p0.Y, 0.012f), dark);
            }
            f.Box(s.SideAt(doorRear + 0.12f, s.Belt - 0.1f, x) + new Vector3(x * 0.008f, 0, 0), new Vector3(0.012f, 0.03f, 0.13f), chrome);
        }
        // Grille and number plates.
        float faceMid = (s.BottomAt(front) + s.Nose) / 2f;
        f.Box(new Vector3(0, faceMid - 0.03f, front - 0.008f), new Vector3(s.Width * 0.42f, MathF.Max(0.08f, (s.Nose - s.BottomAt(front)) * 0.35f), 0.03f), dark);
        f.Box(new Vector3(0, s.BottomAt(front) + 0.1f, front + 0.006f), new Vector3(0.46f, 0.11f, 0.012f), plate);
        f.Box(new Vector3(0, s.BottomAt(rear) + 0.16f, rear - 0.006f), new Vector3(0.46f, 0.11f, 0.012f), plate);
        // Exhaust tips, where the fittings put the exhaust.
        f.Cylinder(new Vector3(s.Width / 2f - 0.35f, s.Sill + 0.08f, rear + 0.15f), new Vector3(s.Width / 2f - 0.35f, s.Sill + 0.08f, rear - 0.05f), 0.04f, 8, chrome);

        // The cabin: seats, dashboard with its gauges, centre console.
        var c = Cockpit.Of(d);
        foreach (float x in new[] { c.Hip.X, -c.Hip.X })
        {
            f.Box(new Vector3(x, c.Hip.Y - 0.1f, c.Hip.Z + 0.08f), new Vector3(0.46f, 0.12f, 0.5f), grey);
            f.Box(new Vector3(x, c.Hip.Y + 0.25f, c.Hip.Z - 0.2f), new Vector3(0.46f, 0.62f, 0.1f), grey, MathX.AxisAngle(Vector3.UnitX, -12f * MathX.Deg2Rad));
        }
        float dashW = 2f * (s.HalfWidthAt(s.Cowl - 0.3f) - 0.06f);
        f.Box(new Vector3(0, s.Belt - 0.1f, s.Cowl - 0.2f), new Vector3(dashW, 0.2f, 0.36f), new Color(0.12f, 0.12f, 0.13f));
        f.Box(new Vector3(0, c.Hip.Y - 0.02f, c.Hip.Z + 0.3f), new Vector3(0.2f, 0.16f, 0.6f), new Color(0.1f, 0.1f, 0.11f));
        return f;
    }

    /// <summary>The instrument cluster: a hood over two dials with their needles, just ahead of the wheel.</summary>
    private static Facets Gauges(CarShape s, Cockpit c)
    {
        var f = new Facets();
        float y = MathF.Max(s.Belt - 0.02f, c.Wheel.Y + 0.06f), z = c.Wheel.Z + 0.2f;
        var tilt = MathX.AxisAngle(Vector3.UnitX, -25f * MathX.Deg2Rad);
        f.Box(new Vector3(c.Wheel.X, y, z), new Vector3(0.36f, 0.12f, 0.06f), new Color(0.03f, 0.03f, 0.04f), tilt);
        f.Box(new Vector3(c.Wheel.X, y + 0.07f, z + 0.02f), new Vector3(0.38f, 0.02f, 0.12f), new Color(0.05f, 0.05f, 0.06f));
        foreach (float dx in new[] { -0.085f, 0.085f })
        {
            var centre = new Vector3(c.Wheel.X + dx, y, z - 0.035f);
            var normal = MathX.Rotate(tilt, -Vector3.UnitZ);
            f.Cylinder(centre, centre + normal * 0.006f, 0.048f, 12, new Color(0.85f, 0.86f, 0.88f));
            f.Box(centre + normal * 0.008f + new Vector3(-0.012f, 0.012f, 0), new Vector3(0.006f, 0.04f, 0.003f), new Color(0.9f, 0.15f, 0.1f),
                tilt * MathX.AxisAngle(Vector3.UnitZ, 40f * MathX.Deg2Rad));
        }
        return f;
    }

    private static Vector3 HeadSpot(CarDesign d)
    {
        var s = d.Body;
        float z = s.HalfLength;
        return new Vector3(s.HalfWidthAt(z - 0.05f) - 0.28f, s.Nose - 0.11f, z);
    }

    private static Vector3 TailSpot(CarDesign d)
    {
        var s = d.Body;
        float z = -s.HalfLength;
        return new Vector3(s.HalfWidthAt(z + 0.05f) - 0.26f, s.Tail - 0.12f, z);
    }

    private static void LampShape(Facets f, int style, Vector3 at, Color color, bool front)
    {
        switch (style)
        {
            case 1: // two round lamps
                foreach (float dx in new[] { -0.08f, 0.08f })
                    f.Cylinder(at + new Vector3(dx, 0, -0.015f), at + new Vector3(dx, 0, 0.015f), 0.065f, 10, color);
                break;
            case 2: // one slim strip
                f.Box(at, new Vector3(0.4f, 0.05f, 0.03f), color);
                break;
            default:
                f.Box(at, new Vector3(0.32f, front ? 0.11f : 0.12f, 0.03f), color);
                break;
        }
    }

    private readonly record struct Lamps(SceneObject Head, SceneObject Brake, SceneObject Reverse, SceneObject[] Indicators);

    private static (Mesh Head, Mesh Brake, Mesh Reverse) LampMeshes(CarDesign d)
    {
        var s = d.Body;
        var headMesh = new Facets();
        var brakeMesh = new Facets();
        var reverseMesh = new Facets();
        var hs = HeadSpot(d);
        var ts = TailSpot(d);
        foreach (float x in new[] { -1f, 1f })
        {
            LampShape(headMesh, s.Lamps, new Vector3(x * hs.X, hs.Y, hs.Z - 0.006f), Color.White, front: true);
            LampShape(brakeMesh, s.Lamps, new Vector3(x * ts.X, ts.Y, ts.Z + 0.006f), Color.White, front: false);
            // With the lights on the tail lamps glow dimly; braking lights the brighter lamp just outside them.
            LampShape(headMesh, s.Lamps, new Vector3(x * ts.X, ts.Y, ts.Z + 0.009f), TailRunning, front: false);
            reverseMesh.Box(new Vector3(x * (ts.X - 0.05f), s.BottomAt(ts.Z) + 0.2f, ts.Z - 0.005f), new Vector3(0.1f, 0.06f, 0.03f), Color.White);
        }
        return (headMesh.ToMesh("headlights"), brakeMesh.ToMesh("brake lights"), reverseMesh.ToMesh("reverse lights"));
    }

    private static Lamps BuildLamps(CarDesign d, Transform at)
    {
        var s = d.Body;
        var head = new SceneObject("Headlights", at);
        var brake = new SceneObject("BrakeLights", at);
        var reverse = new SceneObject("ReverseLights", at);
        var hs = HeadSpot(d);
        var ts = TailSpot(d);
        foreach (float x in new[] { -1f, 1f })
        {
            Flare(head, new Vector3(x * ts.X, ts.Y, ts.Z - 0.01f), new Color(0.9f, 0.08f, 0.05f, 0.45f), 0.32f);
            Flare(head, new Vector3(x * hs.X, hs.Y, hs.Z + 0.01f), new Color(1f, 0.95f, 0.8f, 0.8f), 0.9f);
            Flare(brake, new Vector3(x * ts.X, ts.Y, ts.Z - 0.01f), new Color(1f, 0.12f, 0.08f, 0.85f), 0.6f);
            Flare(reverse, new Vector3(x * (ts.X - 0.05f), s.BottomAt(ts.Z) + 0.2f, ts.Z - 0.01f), new Color(0.95f, 0.95f, 1f, 0.8f), 0.45f);
        }
        var shapes = new Lazy<(Mesh Head, Mesh Brake, Mesh Reverse)>(() => LampMeshes(d), LazyThreadSafetyMode.None);
        Draw("Headlight Glow", Mesh.Deferred("headlights", () => shapes.Value.Head), HeadlightMaterial, head.Transform);
        Draw("Brake Glow", Mesh.Deferred("brake lights", () => shapes.Value.Brake), BrakeLightMaterial, brake.Transform);
        Draw("Reverse Glow", Mesh.Deferred("reverse lights", () => shapes.Value.Reverse), ReverseLightMaterial, reverse.Transform);
        head.SetActive(false);
        brake.SetActive(false);
        reverse.SetActive(false);

        // Lamps 0 and 1 are the left side, 2 and 3 the right; the amber lenses are part of the details,
        // so a lamp is only its flare and costs no draw until it blinks.
        var indicators = new SceneObject[4];
        Vector3[] spots =
        [
            new(-(hs.X + 0.22f), hs.Y, hs.Z + 0.01f), new(-(ts.X + 0.2f), ts.Y, ts.Z - 0.01f),
            new(hs.X + 0.22f, hs.Y, hs.Z + 0.01f), new(ts.X + 0.2f, ts.Y, ts.Z - 0.01f),
        ];
        for (int i = 0; i < 4; i++)
        {
            var lamp = new SceneObject("Indicator " + i, at);
            lamp.Transform.LocalPosition = spots[i];
            var flare = lamp.AddComponent<LensFlare>();
            flare.Color = new Color(1f, 0.6f, 0.1f);
            flare.Size = 0.7f;
            flare.Brightness = 0f;
            indicators[i] = lamp;
        }
        return new Lamps(head, brake, reverse, indicators);
    }

    private static void Flare(SceneObject lamp, Vector3 at, Color color, float size)
    {
        var so = new SceneObject("Glow", lamp.Transform);
        so.Transform.LocalPosition = at;
        var flare = so.AddComponent<LensFlare>();
        flare.Color = color;
        flare.Size = size;
    }
}
