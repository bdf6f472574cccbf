/*
 * Synthesizes two loopable clips in code, sample by sample. Each builder allocates one buffer of
 * the loop's length, renders short voices apart and adds them with MixWrapped, so a tail that
 * passes the end carries on at the start; the level is set last. The music goes bar by bar through
 * the chord table, and its pad, bass, bells and drums take turns in one scratch buffer. Random
 * draws come from a generator with a constant seed that the drums share by ref, so the order of
 * the calls shapes the result.
 */
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>The longer loops: the birds-and-city ambience and the menu music.</summary>
internal static class MusicRecipes
{
    private const int SR = Synth.SampleRate;

    private static int Samples(float seconds) => Synth.Samples(seconds);

    // ---------------------------------------------------------------- ambience

    public static AudioClip Ambience()
    {
        int n = Samples(6f);
        var buf = new float[n];
        var rng = new Noise(0xB1D5);

        // Distant town: a low traffic rumble and a softer mid band, swelling slowly.
        rng.Fill(buf, 1f);
        // Copied before the next filter overwrites buf in place, so both bands are cut from the
        // same unfiltered noise.
        var mid = (float[])buf.Clone();
        var low = new OnePole(140f, SR);
        Dsp.Circular(buf, ref low);
        var band = new Svf(1, 420f, 0.5f, SR);
        Dsp.Circular(mid, ref band);
        ReadOnlySpan<int> cyc = [1, 2];
        ReadOnlySpan<float> ph = [rng.Unit(), rng.Unit()];
        for (int i = 0; i < n; i++)
            buf[i] = (0.75f + 0.25f * Dsp.Wobble(i, n, cyc, ph)) * (2.2f * buf[i] + 0.05f * mid[i]);
        // Fixes the level of the bed before the birds go in, so their gains of 0.08 to 0.2 keep
        // the same balance against it. The last Normalize then scales both together.
        Dsp.Normalize(buf, 0.25f);

        // Birds: three kinds, each with its own phrase, scattered over the loop.
        var note = new float[Samples(0.4f)];
        for (int phrase = 0; phrase < 11; phrase++)
        {
            // Eleven phrases over three kinds: kinds 0 and 1 sound four times, kind 2 three times.
            int kind = phrase % 3;
            int at = (int)(rng.Unit() * n);
            float gain = rng.Range(0.08f, 0.2f);
            float tune = rng.Range(0.92f, 1.08f);
            // A draw of 0.5 gives kind 0 a phrase of 3 + 1 = 4 notes; the other kinds have fixed
            // counts.
            int count = kind switch { 0 => 3 + (int)(rng.Unit() * 3), 1 => 7, _ => 2 };
            for (int k = 0; k < count; k++)
            {
                int len;
                float f0, f1, vib;
                int gap;
                switch (kind)
                {
                    case 0: len = Samples(0.06f); f0 = 4500f; f1 = 3200f; vib = 0f; gap = Samples(0.04f); break;
                    case 1: len = Samples(0.025f); f0 = k % 2 == 0 ? 2800f : 3300f; f1 = f0 + 500f; vib = 0f; gap = Samples(0.015f); break;
                    // At 0.2 s this is the longest note, within the 0.4 s note buffer; lengthen
                    // that buffer before going past it.
                    default: len = Samples(k == 0 ? 0.15f : 0.2f); f0 = k == 0 ? 2200f : 1800f; f1 = f0 * 0.97f; vib = 0.02f; gap = Samples(0.05f); break;
                }
                double phase = 0;
                for (int i = 0; i < len; i++)
                {
                    float u = i / (float)len;
                    float f = tune * (f0 + (f1 - f0) * u) * (1f + vib * MathF.Sin(Dsp.TwoPi * 25f * i / SR));
                    // Phase is summed in cycles because the pitch glides: multiplying the current
                    // frequency by the elapsed time would bend the note wrongly.
                    phase += f / SR;
                    // Squared below, this half sine starts and ends each note near zero, which
                    // avoids clicks.
                    float env = MathF.Sin(MathF.PI * u);
                    note[i] = env * env * (Dsp.Sin(phase) + 0.15f * Dsp.Sin(2 * phase));
                }
                // The position is not reduced to the loop's length, so a phrase that starts late
                // runs past the end and relies on the wrapping here.
                Dsp.MixWrapped(buf, at, note.AsSpan(0, len), gain);
                at += len + gap;
            }
        }
        Dsp.Normalize(buf, 0.5f);
        return new AudioClip("ambience", SR, buf, loopable: true);
    }

    // ---------------------------------------------------------------- music

    private const int Bpm = 120;
    /// <summary>
    /// Multiplies before dividing to keep whole samples: at 120 beats a minute a beat is half a
    /// second and a bar two seconds.
    /// </summary>
    private const int Beat = SR * 60 / Bpm;
    private const int Bar = Beat * 4;

