using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A ray-cast suspension and tyre on a child object of a rigid body. The suspension is measured along
/// this object's down axis from <see cref="Center"/>; steering turns the tyre about this object's up axis.
/// The world solves it inside every physics substep: spring and damper along the suspension, tyre forces
/// from the slip curves limited by a friction ellipse, and the spin integrated semi-implicitly.
/// </summary>
public sealed class PhysicsWheel : Component, IWheelReport
{
    /// <summary>
    /// The default grip scale: a curve whose top (its largest value times its stiffness) reaches this figure grips
    /// like a good tyre on dry asphalt, <see cref="DefaultReferenceFriction"/> newtons per newton of load.
    /// </summary>
    public const float DefaultReferenceGrip = 12f;

    /// <summary>Friction coefficient of a curve whose top is <see cref="DefaultReferenceGrip"/>.</summary>
    public const float DefaultReferenceFriction = 1.1f;

    /// <summary>
    /// The default of <see cref="GripExponent"/>: below 1 the scale is compressed, so a curve four times lower
    /// grips half as well rather than a quarter: low-stiffness curves stay steerable instead of turning to ice,
    /// and high ones cannot exceed what rubber holds.
    /// </summary>
    public const float DefaultGripExponent = 0.5f;

    /// <summary>The default <see cref="SideSlipScale"/>: a curve whose extremum slip is 1.1 peaks at 9 degrees, as road tyres do.</summary>
    public const float DefaultSideSlipScale = 7f;

    /// <summary>Floor of the forward-slip denominator, metres per second: keeps standstill from dividing by zero.</summary>
    public const float MinSlipSpeed = 1f;

    /// <summary>How fast a step in the ground (a kerb's edge) may push the suspension in, metres per second; the tyre takes the rest.</summary>
    public const float MaxStepSpeed = 1f;

    /// <summary>Tyre spin updates per solver substep.</summary>
    public const int TyreSubsteps = 2;

    /// <summary>Spin cap, radians per second, so a wheel spun in the air stays finite.</summary>
    public const float MaxSpin = 3000f;

    private float radius = 0.5f;
    private float mass = 20f;
    private float suspensionDistance = 0.3f;

    public float Radius
    {
        get => radius;
        set => radius = float.IsFinite(value) ? MathF.Max(value, 0.01f) : radius;
    }

