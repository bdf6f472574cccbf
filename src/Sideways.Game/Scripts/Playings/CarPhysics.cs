using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The player car's controller. Every physics step it turns the controls into steering, drive and
/// brakes, works out the gear for the display and the engine sound, and then runs the handling,
/// light, sound and effect steps in a fixed order. Its public fields are the car's shared state.
/// </summary>
public sealed partial class CarPhysics : Behaviour
{
    /// <summary>Drive layout; there is no all-wheel drive.</summary>
    public enum WheelType
    {
        FWD = 0,
        RWD = 1,
    }

    private const float MaxAngularSpeed = 5f;      // radians per second, keeps spins and flips tame
    private const float MphPerMetre = 2f;          // the game's own speed scale
    private const float KmhPerMetre = 3.3f;
    private const float SpeedSoundFullAt = 150f;
    private const float BrakeDrag = 0.55f;
    private const float RollingDrag = 0.05f;
    // Made with the car: as a static it was made at the first gear change of a drive (a class's statics are set up
    // when they are first touched).
    private readonly Wait shiftDip = new(0.5f);

    public Transform[] WheelsTransforms = [];
    /// <summary>Front-left, front-right, rear-left, rear-right; wheel 3 is the reference wheel.</summary>
    public PhysicsWheel[] WheelsColliders = [];
    public float SteerAngle = 30f;
    public float HighSpeedSteerAngle = 10f;
    public float HighSpeedSteerAngleAtspeed = 100f;
    public int CurrentGear;
    /// <summary>Ascending speed thresholds; entry k is the top speed of gear k.</summary>
    public int[] GearRatio = [];
    public float EngineTorque = 600f;
    public float MaxSpeed = 150f;
    public float ReverseMaxSpeed = 40f;
    public float BrakeTorgue = 500f;
    public Transform? CenterOfMass;
    public SceneObject? Chassis;
    public SceneObject? SteeringWheeling;
    public float ChassisVerticalLean = 4f;
    public float ChassisHorizontalLean = 4f;
    public float AntiRolling = 10000f;
    /// <summary>Grip mode 0..5.</summary>
    public int WheelsPhysics;
    public WheelType _wheelTypeChoise = WheelType.FWD;
    public bool AutoBraking;
    private float horizontalLean;
    private float verticalLean;
    private RigidBody? rigidBody;
    public float naturalFrequency = 10f;
    public float dampingRatio = 0.8f;
    public float forceShift = 0.03f;
    public float TurningUp = 5f;
    public bool setSuspensionDistance = true;
    public SceneObject? Heading;
    public SceneObject? Braking;
    public SceneObject? Reversing;
    public SceneObject[] Indicatoring = [];
    public AudioSource? Engine;
    public AudioSource? Gearing;
    public AudioSource? Speeding;
    public AudioSource? Indicator;
    public AudioSource[] Impacting = [];
    /// <summary>0 on grass, 1 on any other ground.</summary>
    public AudioSource[] Skidmarksing = [];
    public SceneObject? Skidmarks;
    public SceneObject? Sparkleting;
    public SceneObject? ExhaustFire;
    public SceneObject? ExhaustBoost;
    public ParticleEmitter[] SkidingSmoker = [];
    public ParticleEmitter[] NormalExhaustGas = [];
    public ParticleEmitter[] HeavyExhaustGas = [];
    public float InputSteering;
    public float InputMotoring;
    public RaycastHit Hitting;
    public Vector3 Centering;
    public bool WheelDrivingFwd;
    public bool WheelDrivingRwd;
    public bool Reverse;
    public bool HeadLing;
    public bool Brake;
    public bool Smoke;
    public bool Handbrake;
    public bool Nitro;
    public float Rotationing;
    public float Mph;
    public float Kmh;
    /// <summary>The steer limit at standstill: <see cref="SteerAngle"/> as it was at start.</summary>
    public float SteeringAngle;
    /// <summary>Forward velocity in the car's own axes, clamped to -1..1; negative when rolling backward.</summary>
    public float PositionZ;
    public float m_OldRotation;
    public float resetTime;
    public float Gears = 1f;
    public float Seliding;
    public float ExhaustFireTimering;
    public float IndicatorNexting;
    public WheelFrictionCurve WheelsCurvesing = new();
    public AndroidPhone? Android;
    public bool resArt;

    /// <summary>The car's own rigid body, fetched at start.</summary>
    internal RigidBody? Body => rigidBody;

