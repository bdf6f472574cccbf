using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The light a frame is drawn with: one sun (the brightest live directional light), the scene's ambient and fog.
/// Chosen once per frame and handed to every pass, so meshes and effects are shaded alike.
/// </summary>
public readonly struct SceneLighting
{
    /// <summary>The chosen sun, or null when the scene has no live directional light.</summary>
    public Light? Sun { get; init; }
    /// <summary>Where the sunlight travels, world space (straight down without a sun).</summary>
    public Vector3 SunDirection { get; init; }
    /// <summary>The sun's colour times its intensity (black without a sun).</summary>
    public Vector3 SunColor { get; init; }
    public Color Ambient { get; init; }
    public Color FogColor { get; init; }
    /// <summary>Exponential-squared fog density per metre, never negative.</summary>
    public float FogDensity { get; init; }

    /// <summary>The brightest directional light among these (intensity times the colour's sum), or null.</summary>
    public static Light? ChooseSun(ReadOnlySpan<Light> lights)
    {
        Light? sun = null;
        float best = -1f;
        foreach (var l in lights)
        {
            if (l.Kind != LightKind.Directional) continue;
            float power = l.Intensity * (l.Color.R + l.Color.G + l.Color.B);
            if (power > best) { best = power; sun = l; }
        }
        return sun;
    }

    public static SceneLighting From(Light? sun, RenderSettings settings) => new()
    {
        Sun = sun,
        SunDirection = sun is null ? -Vector3.UnitY : sun.Transform.Forward,
        SunColor = sun is null ? Vector3.Zero : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity,
        Ambient = settings.Ambient,
        FogColor = settings.FogColor,
        FogDensity = MathF.Max(0f, settings.FogDensity),
    };
}