    /// <summary>Wheel mass, kilograms; with the radius it gives the spin inertia (a solid disc).</summary>
    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) ? MathF.Max(value, 0.1f) : mass;
    }

    /// <summary>Suspension travel, metres, from full extension to the suspension centre.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = float.IsFinite(value) ? MathF.Max(0f, value) : suspensionDistance;
    }

    /// <summary>The suspension centre in this object's own axes.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Where suspension and tyre forces act: this far above the wheel's contact point along its up axis.</summary>
    public float ForceAppPointDistance { get; set; }

    /// <summary>The grip figure (a curve's largest value times its stiffness) that grips at <see cref="ReferenceFriction"/>.</summary>
    public float ReferenceGrip { get; set; } = DefaultReferenceGrip;

    /// <summary>Newtons per newton of load that a curve whose top is <see cref="ReferenceGrip"/> gives.</summary>
    public float ReferenceFriction { get; set; } = DefaultReferenceFriction;

    /// <summary>
    /// How a curve's top turns into friction: coefficient = reference friction × (top / reference grip) ^ this.
    /// 1 reads curve values as friction coefficients scaled by reference friction / reference grip.
    /// </summary>
    public float GripExponent { get; set; } = DefaultGripExponent;

    /// <summary>Friction coefficients per curve value of one of this tyre's curves.</summary>
    public float FrictionPerValue(in WheelFrictionCurve curve) => curve.FrictionPerValue(ReferenceGrip, ReferenceFriction, GripExponent);

    private float sideSlipScale = DefaultSideSlipScale;

    /// <summary>
    /// Sideways curve slip units per radian of slip angle: how soon this tyre reaches the top of its sideways
    /// curve and starts to slide (larger is sooner). The reported sideways slip stays the slip angle in radians.
    /// </summary>
    public float SideSlipScale
    {
        get => sideSlipScale;
        set => sideSlipScale = float.IsFinite(value) && value > 0.01f ? value : sideSlipScale;
    }

    private float sideSlipCeiling;

    /// <summary>
    /// When above 0, the sideways slip the tyre's curve is read at never passes this many times the curve's
    /// extremum slip: the slip angle is eased onto that ceiling, so the tyre holds near the top of its curve
    /// however far it slides instead of falling to the asymptote. 0 reads the whole curve.
    /// </summary>
    public float SideSlipCeiling
    {
        get => sideSlipCeiling;
        set => sideSlipCeiling = float.IsFinite(value) && value > 0f ? MathF.Max(value, 1f) : 0f;
    }

    /// <summary>The sideways slip, in curve units, that a slip angle (radians) is read at.</summary>
    public float SideSlipUnits(float slipAngle)
    {
        float units = slipAngle * sideSlipScale;
        if (sideSlipCeiling <= 0f) return units;
        float ceiling = sideSlipCeiling * MathF.Max(SidewaysFriction.ExtremumSlip, 1e-3f);
        return ceiling * MathF.Tanh(units / ceiling);
    }

    public SuspensionSpring Spring { get; set; } = new(35000f, 4500f, 0.5f);

    /// <summary>Drive and brake grip against the slip ratio; the default grips like a road tyre on dry asphalt.</summary>
    public WheelFrictionCurve ForwardFriction { get; set; } = new(0.15f, 1f, 0.6f, 0.8f, DefaultReferenceGrip);

    /// <summary>Cornering grip against the slip angle times <see cref="SideSlipScale"/>; the default is a dry road tyre.</summary>
    public WheelFrictionCurve SidewaysFriction { get; set; } = new(1.1f, 1f, 2f, 0.75f, DefaultReferenceGrip);

    /// <summary>Drive torque, newton metres; positive drives forward.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, newton metres; it slows the spin toward 0 and never reverses it.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steer angle, degrees; positive turns the tyre to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Spin in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => omega * (60f / (2f * MathF.PI));

    /// <summary>The share of the body's mass this wheel carries at rest, kilograms.</summary>
    public float SprungMass
    {
        get
        {
            var b = AttachedBody;
            if (b is null || b.world is null) return 0f;
            b.world.EnsureSprungMasses(b);
            return sprungMass;
        }
    }

    public bool IsGrounded => grounded;

    /// <summary>The rigid body this wheel pushes: the nearest one on its object or above.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            if (world is null) return FindBody();
            world.EnsureStructure();
            return boundBody;
        }
    }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = lastHit;
        return grounded;
    }

    /// <summary>Every physics wheel among an object's descendants (and the object itself), depth first.</summary>
    public static void FindAll(SceneObject root, List<PhysicsWheel> results) =>
        root.GetComponentsInChildren(results, includeInactive: false);

    // ---- report for runs and traces ----
    bool IWheelReport.Grounded => grounded;
    float IWheelReport.ForwardSlip => grounded ? lastHit.ForwardSlip : 0f;
    float IWheelReport.SidewaysSlip => grounded ? lastHit.SidewaysSlip : 0f;
    float IWheelReport.Force => grounded ? lastHit.Force : 0f;
    string? IWheelReport.GroundColliderName => grounded && lastHit.Collider is { } c && !c.IsDestroyed ? c.Name : null;

    // ---- solver state ----
    internal PhysicsWorld? world;
    internal int id;
    internal RigidBody? boundBody;
    internal float omega;
    internal float lastCompression;
    internal float sprungMass;
    internal bool grounded;
    internal WheelHit lastHit;
    // Per step, in the body's frame about its centre of mass.
    internal Vector3 originRel, dirRel, fwdRel;
    internal bool hasPlane;
    internal Vector3 planePoint, planeNormal;
    internal Collider? planeCollider;
    internal Jitter2.Dynamics.RigidBody? planeBody;
    internal int lastRayHitStep = -10;
    internal bool hasPending;
    internal Vector3 pendingImpulse, pendingPoint, pendingContact;

    internal float Inertia => 0.5f * mass * radius * radius;

    internal RigidBody? FindBody() => RigidBody.NearestRegistered(Transform);

    protected internal override void OnEnabled() => SceneObject.Scene.Physics.Register(this);

    protected internal override void OnDisabled()
    {
        world?.Unregister(this);
        grounded = false;
    }
}
