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
    /// <summary>Maps curve values to friction coefficients (force per newton of load).</summary>
    public const float TyreScale = 1f;

    /// <summary>Floor of the forward-slip denominator, metres per second: keeps standstill from dividing by zero.</summary>
    public const float MinSlipSpeed = 1f;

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

    public SuspensionSpring Spring { get; set; } = new(35000f, 4500f, 0.5f);

    public WheelFrictionCurve ForwardFriction { get; set; } = new(0.2f, 1f, 0.8f, 0.75f, 1f);

    public WheelFrictionCurve SidewaysFriction { get; set; } = new(0.2f, 1f, 0.5f, 0.75f, 1f);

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
