using System.Numerics;

namespace Sideways.Engine;

/// <summary>A collision shape on a scene object. The physics world gives it a body, or makes it static.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and gives no collision response.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>One contact of a collision report.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>What a body learns when it starts touching another collider.</summary>
public sealed class Collision
{
    public Collision(Collider other, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public ContactPoint[] Contacts { get; }
    public Vector3 RelativeVelocity { get; }
}
