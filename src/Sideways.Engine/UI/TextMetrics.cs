namespace Sideways.Engine;

/// <summary>Text width for layout. The window backend installs the real font's measure; headless runs estimate.</summary>
public static class TextMetrics
{
    /// <summary>Width in reference pixels of a single line at a font size, or null for the estimate.</summary>
    public static Func<string, float, float>? Provider { get; set; }

    public static float Width(string text, float fontSize) =>
        Provider?.Invoke(text, fontSize) ?? text.Length * fontSize * 0.55f;
}
