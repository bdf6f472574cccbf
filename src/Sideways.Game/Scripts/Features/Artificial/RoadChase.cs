using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Where a chasing car should steer: straight at its quarry while the way is clear, otherwise at the next lane
/// point of the shortest way along the roads. Also plans how fast it may go so it can brake for the corners ahead.
/// Works in fixed buffers; nothing is allocated once it exists.
/// </summary>
public sealed class RoadChase
{
    /// <summary>Physics steps between two looks at whether the quarry is in clear line, and between two new plans.</summary>
    public const int LookEvery = 5, PlanEvery = 15;
    /// <summary>Closer than this the quarry is chased directly when the ray is clear, whatever the roads say.</summary>
    public const float PullUp = 12f;
    /// <summary>How far a lane point of the way may lie off the straight line for the quarry to count as straight ahead.</summary>
    public const float Beside = 6f;
    /// <summary>How far ahead along the way the speed plan looks for corners, metres.</summary>
    public const float LookAhead = 220f;

    private readonly RoadGraph roads;
    private readonly int[] path;
    private int count, next, steps;
    private bool direct, planned, roadsAllowDirect;

    public RoadChase(RoadGraph roads)
    {
        this.roads = roads;
        path = new int[roads.Count];
    }

    public bool FollowingRoad => !direct && count > 0;
    /// <summary>The lane points of the current way, from the one nearest the car at planning time.</summary>
    public ReadOnlySpan<int> Way => path.AsSpan(0, count);
    /// <summary>Index into <see cref="Way"/> of the lane point being driven to.</summary>
    public int Next => next;

    /// <summary>Drops the plan, as after the car has been put back somewhere else.</summary>
    public void Forget()
    {
        planned = false;
        count = next = 0;
        steps = 0;
    }

    /// <summary>The point to steer at this step.</summary>
    public Vector3 Aim(Vector3 car, Vector3 quarry, float speed, RigidBody? self)
    {
        bool plan = !planned || steps % PlanEvery == 0;
        if (plan) Plan(car, quarry);
        if (plan || steps % LookEvery == 0) direct = roadsAllowDirect && ClearLine(car, quarry, self);
        steps++;
        if (direct || count == 0) return quarry;
        float reach = MathF.Max(8f, speed * 0.6f);
        while (next < count)
        {
            var p = roads[path[next]];
            if (Flat(car - p) < reach) { next++; continue; }
            // The nearest lane point may lie behind the car already: on toward the next one.
            if (next == 0 && count > 1 && Vector3.Dot(Flatten(car - p), Flatten(roads[path[1]] - p)) > 0f) { next++; continue; }
            break;
        }
        return next < count ? roads[path[next]] : quarry;
    }

    /// <summary>
    /// The highest speed, metres per second, from which the car can still slow to a safe speed at every corner of
    /// its way within <see cref="LookAhead"/>, turning with the given grip and braking with the given deceleration.
    /// </summary>
    public float SafeSpeed(Vector3 car, Vector3 forward, Vector3 quarry, float grip, float braking)
    {
        float allowed = float.PositiveInfinity;
        if (direct || count == 0 || next >= count) return TurnAround(car, forward, quarry, allowed);
        var prev = car;
        float along = 0f;
        for (int k = next; k < count && along < LookAhead; k++)
        {
            var p = roads[path[k]];
            var after = k + 1 < count ? roads[path[k + 1]] : quarry;
            float legIn = Flat(p - prev), legOut = Flat(after - p);
            along += legIn;
            if (legIn > 0.5f && legOut > 0.5f)
            {
                var a = Flatten(p - prev) / legIn;
                var b = Flatten(after - p) / legOut;
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
                if (turn > 0.2f)
                {
                    // The widest arc that fits: half the shorter leg, no more than a street's width, each side of the corner.
                    float radius = MathF.Min(MathF.Min(legIn, legOut) * 0.5f, 10f) / MathF.Tan(MathF.Min(turn, 2.8f) * 0.5f);
                    float corner = MathF.Sqrt(grip * MathF.Max(radius, 3f));
                    allowed = MathF.Min(allowed, MathF.Sqrt(corner * corner + 2f * braking * MathF.Max(0f, along - 6f)));
                }
            }
            prev = p;
        }
        return TurnAround(car, forward, next < count ? roads[path[next]] : quarry, allowed);
    }

    /// <summary>Something well off to the side or behind calls for a slow, tight turn rather than a wide one at speed.</summary>
    private static float TurnAround(Vector3 car, Vector3 forward, Vector3 toward, float allowed)
    {
        var d = Flatten(toward - car);
        float len = d.Length();
        if (len < 1f) return allowed;
        float cos = Vector3.Dot(Flatten(forward), d / len);
        return cos < 0.5f ? MathF.Min(allowed, 8f) : allowed;
    }

    private void Plan(Vector3 car, Vector3 quarry)
    {
        planned = true;
        next = 0;
        count = roads.Path(roads.Nearest(car), roads.Nearest(quarry), path, out _);
        roadsAllowDirect = AlongOneRoad(car, quarry);
    }

    /// <summary>
    /// The roads agree the quarry is straight ahead along them: every lane point of the way lies beside the straight
    /// line to it. A clear ray alone is not enough: across a corner's pavement, a hairpin or a yard it may be clear
    /// while the car could never drive it.
    /// </summary>
    private bool AlongOneRoad(Vector3 car, Vector3 quarry)
    {
        var line = Flatten(quarry - car);
        float len = line.Length();
        if (len <= PullUp) return true;
        if (count == 0) return false;
        line /= len;
        for (int k = 0; k < count; k++)
        {
            var d = Flatten(roads[path[k]] - car);
            float along = Vector3.Dot(d, line);
            // The lane point the car has just passed, or the one just beyond the quarry, does not count.
            if (along < 0f || along > len) continue;
            if ((d - line * along).Length() > Beside) return false;
        }
        return true;
    }

    /// <summary>No wall, building, tree or stack between the car and its quarry: two rays a car's width apart, from a metre up.</summary>
    private static bool ClearLine(Vector3 car, Vector3 quarry, RigidBody? self)
    {
        var from = car + new Vector3(0f, 1f, 0f);
        var to = quarry + new Vector3(0f, 0.6f, 0f);
        var d = to - from;
        float len = d.Length();
        // The last few metres are the quarry's own car.
        if (len < 4f) return true;
        d /= len;
        var side = Vector3.Cross(Vector3.UnitY, d);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) * 0.9f : Vector3.Zero;
        return !Physics.Raycast(from + side, d, len - 3f, out _, self) && !Physics.Raycast(from - side, d, len - 3f, out _, self);
    }

    private static Vector3 Flatten(Vector3 v) => new(v.X, 0f, v.Z);
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
