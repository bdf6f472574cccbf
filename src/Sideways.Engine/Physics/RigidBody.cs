using System.Numerics;
using static Sideways.Engine.JitterMath;

namespace Sideways.Engine;

public enum RigidBodyInterpolation { None, Interpolate }

/// <summary>
/// A simulated body. Its colliders are those on its object and descendants (up to the next body).
/// After every physics step the simulated pose is written to the transform; moving the transform
/// from game code between steps teleports the body. Forces are gathered and applied across the next step.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 centerOfMass;
    private bool comSet;
    private bool kinematic;
    private bool useGravity = true;
    private bool keepAwake;

    // ---- world bookkeeping ----
    internal PhysicsWorld? world;
    internal int id;
    internal Jitter2.Dynamics.RigidBody? body;
    internal bool dirty;
    /// <summary>The centre of mass actually in use (set or computed from the shapes), own axes.</summary>
    internal Vector3 com;
    internal int syncedVersion = -1;
    internal Vector3 prevPosition, currPosition;
    /// <summary>The solver's pose and centre of mass last written out, and the transform position made of them.</summary>
    internal Vector3 outAt, outCom, outPosition;
    internal Quaternion outRotation;
    internal bool outValid;
    /// <summary>Held asleep in the solver while awake for the game (a stop box riding with a car).</summary>
    internal bool heldAsleep;
    internal Quaternion prevRotation = Quaternion.Identity, currRotation = Quaternion.Identity;
    internal Vector3 force, torque;
    internal readonly List<Collider> colliders = new(2);
    internal readonly List<PhysicsWheel> wheels = new(4);
    internal int massVersion;
    internal int sprungKey;
    internal bool sprungKeyValid;
    internal float appliedDamping = -1f, appliedAngularDamping = -1f;
    /// <summary>The drags and step the applied damping was worked out from (NaN: none yet).</summary>
    internal float dampedDrag = float.NaN, dampedAngularDrag = float.NaN, dampedDt = float.NaN;

    /// <summary>A new solver body has the solver's damping, whatever this body applied to an earlier one.</summary>
    internal void ForgetDamping()
    {
        appliedDamping = appliedAngularDamping = -1f;
        dampedDt = float.NaN;
    }
    /// <summary>The solver body kept while this component's object is hidden, and the world that keeps it.</summary>
    internal Jitter2.Dynamics.RigidBody? parked;
    internal PhysicsWorld? parkedIn;

    public float Mass
    {
        get => mass;
        set
        {
            value = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
            if (mass == value) return;
            mass = value;
            MarkDirty();
        }
    }

    /// <summary>World velocity of the centre of mass, metres per second.</summary>
    public Vector3 Velocity
    {
        get => body is null ? velocity : V(body.Velocity);
        set
        {
            if (!IsFinite(value)) return;
            velocity = value;
            if (body is not null && !kinematic) body.Velocity = J(value);
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? angularVelocity : V(body.AngularVelocity);
        set
        {
            if (!IsFinite(value)) return;
            angularVelocity = value;
            if (body is not null && !kinematic) body.AngularVelocity = J(value);
        }
    }

    /// <summary>Linear drag: the share of velocity lost per second is 1 - e^-drag, whatever the step.</summary>
    public float Drag
    {
        get => drag;
        set => drag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Angular drag, per second like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Angular speed cap, radians per second, applied after every step.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Centre of mass in the body's own axes. Until set, it is the centroid of the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => comSet ? centerOfMass : com;
        set
        {
            if (!IsFinite(value)) return;
            if (comSet && centerOfMass == value) return;
            centerOfMass = value;
            comSet = true;
            MarkDirty();
        }
    }

    /// <summary>Forgets a set centre of mass and goes back to the colliders' centroid.</summary>
    public void ResetCenterOfMass()
    {
        if (!comSet) return;
        comSet = false;
        MarkDirty();
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => body is not null ? V(body.Position) : Transform.TransformPoint(CenterOfMass);

    /// <summary>A kinematic body follows its transform and pushes others; forces do not move it.</summary>
    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            world?.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>Never falls asleep. Bodies carrying physics wheels never sleep anyway.</summary>
    public bool KeepAwake
    {
        get => keepAwake;
        set { keepAwake = value; world?.ApplySleep(this); }
    }

    public RigidBodyInterpolation Interpolation { get; set; } = RigidBodyInterpolation.None;

    public bool IsSleeping => body is not null && !body.IsActive && !heldAsleep;

    public void WakeUp()
    {
        if (!heldAsleep) body?.SetActivationState(true);
    }

    // ---- forces ----

    /// <summary>A force at the centre of mass, newtons, over the next physics step.</summary>
    public void AddForce(Vector3 f)
    {
        if (!IsFinite(f)) return;
        force += f;
        Wake();
    }

    /// <summary>A force at a world position: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 f, Vector3 worldPosition)
    {
        if (!IsFinite(f) || !IsFinite(worldPosition)) return;
        force += f;
        torque += Vector3.Cross(worldPosition - WorldCenterOfMass, f);
        Wake();
    }

    /// <summary>A torque in world axes (Space.World) or the body's own axes (Space.Self), newton metres.</summary>
    public void AddTorque(Vector3 t, Space space = Space.World)
    {
        if (!IsFinite(t)) return;
        torque += space == Space.Self ? MathX.Rotate(Rotation, t) : t;
        Wake();
    }

    /// <summary>A torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 t) => AddTorque(t, Space.Self);

    /// <summary>The velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private Quaternion Rotation => body is not null ? Q(body.Orientation) : Transform.Rotation;

    private void Wake()
    {
        if (body is not null && !body.IsActive && !heldAsleep && !kinematic) body.SetActivationState(true);
    }

    internal void MarkDirty()
    {
        massVersion++;
        world?.MarkDirty(this);
    }

    internal bool ComIsSet => comSet;
    internal Vector3 SetCom => centerOfMass;
    internal Vector3 PendingVelocity => velocity;
    internal Vector3 PendingAngularVelocity => angularVelocity;

    /// <summary>The nearest body in a physics world on this transform's object or above it.</summary>
    internal static RigidBody? NearestRegistered(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.world is not null && !rb.destroyed) return rb;
        }
        return null;
    }

    protected internal override void OnEnabled() => SceneObject.Scene.Physics.Register(this);

    protected internal override void OnDisabled()
    {
        if (body is not null) { velocity = V(body.Velocity); angularVelocity = V(body.AngularVelocity); }
        world?.Unregister(this);
    }

    protected internal override void OnDestroyed() => parkedIn?.ReleaseParked(this);
}
