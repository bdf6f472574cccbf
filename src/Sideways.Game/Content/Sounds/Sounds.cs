using System.Collections.Concurrent;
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

    // Each clip is made once, by whichever thread asks first; a second asker waits for that one.
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> cache = new(StringComparer.Ordinal);
    private static int prefetched;

    /// <summary>Every clip name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names => names;

    public static bool Exists(string name) => Array.IndexOf(names, name) >= 0;

    /// <summary>The clip by name, made on first use. Unknown names throw.</summary>
    public static AudioClip Get(string name) =>
        cache.GetOrAdd(name, static n => new Lazy<AudioClip>(() => Generate(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Makes every clip now, so the first play of each costs nothing.</summary>
    public static void WarmUp()
    {
        foreach (var n in names) Get(n);
    }

    /// <summary>
    /// Starts making every clip on worker threads (once a process), so a scene build that asks for them finds them
    /// made, or waits only for the one still being made, instead of synthesising them one after another itself.
    /// Every recipe is a pure function of its own seed, so the clips are the same whichever thread makes them.
    /// </summary>
    public static void Prefetch()
    {
        if (Interlocked.Exchange(ref prefetched, 1) != 0) return;
        // A recipe that fails throws again, where it is asked for, from the scene that needs it.
        foreach (var n in names)
            ThreadPool.UnsafeQueueUserWorkItem(static name => { try { Get(name); } catch (Exception) { } }, n, preferLocal: false);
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
