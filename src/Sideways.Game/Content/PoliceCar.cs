/*
 * Builds a pursuit car in code from boxes, wedges and cylinders. Add creates the physics body,
 * colliders, drawn shell, lamps, wheels and sounds, then hands the wheels, centre of mass and
 * route data to an ArtificialPolis. Colliders and meshes are worked out from the same size
 * constants, in a frame whose origin lies level with the bottom of the wheels, with +z toward the
 * nose. The body and wheel meshes are built once and shared by later cars. With a positive delay
 * the finished car is switched off, and a separate PoliceDispatch switches it on again.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// The police car every driving level has: a dark blue and white saloon on four physics wheels with its own
/// tuning, a flashing red and blue light bar and a two-tone siren that grows louder as it closes in.
/// </summary>
public static class PoliceCar
{
    /// <summary>
    /// Heights stack up from the bottom of the wheels: body from 0.22 to 0.82, cabin from 0.82 to
    /// 1.38. Many offsets further down are plain numbers chosen to fit these sizes, so check them
    /// when changing a constant.
    /// </summary>
    private const float Length = 4.6f, Width = 1.86f, Clearance = 0.22f, BodyHeight = 0.6f, CabinHeight = 0.56f;
    private const float CabinLength = 2.2f, CabinOffset = -0.25f, WheelBase = 2.8f, WheelRadius = 0.34f;
    private static readonly Color Navy = new(0.07f, 0.1f, 0.22f);
    private static readonly Color White = new(0.94f, 0.94f, 0.95f);
    private static readonly Color Glass = new(0.1f, 0.12f, 0.16f);
    private static readonly Color Trim = new(0.06f, 0.06f, 0.07f);
    /// <summary>
    /// White, because the paint comes from the colour given to each box in the mesh; the light
    /// bar's base uses this material too.
    /// </summary>
    private static readonly Material BodyMaterial = new("police body", Color.White) { Specular = 0.6f };
    private static readonly Material WheelMaterial = Lit("police wheels", Color.White, 0.05f);
    /// <summary>
    /// Unlit with emission of the same colour, so the lamp keeps its full colour however dark the
    /// scene is.
    /// </summary>
    private static readonly Material RedMaterial = new("police red", new Color(1f, 0.1f, 0.08f)) { Emission = new Color(1f, 0.1f, 0.08f), Unlit = true };
    private static readonly Material BlueMaterial = new("police blue", new Color(0.15f, 0.35f, 1f)) { Emission = new Color(0.15f, 0.35f, 1f), Unlit = true };

    /// <summary>
    /// Places the police car at a spot facing a heading; it sets off after a delay (seconds of game time).
    /// Road spots are where it may be put back when stuck; the road graph is the way it follows to the player.
    /// </summary>
    public static ArtificialPolis Add(Vector3 at, float yaw, Vector3[] roadPoints, RoadGraph? roads = null, float delay = 0f)
    {
        var root = new SceneObject("Police");
        // The wheel models' lowest point is at the root's own height (centre 0.34, radius 0.34),
        // so the car starts 0.3 above the spot and drops onto its wheels instead of starting
        // inside the road.
        root.Transform.Position = at + new Vector3(0, 0.3f, 0);
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1650f;
        body.KeepAwake = true;
        body.AngularDrag = 0.4f;
        body.Interpolation = RigidBodyInterpolation.Interpolate;

        var hull = new SceneObject("Hull", root.Transform).AddComponent<BoxCollider>();
        hull.Size = new Vector3(Width, BodyHeight, Length);
        hull.Center = new Vector3(0, Clearance + BodyHeight / 2f, 0);
        var cabin = new SceneObject("Cabin Collider", root.Transform).AddComponent<BoxCollider>();
        // Covers only the upright part of the cabin; the sloping windscreen and rear window drawn
        // in BodyMesh have no collider.
        cabin.Size = new Vector3(Width - 0.25f, CabinHeight, CabinLength);
        cabin.Center = new Vector3(0, Clearance + BodyHeight + CabinHeight / 2f, CabinOffset);

        var chassis = new SceneObject("Chassis", root.Transform);
        Draw("Body", BodyMesh(), BodyMaterial, chassis.Transform, DetailGroup.Traffic);
        var bar = BuildLightBar(chassis.Transform);

        var wheels = new PhysicsWheel[4];
        var models = new Transform[4];
        // Gives wheel centres at x = ±0.78. With a tyre 0.25 wide the outer face is at 0.905, just
        // inside the body's half width of 0.93.
        float track = Width - 0.3f;
        var tyre = WheelMesh();
        for (int i = 0; i < 4; i++)
        {
            // Index order is front left, front right, rear left, rear right: even is left (-x),
            // below 2 is front (+z). For i = 2 this gives x = -0.78, z = -1.4.
            float x = i % 2 == 0 ? -track / 2f : track / 2f;
            float z = i < 2 ? WheelBase / 2f : -WheelBase / 2f;
            var so = new SceneObject("Police Wheel " + (i < 2 ? "F" : "R") + (i % 2 == 0 ? "L" : "R"), root.Transform);
            // Sits 0.1 above the drawn wheel's starting height, which is half the suspension
            // distance set below.
            so.Transform.LocalPosition = new Vector3(x, WheelRadius + 0.1f, z);
            var w = so.AddComponent<PhysicsWheel>();
            w.Radius = WheelRadius;
            w.Mass = 22f;
            w.SuspensionDistance = 0.2f;
            w.Spring = new SuspensionSpring(42000f, 5200f, 0.5f);
            w.ForwardFriction = new WheelFrictionCurve(0.2f, 1.1f, 0.8f, 0.8f, 1.3f);
            w.SidewaysFriction = new WheelFrictionCurve(0.2f, 1.1f, 0.5f, 0.85f, 1.25f);
            // These curves are friction coefficients as they stand, read against the slip angle in radians.
            w.ReferenceGrip = 1f;
            w.ReferenceFriction = 1f;
            w.GripExponent = 1f;
            w.SideSlipScale = 1f;
            wheels[i] = w;
            // The model hangs from the root, not from its physics wheel; the two are paired only
            // by having the same index in the two arrays.
            var model = Draw("Police Wheel Model " + i, tyre, WheelMaterial, root.Transform, DetailGroup.SmallProps);
            model.Transform.LocalPosition = new Vector3(x, WheelRadius, z);
            models[i] = model.Transform;
        }
        // 1.86 * 0.84 is about 1.56, the track used for the wheels above, so the two have to
        // change together.
        ContactShadows.Add(root, Width, Length, ContactShadows.FourWheels(Width * 0.84f, WheelBase / 2f, -WheelBase / 2f), new Vector2(0.24f, WheelRadius));
        var com = new SceneObject("Police Centre", root.Transform);
        // Well below the middle of the hull box (0.52), which makes the car harder to roll over,
        // and slightly ahead of the axles' midpoint.
        com.Transform.LocalPosition = new Vector3(0, 0.38f, 0.05f);

        var engine = Sound(root.Transform, "Engine", "engine", 0.5f, 6f, 120f);
        // Heard from far off and swelling as it closes in.
        Sound(root.Transform, "Siren", "siren", 0.8f, 12f, 300f);

        var police = root.AddComponent<ArtificialPolis>();
        police.WheelsTransforms = models;
        police.WheelsColliders = wheels;
        police.CenterOfMass = com.Transform;
        police.Engine = engine;
        police.Moving = true;
        police.EngineTorque = 1430f;
        police.MaxSpeed = 110f;
        police.AntiRoll = 12000f;
        police.RoadPoints = roadPoints;
        police.Roads = roads;
        _ = bar;
        // Traffic waits for the police as it does for the player: a kinematic car driven into it would launch it.
        var stop = StopVolume.Add(null, new Vector3(Width + 0.8f, 1.6f, Length + 1.8f));
        // The volume has no parent and is tied to the car through Target. Its size leaves 0.4 to
        // spare on each side and 0.9 at each end.
        stop.Target = root.Transform;
        stop.Offset = new Vector3(0, 0.9f, 0);
        // Puts the volume at the car straight away, using the same offset it is given to follow
        // with.
        stop.Transform.Position = root.Transform.TransformPoint(stop.Offset);
        if (delay > 0f)
        {
            // Comes after every component has been added and filled in, so the car is complete
            // when it is switched back on. A delay of zero or less skips this block and leaves the
            // car active.
            root.SetActive(false);
            // Held back: what it would build when it sets off is built now, while the level loads.
            police.PrepareChase();
            if (root.GetComponent<RigidBody>() is { } held) root.Scene.Physics.Prepare(held);
            // The countdown lives on an object outside the car, so switching the car off does not
            // stop it.
            var dispatch = new SceneObject("Police Dispatch").AddComponent<PoliceDispatch>();
            dispatch.Police = root;
            dispatch.Delay = delay;
        }
        // With a delay, the caller receives the component while its car is still inactive.
        return police;
    }

    /// <summary>A looped sound on the car that fades with distance from full at <paramref name="near"/> to silent at <paramref name="far"/>.</summary>
    private static AudioSource Sound(Transform car, string name, string clip, float volume, float near, float far)
    {
        var source = new SceneObject(name, car).AddComponent<AudioSource>();
        source.Clip = Sounds.Get(clip);
        source.Loop = true;
        source.PlayOnStart = true;
        source.Volume = volume;
        source.MinDistance = near;
        source.MaxDistance = far;
        return source;
    }

    private static LightBar BuildLightBar(Transform chassis)
    {
        // Top of the cabin, 1.38; every height in the light bar is measured from here.
        float roof = Clearance + BodyHeight + CabinHeight;
        var barBase = new MeshBuilder();
        barBase.Box(new Vector3(1.2f, 0.1f, 0.3f), Trim, At(0, roof + 0.05f, CabinOffset + 0.1f));
        // This dark red block and the blue one below stay in the mesh for good. Each bright lamp
        // is 0.02 larger in every direction and encloses its block, so the dark lens shows
        // whenever the lamp is not drawn.
        barBase.Box(new Vector3(0.5f, 0.1f, 0.28f), new Color(0.45f, 0.05f, 0.05f), At(-0.33f, roof + 0.14f, CabinOffset + 0.1f));
        barBase.Box(new Vector3(0.5f, 0.1f, 0.28f), new Color(0.05f, 0.1f, 0.45f), At(0.33f, roof + 0.14f, CabinOffset + 0.1f));
        Draw("Light Bar", barBase.ToMesh("light bar"), BodyMaterial, chassis, DetailGroup.Traffic);
        var lamp = MeshBuilder.CreateBox(new Vector3(0.52f, 0.12f, 0.3f));
        var red = Draw("Red Lamp", lamp, RedMaterial, chassis, DetailGroup.Traffic);
        red.Transform.LocalPosition = new Vector3(-0.33f, roof + 0.14f, CabinOffset + 0.1f);
        var blue = Draw("Blue Lamp", lamp, BlueMaterial, chassis, DetailGroup.Traffic);
        blue.Transform.LocalPosition = new Vector3(0.33f, roof + 0.14f, CabinOffset + 0.1f);
        var flares = new SceneObject("Light Bar Glow", chassis);
        var redGlow = new SceneObject("Red Glow", flares.Transform);
        redGlow.Transform.LocalPosition = new Vector3(-0.33f, roof + 0.22f, CabinOffset + 0.1f);
        var redFlare = redGlow.AddComponent<LensFlare>();
        redFlare.Color = new Color(1f, 0.15f, 0.1f);
        redFlare.Size = 2.4f;
        var blueGlow = new SceneObject("Blue Glow", flares.Transform);
        blueGlow.Transform.LocalPosition = new Vector3(0.33f, roof + 0.22f, CabinOffset + 0.1f);
        var blueFlare = blueGlow.AddComponent<LensFlare>();
        blueFlare.Color = new Color(0.2f, 0.4f, 1f);
        blueFlare.Size = 2.4f;
        // Goes on the chassis object and gets both lamp renderers and both flares, so it needs no
        // search by name.
        var bar = chassis.SceneObject.AddComponent<LightBar>();
        bar.Red = red.GetComponent<MeshRenderer>();
        bar.Blue = blue.GetComponent<MeshRenderer>();
        bar.RedFlare = redFlare;
        bar.BlueFlare = blueFlare;
        return bar;
    }

    /// <summary>
    /// Kept for the life of the program and shared by every car, so changing one of these meshes
    /// changes all cars that use it.
    /// </summary>
    private static Mesh? body, wheel;

    private static Mesh BodyMesh()
    {
        if (body is not null) return body;
        var m = new MeshBuilder();
        float halfL = Length / 2f, halfW = Width / 2f, top = Clearance + BodyHeight;
        float cz = CabinOffset, halfC = CabinLength / 2f;
        // Navy nose, tail and lower sills; white doors; a navy stripe along the flanks.
        m.Box(new Vector3(Width, BodyHeight * 0.35f, Length), Navy, At(0, Clearance + BodyHeight * 0.175f, 0));
        // The sills fill the lowest 35% of the body (0.22 to 0.43) and this band the other 65% up
        // to 0.82. Its centre is therefore at 0.35 + 0.65 / 2 = 0.675 of the body height.
        m.Box(new Vector3(Width, BodyHeight * 0.65f, Length - 2f * 1.05f), White, At(0, Clearance + BodyHeight * 0.675f, cz * 0.3f));
        m.Box(new Vector3(Width, BodyHeight * 0.65f, 1.05f), Navy, At(0, Clearance + BodyHeight * 0.675f, halfL - 0.525f));
        m.Box(new Vector3(Width, BodyHeight * 0.65f, 1.05f), Navy, At(0, Clearance + BodyHeight * 0.675f, -halfL + 0.525f));
        // The extra 0.02 of width lets the stripe stand 0.01 proud of each flank; flush faces
        // would flicker against each other.
        m.Box(new Vector3(Width + 0.02f, 0.1f, Length - 2.2f), new Color(0.1f, 0.35f, 0.85f), At(0, Clearance + BodyHeight * 0.5f, cz * 0.3f));
        // Dark boxes at the two axles stand in for wheel arches, since the body itself has no
        // openings cut in it.
        foreach (float z in new[] { WheelBase / 2f, -WheelBase / 2f })
            m.Box(new Vector3(Width + 0.02f, WheelRadius * 0.9f, WheelRadius * 2.3f), Trim, At(0, Clearance + WheelRadius * 0.45f - 0.02f, z));
        m.Box(new Vector3(Width + 0.04f, 0.18f, 0.16f), Trim, At(0, Clearance + 0.1f, halfL));
        m.Box(new Vector3(Width + 0.04f, 0.18f, 0.16f), Trim, At(0, Clearance + 0.1f, -halfL));
        float cabinW = Width - 0.2f;
        // Glass 0.48 high plus the 0.08 roof slab below make up CabinHeight, so the roof ends at
        // 1.38, where the light bar stands.
        m.Box(new Vector3(cabinW, CabinHeight - 0.08f, CabinLength), Glass, At(0, top + (CabinHeight - 0.08f) / 2f, cz));
        m.Box(new Vector3(cabinW + 0.02f, 0.08f, CabinLength + 0.02f), White, At(0, top + CabinHeight - 0.04f, cz));
        // The windscreen is turned half round so that it mirrors the rear window. Each wedge's
        // centre lies half its own length beyond the cabin's end, so it meets the glass without a
        // gap.
        m.Wedge(new Vector3(cabinW, CabinHeight - 0.08f, 0.6f), Glass, At(new Vector3(0, top + (CabinHeight - 0.08f) / 2f, cz + halfC + 0.3f), 180f));
        m.Wedge(new Vector3(cabinW, CabinHeight - 0.08f, 0.45f), Glass, At(0, top + (CabinHeight - 0.08f) / 2f, cz - halfC - 0.225f));
        // A push bar on the nose, lamps as they look when off.
        m.Box(new Vector3(Width * 0.7f, 0.3f, 0.08f), Trim, At(0, Clearance + 0.25f, halfL + 0.1f));
        // Lamps sit 0.25 in from each side, at x = ±0.68, and their centres lie 0.01 beyond the
        // body's ends so that they show in front of the paint.
        foreach (float x in new[] { -halfW + 0.25f, halfW - 0.25f })
        {
            m.Box(new Vector3(0.34f, 0.12f, 0.03f), new Color(0.95f, 0.95f, 0.88f), At(x, top - 0.14f, halfL + 0.01f));
            m.Box(new Vector3(0.32f, 0.12f, 0.03f), new Color(0.5f, 0.05f, 0.05f), At(x, top - 0.14f, -halfL - 0.01f));
        }
        body = m.ToMesh("police body");
        return body;
    }

    private static Mesh WheelMesh()
    {
        if (wheel is not null) return wheel;
        var m = new MeshBuilder();
        // Lays the cylinders on their side so that their axis runs along x, the axle.
        var side = new Vector3(0, 0, 90);
        m.Cylinder(WheelRadius, 0.25f, 16, new Color(0.07f, 0.07f, 0.075f), At(Vector3.Zero, side));
        m.Cylinder(WheelRadius * 0.62f, 0.26f, 10, new Color(0.55f, 0.56f, 0.6f), At(Vector3.Zero, side));
        // Three bars through the centre at 0, 60 and 120 degrees look like six spokes. Tyre, hub
        // and bars are 0.25, 0.26 and 0.27 wide, so each shows just outside the one before.
        for (int s = 0; s < 3; s++)
            m.Box(new Vector3(0.27f, WheelRadius * 1.1f, 0.05f), new Color(0.3f, 0.3f, 0.32f), At(Vector3.Zero, new Vector3(s * 60f, 0, 0)));
        wheel = m.ToMesh("police wheel");
        return wheel;
    }
}
