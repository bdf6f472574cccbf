using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>The police siren, made from numbers like the other sounds.</summary>
internal static class WorldSounds
{
    private const int SR = Synth.SampleRate;

    /// <summary>The siren's two notes, hertz, each held for half a second.</summary>
    public const float HighHz = 940f, LowHz = 704f;

    /// <summary>
    /// A two-tone siren: a bright, slightly buzzy note alternating high and low every half second, with short
    /// glides between them. Each half-second note holds a whole number of periods (470 and 352), and the two
    /// glides of a cycle gain and lose the same phase, so two seconds loop without a seam.
    /// </summary>
    public static AudioClip Siren()
    {
        int n = Synth.Samples(2f);
        var buf = new float[n];
        int half = n / 4;
        int glide = Synth.Samples(0.025f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            int inNote = i % half;
            bool high = (i / half) % 2 == 0;
            float from = high ? LowHz : HighHz, to = high ? HighHz : LowHz;
            float f = inNote < glide ? from + (to - from) * (inNote / (float)glide) : to;
            // A slight warble (12 whole cycles in the loop, so it adds no phase across the seam).
            f *= 1f + 0.012f * MathF.Sin(Dsp.TwoPi * 6f * i / SR);
            phase += f / SR;
            // A few odd harmonics make the horn's buzz; a touch of the second keeps it from sounding hollow.
            buf[i] = Dsp.Sin(phase) + 0.45f * Dsp.Sin(phase * 3) + 0.22f * Dsp.Sin(phase * 5) + 0.12f * Dsp.Sin(phase * 2 + 0.3);
        }
        // The horn's rasp: band-limited noise that follows the note's loudness.
        var rasp = new float[n];
        var rng = new Noise(0x51E7);
        rng.Fill(rasp, 1f);
        var band = new Svf(1, 2400f, 0.7f, SR);
        Dsp.Circular(rasp, ref band);
        for (int i = 0; i < n; i++) buf[i] += 2.5f * rasp[i] * (0.6f + 0.4f * MathF.Abs(buf[i]));
        var lp = new OnePole(5200f, SR);
        Dsp.Circular(buf, ref lp);
        Dsp.SoftClip(buf, 1.3f);
        Dsp.Normalize(buf, 0.7f);
        return new AudioClip("siren", SR, buf, loopable: true);
    }
}
