using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

// Handling: wheel models, body lean, anti-roll bars, camber, suspension and the grip modes.
public sealed partial class CarPhysics
{
    private const float SlidingSlip = 0.1f;
    private const float HandbrakeRate = 5f;
    private readonly List<PhysicsWheel> suspensionWheels = new(8);
    private int suspensionWheelsAt;
    private bool suspensionWheelsValid;

    /// <summary>Places the four wheel models on the ground under their physics wheels and spins them.</summary>
    public void WheelsMeshing()
    {
        var w = WheelsColliders;
        var models = WheelsTransforms;
        if (w.Length < 4 || models.Length < 4) return;
        float dt = GameTime.Delta;
        for (int i = 0; i < 4; i++)
        {
            var wheel = w[i];
            var wt = wheel.Transform;
            var up = wt.Up;
            Centering = wt.TransformPoint(wheel.Center);
            bool hit = Physics.Raycast(Centering, -up, out Hitting, wheel.SuspensionDistance + wheel.Radius, rigidBody);
            models[i].Position = hit ? Hitting.Point + up * wheel.Radius : Centering - up * wheel.SuspensionDistance;
            // Every model takes the spin as it stands before the last wheel adds its own (what the models kept when
            // they were turned once per wheel); turning them once saves twelve transform writes a step.
            if (i == 3)
            {
                for (int j = 0; j < 4; j++)
                {
                    // Front models turn twice the physics steer angle so the steering reads clearly.
                    float k = j < 2 ? 2f : 1f;
                    models[j].Rotation = w[j].Transform.Rotation * MathX.Euler(Rotationing, k * w[j].SteerAngle, 0f);
                }
            }
            Rotationing += wheel.Rpm * dt;
        }
    }

    /// <summary>Leans the visible body: pitch with throttle, roll with yaw rate. The physics body is untouched.</summary>
    public void ChassisPhysics()
    {
        if (rigidBody is null) return;
        float dt = GameTime.Delta;
        verticalLean += (Gears * -InputMotoring * 5f / ChassisVerticalLean - verticalLean) * MathF.Min(1f, 5f * dt);

        float slip = 0f;
        if (WheelsColliders.Length > 3 && WheelsColliders[3].GetGroundHit(out var hit)) slip = hit.SidewaysSlip;
        float side = slip > 0f && Mph > 6f ? 1f : -1f;
        var angular = rigidBody.AngularVelocity;
        float yawRate = Transform.InverseTransformDirection(angular).Y;
        horizontalLean += (ChassisHorizontalLean * MathF.Abs(yawRate) * -side - horizontalLean) * MathF.Min(1f, 3f * dt);
        horizontalLean = MathX.Clamp(horizontalLean, -3f, 3f);

        if (Chassis is not null)
        {
            var ct = Chassis.Transform;
            // The quaternion's y and the world angular z are used as plain degrees: a small yaw twitch that never accumulates.
            ct.LocalRotation = MathX.Euler(verticalLean, ct.LocalRotation.Y + angular.Z, horizontalLean);
        }
        ApplyCenterOfMass();
    }

    /// <summary>Two anti-roll bars, front pair then rear pair.</summary>
    public void AntiRollBars()
    {
        if (WheelsColliders.Length < 4) return;
        AntiRollBar(WheelsColliders[0], WheelsColliders[1]);
        AntiRollBar(WheelsColliders[2], WheelsColliders[3]);
    }

    private void AntiRollBar(PhysicsWheel left, PhysicsWheel right)
    {
        if (rigidBody is null) return;
        bool groundedL = left.GetGroundHit(out var hitL);
        bool groundedR = right.GetGroundHit(out var hitR);
        float travelL = groundedL ? Travel(left, hitL) : 1f;
        float travelR = groundedR ? Travel(right, hitR) : 1f;
        float force = (travelL - travelR) * AntiRolling;
        if (groundedL) rigidBody.AddForceAtPosition(left.Transform.Up * -force, left.Transform.Position);
        if (groundedR) rigidBody.AddForceAtPosition(right.Transform.Up * force, right.Transform.Position);
    }

    private static float Travel(PhysicsWheel wheel, in WheelHit hit)
    {
        float y = wheel.Transform.InverseTransformPoint(hit.Point).Y;
        float distance = wheel.SuspensionDistance;
        return distance > 0f ? (-y - wheel.Radius) / distance : 1f;
    }

    /// <summary>Cambers each wheel by its load: negative unloaded, upright at 4000, positive from 8000.</summary>
    public void WheelCambering()
    {
        int n = Math.Min(4, WheelsColliders.Length);
        for (int i = 0; i < n; i++)
        {
            var wheel = WheelsColliders[i];
            // A wheel in the air counts as unloaded.
            float force = wheel.GetGroundHit(out var hit) ? hit.Force : 0f;
            float c = 2f * MathX.Clamp01(force / 8000f) - 1f;
            var t = wheel.Transform;
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = new Vector3(e.X, e.Y, i % 2 == 0 ? -c : c);
        }
    }

