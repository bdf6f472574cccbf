// TEMPORARY compile aid until the physics, audio and effects branches land; deleted on merge.
using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Holds physics and audio state as plain values; no code here advances motion or sound, so a value
/// changes only when a caller sets it or calls Play or Stop. The curve and spring structs are
/// settings stored on PhysicsWheel, while the hit structs are filled by its ground query and by
/// Physics.Raycast. A wheel finds its body through its scene object.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip, ExtremumValue, AsymptoteSlip, AsymptoteValue, Stiffness;
}

public struct JointSpring
{
    public float Spring, Damper, TargetPosition;
}

public struct WheelHit
{
    public Vector3 Point, Normal;
    public float Force, ForwardSlip, SidewaysSlip;
    public Collider? Collider;
}

public struct RaycastHit
{
    public Vector3 Point, Normal;
    public float Distance;
    public Collider? Collider;
}

public sealed class RigidBody : Component
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public float LinearDrag { get; set; }
    public float Mass { get; set; } = 1f;
    public Vector3 CenterOfMass { get; set; }
    public float MaxAngularVelocity { get; set; }
    public bool IsKinematic { get; set; }
    public void AddForce(Vector3 f) { }
    public void AddForceAtPosition(Vector3 f, Vector3 p) { }
}

public sealed class PhysicsWheel : Component
{
    public float Radius { get; set; } = 0.35f;
    public float Mass { get; set; } = 20f;
    public float SuspensionDistance { get; set; } = 0.2f;
    public Vector3 Center { get; set; }
    public float ForceAppPointDistance { get; set; }
    /// <summary>
    /// A struct property hands back a copy: to change one field, copy the spring, edit it and
    /// assign it back whole.
    /// </summary>
    public JointSpring SuspensionSpring { get; set; }
    public float SprungMass { get; set; }
    public float MotorTorque { get; set; }
    public float BrakeTorque { get; set; }
    public float SteerAngle { get; set; }
    public float Rpm { get; set; }
    public bool IsGrounded { get; set; }
    public WheelFrictionCurve ForwardFriction { get; set; }
    public WheelFrictionCurve SidewaysFriction { get; set; }
    /// <summary>
    /// Searched again on each read, so keep the result in a local when using it repeatedly.
    /// </summary>
    public RigidBody? AttachedRigidBody => SceneObject.GetComponentInParent<RigidBody>();
    /// <summary>
    /// The answer is IsGrounded alone; hit is cleared either way, so Collider is null and Force 0
    /// even on true.
    /// </summary>
    public bool GetGroundHit(out WheelHit hit) { hit = default; return IsGrounded; }
}

public static class Physics
{
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>
    /// Reports a miss for every ray, with Distance 0 and a null Collider.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 dir, out RaycastHit hit, float max, RigidBody? ignore = null) { hit = default; return false; }
}

public sealed class AudioSource : Component
{
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Mute { get; set; }
    /// <summary>
    /// Follows only Play and Stop; Mute and a Volume of 0 leave it unchanged.
    /// </summary>
    public bool IsPlaying { get; private set; }
    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
}
