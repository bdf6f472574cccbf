using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>The garage's two shop sounds: a bright rising chime for a purchase, a low double buzz for a refusal.</summary>
internal static class ShopSounds
{
    private const int SR = Synth.SampleRate;

    public static AudioClip Purchase()
    {
        var buf = new float[Synth.Samples(0.7f)];
        // Three notes of a major arpeggio, each a bell-like partial pair that rings out.
        float[] notes = [784f, 988f, 1175f];
        for (int n = 0; n < notes.Length; n++)
        {
            int start = Synth.Samples(0.075f * n);
            for (int i = start; i < buf.Length; i++)
            {
                float t = (i - start) / (float)SR;
                float env = Dsp.Decay(t, 0.16f) * MathF.Min(1f, t * 400f);
                buf[i] += env * (0.6f * MathF.Sin(Dsp.TwoPi * notes[n] * t) + 0.2f * MathF.Sin(Dsp.TwoPi * notes[n] * 2.01f * t));
            }
        }
        Dsp.Edges(buf, Synth.Samples(0.001f), Synth.Samples(0.05f));
        Dsp.Normalize(buf, 0.6f);
        return new AudioClip("purchase", SR, buf);
    }

    public static AudioClip Refusal()
    {
        var buf = new float[Synth.Samples(0.45f)];
        for (int k = 0; k < 2; k++)
        {
            int start = Synth.Samples(0.2f * k);
            int length = Synth.Samples(0.16f);
            for (int i = 0; i < length && start + i < buf.Length; i++)
            {
                float t = i / (float)SR;
                float env = MathF.Min(1f, t * 300f) * MathF.Min(1f, (length - i) / (float)Synth.Samples(0.02f));
                // A soft square-ish tone: odd partials of a low note.
                float f = 155f;
                float s = MathF.Sin(Dsp.TwoPi * f * t) + MathF.Sin(Dsp.TwoPi * 3f * f * t) / 3f + MathF.Sin(Dsp.TwoPi * 5f * f * t) / 5f;
                buf[start + i] += 0.5f * env * s;
            }
        }
        Dsp.Edges(buf, Synth.Samples(0.001f), Synth.Samples(0.02f));
        Dsp.Normalize(buf, 0.55f);
        return new AudioClip("refusal", SR, buf);
    }
}
