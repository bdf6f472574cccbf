using System.Collections.Concurrent;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The game's sounds by name, cached: the engine, gears, wind, tyres, impacts, the indicator, weather, ambience,
/// the menu music and the police siren. Each clip knows its length at once and is synthesised only when its samples
/// are first read (by the sound device, or <see cref="Prefetch"/>), so a run without sound never makes them.
/// </summary>
public static class Sounds
{
    private static readonly string[] names =
    [
        "engine", "gear", "wind", "tyre-asphalt", "tyre-grass", "impact-0", "impact-1", "impact-2",
        "indicator", "rain", "snow", "ambience", "music", "siren", "purchase", "refusal",
    ];

    private static readonly ConcurrentDictionary<string, AudioClip> cache = new(StringComparer.Ordinal);
    private static int prefetched;

    /// <summary>Every clip name, in a fixed order.</summary>
    public static IReadOnlyList<string> Names => names;

    public static bool Exists(string name) => Array.IndexOf(names, name) >= 0;

    /// <summary>The clip by name, synthesised when its samples are first read. Unknown names throw.</summary>
    public static AudioClip Get(string name) => cache.GetOrAdd(name, static n =>
    {
        var (samples, loopable) = Shape(n);
        return AudioClip.Deferred(n, Synth.SampleRate, samples, loopable, () => Generate(n));
    });

    /// <summary>Makes every clip now, so the first play of each costs nothing.</summary>
    public static void WarmUp()
    {
        foreach (var n in names) _ = Get(n).Samples;
    }

    /// <summary>
    /// Starts making every clip on worker threads (once a process), so the sound device finds them made, or waits
    /// only for the one still being made, instead of synthesising them one after another itself. Only a run with a
    /// sound device asks for this. Every recipe is a pure function of its own seed, so the clips are the same
    /// whichever thread makes them.
    /// </summary>
    public static void Prefetch()
    {
        if (Interlocked.Exchange(ref prefetched, 1) != 0) return;
        // A recipe that fails throws again, where it is asked for, from the source that plays it.
        foreach (var n in names)
            ThreadPool.UnsafeQueueUserWorkItem(static name => { try { _ = Get(name).Samples; } catch (Exception) { } }, n, preferLocal: false);
    }

    /// <summary>How many samples each recipe makes and whether it loops; a clip made otherwise fails when it is read.</summary>
    private static (int Samples, bool Loopable) Shape(string name) => name switch
    {
        "engine" => (Synth.SampleRate, true),
        "gear" => (Synth.Samples(0.3f), false),
        "wind" => (Synth.Samples(3f), true),
        "tyre-asphalt" or "tyre-grass" => (Synth.Samples(1.5f), true),
        "impact-0" => (SoundRecipes.ImpactSamples(0), false),
        "impact-1" => (SoundRecipes.ImpactSamples(1), false),
        "impact-2" => (SoundRecipes.ImpactSamples(2), false),
        "indicator" => (Synth.Samples(0.8f), true),
        "rain" or "snow" => (Synth.Samples(4f), true),
        "ambience" => (Synth.Samples(6f), true),
        "music" => (MusicRecipes.MusicSamples, true),
        "siren" => (Synth.Samples(2f), true),
        "purchase" => (Synth.Samples(0.7f), false),
        "refusal" => (Synth.Samples(0.45f), false),
        _ => throw new ArgumentException($"There is no synthesised clip '{name}'. Known: {string.Join(", ", names)}.", nameof(name)),
    };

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
