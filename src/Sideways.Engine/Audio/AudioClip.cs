namespace Sideways.Engine;

/// <summary>
/// Mono sound data held as floats in -1..1. A loopable clip is made so its last sample runs smoothly into its first,
/// so a looping source never clicks at the seam.
/// </summary>
public sealed class AudioClip
{
    private float[]? samples;
    private readonly Func<AudioClip>? make;
    private readonly object? gate;
    private readonly int sampleCount;

    public AudioClip(string name, int sampleRate, float[] samples, bool loopable = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        Name = name;
        SampleRate = sampleRate;
        this.samples = samples;
        sampleCount = samples.Length;
        Loopable = loopable;
    }

    private AudioClip(string name, int sampleRate, int sampleCount, bool loopable, Func<AudioClip> make)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleRate = sampleRate;
        this.sampleCount = sampleCount;
        Loopable = loopable;
        this.make = make;
        gate = new object();
    }

    /// <summary>
    /// A clip whose samples are made by <paramref name="make"/> the first time anything reads them (on whichever
    /// thread asks first), so a run without a sound device never synthesises them; its length is known at once.
    /// The clip made must have the given rate, sample count and looping.
    /// </summary>
    public static AudioClip Deferred(string name, int sampleRate, int sampleCount, bool loopable, Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, sampleRate, sampleCount, loopable, make);
    }

    /// <summary>True once the samples exist (always for a clip made from samples).</summary>
    public bool IsMade => Volatile.Read(ref samples) is not null;

    private float[] Made
    {
        get
        {
            if (Volatile.Read(ref samples) is { } made) return made;
            lock (gate!)
            {
                if (samples is not null) return samples;
                var clip = make!();
                if (clip.SampleRate != SampleRate || clip.SampleCount != sampleCount || clip.Loopable != Loopable)
                    throw new InvalidOperationException(
                        $"The clip '{Name}' was promised as {sampleCount} samples at {SampleRate} Hz{(Loopable ? ", loopable" : "")}, " +
                        $"but made as {clip.SampleCount} at {clip.SampleRate} Hz{(clip.Loopable ? ", loopable" : "")}.");
                Volatile.Write(ref samples, clip.Made);
                return samples!;
            }
        }
    }

    /// <summary>A clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, int sampleRate, ReadOnlySpan<short> pcm, bool loopable = false)
    {
        var data = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) data[i] = pcm[i] / 32768f;
        return new AudioClip(name, sampleRate, data, loopable);
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>True when the clip is made to loop without a seam.</summary>
    public bool Loopable { get; }

    public int SampleCount => sampleCount;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => sampleCount / (float)SampleRate;

    public ReadOnlySpan<float> Samples => Made;

    internal float[] Data => Made;

    /// <summary>The samples as signed 16-bit values, clamped to full scale.</summary>
    public short[] ToPcm16()
    {
        var samples = Made;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = Pcm(samples[i]);
        return pcm;
    }

    private static short Pcm(float s) => (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);

    /// <summary>A complete 16-bit mono WAV file of this clip.</summary>
    public byte[] ToWav()
    {
        var bytes = new byte[WavBytes];
        WriteWav(bytes);
        return bytes;
    }

    /// <summary>The size of the clip as a 16-bit mono WAV file.</summary>
    public int WavBytes => 44 + Made.Length * 2;

    /// <summary>Writes the clip as a 16-bit mono WAV file into memory of <see cref="WavBytes"/> (the sound device's own, so nothing is allocated).</summary>
    public void WriteWav(Span<byte> span)
    {
        var samples = Made;
        int dataBytes = samples.Length * 2;
        if (span.Length < 44 + dataBytes) throw new ArgumentException("The WAV needs more room.", nameof(span));
        "RIFF"u8.CopyTo(span);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], Pcm(samples[i]));
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz)";
}
