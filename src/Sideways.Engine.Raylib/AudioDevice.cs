using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Plays the live audio sources on the sound device. Each playing source gets a voice: a stream fed each frame
/// from its clip's samples, which loops without a gap and resamples by the pitch. Every call into the audio
/// library is gated on the device being ready, since some of them crash on a device that never opened.
/// Voices are kept and reused, so steady frames allocate nothing.
/// </summary>
public sealed unsafe class AudioDevice : IAudioDevice, IDisposable
{
    // Each of a stream's two halves lasts 186 ms at pitch 1: slow frames and high pitches never starve it, and
    // refills (each waits for the mixer's lock) stay rare.
    // Starting, stopping, volume and pitch act at once whatever the size.
    private const int StreamBufferFrames = 8192;
    // Refill a stream only once the device can have played this much of it. A paced device has then freed a half,
    // and an output that drains faster than real time (ALSA's null device in CI) costs no more than a real one.
    private const float RefillFrames = StreamBufferFrames / 2f;
    private const float MinPitch = 0.05f, MaxPitch = 4f;

    private sealed class Voice
    {
        public Music Music;
        public AudioClip? Clip;
        public AudioClip? Failed; // a clip that would not load: not retried every frame
        public AudioSource? Owner;
        public int PlayCount = -1;
        public bool Running, Paused;
        public float Volume = -1f, Pitch = -1f;
        public float Credit; // frames the device may have played since the last refill
    }

    private readonly List<Voice> voices = new(32);
    private readonly List<int> free = new(32);
    private readonly Dictionary<AudioClip, (nint Data, int Size)> wavs = new(32, ReferenceEqualityComparer.Instance);
    private bool open;

    /// <summary>Voices made when the device opens: more sources than this playing at once make more.</summary>
    private const int SpareVoices = 32;

    private AudioDevice()
    {
        // Made now, so a source that starts in the middle of a drive (the siren, a knock) takes one instead.
        for (int i = 0; i < SpareVoices; i++)
        {
            voices.Add(new Voice());
            free.Add(SpareVoices - 1 - i);
        }
    }