    /// <summary>Spring and damper from the natural frequency and damping ratio, the force point, and speed down-force.</summary>
    public void EasySuspensiong()
    {
        if (rigidBody is null) return;
        // The car's wheels are gathered again only when something in the scene was switched, moved, made or removed
        // since the last gathering: walking the whole car for them was most of this step.
        if (suspensionWheelsAt != SceneObject.StructureVersion || !suspensionWheelsValid)
        {
            suspensionWheels.Clear();
            SceneObject.GetComponentsInChildren(suspensionWheels);
            suspensionWheelsAt = SceneObject.StructureVersion;
            suspensionWheelsValid = true;
        }
        float gravity = Physics.Gravity.Length();
        float comY = rigidBody.CenterOfMass.Y;
        for (int i = 0; i < suspensionWheels.Count; i++)
        {
            var wheel = suspensionWheels[i];
            var spring = wheel.Spring;
            float p = spring.TargetPosition;
            float m = wheel.SprungMass;
            // The frequency is used directly as an angular frequency.
            float k = naturalFrequency * naturalFrequency * m;
            float damper = dampingRatio * 2f * MathF.Sqrt(m * k);
            wheel.Spring = new SuspensionSpring(k, damper, p);

            float h = Transform.InverseTransformPoint(wheel.Transform.Position).Y;
            wheel.ForceAppPointDistance = wheel.Radius + (comY - h) - forceShift;
            if (p > 0f && setSuspensionDistance && k > 0f) wheel.SuspensionDistance = m * gravity / (p * k);

            var body = wheel.AttachedBody;
            body?.AddForce(-Transform.Up * TurningUp * body.Velocity.Length());
        }
    }

    /// <summary>The grip modes: ramps the grip stiffness and writes the sideways friction curve and the steer pair.</summary>
    public void WheelingPhysics()
    {
        var w = WheelsColliders;
        if (w.Length < 4) return;
        float dt = GameTime.Delta;
        for (int pass = 0; pass < w.Length; pass++)
        {
            w[3].GetGroundHit(out var hit);
            if (!w[0].IsGrounded || !w[1].IsGrounded || !w[2].IsGrounded || !w[3].IsGrounded) continue;
            bool sliding = MathF.Abs(hit.SidewaysSlip) > SlidingSlip;
            GripMode(sliding, dt);
        }
        for (int i = 0; i < w.Length; i++) w[i].SidewaysFriction = WheelsCurvesing;
    }

    private void GripMode(bool sliding, float dt)
    {
        switch (WheelsPhysics)
        {
            case 0:
                if (sliding && Mph > 30f) { Fall(1.5f, dt / 3f); Curve(1.1f, 3f, 1f, 2f); }
                else if (Handbrake) { Fall(1f, HandbrakeRate * dt); Curve(1.3f, 2.5f, 1f, 2f); }
                else { Move(4f, dt / 3f); Curve(1.1f, 3f, 1f, 2f); }
                if (Mph < 150f) SteerPair(6f, 80f);
                else if (Mph > 150f) SteerPair(4f, 80f);
                break;
            case 1:
                if (Handbrake) Fall(1f, HandbrakeRate * dt);
                else Move(5f, dt / 2f);
                Curve(1f, 4f, 1f, 2f);
                SteerPair(4.5f, 90f);
                break;
            case 2:
                if (sliding && Mph > 70f) { Fall(3f, dt / 2f); Curve(0.65f, 1f, 0.5f, 2f); }
                else if (Handbrake) { Fall(2f, HandbrakeRate * dt); Curve(0.65f, 1f, 0.5f, 2f); }
                else { Move(4f, dt / 2f); Curve(0.35f, 1f, 0.5f, 2f); }
                SteerPair(6f, 90f);
                break;
            case 3:
                if (Mph > 100f) { Rise(0.8f, dt / 2f); Curve(1.2f, 4f, 1f, 1f); }
                else if (Handbrake) { Fall(0.4f, HandbrakeRate * dt); Curve(1.4f, 3f, 1f, 1f); }
                else { Move(0.5f, 2f * dt); Curve(1.2f, 4f, 1f, 1f); }
                SteerPair(7f, 120f);
                break;
            case 4:
                if (sliding && Mph > 50f) { Fall(1.5f, dt / 2.5f); Curve(1f, 4f, 1f, 2f); }
                else if (Handbrake) { Fall(1f, HandbrakeRate * dt); Curve(1.3f, 2.5f, 1f, 2f); }
                else { Move(4f, dt / 2.5f); Curve(1f, 4f, 1f, 2f); }
                SteerPair(6f, 80f);
                break;
            case 5:
                // The handbrake only counts at 30 or below (or at exactly 130).
                if (Mph > 30f && Mph < 130f) { Fall(2f, dt / 3f); Curve(1.1f, 3f, 1f, 2f); }
                else if (Mph > 130f) { Rise(3f, dt / 3f); Curve(1.1f, 3f, 1f, 2f); }
                else if (Handbrake) { Fall(1f, HandbrakeRate * dt); Curve(1.3f, 2.5f, 1f, 2f); }
                else { Move(4f, dt / 3f); Curve(1.1f, 3f, 1f, 2f); }
                if (Mph < 130f) SteerPair(6f, 80f);
                else if (Mph > 130f) SteerPair(5f, 80f);
                break;
        }
    }

    private void Fall(float floor, float rate)
    {
        if (Seliding <= floor) return;
        Seliding -= rate;
        if (Seliding <= floor) Seliding = floor;
    }

    private void Rise(float ceiling, float rate)
    {
        if (Seliding >= ceiling) return;
        Seliding += rate;
        if (Seliding >= ceiling) Seliding = ceiling;
    }

    private void Move(float target, float rate)
    {
        if (Seliding < target)
        {
            Seliding += rate;
            if (Seliding >= target) Seliding = target;
        }
        else
        {
            Seliding -= rate;
            if (Seliding <= target) Seliding = target;
        }
    }

    private void Curve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        WheelsCurvesing.ExtremumSlip = extremumSlip;
        WheelsCurvesing.ExtremumValue = extremumValue;
        WheelsCurvesing.AsymptoteSlip = asymptoteSlip;
        WheelsCurvesing.AsymptoteValue = asymptoteValue;
        WheelsCurvesing.Stiffness = Seliding;
    }

    private void SteerPair(float angle, float atSpeed)
    {
        HighSpeedSteerAngle = angle;
        HighSpeedSteerAngleAtspeed = atSpeed;
    }
}
