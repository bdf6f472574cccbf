using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A sound player on a scene object. It keeps its own play position, advanced in real time by the pitch,
/// so the playing flag behaves the same with or without an audio device.
/// A source that is disabled, or whose object is inactive, stops and ignores <see cref="Play"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private float volume = 1f;
    private float spatialBlend;
    private float minDistance = 8f;
    private float maxDistance = 400f;
    private double position;
    private bool playing;
    private bool startedThisFrame;

    internal int listIndex = -1;
    /// <summary>The device's voice for this source, or -1.</summary>
    internal int voice = -1;
    /// <summary>Counts calls to Play so a device can tell a restart from a source that kept playing.</summary>
    internal int playCount;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            // A new clip waits for Play, as a swapped tape would.
            clip = value;
            position = 0;
            playing = false;
        }
    }

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed and pitch together; reads back exactly as set. At 0 the sound holds still and is silent.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>A muted source keeps playing, silently.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays when the source starts and each time it becomes enabled again.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>0 heard the same everywhere, 1 fully attenuated by distance to the active camera.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The player's own sounds, music and menus: no distance attenuation.</summary>
    public bool Is2D
    {
        get => spatialBlend <= 0f;
        set => spatialBlend = value ? 0f : 1f;
    }

    /// <summary>Within this distance a 3D source is at full volume, metres.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? MathF.Max(0.01f, value) : 8f;
    }

    /// <summary>Beyond this distance a 3D source falls silent, metres.</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? MathF.Max(minDistance, value) : 400f;
    }

    public bool IsPlaying => playing;

    /// <summary>Play position in seconds of the clip.</summary>
    public float Time
    {
        get => (float)position;
        set
        {
            float len = clip?.Length ?? 0f;
            position = float.IsFinite(value) ? Math.Clamp(value, 0f, len) : 0f;
            if (playing) playCount++; // the device restarts from here
        }
    }

    /// <summary>The distance factor of the last audio update, 0..1 (1 for 2D sources).</summary>
    public float Attenuation { get; private set; } = 1f;

    /// <summary>What reaches the speakers, 0..1: volume, mute, distance and master volume of the last audio update.</summary>
    public float Audibility { get; private set; }

    /// <summary>Starts the clip from its beginning (restarts a playing one).</summary>
    public void Play()
    {
        if (clip is null || !IsLive) return;
        position = 0;
        playing = true;
        startedThisFrame = true;
        playCount++;
    }

    public void Stop()
    {
        playing = false;
        position = 0;
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnEnabled()
    {
        AudioMaster.Register(this);
        // The first start plays from OnStart; later re-enables replay here.
        if (started && PlayOnStart) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        AudioMaster.Unregister(this);
    }

    /// <summary>The factor a 3D source gets at a distance: full inside the minimum, then a gentle inverse fall, silent at the maximum.</summary>
    public static float DistanceGain(float distance, float minDistance, float maxDistance)
    {
        if (!(distance > minDistance)) return 1f;
        if (distance >= maxDistance) return 0f;
        // Half the rate of a physical inverse law, so far cars stay present.
        float g = 1f / (1f + 0.5f * (distance - minDistance) / minDistance);
        // Fade the last fifth of the range to zero so leaving it makes no step.
        float fadeStart = maxDistance * 0.8f;
        if (distance > fadeStart) g *= (maxDistance - distance) / (maxDistance - fadeStart);
        return g;
    }

    /// <summary>Advances the play position and works out the heard volume; called once a frame by the audio master.</summary>
    internal void Advance(float realDelta, bool paused, bool hasListener, Vector3 listener, float master)
    {
        float att = 1f;
        if (spatialBlend > 0f && hasListener)
        {
            float d = Vector3.Distance(Transform.Position, listener);
            att = 1f + (DistanceGain(d, minDistance, maxDistance) - 1f) * spatialBlend;
        }
        Attenuation = att;
        float speed = MathF.Abs(Pitch);
        bool still = !(speed >= 0.01f);
        Audibility = playing && !Mute && !still ? volume * att * master : 0f;

        if (!playing || paused) return;
        if (startedThisFrame) { startedThisFrame = false; return; } // the device begins it now; it has not played yet
        if (still || clip is null) return;
        float len = clip.Length;
        position += realDelta * MathF.Min(speed, 100f);
        if (position < len) return;
        if (Loop && len > 0f) position %= len;
        else Stop();
    }
}
