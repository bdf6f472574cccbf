namespace Sideways.Engine;

/// <summary>Small building blocks for the procedural sounds: noise, oscillators, filters and wrap-around mixing.</summary>
public static class Dsp
{
    public const float TwoPi = MathF.PI * 2f;

    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private static readonly float[] sine = BuildSine();

    private static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(TwoPi * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in cycles (any real value), from a table with linear interpolation.</summary>
    public static float Sin(double cycles)
    {
        double f = cycles - Math.Floor(cycles);
        double x = f * TableSize;
        int i = (int)x;
        float frac = (float)(x - i);
        return sine[i] + (sine[i + 1] - sine[i]) * frac;
    }

    /// <summary>A periodic smooth wobble over n samples: the sum of a few whole-cycle sines, so it loops exactly.</summary>
    public static float Wobble(int i, int n, ReadOnlySpan<int> cycles, ReadOnlySpan<float> phases)
    {
        float s = 0f;
        for (int k = 0; k < cycles.Length; k++) s += Sin((double)cycles[k] * i / n + phases[k]) / (k + 1);
        return s;
    }

    public static float Decay(float t, float tau) => MathF.Exp(-t / tau);

    /// <summary>Adds src into dst starting at an offset, wrapping around the end so loops carry their tails into the start.</summary>
    public static void MixWrapped(float[] dst, int start, ReadOnlySpan<float> src, float gain)
    {
        int n = dst.Length;
        int at = ((start % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            dst[at] += src[i] * gain;
            if (++at == n) at = 0;
        }
    }

    /// <summary>Adds src into dst at an offset, dropping what falls past the end (one-shot sounds).</summary>
    public static void Mix(float[] dst, int start, ReadOnlySpan<float> src, float gain)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = start + i;
            if ((uint)j < (uint)dst.Length) dst[j] += src[i] * gain;
        }
    }

    /// <summary>Scales to a peak level; a silent buffer stays silent.</summary>
    public static void Normalize(Span<float> buf, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++) max = MathF.Max(max, MathF.Abs(buf[i]));
        if (max <= 1e-9f) return;
        float g = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    /// <summary>Gentle saturation that adds warmth without hard edges.</summary>
    public static void SoftClip(Span<float> buf, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) * norm;
    }

    /// <summary>A short fade in and out so one-shots start and end at rest.</summary>
    public static void Edges(Span<float> buf, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, buf.Length);
        fadeOut = Math.Min(fadeOut, buf.Length);
        for (int i = 0; i < fadeIn; i++) buf[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) buf[buf.Length - 1 - i] *= i / (float)fadeOut;
    }

    /// <summary>
    /// Runs a filter over a loop as if the loop had always been playing: one pass settles the state on the loop's end,
    /// the second writes, so the output is periodic and the seam is smooth.
    /// </summary>
    public static void Circular<TF>(float[] buf, ref TF filter) where TF : struct, IFilter
    {
        for (int i = 0; i < buf.Length; i++) filter.Process(buf[i], i);
        for (int i = 0; i < buf.Length; i++) buf[i] = filter.Process(buf[i], i);
    }

    /// <summary>Runs a filter once from rest (one-shot sounds).</summary>
    public static void Once<TF>(Span<float> buf, ref TF filter) where TF : struct, IFilter
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = filter.Process(buf[i], i);
    }

    public static float OnePoleCoefficient(float cutoff, int sampleRate) => 1f - MathF.Exp(-TwoPi * cutoff / sampleRate);
}

/// <summary>A xorshift32 generator: cheap, and the same noise on every run.</summary>
public struct Noise
{
    private uint s;

    public Noise(uint seed) { s = seed == 0 ? 0x9E3779B9u : seed; }

    public uint Next()
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return s;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => (Next() >> 8) * (2f / (1 << 24)) - 1f;

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() >> 8) * (1f / (1 << 24));

    public float Range(float min, float max) => min + (max - min) * Unit();

    public void Fill(Span<float> buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = Bipolar() * gain;
    }
}

public interface IFilter
{
    /// <summary>Filters one sample; i is its index, for filters whose setting moves over time.</summary>
    float Process(float x, int i);
}

/// <summary>Two cascaded one-pole low-pass stages (or high-pass: the input minus the low-pass).</summary>
public struct OnePole : IFilter
{
    private readonly float a;
    private readonly bool high;
    private float y1, y2;

    public OnePole(float cutoff, int sampleRate, bool highPass = false)
    {
        a = Dsp.OnePoleCoefficient(cutoff, sampleRate);
        high = highPass;
        y1 = y2 = 0f;
    }

    public float Process(float x, int i)
    {
        y1 += a * (x - y1);
        y2 += a * (y1 - y2);
        return high ? x - y2 : y2;
    }
}

/// <summary>
/// A state-variable filter (trapezoidal form, stable under fast sweeps). Mode 0 low-pass, 1 band-pass, 2 high-pass.
/// The centre frequency can follow a periodic sweep given as a table of multipliers over the loop.
/// </summary>
public struct Svf : IFilter
{
    private readonly int mode;
    private readonly float k;
    private readonly float baseCutoff;
    private readonly int sampleRate;
    private readonly float[]? sweep;
    private float g, a1, a2, a3;
    private float ic1, ic2;

    public Svf(int mode, float cutoff, float q, int sampleRate, float[]? sweep = null)
    {
        this.mode = mode;
        k = 1f / MathF.Max(0.05f, q);
        baseCutoff = cutoff;
        this.sampleRate = sampleRate;
        this.sweep = sweep;
        ic1 = ic2 = 0f;
        g = a1 = a2 = a3 = 0f;
        SetCutoff(cutoff);
    }

    private void SetCutoff(float cutoff)
    {
        cutoff = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        g = MathF.Tan(MathF.PI * cutoff / sampleRate);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x, int i)
    {
        // Retune every 32 samples: the sweeps are slow and tan is not free.
        if (sweep is not null && (i & 31) == 0) SetCutoff(baseCutoff * sweep[i]);
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return mode switch
        {
            0 => v2,
            1 => v1,
            _ => x - k * v1 - v2,
        };
    }
}
