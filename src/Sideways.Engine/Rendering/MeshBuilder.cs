using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Builds procedural meshes. Triangles wind so that cross(b - a, c - a) points out of the front face.
/// Several shapes can be appended with their own transform and colour, then turned into one mesh,
/// which keeps draw calls low for static scenery.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    /// <summary>
    /// A builder that throws every shape away: where geometry is only ever drawn (a level's merged scenery) and no
    /// picture is made, building it is wasted work.
    /// </summary>
    public bool Discards { get; init; }

    public Mesh ToMesh(string name = "mesh")
    {
        var m = new Mesh(name);
        m.Set(vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), colors.ToArray());
        return m;
    }

    /// <summary>
    /// Splits the geometry into square cells on the ground (by each triangle's centre) and returns one mesh per
    /// non-empty cell, so a camera's view culls the parts of a large static level it cannot see.
    /// </summary>
    public List<Mesh> ToMeshes(float cellSize, string name = "mesh")
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        var cells = new Dictionary<(int, int), List<int>>();
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            var c = (vertices[indices[t]] + vertices[indices[t + 1]] + vertices[indices[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(t);
        }
        var keys = cells.Keys.ToList();
        keys.Sort(); // a stable order, whatever the dictionary does
        var meshes = new List<Mesh>(keys.Count);
        var remap = new Dictionary<int, int>();
        foreach (var key in keys)
        {
            remap.Clear();
            var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var col = new List<Color>();
            var idx = new List<int>();
            foreach (int t in cells[key])
            {
                for (int k = 0; k < 3; k++)
                {
                    int old = indices[t + k];
                    if (!remap.TryGetValue(old, out int nu))
                    {
                        nu = v.Count;
                        remap[old] = nu;
                        v.Add(vertices[old]); n.Add(normals[old]); uv.Add(uvs[old]); col.Add(colors[old]);
                    }
                    idx.Add(nu);
                }
            }
            var m = new Mesh($"{name} {key.Item1},{key.Item2}");
            m.Set(v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray(), col.ToArray());
            meshes.Add(m);
        }
        return meshes;
    }

    private int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color c, in Matrix4x4 m)
    {
        vertices.Add(Vector3.Transform(p, m));
        var tn = Vector3.TransformNormal(n, m);
        normals.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : n);
        uvs.Add(uv);
        colors.Add(c);
        return vertices.Count - 1;
    }

    /// <summary>A quad from four corners in order around its front face (clockwise seen from the front).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Matrix4x4? transform = null, Vector2? uvScale = null)
    {
        if (Discards) return this;
        var m = transform ?? Matrix4x4.Identity;
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var s = uvScale ?? Vector2.One;
        int i0 = AddVertex(a, n, new Vector2(0, 0) * s, color, m);
        int i1 = AddVertex(b, n, new Vector2(0, 1) * s, color, m);
        int i2 = AddVertex(c, n, new Vector2(1, 1) * s, color, m);
        int i3 = AddVertex(d, n, new Vector2(1, 0) * s, color, m);
        if (Flips(m)) { indices.Add(i0); indices.Add(i2); indices.Add(i1); indices.Add(i0); indices.Add(i3); indices.Add(i2); }
        else { indices.Add(i0); indices.Add(i1); indices.Add(i2); indices.Add(i0); indices.Add(i2); indices.Add(i3); }
        return this;
    }

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Matrix4x4? transform = null)
    {
        if (Discards) return this;
        var m = transform ?? Matrix4x4.Identity;
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i0 = AddVertex(a, n, new Vector2(0, 0), color, m);
        int i1 = AddVertex(b, n, new Vector2(0, 1), color, m);
        int i2 = AddVertex(c, n, new Vector2(1, 1), color, m);
        if (Flips(m)) { indices.Add(i0); indices.Add(i2); indices.Add(i1); }
        else { indices.Add(i0); indices.Add(i1); indices.Add(i2); }
        return this;
    }

    private static bool Flips(in Matrix4x4 m) => m.GetDeterminant() < 0f;

    /// <summary>A box centred on the origin (before the transform).</summary>
    public MeshBuilder Box(Vector3 size, Color color, Matrix4x4? transform = null)
    {
        if (Discards) return this;
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        // +y top
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color, transform, new Vector2(size.X, size.Z));
        // -y bottom
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color, transform, new Vector2(size.X, size.Z));
        // +z front
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color, transform, new Vector2(size.X, size.Y));
        // -z back
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color, transform, new Vector2(size.X, size.Y));
        // +x right
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color, transform, new Vector2(size.Z, size.Y));
        // -x left
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color, transform, new Vector2(size.Z, size.Y));
        return this;
    }

    /// <summary>A flat plane on y = 0 facing up, centred on the origin.</summary>
    public MeshBuilder Plane(float width, float depth, Color color, Matrix4x4? transform = null, float uvPerMetre = 1f)
    {
        if (Discards) return this;
        float x = width * 0.5f, z = depth * 0.5f;
        return Quad(new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z), color, transform, new Vector2(width, depth) * uvPerMetre);
    }

    /// <summary>
    /// A cylinder along y, centred on the origin, with caps unless told otherwise: a cap that is never seen (the foot
    /// of a post on the ground, a trunk's top inside its crown) is as many triangles again as the side.
    /// </summary>
    public MeshBuilder Cylinder(float radius, float height, int segments, Color color, Matrix4x4? transform = null, bool top = true, bool bottom = true)
    {
        if (Discards) return this;
        var m = transform ?? Matrix4x4.Identity;
        bool flip = Flips(m);
        segments = Math.Max(3, segments);
        float hy = height * 0.5f;
        int baseSide = vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            AddVertex(dir * radius + new Vector3(0, -hy, 0), dir, new Vector2(i / (float)segments, 0), color, m);
            AddVertex(dir * radius + new Vector3(0, hy, 0), dir, new Vector2(i / (float)segments, 1), color, m);
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = baseSide + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // Going round with increasing angle turns +z toward +x; this order puts cross(b - a, c - a) outward.
            AddTri(b0, t1, t0, flip);
            AddTri(b0, b1, t1, flip);
        }
        foreach (float sy in new[] { 1f, -1f })
        {
            if (!(sy > 0 ? top : bottom)) continue;
            int centre = AddVertex(new Vector3(0, sy * hy, 0), new Vector3(0, sy, 0), new Vector2(0.5f, 0.5f), color, m);
            int ring = vertices.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                AddVertex(new Vector3(MathF.Sin(a) * radius, sy * hy, MathF.Cos(a) * radius), new Vector3(0, sy, 0),
                    new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f), color, m);
            }
            for (int i = 0; i < segments; i++)
            {
                if (sy > 0) AddTri(centre, ring + i, ring + i + 1, flip);
                else AddTri(centre, ring + i + 1, ring + i, flip);
            }
        }
        return this;
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public MeshBuilder Sphere(float radius, int segments, int rings, Color color, Matrix4x4? transform = null)
    {
        if (Discards) return this;
        var m = transform ?? Matrix4x4.Identity;
        bool flip = Flips(m);
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int start = vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                AddVertex(n * radius, n, new Vector2(u, v), color, m);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + row, c = b + 1, d = a + 1;
                // a is above b and d follows a round the axis: (a, c, d) and (a, b, c) face outward. At the poles
                // a and d (or b and c) are the same point, and that triangle would be a line costing a draw its vertices.
                if (r > 0) AddTri(a, c, d, flip);
                if (r < rings - 1) AddTri(a, b, c, flip);
            }
        return this;
    }

    /// <summary>A ramp: a box whose top slopes from height 0 at -z to full height at +z.</summary>
    public MeshBuilder Wedge(Vector3 size, Color color, Matrix4x4? transform = null)
    {
        if (Discards) return this;
        var h = size * 0.5f;
        var bl = new Vector3(-h.X, -h.Y, -h.Z); var br = new Vector3(h.X, -h.Y, -h.Z);
        var fl = new Vector3(-h.X, -h.Y, h.Z); var fr = new Vector3(h.X, -h.Y, h.Z);
        var tl = new Vector3(-h.X, h.Y, h.Z); var tr = new Vector3(h.X, h.Y, h.Z);
        Quad(bl, tl, tr, br, color, transform, new Vector2(size.X, size.Z)); // slope
        Quad(fl, bl, br, fr, color, transform, new Vector2(size.X, size.Z)); // bottom
        Quad(fr, tr, tl, fl, color, transform, new Vector2(size.X, size.Y)); // back wall (+z)
        Triangle(bl, fl, tl, color, transform); // left side
        Triangle(br, tr, fr, color, transform); // right side
        return this;
    }

    /// <summary>Appends another mesh with a transform and a tint.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        if (Discards) return this;
        bool flip = Flips(transform);
        int start = vertices.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var c = mesh.Colors.Length > 0 ? mesh.Colors[i] * tint : tint;
            AddVertex(mesh.Vertices[i], mesh.Normals[i], mesh.UVs[i], c, transform);
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3) AddTri(start + idx[i], start + idx[i + 1], start + idx[i + 2], flip);
        return this;
    }

    private void AddTri(int a, int b, int c, bool flip)
    {
        indices.Add(a);
        if (flip) { indices.Add(c); indices.Add(b); }
        else { indices.Add(b); indices.Add(c); }
    }

    // Convenience single shapes.
    public static Mesh CreateBox(Vector3 size, Color? color = null) => new MeshBuilder().Box(size, color ?? Color.White).ToMesh("box");
    public static Mesh CreatePlane(float w, float d, Color? color = null) => new MeshBuilder().Plane(w, d, color ?? Color.White).ToMesh("plane");
    public static Mesh CreateCylinder(float r, float h, int segments = 24, Color? color = null) => new MeshBuilder().Cylinder(r, h, segments, color ?? Color.White).ToMesh("cylinder");
    public static Mesh CreateSphere(float r, int segments = 24, int rings = 12, Color? color = null) => new MeshBuilder().Sphere(r, segments, rings, color ?? Color.White).ToMesh("sphere");
    /// <summary>
    /// A flat floor of square cells centred on the origin, facing up: every cell shares its edges and corners with
    /// its neighbours, as terrain and road meshes do (unlike <see cref="CreatePlane"/>, a single quad).
    /// </summary>
    public static Mesh CreateGrid(int cells, float cellSize = 1f)
    {
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells));
        int n = cells + 1;
        var v = new Vector3[n * n];
        var normals = new Vector3[v.Length];
        var uvs = new Vector2[v.Length];
        float half = cells * cellSize / 2f;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int i = z * n + x;
                v[i] = new Vector3(x * cellSize - half, 0f, z * cellSize - half);
                normals[i] = Vector3.UnitY;
                uvs[i] = new Vector2(x, z);
            }
        var idx = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * n + x;
                idx[k++] = a; idx[k++] = a + n; idx[k++] = a + 1;
                idx[k++] = a + 1; idx[k++] = a + n; idx[k++] = a + n + 1;
            }
        var mesh = new Mesh("grid");
        mesh.Set(v, normals, uvs, idx);
        return mesh;
    }

    public static Mesh CreateWedge(Vector3 size, Color? color = null) => new MeshBuilder().Wedge(size, color ?? Color.White).ToMesh("wedge");
}
