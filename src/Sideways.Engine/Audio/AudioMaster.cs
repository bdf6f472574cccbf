using System.Numerics;

namespace Sideways.Engine;

/// <summary>What plays the live sources: the window backend's sound device.</summary>
public interface IAudioDevice
{
    /// <summary>Called once a frame after the sources advanced by realDelta seconds; mirrors their state onto the device.</summary>
    void Update(IReadOnlyList<AudioSource> sources, float realDelta, bool paused);

    /// <summary>A source stopped being live (disabled, deactivated or destroyed): free what plays it.</summary>
    void Release(AudioSource source);
}

/// <summary>The master volume, the pause of all audio and the list of live sources.</summary>
public static class AudioMaster
{
    private static readonly List<AudioSource> sources = new(64);
    private static float masterVolume = 1f;

    /// <summary>0..1, applied to every source.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>While paused every source holds its position and its playing flag.</summary>
    public static bool Paused { get; set; }

    /// <summary>The sources that are enabled on active objects.</summary>
    public static IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The sound device, or null when the game runs silently.</summary>
    public static IAudioDevice? Device { get; set; }

    internal static void Register(AudioSource s)
    {
        if (s.listIndex >= 0) return;
        s.listIndex = sources.Count;
        sources.Add(s);
    }

    internal static void Unregister(AudioSource s)
    {
        int i = s.listIndex;
        if (i < 0) return;
        // Swap with the last one: order does not matter and removal stays O(1).
        int last = sources.Count - 1;
        if (i != last) { sources[i] = sources[last]; sources[i].listIndex = i; }
        sources.RemoveAt(last);
        s.listIndex = -1;
        Device?.Release(s);
    }

    /// <summary>Advances every live source by real time and hands them to the device; once a frame.</summary>
    public static void Update(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        var cam = sources.Count > 0 ? Camera.Main : null;
        bool hasListener = cam is not null;
        Vector3 listener = hasListener ? cam!.Transform.Position : default;
        bool paused = Paused;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(realDelta, paused, hasListener, listener, masterVolume);
        Device?.Update(sources, realDelta, paused);
    }

    /// <summary>Forgets every source and setting (a fresh run or a test); the device stays.</summary>
    public static void Reset()
    {
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].listIndex = -1;
            Device?.Release(sources[i]);
        }
        sources.Clear();
        masterVolume = 1f;
        Paused = false;
    }
}
