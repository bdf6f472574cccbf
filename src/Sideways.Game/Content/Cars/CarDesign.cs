using System.Numerics;
using System.Text.Json.Serialization;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// One car of the catalogue as the data file describes it (Content/Cars/cars.json, one entry per car in
/// garage order). The JSON names are these property names in camel case; a property with a default may
/// be left out. Everything a designer tunes lives here: nothing in the template code restates it.
/// </summary>
public sealed record CarDesign
{
    /// <summary>Shown in the garage and used as the car object's name. Made up: no real maker or model.</summary>
    public required string Name { get; init; }

    /// <summary>What kind of car it is, for the showroom's line under the name.</summary>
    public string Kind { get; init; } = "";

    /// <summary>Garage price in dollars; 0 for a car every player owns.</summary>
    public int Price { get; init; }

    /// <summary>"FWD" or "RWD".</summary>
    public required CarPhysics.WheelType Drive { get; init; }

    /// <summary>Mass of the car body in kilograms (the wheels' own mass only sets how fast they spin up).</summary>
    public required float Mass { get; init; }

    /// <summary>Motor torque on each driven wheel at full throttle, newton metres.</summary>
    public required float EngineTorque { get; init; }

    /// <summary>Speedometer reading at which forward drive is cut.</summary>
    public required float MaxSpeed { get; init; }

    /// <summary>Speedometer reading at which reverse drive is cut.</summary>
    public float ReverseMaxSpeed { get; init; } = 40f;

    /// <summary>Full brake torque per wheel, newton metres (the brakes and the handbrake use half of it).</summary>
    public float BrakeTorque { get; init; } = 300f;

    /// <summary>
    /// Ascending speedometer thresholds, one per gear change: entry k is the top speed of gear k. They drive
    /// the gear display and the engine sound only. The last lies above the nitro top speed (<see cref="MaxSpeed"/> + 50).
    /// </summary>
    public required int[] GearRatio { get; init; }

    /// <summary>Steer limit at standstill, degrees; the grip mode sets the limit at speed.</summary>
    public float SteerAngle { get; init; } = 30f;

    /// <summary>Centre of mass in the car's own axes, metres: x right, y up from the ground at rest, z forward.</summary>
    public required Vector3 CenterOfMass { get; init; }

    public CarSuspension Suspension { get; init; } = new();

    public required CarWheels Wheels { get; init; }

    public required CarShape Body { get; init; }
}

/// <summary>
/// The springs. Stiffness, damper and travel are not stored: every physics step the controller derives
/// them per wheel from its sprung mass, this frequency and this damping ratio.
/// </summary>
public sealed record CarSuspension
{
    /// <summary>Natural frequency, used directly as an angular frequency (radians per second): stiffness = frequency² × sprung mass.</summary>
    public float NaturalFrequency { get; init; } = 10f;

    /// <summary>Damping ratio: 1 is critically damped.</summary>
    public float DampingRatio { get; init; } = 0.8f;

    /// <summary>Rest point of each spring from 0 (fully extended) to 1 (fully compressed); with the frequency it sets the travel.</summary>
    public float Target { get; init; } = 0.5f;

    /// <summary>How far below the centre of mass's height the suspension forces act, metres.</summary>
    public float ForceShift { get; init; } = 0.03f;

    /// <summary>Anti-roll bar stiffness, newtons per unit of travel difference.</summary>
    public float AntiRoll { get; init; } = 10000f;

    /// <summary>Down-force gain: newtons per metre per second of speed, on each wheel.</summary>
    public float DownForce { get; init; } = 5f;
}

/// <summary>Where the wheels sit and what their tyres grip with along the road.</summary>
public sealed record CarWheels
{
    /// <summary>Distance between the front and rear axles, metres, centred on the car.</summary>
    public required float Base { get; init; }

    /// <summary>Distance between the left and right wheel centres, metres.</summary>
    public required float Track { get; init; }

    public required float Radius { get; init; }

    /// <summary>Tyre width of the wheel models, metres.</summary>
    public float Width { get; init; } = 0.24f;

    /// <summary>Mass of one wheel, kilograms: with the radius it sets how fast the wheel spins up; it adds nothing to the body.</summary>
    public float Mass { get; init; } = 20f;

    /// <summary>
    /// How soon the front tyres slide sideways: curve slip units per radian of slip angle (a grip mode's curve
    /// tops at its extremum slip divided by this, 25 degrees for the default street curve). Keep it equal to
    /// the rear's or below: a front even a little quicker than the rear makes the car weave off a straight
    /// at speed and spin.
    /// </summary>
    public float FrontSlipScale { get; init; } = 2.5f;

