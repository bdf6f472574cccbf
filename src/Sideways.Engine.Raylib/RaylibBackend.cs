using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sideways.Engine.Raylib;

/// <summary>The window backend: a resizable window, GL drawing, the font, live input and the audio device.</summary>
public sealed partial class RaylibBackend : IPlatformBackend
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

    private RaylibBackend() { }

    /// <summary>Opens the window, or returns null with a one-line reason (no display, no GL).</summary>
    public static RaylibBackend? TryCreate(out string? error)
    {
        error = null;
        if (current is not null) return current;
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
            if (Quality.AntiAliasing > 0) flags |= ConfigFlags.Msaa4xHint;
            if (Quality.VSync) flags |= ConfigFlags.VSyncHint;
            SetConfigFlags(flags);
            OpenWindowAwayFromF12();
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
        var b = new RaylibBackend();
        current = b;
        SetExitKey(KeyboardKey.Null);
        b.vsyncApplied = Quality.VSync;
        b.targetFpsApplied = Quality.TargetFrameRate;
        SetTargetFPS(Math.Max(0, Quality.TargetFrameRate));
        b.InitKeys();
        b.InitScene();
        b.InitUi();
        b.InitAudio();
        return b;
    }

    /// <summary>
    /// raylib saves a screenshot on F12 into the working directory it saw when the window opened, and has
    /// no switch for it. F12 belongs to desktop overlays and our key is F2, so the window opens while the
    /// working directory is one nothing can be written to, and raylib's capture quietly fails.
    /// </summary>
    private static void OpenWindowAwayFromF12()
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
        try { InitWindow(DefaultWidth, DefaultHeight, "Sideways"); }
        finally { if (cwd is not null) Directory.SetCurrentDirectory(cwd); }
    }

    public string Name => "window";
    public bool HasWindow => true;
    public bool CloseRequested => !disposed && WindowShouldClose();
    public bool AudioReady => audioReady;
    internal bool audioReady = false;

    public float BeginFrame()
    {
        ApplyDisplayRequests();
        if (firstFrame)
        {
            firstFrame = false;
            return 1f / 60f;
        }
        return GetFrameTime();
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

    public void UpdateAudio() => UpdateAudioDevice();

    /// <summary>Writes the last presented frame (3D and UI) as a PNG at exactly this path.</summary>
    public bool SaveScreenshot(string path)
    {
        if (disposed) return false;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!frameTargetLoaded)
            {
                Log.Error($"Cannot save screenshot '{full}': nothing has been drawn yet.");
                return false;
            }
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
        try { ShutdownAudio(); }
        catch (Exception e) { Log.Error($"Closing the audio device failed: {e.Message}"); }
        ShutdownUi();
        ShutdownScene();
        CloseWindow();
        if (current == this) current = null;
    }

    // Audio lives in RaylibBackend.Audio.cs.
    partial void InitAudio();
    partial void UpdateAudioDevice();
    partial void ShutdownAudio();

    // Particles, trails and lens flares live in RaylibBackend.Effects.cs; called inside the 3D pass of each camera.
    partial void DrawEffects(Camera camera);

    // The F3 physics overlay lives in RaylibBackend.Debug.cs.
    partial void DrawDebug(Camera camera);

    internal static Raylib_cs.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    internal static Vector4 ToVec4(Color c) => new(c.R, c.G, c.B, c.A);
}
