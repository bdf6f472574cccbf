using System.Numerics;

namespace Sideways.Engine;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// World values are cached and recomputed lazily after a change up the chain.
/// </summary>
public sealed class Transform : EngineObject
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    private bool worldDirty = true;
    /// <summary>Static colliders on this object: while there are any, its world pose going stale queues it for physics.</summary>
    internal int staticColliders;
    private bool queuedAsStatic;

    /// <summary>
    /// Transforms of static colliders whose world pose went stale since physics last looked: the few that may have
    /// moved, so a step need not compare the pose of every static collider of a level with its solver body.
    /// </summary>
    internal static readonly List<Transform> StaleStatics = new(64);

    /// <summary>Live mesh renderers on this object: while there are any, its world pose going stale queues it for the render world.</summary>
    internal int renderers;
    private bool queuedAsRendered;

    /// <summary>
    /// Transforms carrying renderers whose world pose went stale since the render world last looked (only while
    /// frames are presented): the few whose bounds must be worked out again, so a frame's culling need not visit
    /// the transform of every renderer of a level.
    /// </summary>
    internal static readonly List<Transform> StaleRendered = new(64);
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>Bumped on every change of this transform's own pose or parent; physics reads it to spot teleports.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Makes room for this many children, so objects handed to this one later do not grow its list.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { bool same = SameBits(value, localPosition); localPosition = value; Changed(same); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { var q = Quaternion.Normalize(value); bool same = SameBits(q, localRotation); localRotation = q; Changed(same); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { bool same = SameBits(value, localScale); localScale = value; Changed(same); }
    }

    /// <summary>Local Euler angles in degrees, each read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldPosition; }
        set
        {
            var p = parent is null ? value : parent.InverseTransformPoint(value);
            bool same = SameBits(p, localPosition);
            localPosition = p;
            Changed(same);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            q = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            bool same = SameBits(q, localRotation);
            localRotation = q;
            Changed(same);
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale { get { UpdateWorld(); return lossyScale; } }

    public Vector3 Forward => MathX.Rotate(Rotation, Vector3.UnitZ);
    public Vector3 Up => MathX.Rotate(Rotation, Vector3.UnitY);
    public Vector3 Right => MathX.Rotate(Rotation, Vector3.UnitX);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        UpdateWorld();
        return worldPosition + MathX.Rotate(worldRotation, local * lossyScale);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var v = MathX.Rotate(Quaternion.Conjugate(worldRotation), world - worldPosition);
        return new Vector3(Div(v.X, lossyScale.X), Div(v.Y, lossyScale.Y), Div(v.Z, lossyScale.Z));
    }

    /// <summary>Direction from local to world axes (rotation only, no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => MathX.Rotate(Rotation, local);

    /// <summary>Direction from world to local axes (rotation only, no scale).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => MathX.Rotate(Quaternion.Conjugate(Rotation), world);

    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        if (space == Space.Self) Position += TransformDirection(delta);
        else Position += delta;
    }

    /// <summary>Turns by Euler angles in degrees, about the own axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(dir, up);
    }

    /// <summary>Moves this transform under a new parent; by default it keeps its world pose.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant.");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorldPose) { pos = Position; rot = Rotation; scale = LossyScale; }
        if (parent is not null) EngineObject.RemoveFrom(parent.children, this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorldPose)
        {
            localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            if (parent is null) localScale = scale;
            else
            {
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        // A child lives and dies with its parent's scene (under a kept-alive object it is kept alive too).
        if (newParent is not null && newParent.SceneObject.Scene != SceneObject.Scene)
            newParent.SceneObject.Scene.Adopt(SceneObject);
        Changed();
        SceneObject.OnParentChanged();
    }

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? FindChild(string name)
    {
        foreach (var c in children)
            if (c.SceneObject.Name == name) return c;
        return null;
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent)
            if (ReferenceEquals(p, other)) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        if (parent is not null) EngineObject.RemoveFrom(parent.children, this);
        parent = null;
    }

    /// <summary>Taken off <see cref="StaleStatics"/>; physics reads the pose next, so a later change queues it again.</summary>
    internal void Unqueue() => queuedAsStatic = false;

    // The last world pose physics handed in under a parent, the parent's world pose then, and the local pose made of them.
    private bool simulatedValid;
    private Vector3 simulatedIn, simulatedParent, simulatedParentScale, simulatedLocal;
    private Quaternion simulatedInRotation, simulatedParentRotation, simulatedLocalRotation;

    /// <summary>Writes a world pose without bumping <see cref="Version"/>; physics uses it to publish its results.</summary>
    internal void SetWorldPoseFromSimulation(Vector3 position, Quaternion rotation)
    {
        Vector3 p;
        Quaternion q;
        if (parent is null)
        {
            p = position;
            q = rotation;
        }
        else
        {
            parent.UpdateWorld();
            // A body at rest under a parent that stayed put (a stop line's box under its lamp post) hands in the same
            // pose step after step: the local pose worked out for it last time is the one the sums below would give.
            if (simulatedValid && SameBits(position, simulatedIn) && SameBits(rotation, simulatedInRotation)
                && SameBits(parent.worldPosition, simulatedParent) && SameBits(parent.worldRotation, simulatedParentRotation)
                && SameBits(parent.lossyScale, simulatedParentScale))
            {
                p = simulatedLocal;
                q = simulatedLocalRotation;
            }
            else
            {
                q = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
                p = parent.InverseTransformPoint(position);
                simulatedIn = position;
                simulatedInRotation = rotation;
                simulatedParent = parent.worldPosition;
                simulatedParentRotation = parent.worldRotation;
                simulatedParentScale = parent.lossyScale;
                simulatedLocal = p;
                simulatedLocalRotation = q;
                simulatedValid = true;
            }
        }
        // A body at rest hands back the very pose it has: nothing below it needs working out again. Compared
        // bit for bit, so a zero's sign is kept as the solver gave it.
        if (!worldDirty && SameBits(localPosition, p) && SameBits(localRotation, q)) return;
        localPosition = p;
        localRotation = q;
        MarkDirty();
    }

    /// <summary>
    /// Counted as a change even when <paramref name="same"/> (game code that sets a pose means it, and physics
    /// reads the count), but a pose written again unchanged leaves the world poses below it current.
    /// </summary>
    private void Changed(bool same = false)
    {
        Version++;
        if (!same) MarkDirty();
    }

    private void MarkDirty()
    {
        // A dirty transform's descendants are all dirty already: one becomes current only through its parent
        // becoming current first, and every change marks the whole subtree. So a pose written again and again (a
        // traffic car's, every step) walks its children only the first time.
        if (worldDirty) return;
        WentStale();
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        if (worldDirty) return; // descendants are already dirty
        WentStale();
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    private void WentStale()
    {
        if (staticColliders != 0 && !queuedAsStatic)
        {
            queuedAsStatic = true;
            StaleStatics.Add(this);
        }
        if (renderers != 0 && !queuedAsRendered && RenderWorld.Presented)
        {
            queuedAsRendered = true;
            StaleRendered.Add(this);
        }
    }

    /// <summary>Taken off <see cref="StaleRendered"/>; the render world reads the pose next, so a later change queues it again.</summary>
    internal void UnqueueRendered() => queuedAsRendered = false;

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.UpdateWorld();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldPosition = parent.worldPosition + MathX.Rotate(parent.worldRotation, localPosition * parent.lossyScale);
            lossyScale = parent.lossyScale * localScale;
        }
        worldDirty = false;
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
