using System.Numerics;

namespace Sideways.Engine;

/// <summary>Triangle geometry on the CPU; the window backend uploads it on first use and after changes.</summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh") { Name = name; }

    /// <summary>
    /// A mesh for drawing only. A run that makes pictures builds it at once, while loading; one that makes none
    /// (headless) builds it at the first read of its geometry, so one that is never read is never built.
    /// </summary>
    public static Mesh Deferred(string name, Func<Mesh> build)
    {
        var mesh = new Mesh(name) { pending = build };
        if (RenderWorld.Presented) mesh.Realize();
        return mesh;
    }

    private Func<Mesh>? pending;
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[] colors = [];
    private int[] indices = [];
    private Vector3 boundsMin, boundsMax;
    private int version, shapeVersion;
    private bool queuedAsReshaped;

    /// <summary>
    /// Meshes whose bounds or triangles changed since the render world last looked (only while frames are
    /// presented), so it works out again the bounds of just the renderers that draw them.
    /// </summary>
    internal static readonly List<Mesh> Reshaped = new(64);

    /// <summary>Taken off <see cref="Reshaped"/>; a later change queues it again.</summary>
    internal void UnqueueReshaped() => queuedAsReshaped = false;

    public string Name { get; set; }
    public Vector3[] Vertices { get { Realize(); return vertices; } }
    public Vector3[] Normals { get { Realize(); return normals; } }
    public Vector2[] UVs { get { Realize(); return uvs; } }
    /// <summary>Per-vertex colours, multiplied with the material colour; empty for plain white.</summary>
    public Color[] Colors { get { Realize(); return colors; } }
    /// <summary>Triangles, three indices each, clockwise seen from the front in our left-handed axes.</summary>
    public int[] Indices { get { Realize(); return indices; } }

    public Vector3 BoundsMin { get { Realize(); return boundsMin; } }
    public Vector3 BoundsMax { get { Realize(); return boundsMax; } }

    /// <summary>Bumped on every change so the backend knows to upload again.</summary>
    public int Version { get { Realize(); return version; } }

    /// <summary>
    /// Bumped only when the arrays themselves are replaced (<see cref="Set"/>): while it holds, a change is vertices
    /// and normals moved in place, which the backend can write into the buffers it has.
    /// </summary>
    public int ShapeVersion { get { Realize(); return shapeVersion; } }

    private void Realize()
    {
        if (pending is not { } build) return;
        pending = null;
        var built = build();
        Set(built.Vertices, built.Normals, built.UVs, built.Indices, built.Colors);
    }

    /// <summary>The backend's handle for the uploaded copy.</summary>
    public object? BackendHandle { get; set; }

    public int TriangleCount => Indices.Length / 3;

    public void Set(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("Normals and UVs must match the vertex count.");
        if (colors is not null && colors.Length != 0 && colors.Length != vertices.Length)
            throw new ArgumentException("Colours must match the vertex count.");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("An index is outside the vertices.");
        // Geometry set outright replaces any still to be built.
        pending = null;
        this.vertices = vertices;
        this.normals = normals;
        this.uvs = uvs;
        this.indices = indices;
        this.colors = colors ?? [];
        RecalculateBounds();
        version++;
        shapeVersion++;
    }

    /// <summary>After the vertex or normal arrays were written in place (a skin): new bounds, upload again.</summary>
    public void MarkChanged()
    {
        Realize();
        RecalculateBounds();
        version++;
    }

    private void RecalculateBounds()
    {
        if (vertices.Length == 0) { boundsMin = boundsMax = Vector3.Zero; Queue(); return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        boundsMin = min;
        boundsMax = max;
        Queue();
    }

    private void Queue()
    {
        if (queuedAsReshaped || !RenderWorld.Presented) return;
        queuedAsReshaped = true;
        Reshaped.Add(this);
    }
}