    /// <summary>
    /// How soon the rear tyres slide sideways, as <see cref="FrontSlipScale"/>. A rear that peaks late keeps
    /// gaining grip as a drift's angle grows, so a held slide settles at 20 to 40 degrees instead of letting
    /// go into a spin; at 4 most cars spun out of a counter-steered drift within a few seconds.
    /// </summary>
    public float RearSlipScale { get; init; } = 2.5f;

    /// <summary>
    /// How far past the top of its sideways curve a front tyre can be read, in multiples of the curve's extremum
    /// slip (0 for the whole curve): a ceiling keeps a sliding tyre near its top instead of its asymptote.
    /// </summary>
    public float FrontSlipCeiling { get; init; }

    /// <summary>As <see cref="FrontSlipCeiling"/> for the rear: close to 1 the rear holds its grip in a slide, so a drift settles instead of spinning.</summary>
    public float RearSlipCeiling { get; init; } = 1.1f;

    /// <summary>
    /// The forward (drive and brake) friction curve: extremum slip, extremum value, asymptote slip, asymptote
    /// value, stiffness, against the slip ratio. Values are grip figures like the grip modes' sideways curves:
    /// a top (largest value times stiffness) of 12 grips like a road tyre on dry asphalt. The sideways curve
    /// is not stored: the grip mode writes it every step.
    /// </summary>
    public float[] ForwardFriction { get; init; } = [0.15f, 3f, 0.6f, 2.85f, 7f];

    internal WheelFrictionCurve ForwardCurve =>
        new(ForwardFriction[0], ForwardFriction[1], ForwardFriction[2], ForwardFriction[3], ForwardFriction[4]);
}

/// <summary>
/// The side profile and plan of a car body, in metres, in the body's frame: x right, y up from the ground at
/// rest, z forward from the centre. The kit lofts a body through it: hood, windscreen, roof, rear screen and
/// boot from the top line; wheel arches cut into the sides around each axle.
/// </summary>
public sealed record CarShape
{
    public required float Length { get; init; }
    public required float Width { get; init; }
    /// <summary>Filled in from the wheels when the catalogue is read: where the arches go.</summary>
    [JsonIgnore] public float WheelBase { get; init; }
    [JsonIgnore] public float WheelRadius { get; init; }
    /// <summary>Both axles moved forward by this much (a mid-engined car sits its cabin forward).</summary>
    public float AxleShift { get; init; }

    /// <summary>Bottom edge of the sides.</summary>
    public float Sill { get; init; } = 0.2f;
    /// <summary>Beltline: where the side windows begin.</summary>
    public required float Belt { get; init; }
    public required float Roof { get; init; }
    /// <summary>Top of the front face.</summary>
    public required float Nose { get; init; }
    /// <summary>Hood height at the windscreen's foot.</summary>
    public required float Hood { get; init; }
    /// <summary>Boot height at the rear screen's foot.</summary>
    public required float Deck { get; init; }
    /// <summary>Top of the rear face.</summary>
    public required float Tail { get; init; }

    /// <summary>Windscreen foot, windscreen top, roof end and rear screen foot, as z.</summary>
    public required float Cowl { get; init; }
    public required float RoofFront { get; init; }
    public required float RoofRear { get; init; }
    public required float DeckZ { get; init; }

    /// <summary>How far the glasshouse leans in at the roof, each side.</summary>
    public float Tumble { get; init; } = 0.14f;
    /// <summary>Half-width lost at the very nose and tail.</summary>
    public float NoseTaper { get; init; } = 0.12f;
    public float TailTaper { get; init; } = 0.08f;
    /// <summary>Extra half-width over the wheels.</summary>
    public float Flare { get; init; }
    /// <summary>Gap between the tyre and the arch at rest.</summary>
    public float ArchGap { get; init; } = 0.05f;
    /// <summary>How much higher the middle of the hood and roof is than their edges.</summary>
    public float Crown { get; init; } = 0.035f;
    /// <summary>B-pillar centre as z; the side glass ends this far ahead of the roof's end (C-pillar).</summary>
    public float? BPillar { get; init; }
    public float CPillar { get; init; } = 0.12f;
    /// <summary>Dark plastic bumpers and sills instead of painted ones.</summary>
    public bool DarkBumpers { get; init; }
    /// <summary>An open load bed from the cab's back to the tail (a pickup), with a dark cover.</summary>
    public bool Bed { get; init; }

    public required Color Paint { get; init; }
    /// <summary>Lamp shapes: 0 wide rectangles, 1 round pairs, 2 slim strips.</summary>
    public int Lamps { get; init; }
    /// <summary>The car's ride-height key value on a first run: the body is drawn to sit right at it.</summary>
    public float RideHeight { get; init; }

