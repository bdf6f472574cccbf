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

    // The still casters' depth, kept: a square wider than the map by Margin texels each side, drawn again only when
    // the map's square reaches out of it, the light turns or one of its casters moves, changes or goes. Each redraw
    // of the map copies its part of it and adds the casters that moved lately.
    private RenderTexture2D kept;
    private int keptSize;
    private ShadowView keptView;
    private bool keptValid, keptBehind;
    private MeshRenderer[] keptCasters = new MeshRenderer[64];
    private long[] keptStamps = new long[64];
    private int keptCount;
    private int keptGeneration;
    private static int generations;
    // Bounds measurements counted at each of the last StillFrames stage runs: a caster measured before the oldest
    // has stood still that long.
    private const int StillFrames = 30;
    private readonly long[] measuredAt = new long[StillFrames];
    private int runs;

    /// <summary>Off draws every caster into the map at each redraw instead of copying the kept still ones (for a bench).</summary>
    internal static bool KeepStill { get; set; } = true;

    /// <summary>The newest kept depth's number: a renderer whose <c>shadowKept</c> holds it is in that depth.</summary>
    internal static int KeptGeneration => generations;

    /// <summary>Times the map and the kept depth were drawn since the stage was made.</summary>
    public int Redraws { get; private set; }
    public int KeptRedraws { get; private set; }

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
        long settled = measuredAt[runs % StillFrames];
        measuredAt[runs++ % StillFrames] = RenderedSet.Measurements;
        bool keep = KeepStill && runs > StillFrames;
        int keptX = 0, keptY = 0;
        if (keep)
        {
            if (!keptValid || keptBehind || keptView.MapSize != size + 2 * Margin(size) || !shadow.PlaceIn(keptView, out keptX, out keptY) || KeptMoved())
            {
                keep = DrawKept(shadow.Widened(Margin(size)), settled);
                keptX = keptY = Margin(size);
            }
            if (keep) shadow = shadow.AtDepthOf(keptView);
        }
        else keptValid = false;
        View = shadow;
        int count = shadow.SelectCasters(ref casters);

        if (keep)
        {
            // The kept part under the square, then only the casters not in it; without a blit, every caster.
            if (!GlBlit.Copy(kept.Id, keptX, keptY, keptX + size, keptY + size, target.Id, 0, 0, size, size, GlBlit.DepthBit, GlBlit.Nearest, 0))
            {
                Log.Error("The driver has no framebuffer blit; every shadow caster is drawn each time.");
                KeepStill = false;
                keep = false;
            }
        }
        BeginTextureMode(target);
        if (!keep) ClearBackground(RlColor.White);
        LightViewProjection = BeginLight(shadow);
        int g = keptGeneration;
        var bounds = RenderWorld.Bounds;
        keptBehind = false;
        for (int i = 0; i < count; i++)
        {
            var r = casters[i];
            if (keep && r.shadowKept == g) continue;
            DrawCaster(r);
            // A caster that has stood still a while (a car parked, everything just after a level loads) goes into the
            // kept depth at the next redraw.
            if (keep && bounds[r.LiveIndex].Measured <= settled) keptBehind = true;
        }
        EndLight();
        EndTextureMode();
        Array.Clear(casters, 0, count);
        Redraws++;
        Active = true;
        Milliseconds = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Texels the kept depth reaches past the map on each side: an eighth of the map, 8 m at level 2.</summary>
    internal static int Margin(int size) => size / 8;

    /// <summary>Whether a caster in the kept depth moved, changed its mesh, went or stopped casting since it was drawn.</summary>
    private bool KeptMoved()
    {
        var bounds = RenderWorld.Bounds;
        for (int i = 0; i < keptCount; i++)
        {
            var r = keptCasters[i];
            int at = r.LiveIndex;
            if (at < 0 || at >= bounds.Length || bounds[at].Measured != keptStamps[i] || !r.Visible || !r.CastShadows
                || r.SharedMaterial.Transparent) return true;
        }
        return false;
    }

    /// <summary>
    /// Draws the still casters around <paramref name="square"/> (those measured no later than <paramref name="settled"/>)
    /// into the kept depth and marks them. False when the kept target cannot be made.
    /// </summary>
    private bool DrawKept(ShadowView square, long settled)
    {
        keptValid = false;
        if (!EnsureKept(square.MapSize)) return false;
        for (int i = 0; i < keptCount; i++) keptCasters[i] = null!;
        keptCount = 0;
        keptGeneration = ++generations;
        KeptRedraws++;
        int count = square.SelectCasters(ref casters);
        var bounds = RenderWorld.Bounds;
        BeginTextureMode(kept);
        ClearBackground(RlColor.White);
        BeginLight(square);
        for (int i = 0; i < count; i++)
        {
            var r = casters[i];
            long stamp = bounds[r.LiveIndex].Measured;
            if (stamp > settled) continue;
            if (keptCount == keptCasters.Length)
            {
                Array.Resize(ref keptCasters, keptCount * 2);
                Array.Resize(ref keptStamps, keptCount * 2);
            }
            keptCasters[keptCount] = r;
            keptStamps[keptCount++] = stamp;
            r.shadowKept = keptGeneration;
            DrawCaster(r);
        }
        EndLight();
        EndTextureMode();
        Array.Clear(casters, 0, count);
        keptView = square;
        keptValid = true;
        return true;
    }

    /// <summary>The light's orthographic camera looking down on <paramref name="square"/>.</summary>
    internal static Camera3D LightEye(in ShadowView square) => new()
    {
        Position = GlSpace.ToGl(square.Eye),
        Target = GlSpace.ToGl(square.Centre),
        Up = GlSpace.ToGl(square.Up),
        FovY = 2f * square.HalfExtent,
        Projection = CameraProjection.Orthographic,
    };

    /// <summary>Opens the light's view of <paramref name="square"/> in the bound target and returns its view and projection.</summary>
    private static Matrix4x4 BeginLight(in ShadowView square)
    {
        Rlgl.SetClipPlanes(1f, 2f * ShadowView.Reach);
        BeginMode3D(LightEye(in square));
        // Only the faces toward the sun: the scenery's shapes are closed (boxes, crowns, posts), so those faces already
        // hold the nearest depth along every ray, and the faces turned away were half the map's triangles to fill.
        if (BothFaces) Rlgl.DisableBackfaceCulling();
        return Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    private static void EndLight()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
    }

    private void DrawCaster(MeshRenderer r)
    {
        // A caster the views drew lately has its GPU mesh and matrix in its draw record: no reach into the mesh,
        // its GPU copy or the transform, which the software renderer pushed out of the cache.
        RlMesh[] parts;
        Matrix4x4 gl;
        if (SceneRenderer.HeldRecord(r, gpu.Frame) is { } rec) { parts = rec.Mesh.Parts; gl = rec.Gl; }
        else { parts = gpu.MeshOf(r.Mesh!).Parts; gl = SceneRenderer.GlWorld(r); }
        for (int p = 0; p < parts.Length; p++) DrawMesh(parts[p], depthMaterial, gl);
        CasterDraws += parts.Length;
    }

    private bool EnsureKept(int size)
    {
        if (keptSize == size && kept.Id != 0) return true;
        UnloadKept();
        var made = MakeDepthTarget(size, out bool complete);
        kept = made;
        keptSize = size;
        if (!complete) { Log.Error("The kept shadow depth is incomplete; every caster is drawn each time."); KeepStill = false; UnloadKept(); return false; }
        return true;
    }

    private bool EnsureTarget(int size)
    {
        if (targetSize == size && target.Id != 0) return true;
        Unload();
        try
        {
            target = MakeDepthTarget(size, out bool complete);
            targetSize = size;
            if (target.Id == 0) { Fail("no framebuffer"); return false; }
            if (!complete) { Fail("the depth target is incomplete"); return false; }
            // Hardware comparison with linear filtering: each tap is already a 2 x 2 blend of lit and shadowed.
            GlBindTexture(GlTexture2D, target.Depth.Id);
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

    /// <summary>A framebuffer with a square depth texture and nothing else.</summary>
    private static RenderTexture2D MakeDepthTarget(int size, out bool complete)
    {
        complete = false;
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        complete = depth != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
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
        UnloadKept();
    }

    private void UnloadKept()
    {
        if (kept.Depth.Id != 0) Rlgl.UnloadTexture(kept.Depth.Id);
        if (kept.Id != 0) Rlgl.UnloadFramebuffer(kept.Id);
        kept = default;
        keptSize = 0;
        keptValid = false;
        for (int i = 0; i < keptCount; i++) keptCasters[i] = null!;
        keptCount = 0;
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
