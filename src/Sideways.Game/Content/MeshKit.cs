using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Small helpers for building procedural scenery: placement matrices, and batches that merge many
/// shapes into a few meshes (every draw call costs, so static geometry is merged).
/// </summary>
internal static class MeshKit
{
    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    public static Matrix4x4 At(Vector3 p) => Matrix4x4.CreateTranslation(p);

    /// <summary>Turned by Euler angles in degrees, then moved.</summary>
    public static Matrix4x4 At(Vector3 p, Vector3 euler) =>
        Matrix4x4.CreateFromQuaternion(MathX.Euler(euler)) * Matrix4x4.CreateTranslation(p);

    public static Matrix4x4 At(Vector3 p, float yaw) => At(p, new Vector3(0, yaw, 0));

    public static Material Lit(string name, Color color, float specular = 0.2f) => new(name, color) { Specular = specular };

    public static Material Glow(string name, Color color) => new(name, color) { Emission = color };

    /// <summary>Adds a static renderer for a finished mesh under a parent.</summary>
    public static SceneObject Draw(string name, Mesh mesh, Material material, Transform? parent = null, bool shadows = true)
    {
        var so = new SceneObject(name, parent);
        var r = MeshRenderer.Attach(so, mesh, material);
        r.CastShadows = shadows;
        return so;
    }
}

/// <summary>
/// A merged mesh that splits itself before it grows past what one draw can index, so each finished
/// part stays a single draw call.
/// </summary>
internal sealed class MeshBatch
{
    private const int MaxVertices = 60000;
    private readonly List<Mesh> done = new();
    private readonly string name;
    private MeshBuilder current = new();

    public MeshBatch(string name) { this.name = name; }

    /// <summary>The builder to append the next shape to; a shape adds at most a few thousand vertices.</summary>
    public MeshBuilder Next
    {
        get
        {
            if (current.VertexCount > MaxVertices - 4000)
            {
                done.Add(current.ToMesh(name + " " + done.Count));
                current = new MeshBuilder();
            }
            return current;
        }
    }

    /// <summary>Draws every part with one material under a parent.</summary>
    public void Emit(Transform parent, Material material, bool shadows = true)
    {
        if (current.VertexCount > 0) done.Add(current.ToMesh(name + " " + done.Count));
        current = new MeshBuilder();
        for (int i = 0; i < done.Count; i++) MeshKit.Draw(done[i].Name, done[i], material, parent, shadows);
        done.Clear();
    }
}
