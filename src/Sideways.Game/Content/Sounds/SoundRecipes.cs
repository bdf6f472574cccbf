/*
 * Synthesises each clip by layering seeded noise and sine tones in a float buffer, then filtering,
 * shaping and finally normalising it before it becomes an AudioClip. Sounds.Generate picks the
 * method by clip name, and a method's buffer length and loop flag must agree with Sounds.Shape, or
 * the clip fails when read. The methods share no mutable state: each makes its own Noise from a
 * fixed seed, so the order of random draws is part of the sound. Most loops close their seam with
 * whole cycle counts, Dsp.Circular and Dsp.MixWrapped, while one-shots fade out through Dsp.Edges.
 */
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The car and world sounds, made from numbers: the engine, gears, wind, tyres, impacts, the indicator and
/// the weather. Every clip comes out the same on every run, and every looped clip repeats without a seam.
/// </summary>
internal static class SoundRecipes
{
    private const int SR = Synth.SampleRate;

    /// <summary>The engine loop's firing rate at pitch 1, firings per second (a four-cylinder at 3,000 rpm).</summary>
    public const float EngineFiringHz = 100f;

    /// <summary>
    /// Goes through the same conversion as Sounds.Shape, so a length written in seconds gives the
    /// same sample count in both places.
    /// </summary>
    private static int Samples(float seconds) => Synth.Samples(seconds);

    // ---------------------------------------------------------------- engine

    public static AudioClip Engine()
    {
        // One second holds 100 firings exactly (441 samples each), 25 whole four-cylinder cycles, so it loops cleanly.
        const int period = (int)(SR / EngineFiringHz);
        int n = SR;
        var buf = new float[n];
        var rng = new Noise(0xE1E1);
        ReadOnlySpan<float> cylinder = [1f, 0.82f, 0.94f, 0.76f]; // uneven cylinders give the burble under the note
        // Two periods long (882 samples), so each firing rings on under the next one instead of
        // being cut off at 441.
        var pulse = new float[period * 2];
        for (int k = 0; k < n / period; k++)
        {
            float amp = cylinder[k % 4] * (1f + 0.08f * rng.Bipolar());
            // Moves the firing a few samples off the strict grid. For k = 0 this can make the
            // start negative, which is one reason the pulse is mixed with wrapping.
            int jitter = (int)MathF.Round(3f * rng.Bipolar());
            float body = 205f * (1f + 0.03f * rng.Bipolar());
            for (int j = 0; j < pulse.Length; j++)
            {
                float t = j / (float)SR;
                float thump = Dsp.Decay(t, 0.0042f) * MathF.Sin(Dsp.TwoPi * body * t);
                float bark = 0.55f * Dsp.Decay(t, 0.0018f) * MathF.Sin(Dsp.TwoPi * 640f * t + 0.7f);
                float crack = 0.35f * Dsp.Decay(t, 0.0007f) * rng.Bipolar();
                // Ramps up over 12 samples from zero. The bark starts at sin(0.7) and the crack is
                // noise, so without the ramp every pulse would open with a step.
                float attack = MathF.Min(1f, j / 12f);
                pulse[j] = (thump + bark + crack) * attack;
            }
            // The last pulse starts near 99 * 441 = 43659 and runs 882 samples, about 441 past the
            // end. Wrapping adds that tail to the start of the loop, under the first firing.
            Dsp.MixWrapped(buf, k * period + jitter, pulse, amp);
        }
        // A low crank hum at the firing rate and its half keeps the note full between pulses.
        for (int i = 0; i < n; i++)
        {
            // Counted in turns, not radians, as Dsp.Sin expects. Over the one-second loop the
            // three hums make 100, 50 and 200 whole turns, so they meet at the seam; the constant
            // offsets do not change that.
            double c = EngineFiringHz * i / SR;
            buf[i] += 0.22f * Dsp.Sin(c) + 0.12f * Dsp.Sin(c * 0.5 + 0.25) + 0.06f * Dsp.Sin(c * 2 + 0.1);
        }
        var lp = new OnePole(3200f, SR);
        Dsp.Circular(buf, ref lp);
        // Clipping changes the level, so normalising has to come after it to fix the final
        // loudness.
        Dsp.SoftClip(buf, 1.8f);
        Dsp.Normalize(buf, 0.8f);
        return new AudioClip("engine", SR, buf, loopable: true);
    }

    // ---------------------------------------------------------------- gear clunk

