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
    public static SceneObject Draw(string name, Mesh mesh, Material material, Transform? parent = null, DetailGroup detail = DetailGroup.Always)
    {
        var so = new SceneObject(name, parent);
        MeshRenderer.Attach(so, mesh, material).Detail = detail;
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
    /// Ambient occlusion is baked in first. Flat ground casts no shadow; other large tiles cast through finer
    /// shadow-only stand-ins of <paramref name="shadowTileSize"/>, so the sun's map draws only what is near the player.
    /// </summary>
    public void Emit(Transform parent, Material material, DetailGroup detail = DetailGroup.Always, float tileSize = 0f, float shadowTileSize = 0f)
    {
        if (current.VertexCount > 0) done.Add(current.ToMesh(name + " " + done.Count));
        current = new MeshBuilder();
        bool lit = !material.Transparent && !material.Unlit;
        foreach (var part in done)
        {
            if (lit) AmbientOcclusion.Bake(part);
            bool casts = lit && AmbientOcclusion.Stands(part);
            bool stand = casts && tileSize > 0f && shadowTileSize > 0f && shadowTileSize < tileSize;
            if (tileSize <= 0f) Cast(MeshKit.Draw(part.Name, part, material, parent, detail), casts, false);
            else foreach (var tile in SplitByTile(part, tileSize)) Cast(MeshKit.Draw(tile.Name, tile, material, parent, detail), casts && !stand, false);
            if (!stand) continue;
            foreach (var tile in SplitByTile(part, shadowTileSize))
                if (AmbientOcclusion.Stands(tile)) Cast(MeshKit.Draw(tile.Name + " caster", tile, material, parent, detail), true, true);
        }
        done.Clear();
    }

    private static void Cast(SceneObject so, bool casts, bool only)
    {
        var r = so.GetComponent<MeshRenderer>()!;
        r.CastShadows = casts;
        r.ShadowsOnly = only;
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
        MergeSmallTiles(groups);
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

    /// <summary>A draw costs about as much as a few hundred triangles, so tiles smaller than this join a neighbour.</summary>
    private const int MinTileTriangles = 64;

    /// <summary>
    /// Folds tiles of fewer than <see cref="MinTileTriangles"/> triangles into a touching tile, the smallest first and
    /// into the smallest neighbour, so sparse detail (a lamp head every 26 m) gathers into a few nearby tiles instead
    /// of joining one big tile far off, whose bounds would then span the city and never be culled. A small tile
    /// with nothing within two steps joins the nearest tile however far (a draw costs more than a wider bound).
    /// </summary>
    private static void MergeSmallTiles(Dictionary<(int, int), List<int>> groups)
    {
        while (groups.Count > 1)
        {
            (int, int) from = default, into = default;
            int fromCount = int.MaxValue;
            foreach (var (key, tris) in groups)
            {
                if (tris.Count >= MinTileTriangles || tris.Count >= fromCount) continue;
                var best = Nearest(groups, key, 2, out int bestCount);
                if (bestCount == int.MaxValue) continue;
                (from, fromCount, into) = (key, tris.Count, best);
            }
            if (fromCount == int.MaxValue) break;
            groups[into].AddRange(groups[from]);
            groups.Remove(from);
        }
        var lonely = new List<(int, int)>();
        foreach (var (key, tris) in groups)
            if (tris.Count < MinTileTriangles) lonely.Add(key);
        foreach (var key in lonely)
        {
            if (groups.Count == 1) return;
            (int, int) best = default;
            long bestDist = long.MaxValue;
            foreach (var (other, _) in groups)
            {
                if (other == key) continue;
                long dx = other.Item1 - key.Item1, dz = other.Item2 - key.Item2, d = dx * dx + dz * dz;
                if (d < bestDist) { bestDist = d; best = other; }
            }
            groups[best].AddRange(groups[key]);
            groups.Remove(key);
        }
    }

    /// <summary>The nearest other tile within <paramref name="reach"/> steps (Chebyshev), the smallest of those at that distance.</summary>
    private static (int, int) Nearest(Dictionary<(int, int), List<int>> groups, (int, int) key, int reach, out int count)
    {
        count = int.MaxValue;
        (int, int) best = default;
        for (int d = 1; d <= reach && count == int.MaxValue; d++)
            for (int dx = -d; dx <= d; dx++)
                for (int dz = -d; dz <= d; dz++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != d) continue;
                    var other = (key.Item1 + dx, key.Item2 + dz);
                    if (groups.TryGetValue(other, out var tris) && tris.Count < count) { count = tris.Count; best = other; }
                }
        return best;
    }

    private static T[] Pick<T>(T[] source, List<int> which)
    {
        var a = new T[which.Count];
        for (int i = 0; i < a.Length; i++) a[i] = source[which[i]];
        return a;
    }
}

/// <summary>
/// Cheap ambient occlusion baked into the vertex colours of merged scenery: walls and slopes darken toward their
/// foot (so ramps and kerbs read against the road they rise from), and faces turned to the ground (eaves,
/// balconies, the undersides of canopies) sit in shade.
/// </summary>
internal static class AmbientOcclusion
{
    /// <summary>Brightness at the foot of a wall, and how high above it the darkening has gone.</summary>
    public const float Foot = 0.72f, FootHeight = 2.5f;
    /// <summary>Brightness of a face turned to the ground.</summary>
    public const float Underside = 0.68f;

    /// <summary>Brightness at the foot of a slope (a ramp's run-up), rising to 1 at <see cref="FootHeight"/>.</summary>
    public const float SlopeFoot = 0.8f;

    public static float At(Vector3 position, Vector3 normal)
    {
        if (normal.Y < -0.6f) return Underside;
        float u = Math.Clamp(position.Y / FootHeight, 0f, 1f);
        float rise = u * u * (3f - 2f * u);
        // Level tops stay as built; slopes (ramps, banks) shade from their foot up, walls more so.
        if (normal.Y > 0.98f) return 1f;
        if (normal.Y > 0.6f) return SlopeFoot + (1f - SlopeFoot) * rise;
        return Foot + (1f - Foot) * rise;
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

    /// <summary>
    /// Whether scenery stands up from the ground and so throws a shadow worth drawing: it has faces that are not
    /// turned to the sky and rises more than a kerb. Roads, markings and lawns do not.
    /// </summary>
    public static bool Stands(Mesh mesh)
    {
        if (mesh.BoundsMax.Y - mesh.BoundsMin.Y < 0.3f) return false;
        foreach (var n in mesh.Normals)
            if (n.Y < 0.5f) return true;
        return false;
    }
}
