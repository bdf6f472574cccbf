namespace Sideways.Engine.Raylib;

/// <summary>The window backend: a resizable window, GL drawing, the font, live input and the audio device.</summary>
public sealed partial class RaylibBackend : IPlatformBackend
{
    private RaylibBackend() { }

    /// <summary>Opens the window, or returns null with a one-line reason (no display, no GL).</summary>
    public static RaylibBackend? TryCreate(out string? error)
    {
        error = "the window backend is not built yet";
        return null;
    }

    public string Name => "window";
    public bool HasWindow => true;
    public bool CloseRequested => false;
    public bool AudioReady => audioReady;
    internal bool audioReady = false;

    public float BeginFrame() => 1f / 60f;
    public void PollInput(InputState state) { }
    public void Render() { }
    public void UpdateAudio() => UpdateAudioDevice();
    public bool SaveScreenshot(string path) => false;
    public void Dispose() => ShutdownAudio();

    // Audio lives in RaylibBackend.Audio.cs.
    partial void InitAudio();
    partial void UpdateAudioDevice();
    partial void ShutdownAudio();

    // Particles, trails and lens flares live in RaylibBackend.Effects.cs; called inside the 3D pass of each camera.
    partial void DrawEffects(Camera camera);
}
