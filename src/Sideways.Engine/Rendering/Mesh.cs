using System.Numerics;

namespace Sideways.Engine;

/// <summary>Triangle geometry on the CPU; the window backend uploads it on first use and after changes.</summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] UVs { get; private set; } = [];
    /// <summary>Per-vertex colours, multiplied with the material colour; empty for plain white.</summary>
    public Color[] Colors { get; private set; } = [];
    /// <summary>Triangles, three indices each, clockwise seen from the front in our left-handed axes.</summary>
    public int[] Indices { get; private set; } = [];

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Bumped on every change so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Bumped only when the arrays themselves are replaced (<see cref="Set"/>): while it holds, a change is vertices
    /// and normals moved in place, which the backend can write into the buffers it has.
    /// </summary>
    public int ShapeVersion { get; private set; }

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
        Vertices = vertices;
        Normals = normals;
        UVs = uvs;
        Indices = indices;
        Colors = colors ?? [];
        RecalculateBounds();
        Version++;
        ShapeVersion++;
    }

    /// <summary>After the vertex or normal arrays were written in place (a skin): new bounds, upload again.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min;
        BoundsMax = max;
    }
}
