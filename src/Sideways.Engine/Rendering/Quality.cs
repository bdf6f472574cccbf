namespace Sideways.Engine;

/// <summary>
/// Graphics quality levels 0..5 and display requests. The window backend applies them;
/// headless runs just keep the values.
/// </summary>
public static class Quality
{
    private static int level = 2;

    public const int MaxLevel = 5;

    public static int Level
    {
        get => level;
        set => level = Math.Clamp(value, 0, MaxLevel);
    }

    /// <summary>The sun's shadow map: from level 2 (the Medium preset) up.</summary>
    public static bool Shadows => level >= 2;
    /// <summary>Side of the square shadow map in texels; 0 without one.</summary>
    public static int ShadowMapSize => level switch { >= 4 => 2048, >= 2 => 1024, _ => 0 };
    /// <summary>Half the side of the square of ground the shadow map covers around the view, metres.</summary>
    public static float ShadowDistance => level >= 4 ? 48f : 32f;
    /// <summary>Radius of the shadow edge filter in texels: the higher levels blur over a wider patch.</summary>
    public static float ShadowSoftness => level >= 4 ? 1.6f : 1f;
    /// <summary>
    /// The shadow map is drawn again every this many frames: every other frame at levels 2 and 3, which halves its
    /// cost on a software renderer (a moving car's shadow may trail by a frame; its contact shadow never does).
    /// </summary>
    public static int ShadowUpdateInterval => level >= 4 ? 1 : 2;
    /// <summary>Filtered taps of the shadow map per pixel (1 to 8); each is a 2 x 2 blend already.</summary>
    public static int ShadowFilterTaps => level >= 4 ? 8 : 4;
    /// <summary>Soft dark patches under every car and wheel: at every level, so nothing floats even without a map.</summary>
    public static bool ContactShadows => true;
    public static int AntiAliasing => level switch { >= 5 => 4, >= 4 => 2, _ => 0 };
    /// <summary>Share of particles emitted at this level.</summary>
    public static float ParticleDensity => level switch { 0 => 0.25f, 1 => 0.5f, 2 => 0.75f, _ => 1f };

    public static bool VSync { get; set; } = true;

    /// <summary>Frames per second to aim for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static void Reset()
    {
        level = 2;
        VSync = true;
        TargetFrameRate = 60;
    }
}

/// <summary>The window and the render target. The render target is scaled to fill the window.</summary>
public static class Screen
{
    /// <summary>Window size in pixels.</summary>
    public static int Width { get; internal set; } = 1280;
    public static int Height { get; internal set; } = 720;

    /// <summary>Size of the picture the scene is drawn at; 0 means the window's size.</summary>
    public static int RenderWidth { get; private set; }
    public static int RenderHeight { get; private set; }

    public static bool FullScreen { get; set; }

    /// <summary>Sets the render resolution and the full-screen flag; the window keeps its size.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        RenderWidth = Math.Max(0, width);
        RenderHeight = Math.Max(0, height);
        FullScreen = fullScreen;
    }

    internal static void Reset()
    {
        Width = 1280; Height = 720;
        RenderWidth = RenderHeight = 0;
        FullScreen = false;
    }

    internal static void SetWindowSize(int w, int h) { Width = w; Height = h; }
}
