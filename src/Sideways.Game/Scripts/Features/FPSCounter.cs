using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A frames-per-second label averaged over the last 50 real frame durations.</summary>
public sealed class FPSCounter : Behaviour
{
    public const int FrameCount = 50;

    public int lastFrameIndex;
    public float[] frameDeltaTimeArray = [];
    public Label? _fpsText;

    // One text per figure, made the first time it shows, so a steady label allocates nothing.
    private static readonly Dictionary<int, string> texts = new();
    private int shown = int.MinValue;

    protected override void OnStart() => frameDeltaTimeArray = new float[FrameCount];

    protected override void OnTick()
    {
        if (frameDeltaTimeArray.Length != FrameCount) frameDeltaTimeArray = new float[FrameCount];
        frameDeltaTimeArray[lastFrameIndex] = GameTime.UnscaledDelta;
        lastFrameIndex = (lastFrameIndex + 1) % FrameCount;
        float sum = 0f;
        for (int i = 0; i < FrameCount; i++) sum += frameDeltaTimeArray[i];
        int fps = sum > 0f ? Figure(sum) : 0;
        if (fps == shown || _fpsText is null) return;
        shown = fps;
        if (!texts.TryGetValue(fps, out var text))
        {
            text = "FPS: " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (texts.Count < 4096) texts[fps] = text;
        }
        _fpsText.Text = text;
    }

    /// <summary>The figure for a sum of 50 frame durations: 50 divided by the sum, halves to the even neighbour.</summary>
    public static int Figure(float sum) => (int)Math.Min(Math.Round(FrameCount / (double)sum, MidpointRounding.ToEven), 1_000_000);
}