    protected override void OnCreate()
    {
        Android = FindControls();
        // Both are first called in the middle of a drive, at the first gear change and the first backfire.
        PrepareCall(nameof(EndGearDip));
        PrepareCall(nameof(ExhaustFireingStop));
    }

    protected override void OnStart()
    {
        rigidBody = GetComponent<RigidBody>();
        if (rigidBody is not null) rigidBody.MaxAngularVelocity = MaxAngularSpeed;
        Gears = 1f;
        SteeringAngle = SteerAngle;
        ApplyCenterOfMass();
    }

    protected override void OnPhysicsStep()
    {
        Controlling();
        Steering();
        Motoring();
        Gearsing();
        WheelsMeshing();
        ChassisPhysics();
        AntiRollBars();
        WheelCambering();
        EasySuspensiong();
        WheelingPhysics();
        SkidMarksing();
        HeavyGasing();
        Lightsing();
        ExhaustFireing();
        ResetCaring();

        // The readings are refreshed last, so every sub-step above sees the previous step's values.
        var velocity = rigidBody is not null ? rigidBody.Velocity : Vector3.Zero;
        float speed = velocity.Length();
        Mph = speed * MphPerMetre;
        Kmh = speed * KmhPerMetre;
        if (Speeding is not null) Speeding.Volume = MathX.Clamp01(Mph / SpeedSoundFullAt) * 0.5f;
        PositionZ = MathX.Clamp(Transform.InverseTransformDirection(velocity).Z, -1f, 1f);
        switch (_wheelTypeChoise)
        {
            case WheelType.FWD: WheelDrivingFwd = true; WheelDrivingRwd = false; break;
            case WheelType.RWD: WheelDrivingFwd = false; WheelDrivingRwd = true; break;
        }
        if (Android == null) Android = FindControls();
        // Inside a physics step a key press reads as down exactly once, however many steps the frame runs.
        if (Input.GetKeyDown(Key.H)) HeadLing = !HeadLing;
        ExhaustBoost?.SetActive(Nitro);
        if (Input.GetKeyDown(Key.T)) IndicatorNexting = IndicatorNexting + 1 > 3 ? 0 : IndicatorNexting + 1;
    }

    private static AndroidPhone? FindControls() => SceneObject.FindWithTag(Names.Features)?.GetComponent<AndroidPhone>();

    private void ApplyCenterOfMass()
    {
        if (rigidBody is null || CenterOfMass is null) return;
        rigidBody.CenterOfMass = CenterOfMass.LocalPosition * Transform.LocalScale;
    }

    /// <summary>Input into <see cref="InputSteering"/>, <see cref="InputMotoring"/> and the brake flags.</summary>
    public void Controlling()
    {
        var controls = Android;
        if (controls is null || !controls.Android)
        {
            // No touch controls (or no interface object at all): keyboard and gamepad.
            InputSteering = Input.Horizontal;
            InputMotoring = Input.Vertical;
            if (Input.GetKey(Key.Space) || Input.GetPadButton(GamepadButton.South))
            {
                Smoke = true;
                Handbrake = true;
            }
            else if (BrakeKeyHeld() && Mph > 5f && PositionZ >= 0f)
            {
                Brake = true;
                Smoke = false;
            }
            else Brake = Smoke = Handbrake = false;
            return;
        }

        int scheme = controls.Controls;
        if (scheme is < 0 or > 3) return;
        bool handBrake = controls.HandBrake, brake = controls.Brake, back = controls.Back;
        InputSteering = scheme switch
        {
            1 => controls.SteeringControl is not null ? controls.SteeringControl.GetClampedValue() : 0f,
            3 => Input.Acceleration.X * 2f,
            _ => controls.Horizontal,
        };
        InputMotoring = controls.Vertical;

        if (scheme == 2)
        {
            if (handBrake) { Smoke = true; Handbrake = true; }
            else if (brake && Mph > 0f && PositionZ > 0f) { Brake = true; Smoke = false; }
            else Brake = Smoke = Handbrake = false;
            // The automatic scheme drives forward by itself unless reverse is held.
            controls.Gas = !back;
            return;
        }
        if (handBrake) { Smoke = true; Handbrake = true; }
        else if (brake && !back) { Brake = true; Smoke = false; }
        else Brake = Smoke = Handbrake = false;
    }

