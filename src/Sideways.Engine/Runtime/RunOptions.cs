namespace Sideways.Engine;

/// <summary>What the command line asked for. Null means "not given".</summary>
public sealed class RunOptions
{
    public bool Headless { get; set; }

    /// <summary>The scene to start in; null starts the game's launch scene.</summary>
    public string? Scene { get; set; }

    /// <summary>Stop after this many seconds of run time (60 frames a second in headless runs).</summary>
    public double? Seconds { get; set; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; set; }

    public string? InputFile { get; set; }
    public string? ReportFile { get; set; }
    public string? TraceFile { get; set; }
    public string? PrefsDir { get; set; }
    public ulong? Seed { get; set; }

    /// <summary>True for --online, false for --offline, null asks the network interfaces.</summary>
    public bool? Reachability { get; set; }

    /// <summary>The window's size at start (--window WIDTHxHEIGHT); null opens it at 1280 x 720.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>The player wants the touch controls even on a desktop (--touch).</summary>
    public bool Touch { get; set; }

    /// <summary>How the built-in ad network behaves (--ads); null keeps its defaults.</summary>
    public AdSettings? Ads { get; set; }

    /// <summary>The interface language for this run (--lang tr|en); null follows the locale.</summary>
    public SystemLanguage? Language { get; set; }

    public bool Help { get; set; }
}