    /// <summary>The music loop's length in samples: one bar per chord, 16 s.</summary>
    internal static int MusicSamples => Bar * chords.Length;

    // Eight bars: Am7, Fmaj7, C, G, Am7, Fmaj7, Dm7, E7, back to Am7. Bass root, then chord tones (MIDI note numbers).
    private static readonly int[][] chords =
    [
        [45, 57, 60, 64, 67],
        [41, 53, 57, 60, 64],
        [48, 55, 60, 64, 67],
        [43, 55, 59, 62, 67],
        [45, 57, 60, 64, 67],
        [41, 53, 57, 60, 64],
        [38, 53, 57, 60, 62],
        [40, 52, 56, 59, 62],
    ];

    /// <summary>
    /// Equal temperament from A4: note 69 gives 440 Hz, and 57, an octave lower, gives 220 Hz.
    /// </summary>
    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static AudioClip Music()
    {
        int n = MusicSamples;
        var buf = new float[n];
        var rng = new Noise(0x3E10);
        // Sized for the longest voice, the pad's bar plus 0.7 s. Each voice writes its whole span
        // before mixing it, so nothing is cleared in between.
        var scratch = new float[Bar + Samples(1f)];
        var pad = PadTable();

        for (int b = 0; b < chords.Length; b++)
        {
            var chord = chords[b];
            int barStart = b * Bar;

            // Pad: soft, slightly detuned chord tones held through the bar with a slow swell.
            for (int v = 1; v < chord.Length; v++)
            {
                // The extra 0.7 s lets the chord fade under the next bar; with a 0.18 s time
                // constant about 2% is left when it is cut.
                int len = Bar + Samples(0.7f);
                var s = scratch.AsSpan(0, len);
                float f = Hz(chord[v]);
                float release = 1f, fall = Fall(0.18f);
                for (int i = 0; i < len; i++)
                {
                    float t = i / (float)SR;
                    if (i >= Bar) release *= fall;
                    float env = MathF.Min(1f, t / 0.35f) * release;
                    // Two copies 0.23% above and below the note beat slowly against each other,
                    // about twice a second at 440 Hz. The 0.37 cycle offset keeps them from
                    // starting in step.
                    s[i] = env * (Table(pad, f * 1.0023f * t) + Table(pad, f * 0.9977f * t + 0.37f));
                }
                Dsp.MixWrapped(buf, barStart, s, 0.045f);
            }

            // Bass: root on beats one and three, an octave pickup before the next bar.
            ReadOnlySpan<int> bassAt = [0, 2 * Beat, 3 * Beat + Beat / 2];
            // Each gate closes an eighth of a beat (62.5 ms) before the next bass note, so the 50
            // ms release ends before that note begins.
            ReadOnlySpan<int> bassLen = [2 * Beat - Beat / 8, Beat + Beat / 2 - Beat / 8, Beat / 2 - Beat / 8];
            for (int k = 0; k < 3; k++)
            {
                float f = Hz(chord[0] + (k == 2 ? 12 : 0));
                int gate = bassLen[k];
                int len = gate + Samples(0.05f);
                var s = scratch.AsSpan(0, len);
                float body = 1f, bodyFall = Fall(0.25f), release = 1f, releaseFall = Fall(0.012f);
                for (int i = 0; i < len; i++)
                {
                    float t = i / (float)SR;
                    body *= bodyFall;
                    if (i >= gate) release *= releaseFall;
                    // The level settles from 1 towards 0.35 while the note is held, then the
                    // release takes it down.
                    float env = MathF.Min(1f, t / 0.005f) * (0.35f + 0.65f * body) * release;
                    double c = f * (double)t;
                    s[i] = env * (Dsp.Sin(c) + 0.3f * Dsp.Sin(2 * c) + 0.08f * Dsp.Sin(3 * c));
                }
                Dsp.MixWrapped(buf, barStart + bassAt[k], s, 0.28f);
            }

            // Bells: an arpeggio of chord tones on eighths, with a few rests so it breathes.
            ReadOnlySpan<int> order = [1, 2, 3, 4, 3, 2, 3, 1];
            for (int e = 0; e < 8; e++)
            {
                // The draw comes first in the test so that every eighth uses one, even the first,
                // which is never a rest. Swapping the operands would shift all later random
                // values.
                if (rng.Unit() < 0.22f && e != 0) continue;
                // The order reaches index 4, so each chord needs at least five entries.
                float f = Hz(chord[order[e]] + 12);
                int len = Samples(0.6f);
                var s = scratch.AsSpan(0, len);
                float ring = 1f, ringFall = Fall(0.22f), shine = 0.22f, shineFall = Fall(0.08f);
                for (int i = 0; i < len; i++)
                {
                    float t = i / (float)SR;
                    ring *= ringFall;
                    shine *= shineFall;
                    float env = MathF.Min(1f, t / 0.003f) * ring;
                    double c = f * (double)t;
                    s[i] = env * (Dsp.Sin(c) + shine * Dsp.Sin(2 * c) + 0.08f * Dsp.Sin(3.01 * c));
                }
                // Evaluated left to right as (e * Beat) / 2; writing e / 2 first would drop the
                // off-beats.
                Dsp.MixWrapped(buf, barStart + e * Beat / 2, s, 0.055f * (e % 2 == 0 ? 1f : 0.8f));
            }

            Drums(buf, barStart, b, ref rng, scratch);
        }
        var lp = new OnePole(9000f, SR);
        Dsp.Circular(buf, ref lp);
        // Clipping changes the peaks, so the final level is set after it.
        Dsp.SoftClip(buf, 1.2f);
        Dsp.Normalize(buf, 0.8f);
        return new AudioClip("music", SR, buf, loopable: true);
    }