    public static AudioClip Gear()
    {
        var buf = new float[Samples(0.3f)];
        var rng = new Noise(0x6EA2);
        var click = new float[Samples(0.03f)];
        rng.Fill(click, 1f);
        var bp = new Svf(1, 2300f, 2.5f, SR);
        Dsp.Once(click, ref bp);
        for (int i = 0; i < click.Length; i++) click[i] *= Dsp.Decay(i / (float)SR, 0.006f);
        Dsp.Mix(buf, 0, click, 0.6f);

        var latch = new float[Samples(0.03f)];
        rng.Fill(latch, 1f);
        var bp2 = new Svf(1, 3300f, 3f, SR);
        Dsp.Once(latch, ref bp2);
        for (int i = 0; i < latch.Length; i++) latch[i] *= Dsp.Decay(i / (float)SR, 0.004f);
        // The latch comes 55 ms after the click, together with the second, 140 Hz knock that the
        // loop below starts at the same 0.055 s.
        Dsp.Mix(buf, Samples(0.055f), latch, 0.35f);

        // The thud: a falling low note, the gearbox taking the load.
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SR;
            float f = 55f + 45f * Dsp.Decay(t, 0.04f);
            // The pitch falls towards 55 Hz, so the phase is summed sample by sample. Taking sin
            // of f * t with a changing f would bend the pitch wrongly.
            phase += f / SR;
            buf[i] += 0.8f * Dsp.Decay(t, 0.05f) * Dsp.Sin(phase);
            float t2 = t - 0.055f;
            if (t2 > 0f) buf[i] += 0.25f * Dsp.Decay(t2, 0.02f) * MathF.Sin(Dsp.TwoPi * 140f * t2);
        }
        Dsp.Edges(buf, Samples(0.001f), Samples(0.02f));
        Dsp.Normalize(buf, 0.75f);
        return new AudioClip("gear", SR, buf);
    }

    // ---------------------------------------------------------------- wind

    public static AudioClip Wind()
    {
        int n = Samples(3f);
        var buf = new float[n];
        var rng = new Noise(0x3141);
        rng.Fill(buf, 1f);
        // Both copies are taken before any filtering, because the filters below rewrite their
        // buffer in place. The three layers therefore start from the same noise.
        var rumble = (float[])buf.Clone();
        var whistle = (float[])buf.Clone();

        var sweep = new float[n];
        var gust = new float[n];
        // Whole cycles per loop, here and in gustCycles, so the wobbles end where they began. A
        // fractional count would make the filter and the loudness jump at the seam.
        ReadOnlySpan<int> slow = [1, 3, 4];
        ReadOnlySpan<float> ph = [rng.Unit(), rng.Unit(), rng.Unit()];
        ReadOnlySpan<int> gustCycles = [2, 5];
        ReadOnlySpan<float> gustPh = [rng.Unit(), rng.Unit()];
        for (int i = 0; i < n; i++)
        {
            // A factor on the filter frequency, in octaves: a wobble of 1 gives 2^0.7 = 1.62,
            // taking 550 Hz to about 893. The entries between multiples of 32 stay zero, so this
            // step must match the filter's retuning interval.
            if ((i & 31) == 0) sweep[i] = MathF.Pow(2f, 0.7f * Dsp.Wobble(i, n, slow, ph)); // the filter retunes every 32 samples
            gust[i] = 0.7f + 0.3f * Dsp.Wobble(i, n, gustCycles, gustPh);
        }
        var band = new Svf(1, 550f, 0.8f, SR, sweep);
        Dsp.Circular(buf, ref band);
        var low = new OnePole(160f, SR);
        Dsp.Circular(rumble, ref low);
        var whistleBand = new Svf(1, 1300f, 9f, SR, sweep);
        Dsp.Circular(whistle, ref whistleBand);
        // The whistle is multiplied by the gust twice, so it fades faster than the rest in a lull:
        // at a gust of 0.5 the rumble keeps half its level and the whistle a quarter.
        for (int i = 0; i < n; i++) buf[i] = gust[i] * (buf[i] + 1.6f * rumble[i] + 0.25f * whistle[i] * gust[i]);
        Dsp.Normalize(buf, 0.7f);
        return new AudioClip("wind", SR, buf, loopable: true);
    }

    // ---------------------------------------------------------------- tyres

    public static AudioClip TyreAsphalt()
    {
        // 1.5 s with whole numbers of cycles for both tones and every wobble, so the phase meets itself at the seam.
        int n = Samples(1.5f);
        var buf = new float[n];
        var rng = new Noise(0x5EE1);
        // Both tones wobble at these rates but from different random phases, so their pitches
        // drift against each other instead of moving together.
        ReadOnlySpan<int> wob = [3, 7, 13];
        ReadOnlySpan<float> ph1 = [rng.Unit(), rng.Unit(), rng.Unit()];
        ReadOnlySpan<float> ph2 = [rng.Unit(), rng.Unit(), rng.Unit()];
        ReadOnlySpan<int> ampCycles = [5, 9];
        ReadOnlySpan<float> ampPh = [rng.Unit(), rng.Unit()];
        double p1 = 0, p2 = 0;
        // Over 1.5 s these make 1500 and 2193 whole cycles, and the wobbles average out over the
        // loop. A new frequency must also give a whole number when multiplied by 1.5.
        const float f1 = 1000f, f2 = 1462f;
        for (int i = 0; i < n; i++)
        {
            float w1 = Dsp.Wobble(i, n, wob, ph1);
            float w2 = Dsp.Wobble(i, n, wob, ph2);
            p1 += f1 * (1f + 0.025f * w1) / SR;
            p2 += f2 * (1f + 0.02f * w2) / SR;
            // Stick-slip chatter at 40 Hz (60 cycles a loop) roughens the tone the way rubber does.
            float chatter = 1f + 0.18f * Dsp.Sin(60.0 * i / n);
            float amp = (0.75f + 0.25f * Dsp.Wobble(i, n, ampCycles, ampPh)) * chatter;
            // The harmonics are whole multiples of p1, so they close at the seam whenever p1 does.
            buf[i] = amp * (Dsp.Sin(p1) + 0.3f * Dsp.Sin(2 * p1) + 0.12f * Dsp.Sin(3 * p1) + 0.35f * Dsp.Sin(p2));
        }
        var scrub = new float[n];
        rng.Fill(scrub, 1f);
        var bp = new Svf(1, 2600f, 1.4f, SR);
        Dsp.Circular(scrub, ref bp);
        for (int i = 0; i < n; i++) buf[i] += 0.5f * scrub[i];
        // Runs after the scrub is added, so the tones and the noise are dulled by the same filter
        // and blend.
        var lp = new OnePole(4500f, SR);
        Dsp.Circular(buf, ref lp);
        Dsp.Normalize(buf, 0.6f);
        return new AudioClip("tyre-asphalt", SR, buf, loopable: true);
    }

    public static AudioClip TyreGrass()
    {
        int n = Samples(1.5f);
        var buf = new float[n];
        var rng = new Noise(0x6A55);
        rng.Fill(buf, 1f);
        // Copied before the mid filter rewrites buf, so the rumble comes from the full noise.
        var rumble = (float[])buf.Clone();
        var lowRumble = new OnePole(110f, SR);
        Dsp.Circular(rumble, ref lowRumble);

        var sweep = new float[n];
        ReadOnlySpan<int> cyc = [4, 9];
        ReadOnlySpan<float> ph = [rng.Unit(), rng.Unit()];
        // Only the entries the filter reads when it retunes are filled, one in 32, as in Wind.
        for (int i = 0; i < n; i += 32) sweep[i] = MathF.Pow(2f, 0.5f * Dsp.Wobble(i, n, cyc, ph));
        var mid = new Svf(1, 380f, 0.7f, SR, sweep);
        Dsp.Circular(buf, ref mid);
        for (int i = 0; i < n; i++) buf[i] = 0.7f * buf[i] + 2.2f * rumble[i];

        // Crunch: short grains of blades and soil, scattered across the loop.
        var grain = new float[Samples(0.03f)];
        // 90 grains of 30 ms in 1.5 s come to 2.7 s of grain, so on average nearly two overlap at
        // any moment.
        int grains = 90;
        for (int g = 0; g < grains; g++)
        {
            // One buffer serves all the grains: the fill overwrites the previous one, and a new
            // filter starts without its state.
            rng.Fill(grain, 1f);
            var gbp = new Svf(1, rng.Range(500f, 1600f), 1.2f, SR);
            Dsp.Once(grain, ref gbp);
            float tau = rng.Range(0.003f, 0.01f);
            for (int i = 0; i < grain.Length; i++) grain[i] *= Dsp.Decay(i / (float)SR, tau) * MathF.Min(1f, i / 20f);
            // A grain that starts near the end carries on at the start of the loop. The position
            // is drawn before the gain, and swapping them would change the clip.
            Dsp.MixWrapped(buf, (int)(rng.Unit() * n), grain, rng.Range(0.2f, 0.6f));
        }
        Dsp.SoftClip(buf, 1.4f);
        Dsp.Normalize(buf, 0.65f);
        return new AudioClip("tyre-grass", SR, buf, loopable: true);
    }

    // ---------------------------------------------------------------- impacts

    /// <summary>The length of an impact of this weight, in samples: heavier ones ring longer.</summary>
    internal static int ImpactSamples(int weight) => Samples(0.35f + 0.3f * weight);

    /// <summary>
    /// Builds a hit from a falling thump and a noise crunch, then adds ringing panels from weight 1
    /// and debris at weight 2. Sounds asks for weights 0 to 2, and the formulas are linear in the
    /// weight: the thump falls from 150 towards 58 Hz at 0, and from 90 towards 34 Hz at 2.
    /// </summary>
    public static AudioClip Impact(int weight)
    {
        float w = weight;
        var buf = new float[ImpactSamples(weight)];
        // The weight goes into the seed, so the three impacts have different crunch noise and not
        // one noise at three levels.
        var rng = new Noise(0x1A9u + (uint)weight * 7919u);
        float fHigh = 150f - 30f * w, fLow = 58f - 12f * w;
        float tau = 0.06f + 0.07f * w;
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SR;
            phase += (fLow + (fHigh - fLow) * Dsp.Decay(t, 0.03f)) / SR;
            buf[i] = Dsp.Decay(t, tau) * Dsp.Sin(phase);
        }
        var crunch = new float[Samples(0.25f)];
        rng.Fill(crunch, 1f);
        var lp = new OnePole(1800f - 400f * w, SR);
        Dsp.Once(crunch, ref lp);
        float ctau = 0.02f + 0.03f * w;
        for (int i = 0; i < crunch.Length; i++) crunch[i] *= Dsp.Decay(i / (float)SR, ctau);
        Dsp.Mix(buf, 0, crunch, 1.2f + 0.4f * w);

        if (weight >= 1)
        {
            // Panels ringing: a few inharmonic partials, lower for heavier hits.
            ReadOnlySpan<float> partials = [310f, 487f, 733f, 1129f];
            // Weight 1 scales the partials by 0.88 and weight 2 by 0.76, so the lowest rings at
            // about 273 or 236 Hz.
            float scale = 1f - 0.12f * w;
            for (int i = 0; i < buf.Length; i++)
            {
                float t = i / (float)SR;
                float ring = 0f;
                // Higher partials are quieter and die sooner: levels 1, 1/2, 1/3, 1/4 and decay
                // times 0.15, 0.1, 0.075, 0.06 s. The 0.17-turn offsets keep them from all
                // starting at the same phase.
                for (int p = 0; p < partials.Length; p++)
                    ring += Dsp.Sin(partials[p] * scale * t + 0.17 * p) * Dsp.Decay(t, 0.15f / (1 + p * 0.5f)) / (p + 1);
                buf[i] += 0.12f * w * ring;
            }
        }
        if (weight == 2)
        {
            // Debris settling just after the blow.
            var debris = new float[Samples(0.12f)];
            rng.Fill(debris, 1f);
            var dbp = new Svf(1, 900f, 1f, SR);
            Dsp.Once(debris, ref dbp);
            for (int i = 0; i < debris.Length; i++) debris[i] *= Dsp.Decay(i / (float)SR, 0.03f);
            // The same 0.12 s burst is used twice, at 90 ms and at half the level at 160 ms. The
            // second ends at 0.28 s, well inside the 0.95 s buffer.
            Dsp.Mix(buf, Samples(0.09f), debris, 0.5f);
            Dsp.Mix(buf, Samples(0.16f), debris, 0.25f);
        }
        Dsp.Edges(buf, Samples(0.0015f), Samples(0.03f));
        Dsp.SoftClip(buf, 1.3f);
        // Peaks rise with the weight: 0.6, 0.75 and 0.9.
        Dsp.Normalize(buf, 0.6f + 0.15f * w);
        return new AudioClip("impact-" + weight, SR, buf);
    }

    // ---------------------------------------------------------------- indicator

    public static AudioClip Indicator()
    {
        // A relay's tick and its softer tock, 0.8 s per cycle; silence at both ends makes the seam trivial.
        int n = Samples(0.8f);
        var buf = new float[n];
        var rng = new Noise(0x71C7);
        var click = new float[Samples(0.04f)];
        for (int half = 0; half < 2; half++)
        {
            float ping = half == 0 ? 1800f : 1150f;
            float hiss = half == 0 ? 3500f : 2400f;
            // Refills the shared buffer with new noise, since the first pass left the finished
            // tick in it.
            rng.Fill(click, 1f);
            var bp = new Svf(1, hiss, 2f, SR);
            Dsp.Once(click, ref bp);
            for (int i = 0; i < click.Length; i++)
            {
                float t = i / (float)SR;
                float attack = MathF.Min(1f, i / 6f);
                click[i] = attack * (click[i] * Dsp.Decay(t, 0.0015f)
                    + 0.5f * Dsp.Decay(t, 0.006f) * MathF.Sin(Dsp.TwoPi * ping * t)
                    + 0.4f * Dsp.Decay(t, 0.004f) * MathF.Sin(Dsp.TwoPi * 600f * t));
            }
            // The tick starts at 5 ms and the tock at 405 ms. The tock ends by 445 ms, so a plain
            // mix is enough and nothing has to wrap.
            Dsp.Mix(buf, Samples(0.005f + 0.4f * half), click, half == 0 ? 1f : 0.75f);
        }
        Dsp.Normalize(buf, 0.6f);
        return new AudioClip("indicator", SR, buf, loopable: true);
    }

    // ---------------------------------------------------------------- weather

    public static AudioClip Rain()
    {
        int n = Samples(4f);
        var buf = new float[n];
        var rng = new Noise(0x4A19);
        rng.Fill(buf, 1f);
        var rumble = (float[])buf.Clone();
        // High-pass at 1500 Hz, then low-pass at 7000 Hz: together they leave the hiss band, while
        // the rumble copy keeps the lows.
        var hp = new OnePole(1500f, SR, highPass: true);
        Dsp.Circular(buf, ref hp);
        var lp = new OnePole(7000f, SR);
        Dsp.Circular(buf, ref lp);
        var low = new OnePole(220f, SR);
        Dsp.Circular(rumble, ref low);
        for (int i = 0; i < n; i++) buf[i] = 0.35f * buf[i] + 1.2f * rumble[i];

        // Drops: tiny decaying pings on leaves and roofs.
        var drop = new float[Samples(0.012f)];
        int drops = 1400;
        for (int d = 0; d < drops; d++)
        {
            float f = rng.Range(1800f, 5500f);
            float tau = rng.Range(0.001f, 0.003f);
            // Resonator recursion: one multiply-add per sample instead of a sine.
            float wc = 2f * MathF.Cos(Dsp.TwoPi * f / SR);
            // Starts the recursion at sin(w) with sin(0) = 0 before it, where w is the angle per
            // sample. Each step 2cos(w) * y1 - y2 then gives sin(2w), sin(3w) and so on.
            float y1 = MathF.Sin(Dsp.TwoPi * f / SR), y2 = 0f;
            // The factor per sample that brings the envelope to 1/e after tau seconds: at tau =
            // 0.002 that is about 88 samples and a factor near 0.989.
            float decay = MathF.Exp(-1f / (tau * SR));
            float env = 1f;
            for (int i = 0; i < drop.Length; i++)
            {
                drop[i] = y1 * env;
                float y = wc * y1 - y2;
                y2 = y1; y1 = y;
                env *= decay;
            }
            float a = rng.Unit();
            // Squaring the draw favours quiet drops: 0.5 gives a gain of 0.0625, a quarter of the
            // loudest.
            Dsp.MixWrapped(buf, (int)(rng.Unit() * n), drop, 0.25f * a * a);
        }
        Dsp.Normalize(buf, 0.55f);
        return new AudioClip("rain", SR, buf, loopable: true);
    }

    public static AudioClip Snow()
    {
        // Snow is mostly a hush: muffled air that breathes slowly, with a faint shimmer on top.
        int n = Samples(4f);
        var buf = new float[n];
        var rng = new Noise(0x5107);
        rng.Fill(buf, 1f);
        var shimmer = (float[])buf.Clone();
        var lp = new OnePole(450f, SR);
        Dsp.Circular(buf, ref lp);
        var hp = new Svf(1, 6000f, 0.7f, SR);
        Dsp.Circular(shimmer, ref hp);
        // One, two and three whole breaths per 4 s loop, so the loudness is continuous across the
        // seam.
        ReadOnlySpan<int> cyc = [1, 2, 3];
        ReadOnlySpan<float> ph = [rng.Unit(), rng.Unit(), rng.Unit()];
        for (int i = 0; i < n; i++)
        {
            float breath = 0.65f + 0.3f * Dsp.Wobble(i, n, cyc, ph);
            // The shimmer takes the breath twice, so it nearly vanishes when the hush is low.
            buf[i] = breath * (buf[i] + 0.04f * shimmer[i] * breath);
        }
        Dsp.Normalize(buf, 0.4f);
        return new AudioClip("snow", SR, buf, loopable: true);
    }
}
