using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Sideways.Engine.JitterMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

/// <summary>
/// The physics of one scene: bodies, colliders and wheels over the solver, stepped at the fixed step.
/// Deterministic: single-threaded, deterministic solving, bodies created in registration order.
/// Structural changes (new colliders, a moved centre of mass) are applied lazily before the next step or query.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    /// <summary>Solver substeps per physics step; wheel forces are recomputed in each.</summary>
    public const int Substeps = 4;

    internal readonly World jw;
    private readonly List<RigidBody> bodies = new(64);
    private readonly List<Collider> colliders = new(256);
    private readonly List<PhysicsWheel> wheels = new(32);
    private readonly Dictionary<ulong, Collider> shapeOwner = new(1024);
    private readonly List<RigidBodyShape> scratchShapes = new(64);
    /// <summary>Trigger colliders of bodies of triggers alone, in id order; their shapes are not in the solver.</summary>
    private readonly List<Collider> detachedTriggers = new(64);
    private bool structureDirty;
    private bool bindingDirty;
    private int nextId;
    private float stepDt = 0.02f;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private static readonly TimeSpan NeverSleep = TimeSpan.FromDays(3650);
    private static readonly TimeSpan NormalSleep = TimeSpan.FromSeconds(1);

    internal PhysicsWorld()
    {
        jw = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = Substeps,
            Gravity = J(gravity),
        };
        jw.DynamicTree.Filter = BroadphasePairs.Filter;
        BroadphasePairs.UseSmallTable(jw.DynamicTree);
        jw.BroadPhaseFilter = new TriggerFilter(this);
        jw.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        jw.PreSubStep += OnPreSubStep;
        rayPre = RayPreFilter;
    }

    private bool reserved;

    private static int precompiling;

    /// <summary>
    /// Compiles the solver's contact methods on a thread of their own. They are marked to be compiled fully optimised
    /// and are never precompiled, so the first step with a contact (a level's contact reservation, while it loads)
    /// stopped for about 10 ms while the runtime compiled them on the main thread; started when the process starts,
    /// they are ready by then. A solver without them is left to compile where it is first called, as before.
    /// </summary>
    public static void PrecompileSolver()
    {
        if (Interlocked.Exchange(ref precompiling, 1) != 0) return;
        new Thread(static () =>
        {
            try
            {
                // The classes whose constants they read are set up first: compiled before that, the same methods come
                // out larger, with checks that those classes are ready.
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(JVector).TypeHandle);
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(JQuaternion).TypeHandle);
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(JMatrix).TypeHandle);
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(MathHelper).TypeHandle);
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ContactData).TypeHandle);
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(RigidBodyData).TypeHandle);
                var contact = typeof(ContactData.Contact);
                Prepare(contact.GetMethod(nameof(ContactData.Contact.PrepareForIterationAccelerated)));
                Prepare(contact.GetMethod(nameof(ContactData.Contact.Initialize)));
                Prepare(contact.GetMethod(nameof(ContactData.Contact.IterateAccelerated)));
                Prepare(contact.GetMethod(nameof(ContactData.Contact.UpdatePosition)));
            }
            catch (Exception e) when (e is System.Reflection.AmbiguousMatchException or NotSupportedException or ArgumentException) { }
        }) { IsBackground = true, Name = "Solver compile" }.Start();

        static void Prepare(System.Reflection.MethodInfo? m)
        {
            if (m is not null) System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
    }

    /// <summary>Bodies touching in a 4 x 4 x 4 block, stepped with a contact each side (144 pairs).</summary>
    private const int PrewarmSide = 4;

    /// <summary>
    /// The solver keeps its contacts, islands and their queues in managed objects and lists that grow to the most it
    /// ever held. A block of touching bodies stepped once in the empty world and then removed leaves that storage
    /// sized and its pools filled, so contacts made in play (a car along a guard rail, the police ramming traffic)
    /// take from them instead of allocating. A level calls it first thing while loading; on a world that holds
    /// anything already it does nothing, since stepping would move the scene.
    /// </summary>
    public void ReserveContacts()
    {
        if (bodies.Count > 0 || colliders.Count > 0 || wheels.Count > 0 || StepCount > 0 || reserved) return;
        reserved = true;
        var temp = new List<JBody>(PrewarmSide * PrewarmSide * PrewarmSide);
        for (int x = 0; x < PrewarmSide; x++)
        for (int y = 0; y < PrewarmSide; y++)
        for (int z = 0; z < PrewarmSide; z++)
        {
            var jb = jw.CreateRigidBody();
            // The corner box overlaps its three neighbours deeper than the solver trusts its quick test for, so its
            // deep search (and the storage it makes at first use) runs now too; the others only just overlap, which
            // makes the same pairs and contacts without running that search 144 times (a third of the cost here).
            jb.AddShape(new BoxShape(x + y + z == 0 ? 1.3f : 1.02f));
            jb.Position = new JVector(x, y - 10000f, z);
            jb.AffectedByGravity = false;
            temp.Add(jb);
        }
        // The storage follows the pairs and contacts found, not how well they are solved: one substep of one iteration
        // each makes the same, and the solving was most of what this cost (about a fifth of City's start-up).
        var iterations = jw.SolverIterations;
        int substeps = jw.SubstepCount;
        jw.SolverIterations = (1, 0);
        jw.SubstepCount = 1;
        jw.Step(0.02f, false);
        jw.Step(0.02f, false);
        jw.SolverIterations = iterations;
        jw.SubstepCount = substeps;
        for (int i = temp.Count - 1; i >= 0; i--) jw.Remove(temp[i]);
    }

    public Vector3 Gravity
    {
        get => gravity;
        set { if (!IsFinite(value)) return; gravity = value; jw.Gravity = J(value); }
    }

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount { get; private set; }

    public int BodyCount => bodies.Count;

    // ---- registration ----

    internal void Register(RigidBody b)
    {
        if (b.world is not null) return;
        b.world = this;
        b.id = nextId++;
        bodies.Add(b);
        var jb = TakeParked(b);
        if (jb is null)
        {
            jb = jw.CreateRigidBody();
            SolverStorage.Size(jb, isStatic: false);
            SubscribeContacts(jb);
            // A new solver body has the solver's damping, whatever this body applied to an earlier one.
            b.ForgetDamping();
        }
        b.body = jb;
        b.heldAsleep = false;
        jb.Tag = b;
        var t = b.Transform;
        b.com = b.ComIsSet ? b.SetCom : Vector3.Zero;
        Teleport(jb, J(t.Position + MathX.Rotate(t.Rotation, b.com)), J(t.Rotation));
        jb.AffectedByGravity = b.UseGravity;
        jb.Friction = 0.25f;
        ApplyMotionType(b);
        if (!b.IsKinematic)
        {
            jb.Velocity = J(b.PendingVelocity);
            jb.AngularVelocity = J(b.PendingAngularVelocity);
        }
        b.syncedVersion = t.Version;
        b.prevPosition = b.currPosition = t.Position;
        b.prevRotation = b.currRotation = t.Rotation;
        b.dirty = true;
        structureDirty = bindingDirty = true;
        ForgetRays();
    }

    internal void Unregister(RigidBody b)
    {
        if (b.world != this) return;
        var jb = b.body!;
        for (int i = b.colliders.Count - 1; i >= 0; i--)
        {
            var c = b.colliders[i];
            ForgetShapes(c);
            detachedTriggers.Remove(c);
            ForgetContacts(c);
            c.boundBody = null;
            c.dirty = true;
        }
        b.colliders.Clear();
        for (int i = 0; i < b.wheels.Count; i++) b.wheels[i].boundBody = null;
        b.wheels.Clear();
        RemoveShapes(jb);
        ForgetStaticContacts(jb);
        if (b.destroyed) jw.Remove(jb);
        else Park(b, jb);
        b.body = null;
        b.heldAsleep = false;
        b.world = null;
        bodies.Remove(b);
        structureDirty = bindingDirty = true;
        ForgetRays();
    }

    // ---- parked bodies ----
    // A body whose object is only hidden (a garage car while another is shown) keeps its solver body, without
    // shapes and static, so showing the object again takes it back instead of making a new one with its
    // contact sets and handlers. It goes for good when its component is destroyed or the world is.

    private void Park(RigidBody b, JBody jb)
    {
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.MotionType = MotionType.Static;
        b.parked = jb;
        b.parkedIn = this;
    }

    private JBody? TakeParked(RigidBody b)
    {
        var jb = b.parked;
        if (jb is null) return null;
        bool ours = ReferenceEquals(b.parkedIn, this) && !disposed;
        b.parked = null;
        b.parkedIn = null;
        return ours ? jb : null;
    }

    /// <summary>
    /// Builds, while a scene loads, what a hidden body will need when it is first shown: its solver body (parked)
    /// and the shapes of its colliders. A garage car shown for the first time then takes them instead of making
    /// them in the middle of browsing. A body already in the world, or prepared before, is left as it is.
    /// </summary>
    public void Prepare(RigidBody b)
    {
        if (b.world is not null || b.parked is not null || b.destroyed || disposed) return;
        var jb = jw.CreateRigidBody();
        SolverStorage.Size(jb, isStatic: false);
        SubscribeContacts(jb);
        b.ForgetDamping();
        Park(b, jb);
        prepareScratch.Clear();
        b.SceneObject.GetComponentsInChildren(prepareScratch, includeInactive: true);
        for (int i = 0; i < prepareScratch.Count; i++)
        {
            var c = prepareScratch[i];
            if (c.AlwaysStatic || c.spare is not null || !ReferenceEquals(NearestBody(c.Transform), b)) continue;
            var scale = Collider.PositiveScale(c.Transform.LossyScale);
            var prim = c.CreatePrimitive(scale, out var localRot);
            if (prim is null) continue;
            // Placed where it belongs when the body is built; the offset and turn are set then.
            c.spare = new TransformedShape(prim, JVector.Zero, JMatrix.Identity);
            c.spareVersion = c.shapeVersion;
            c.spareScale = scale;
            c.spareRotation = localRot;
        }
        prepareScratch.Clear();
    }

    private readonly List<Collider> prepareScratch = new();

    /// <summary>The nearest rigid body on this object or above it, registered or not.</summary>
    private static RigidBody? NearestBody(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<RigidBody>() is { destroyed: false } rb) return rb;
        return null;
    }

    /// <summary>The component is destroyed: its parked solver body leaves the solver.</summary>
    internal void ReleaseParked(RigidBody b)
    {
        var jb = b.parked;
        b.parked = null;
        b.parkedIn = null;
        if (jb is not null && !disposed) jw.Remove(jb);
    }

    private bool disposed;

    /// <summary>Takes every shape off a solver body one at a time (the solver's own clear builds a set of them each call).</summary>
    private static void RemoveShapes(JBody jb)
    {
        for (int i = jb.Shapes.Count - 1; i >= 0; i--) jb.RemoveShape(jb.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    internal void Register(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.id = nextId++;
        colliders.Add(c);
        c.dirty = true;
        structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        EndOverlaps(c);
        ForgetContacts(c);
        Detach(c);
        ForgetRays();
        colliders.Remove(c);
        c.world = null;
        c.boundBody = null;
    }

    internal void Register(PhysicsWheel w)
    {
        if (w.world is not null) return;
        w.world = this;
        w.id = nextId++;
        wheels.Add(w);
        structureDirty = bindingDirty = true;
    }

    internal void Unregister(PhysicsWheel w)
    {
        if (w.world != this) return;
        if (w.boundBody is { } b) { b.wheels.Remove(w); b.massVersion++; ApplySleep(b); }
        wheels.Remove(w);
        w.world = null;
        w.boundBody = null;
    }

    internal void MarkDirty(Collider c) { c.dirty = true; structureDirty = true; }

    internal void MarkDirty(RigidBody b) { b.dirty = true; structureDirty = true; }

    internal void ApplyMotionType(RigidBody b)
    {
        if (b.body is not { } jb) return;
        var want = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (jb.MotionType != want) { jb.MotionType = want; ForgetRays(); }
        ApplySleep(b);
    }

    internal void ApplySleep(RigidBody b)
    {
        if (b.body is not { } jb) return;
        bool awake = b.KeepAwake || b.wheels.Count > 0;
        jb.DeactivationTime = awake ? NeverSleep : NormalSleep;
        if (awake && !Awake(b, jb) && !b.IsKinematic) jb.SetActivationState(true);
    }

    // ---- structure ----

    /// <summary>Applies pending structural changes: bindings, shapes, centres of mass, masses.</summary>
    internal void EnsureStructure()
    {
        if (!structureDirty) return;
        structureDirty = false;
        ForgetRays();
        if (bindingDirty)
        {
            bindingDirty = false;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                var nb = c.FindBody();
                if (nb != c.boundBody || (nb is null && c.staticBody is null)) c.dirty = true;
            }
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                var nb = w.FindBody();
                if (ReferenceEquals(nb, w.boundBody)) continue;
                if (w.boundBody is { } old) { old.wheels.Remove(w); old.massVersion++; ApplySleep(old); }
                w.boundBody = nb;
                if (nb is not null) { InsertById(nb.wheels, w); nb.massVersion++; ApplySleep(nb); }
            }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.dirty) continue;
            c.dirty = false;
            Detach(c);
            var nb = c.FindBody();
            c.boundBody = nb;
            if (nb is not null)
            {
                InsertById(nb.colliders, c);
                nb.dirty = true;
            }
            else BuildStatic(c);
        }
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].dirty) RebuildBody(bodies[i]);
        // Every body may fall asleep in the same step (a second after a level loads, most do).
        if (jw.RigidBodies.Count > sleepQueueSize)
        {
            sleepQueueSize = jw.RigidBodies.Count + 64;
            SolverStorage.SizeSleepQueue(jw, sleepQueueSize);
        }
    }

    private int sleepQueueSize;

    private static void InsertById<T>(List<T> list, T item) where T : Component
    {
        if (list.Contains(item)) return;
        int id = IdOf(item);
        int at = list.Count;
        while (at > 0 && IdOf(list[at - 1]) > id) at--;
        list.Insert(at, item);
    }

    private static int IdOf(Component c) => c switch { Collider col => col.id, PhysicsWheel w => w.id, RigidBody b => b.id, _ => 0 };

    /// <summary>Takes a collider's shapes out of the solver.</summary>
    private void Detach(Collider c)
    {
        if (c.staticBody is { } sb)
        {
            staticsVersion++;
            ForgetShapes(c);
            RemoveShapes(sb);
            ForgetStaticContacts(sb);
            jw.Remove(sb);
            c.staticBody = null;
            c.Transform.staticColliders--;
        }
        else if (c.boundBody is { } b)
        {
            var jb = b.body;
            for (int i = 0; i < c.parts.Count; i++)
            {
                shapeOwner.Remove(c.parts[i].Shape.ShapeId);
                if (jb is not null && !c.parts[i].Detached) jb.RemoveShape(c.parts[i].Shape, MassInertiaUpdateMode.Preserve);
            }
            c.parts.Clear();
            detachedTriggers.Remove(c);
            b.colliders.Remove(c);
            b.dirty = true;
            structureDirty = true;
        }
        c.parts.Clear();
        c.detachedBoxValid = false;
        ForgetContacts(c);
    }

    private void ForgetShapes(Collider c)
    {
        for (int i = 0; i < c.parts.Count; i++) shapeOwner.Remove(c.parts[i].Shape.ShapeId);
        c.parts.Clear();
    }

    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var scale = Collider.PositiveScale(t.LossyScale);
        scratchShapes.Clear();
        if (c.AlwaysStatic) c.CreateRawShapes(scale, scratchShapes);
        else
        {
            var prim = c.CreatePrimitive(scale, out var localRot);
            if (prim is not null)
                scratchShapes.Add(new TransformedShape(prim, J(c.Center * scale), JMatrix.CreateFromQuaternion(J(localRot))));
        }
        if (scratchShapes.Count == 0) return;
        staticsVersion++;
        var sb = jw.CreateRigidBody();
        sb.Tag = c;
        sb.MotionType = MotionType.Static;
        SolverStorage.Size(sb, isStatic: true);
        c.staticPosition = t.Position;
        c.staticRotation = t.Rotation;
        t.staticColliders++;
        // Placed before its shapes join, so each shape enters the broadphase once, where it belongs.
        Teleport(sb, J(c.staticPosition), J(c.staticRotation));
        sb.AddShapes(scratchShapes, MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < scratchShapes.Count; i++)
        {
            shapeOwner[scratchShapes[i].ShapeId] = c;
            c.parts.Add(new Collider.ShapePart { Shape = scratchShapes[i] });
        }
        scratchShapes.Clear();
        sb.Friction = 0.25f;
        SubscribeContacts(sb);
        c.staticBody = sb;
    }

    private void RebuildBody(RigidBody b)
    {
        b.dirty = false;
        var jb = b.body!;
        var bt = b.Transform;
        var bodyRot = Q(jb.Orientation);
        var origin = V(jb.Position) - MathX.Rotate(bodyRot, b.com);
        var invRot = Quaternion.Conjugate(bodyRot);
        // A body of triggers alone keeps its shapes out of the solver (see DetectDetachedTriggers); one that gains
        // a solid collider takes them back, and one that loses its last takes them out.
        bool detach = TriggersOnly(b);
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            // The shapes may move within the body below (a new centre of mass): boxes are worked out afresh.
            c.detachedBoxValid = false;
            for (int k = 0; k < c.parts.Count; k++)
            {
                var part = c.parts[k];
                if (part.Detached == detach) continue;
                if (detach) jb.RemoveShape(part.Shape, MassInertiaUpdateMode.Preserve);
                else jb.AddShape(part.Shape, MassInertiaUpdateMode.Preserve);
                part.Detached = detach;
                c.parts[k] = part;
            }
            if (c.parts.Count > 0 && !detach) detachedTriggers.Remove(c);
            if (c.parts.Count > 0 && detach && !detachedTriggers.Contains(c)) InsertById(detachedTriggers, c);
        }
        // Shapes for colliders that joined this body.
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            if (c.parts.Count > 0) continue;
            var ct = c.Transform;
            var scale = Collider.PositiveScale(ct.LossyScale);
            // Offsets come from the transforms, which hold the simulated pose between steps.
            var offset = MathX.Rotate(Quaternion.Conjugate(bt.Rotation), ct.TransformPoint(c.Center) - bt.Position);
            TransformedShape placed;
            if (c.spare is { RigidBody: null } spare && c.spareVersion == c.shapeVersion && c.spareScale == scale)
            {
                // The shape this collider had before it was hidden, unchanged: placed again, not built again.
                var again = Quaternion.Normalize(Quaternion.Conjugate(bt.Rotation) * ct.Rotation * c.spareRotation);
                placed = spare;
                placed.Translation = J(offset);
                placed.Transformation = JMatrix.CreateFromQuaternion(J(again));
            }
            else
            {
                var prim = c.CreatePrimitive(scale, out var localRot);
                if (prim is null) continue;
                var rel = Quaternion.Normalize(Quaternion.Conjugate(bt.Rotation) * ct.Rotation * localRot);
                placed = new TransformedShape(prim, J(offset), JMatrix.CreateFromQuaternion(J(rel)));
                c.spare = placed;
                c.spareVersion = c.shapeVersion;
                c.spareScale = scale;
                c.spareRotation = localRot;
            }
            if (!detach) jb.AddShape(placed, MassInertiaUpdateMode.Preserve);
            shapeOwner[placed.ShapeId] = c;
            c.parts.Add(new Collider.ShapePart { Shape = placed, Placed = placed, Offset = offset, Detached = detach });
            if (detach && !detachedTriggers.Contains(c)) InsertById(detachedTriggers, c);
        }
        // Centre of mass: the set one, or the solid colliders' centroid.
        Vector3 com;
        if (b.ComIsSet) com = b.SetCom;
        else
        {
            float msum = 0f;
            var sum = Vector3.Zero;
            for (int i = 0; i < b.colliders.Count; i++)
            {
                var c = b.colliders[i];
                if (c.IsTrigger) continue;
                for (int k = 0; k < c.parts.Count; k++)
                {
                    var p = c.parts[k];
                    if (p.Placed is null) continue;
                    p.Placed.Translation = J(p.Offset);
                    p.Placed.CalculateMassInertia(out _, out var pc, out float pm);
                    msum += pm;
                    sum += V(pc) * pm;
                }
            }
            com = msum > 0f ? sum / msum : Vector3.Zero;
        }
        b.com = com;
        var inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        for (int i = 0; i < b.colliders.Count; i++)
        {
            var c = b.colliders[i];
            for (int k = 0; k < c.parts.Count; k++)
            {
                var p = c.parts[k];
                if (p.Placed is null) continue;
                p.Placed.Translation = J(p.Offset - com);
                if (c.IsTrigger) continue;
                p.Placed.CalculateMassInertia(out var pi, out _, out float pm);
                inertia += pi;
                total += pm;
            }
        }
        if (total > 0f && inertia.Determinant() > 0f) jb.SetMassInertia(inertia * (b.Mass / total), b.Mass, false);
        else jb.SetMassInertia(JSymmetricMatrix.Identity * (b.Mass * 0.4f), b.Mass, false);
        var newPos = origin + MathX.Rotate(bodyRot, com);
        if (newPos != V(jb.Position)) jb.Position = J(newPos);
        b.massVersion++;
    }

    // ---- stepping ----

    internal void Step(float dt)
    {
        stepDt = dt;
        EnsureStructure();
        SyncStatics();
        SyncIn(dt);
        PrepareWheels(dt);
        overlapsNow.Clear();
        overlapSetNow.Clear();
        DetectDetachedTriggers();
        RememberSpin();
        stepReportsFrom = reports.Count;
        jw.Step(dt, false);
        OrderReports(stepReportsFrom);
        ForgetRays();
        LimitSeparation();
        SyncOut();
        UpdateOverlaps();
        StepCount++;
    }

    /// <summary>
    /// Sets a body's pose with one broadphase update: the solver's position and orientation setters each redo the
    /// body's place in the broadphase, and that was most of what a teleported body cost a step.
    /// </summary>
    private static void Teleport(JBody jb, JVector position, JQuaternion orientation)
    {
        jb.Data.Orientation = orientation;
        jb.Position = position;
    }

    private static bool TriggersOnly(RigidBody b)
    {
        for (int i = 0; i < b.colliders.Count; i++)
            if (!b.colliders[i].IsTrigger) return false;
        return true;
    }

    /// <summary>
    /// Static colliders follow their transforms when game code moves them. Only transforms whose world pose went
    /// stale are looked at (of any world: each collider is synced in its own); a pose read here is fresh again, so
    /// its next change queues it anew.
    /// </summary>
    private static void SyncStatics()
    {
        var stale = Transform.StaleStatics;
        for (int i = 0; i < stale.Count; i++)
        {
            var t = stale[i];
            t.Unqueue();
            var comps = t.SceneObject.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider { staticBody: not null, world: { } w } c) w.SyncStatic(c);
            _ = t.Position; // fresh again, whether or not a collider is still there to read it
        }
        stale.Clear();
    }

    private void SyncStatic(Collider c)
    {
        var t = c.Transform;
        var p = t.Position;
        var r = t.Rotation;
        if (p == c.staticPosition && r == c.staticRotation) return;
        c.staticPosition = p;
        c.staticRotation = r;
        Teleport(c.staticBody!, J(p), J(r));
        staticsVersion++;
        if (!c.IsTrigger) ForgetRays();
    }

    /// <summary>
    /// A body of triggers alone that is kept awake and that nothing moves but its teleports (a stop box riding with a
    /// car) is held asleep in the solver, which then leaves it out of every substep's integration and of the islands,
    /// while it counts as awake everywhere the world asks (<see cref="Awake"/>). Its pose is only ever the one it was
    /// placed at, which a step at rest would keep. A force, a velocity or a gravity on it, a solid collider, or letting
    /// it sleep wakes it in the solver again, as it was before.
    /// </summary>
    private static bool Hold(RigidBody b, JBody jb)
    {
        bool hold = b.KeepAwake && !b.UseGravity && b.wheels.Count == 0 && b.colliders.Count > 0 && TriggersOnly(b)
            && b.force == Vector3.Zero && b.torque == Vector3.Zero && jb.Velocity == JVector.Zero && jb.AngularVelocity == JVector.Zero;
        if (hold == b.heldAsleep) return hold;
        b.heldAsleep = hold;
        jb.SetActivationState(!hold);
        return hold;
    }

    /// <summary>Awake as the game sees it: active in the solver, or held asleep there (see <see cref="Hold"/>).</summary>
    internal static bool Awake(RigidBody? b, JBody jb) => jb.IsActive || (b is not null && b.heldAsleep);

    /// <summary>Teleports bodies that game code moved, drives kinematic bodies to their transforms, sets drag.</summary>
    private void SyncIn(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var jb = b.body!;
            var t = b.Transform;
            if (t.Version != b.syncedVersion)
            {
                var pos = t.Position;
                var rot = t.Rotation;
                var target = pos + MathX.Rotate(rot, b.com);
                if (b.IsKinematic)
                {
                    // Reach the transform's pose by the end of the step, so pushed bodies feel its speed.
                    jb.Velocity = J((target - V(jb.Position)) / dt);
                    var dq = rot * Quaternion.Conjugate(Q(jb.Orientation));
                    if (dq.W < 0f) dq = -dq;
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
                    float angle = 2f * MathF.Atan2(s, dq.W);
                    jb.AngularVelocity = s > 1e-6f ? J(new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt)) : JVector.Zero;
                }
                else
                {
                    if (Hold(b, jb))
                    {
                        // Shapeless in the solver: nothing to move in the broadphase, and no wake-up to schedule.
                        jb.Data.Orientation = J(rot);
                        jb.Data.Position = J(target);
                    }
                    else Teleport(jb, J(target), J(rot));
                    // A body of triggers alone (a stop box riding with a car) is invisible to rays.
                    if (!TriggersOnly(b)) ForgetRays();
                    b.prevPosition = b.currPosition = pos;
                    b.prevRotation = b.currRotation = rot;
                }
                b.syncedVersion = t.Version;
            }
            else if (b.IsKinematic && (jb.Velocity != JVector.Zero || jb.AngularVelocity != JVector.Zero))
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            // The same drags over the same step give the same damping: worked out again only when one changes.
            if (b.Drag == b.dampedDrag && b.AngularDrag == b.dampedAngularDrag && dt == b.dampedDt) continue;
            b.dampedDrag = b.Drag;
            b.dampedAngularDrag = b.AngularDrag;
            b.dampedDt = dt;
            float lin = 1f - MathF.Exp(-b.Drag * dt);
            float ang = 1f - MathF.Exp(-b.AngularDrag * dt);
            if (lin != b.appliedDamping || ang != b.appliedAngularDamping)
            {
                b.appliedDamping = lin;
                b.appliedAngularDamping = ang;
                jb.Damping = (lin, ang);
            }
        }
    }

    /// <summary>Writes simulated poses to the transforms and caps angular speed.</summary>
    private void SyncOut()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var jb = b.body!;
            if (!b.IsKinematic)
            {
                var w = V(jb.AngularVelocity);
                float max = MathF.Max(0f, b.MaxAngularVelocity);
                float len2 = w.LengthSquared();
                if (len2 > max * max) jb.AngularVelocity = J(w * (max / MathF.Sqrt(len2)));
            }
            var rot = Q(jb.Orientation);
            var at = V(jb.Position);
            Vector3 pos;
            // A body that did not move since the last step (asleep, or a kinematic one standing) gives the pose it gave.
            if (b.outValid && Transform.SameBits(at, b.outAt) && Transform.SameBits(rot, b.outRotation) && Transform.SameBits(b.com, b.outCom)) pos = b.outPosition;
            else
            {
                pos = at - MathX.Rotate(rot, b.com);
                b.outAt = at;
                b.outRotation = rot;
                b.outCom = b.com;
                b.outPosition = pos;
                b.outValid = true;
            }
            var t = b.Transform;
            t.SetWorldPoseFromSimulation(pos, rot);
            b.syncedVersion = t.Version;
            b.prevPosition = b.currPosition;
            b.prevRotation = b.currRotation;
            b.currPosition = pos;
            b.currRotation = rot;
            b.force = Vector3.Zero;
            b.torque = Vector3.Zero;
        }
    }

    private void OnPreSubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic || (b.force == Vector3.Zero && b.torque == Vector3.Zero)) continue;
            var jb = b.body!;
            if (!jb.IsActive) continue;
            jb.ApplyImpulse(J(b.force * h), false);
            if (b.torque != Vector3.Zero)
            {
                ref var data = ref jb.Data;
                jb.AngularVelocity = J(V(jb.AngularVelocity) + Mul(data.InverseInertiaWorld, b.torque * h));
            }
        }
        SolveWheels(h);
    }

    /// <summary>Puts the simulated pose back on interpolated transforms before game code runs a step.</summary>
    void ISceneSystem.BeginStep() => RestoreSimulatedPoses();
    void ISceneSystem.Step(float dt) => Step(dt);
    void ISceneSystem.DeliverReports() => DeliverReports();
    void ISceneSystem.Interpolate(float alpha) => Interpolate(alpha);

    internal void RestoreSimulatedPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Interpolation != RigidBodyInterpolation.Interpolate) continue;
            var t = b.Transform;
            if (t.Version != b.syncedVersion) continue;
            t.SetWorldPoseFromSimulation(b.currPosition, b.currRotation);
        }
    }

    /// <summary>Draws interpolated bodies between their last two simulated poses.</summary>
    internal void Interpolate(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Interpolation != RigidBodyInterpolation.Interpolate) continue;
            var t = b.Transform;
            if (t.Version != b.syncedVersion) continue; // moved by game code: that pose wins
            t.SetWorldPoseFromSimulation(MathX.LerpUnclamped(b.prevPosition, b.currPosition, alpha),
                Quaternion.Slerp(b.prevRotation, b.currRotation, alpha));
        }
    }

    public void Dispose()
    {
        disposed = true;
        for (int i = bodies.Count - 1; i >= 0; i--) { bodies[i].world = null; bodies[i].body = null; }
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (c.staticBody is not null) c.Transform.staticColliders--;
            c.world = null;
            c.staticBody = null;
            c.parts.Clear();
        }
        for (int i = wheels.Count - 1; i >= 0; i--) { wheels[i].world = null; wheels[i].boundBody = null; }
        bodies.Clear();
        colliders.Clear();
        wheels.Clear();
        detachedTriggers.Clear();
        shapeOwner.Clear();
        ClearReports();
        ForgetRays();
        Array.Clear(rayMemos);
        jw.Dispose();
    }

    internal Collider? OwnerOf(RigidBodyShape s) => shapeOwner.TryGetValue(s.ShapeId, out var c) ? c : null;

    internal static JBody? SolverBodyOf(Collider c) => c.boundBody?.body ?? c.staticBody;
}
