using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// A level's light and air: fog, ambient, the sky and the sun. A night look also lights the street lamps
/// and starts the car with its headlights on.
/// </summary>
public sealed record LevelLook
{
    public float FogDensity { get; init; } = 0.004f;
    public Color Ambient { get; init; } = new(0.35f, 0.38f, 0.45f);
    public Color FogColor { get; init; } = new(0.62f, 0.72f, 0.82f);
    public Color SkyColor { get; init; } = new(0.55f, 0.7f, 0.85f);
    public Color SunColor { get; init; } = new(1f, 0.96f, 0.88f);
    public float SunIntensity { get; init; } = 1.1f;
    public bool Night { get; init; }

    public static readonly LevelLook Day = new();

    private static readonly Color Dark = new(0.02f, 0.03f, 0.06f);

    /// <summary>A thin blue-black fog and a dim moon, so the car's own lamps, smoke and skid marks carry the picture.</summary>
    public static readonly LevelLook NightTime = new()
    {
        FogDensity = 0.012f,
        // Enough sky light and moon that a car's paint still reads between the lamps.
        Ambient = new Color(0.15f, 0.16f, 0.23f),
        FogColor = Dark,
        SkyColor = Dark,
        SunColor = new Color(0.55f, 0.62f, 0.85f),
        SunIntensity = 0.3f,
        Night = true,
    };

    public void ApplyTo(RenderSettings settings)
    {
        settings.FogDensity = FogDensity;
        settings.Ambient = Ambient;
        settings.FogColor = FogColor;
        settings.SkyColor = SkyColor;
    }
}
