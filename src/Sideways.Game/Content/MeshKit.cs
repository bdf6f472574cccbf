using System.Numerics;
using System.Runtime.CompilerServices;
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
    /// <remarks>Kept out of line: inlined with constant angles, the matrix code folds into a form the precompiling pass
    /// cannot hold, and every level builder that placed a turned part was compiled afresh at start-up.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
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
        int triangles = idx.Length / 3;
        // Each triangle's tile, tiles numbered in the order they are first met.
        var keys = new List<(int X, int Z)>();
        var numbers = new Dictionary<(int, int), int>();
        var tileOf = new int[triangles];
        var counts = new List<int>();
        (int, int) lastKey = (int.MinValue, int.MinValue);
        int last = -1;
        for (int t = 0; t < triangles; t++)
        {
            var c = (v[idx[3 * t]] + v[idx[3 * t + 1]] + v[idx[3 * t + 2]]) / 3f;
            var key = ((int)MathF.Floor(c.X / tileSize), (int)MathF.Floor(c.Z / tileSize));
            // Shapes are built one after another, so a triangle mostly lies in the tile of the one before.
            if (key != lastKey && !numbers.TryGetValue(key, out last))
            {
                numbers[key] = last = keys.Count;
                keys.Add(key);
                counts.Add(0);
            }
            lastKey = key;
            tileOf[t] = last;
            counts[last]++;
        }
        var into = MergeSmallTiles(keys, counts);

        // The triangles of each tile in order (a counting sort), then each kept tile's run: its own triangles,
        // then those of the small tiles folded into it, in the order the tiles were met.
        var start = new int[keys.Count + 1];
        for (int n = 0; n < keys.Count; n++) start[n + 1] = start[n] + counts[n];
        var sorted = new int[triangles];
        var fill = (int[])start.Clone();
        for (int t = 0; t < triangles; t++) sorted[fill[tileOf[t]]++] = t;

        var result = new List<Mesh>();
        var remap = new int[v.Length];
        var stamp = new int[v.Length];
        var verts = new int[v.Length];
        for (int kept = 0; kept < keys.Count; kept++)
        {
            if (into[kept] != kept) continue;
            int total = 0;
            for (int n = 0; n < keys.Count; n++) if (into[n] == kept) total += counts[n];
            var indices = new int[total * 3];
            int k = 0, used = 0, mark = kept + 1;
            for (int m = -1; m < keys.Count; m++)
            {
                int n = m < 0 ? kept : m;
                if (into[n] != kept || m == kept) continue;
                for (int s = start[n]; s < start[n + 1]; s++)
                    for (int j = 0; j < 3; j++)
                    {
                        int old = idx[3 * sorted[s] + j];
                        if (stamp[old] != mark) { stamp[old] = mark; remap[old] = used; verts[used++] = old; }
                        indices[k++] = remap[old];
                    }
            }
            var which = verts.AsSpan(0, used);
            var part = new Mesh($"{mesh.Name} tile {keys[kept].X},{keys[kept].Z}");
            part.Set(Pick(mesh.Vertices, which), Pick(mesh.Normals, which), Pick(mesh.UVs, which), indices,
                mesh.Colors.Length > 0 ? Pick(mesh.Colors, which) : null);
            result.Add(part);
        }
        return result;
    }

    /// <summary>A draw costs about as much as a few hundred triangles, so tiles smaller than this join a neighbour.</summary>
    private const int MinTileTriangles = 64;

    /// <summary>
    /// Which tile each tile's triangles end up in. Tiles of fewer than <see cref="MinTileTriangles"/> triangles fold
    /// into a tile at most two steps away, the smallest first and into the smallest of the nearest, so sparse detail
    /// (a lamp head every 26 m) gathers into a few nearby tiles instead of joining one big tile far off, whose bounds
    /// would then span the city and never be culled. A small tile with nothing that near joins the nearest tile
    /// however far: a draw costs more than a wider bound.
    /// </summary>
    private static int[] MergeSmallTiles(List<(int X, int Z)> keys, List<int> counts)
    {
        int n = keys.Count;
        var into = new int[n];
        var total = new int[n];
        var live = new Dictionary<(int, int), int>(n);
        for (int i = 0; i < n; i++) { into[i] = i; total[i] = counts[i]; live[keys[i]] = i; }
        while (live.Count > 1)
        {
            int from = -1, to = -1;
            foreach (var (key, i) in live)
            {
                if (total[i] >= MinTileTriangles || (from >= 0 && total[i] >= total[from])) continue;
                int near = Nearest(live, total, key, 2);
                if (near >= 0) (from, to) = (i, near);
            }
            if (from < 0) break;
            Fold(from, to);
        }
        var lonely = new List<int>();
        foreach (var (_, i) in live) if (total[i] < MinTileTriangles) lonely.Add(i);
        foreach (int i in lonely)
        {
            if (live.Count == 1) break;
            int best = -1;
            long bestDist = long.MaxValue;
            foreach (var (key, other) in live)
            {
                if (other == i) continue;
                long dx = key.Item1 - keys[i].X, dz = key.Item2 - keys[i].Z, d = dx * dx + dz * dz;
                if (d < bestDist) { bestDist = d; best = other; }
            }
            Fold(i, best);
        }
        // Flatten the chains so each tile names the tile that keeps its triangles.
        for (int i = 0; i < n; i++)
        {
            int r = i;
            while (into[r] != r) r = into[r];
            into[i] = r;
        }
        return into;

        void Fold(int a, int b)
        {
            into[a] = b;
            total[b] += total[a];
            live.Remove(keys[a]);
        }
    }

    /// <summary>The live tile nearest to <paramref name="key"/> within <paramref name="reach"/> steps (Chebyshev), the smallest of those as near; -1 for none.</summary>
    private static int Nearest(Dictionary<(int, int), int> live, int[] total, (int X, int Z) key, int reach)
    {
        int best = -1;
        for (int d = 1; d <= reach && best < 0; d++)
            for (int dx = -d; dx <= d; dx++)
                for (int dz = -d; dz <= d; dz++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != d) continue;
                    if (live.TryGetValue((key.X + dx, key.Z + dz), out int other) && (best < 0 || total[other] < total[best])) best = other;
                }
        return best;
    }

    private static T[] Pick<T>(T[] source, ReadOnlySpan<int> which)
    {
        var a = new T[which.Length];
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
