namespace Sideways.Engine;

/// <summary>
/// What kind of detail a renderer is, for the draw distance of each quality level. Everything but
/// <see cref="Always"/> fades out over the last stretch of its distance instead of popping.
/// </summary>
public enum DetailGroup
{
    /// <summary>Drawn at any distance the camera reaches (roads, buildings, the player's car).</summary>
    Always,
    /// <summary>Trees, bushes and hedges.</summary>
    Foliage,
    /// <summary>Bins, bollards, cones, poles and other small street furniture.</summary>
    SmallProps,
    /// <summary>Lamp heads and their glows.</summary>
    LampGlows,
    /// <summary>Cars driven by the game.</summary>
    Traffic,
    /// <summary>Buildings far from where the player can drive.</summary>
    FarBuildings,
}

/// <summary>How far each detail group is drawn, and where its fade begins.</summary>
public readonly record struct DrawReach(float FadeStart, float End)
{
    public static readonly DrawReach Unlimited = new(float.PositiveInfinity, float.PositiveInfinity);

    public bool IsLimited => float.IsFinite(End);

    /// <summary>1 up to the fade, falling to 0 at the end of the reach.</summary>
    public float Keep(float distance)
    {
        if (distance <= FadeStart) return 1f;
        if (distance >= End) return 0f;
        return (End - distance) / (End - FadeStart);
    }

    /// <summary>The part of the reach that fades: its last fifth.</summary>
    private const float FadeShare = 0.2f;

    // Metres at quality 0..5. The geometry is what a software renderer pays for, and fog hides most of it anyway.
    private static readonly float[] FoliageEnd = [150f, 220f, 300f, 400f, 550f, 800f];
    private static readonly float[] SmallPropsEnd = [60f, 90f, 130f, 180f, 260f, 400f];
    private static readonly float[] LampGlowsEnd = [100f, 150f, 220f, 300f, 450f, 700f];
    private static readonly float[] TrafficEnd = [150f, 200f, 260f, 350f, 450f, 600f];
    private static readonly float[] FarBuildingsEnd = [300f, 400f, 500f, 700f, 900f, 1200f];

    /// <summary>The reach of a group at a quality level (0..5).</summary>
    public static DrawReach For(DetailGroup group, int level)
    {
        var ends = group switch
        {
            DetailGroup.Foliage => FoliageEnd,
            DetailGroup.SmallProps => SmallPropsEnd,
            DetailGroup.LampGlows => LampGlowsEnd,
            DetailGroup.Traffic => TrafficEnd,
            DetailGroup.FarBuildings => FarBuildingsEnd,
            _ => null,
        };
        if (ends is null) return Unlimited;
        float end = ends[Math.Clamp(level, 0, ends.Length - 1)];
        return new DrawReach(end * (1f - FadeShare), end);
    }

    /// <summary>The reach of a group at the current quality level.</summary>
    public static DrawReach For(DetailGroup group) => For(group, Quality.Level);
}
