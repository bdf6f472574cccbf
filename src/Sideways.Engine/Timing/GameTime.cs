namespace Sideways.Engine;

/// <summary>
/// Frame and game time. Game time is scaled by <see cref="Scale"/>; unscaled time is real time.
/// Inside a physics step <see cref="Delta"/> reads as the fixed step.
/// </summary>
public static class GameTime
{
    private static float scale = 1f;

    /// <summary>The scaled length of this frame (the fixed step inside a physics step), seconds.</summary>
    public static float Delta { get; internal set; }

    /// <summary>The real length of this frame, seconds.</summary>
    public static float UnscaledDelta { get; internal set; }

    /// <summary>Game time since the run started, seconds (scaled).</summary>
    public static float Now => (float)NowPrecise;

    internal static double NowPrecise { get; set; }

    /// <summary>Real time since the run started, seconds.</summary>
    public static float UnscaledNow => (float)UnscaledNowPrecise;

    internal static double UnscaledNowPrecise { get; set; }

    /// <summary>The global time scale (0.01 nearly stops the game; 0 pauses game time).</summary>
    public static float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value >= 0f ? MathF.Min(value, 100f) : 1f;
    }

    /// <summary>The physics step, seconds of game time.</summary>
    public static float FixedStep { get; set; } = 0.02f;

    /// <summary>True while the physics-step hooks and the physics world run.</summary>
    public static bool InPhysicsStep { get; internal set; }

    public static int FrameCount { get; internal set; }

    internal static void Reset()
    {
        scale = 1f;
        Delta = UnscaledDelta = 0f;
        NowPrecise = UnscaledNowPrecise = 0;
        FrameCount = 0;
        InPhysicsStep = false;
        FixedStep = 0.02f;
    }
}
