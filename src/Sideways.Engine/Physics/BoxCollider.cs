/*
 * Builds the solver's box from the size times the object's scale, made positive and at least 1e-4
 * per axis, so a mirrored or flattened object still gets a solid box.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sideways.Engine;

/// <summary>A box collider, sized in the object's own axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; Changed(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        return new BoxShape(JitterMath.J(PositiveScale(size * scale)));
    }
}
