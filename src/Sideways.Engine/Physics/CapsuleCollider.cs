/*
 * Turns a radius, a full height and an axis into the solver's capsule, which takes the length
 * between the cap centres and is then rotated onto the chosen axis. Each setter that changes a
 * value calls Changed, which marks the shape for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sideways.Engine;

/// <summary>A capsule: <see cref="Height"/> is the full length including both caps, along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; Changed(); }
    }

    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; Changed(); }
    }

    /// <summary>The long axis: 0 x, 1 y, 2 z.</summary>
    public int Direction
    {
        get => direction;
        set { value = Math.Clamp(value, 0, 2); if (direction == value) return; direction = value; Changed(); }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion localRotation)
    {
        var s = PositiveScale(scale);
        float along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(1e-4f, MathF.Abs(radius) * across);
        // Both caps come off the full height. Radius 0.5 and height 2 along y at scale (1, 2, 3)
        // give r = 0.5 * 3 = 1.5 and length = 2 * 2 - 3 = 1. A height below two radii gives length
        // 0, a sphere.
        float length = MathF.Max(0f, MathF.Abs(height) * along - 2f * r);
        // The solver's capsule lies along its y axis.
        localRotation = direction switch
        {
            0 => MathX.AxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => MathX.AxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return new CapsuleShape(r, length);
    }
}
