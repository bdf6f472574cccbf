namespace Sideways.Engine.Raylib;

/// <summary>
/// The GPU copies of engine meshes and textures, uploaded when a scene comes in or on first use, and again when the
/// source changes. Shared by the scene and UI renderers; meshes of an earlier scene nobody drew for a while are freed
/// (they upload again if drawn).
/// </summary>
internal sealed class GpuCache
{
    private const int EvictAfterFrames = 600;

    private readonly List<GpuMesh> meshes = new(256);
    private readonly List<GpuTexture> textures = new(64);

    /// <summary>Counts frames for eviction; the backend advances it once per presented frame.</summary>
    public long Frame { get; private set; }

    public void NextFrame()
    {
        Frame++;
        if (Frame % EvictAfterFrames == 0) EvictUnusedMeshes();
    }

    public GpuMesh MeshOf(Mesh mesh)
    {
        var gpu = mesh.BackendHandle as GpuMesh;
        if (gpu is null) mesh.BackendHandle = gpu = new GpuMesh();
        if (!gpu.Loaded || gpu.Version != mesh.Version)
        {
            if (!gpu.Loaded) meshes.Add(gpu);
            gpu.Upload(mesh);
        }
        gpu.LastUsedFrame = Frame;
        return gpu;
    }

    public Raylib_cs.Texture2D TextureOf(Texture t) => GpuTextureOf(t).Texture;

    public GpuTexture GpuTextureOf(Texture t)
    {
        var gpu = t.BackendHandle as GpuTexture;
        if (gpu is null)
        {
            t.BackendHandle = gpu = new GpuTexture();
            textures.Add(gpu);
        }
        if (!gpu.Loaded || gpu.Version != t.Version) gpu.Upload(t);
        return gpu;
    }

    /// <summary>The frame the scene now shown was uploaded in (see <see cref="UploadScene"/>).</summary>
    private long sceneFrame;

    /// <summary>
    /// Uploads the meshes and textures of every renderer loaded, hidden ones too (the police car waiting for its
    /// start, garage cars not shown yet), when a scene comes in: none is uploaded in the middle of play, and none of
    /// them is freed while the scene lasts, so driving back to a street seen a minute ago uploads nothing again. The
    /// meshes a mesh swapper will put on its renderers come in with them.
    /// </summary>
    public void UploadScene(List<Component> components)
    {
        sceneFrame = Frame;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IMeshSwapper { } swapper && !components[i].destroyed)
            {
                swapped.Clear();
                swapper.AddMeshes(swapped);
                foreach (var m in swapped) MeshOf(m);
                swapped.Clear();
            }
            if (components[i] is not MeshRenderer { destroyed: false } r) continue;
            if (r.Mesh is { } mesh) MeshOf(mesh);
            if (r.SharedMaterial.Texture is { } texture) TextureOf(texture);
        }
    }

    private readonly List<Mesh> swapped = new();

    private void EvictUnusedMeshes()
    {
        // Meshes of scenes that have gone stop being drawn; those of the scene shown stay.
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var g = meshes[i];
            if (Frame - g.LastUsedFrame <= EvictAfterFrames || g.LastUsedFrame >= sceneFrame) continue;
            g.Unload();
            meshes[i] = meshes[^1];
            meshes.RemoveAt(meshes.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var m in meshes) m.Unload();
        meshes.Clear();
        foreach (var t in textures) t.Unload();
        textures.Clear();
    }
}
