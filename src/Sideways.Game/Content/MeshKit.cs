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

    /// <summary>
    /// Draws every part with one material under a parent. With a tile size, each part is cut into square
    /// tiles of the ground plan (by triangle centre), so the renderer can skip the tiles out of view.
    /// Large tiles of a casting surface cast through finer shadow-only stand-ins of <paramref name="shadowTileSize"/>,
    /// so the sun's map draws only the scenery near the player.
    /// </summary>
    public void Emit(Transform parent, Material material, bool shadows = true, float tileSize = 0f, float shadowTileSize = 0f)
    {
        if (current.VertexCount > 0) done.Add(current.ToMesh(name + " " + done.Count));
        current = new MeshBuilder();
        bool stand = shadows && tileSize > 0f && shadowTileSize > 0f && shadowTileSize < tileSize;
        foreach (var part in done)
        {
            if (shadows) AmbientOcclusion.Bake(part);
            if (tileSize <= 0f) MeshKit.Draw(part.Name, part, material, parent, shadows);
            else foreach (var tile in SplitByTile(part, tileSize)) MeshKit.Draw(tile.Name, tile, material, parent, shadows && !stand);
            if (!stand) continue;
            foreach (var tile in SplitByTile(part, shadowTileSize))
            {
                var so = MeshKit.Draw(tile.Name + " caster", tile, material, parent, shadows: true);
                so.GetComponent<MeshRenderer>()!.ShadowsOnly = true;
            }
        }
        done.Clear();
    }

    private static List<Mesh> SplitByTile(Mesh mesh, float tileSize)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var groups = new Dictionary<(int, int), List<int>>();
        for (int t = 0; t < idx.Length; t += 3)
        {
            var c = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(c.X / tileSize), (int)MathF.Floor(c.Z / tileSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<int>();
            list.Add(t);
        }
        var result = new List<Mesh>(groups.Count);
        var remap = new int[v.Length];
        foreach (var ((tx, tz), tris) in groups)
        {
            Array.Fill(remap, -1);
            var verts = new List<int>();
            var indices = new int[tris.Count * 3];
            int k = 0;
            foreach (int t in tris)
                for (int j = 0; j < 3; j++)
                {
                    int old = idx[t + j];
                    if (remap[old] < 0) { remap[old] = verts.Count; verts.Add(old); }
                    indices[k++] = remap[old];
                }
            var part = new Mesh($"{mesh.Name} tile {tx},{tz}");
            part.Set(Pick(mesh.Vertices, verts), Pick(mesh.Normals, verts), Pick(mesh.UVs, verts), indices,
                mesh.Colors.Length > 0 ? Pick(mesh.Colors, verts) : null);
            result.Add(part);
        }
        return result;
    }

    private static T[] Pick<T>(T[] source, List<int> which)
    {
        var a = new T[which.Count];
        for (int i = 0; i < a.Length; i++) a[i] = source[which[i]];
        return a;
    }
}

/// <summary>
/// Cheap ambient occlusion baked into the vertex colours of merged scenery: walls darken toward their foot, and
/// faces turned to the ground (eaves, balconies, the undersides of canopies) sit in shade.
/// </summary>
internal static class AmbientOcclusion
{
    /// <summary>Brightness at the foot of a wall, and how high above it the darkening has gone.</summary>
    public const float Foot = 0.72f, FootHeight = 2.5f;
    /// <summary>Brightness of a face turned to the ground.</summary>
    public const float Underside = 0.68f;

    public static float At(Vector3 position, Vector3 normal)
    {
        if (normal.Y < -0.6f) return Underside;
        if (MathF.Abs(normal.Y) > 0.6f) return 1f;
        float u = Math.Clamp(position.Y / FootHeight, 0f, 1f);
        return Foot + (1f - Foot) * u * u * (3f - 2f * u);
    }

    public static void Bake(Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var colors = mesh.Colors.Length == v.Length ? (Color[])mesh.Colors.Clone() : Enumerable.Repeat(Color.White, v.Length).ToArray();
        for (int i = 0; i < v.Length; i++)
        {
            float f = At(v[i], n[i]);
            var c = colors[i];
            colors[i] = new Color(c.R * f, c.G * f, c.B * f, c.A);
        }
        mesh.Set(v, n, mesh.UVs, mesh.Indices, colors);
    }
}
