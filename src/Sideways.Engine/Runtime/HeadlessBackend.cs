namespace Sideways.Engine;

/// <summary>No window, silent audio: a fixed 1/60 s per frame, as fast as the machine allows.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public const float FrameSeconds = 1f / 60f;

    public string Name => "headless";
    public bool HasWindow => false;
    public bool CloseRequested => false;
    public bool AudioReady => false;

    public float BeginFrame() => FrameSeconds;

    public void PollInput(InputState state) => state.ScreenSize = new(Screen.Width, Screen.Height);

    public void Render() { }

    /// <summary>No device: sources still advance, so playing flags end on time.</summary>
    public void UpdateAudio() => AudioMaster.Update(GameTime.UnscaledDelta);

    public bool SaveScreenshot(string path)
    {
        Log.Error($"Cannot save screenshot '{path}': there is no window in a headless run.");
        return false;
    }

    public void Dispose() { }
}
