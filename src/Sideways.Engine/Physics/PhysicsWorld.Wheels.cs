using System.Numerics;
using Jitter2.Dynamics;
using static Sideways.Engine.JitterMath;

namespace Sideways.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Once per step: each wheel's frame in its body's axes and one ground ray (long enough to catch the ground
    /// the wheel reaches within the step). The substeps then measure the suspension against that ground plane.
    /// </summary>
    private void PrepareWheels(float dt)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var b = w.boundBody;
            if (b?.body is not { } jb || b.IsKinematic)
            {
                w.grounded = false;
                w.hasPlane = false;
                continue;
            }
            EnsureSprungMasses(b);
            var rot = Q(jb.Orientation);
            var inv = Quaternion.Conjugate(rot);
            var com = V(jb.Position);
            var t = w.Transform;
            var origin = t.TransformPoint(w.Center);
            var up = t.Up;
            var fwd = t.Forward;
            if (w.SteerAngle != 0f && float.IsFinite(w.SteerAngle))
                fwd = MathX.Rotate(MathX.AxisAngle(up, w.SteerAngle * (MathF.PI / 180f)), fwd);
            w.originRel = MathX.Rotate(inv, origin - com);
            w.dirRel = MathX.Rotate(inv, -up);
            w.fwdRel = MathX.Rotate(inv, fwd);

            float reach = MathF.Max(0f, w.SuspensionDistance) + w.Radius;
            var vOrigin = V(jb.Velocity) + Vector3.Cross(V(jb.AngularVelocity), origin - com);
            float closing = MathF.Max(0f, Vector3.Dot(vOrigin, -up));
            if (RayCast(origin, -up, reach + closing * dt + 0.05f, b, out var hit))
            {
                w.hasPlane = true;
                w.planePoint = hit.Point;
                w.planeNormal = hit.Normal;
                w.planeCollider = hit.Collider;
                var gb = SolverBodyOf(hit.Collider);
                w.planeBody = gb is not null && gb.MotionType != MotionType.Static ? gb : null;
                w.lastRayHitStep = StepCount;
            }
            else if (!(w.hasPlane && w.lastRayHitStep == StepCount - 1))
            {
                // One missed ray keeps the last ground for a step; two in a row leave the wheel in the air.
                w.hasPlane = false;
            }
        }
    }

    /// <summary>One substep of every wheel: spring, damper, tyre forces, spin. Forces act as impulses at once.</summary>
    private void SolveWheels(float h)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            var b = w.boundBody;
            if (b?.body is not { } jb || b.IsKinematic || !jb.IsActive) continue;
            SolveWheel(w, b, jb, h);
        }
        // Every wheel reads the same state of its body; the impulses go in together afterwards,
        // so one wheel's push cannot bias the next wheel's reading within a substep.
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.hasPending) continue;
            w.hasPending = false;
            w.boundBody!.body!.ApplyImpulse(J(w.pendingImpulse), J(w.pendingPoint), false);
            if (w.planeBody is { } gb && gb.MotionType == MotionType.Dynamic)
                gb.ApplyImpulse(J(-w.pendingImpulse), J(w.pendingContact), true);
        }
    }

    private static void SolveWheel(PhysicsWheel w, RigidBody b, Jitter2.Dynamics.RigidBody jb, float h)
    {
        var rot = Q(jb.Orientation);
        var com = V(jb.Position);
        var v = V(jb.Velocity);
        var av = V(jb.AngularVelocity);
        var origin = com + MathX.Rotate(rot, w.originRel);
        var dir = MathX.Rotate(rot, w.dirRel);
        var up = -dir;
        float radius = w.Radius;
        float travel = MathF.Max(0f, w.SuspensionDistance);
        float inertia = w.Inertia;
        int n = PhysicsWheel.TyreSubsteps;
        float hh = h / n;

        float t = 0f, denom = 0f;
        bool grounded = false;
        var normal = w.planeNormal;
        if (w.hasPlane)
        {
            denom = Vector3.Dot(dir, normal);
            // A ray that grazes an edge can report the side face: a wall more than ~70 degrees off the suspension
            // axis is no ground, and dividing by its tiny slant would launch the car.
            if (denom < -0.35f)
            {
                t = Vector3.Dot(w.planePoint - origin, normal) / denom;
                grounded = t <= travel + radius && float.IsFinite(t);
            }
        }
        if (!grounded)
        {
            for (int k = 0; k < n; k++) w.omega = Spin(w.omega, w.MotorTorque, w.BrakeTorque, 0f, 0f, hh, inertia);
            w.grounded = false;
            return;
        }

        t = MathF.Max(t, 0f);
        float compression = travel + radius - t;
        var contact = origin + dir * t;
        var groundVel = Vector3.Zero;
        var gb = w.planeBody;
        if (gb is not null) groundVel = V(gb.Velocity) + Vector3.Cross(V(gb.AngularVelocity), contact - V(gb.Position));
        var vOrigin = v + Vector3.Cross(av, origin - com) - groundVel;
        float compressionSpeed = Vector3.Dot(vOrigin, normal) / denom;
        var spring = w.Spring;
        // A step in the ground (a kerb's edge) would compress the spring all at once and fire the car off it.
        // The tyre's own give takes the edge: what the body's motion does not explain of the change climbs at
        // a bump's pace over a few substeps.
        if (w.grounded)
        {
            float expected = w.lastCompression + compressionSpeed * h;
            float limit = expected + PhysicsWheel.MaxStepSpeed * h;
            if (compression > limit) compression = MathF.Max(limit, 0f);
        }
        w.lastCompression = compression;
        float springForce = spring.Spring * compression + spring.Damper * compressionSpeed;
        if (!(springForce > 0f)) springForce = 0f; // a suspension pushes, never pulls (and NaN reads as 0)
        float load = springForce * -denom;

        // Tyre axes on the ground plane.
        var fwd0 = MathX.Rotate(rot, w.fwdRel);
        var fwd = fwd0 - normal * Vector3.Dot(fwd0, normal);
        float fl = fwd.Length();
        fwd = fl > 1e-6f ? fwd / fl : Vector3.Normalize(Vector3.Cross(Vector3.Cross(normal, fwd0), normal) + new Vector3(0f, 0f, 1e-6f));
        var side = Vector3.Cross(normal, fwd);

        var vPatch = v + Vector3.Cross(av, contact - com) - groundVel;
        float vLong = Vector3.Dot(vPatch, fwd);
        float vLat = Vector3.Dot(vPatch, side);
        float sideSlip = MathF.Atan(vLat / (MathF.Abs(vLong) + 1f));

        var fwdCurve = w.ForwardFriction;
        var sideCurve = w.SidewaysFriction;
        float kx = w.FrictionPerValue(fwdCurve) * load;
        float ky = w.FrictionPerValue(sideCurve) * load;
        float sideUnits = w.SideSlipUnits(sideSlip);
        float den = MathF.Max(MathF.Abs(vLong), PhysicsWheel.MinSlipSpeed);

        float fxSum = 0f, fySum = 0f, slip = 0f;
        float omega = w.omega;
        for (int k = 0; k < n; k++)
        {
            slip = (omega * radius - vLong) / den;
            Tyre(fwdCurve, sideCurve, slip, sideUnits, out float fx, out _);
            fx *= kx;
            // Linearised tyre reaction so a stiff tyre cannot flip the spin from one update to the next.
            float stiffness = MathF.Max(0f, fx / MathF.CopySign(MathF.Max(MathF.Abs(slip), 1e-3f), slip)) * radius / den;
            if (!float.IsFinite(stiffness)) stiffness = 0f;
            omega = Spin(omega, w.MotorTorque, w.BrakeTorque, fx * radius, stiffness * radius, hh, inertia);
            slip = (omega * radius - vLong) / den;
            Tyre(fwdCurve, sideCurve, slip, sideUnits, out fx, out float fy);
            fxSum += fx * kx;
            fySum += -fy * ky;
        }
        w.omega = omega;
        float fxAvg = fxSum / n, fyAvg = fySum / n;

        // Near standstill the tyre may at most stop the sliding of the mass it carries within this substep.
        float carried = w.sprungMass > 0f ? w.sprungMass : b.Mass / MathF.Max(1, b.wheels.Count);
        float jLat = Limit(fyAvg * h, carried * MathF.Abs(vLat));
        float jLong = Limit(fxAvg * h, carried * MathF.Abs(vLong - omega * radius));

        var impulse = up * (springForce * h) + fwd * jLong + side * jLat;
        if (IsFinite(impulse))
        {
            w.pendingImpulse = impulse;
            w.pendingPoint = contact + up * w.ForceAppPointDistance;
            w.pendingContact = contact;
            w.hasPending = true;
        }

        w.grounded = true;
        w.lastHit = new WheelHit
        {
            Point = contact,
            Normal = normal,
            Force = springForce,
            ForwardDir = fwd,
            SidewaysDir = side,
            ForwardSlip = float.IsFinite(slip) ? slip : 0f,
            SidewaysSlip = float.IsFinite(sideSlip) ? sideSlip : 0f,
            Collider = w.planeCollider,
        };
    }

    /// <summary>
    /// One semi-implicit spin update: motor torque, the tyre's reaction (force times radius, with its
    /// stiffness against spin taken implicitly), then the brake, which stops the spin at 0 instead of reversing it.
    /// </summary>
    private static float Spin(float omega, float motor, float brake, float tyreTorque, float tyreStiffness, float dt, float inertia)
    {
        if (!float.IsFinite(motor)) motor = 0f;
        float next = omega + dt * (motor - tyreTorque) / inertia / (1f + dt * tyreStiffness / inertia);
        float stop = dt * MathF.Abs(float.IsFinite(brake) ? brake : 0f) / inertia;
        if (MathF.Abs(next) <= stop) next = 0f;
        else next -= MathF.Sign(next) * stop;
        if (!float.IsFinite(next)) next = 0f;
        return Math.Clamp(next, -PhysicsWheel.MaxSpin, PhysicsWheel.MaxSpin);
    }

    /// <summary>
    /// Combined slip: each slip is measured against its own curve's extremum, the two make one slip vector, and
    /// each curve read at that vector's length gives its share along it. A wheel spun up or locked has little
    /// cornering grip left, and a tyre sliding sideways little drive, as on a friction ellipse whose axes are
    /// the two curves. Results are curve values, signed with their slips.
    /// </summary>
    private static void Tyre(in WheelFrictionCurve forward, in WheelFrictionCurve sideways, float slip, float sideSlip, out float fx, out float fy)
    {
        float ex = MathF.Max(forward.ExtremumSlip, 1e-3f), ey = MathF.Max(sideways.ExtremumSlip, 1e-3f);
        float nx = slip / ex, ny = sideSlip / ey;
        float len = MathF.Sqrt(nx * nx + ny * ny);
        if (!(len > 1e-6f) || !float.IsFinite(len)) { fx = fy = 0f; return; }
        fx = forward.Evaluate(len * ex) * (nx / len);
        fy = sideways.Evaluate(len * ey) * (ny / len);
    }

    private static float Limit(float impulse, float cap)
    {
        if (!float.IsFinite(impulse)) return 0f;
        return MathF.Abs(impulse) <= cap ? impulse : MathF.CopySign(cap, impulse);
    }

    /// <summary>
    /// Splits the body's mass over its wheels so each carries its share at rest: the smallest set of shares
    /// that sums to the mass and balances about the centre of mass (the body's own x and z).
    /// </summary>
    internal void EnsureSprungMasses(RigidBody b)
    {
        EnsureStructure();
        int key = b.massVersion * 397 ^ b.wheels.Count;
        for (int i = 0; i < b.wheels.Count; i++) key = key * 31 + b.wheels[i].Transform.Version;
        if (key == b.sprungKey && b.sprungKeyValid) return;
        b.sprungKey = key;
        b.sprungKeyValid = true;
        var ws = b.wheels;
        int count = ws.Count;
        if (count == 0) return;
        var bt = b.Transform;
        var inv = Quaternion.Conjugate(bt.Rotation);
        var comWorld = bt.Position + MathX.Rotate(bt.Rotation, b.com);
        double s1 = count, sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        Span<float> xs = stackalloc float[count];
        Span<float> zs = stackalloc float[count];
        for (int i = 0; i < count; i++)
        {
            var p = MathX.Rotate(inv, ws[i].Transform.TransformPoint(ws[i].Center) - comWorld);
            xs[i] = p.X; zs[i] = p.Z;
            sx += p.X; sz += p.Z; sxx += p.X * p.X; sxz += p.X * p.Z; szz += p.Z * p.Z;
        }
        // Minimum-norm shares m = A^T (A A^T)^-1 (M, 0, 0), with a little regularisation for wheels in a line.
        double eps = 1e-6 * (s1 + sxx + szz);
        double a = s1 + eps, bb = sx, c = sz, d = sxx + eps, e = sxz, f = szz + eps;
        double det = a * (d * f - e * e) - bb * (bb * f - e * c) + c * (bb * e - d * c);
        double mass = b.Mass;
        double l0, l1, l2;
        if (Math.Abs(det) < 1e-12) { l0 = mass / count; l1 = l2 = 0; }
        else
        {
            // First column of the inverse, times the mass.
            l0 = (d * f - e * e) / det * mass;
            l1 = -(bb * f - c * e) / det * mass;
            l2 = (bb * e - c * d) / det * mass;
        }
        double total = 0;
        for (int i = 0; i < count; i++)
        {
            double m = Math.Max(0, l0 + l1 * xs[i] + l2 * zs[i]);
            ws[i].sprungMass = (float)m;
            total += m;
        }
        if (total <= 0) { for (int i = 0; i < count; i++) ws[i].sprungMass = (float)(mass / count); return; }
        for (int i = 0; i < count; i++) ws[i].sprungMass = (float)(ws[i].sprungMass * mass / total);
    }
}
