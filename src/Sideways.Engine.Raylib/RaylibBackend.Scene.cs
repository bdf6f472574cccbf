/*
 * Renders a frame in stages: each live camera draws the scene into an offscreen target, that
 * picture is stretched into a window-sized target with the UI on top, and the result is shown in
 * the window. InitScene has to run before the first Render, since the shaders, uniform locations
 * and shared material come from it, and ShutdownScene frees them along with the uploaded meshes
 * and textures. Meshes and textures upload lazily when drawn; meshes left undrawn are freed by a
 * periodic sweep. Frame-wide choices such as the sun and the colour grading are kept in fields
 * that later steps of the same frame read.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Sideways.Engine.Raylib;

/// <summary>The 3D pass: every live camera, lowest depth first, into a render target of the chosen resolution.</summary>
public sealed unsafe partial class RaylibBackend
{
    /// <summary>
    /// Serves as both the sweep interval and the age limit, so a mesh goes after 601 to 1200 idle
    /// frames. One last drawn in frame 1 is kept at frame 600 (age 599) and freed at frame 1200.
    /// </summary>
    private const int EvictAfterFrames = 600;

    internal Shader litShader;
    internal Shader blitShader;
    private RlMaterial rlMaterial;
    private Texture2D whiteTexture;
    private RenderTexture2D sceneTarget;
    private bool sceneTargetLoaded;
    private RenderTexture2D frameTarget;
    private bool frameTargetLoaded;
    /// <summary>
    /// Despite the name, DrawCameras sets this before Compose reads it in the same Render, so it
    /// describes the current frame.
    /// </summary>
    private bool gradeLastFrame;
    private long frameNumber;
    /// <summary>
    /// Set after the first failed native clear, so the cost of the exception is paid once.
    /// </summary>
    private bool glClearMissing;

    private int locBaseColor, locEmission, locSurface, locUvTransform;
    private int locSunDir, locSunColor, locAmbient, locFog, locViewPos, locGrade;

    private readonly List<Camera> cameras = new(8);
    private readonly List<MeshRenderer> renderers = new(1024);
    private readonly List<Light> lights = new(16);
    /// <summary>
    /// Holds the loaded mesh copies, each once: a copy is added only when it is not loaded and
    /// removed when evicted.
    /// </summary>
    private readonly List<GpuMesh> gpuMeshes = new(256);
    private readonly List<GpuTexture> gpuTextures = new(64);
    /// <summary>
    /// Keys and items are parallel arrays, kept across frames and grown together; only the first
    /// "transparent" entries mean anything during a camera's pass.
    /// </summary>
    private float[] sortKeys = new float[64];
    private MeshRenderer[] sortItems = new MeshRenderer[64];

    // The last uploaded surface uniforms, so consecutive draws of one look skip the uploads.
    private Vector4 lastBase = new(float.NaN), lastUv = new(float.NaN);
    /// <summary>
    /// NaN is unequal to everything, itself included, so the first draw uploads each value. Code
    /// that writes these uniforms elsewhere must reset these fields, or a matching draw would skip
    /// an upload it needs.
    /// </summary>
    private Vector3 lastEmission = new(float.NaN);
    private Vector2 lastSurface = new(float.NaN);

    /// <summary>Where the sun shines from this frame (GL space), for effects that want to match the lighting.</summary>
    internal Vector3 SunDirectionGl { get; private set; } = new(0, -1, 0);

    /// <summary>Draw calls issued for meshes in the last frame.</summary>
    public int MeshDrawCalls { get; private set; }

    private void InitScene()
    {
        litShader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        blitShader = LoadShaderFromMemory(Shaders.BlitVertex, Shaders.BlitFragment);
        if (litShader.Id == Rlgl.GetShaderIdDefault() || blitShader.Id == Rlgl.GetShaderIdDefault())
            Log.Error("A shader failed to compile; drawing falls back to plain colours.");
        // DrawMesh finds the matrices and the albedo sampler through this table rather than by
        // name. Locs is a pointer, so the copy of the shader in rlMaterial shares these entries.
        litShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(litShader, "mvp");
        litShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(litShader, "matModel");
        litShader.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(litShader, "matNormal");
        litShader.Locs[(int)ShaderLocationIndex.MapAlbedo] = GetShaderLocation(litShader, "texture0");
        locBaseColor = GetShaderLocation(litShader, "baseColor");
        locEmission = GetShaderLocation(litShader, "emission");
        locSurface = GetShaderLocation(litShader, "surface");
        locUvTransform = GetShaderLocation(litShader, "uvTransform");
        locSunDir = GetShaderLocation(litShader, "sunDir");
        locSunColor = GetShaderLocation(litShader, "sunColor");
        locAmbient = GetShaderLocation(litShader, "ambient");
        locFog = GetShaderLocation(litShader, "fog");
        locViewPos = GetShaderLocation(litShader, "viewPos");
        locGrade = GetShaderLocation(blitShader, "grade");
        rlMaterial = LoadMaterialDefault();
        rlMaterial.Shader = litShader;
        // The default material's own white texture, kept so that untextured materials multiply by
        // 1 and so that ShutdownScene can put it back.
        whiteTexture = rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    private void ShutdownScene()
    {
        foreach (var m in gpuMeshes) m.Unload();
        gpuMeshes.Clear();
        foreach (var t in gpuTextures) t.Unload();
        gpuTextures.Clear();
        if (sceneTargetLoaded) UnloadRenderTexture(sceneTarget);
        if (frameTargetLoaded) UnloadRenderTexture(frameTarget);
        sceneTargetLoaded = frameTargetLoaded = false;
        // UnloadMaterial frees any map texture that is not the default one. The slot may still
        // hold the last drawn texture, which the loop above already freed, so the white one goes
        // back first.
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        UnloadMaterial(rlMaterial); // also unloads the lit shader
        UnloadShader(blitShader);
    }

    /// <summary>
    /// Draws and presents one frame. Sizes are at least 1 because a render target cannot be empty.
    /// Each axis of the scene target falls back to the window by itself: with a 1920x1080 window,
    /// RenderWidth 1280 and RenderHeight 0 give 1280x1080.
    /// </summary>
    public void Render()
    {
        if (disposed) return;
        HandleWindowKeys();
        frameNumber++;
        int ww = Math.Max(1, GetScreenWidth()), wh = Math.Max(1, GetScreenHeight());
        int rw = Screen.RenderWidth > 0 ? Screen.RenderWidth : ww;
        int rh = Screen.RenderHeight > 0 ? Screen.RenderHeight : wh;
        EnsureTarget(ref sceneTarget, ref sceneTargetLoaded, rw, rh, TextureFilter.Bilinear);
        MeshDrawCalls = 0;
        BeginTextureMode(sceneTarget);
        try { DrawCameras(); }
        finally { EndTextureMode(); }
        UiSystem.Refresh();
        // The finished picture is kept in its own target so a screenshot is exactly what was presented.
        EnsureTarget(ref frameTarget, ref frameTargetLoaded, ww, wh, TextureFilter.Point);
        BeginTextureMode(frameTarget);
        try { Compose(ww, wh); }
        finally { EndTextureMode(); }
        BeginDrawing();
        var ft = frameTarget.Texture;
        // The target has the window's size, so this copies texel for pixel; the negative height
        // flips it upright as in Compose.
        DrawTexturePro(ft, new Rectangle(0, 0, ft.Width, -ft.Height), new Rectangle(0, 0, ww, wh), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        EndDrawing();
        if (frameNumber % EvictAfterFrames == 0) EvictUnusedMeshes();
    }

    /// <summary>
    /// Reallocates only when the size differs, which discards the old contents, so callers must
    /// redraw the target afterwards.
    /// </summary>
    private static void EnsureTarget(ref RenderTexture2D target, ref bool loaded, int w, int h, TextureFilter filter)
    {
        if (loaded && target.Texture.Width == w && target.Texture.Height == h) return;
        if (loaded) UnloadRenderTexture(target);
        target = LoadRenderTexture(w, h);
        SetTextureFilter(target.Texture, filter);
        loaded = true;
    }

    /// <summary>The finished picture into the bound target: the scene stretched to fill it, then the UI.</summary>
    private void Compose(int w, int h)
    {
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        float grade = gradeLastFrame ? 1f : 0f;
        BeginShaderMode(blitShader);
        SetShaderValue(blitShader, locGrade, grade, ShaderUniformDataType.Float);
        var tex = sceneTarget.Texture;
        // Render textures are stored bottom-up: a negative source height turns them upright.
        DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        EndShaderMode();
        DrawUi(w, h);
    }

    private void DrawCameras()
    {
        cameras.Clear();
        SceneManager.FindAll(cameras);
        // Insertion sort: stable for equal depths and free of allocation.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            // The strict comparison is what keeps ties in order: depths 1, 0, 1 become 0, 1, 1
            // with the first 1 still ahead of the second.
            while (j >= 0 && cameras[j].Depth > c.Depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
        if (cameras.Count == 0)
        {
            ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            gradeLastFrame = false;
            return;
        }
        renderers.Clear();
        SceneManager.FindAll(renderers);
        // Sun, ambient and fog are the same for all cameras, so they are set once here; only the
        // eye position changes per camera.
        SetSceneUniforms();
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            // The first camera wipes colour and depth, with alpha forced to 1 so the picture
            // starts opaque. Later ones draw over what is there.
            if (i == 0) ClearBackground(ToRl(cam.ClearColor.WithAlpha(1f)));
            else ClearDepth();
            DrawCamera(cam);
        }
        // Grading is applied to the whole picture in one go, so the topmost camera decides for
        // all.
        gradeLastFrame = cameras[^1].ColorCorrection;
        // The clip planes are global rlgl state, so the last camera's values must not leak into
        // later 3D drawing.
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
    }

    /// <summary>
    /// Picks the directional light with the greatest intensity times summed colour; other kinds are
    /// ignored. White at intensity 1 scores 3 and beats colour (1, 0.2, 0.1) at intensity 2, which
    /// scores 2.6. On a tie the first found wins.
    /// </summary>
    private void SetSceneUniforms()
    {
        var settings = SceneManager.Active.RenderSettings;
        lights.Clear();
        SceneManager.FindAll(lights);
        Light? sun = null;
        // Starts below zero so that a black or zero-intensity light can still be chosen and give
        // its direction.
        float best = -1f;
        foreach (var l in lights)
        {
            if (l.Kind != LightKind.Directional) continue;
            float power = l.Intensity * (l.Color.R + l.Color.G + l.Color.B);
            if (power > best) { best = power; sun = l; }
        }
        Vector3 sunColor = Vector3.Zero;
        Vector3 dir = new(0, -1, 0);
        if (sun is not null)
        {
            sunColor = new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
            dir = GlSpace.ToGl(sun.Transform.Forward);
        }
        SunDirectionGl = dir;
        frameSun = sun;
        var amb = settings.Ambient;
        var fogColor = settings.FogColor;
        SetShaderValue(litShader, locSunDir, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(litShader, locSunColor, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(litShader, locAmbient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        SetShaderValue(litShader, locFog, new Vector4(fogColor.R, fogColor.G, fogColor.B, MathF.Max(0f, settings.FogDensity)), ShaderUniformDataType.Vec4);
    }

    /// <summary>The sun chosen for this frame's lighting; the effects pass shades with the same one.</summary>
    private Light? frameSun;

    private void DrawCamera(Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        var fwd = t.Forward;
        var up = t.Up;
        // Keeps the projection valid for any camera settings: near 0 and far 0 become 0.001 and
        // 0.011. The planes must be set before BeginMode3D, which builds its projection from them.
        float near = MathF.Max(0.001f, cam.NearClip);
        float far = MathF.Max(near + 0.01f, cam.FarClip);
        Rlgl.SetClipPlanes(near, far);
        var c3 = new Camera3D
        {
            Position = GlSpace.ToGl(pos),
            Target = GlSpace.ToGl(pos + fwd),
            Up = GlSpace.ToGl(up),
            FovY = Math.Clamp(cam.FieldOfView, 1f, 179f),
            Projection = CameraProjection.Perspective,
        };
        BeginMode3D(c3);
        try
        {
            SetShaderValue(litShader, locViewPos, c3.Position, ShaderUniformDataType.Vec3);
            // Culling works in engine space, so it takes the unmirrored vectors, but it shares the
            // clamped angle, the clip planes and the target's aspect with the GL camera, so both
            // agree on what is in view.
            var frustum = new Frustum(pos, fwd, up, t.Right, c3.FovY, sceneTarget.Texture.Width / (float)sceneTarget.Texture.Height, near, far);
            int transparent = 0;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.Visible || r.Mesh is null || r.Mesh.Indices.Length == 0) continue;
                if (!frustum.Sees(r, out float distSq)) continue;
                if (r.SharedMaterial.Transparent)
                {
                    // Fully see-through (a neon strip switched off) draws nothing: skip the call.
                    if (r.SharedMaterial.Color.A <= 0f) continue;
                    if (transparent == sortKeys.Length)
                    {
                        Array.Resize(ref sortKeys, transparent * 2);
                        Array.Resize(ref sortItems, transparent * 2);
                    }
                    // Negated so that an ascending sort puts the farthest first: distances 2 and 5
                    // give -4 and -25, and -25 sorts ahead.
                    sortKeys[transparent] = -distSq;
                    sortItems[transparent++] = r;
                    continue;
                }
                DrawRenderer(r);
            }
            // Blended drawing: depth tested against the opaque scene but not written.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            if (transparent > 0)
            {
                Array.Sort(sortKeys, sortItems, 0, transparent); // farthest first
                for (int i = 0; i < transparent; i++) DrawRenderer(sortItems[i]);
                // Drops the references so the array does not keep renderers of a gone scene alive.
                Array.Clear(sortItems, 0, transparent);
            }
            DrawEffects(cam);
            DrawDebug(cam);
            // Queued batch geometry is drawn with the state at flush time, so it must go out
            // before depth writes return.
            Rlgl.DrawRenderBatchActive();
            // Clearing depth also obeys this mask, so it has to be on again before the next camera
            // or frame clears.
            Rlgl.EnableDepthMask();
        }
        finally { EndMode3D(); }
    }

    /// <summary>
    /// Draws one renderer with the shared material, uploading its mesh first if it has no live copy
    /// or its version changed. The caller must have checked that the mesh is not null.
    /// </summary>
    private void DrawRenderer(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var gpu = mesh.BackendHandle as GpuMesh;
        if (gpu is null) mesh.BackendHandle = gpu = new GpuMesh();
        if (!gpu.Loaded || gpu.Version != mesh.Version)
        {
            if (!gpu.Loaded) gpuMeshes.Add(gpu);
            gpu.Upload(mesh);
        }
        gpu.LastUsedFrame = frameNumber;
        var mat = r.SharedMaterial;
        SetSurface(mat);
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.Texture is { } tex ? TextureOf(tex) : whiteTexture;
        var t = r.Transform;
        // With row vectors the leftmost matrix applies first: scale, then rotation, then
        // translation.
        var world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        // raylib reads matrices column by column.
        var gl = Matrix4x4.Transpose(GlSpace.ToGl(world));
        var parts = gpu.Parts;
        // A mesh too large for 16-bit indices has several parts, each costing a draw call.
        for (int i = 0; i < parts.Length; i++) DrawMesh(parts[i], rlMaterial, gl);
        MeshDrawCalls += parts.Length;
    }

    private void SetSurface(Engine.Material m)
    {
        var baseColor = ToVec4(m.Color);
        // An opaque material ignores the alpha of its colour.
        if (!m.Transparent) baseColor.W = 1f;
        if (baseColor != lastBase) { SetShaderValue(litShader, locBaseColor, baseColor, ShaderUniformDataType.Vec4); lastBase = baseColor; }
        var e = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B);
        if (e != lastEmission) { SetShaderValue(litShader, locEmission, e, ShaderUniformDataType.Vec3); lastEmission = e; }
        var s = new Vector2(m.Unlit ? 1f : 0f, MathF.Max(0f, m.Specular));
        if (s != lastSurface) { SetShaderValue(litShader, locSurface, s, ShaderUniformDataType.Vec2); lastSurface = s; }
        var uv = new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y);
        if (uv != lastUv) { SetShaderValue(litShader, locUvTransform, uv, ShaderUniformDataType.Vec4); lastUv = uv; }
    }

    /// <summary>
    /// Returns the uploaded texture, uploading on first use or when the version changed. Textures
    /// are not swept like meshes; they stay until ShutdownScene.
    /// </summary>
    internal Texture2D TextureOf(Engine.Texture t)
    {
        var gpu = t.BackendHandle as GpuTexture;
        if (gpu is null)
        {
            t.BackendHandle = gpu = new GpuTexture();
            gpuTextures.Add(gpu);
        }
        if (!gpu.Loaded || gpu.Version != t.Version) gpu.Upload(t);
        return gpu.Texture;
    }

    private void EvictUnusedMeshes()
    {
        // Meshes of unloaded scenes stop being drawn; free their GPU copies (they upload again if drawn).
        for (int i = gpuMeshes.Count - 1; i >= 0; i--)
        {
            var g = gpuMeshes[i];
            if (frameNumber - g.LastUsedFrame <= EvictAfterFrames) continue;
            g.Unload();
            // Fills the gap with the last entry instead of shifting the list. Walking backwards
            // makes this sound: the entry moved into slot i was already checked.
            gpuMeshes[i] = gpuMeshes[^1];
            gpuMeshes.RemoveAt(gpuMeshes.Count - 1);
        }
    }

    private void ClearDepth()
    {
        // rlgl clears colour and depth together; a later camera keeps the picture and only needs fresh depth.
        if (glClearMissing) return;
        // Pending geometry of the earlier camera must be drawn while its depth is still there to
        // test against.
        Rlgl.DrawRenderBatchActive();
        try { GlClear(0x00000100); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            glClearMissing = true;
        }
    }

    /// <summary>
    /// Bound at its first call, which is why a missing library or function surfaces as an exception
    /// in ClearDepth.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    /// <summary>A view frustum in our world space for culling renderers by their bounding spheres.</summary>
    private readonly struct Frustum
    {
        private readonly Vector3 pos, fwd, up, right;
        private readonly float tanV, tanH, secV, secH, near, far;

        /// <summary>
        /// Takes unit axes at right angles to each other and the full vertical angle in degrees.
        /// The secants turn a sphere's radius into the extra room it needs along up or right: at 90
        /// degrees and aspect 1, tan is 1 and sec about 1.414.
        /// </summary>
        public Frustum(Vector3 pos, Vector3 fwd, Vector3 up, Vector3 right, float fovY, float aspect, float near, float far)
        {
            this.pos = pos; this.fwd = fwd; this.up = up; this.right = right;
            tanV = MathF.Tan(fovY * 0.5f * MathX.Deg2Rad);
            tanH = tanV * aspect;
            secV = MathF.Sqrt(1f + tanV * tanV);
            secH = MathF.Sqrt(1f + tanH * tanH);
            this.near = near; this.far = far;
        }

        /// <summary>
        /// Tests the sphere around the mesh's bounds and errs towards keeping, so a sphere just
        /// past a corner may pass. distSq runs to the sphere's centre and is set whatever the
        /// result.
        /// </summary>
        public bool Sees(MeshRenderer r, out float distSq)
        {
            var mesh = r.Mesh!;
            var t = r.Transform;
            var centre = t.TransformPoint((mesh.BoundsMin + mesh.BoundsMax) * 0.5f);
            var s = t.LossyScale;
            float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            // Half the box diagonal times the largest axis scale: a 2x2x2 box scaled (1, 3, 1)
            // gets about 1.732 * 3 = 5.2.
            float radius = ((mesh.BoundsMax - mesh.BoundsMin) * 0.5f).Length() * scale;
            var v = centre - pos;
            distSq = v.LengthSquared();
            float z = Vector3.Dot(v, fwd);
            if (z < near - radius || z > far + radius) return false;
            // The absolute value covers the top and bottom planes at once. With tan 1, z 10 and
            // radius 1 the limit is about 11.41, so a centre 11 up is kept and one 12 up is
            // culled.
            if (MathF.Abs(Vector3.Dot(v, up)) > z * tanV + radius * secV) return false;
            if (MathF.Abs(Vector3.Dot(v, right)) > z * tanH + radius * secH) return false;
            return true;
        }
    }
}
