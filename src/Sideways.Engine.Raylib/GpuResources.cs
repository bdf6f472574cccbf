using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Sideways.Engine.Raylib;

/// <summary>
/// The uploaded copy of an engine mesh, kept in <see cref="Mesh.BackendHandle"/>. raylib indexes with
/// 16 bits, so a large mesh is split into parts of at most 65,535 vertices.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private const int MaxVertices = 65535;

    public RlMesh[] Parts = [];
    public int Version = -1;
    public bool Loaded;
    /// <summary>Every vertex colour is fully opaque, so an opaque material on it covers what lies behind.</summary>
    public bool OpaqueColours = true;
    /// <summary>Every vertex colour is white (or the mesh has none), so they multiply by exactly 1.</summary>
    public bool WhiteColours = true;
    /// <summary>Each triangle's three normals are the same (boxes, roads, ground): its lighting is one value.</summary>
    public bool FlatFaces;
    public long LastUsedFrame;

    private RlMesh[]? single;
    private int shapeVersion = -1;
    private float* staging;
    private int stagingFloats;

    /// <summary>
    /// Vertices and normals moved in place (a skin): written into the buffers the mesh has, instead of freeing and
    /// building its vertex arrays again every frame.
    /// </summary>
    private void Rewrite(Mesh mesh)
    {
        int n = mesh.Vertices.Length;
        if (stagingFloats < n * 3)
        {
            if (staging is not null) MemFree(staging);
            staging = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
            stagingFloats = n * 3;
        }
        ref var m = ref single![0];
        var v = mesh.Vertices;
        for (int i = 0; i < n; i++) { staging[i * 3] = v[i].X; staging[i * 3 + 1] = v[i].Y; staging[i * 3 + 2] = -v[i].Z; }
        UpdateMeshBuffer(m, 0, staging, n * 3 * sizeof(float), 0);
        var nr = mesh.Normals;
        for (int i = 0; i < n; i++) { staging[i * 3] = nr[i].X; staging[i * 3 + 1] = nr[i].Y; staging[i * 3 + 2] = -nr[i].Z; }
        UpdateMeshBuffer(m, 2, staging, n * 3 * sizeof(float), 0);
        FlatFaces = AllFacesFlat(nr, mesh.Indices);
        Version = mesh.Version;
    }

    public void Upload(Mesh mesh)
    {
        if (Loaded && single is not null && Parts == single && shapeVersion == mesh.ShapeVersion && mesh.Vertices.Length == single[0].VertexCount)
        {
            Rewrite(mesh);
            return;
        }
        Unload();
        shapeVersion = mesh.ShapeVersion;
        OpaqueColours = true;
        if (mesh.Colors.Length == mesh.Vertices.Length)
            foreach (var c in mesh.Colors)
                if (c.A8 < 255) { OpaqueColours = false; break; }
        WhiteColours = true;
        if (mesh.Colors.Length == mesh.Vertices.Length)
            foreach (var c in mesh.Colors)
                if ((c.R8 & c.G8 & c.B8 & c.A8) != 255) { WhiteColours = false; break; }
        FlatFaces = AllFacesFlat(mesh.Normals, mesh.Indices);
        var idx = mesh.Indices;
        if (mesh.Vertices.Length <= MaxVertices && idx.Length > 0)
        {
            // The common case, and the one a skinned mesh repeats every frame: no managed allocation.
            single ??= new RlMesh[1];
            single[0] = Build(mesh, idx, 0, idx.Length, null);
            Parts = single;
            Version = mesh.Version;
            Loaded = true;
            return;
        }
        var parts = new List<RlMesh>(1);
        if (mesh.Vertices.Length <= MaxVertices)
        {
            if (idx.Length > 0) parts.Add(Build(mesh, idx, 0, idx.Length, null));
        }
        else
        {
            // Greedy split by triangles, renumbering the vertices each part uses.
            var remap = new int[mesh.Vertices.Length];
            var used = new List<int>(MaxVertices);
            int start = 0;
            while (start < idx.Length)
            {
                Array.Fill(remap, -1);
                used.Clear();
                int end = start;
                while (end < idx.Length)
                {
                    int fresh = 0;
                    for (int k = 0; k < 3; k++) if (remap[idx[end + k]] < 0) fresh++;
                    if (used.Count + fresh > MaxVertices) break;
                    for (int k = 0; k < 3; k++)
                    {
                        int v = idx[end + k];
                        if (remap[v] < 0) { remap[v] = used.Count; used.Add(v); }
                    }
                    end += 3;
                }
                parts.Add(Build(mesh, idx, start, end - start, (remap, used)));
                start = end;
            }
        }
        Parts = parts.ToArray();
        Version = mesh.Version;
        Loaded = true;
    }

    private static bool AllFacesFlat(Vector3[] normals, int[] indices)
    {
        if (indices.Length == 0) return false;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var n = normals[indices[i]];
            if (normals[indices[i + 1]] != n || normals[indices[i + 2]] != n) return false;
        }
        return true;
    }

    private static RlMesh Build(Mesh mesh, int[] indices, int first, int count, (int[] Remap, List<int> Used)? split)
    {
        int vcount = split?.Used.Count ?? mesh.Vertices.Length;
        var m = new RlMesh
        {
            VertexCount = vcount,
            TriangleCount = count / 3,
            Vertices = (float*)MemAlloc((uint)(vcount * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(vcount * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(vcount * 2 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(vcount * 4)),
            Indices = (ushort*)MemAlloc((uint)(count * sizeof(ushort))),
        };
        bool hasColors = mesh.Colors.Length == mesh.Vertices.Length;
        for (int i = 0; i < vcount; i++)
        {
            int src = split is { } s ? s.Used[i] : i;
            // Stored in GL space (z mirrored) so that GlSpace.ToGl of the world matrix places it.
            var p = mesh.Vertices[src];
            var n = mesh.Normals[src];
            var uv = mesh.UVs[src];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = -p.Z;
            m.Normals[i * 3] = n.X; m.Normals[i * 3 + 1] = n.Y; m.Normals[i * 3 + 2] = -n.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = hasColors ? mesh.Colors[src] : Color.White;
            m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
        }
        // The mirror keeps what the screen shows, so our clockwise fronts stay clockwise on screen;
        // GL's fronts are counter-clockwise, so each triangle is written in reverse.
        for (int i = 0; i < count; i += 3)
        {
            m.Indices[i] = Index(indices[first + i], split);
            m.Indices[i + 1] = Index(indices[first + i + 2], split);
            m.Indices[i + 2] = Index(indices[first + i + 1], split);
        }
        UploadMesh(ref m, false);
        // The GPU has the data now; only the indices stay, since drawing checks them to pick indexed draws.
        MemFree(m.Vertices); m.Vertices = null;
        MemFree(m.Normals); m.Normals = null;
        MemFree(m.TexCoords); m.TexCoords = null;
        MemFree(m.Colors); m.Colors = null;
        return m;
    }

    private static ushort Index(int v, (int[] Remap, List<int> Used)? split) => (ushort)(split is { } s ? s.Remap[v] : v);

    public void Unload()
    {
        if (staging is not null) { MemFree(staging); staging = null; stagingFloats = 0; }
        if (!Loaded) return;
        foreach (var p in Parts) UnloadMesh(p);
        Parts = [];
        Loaded = false;
        Version = -1;
    }
}

/// <summary>The uploaded copy of an engine texture, kept in <see cref="Texture.BackendHandle"/>.</summary>
internal sealed unsafe class GpuTexture
{
    public Texture2D Texture;
    public int Version = -1;
    public bool Loaded;
    /// <summary>No texel is see-through.</summary>
    public bool Opaque;

    public void Upload(Engine.Texture t)
    {
        Opaque = true;
        var px0 = t.Pixels;
        for (int i = 3; i < px0.Length; i += 4)
            if (px0[i] < 255) { Opaque = false; break; }
        fixed (byte* px = t.Pixels)
        {
            if (Loaded && Texture.Width == t.Width && Texture.Height == t.Height)
            {
                UpdateTexture(Texture, px);
            }
            else
            {
                Unload();
                uint id = Rlgl.LoadTexture(px, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                Texture = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Loaded = true;
            }
        }
        if (t.Smooth)
        {
            GenTextureMipmaps(ref Texture);
            SetTextureFilter(Texture, TextureFilter.Trilinear);
        }
        else SetTextureFilter(Texture, TextureFilter.Point);
        SetTextureWrap(Texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Version = t.Version;
    }

    public void Unload()
    {
        if (!Loaded) return;
        UnloadTexture(Texture);
        Loaded = false;
        Version = -1;
    }
}
