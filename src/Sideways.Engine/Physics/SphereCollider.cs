/*
 * Builds the solver's sphere from a radius and the object's scale; setting a different radius
 * calls Changed, while an equal one does nothing.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sideways.Engine;

/// <summary>A sphere collider; the largest scale axis scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; Changed(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        var s = PositiveScale(scale);
        // With radius 0.5 and s of (1, 2, 3) the result is 1.5; a zero radius still yields 1e-4.
        return new SphereShape(MathF.Max(1e-4f, MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
    }
}