    private static void Drums(float[] buf, int barStart, int bar, ref Noise rng, float[] scratch)
    {
        // Kick on one and three (and a push before three on every fourth bar).
        bool push = bar % 4 == 3;
        for (int k = 0; k < (push ? 3 : 2); k++)
        {
            // The push is rendered last though it sounds between the other two; mixing only adds,
            // so the order does not matter.
            int at = k switch { 0 => 0, 1 => 2 * Beat, _ => Beat + Beat / 2 };
            int len = Samples(0.3f);
            var s = scratch.AsSpan(0, len);
            double phase = 0;
            float sweep = 1f, sweepFall = Fall(0.03f), body = 1f, bodyFall = Fall(0.11f);
            for (int i = 0; i < len; i++)
            {
                sweep *= sweepFall;
                body *= bodyFall;
                // The pitch drops from about 120 Hz towards 45 Hz as the sweep dies away.
                phase += (45f + 75f * sweep) / SR;
                s[i] = MathF.Min(1f, i / 30f) * body * Dsp.Sin(phase);
            }
            Dsp.MixWrapped(buf, barStart + at, s, 0.42f);
        }
        // A light snare on two and four: a short tone with a band of noise.
        for (int k = 0; k < 2; k++)
        {
            int len = Samples(0.2f);
            var s = scratch.AsSpan(0, len);
            rng.Fill(s, 1f);
            // A new filter for each hit, so no state rings over from the one before.
            var bp = new Svf(1, 1900f, 0.9f, SR);
            Dsp.Once(s, ref bp);
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)SR;
                s[i] = MathF.Min(1f, i / 20f) * (s[i] * Dsp.Decay(t, 0.05f) + 0.4f * Dsp.Decay(t, 0.04f) * MathF.Sin(Dsp.TwoPi * 190f * t));
            }
            Dsp.MixWrapped(buf, barStart + (2 * k + 1) * Beat, s, 0.16f);
        }
        // Hats on every eighth, the off-beats a little open.
        for (int e = 0; e < 8; e++)
        {
            bool open = e % 2 == 1;
            int len = Samples(open ? 0.09f : 0.04f);
            var s = scratch.AsSpan(0, len);
            rng.Fill(s, 1f);
            var hp = new OnePole(7000f, SR, highPass: true);
            Dsp.Once(s, ref hp);
            float tau = open ? 0.03f : 0.012f;
            for (int i = 0; i < len; i++) s[i] *= MathF.Min(1f, i / 8f) * Dsp.Decay(i / (float)SR, tau);
            Dsp.MixWrapped(buf, barStart + e * Beat / 2, s, open ? 0.06f : 0.045f);
        }
    }

    /// <summary>The per-sample factor of an exponential decay with this time constant (cheaper than an exp per sample).</summary>
    private static float Fall(float tau) => MathF.Exp(-1f / (tau * SR));

    private const int PadTableSize = 2048;

    /// <summary>One cycle of a soft pad tone: a few falling harmonics, band-limited so high notes do not fizz.</summary>
    private static float[] PadTable()
    {
        // One extra entry repeats the start of the cycle, so interpolation can read i + 1 from the
        // last step without wrapping.
        var t = new float[PadTableSize + 1];
        ReadOnlySpan<float> h = [1f, 0.45f, 0.25f, 0.12f, 0.07f, 0.04f];
        for (int i = 0; i <= PadTableSize; i++)
        {
            float x = i / (float)PadTableSize;
            float v = 0f;
            for (int k = 0; k < h.Length; k++) v += h[k] * MathF.Sin(Dsp.TwoPi * (k + 1) * x);
            t[i] = v * 0.6f;
        }
        return t;
    }

    private static float Table(float[] table, float cycles)
    {
        // Keeps only the fraction of the cycle: 2.3 cycles gives 0.3, or position 614.4, which is
        // entry 614 plus 40% of the way to 615.
        float f = cycles - MathF.Floor(cycles);
        float x = f * PadTableSize;
        int i = (int)x;
        return table[i] + (table[i + 1] - table[i]) * (x - i);
    }
}
