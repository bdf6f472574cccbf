using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Sideways.Engine.Raylib;

/// <summary>
/// The scene renderer's first stage: the sun's shadow map. Its inputs are the frame's lighting (the sun's
/// direction), the camera the player looks through and the quality level (map size, covered area, softness);
/// it draws the depth of the shadow casters near the view into one depth texture, which the lit shader then
/// samples with a few filtered taps. It runs before any picture is begun, since it binds its own target.
/// </summary>
internal sealed unsafe class ShadowStage
{
    /// <summary>The texture unit the lit shader reads the map from; raylib's material maps stay below it.</summary>
    public const int TextureUnit = 10;

    private readonly GpuCache gpu;
    private Shader depthShader;
    private RlMaterial depthMaterial;
    private RenderTexture2D target;
    private int targetSize;
    private bool failed;
    private MeshRenderer[] casters = new MeshRenderer[64];
    private readonly Stopwatch clock = new();
    private int sinceRedraw;

    /// <summary>Off skips the stage whatever the quality level says (for measuring what it costs).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Off draws the map but lets the lit shader skip reading it (to price the lookups apart from the map).</summary>
    public bool Read { get; set; } = true;

    /// <summary>On draws the casters' faces turned from the sun too (for a bench to compare).</summary>
    internal static bool BothFaces { get; set; }

    /// <summary>Whether this frame's map holds shadows the lit shader should read.</summary>
    public bool Active { get; private set; }
    public ShadowView View { get; private set; }
    /// <summary>The light's view and projection, in raylib's layout, for the lit shader.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }
    public uint DepthTexture => target.Depth.Id;
    public int CasterDraws { get; private set; }
    /// <summary>Time the stage took on the CPU this frame (the GPU's share shows in the frame time).</summary>
    public double Milliseconds { get; private set; }

    public ShadowStage(GpuCache gpu)
    {
        this.gpu = gpu;
        depthShader = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        depthShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(depthShader, "mvp");
        depthMaterial = LoadMaterialDefault();
        depthMaterial.Shader = depthShader;
    }

    /// <summary>
    /// Draws the map for this frame, or marks it inactive when the level has no shadows, there is no sun or
    /// no camera. Call outside any texture mode.
    /// </summary>
    public void Render(in SceneLighting lighting, Camera? view)
    {
        clock.Restart();
        CasterDraws = 0;
        // Between redraws the last map serves: it lies where it was, and the lit shader reads it with its own matrix.
        int interval = Quality.ShadowUpdateInterval;
        if (Active && Enabled && Quality.Shadows && targetSize == Quality.ShadowMapSize && view is not null && lighting.Sun is not null
            && ++sinceRedraw < interval)
        {
            Milliseconds = clock.Elapsed.TotalMilliseconds;
            return;
        }
        sinceRedraw = 0;
        Active = false;
        int size = Quality.ShadowMapSize;
        if (!Enabled || !Quality.Shadows || size <= 0 || failed || view is null || lighting.Sun is null || lighting.SunDirection.Y > -0.05f)
        {
            Milliseconds = clock.Elapsed.TotalMilliseconds;
            return;
        }
        if (!EnsureTarget(size)) { Milliseconds = clock.Elapsed.TotalMilliseconds; return; }

        var t = view.Transform;
        var shadow = ShadowView.Follow(t.Position, t.Forward, lighting.SunDirection, Quality.ShadowDistance, size);
        View = shadow;
        int count = shadow.SelectCasters(ref casters);

        BeginTextureMode(target);
        ClearBackground(RlColor.White);
        Rlgl.SetClipPlanes(1f, 2f * ShadowView.Reach);
        var eye = new Camera3D
        {
            Position = GlSpace.ToGl(shadow.Eye),
            Target = GlSpace.ToGl(shadow.Centre),
            Up = GlSpace.ToGl(shadow.Up),
            FovY = 2f * shadow.HalfExtent,
            Projection = CameraProjection.Orthographic,
        };
        BeginMode3D(eye);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Only the faces toward the sun: the scenery's shapes are closed (boxes, crowns, posts), so those faces already
        // hold the nearest depth along every ray, and the faces turned away were half the map's triangles to fill.
        if (BothFaces) Rlgl.DisableBackfaceCulling();
        long frame = gpu.Frame;
        for (int i = 0; i < count; i++)
        {
            // A caster the views drew lately has its GPU mesh and matrix in its draw record: no reach into the mesh,
            // its GPU copy or the transform, which the software renderer pushed out of the cache.
            var r = casters[i];
            RlMesh[] parts;
            Matrix4x4 gl;
            if (SceneRenderer.HeldRecord(r, frame) is { } rec) { parts = rec.Mesh.Parts; gl = rec.Gl; }
            else { parts = gpu.MeshOf(r.Mesh!).Parts; gl = SceneRenderer.GlWorld(r); }
            for (int p = 0; p < parts.Length; p++) DrawMesh(parts[p], depthMaterial, gl);
            CasterDraws += parts.Length;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        EndTextureMode();
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        Array.Clear(casters, 0, count);
        Active = true;
        Milliseconds = clock.Elapsed.TotalMilliseconds;
    }

    private bool EnsureTarget(int size)
    {
        if (targetSize == size && target.Id != 0) return true;
        Unload();
        try
        {
            var fbo = Rlgl.LoadFramebuffer();
            if (fbo == 0) { Fail("no framebuffer"); return false; }
            Rlgl.EnableFramebuffer(fbo);
            uint depth = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            bool complete = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
                Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
            };
            targetSize = size;
            if (!complete || depth == 0) { Fail("the depth target is incomplete"); return false; }
            // Hardware comparison with linear filtering: each tap is already a 2 x 2 blend of lit and shadowed.
            GlBindTexture(GlTexture2D, depth);
            GlTexParameteri(GlTexture2D, 0x2801, 0x2601); // min filter: linear
            GlTexParameteri(GlTexture2D, 0x2800, 0x2601); // mag filter: linear
            GlTexParameteri(GlTexture2D, 0x2802, 0x812F); // wrap s: clamp to edge
            GlTexParameteri(GlTexture2D, 0x2803, 0x812F); // wrap t: clamp to edge
            GlTexParameteri(GlTexture2D, 0x884C, 0x884E); // compare mode: reference to texture
            GlTexParameteri(GlTexture2D, 0x884D, 0x0203); // compare func: less or equal
            GlBindTexture(GlTexture2D, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Fail(e.Message);
            return false;
        }
    }

    private void Fail(string why)
    {
        failed = true;
        Log.Error($"Shadows are off: {why}.");
        Unload();
    }

    private void Unload()
    {
        if (target.Depth.Id != 0) Rlgl.UnloadTexture(target.Depth.Id);
        if (target.Id != 0) Rlgl.UnloadFramebuffer(target.Id);
        target = default;
        targetSize = 0;
    }

    public void Dispose()
    {
        Unload();
        UnloadMaterial(depthMaterial); // also unloads the depth shader
    }

    private const uint GlTexture2D = 0x0DE1;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(uint target, uint name, int value);
}
