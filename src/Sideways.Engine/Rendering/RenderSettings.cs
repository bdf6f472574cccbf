namespace Sideways.Engine;

/// <summary>Scene-wide look: ambient light, fog and sky.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.35f, 0.38f, 0.45f);
    public Color FogColor { get; set; } = new(0.62f, 0.72f, 0.82f);
    /// <summary>Exponential-squared fog density per metre; 0 turns fog off.</summary>
    public float FogDensity { get; set; } = 0.004f;
    public Color SkyColor { get; set; } = new(0.55f, 0.7f, 0.85f);
}
