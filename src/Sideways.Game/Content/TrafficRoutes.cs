using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Turns a loop of street corners into route points that keep to the right-hand lane: straight legs
/// between corners, rounded turns (tight to the right, wide to the left) and a counter-clockwise sweep
/// round a roundabout.
/// </summary>
public static class TrafficRoutes
{
    public const float Lane = 3.5f;
    public const float RingRadius = 14f;
    /// <summary>Where a route leaves and rejoins the straight arm of a roundabout, from its centre.</summary>
    public const float RingApproach = 27f;

    /// <summary>The lane to the right of a travel direction (seen from above, +x is right of +z).</summary>
    public static Vector2 Right(Vector2 d) => new(d.Y, -d.X);

    /// <summary>Route points on the ground (y = 0) for a closed loop of corners; corners equal to the roundabout sweep round it.</summary>
    /// <summary>The same closed loop with a point at least every <paramref name="spacing"/> metres, so a follower keeps to its lane instead of cutting across.</summary>
    public static List<Vector3> Dense(IReadOnlyList<Vector3> points, float spacing = 8f)
    {
        var dense = new List<Vector3>();
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / spacing));
            for (int k = 0; k < n; k++) dense.Add(MathX.LerpUnclamped(a, b, k / (float)n));
        }
        return dense;
    }

    public static List<Vector3> Loop(IReadOnlyList<Vector2> corners, Vector2? roundabout = null)
    {
        var points = new List<Vector3>();
        int n = corners.Count;
        for (int k = 0; k < n; k++)
        {
            var prev = corners[(k + n - 1) % n];
            var c = corners[k];
            var next = corners[(k + 1) % n];
            var din = Vector2.Normalize(c - prev);
            var dout = Vector2.Normalize(next - c);
            if (roundabout is { } r && Vector2.Distance(c, r) < 1f) Ring(points, c, din, dout);
            else if (Vector2.Dot(din, dout) < 0.99f) Turn(points, c, din, dout);
        }
        return points;
    }

    private static void Turn(List<Vector3> points, Vector2 c, Vector2 din, Vector2 dout)
    {
        var rin = Right(din);
        var rout = Right(dout);
        var corner = c + rin * Lane + rout * Lane;
        bool right = Vector2.Dot(dout, rin) > 0.5f;
        float rho = right ? 5f : 8.5f;
        var a = corner - din * rho;
        var b = corner + dout * rho;
        const int Steps = 5;
        for (int i = 0; i <= Steps; i++)
        {
            float t = i / (float)Steps;
            var p = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * corner + t * t * b;
            points.Add(new Vector3(p.X, 0f, p.Y));
        }
    }

    private static void Ring(List<Vector3> points, Vector2 c, Vector2 din, Vector2 dout)
    {
        var entry = c - din * RingApproach + Right(din) * Lane;
        var exit = c + dout * RingApproach + Right(dout) * Lane;
        var vin = -din * RingRadius + Right(din) * Lane;
        var vout = dout * RingRadius + Right(dout) * Lane;
        float a0 = MathF.Atan2(vin.Y, vin.X), a1 = MathF.Atan2(vout.Y, vout.X);
        while (a1 <= a0 + 0.01f) a1 += MathF.Tau;
        points.Add(new Vector3(entry.X, 0f, entry.Y));
        int steps = Math.Max(2, (int)MathF.Ceiling((a1 - a0) / (20f * MathF.PI / 180f)));
        for (int i = 0; i <= steps; i++)
        {
            float a = a0 + (a1 - a0) * i / steps;
            points.Add(new Vector3(c.X + MathF.Cos(a) * RingRadius, 0f, c.Y + MathF.Sin(a) * RingRadius));
        }
        points.Add(new Vector3(exit.X, 0f, exit.Y));
    }

    /// <summary>Total length of a closed loop of points.</summary>
    public static float Length(IReadOnlyList<Vector3> points)
    {
        float sum = 0f;
        for (int i = 0; i < points.Count; i++) sum += Vector3.Distance(points[i], points[(i + 1) % points.Count]);
        return sum;
    }

    /// <summary>The spot a share of the way round the loop: position, heading (yaw, degrees) and the index of the point ahead.</summary>
    public static (Vector3 Position, float Yaw, int Next) At(IReadOnlyList<Vector3> points, float share)
    {
        float target = Length(points) * (share - MathF.Floor(share));
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            float len = Vector3.Distance(a, b);
            if (target <= len || i == points.Count - 1)
            {
                var d = len > 0f ? (b - a) / len : Vector3.UnitZ;
                var p = a + d * MathF.Min(target, len);
                return (p, MathF.Atan2(d.X, d.Z) * (180f / MathF.PI), (i + 1) % points.Count);
            }
            target -= len;
        }
        return (points[0], 0f, 0);
    }
}
