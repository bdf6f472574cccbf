namespace Sideways.Engine;

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>A coloured rectangle, optionally textured, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    /// <summary>A generated sprite; null draws a plain rectangle.</summary>
    public Texture? Sprite { get; set; }

    /// <summary>Corner rounding in reference pixels for plain rectangles.</summary>
    public float CornerRadius { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    private float fill = 1f;

    /// <summary>0..1; the drawn share of the image.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Fill from the right (or top, or counter-clockwise) instead.</summary>
    public bool FillReversed { get; set; }
}
