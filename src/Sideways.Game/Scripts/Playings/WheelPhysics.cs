using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// On a wheel model: places and spins that one model from its physics wheel, and holds a front wheel
/// (named "WheelFL" or "WheelFR") at a fixed steer angle. For cars that no controller drives.
/// </summary>
public sealed class WheelPhysics : Behaviour
{
    private const float HeldSteer = -20f;

    /// <summary>The physics wheel this model follows.</summary>
    public PhysicsWheel? WheelingColliders;
    private float RotationValue;
    private Vector3 Center;
    private RaycastHit hit;

    protected override void OnPhysicsStep()
    {
        if (WheelingColliders == null) return;
        Suspansion();
        Alignment();
        RotationSteering();
    }

    /// <summary>Sits the model on the ground under its suspension, or hangs it at full travel in the air.</summary>
    public void Suspansion()
    {
        var wheel = WheelingColliders!;
        var wt = wheel.Transform;
        Center = wt.TransformPoint(wheel.Center);
        var up = wt.Up;
        var body = wheel.SceneObject.GetComponentInParent<RigidBody>();
        if (Physics.Raycast(Center, -up, out hit, wheel.SuspensionDistance + wheel.Radius, body))
            Transform.Position = hit.Point + up * wheel.Radius;
        else
            Transform.Position = Center - up * wheel.SuspensionDistance;
    }

    /// <summary>Turns the model with its wheel's steering and rolls it with the wheel's spin.</summary>
    public void Alignment()
    {
        var wheel = WheelingColliders!;
        Transform.Rotation = wheel.Transform.Rotation * MathX.Euler(RotationValue, wheel.SteerAngle, 0f);
        RotationValue += wheel.Rpm * 6f * GameTime.Delta;
    }

    public void RotationSteering()
    {
        var wheel = WheelingColliders!;
        string name = wheel.SceneObject.Name;
        if (name == Names.WheelFL || name == Names.WheelFR) wheel.SteerAngle = HeldSteer;
    }

    internal float Spin => RotationValue;
}
