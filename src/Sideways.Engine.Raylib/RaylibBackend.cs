using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sideways.Engine.Raylib;

/// <summary>
/// The window backend: owns the resizable window and the frame's pictures, and composes the parts that draw and
/// play. Each frame it takes the render world's cameras and lighting, has the scene renderer draw each camera's
/// meshes with the effects renderer and the physics overlay in the same view, then the UI renderer draws the
/// canvases over the result; the audio device follows the audio sources.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    public const string NoDisplayMessage = "no display found; run under a desktop session or xvfb-run";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static RaylibBackend? current;
    private bool disposed;
    private bool firstFrame = true;
    private bool fullScreenApplied;
    private bool vsyncApplied;
    private int targetFpsApplied;

    private readonly RaylibInput input = new();
    private readonly GpuCache gpu = new();
    private readonly SceneRenderer scene;
    private readonly EffectsRenderer effects = new();
    private readonly DebugOverlay overlay = new();
    private readonly UiRenderer ui;
    private readonly Shader blitShader;
    private readonly int locGrade;
    private AudioDevice? audio;
    private readonly List<Camera> cameras = new(8);

    // GL blits into a multisampled back buffer are refused, so such a window stretches with a quad.
    private bool windowMultisampled;
    private RenderTexture2D sceneTarget;
    private bool sceneTargetLoaded;
    private RenderTexture2D frameTarget;
    private bool frameTargetLoaded;

    private RaylibBackend()
    {
        scene = new SceneRenderer(gpu);
        ui = new UiRenderer(gpu);
        blitShader = LoadShaderFromMemory(Shaders.BlitVertex, Shaders.BlitFragment);
        if (blitShader.Id == Rlgl.GetShaderIdDefault()) Log.Error("A shader failed to compile; drawing falls back to plain colours.");
        locGrade = GetShaderLocation(blitShader, "grade");
        audio = AudioDevice.Open();
    }

    /// <summary>Opens the window, or returns null with a one-line reason (no display, no GL).</summary>
    public static RaylibBackend? TryCreate(out string? error, int width = DefaultWidth, int height = DefaultHeight)
    {
        error = null;
        if (current is not null) return current;
        bool multisampled = Quality.AntiAliasing > 0;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = NoDisplayMessage;
            return null;
        }
        try
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (multisampled) flags |= ConfigFlags.Msaa4xHint;
            if (Quality.VSync) flags |= ConfigFlags.VSyncHint;
            SetConfigFlags(flags);
            OpenWindowAwayFromF12(width, height);
            if (!IsWindowReady())
            {
                error = NoDisplayMessage;
                return null;
            }
        }
        catch (DllNotFoundException e)
        {
            error = $"cannot load the graphics library: {e.Message}";
            return null;
        }
        NativeEntryPoints.BindSoon();
        var b = new RaylibBackend { windowMultisampled = multisampled };
        current = b;
        SetExitKey(KeyboardKey.Null);
        b.vsyncApplied = Quality.VSync;
        b.targetFpsApplied = Quality.TargetFrameRate;
        SetTargetFPS(Math.Max(0, Quality.TargetFrameRate));
        return b;
    }

    /// <summary>
    /// raylib saves a screenshot on F12 into the working directory it saw when the window opened, and has
    /// no switch for it. F12 belongs to desktop overlays and our key is F2, so the window opens while the
    /// working directory is one nothing can be written to, and raylib's capture quietly fails.
    /// </summary>
    private static void OpenWindowAwayFromF12(int width, int height)
    {
        string? cwd = null;
        const string unwritable = "/proc";
        try
        {
            if (OperatingSystem.IsLinux() && Directory.Exists(unwritable))
            {
                cwd = Directory.GetCurrentDirectory();
                Directory.SetCurrentDirectory(unwritable);
            }
        }
        catch (Exception) { cwd = null; }
        try { InitWindow(width, height, "Sideways"); }
        finally { if (cwd is not null) Directory.SetCurrentDirectory(cwd); }
    }

    public string Name => "window";
    public bool HasWindow => true;
    public bool CloseRequested => !disposed && WindowShouldClose();
    public bool AudioReady => audio is not null;

    /// <summary>Draw calls issued for meshes in the last frame.</summary>
    public int MeshDrawCalls => scene.MeshDrawCalls;

    /// <summary>Draw calls of the shadow stage in the last frame, and its own CPU time.</summary>
    public int ShadowDrawCalls => scene.Shadows.CasterDraws;
    public double ShadowMilliseconds => scene.Shadows.Milliseconds;
    /// <summary>Redraws of the shadow map so far, and of its kept depth of the still casters among them.</summary>
    public int ShadowRedraws => scene.Shadows.Redraws;
    public int ShadowKeptRedraws => scene.Shadows.KeptRedraws;

    /// <summary>Off skips the shadow stage at every quality level, so a benchmark can price it.</summary>
    public bool ShadowStageEnabled { get => scene.Shadows.Enabled; set => scene.Shadows.Enabled = value; }

    /// <summary>Off still draws the shadow map but reads it nowhere, so a benchmark can price the lookups alone.</summary>
    public bool ShadowLookupsEnabled { get => scene.Shadows.Read; set => scene.Shadows.Read = value; }

    /// <summary>On grades the picture in a full-screen pass (at the window's size too) instead of surface by surface, so a bench can compare both ways.</summary>
    internal bool GradeInPass { get; set; }

    /// <summary>On stretches the scene target into the output as a textured quad instead of a framebuffer blit (a bench's alternative).</summary>
    internal static bool StretchByQuad { get; set; }

    /// <summary>Whether the physics overlay is drawn (F3 toggles it).</summary>
    public bool PhysicsOverlay { get => overlay.Enabled; set => overlay.Enabled = value; }

    public void PollInput(InputState state) => input.Poll(state);

    public float BeginFrame()
    {
        HandleWindowKeys(RaylibInput.PressedWindowKeys());
        ApplyDisplayRequests();
        if (firstFrame)
        {
            firstFrame = false;
            return 1f / 60f;
        }
        return GetFrameTime();
    }

    /// <summary>The window's own keys, pressed in the frame that just ended.</summary>
    private void HandleWindowKeys(WindowKeys keys)
    {
        if ((keys & WindowKeys.FullScreen) != 0) Screen.FullScreen = !Screen.FullScreen;
        if ((keys & WindowKeys.PhysicsOverlay) != 0) overlay.Enabled = !overlay.Enabled;
        if ((keys & WindowKeys.Screenshot) != 0) SaveScreenshot(PicturesScreenshotPath(DateTime.Now));
    }

    private void ApplyDisplayRequests()
    {
        if (Screen.FullScreen != fullScreenApplied)
        {
            // Borderless keeps the desktop's video mode, so switching is quick and leaves other monitors alone.
            ToggleBorderlessWindowed();
            fullScreenApplied = Screen.FullScreen;
        }
        if (Quality.VSync != vsyncApplied)
        {
            if (Quality.VSync) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
            vsyncApplied = Quality.VSync;
        }
        if (Quality.TargetFrameRate != targetFpsApplied)
        {
            SetTargetFPS(Math.Max(0, Quality.TargetFrameRate));
            targetFpsApplied = Quality.TargetFrameRate;
        }
    }

    // Sources advance with or without a device; the device, when there is one, follows them through AudioMaster.Device.
    public void UpdateAudio() => AudioMaster.Update(GameTime.UnscaledDelta);

    public void Render()
    {
        if (disposed) return;
        gpu.NextFrame();
        if (!ReferenceEquals(uploadedScene, SceneManager.Active))
        {
            uploadedScene = SceneManager.Active;
            gpu.UploadScene(SceneManager.allComponents);
            scene.PrepareScene(SceneManager.allComponents, GradesAsDrawn());
            ui.Prepare(SceneManager.allComponents);
        }
        BeginDrawing();
        try { DrawPicture(toScreen: true); }
        finally { EndDrawing(); }
        drawnOnce = true;
    }

    private bool drawnOnce;
    private Scene? uploadedScene;

    /// <summary>Whether this frame's surfaces are colour graded as they are drawn (see <see cref="DrawPicture"/>).</summary>
    private bool GradesAsDrawn()
    {
        RenderWorld.CamerasInDrawOrder(cameras);
        bool grade = cameras.Count > 0 && cameras[^1].ColorCorrection;
        cameras.Clear();
        return grade && !GradeInPass;
    }

    /// <summary>
    /// The whole picture: the cameras, then the UI over them. When the scene is drawn at the window's size it goes
    /// straight into the output, colour graded surface by surface when the grade is on; at another render size it
    /// is drawn (and graded the same way) into the scene target and stretched into the output, which costs one plain
    /// full-screen copy.
    /// The output is the back buffer, already begun, or the frame target for a screenshot.
    /// </summary>
    private void DrawPicture(bool toScreen)
    {
        int ww = Math.Max(1, GetScreenWidth()), wh = Math.Max(1, GetScreenHeight());
        int rw = Screen.RenderWidth > 0 ? Screen.RenderWidth : ww;
        int rh = Screen.RenderHeight > 0 ? Screen.RenderHeight : wh;
        RenderWorld.CamerasInDrawOrder(cameras);
        bool grade = cameras.Count > 0 && cameras[^1].ColorCorrection;
        bool gradeInPass = grade && GradeInPass;
        bool direct = rw == ww && rh == wh && !gradeInPass;
        // The shadow stage binds its own target, so it runs before any picture is begun.
        var lighting = RenderWorld.Lighting(SceneManager.Active.RenderSettings);
        scene.RenderShadows(lighting, cameras.Count > 0 ? cameras[^1] : null);
        if (!direct)
        {
            EnsureTarget(ref sceneTarget, ref sceneTargetLoaded, rw, rh, TextureFilter.Bilinear);
            BeginTextureMode(sceneTarget);
            try { DrawCameras(rw / (float)rh, lighting, grade && !gradeInPass); }
            finally { EndTextureMode(); }
        }
        if (!toScreen)
        {
            EnsureTarget(ref frameTarget, ref frameTargetLoaded, ww, wh, TextureFilter.Point);
            BeginTextureMode(frameTarget);
        }
        try
        {
            if (direct) DrawCameras(ww / (float)wh, lighting, grade);
            else Stretch(ww, wh, gradeInPass, toScreen ? 0u : frameTarget.Id);
            UiSystem.RefreshForDrawing();
            ui.Draw(ww, wh);
        }
        finally
        {
            if (!toScreen) EndTextureMode();
            cameras.Clear();
        }
    }

    /// <summary>Every live camera, lowest depth first, lit by the frame's one sun, graded as drawn or not.</summary>
    private void DrawCameras(float aspect, in SceneLighting lighting, bool grade)
    {
        if (cameras.Count == 0)
        {
            ClearBackground(RlColor.Black);
            return;
        }
        scene.BeginFrame(lighting, grade);
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            scene.DrawCamera(cam, aspect, first: i == 0);
            try
            {
                effects.Draw(cam, lighting, grade);
                overlay.Draw();
            }
            finally { scene.EndCamera(); }
        }
        scene.EndFrame();
    }

    private static void EnsureTarget(ref RenderTexture2D target, ref bool loaded, int w, int h, TextureFilter filter)
    {
        if (loaded && target.Texture.Width == w && target.Texture.Height == h) return;
        if (loaded) UnloadRenderTexture(target);
        target = LoadRenderTexture(w, h);
        SetTextureFilter(target.Texture, filter);
        loaded = true;
    }

    /// <summary>
    /// The scene target stretched over the output. Graded here only when asked to (a bench's alternative): otherwise the
    /// scene was graded surface by surface, and the copy is a framebuffer blit with linear filtering, which the software
    /// renderer draws with its own plain copy shader and no depth buffer bound, a little cheaper than a textured quad.
    /// A multisampled back buffer takes no blit; there, or when the blit's entry points are missing, a textured quad
    /// with no blending does it.
    /// </summary>
    private void Stretch(int w, int h, bool grade, uint output)
    {
        var tex = sceneTarget.Texture;
        if (!grade && !StretchByQuad && (output != 0 || !windowMultisampled)
            && GlBlit.Copy(sceneTarget.Id, 0, 0, tex.Width, tex.Height, output, 0, 0, w, h, GlBlit.ColorBit, GlBlit.Linear, output))
            return;
        // Render textures are stored bottom-up: a negative source height turns them upright.
        var source = new Rectangle(0, 0, tex.Width, -tex.Height);
        var dest = new Rectangle(0, 0, w, h);
        if (grade)
        {
            ClearBackground(RlColor.Black);
            BeginShaderMode(blitShader);
            SetShaderValue(blitShader, locGrade, 1f, ShaderUniformDataType.Float);
            DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, RlColor.White);
            EndShaderMode();
            return;
        }
        // The quad covers the whole output, so nothing needs clearing, and the scene's picture is opaque.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Writes the last presented frame (3D and UI) as a PNG at exactly this path.</summary>
    public bool SaveScreenshot(string path)
    {
        if (disposed) return false;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!drawnOnce)
            {
                Log.Error($"Cannot save screenshot '{full}': nothing has been drawn yet.");
                return false;
            }
            // The presented frame went straight to the screen; nothing has moved since, so drawing it again
            // into a target gives the same picture, and the copy is paid only when a picture is asked for.
            DrawPicture(toScreen: false);
            var image = LoadImageFromTexture(frameTarget.Texture);
            try
            {
                ImageFlipVertical(ref image);
                // Blending leaves partial alpha behind translucent UI; a screenshot is opaque.
                ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                if (!ExportImage(image, full))
                {
                    Log.Error($"Cannot save screenshot '{full}'.");
                    return false;
                }
            }
            finally { UnloadImage(image); }
            Log.Info($"Screenshot saved: {full}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Cannot save screenshot '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>A timestamped file in the user's pictures folder, for the screenshot key.</summary>
    public static string PicturesScreenshotPath(DateTime now)
    {
        var dir = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(dir))
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(dir, $"Sideways-{now:yyyyMMdd-HHmmss}.png");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try { audio?.Dispose(); }
        catch (Exception e) { Log.Error($"Closing the audio device failed: {e.Message}"); }
        audio = null;
        ui.Dispose();
        effects.Dispose();
        scene.Dispose();
        gpu.Dispose();
        if (sceneTargetLoaded) UnloadRenderTexture(sceneTarget);
        if (frameTargetLoaded) UnloadRenderTexture(frameTarget);
        sceneTargetLoaded = frameTargetLoaded = false;
        UnloadShader(blitShader);
        CloseWindow();
        if (current == this) current = null;
    }
}
