using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Sideways.Engine.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>A pair of colliders, ordered by id so each overlap or contact has one key.</summary>
    private readonly struct Pair : IEquatable<Pair>
    {
        public readonly Collider A, B;

        public Pair(Collider x, Collider y)
        {
            if (x.id <= y.id) { A = x; B = y; } else { A = y; B = x; }
        }

        public bool Involves(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);
        public bool Equals(Pair o) => A.id == o.A.id && B.id == o.B.id;
        public override bool Equals(object? obj) => obj is Pair p && Equals(p);
        public override int GetHashCode() => A.id * 486187739 ^ B.id;
    }

    private enum ReportKind { Enter, Exit, Collision }

    /// <summary>Up to four contacts held in the report itself, so queuing a report allocates nothing.</summary>
    [System.Runtime.CompilerServices.InlineArray(4)]
    private struct FourContacts
    {
        private ContactPoint first;
    }

    private struct Report
    {
        public ReportKind Kind;
        public Collider A, B;
        /// <summary>The solver's key of the contact a collision report was made from.</summary>
        public ulong Key1, Key2;
        public FourContacts Contacts;
        public int ContactCount;
        public Vector3 RelativeVelocity;
    }

    // What a collision hook is handed: one report object and one contact array per contact count, filled afresh for
    // each delivery. A hook reads them during its call; one that wants to keep a contact copies it.
    private readonly Collision delivered = new(null!, [], Vector3.Zero);
    private readonly ContactPoint[][] contactArrays = [[], new ContactPoint[1], new ContactPoint[2], new ContactPoint[3], new ContactPoint[4]];

    // Sized for a busy street (a queue of traffic in each other's stop boxes, a police car pushing the player), so
    // they do not grow in the middle of play.
    private readonly List<Pair> overlapsNow = new(256), overlapsBefore = new(256);
    private readonly HashSet<Pair> overlapSetNow = new(256), overlapSetBefore = new(256);
    private readonly Dictionary<Pair, int> touching = new(256);
    private readonly List<Pair> scratchPairs = new(16);
    private readonly List<Report> reports = new(64);

    /// <summary>Where the reports of the step being taken begin in <see cref="reports"/>.</summary>
    private int stepReportsFrom;

    /// <summary>
    /// The solver finds the pairs of a step by walking its pair table, whose hash is seeded afresh in every process,
    /// so contacts and overlaps that begin or end together come in an order that differs from run to run. Sorted by
    /// the colliders' ids (the order the scene made them in), they reach the game the same way every run.
    /// </summary>
    private sealed class ReportOrder : IComparer<Report>
    {
        public static readonly ReportOrder Instance = new();

        // A list sorted with a comparer object makes a delegate of its method on every call; this one is made once.
        public static readonly Comparison<Report> Comparison = Instance.Compare;

        public int Compare(Report x, Report y)
        {
            int xa = Math.Min(x.A.id, x.B.id), ya = Math.Min(y.A.id, y.B.id);
            if (xa != ya) return xa.CompareTo(ya);
            return Math.Max(x.A.id, x.B.id).CompareTo(Math.Max(y.A.id, y.B.id));
        }
    }

    /// <summary>Puts the reports queued from <paramref name="from"/> on (one pair each) in collider order.</summary>
    private void OrderReports(int from)
    {
        int count = reports.Count - from;
        if (count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(reports).Slice(from, count).Sort(ReportOrder.Comparison);
    }

    /// <summary>
    /// Trigger pairs never reach the solver's contact search: a plain overlap test records them before it. That
    /// search also works out penetration depth and contact points, which a trigger has no use for, and it was the
    /// larger part of a busy street's collision cost (every stop box over its car and the cars waiting in it).
    /// The pairs the solver itself would skip (both at rest, or neither one dynamic) are skipped the same way.
    /// </summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld world;

        public TriggerFilter(PhysicsWorld world) { this.world = world; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
            var a = world.OwnerOf(shapeA);
            var b = world.OwnerOf(shapeB);
            if (a is null || b is null || !(a.IsTrigger || b.IsTrigger)) return true;
            ref var da = ref shapeA.RigidBody.Data;
            ref var db = ref shapeB.RigidBody.Data;
            if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic)) return false;
            if (NarrowPhase.Overlap(shapeA, shapeB, da.Orientation, db.Orientation, da.Position, db.Position)) world.RecordOverlap(a, b);
            return false;
        }
    }

    // ---- triggers kept out of the solver ----
    // A body of triggers alone (a stop box riding with a car) needs nothing from the solver but its overlaps, yet
    // every teleport of it took its shape out of the broadphase tree and put it back, with an overlap search each
    // way. Its shapes stay out of the solver instead, and each step, just before the solver's own search, they are
    // tested here against what the tree holds and against each other: the same candidates (bounding boxes that
    // touch), the same rules as the solver's (not both at rest, at least one dynamic body) and the same test.

    private struct Candidates : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> Found;
        public readonly void Add(in IDynamicTreeProxy item) => Found.Add(item);
    }

    private readonly List<IDynamicTreeProxy> candidates = new(64);

    private struct DetachedShape : ISweepItem
    {
        public Collider Collider;
        public RigidBodyShape Shape;
        public JBody Body;
        /// <summary>Its body is held asleep in the solver but awake for the game.</summary>
        public bool Held;
        public JBoundingBox Box;
        public readonly float MinX => Box.Min.X;
    }

    private DetachedShape[] detachedShapes = new DetachedShape[64];

    private void DetectDetachedTriggers()
    {
        // Each shape's box once, from its body's pose.
        int count = 0;
        for (int i = 0; i < detachedTriggers.Count; i++)
        {
            var c = detachedTriggers[i];
            if (c.boundBody?.body is not { } jb) continue;
            ref var data = ref jb.Data;
            for (int k = 0; k < c.parts.Count; k++)
            {
                if (count == detachedShapes.Length) Array.Resize(ref detachedShapes, count * 2);
                ref var d = ref detachedShapes[count++];
                d.Collider = c;
                d.Shape = c.parts[k].Shape;
                d.Body = jb;
                d.Held = c.boundBody!.heldAsleep;
                // A box that has not moved (a stop line's, between lamp changes) keeps the one worked out last.
                if (c.parts.Count == 1 && c.detachedBoxValid && c.detachedAt == data.Position && c.detachedTurn == data.Orientation)
                {
                    d.Box = c.detachedBox;
                    continue;
                }
                d.Shape.CalculateBoundingBox(in data.Orientation, in data.Position, out d.Box);
                c.detachedBox = d.Box;
                c.detachedAt = data.Position;
                c.detachedTurn = data.Orientation;
                c.detachedBoxValid = c.parts.Count == 1;
            }
        }
        var tree = jw.DynamicTree;
        GatherMovingShapes();
        for (int i = 0; i < count; i++)
        {
            ref var a = ref detachedShapes[i];
            if (TestNear(tree, ref a)) continue;
            if (!QueryTree(tree, ref a))
            {
                // A tree too deep for the walk's stack: the solver's own query finds the same candidates.
                candidates.Clear();
                var sink = new Candidates { Found = candidates };
                tree.Query(ref sink, in a.Box);
                for (int n = 0; n < candidates.Count; n++)
                    if (candidates[n] is RigidBodyShape other) TestAgainst(ref a, other);
            }
        }
        // Against each other: in order along x, each shape only with those whose boxes start before its own ends.
        sweep.Sort(detachedShapes, count);
        var sweepOrder = sweep.Indices;
        for (int i = 0; i < count; i++)
        {
            ref var a = ref detachedShapes[sweepOrder[i]];
            ref var da = ref a.Body.Data;
            for (int j = i + 1; j < count; j++)
            {
                ref var b = ref detachedShapes[sweepOrder[j]];
                if (b.Box.Min.X > a.Box.Max.X) break;
                if (ReferenceEquals(b.Body, a.Body) || JBoundingBox.Disjoint(in a.Box, in b.Box)) continue;
                ref var db = ref b.Body.Data;
                if (!Tested(ref da, a.Held, ref db, b.Held)) continue;
                if (NarrowPhase.Overlap(a.Shape, b.Shape, da.Orientation, db.Orientation, da.Position, db.Position)) RecordOverlap(a.Collider, b.Collider);
            }
        }
        // Let go of what the array held, so a removed collider is not kept alive by it.
        Array.Clear(detachedShapes, 0, count);
    }

    // ---- what a detached trigger can meet ----
    // The walk from the tree's root for every detached box in every step was most of their cost, though what it found
    // was nearly always the same few static shapes (the road under a box). A one-shape box keeps the static shapes
    // within a margin round it, found by one walk, until it leaves that margin or a static collider comes, goes or
    // moves; the shapes of bodies, which move, are tested each step from one list gathered for all the boxes. The
    // tree holds nothing else, so the shapes tested are those the walk would find, and overlaps are ordered later.

    /// <summary>How far round a detached box its kept static shapes reach: a box riding a car at town speeds walks
    /// the tree again every few steps.</summary>
    private const float NearMargin = 2f;

    /// <summary>Bumped whenever a static collider's shapes come, go or move.</summary>
    private int staticsVersion;

    private struct MovingShape : ISweepItem
    {
        public RigidBodyShape Shape;
        public JBoundingBox Box;
        public readonly float MinX => Box.Min.X;
    }

    private MovingShape[] movingShapes = new MovingShape[64];
    private int movingCount;
    /// <summary>The moving shapes in order of their boxes' least x (kept between steps, so a pass sorts it), and the
    /// widest box along x: a box can only meet those that start within that width before it.</summary>
    private SweepOrder movingSweep = new();
    private float movingWidth;

    /// <summary>Every shape of a body that is in the tree (a body's solid and its trigger shapes, not detached ones).</summary>
    private void GatherMovingShapes()
    {
        movingCount = 0;
        movingWidth = 0f;
        for (int i = 0; i < bodies.Count; i++)
        {
            var cs = bodies[i].colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var parts = cs[k].parts;
                for (int n = 0; n < parts.Count; n++)
                {
                    if (parts[n].Detached) continue;
                    if (movingCount == movingShapes.Length) Array.Resize(ref movingShapes, movingCount * 2);
                    ref var m = ref movingShapes[movingCount++];
                    m.Shape = parts[n].Shape;
                    m.Box = m.Shape.WorldBoundingBox;
                    movingWidth = MathF.Max(movingWidth, m.Box.Max.X - m.Box.Min.X);
                }
            }
        }
        movingSweep.Sort(movingShapes, movingCount);
    }

    /// <summary>Tests a one-shape detached box against its kept static shapes and every body's shapes; false for a
    /// box of several shapes, or when the tree is too deep to walk, which the caller then walks as before.</summary>
    private bool TestNear(DynamicTree tree, ref DetachedShape a)
    {
        var c = a.Collider;
        if (c.parts.Count != 1) return false;
        if (!c.nearValid || c.nearVersion != staticsVersion || !Inside(in a.Box, in c.nearBox))
        {
            var near = new JBoundingBox(a.Box.Min - new JVector(NearMargin, NearMargin, NearMargin), a.Box.Max + new JVector(NearMargin, NearMargin, NearMargin));
            c.nearStatics ??= new List<RigidBodyShape>(64);
            if (!CollectStatics(tree, in near, c.nearStatics)) { c.nearValid = false; return false; }
            c.nearBox = near;
            c.nearVersion = staticsVersion;
            c.nearValid = true;
        }
        var statics = c.nearStatics!;
        for (int i = 0; i < statics.Count; i++)
            if (Touch(statics[i].WorldBoundingBox, in a.Box)) TestAgainst(ref a, statics[i]);
        // The first moving box that may reach this one along x (a metre to spare for the rounding of the widths), then
        // each until they start past its end.
        float from = a.Box.Min.X - movingWidth - 1f;
        int lo = 0, hi = movingCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (movingShapes[movingSweep.Indices[mid]].Box.Min.X < from) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < movingCount; i++)
        {
            ref var m = ref movingShapes[movingSweep.Indices[i]];
            if (m.Box.Min.X > a.Box.Max.X) break;
            if (Touch(in m.Box, in a.Box)) TestAgainst(ref a, m.Shape);
        }
        return true;
    }

    /// <summary>Not disjoint, read as the solver's box test reads it, NaN included (boxes that only touch count).</summary>
    private static bool Touch(in JBoundingBox a, in JBoundingBox b) =>
        !(a.Max.X < b.Min.X || a.Min.X > b.Max.X || a.Max.Y < b.Min.Y || a.Min.Y > b.Max.Y || a.Max.Z < b.Min.Z || a.Min.Z > b.Max.Z);

    private static bool Inside(in JBoundingBox inner, in JBoundingBox outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z
        && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    /// <summary>The static shapes whose boxes touch <paramref name="box"/>, walked as the solver's query walks.</summary>
    private static bool CollectStatics(DynamicTree tree, in JBoundingBox box, List<RigidBodyShape> found)
    {
        found.Clear();
        var leaves = new StaticLeaves { Found = found };
        return WalkTree(tree, in box, ref leaves);
    }

    /// <summary>What a tree walk does with each shape whose box touches the query's.</summary>
    private interface ITreeLeaves
    {
        void Touch(RigidBodyShape shape);
    }

    private readonly struct StaticLeaves : ITreeLeaves
    {
        public List<RigidBodyShape> Found { get; init; }
        public void Touch(RigidBodyShape shape)
        {
            if (shape.RigidBody.Tag is Collider) Found.Add(shape);
        }
    }

    private ref struct TestedLeaves : ITreeLeaves
    {
        public PhysicsWorld World;
        public ref DetachedShape Shape;
        public void Touch(RigidBodyShape shape) => World.TestAgainst(ref Shape, shape);
    }

    /// <summary>
    /// The solver's box query, walked here with each shape handed on as it is found: children whose expanded boxes
    /// touch <paramref name="box"/>, leaves whose own boxes do. False if the tree is too deep for the walk's stack.
    /// </summary>
    private static bool WalkTree<T>(DynamicTree tree, in JBoundingBox box, ref T leaves) where T : ITreeLeaves, allows ref struct
    {
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return true;
        var nodes = tree.Nodes;
        var query = new TreeBox(in box);
        Span<int> stack = stackalloc int[QueryDepth];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.Proxy is { } leaf)
            {
                if (leaf is RigidBodyShape other && !JBoundingBox.Disjoint(other.WorldBoundingBox, in box)) leaves.Touch(other);
                continue;
            }
            if (top + 2 > QueryDepth) return false;
            if (!TreeBox.Disjoint(in nodes[node.Left].ExpandedBox, in query)) stack[top++] = node.Left;
            if (!TreeBox.Disjoint(in nodes[node.Right].ExpandedBox, in query)) stack[top++] = node.Right;
        }
        return true;
    }

    private SweepOrder sweep = new();

    private interface ISweepItem
    {
        float MinX { get; }
    }

    /// <summary>
    /// Indices of items in order of their boxes' least x. The order is kept between steps, where it is nearly right
    /// already, so an insertion sort puts it right in about one pass.
    /// </summary>
    private struct SweepOrder
    {
        public int[] Indices = new int[64];
        private int count;

        public SweepOrder() { }

        public void Sort<T>(T[] items, int n) where T : struct, ISweepItem
        {
            if (Indices.Length < n) { Indices = new int[items.Length]; count = 0; }
            if (count != n)
            {
                for (int i = 0; i < n; i++) Indices[i] = i;
                count = n;
            }
            var order = Indices;
            for (int i = 1; i < n; i++)
            {
                int v = order[i];
                float key = items[v].MinX;
                int j = i - 1;
                while (j >= 0 && items[order[j]].MinX > key) { order[j + 1] = order[j]; j--; }
                order[j + 1] = v;
            }
        }
    }

    private const int QueryDepth = 128;

    /// <summary>
    /// The solver's box query with each candidate tested as it is found. False if the tree is too deep for the walk's
    /// stack: the caller then asks the solver's query, and what was recorded here is recorded once.
    /// </summary>
    private bool QueryTree(DynamicTree tree, ref DetachedShape a)
    {
        var leaves = new TestedLeaves { World = this, Shape = ref a };
        return WalkTree(tree, in a.Box, ref leaves);
    }

    private void TestAgainst(ref DetachedShape a, RigidBodyShape other)
    {
        if (OwnerOf(other) is not { } oc) return;
        ref var da = ref a.Body.Data;
        ref var db = ref other.RigidBody.Data;
        if (!Tested(ref da, a.Held, ref db, false)) return;
        if (NarrowPhase.Overlap(a.Shape, other, da.Orientation, db.Orientation, da.Position, db.Position)) RecordOverlap(a.Collider, oc);
    }

    /// <summary>The solver's rule for a pair it tests: not both at rest, and at least one of them dynamic.</summary>
    private static bool Tested(ref RigidBodyData a, bool aHeld, ref RigidBodyData b, bool bHeld) =>
        (a.IsActive || aHeld || b.IsActive || bHeld) && (a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic);

    private void RecordOverlap(Collider a, Collider b)
    {
        var p = new Pair(a, b);
        if (overlapSetNow.Add(p)) overlapsNow.Add(p);
    }

    private void UpdateOverlaps()
    {
        int from = reports.Count;
        for (int i = 0; i < overlapsNow.Count; i++)
        {
            var p = overlapsNow[i];
            if (!overlapSetBefore.Contains(p)) reports.Add(new Report { Kind = ReportKind.Enter, A = p.A, B = p.B });
        }
        for (int i = 0; i < overlapsBefore.Count; i++)
        {
            var p = overlapsBefore[i];
            if (overlapSetNow.Contains(p)) continue;
            // The solver does not test pairs that are both at rest: such an overlap goes on.
            if (IsResting(p.A) && IsResting(p.B)) { overlapSetNow.Add(p); overlapsNow.Add(p); continue; }
            reports.Add(new Report { Kind = ReportKind.Exit, A = p.A, B = p.B });
        }
        OrderReports(from);
        overlapsBefore.Clear();
        overlapsBefore.AddRange(overlapsNow);
        overlapSetBefore.Clear();
        for (int i = 0; i < overlapsNow.Count; i++) overlapSetBefore.Add(overlapsNow[i]);
    }

    private static bool IsResting(Collider c)
    {
        var jb = SolverBodyOf(c);
        return jb is null || jb.MotionType == MotionType.Static || !Awake(c.boundBody, jb);
    }

    /// <summary>A collider that leaves (disabled, destroyed) ends its overlaps with an exit.</summary>
    private void EndOverlaps(Collider c)
    {
        int from = reports.Count;
        for (int i = overlapsBefore.Count - 1; i >= 0; i--)
        {
            var p = overlapsBefore[i];
            if (!p.Involves(c)) continue;
            overlapsBefore.RemoveAt(i);
            overlapSetBefore.Remove(p);
            reports.Add(new Report { Kind = ReportKind.Exit, A = p.A, B = p.B });
        }
        OrderReports(from);
    }

    private void ForgetContacts(Collider c)
    {
        if (touching.Count == 0) return;
        scratchPairs.Clear();
        foreach (var kv in touching)
            if (kv.Key.Involves(c)) scratchPairs.Add(kv.Key);
        for (int i = 0; i < scratchPairs.Count; i++) touching.Remove(scratchPairs[i]);
        scratchPairs.Clear();
    }

    private void SubscribeContacts(JBody jb)
    {
        // Both bodies of a pair raise the event; handle it once, from the first body.
        jb.BeginCollide += arb => { if (ReferenceEquals(arb.Body1, jb)) { TrackStaticContact(arb); OnBeginContact(arb); } };
        jb.EndCollide += arb => { if (ReferenceEquals(arb.Body1, jb)) OnEndContact(arb); };
    }

    private bool PairOf(Arbiter arb, out Pair pair, out Collider first, out Collider second)
    {
        ref var cd = ref arb.Handle.Data;
        shapeOwner.TryGetValue(cd.Key.Key1, out var c1);
        shapeOwner.TryGetValue(cd.Key.Key2, out var c2);
        pair = default;
        first = second = null!;
        if (c1 is null || c2 is null || ReferenceEquals(c1, c2)) return false;
        // Order the colliders as the arbiter orders its bodies.
        if (!ReferenceEquals(SolverBodyOf(c1), arb.Body1)) (c1, c2) = (c2, c1);
        first = c1;
        second = c2;
        pair = new Pair(c1, c2);
        return true;
    }

    private void OnBeginContact(Arbiter arb)
    {
        if (!PairOf(arb, out var pair, out var c1, out var c2)) return;
        touching.TryGetValue(pair, out int n);
        touching[pair] = n + 1;
        ref var cd = ref arb.Handle.Data;
        int replace = -1;
        if (n > 0)
        {
            // Colliders of many shapes (a mesh is one a triangle) begin several contacts at once; the report is made
            // from the one of lowest key, whichever the solver raised first.
            replace = StepReportOf(pair);
            if (replace < 0 || !KeyBefore(cd.Key.Key1, cd.Key.Key2, reports[replace])) return;
        }
        if (!HasListener(c1, HookMask.CollisionEntered) && !HasListener(c2, HookMask.CollisionEntered)) return;
        var b1 = arb.Body1;
        var b2 = arb.Body2;
        var report = new Report { Kind = ReportKind.Collision, A = c1, B = c2, Key1 = cd.Key.Key1, Key2 = cd.Key.Key2 };
        Vector3 first = V(b1.Position);
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref Contact(ref cd, i);
            var p = V(b1.Position) + V(c.RelativePosition1);
            if (k == 0) first = p;
            // The solver's normal points from the first body toward the second; ours faces the receiver.
            report.Contacts[k++] = new ContactPoint(p, -V(c.Normal));
        }
        report.ContactCount = k;
        var v1 = V(b1.Velocity) + Vector3.Cross(V(b1.AngularVelocity), first - V(b1.Position));
        var v2 = V(b2.Velocity) + Vector3.Cross(V(b2.AngularVelocity), first - V(b2.Position));
        report.RelativeVelocity = v1 - v2;
        if (replace >= 0) reports[replace] = report;
        else reports.Add(report);
    }

    /// <summary>The collision report this step already holds for a pair, or -1.</summary>
    private int StepReportOf(Pair pair)
    {
        for (int i = stepReportsFrom; i < reports.Count; i++)
        {
            var r = reports[i];
            if (r.Kind == ReportKind.Collision && pair.Involves(r.A) && pair.Involves(r.B)) return i;
        }
        return -1;
    }

    private static bool KeyBefore(ulong key1, ulong key2, in Report r) => key1 < r.Key1 || (key1 == r.Key1 && key2 < r.Key2);

    private static ref ContactData.Contact Contact(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void OnEndContact(Arbiter arb)
    {
        if (!PairOf(arb, out var pair, out _, out _)) return;
        if (!touching.TryGetValue(pair, out int n)) return;
        if (n <= 1) touching.Remove(pair);
        else touching[pair] = n - 1;
    }

    private static bool HasListener(Collider c, HookMask mask)
    {
        if (HasListener(c.SceneObject, mask)) return true;
        var b = c.boundBody;
        return b is not null && !ReferenceEquals(b.SceneObject, c.SceneObject) && HasListener(b.SceneObject, mask);
    }

    private static bool HasListener(SceneObject so, HookMask mask)
    {
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && (b.hooks & mask) != 0) return true;
        return false;
    }

    // ---- delivery ----

    internal void DeliverReports()
    {
        // Hooks may queue more (an exit when a hook deactivates an object); they are delivered in this pass.
        for (int i = 0; i < reports.Count; i++)
        {
            var r = reports[i];
            switch (r.Kind)
            {
                case ReportKind.Enter:
                case ReportKind.Exit:
                    bool enter = r.Kind == ReportKind.Enter;
                    DeliverTrigger(r.A, r.B, enter);
                    DeliverTrigger(r.B, r.A, enter);
                    break;
                case ReportKind.Collision:
                    if (r.A.IsDestroyed || r.B.IsDestroyed) break;
                    DeliverCollision(r.A, Fill(in r, r.B, 1f));
                    if (HasListener(r.B, HookMask.CollisionEntered)) DeliverCollision(r.B, Fill(in r, r.A, -1f));
                    break;
            }
        }
        reports.Clear();
    }

    /// <summary>The shared report object filled for one side: the other collider, and normals and velocity facing this side.</summary>
    private Collision Fill(in Report r, Collider other, float side)
    {
        var contacts = contactArrays[r.ContactCount];
        for (int k = 0; k < contacts.Length; k++) contacts[k] = new ContactPoint(r.Contacts[k].Point, r.Contacts[k].Normal * side);
        delivered.Set(other, contacts, r.RelativeVelocity * side);
        return delivered;
    }

    private static void DeliverTrigger(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed && !self.SceneObject.ActiveInHierarchy) return;
        DeliverTrigger(self.SceneObject, other, enter);
        var b = self.boundBody ?? self.AttachedBody;
        if (b is not null && !ReferenceEquals(b.SceneObject, self.SceneObject)) DeliverTrigger(b.SceneObject, other, enter);
    }

    private static void DeliverTrigger(SceneObject so, Collider other, bool enter)
    {
        var comps = so.components;
        var mask = enter ? HookMask.TriggerEnter : HookMask.TriggerExit;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.hooks & mask) == 0 || !b.IsLive) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) { Log.Exception(e, b, enter ? "trigger enter" : "trigger exit"); }
        }
    }

    private static void DeliverCollision(Collider self, Collision collision)
    {
        DeliverCollision(self.SceneObject, collision);
        var b = self.boundBody;
        if (b is not null && !ReferenceEquals(b.SceneObject, self.SceneObject)) DeliverCollision(b.SceneObject, collision);
    }

    private static void DeliverCollision(SceneObject so, Collision collision)
    {
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.hooks & HookMask.CollisionEntered) == 0 || !b.IsLive) continue;
            try { b.OnCollisionEntered(collision); }
            catch (Exception e) { Log.Exception(e, b, "collision entered"); }
        }
    }

    private void ClearReports()
    {
        reports.Clear();
        overlapsNow.Clear(); overlapsBefore.Clear();
        overlapSetNow.Clear(); overlapSetBefore.Clear();
        touching.Clear();
        staticTouches.Clear();
    }
}
