using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sideways.Engine;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest rigid body on its object or above it;
/// without one it is static and follows its transform when game code moves it.
/// Shape and centre changes rebuild the shape before the next step; moving a child collider relative to
/// its body does not (set <see cref="Center"/> or toggle the collider for that).
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>A trigger reports overlaps and gives no collision response; ray casts ignore it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Changed(); }
    }

    /// <summary>The shape's centre in the object's own axes (before its scale).</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; Changed(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedBody
    {
        get
        {
            if (world is null) return FindBody();
            world.EnsureStructure();
            return boundBody;
        }
    }

    // ---- physics-world bookkeeping ----
    internal PhysicsWorld? world;
    internal int id;
    internal bool dirty;
    internal RigidBody? boundBody;
    /// <summary>The solver body of a static collider (one per static collider).</summary>
    internal Jitter2.Dynamics.RigidBody? staticBody;
    /// <summary>Shapes as added to the solver body, with their offset from the body's transform origin.</summary>
    internal readonly List<ShapePart> parts = new(1);
    internal Vector3 staticPosition;
    internal Quaternion staticRotation;
    /// <summary>The world box of a detached trigger's one shape, and the body pose it was worked out for.</summary>
    internal Jitter2.LinearMath.JBoundingBox detachedBox;
    internal Jitter2.LinearMath.JVector detachedAt;
    internal Jitter2.LinearMath.JQuaternion detachedTurn;
    internal bool detachedBoxValid;
    /// <summary>A detached trigger's static shapes within a margin of its box: the box they were found for, and the
    /// world's count of static changes then.</summary>
    internal List<Jitter2.Collision.Shapes.RigidBodyShape>? nearStatics;
    internal Jitter2.LinearMath.JBoundingBox nearBox;
    internal int nearVersion;
    internal bool nearValid;

    internal struct ShapePart
    {
        public RigidBodyShape Shape;
        /// <summary>The wrapper that places the primitive relative to the body's centre of mass, if any.</summary>
        public TransformedShape? Placed;
        public Vector3 Offset;
        /// <summary>Kept out of the solver: a shape of a body of triggers alone, tested by the world itself.</summary>
        public bool Detached;
    }

    /// <summary>Mesh colliders are static whatever is above them.</summary>
    internal virtual bool AlwaysStatic => false;

    /// <summary>The primitive in the collider's own axes, centred at its origin, with the object's scale applied.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale, out Quaternion localRotation);

    /// <summary>Shapes that are positioned by their vertices instead of a wrapper (triangle meshes).</summary>
    internal virtual void CreateRawShapes(Vector3 scale, List<RigidBodyShape> into) { }

    /// <summary>Bumped by every change of the shape's settings.</summary>
    internal int shapeVersion;
    /// <summary>The last shape built for a body, with what it was built from: a collider hidden and shown again reuses it.</summary>
    internal TransformedShape? spare;
    internal int spareVersion;
    internal Vector3 spareScale;
    internal Quaternion spareRotation;

    protected void Changed()
    {
        shapeVersion++;
        if (world is not null) world.MarkDirty(this);
    }

    protected internal override void OnEnabled() => SceneObject.Scene.Physics.Register(this);

    protected internal override void OnDisabled() => world?.Unregister(this);

    internal RigidBody? FindBody() => AlwaysStatic ? null : RigidBody.NearestRegistered(Transform);

    internal static Vector3 PositiveScale(Vector3 s)
    {
        s = JitterMath.Abs(s);
        return new Vector3(MathF.Max(s.X, 1e-4f), MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));
    }
}

/// <summary>One contact of a collision report.</summary>
/// <param name="Point">World position of the contact.</param>
/// <param name="Normal">Points from the other collider toward the body receiving the report.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// What a body learns when it starts touching another collider. The physics world hands every hook the same
/// report object, filled afresh: read it during the call and copy what must outlive it.
/// </summary>
public sealed class Collision
{
    public Collision(Collider other, ContactPoint[] contacts, Vector3 relativeVelocity) => Set(other, contacts, relativeVelocity);

    internal void Set(Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; private set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public ContactPoint[] Contacts { get; private set; } = [];
    /// <summary>Velocity of this side relative to the other at the first contact, just before the impact was resolved.</summary>
    public Vector3 RelativeVelocity { get; private set; }
}
