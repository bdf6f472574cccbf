using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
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
        var o = J(origin);
        var d = J(dir);
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!Walk(jw.DynamicTree, in o, in d, limit, out bool ok, out proxy, out var n, out lambda))
            ok = SolverCast(in o, in d, maxDistance, out proxy, out n, out lambda);
        normal = V(n);
        return ok && lambda <= maxDistance;
    }

    /// <summary>The solver's own ray query, for a tree too deep for <see cref="Walk"/> (and for comparing with it).</summary>
    internal bool SolverCast(in JVector o, in JVector d, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) =>
        float.IsPositiveInfinity(maxDistance)
            ? jw.DynamicTree.RayCast(o, d, rayPre, null, out proxy, out normal, out lambda)
            : jw.DynamicTree.RayCast(o, d, maxDistance, rayPre, null, out proxy, out normal, out lambda);

    /// <summary>Our walk of the tree for the nearest hit a ray cast accepts; false if the tree was too deep for it.</summary>
    internal bool WalkCast(in JVector o, in JVector d, float maxDistance, out bool found, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        rayIgnore = null;
        return Walk(jw.DynamicTree, in o, in d, float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance, out found, out proxy, out normal, out lambda);
    }

    // ---- the tree walk ----
    // The solver's own ray query, node for node: the same child order, the same pruning, the same box arithmetic,
    // so it finds the same hit. Written here with the box test inlined and the stack on the stack, it takes about
    // half the time of the solver's, which calls out for every slab and keeps its stack in a collection.

    private const int WalkDepth = 128;

    /// <summary>Walks the tree for the nearest accepted hit; false (and no answer) if the tree is too deep for it.</summary>
    private bool Walk(DynamicTree tree, in JVector origin, in JVector direction, float limit, out bool found,
        out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        found = false;
        proxy = null;
        normal = JVector.Zero;
        lambda = limit;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return true;
        var nodes = tree.Nodes;
        Stretch(in origin, in direction, lambda, out var lo, out var hi);
        Span<int> stack = stackalloc int[WalkDepth];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.Proxy is { } leaf)
            {
                if (leaf is IRayCastable castable && RayPreFilter(leaf)
                    && castable.RayCast(in origin, in direction, out var n, out float l) && l < lambda)
                {
                    found = true;
                    proxy = leaf;
                    normal = n;
                    lambda = l;
                    Stretch(in origin, in direction, lambda, out lo, out hi);
                }
                continue;
            }
            // A box clear of the ray's stretch up to the hit in hand is one the slab test below turns away too: it is
            // turned away first, without the test's six divisions.
            float enterLeft = 0f, enterRight = 0f;
            bool toLeft = !Clear(in nodes[node.Left].ExpandedBox, in lo, in hi)
                && Enters(in nodes[node.Left].ExpandedBox, in origin, in direction, out enterLeft) && !(enterLeft > lambda);
            bool toRight = !Clear(in nodes[node.Right].ExpandedBox, in lo, in hi)
                && Enters(in nodes[node.Right].ExpandedBox, in origin, in direction, out enterRight) && !(enterRight > lambda);
            if (top + 2 > WalkDepth) return false;
            if (toLeft && toRight)
            {
                // The nearer child is searched first.
                if (enterLeft < enterRight) { stack[top++] = node.Right; stack[top++] = node.Left; }
                else { stack[top++] = node.Left; stack[top++] = node.Right; }
                continue;
            }
            if (toLeft) stack[top++] = node.Left;
            if (toRight) stack[top++] = node.Right;
        }
        return true;
    }

    /// <summary>How far round the ray's stretch a box must lie to be turned away unseen: far beyond the rounding of the
    /// slab test's sums, a tenth of a millimetre per metre of coordinates, and 10 cm more.</summary>
    private const float StretchMargin = 0.1f, StretchShare = 1e-4f;

    /// <summary>The box round the ray from its origin to <paramref name="lambda"/>, grown by the margin. A ray with no
    /// end yet (or NaN in it) gives a box that turns nothing away.</summary>
    private static void Stretch(in JVector origin, in JVector direction, float lambda, out JVector lo, out JVector hi)
    {
        var end = origin + direction * lambda;
        lo = JVector.Min(origin, end);
        hi = JVector.Max(origin, end);
        float reach = MathF.Max(MathF.Max(MathF.Max(MathF.Abs(lo.X), MathF.Abs(lo.Y)), MathF.Max(MathF.Abs(lo.Z), MathF.Abs(hi.X))),
            MathF.Max(MathF.Abs(hi.Y), MathF.Abs(hi.Z)));
        float m = StretchMargin + StretchShare * reach;
        lo -= new JVector(m, m, m);
        hi += new JVector(m, m, m);
    }

    /// <summary>The box lies wholly beyond the stretch on some axis (false with NaN anywhere).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Clear(in TreeBox box, in JVector lo, in JVector hi) =>
        box.Min.X > hi.X || box.Max.X < lo.X || box.Min.Y > hi.Y || box.Max.Y < lo.Y || box.Min.Z > hi.Z || box.Max.Z < lo.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Enters(in TreeBox box, in JVector origin, in JVector direction, out float enter)
    {
        enter = 0f;
        float exit = float.MaxValue;
        return Slab(origin.X, direction.X, box.Min.X, box.Max.X, ref enter, ref exit)
            && Slab(origin.Y, direction.Y, box.Min.Y, box.Max.Y, ref enter, ref exit)
            && Slab(origin.Z, direction.Z, box.Min.Z, box.Max.Z, ref enter, ref exit);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float start, float direction, float min, float max, ref float enter, ref float exit)
    {
        if (direction * direction < 1e-24f) return start >= min && start <= max;
        float a = (min - start) / direction;
        float b = (max - start) / direction;
        if (a > b) (a, b) = (b, a);
        if (a > exit || b < enter) return false;
        if (a > enter) enter = a;
        if (b < exit) exit = b;
        return true;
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