    // S is the brake key; the down arrow and the gamepad's left trigger brake the same way.
    private static bool BrakeKeyHeld() =>
        Input.GetKey(Key.S) || Input.GetKey(Key.Down) || Input.State.LeftTrigger > 0.5f;

    /// <summary>Steers the front wheels and the steering-wheel model, then recomputes the steer limit from speed.</summary>
    public void Steering()
    {
        float angle = InputSteering * SteerAngle;
        if (WheelsColliders.Length > 1)
        {
            WheelsColliders[0].SteerAngle = angle;
            WheelsColliders[1].SteerAngle = angle;
        }
        if (SteeringWheeling is not null)
        {
            var t = SteeringWheeling.Transform;
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, e.Y, InputSteering * -100f);
        }
        float k = HighSpeedSteerAngleAtspeed == 0f ? 1f : MathX.Clamp01(Mph / HighSpeedSteerAngleAtspeed);
        SteerAngle = SteeringAngle + (HighSpeedSteerAngle - SteeringAngle) * k;
    }

    /// <summary>Drive torque with the speed limiter, then brakes and drag on all four wheels.</summary>
    public void Motoring()
    {
        var w = WheelsColliders;
        if (w.Length < 4) return;
        int first = -1;
        if (WheelDrivingFwd && !WheelDrivingRwd) first = 0;
        else if (WheelDrivingRwd && !WheelDrivingFwd) first = 2;
        if (first >= 0)
        {
            float torque = InputMotoring * EngineTorque;
            w[first].MotorTorque = torque;
            w[first + 1].MotorTorque = torque;
            // The speed reading has no sign, so reverse throttle above the reverse limit in either direction gets nothing.
            float written = w[first].MotorTorque;
            if (written >= 1f && Mph >= MaxSpeed) { w[first].MotorTorque = 0f; w[first + 1].MotorTorque = 0f; }
            if (written <= -1f && Mph >= ReverseMaxSpeed) { w[first].MotorTorque = 0f; w[first + 1].MotorTorque = 0f; }
        }

        float brake;
        float drag;
        if (Brake || Handbrake) { brake = BrakeTorgue * 0.5f; drag = BrakeDrag; }
        else if (AutoBraking && Mph > 5f && InputMotoring == 0f) { brake = BrakeTorgue * 0.25f; drag = RollingDrag; }
        else { brake = 0f; drag = RollingDrag; }
        for (int i = 0; i < w.Length; i++) w[i].BrakeTorque = brake;
        if (rigidBody is not null) rigidBody.Drag = drag;
    }

    /// <summary>Gear number for the display, the shift trigger and the engine sound.</summary>
    public void Gearsing()
    {
        var ratios = GearRatio;
        CurrentGear = 0;
        while (CurrentGear < ratios.Length && Mph >= ratios[CurrentGear]) CurrentGear++;

        int truncated = (int)Mph;
        for (int i = 0; i < ratios.Length; i++)
            if (ratios[i] == truncated) StartGearDip();

        if (Engine is null) return;
        float dt = GameTime.Delta;
        float top = GearTopSpeed();
        if (top > 0f) Engine.Pitch += (Mph / top + 0.5f - Engine.Pitch) * MathF.Min(1f, 5f * dt);
        Engine.Volume += (Gears * MathX.Clamp(InputMotoring, 0.3f, 1f) - Engine.Volume) * MathF.Min(1f, 2f * dt);
    }

    /// <summary>Top speed of the current gear; past the last threshold the last one stands in, so the pitch keeps rising.</summary>
    internal float GearTopSpeed()
    {
        var ratios = GearRatio;
        if (ratios.Length == 0) return 0f;
        return CurrentGear < ratios.Length ? ratios[CurrentGear] : ratios[^1];
    }

    /// <summary>The gear-change dip: half engine sound and squat for half a second.</summary>
    public IEnumerator ChangeGearing()
    {
        BeginGearDip();
        yield return shiftDip;
        EndGearDip();
    }

    // The dip as the shift trigger starts it, on every step at a threshold: a delayed call ends it at the very time
    // the sequence would, without a new iterator and sequence handle each time.
    private void StartGearDip()
    {
        BeginGearDip();
        CallLater(nameof(EndGearDip), shiftDip.Seconds);
    }

    private void BeginGearDip()
    {
        Gears = 0.5f;
        if (Gearing is not null && !Gearing.IsPlaying) Gearing.Play();
    }

    private void EndGearDip() => Gears = 1f;
}
