namespace Sideways.Engine;

/// <summary>
/// What the frame loop needs from a platform: frame timing, raw input, drawing, audio and screenshots.
/// The window backend draws with the GPU; the headless backend runs at a fixed 60 frames per second.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }

    bool HasWindow { get; }

    /// <summary>Starts a frame and returns the real seconds since the previous one.</summary>
    float BeginFrame();

    /// <summary>Writes this frame's keys, pointer, gamepad and window size into the state.</summary>
    void PollInput(InputState state);

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Draws every live camera, then the UI canvases, and presents the frame.</summary>
    void Render();

    /// <summary>Feeds audio sources to the device (or just advances their state without one).</summary>
    void UpdateAudio();

    /// <summary>True when a real audio device plays sound.</summary>
    bool AudioReady { get; }

    /// <summary>Writes the last presented frame as a PNG at exactly this path; false when it cannot.</summary>
    bool SaveScreenshot(string path);
}
