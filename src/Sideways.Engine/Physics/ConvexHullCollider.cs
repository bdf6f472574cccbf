using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sideways.Engine;

/// <summary>The convex hull of a set of points (or of a mesh's vertices), in the object's own axes.</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] points = [];

    /// <summary>Hull points; interior points are allowed. Keep it to a few hundred.</summary>
    public Vector3[] Points
    {
        get => points;
        set { points = value ?? []; Changed(); }
    }

    /// <summary>Uses a mesh's vertices as the hull points.</summary>
    public Mesh? Mesh
    {
        set => Points = value?.Vertices ?? [];
    }

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        if (points.Length < 4) return null;
        var s = PositiveScale(scale);
        var verts = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) verts[i] = JitterMath.J(points[i] * s);
        try { return new PointCloudShape(verts); }
        catch (ArgumentException) { Log.Error($"The convex hull on '{Name}' is flat; it gets no collision."); return null; }
        catch (InvalidOperationException) { Log.Error($"The convex hull on '{Name}' is flat; it gets no collision."); return null; }
    }
}
