using System.Numerics;
using System.Runtime.Intrinsics;

namespace Sideways.Engine;

/// <summary>
/// Angle and rotation helpers in the world's conventions: degrees at the surface,
/// Euler angles applied z, then x, then y (yaw about y turns +z toward +x).
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>a + (b - a) * (3p² - 2p³) with p clamped to 0..1.</summary>
    public static float SmoothStep(float a, float b, float p)
    {
        p = Clamp01(p);
        return a + (b - a) * (p * p * (3f - 2f * p));
    }

    /// <summary>x modulo length, always in 0..length.</summary>
    public static float Repeat(float x, float length) => Clamp(x - MathF.Floor(x / length) * length, 0f, length);

    /// <summary>Rises from 0 to length and back with period 2 * length.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>The shortest signed angle from a to b, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float w = Repeat(b - a, 360f);
        if (w > 180f) w -= 360f;
        return w;
    }

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Wraps an angle into 0..360.</summary>
    public static float WrapDegrees(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        if (a >= 360f) a -= 360f;
        return a;
    }

    /// <summary>Rotation from Euler angles in degrees: z first, then x, then y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees (each 0..360) that <see cref="Euler(Vector3)"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double len = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        if (len < 1e-12) return Vector3.Zero;
        double qx = q.X / len, qy = q.Y / len, qz = q.Z / len, qw = q.W / len;
        // Entries of the rotation matrix acting on column vectors, R = Ry * Rx * Rz.
        double r00 = 1 - 2 * (qy * qy + qz * qz), r01 = 2 * (qx * qy - qw * qz), r02 = 2 * (qx * qz + qw * qy);
        double r12 = 2 * (qy * qz - qw * qx);
        double r20 = 2 * (qx * qz - qw * qy), r21 = 2 * (qy * qz + qw * qx), r22 = 1 - 2 * (qx * qx + qy * qy);
        double cosX = Math.Sqrt(r02 * r02 + r22 * r22);
        double x, y, z;
        if (cosX < 1e-6)
        {
            // Pitched straight up or down: yaw and roll turn about the same axis, so all of it goes to yaw.
            x = Math.Atan2(-r12, cosX);
            y = Math.Atan2(-r20, r00);
            z = 0;
        }
        else
        {
            y = Math.Atan2(r02, r22);
            // Undo the yaw and read pitch and roll from well-conditioned entries, so angles near the poles stay exact.
            double sy = Math.Sin(y), cy = Math.Cos(y);
            x = Math.Atan2(-r12, sy * r02 + cy * r22);
            z = Math.Atan2(-(cy * r01 - sy * r21), cy * r00 - sy * r20);
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(WrapDegrees((float)(x * toDeg)), WrapDegrees((float)(y * toDeg)), WrapDegrees((float)(z * toDeg)));
    }

    /// <summary>Rotation whose +z looks along forward and whose +y is as close to up as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 z = Vector3.Normalize(forward);
        Vector3 x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any perpendicular right axis will do.
            x = Vector3.Cross(MathF.Abs(z.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, z);
            x = Vector3.Cross(z, Vector3.Cross(x, z));
        }
        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Clamp01(t));

    /// <summary>
    /// v turned by q: the same operations, in the same order, as Vector3.Transform(v, q), so the result is the same to
    /// the bit. That one goes through System.Numerics.Vector's conversions, which tie a method's precompiled code to
    /// the machine's Vector&lt;T&gt; width: on a machine with wider vectors than the precompiling pass assumed, every
    /// method that inlined it was compiled afresh at start-up and ran unoptimised until hot (the transforms, the
    /// physics sync and the wheels among them). Quaternion's own operators carry no such tie.
    /// </summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v)
    {
        var r = q * (new Quaternion(v.X, v.Y, v.Z, 1f) * Quaternion.Conjugate(q));
        return new Vector3(r.X, r.Y, r.Z);
    }

    /// <summary>Vector3.Lerp to the bit (a * (1 - t) + b * t, fused where the machine can), written on Vector128 because
    /// the precompiling pass cannot hold code that inlines Vector3.Lerp's generic helper: every method using it was
    /// compiled afresh at start-up and ran unoptimised until hot.</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        Vector128.MultiplyAddEstimate(a.AsVector128Unsafe(), Vector128.Create(1f - t), b.AsVector128Unsafe() * t).AsVector3();

    /// <summary>Quaternion.CreateFromAxisAngle to the bit, without the conversion that ties precompiled code to the
    /// machine's vector width (see <see cref="Rotate"/>).</summary>
    public static Quaternion AxisAngle(Vector3 axis, float radians)
    {
        var (s, c) = MathF.SinCos(radians * 0.5f);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    /// <summary>Unsigned angle in degrees between two 2D vectors; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Unsigned angle in degrees between two 3D vectors.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }
}
