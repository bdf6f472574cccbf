using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The game's sounds by name, synthesised on first use and cached: the engine, gears, wind, tyres, impacts,
/// the indicator, weather, ambience, the menu music and the police siren.
/// </summary>
public static class Sounds
{
    private static readonly string[] names =
    [
        "engine", "gear", "wind", "tyre-asphalt", "tyre-grass", "impact-0", "impact-1", "impact-2",
        "indicator", "rain", "snow", "ambience", "music", "siren", "purchase", "refusal",
    ];

    private static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>Every clip name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names => names;

    public static bool Exists(string name) => Array.IndexOf(names, name) >= 0;

    /// <summary>The clip by name, made on first use. Unknown names throw.</summary>
    public static AudioClip Get(string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var clip)) return clip;
            clip = Generate(name);
            cache[name] = clip;
            return clip;
        }
    }

    /// <summary>Makes every clip now, so the first play of each costs nothing.</summary>
    public static void WarmUp()
    {
        foreach (var n in names) Get(n);
    }

    /// <summary>Makes a fresh copy of a clip without touching the cache.</summary>
    public static AudioClip Generate(string name) => name switch
    {
        "engine" => SoundRecipes.Engine(),
        "gear" => SoundRecipes.Gear(),
        "wind" => SoundRecipes.Wind(),
        "tyre-asphalt" => SoundRecipes.TyreAsphalt(),
        "tyre-grass" => SoundRecipes.TyreGrass(),
        "impact-0" => SoundRecipes.Impact(0),
        "impact-1" => SoundRecipes.Impact(1),
        "impact-2" => SoundRecipes.Impact(2),
        "indicator" => SoundRecipes.Indicator(),
        "rain" => SoundRecipes.Rain(),
        "snow" => SoundRecipes.Snow(),
        "ambience" => MusicRecipes.Ambience(),
        "music" => MusicRecipes.Music(),
        "siren" => WorldSounds.Siren(),
        "purchase" => ShopSounds.Purchase(),
        "refusal" => ShopSounds.Refusal(),
        _ => throw new ArgumentException($"There is no synthesised clip '{name}'. Known: {string.Join(", ", names)}.", nameof(name)),
    };
}