    /// <summary>Opens the default sound device and installs itself as the audio master's device, or returns null (silent run).</summary>
    public static AudioDevice? Open()
    {
        // Some other owner may have opened it already; opening twice would leak the first context.
        if (!RL.IsAudioDeviceReady()) RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game runs silently.");
            return null;
        }
        // The master volume is part of each source's heard level, so the device's own master stays at full.
        RL.SetMasterVolume(1f);
        RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        var device = new AudioDevice { open = true };
        AudioMaster.Device = device;
        return device;
    }

    private bool Ready => open && RL.IsAudioDeviceReady();

    /// <summary>Voices held by sources right now.</summary>
    public int ActiveVoices => voices.Count - free.Count;

    /// <summary>True while the device is playing this source's voice (not stopped, not paused).</summary>
    public bool IsVoicePlaying(AudioSource source) =>
        Ready && source.voice >= 0 && voices[source.voice].Clip is not null && RL.IsMusicStreamPlaying(voices[source.voice].Music);

    /// <summary>Seconds the device has played of this source's voice since it last started.</summary>
    public float VoiceTimePlayed(AudioSource source) =>
        Ready && source.voice >= 0 && voices[source.voice].Clip is not null ? RL.GetMusicTimePlayed(voices[source.voice].Music) : 0f;

    public void Update(IReadOnlyList<AudioSource> sources, float realDelta, bool paused)
    {
        if (!Ready) return;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsPlaying || s.Clip is null)
            {
                if (s.voice >= 0) Halt(voices[s.voice]);
                continue;
            }
            var v = s.voice >= 0 ? voices[s.voice] : Acquire(s);
            if (!ReferenceEquals(v.Clip, s.Clip) && (ReferenceEquals(v.Failed, s.Clip) || !Load(v, s.Clip))) continue;

            v.Music.Looping = s.Loop;
            if (v.PlayCount != s.playCount)
            {
                // A new Play (or a jump in time) restarts the voice from the source's position.
                RL.StopMusicStream(v.Music);
                RL.PlayMusicStream(v.Music);
                if (s.Time > 0f) RL.SeekMusicStream(v.Music, s.Time);
                v.PlayCount = s.playCount;
                v.Running = true;
                v.Paused = false;
                v.Credit = float.MaxValue; // fill both halves now
            }
            if (paused != v.Paused)
            {
                if (paused) RL.PauseMusicStream(v.Music);
                else RL.ResumeMusicStream(v.Music);
                v.Paused = paused;
            }
            float volume = s.Audibility;
            // Every call waits for the mixer's lock, so tiny changes that no ear can tell apart are not sent.
            if (NeedsVolume(v.Volume, volume)) { RL.SetMusicVolume(v.Music, volume); v.Volume = volume; }
            float pitch = Math.Clamp(MathF.Abs(s.Pitch), MinPitch, MaxPitch);
            if (NeedsPitch(v.Pitch, pitch)) { RL.SetMusicPitch(v.Music, pitch); v.Pitch = pitch; }
            if (paused || !v.Running) continue;
            if (v.Credit < float.MaxValue) v.Credit += realDelta * pitch * v.Clip!.SampleRate;
            if (v.Credit < RefillFrames) continue;
            RL.UpdateMusicStream(v.Music);
            v.Credit = 0f;
        }
    }

    /// <summary>A new volume is sent when it moved by a hundredth, or reached silence or full volume.</summary>
    internal static bool NeedsVolume(float sent, float wanted) =>
        sent < 0f || (wanted != sent && (MathF.Abs(wanted - sent) >= 0.01f || wanted == 0f || wanted == 1f));

    /// <summary>A new pitch is sent when it moved by about a tenth of a semitone.</summary>
    internal static bool NeedsPitch(float sent, float wanted) =>
        sent < 0f || (wanted != sent && MathF.Abs(wanted - sent) >= 0.006f * sent);

    public void Release(AudioSource source)
    {
        int index = source.voice;
        if (index < 0) return;
        source.voice = -1;
        var v = voices[index];
        if (Ready) Halt(v);
        v.Owner = null;
        free.Add(index);
    }

    private Voice Acquire(AudioSource s)
    {
        int index = -1;
        // Prefer a free voice that already holds this clip: toggled ambience then costs no load.
        for (int i = free.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(voices[free[i]].Clip, s.Clip)) continue;
            index = free[i];
            free.RemoveAt(i);
            break;
        }
        if (index < 0 && free.Count > 0)
        {
            index = free[^1];
            free.RemoveAt(free.Count - 1);
        }
        if (index < 0)
        {
            index = voices.Count;
            voices.Add(new Voice());
        }
        var v = voices[index];
        v.Owner = s;
        v.PlayCount = -1;
        s.voice = index;
        return v;
    }

    private bool Load(Voice v, AudioClip clip)
    {
        Unload(v);
        if (!wavs.TryGetValue(clip, out var wav))
        {
            // The decoder reads straight from this memory for as long as the stream lives, so it must not move; the
            // WAV is written into it directly, so a clip's first play (the siren when the police sets off) makes no
            // managed copy of it.
            int size = clip.WavBytes;
            nint data = (nint)NativeMemory.Alloc((nuint)size);
            clip.WriteWav(new Span<byte>((void*)data, size));
            wav = (data, size);
            wavs[clip] = wav;
        }
        Music music;
        fixed (byte* ext = ".wav\0"u8) music = RL.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)wav.Data, wav.Size);
        if (!RL.IsMusicValid(music))
        {
            Log.Error($"Could not start a stream for clip '{clip.Name}'.");
            v.Failed = clip;
            return false;
        }
        v.Music = music;
        v.Clip = clip;
        v.PlayCount = -1;
        v.Running = v.Paused = false;
        v.Volume = v.Pitch = -1f;
        return true;
    }

    private static void Halt(Voice v)
    {
        if (!v.Running || v.Clip is null) return;
        RL.StopMusicStream(v.Music);
        v.Running = false;
        v.Paused = false;
        v.PlayCount = -1;
    }

    private static void Unload(Voice v)
    {
        if (v.Clip is null) return;
        RL.StopMusicStream(v.Music);
        RL.UnloadMusicStream(v.Music);
        v.Clip = null;
        v.Running = false;
    }

    /// <summary>Frees every voice and clip copy and closes the device; sources keep playing silently.</summary>
    public void Dispose()
    {
        if (!open) return;
        bool ready = RL.IsAudioDeviceReady();
        foreach (var v in voices)
        {
            if (v.Owner is not null) v.Owner.voice = -1;
            if (ready) Unload(v);
        }
        voices.Clear();
        free.Clear();
        foreach (var (data, _) in wavs.Values) NativeMemory.Free((void*)data);
        wavs.Clear();
        if (ReferenceEquals(AudioMaster.Device, this)) AudioMaster.Device = null;
        if (ready) RL.CloseAudioDevice();
        open = false;
    }
}