    public float HalfLength => Length / 2f;
    public float FrontAxle => WheelBase / 2f + AxleShift;
    public float RearAxle => -WheelBase / 2f + AxleShift;
    public float ArchRadius => WheelRadius + ArchGap;

    /// <summary>Height of the top line at z: nose, hood, windscreen, roof, rear screen, boot, tail.</summary>
    public float TopAt(float z)
    {
        float front = HalfLength, rear = -HalfLength;
        if (z >= front - 0.14f) return Nose - 0.05f * Smooth((z - (front - 0.14f)) / 0.14f);
        if (z >= Cowl) return Lerp(Hood, Nose, (z - Cowl) / (front - 0.14f - Cowl), 0.85f);
        if (z >= RoofFront) return Lerp(Roof, Hood, (z - RoofFront) / (Cowl - RoofFront), 1.25f);
        if (z >= RoofRear)
        {
            // A little higher in the middle of the roof.
            float t = (z - RoofRear) / MathF.Max(0.01f, RoofFront - RoofRear);
            return Roof + 0.025f * MathF.Sin(MathF.PI * t);
        }
        if (Bed) return z >= RoofRear - 0.05f ? Lerp(Belt + 0.02f, Roof, (z - (RoofRear - 0.05f)) / 0.05f, 1f) : Belt + 0.02f;
        if (z >= DeckZ) return Lerp(Deck, Roof, (z - DeckZ) / MathF.Max(0.01f, RoofRear - DeckZ), 0.8f);
        if (z >= rear + 0.12f) return Lerp(Tail, Deck, (z - (rear + 0.12f)) / MathF.Max(0.01f, DeckZ - rear - 0.12f), 1f);
        return Tail - 0.06f * Smooth(((rear + 0.12f) - z) / 0.12f);
    }

    /// <summary>Bottom edge of the side at z: the sill, raised at the bumpers and around the arches.</summary>
    public float BottomAt(float z)
    {
        float y = Sill;
        float fromFront = HalfLength - z, fromRear = z + HalfLength;
        if (fromFront < 0.35f) y += 0.07f * Smooth(1f - fromFront / 0.35f);
        if (fromRear < 0.3f) y += 0.06f * Smooth(1f - fromRear / 0.3f);
        y = MathF.Max(y, Arch(z, FrontAxle));
        y = MathF.Max(y, Arch(z, RearAxle));
        return y;
    }

    /// <summary>Top of the wheel arch's opening at z, or 0 away from the wheels.</summary>
    public float ArchAt(float z) => MathF.Max(Arch(z, FrontAxle), Arch(z, RearAxle));

    private float Arch(float z, float axle)
    {
        float dz = z - axle, r = ArchRadius;
        if (MathF.Abs(dz) >= r) return 0f;
        return WheelRadius + MathF.Sqrt(r * r - dz * dz);
    }

    /// <summary>Half the body's width at z: tapered at the ends, flared over the wheels.</summary>
    public float HalfWidthAt(float z)
    {
        float hw = Width / 2f;
        float fromFront = HalfLength - z, fromRear = z + HalfLength;
        if (fromFront < 0.7f) hw -= NoseTaper * Square(1f - fromFront / 0.7f);
        if (fromRear < 0.5f) hw -= TailTaper * Square(1f - fromRear / 0.5f);
        if (Flare > 0f)
        {
            float span = ArchRadius + 0.25f;
            hw += Flare * Bump(z - FrontAxle, span) + Flare * Bump(z - RearAxle, span);
        }
        return hw;
    }

    /// <summary>Whether the roof's top at z is glass: the windscreen or the rear screen.</summary>
    public bool ScreenAt(float z) =>
        (z < Cowl - 0.02f && z > RoofFront + 0.02f) || (!Bed && z < RoofRear - 0.03f && z > DeckZ + 0.04f);

    /// <summary>Whether the side between belt and roof rail at z is a window (not a pillar).</summary>
    public bool SideGlassAt(float z)
    {
        if (z > Cowl - 0.1f || z < RoofRear + CPillar) return false;
        float b = BPillar ?? (RoofFront + RoofRear) / 2f - 0.1f;
        return MathF.Abs(z - b) > 0.045f;
    }

    private static float Lerp(float a, float b, float t, float power)
    {
        t = Math.Clamp(t, 0f, 1f);
        // A power above 1 keeps the line near its lower end longer: a curved windscreen or nose.
        return a + (b - a) * MathF.Pow(t, power);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Square(float t) => t * t;

    private static float Bump(float dz, float span)
    {
        float t = MathF.Abs(dz) / span;
        return t >= 1f ? 0f : Smooth(1f - t);
    }

    /// <summary>A spot on the body's side surface at height y (for mirrors, handles and lines).</summary>
    public Vector3 SideAt(float z, float y, float side) => new(side * HalfWidthAt(z), y, z);
}
