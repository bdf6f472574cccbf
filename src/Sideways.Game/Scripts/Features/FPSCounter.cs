using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A frames-per-second label averaged over the last 50 real frame durations.</summary>
public sealed class FPSCounter : Behaviour
{
    public const int FrameCount = 50;

    public int lastFrameIndex;
    public float[] frameDeltaTimeArray = [];
    public Label? _fpsText;

    /// <summary>"FPS: " and the longest figure <see cref="Figure"/> gives (1,000,000).</summary>
    public const int TextRoom = 12;
    private int shown = int.MinValue;

    protected override void OnStart()
    {
        frameDeltaTimeArray = new float[FrameCount];
        _fpsText?.ReserveChars(TextRoom);
    }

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
        // Written into the label's own characters: a string for each new figure piled up while the rate wandered.
        Span<char> text = stackalloc char[TextRoom];
        "FPS: ".CopyTo(text);
        fps.TryFormat(text[5..], out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        _fpsText.SetText(text[..(5 + n)]);
    }

    /// <summary>The figure for a sum of 50 frame durations: 50 divided by the sum, halves to the even neighbour.</summary>
    public static int Figure(float sum) => (int)Math.Min(Math.Round(FrameCount / (double)sum, MidpointRounding.ToEven), 1_000_000);
}
