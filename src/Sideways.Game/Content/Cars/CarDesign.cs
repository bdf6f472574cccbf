using System.Numerics;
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
    /// tops at its extremum slip divided by this, 16 degrees for the default street curve). Keep it close to
    /// the rear's: a front much quicker than the rear makes the car weave off a straight at speed.
    /// </summary>
    public float FrontSlipScale { get; init; } = 4f;

    /// <summary>How soon the rear tyres slide sideways, as <see cref="FrontSlipScale"/>.</summary>
    public float RearSlipScale { get; init; } = 4f;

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

/// <summary>The body's shape, built from boxes and wedges. Lengths in metres.</summary>
public sealed record CarShape
{
    public required float Length { get; init; }
    public required float Width { get; init; }

    /// <summary>Height of the lower body above its bottom edge.</summary>
    public required float Height { get; init; }

    /// <summary>Body bottom above the ground at rest.</summary>
    public float Clearance { get; init; } = 0.22f;

    public required float CabinHeight { get; init; }
    public required float CabinLength { get; init; }

    /// <summary>Forward offset of the cabin's centre from the car's centre.</summary>
    public required float CabinOffset { get; init; }

    /// <summary>Length of the sloped windscreen.</summary>
    public float ScreenSlope { get; init; } = 0.55f;

    /// <summary>Length of the sloped rear window; below 0.05 the cabin ends square.</summary>
    public float RearSlope { get; init; } = 0.4f;

    public required Color Paint { get; init; }
    public Color Trim { get; init; } = new(0.08f, 0.08f, 0.09f);
    public Color Rim { get; init; } = new(0.78f, 0.79f, 0.82f);
    public bool Spoiler { get; init; }
    public bool HoodScoop { get; init; }
    public bool Stripes { get; init; }
}
