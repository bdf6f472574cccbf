using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sideways.Engine;

/// <summary>
/// A static triangle mesh (roads, terrain). It never moves with a rigid body above it.
/// Faces collide from their front (clockwise seen from the front, as the engine's meshes are wound).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set { mesh = value; Changed(); }
    }

    internal override bool AlwaysStatic => true;

    internal override RigidBodyShape? CreatePrimitive(Vector3 scale, out Quaternion localRotation)
    {
        localRotation = Quaternion.Identity;
        return null;
    }

    internal override void CreateRawShapes(Vector3 scale, List<RigidBodyShape> into)
    {
        if (mesh is null || mesh.TriangleCount == 0) return;
        var src = mesh.Vertices;
        var verts = new JVector[src.Length];
        var c = Center;
        for (int i = 0; i < src.Length; i++) verts[i] = JitterMath.J((src[i] + c) * scale);
        TriangleMesh tm;
        try { tm = new TriangleMesh(verts, mesh.Indices, true); }
        catch (ArgumentException e) { Log.Error($"The mesh collider on '{Name}' has a bad mesh: {e.Message}"); return; }
        into.AddRange(TriangleShape.CreateAllShapes(tm));
    }
}
