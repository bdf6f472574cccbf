using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using static Sideways.Engine.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private JBody? rayIgnore;

    /// <summary>How far the retry rays sit beside the asked one, metres.</summary>
    private const float RayNudge = 2e-3f;

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return false;
        if (rayIgnore is not null && ReferenceEquals(s.RigidBody, rayIgnore)) return false;
        return OwnerOf(s) is { IsTrigger: false };
    }

    /// <summary>
    /// The nearest non-trigger hit along a ray. A ray through an edge or vertex shared by mesh triangles
    /// misses both, so a miss is retried with two rays nudged sideways; the hit is reported on the asked ray.
    /// </summary>
    internal bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, RigidBody? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!IsFinite(origin) || !IsFinite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f)) return false;
        var dir = direction / len;
        EnsureStructure();
        var ignoreBody = ignore?.body;
        if (Recall(origin, dir, ignoreBody, maxDistance, out hit)) return true;
        rayIgnore = ignoreBody;
        bool ok = Cast(origin, dir, maxDistance, out var proxy, out var normal, out float lambda);
        bool direct = ok;
        if (!ok)
        {
            var side = Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var other = Vector3.Cross(dir, side);
            ok = Cast(origin + (side * 0.8f + other * 0.6f) * RayNudge, dir, maxDistance, out proxy, out normal, out lambda)
              || Cast(origin + (side * -0.6f + other * 0.8f) * RayNudge, dir, maxDistance, out proxy, out normal, out lambda);
        }
        rayIgnore = null;
        if (!ok || proxy is not RigidBodyShape shape || OwnerOf(shape) is not { } col) return false;
        // A ray that starts inside a shape hits at 0 with no normal: face back along the ray.
        if (normal.LengthSquared() < 1e-12f) normal = -dir;
        hit = new RaycastHit(origin + dir * lambda, Vector3.Normalize(normal), lambda, col);
        if (direct) Remember(origin, dir, ignoreBody, hit);
        return true;
    }

    // ---- the ray memo ----
    // A car's controller places its wheel models with the very rays its physics wheels cast a moment later in the
    // same step (same origin, direction and ignored body, a little longer). Hits of the asked ray itself are kept
    // until anything a ray can see changes (a step, a solid body or static collider moved, a structural change);
    // the nearest hit within one length is the nearest hit within any length that still reaches it.

    private struct RayMemo
    {
        public Vector3 Origin, Direction;
        public JBody? Ignore;
        public int Epoch;
        public RaycastHit Hit;
    }

    private readonly RayMemo[] rayMemos = new RayMemo[16];
    private int rayMemoNext;
    /// <summary>Bumped whenever what a ray can hit may have changed; memos of an older epoch are void.</summary>
    private int rayEpoch = 1;

    private void ForgetRays() => rayEpoch++;

    private bool Recall(Vector3 origin, Vector3 dir, JBody? ignore, float maxDistance, out RaycastHit hit)
    {
        var memos = rayMemos;
        for (int i = 0; i < memos.Length; i++)
        {
            ref var m = ref memos[i];
            if (m.Epoch != rayEpoch || m.Origin != origin || m.Direction != dir || !ReferenceEquals(m.Ignore, ignore)) continue;
            if (!(m.Hit.Distance <= maxDistance)) continue;
            hit = m.Hit;
            return true;
        }
        hit = default;
        return false;
    }

    private void Remember(Vector3 origin, Vector3 dir, JBody? ignore, in RaycastHit hit)
    {
        ref var m = ref rayMemos[rayMemoNext];
        rayMemoNext = (rayMemoNext + 1) % rayMemos.Length;
        m.Origin = origin;
        m.Direction = dir;
        m.Ignore = ignore;
        m.Epoch = rayEpoch;
        m.Hit = hit;
    }

    private bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out IDynamicTreeProxy? proxy, out Vector3 normal, out float lambda)
    {
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? jw.DynamicTree.RayCast(J(origin), J(dir), rayPre, null, out proxy, out var n, out lambda)
            : jw.DynamicTree.RayCast(J(origin), J(dir), maxDistance, rayPre, null, out proxy, out n, out lambda);
        normal = V(n);
        return ok && lambda <= maxDistance;
    }
}

/// <summary>What a ray cast hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Collider Collider { get; }
    public RigidBody? RigidBody => Collider?.AttachedBody;
    public Transform? Transform => Collider?.Transform;
}

/// <summary>Queries and settings of the physics of the loaded scenes.</summary>
public static class Physics
{
    /// <summary>Gravity of the current scene's physics, metres per second squared.</summary>
    public static Vector3 Gravity
    {
        get => SceneManager.Active.Physics.Gravity;
        set => SceneManager.Active.Physics.Gravity = value;
    }

    /// <summary>The nearest collider (not a trigger) along a ray, up to a distance, optionally skipping one body.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RigidBody? ignore = null)
    {
        hit = default;
        bool any = false;
        var a = SceneManager.Active.physicsWorld;
        if (a is not null && a.RayCast(origin, direction, maxDistance, ignore, out var h1)) { hit = h1; any = true; }
        var p = SceneManager.Persistent.physicsWorld;
        if (p is not null && p.RayCast(origin, direction, any ? hit.Distance : maxDistance, ignore, out var h2) && (!any || h2.Distance < hit.Distance))
        {
            hit = h2;
            any = true;
        }
        return any;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, RigidBody? ignore = null) =>
        Raycast(origin, direction, maxDistance, out hit, ignore);
}
