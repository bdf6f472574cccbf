/*
 * Measures the synthesised sound clips sample by sample, without playing them. CrossingSpread
 * tells a plain tone from a richer sound and SeamIsSmooth finds a click where a loop restarts;
 * both are first tried on tones from Tone whose answer is known. The clip tests then apply them to
 * each name in Sounds.Names and compare loudness, length and caching.
 */
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Content;

public sealed class SoundsTests
{
    /// <summary>
    /// The clips expected to be loopable. The comparison is exact, so a new looping sound has to be
    /// added here, and a name missing from the list must not loop.
    /// </summary>
    private static readonly string[] Loops = ["engine", "wind", "tyre-asphalt", "tyre-grass", "indicator", "rain", "snow", "ambience", "music", "siren"];

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in Sounds.Names) data.Add(n);
        return data;
    }

    /// <summary>Spread of the gaps between zero crossings: 0 for any steady periodic wave with two crossings a cycle.</summary>
    private static double CrossingSpread(ReadOnlySpan<float> s)
    {
        var gaps = new List<int>();
        int last = -1;
        float prev = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            // Exact zeros are skipped and prev keeps its sign, so -0.1, 0, 0.2 counts as one
            // crossing, placed at the 0.2.
            if (s[i] == 0f) continue;
            if (prev != 0f && (prev < 0f) != (s[i] < 0f))
            {
                if (last >= 0) gaps.Add(i - last);
                last = i;
            }
            prev = s[i];
        }
        // Too few crossings to judge count as perfectly regular, so a silent clip fails the test
        // for a plain tone.
        if (gaps.Count < 2) return 0;
        double mean = gaps.Average();
        // Standard deviation divided by the mean, which makes the result independent of pitch:
        // gaps of 40 and 60 give 10 / 50 = 0.2.
        return Math.Sqrt(gaps.Select(g => (g - mean) * (g - mean)).Average()) / mean;
    }

    /// <summary>True when the step from the last sample back to the first is no larger than the clip's own steps (99.9th percentile).</summary>
    private static bool SeamIsSmooth(ReadOnlySpan<float> s)
    {
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // For 44100 samples there are 44099 steps and the index is 44054, so the 44 largest steps
        // do not raise the limit.
        float limit = steps[(int)(steps.Length * 0.999)];
        return MathF.Abs(s[0] - s[^1]) <= limit + 1e-4f;
    }

    private static float[] Tone(int n, double cyclesPerSample, bool square = false)
    {
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            // The phase offset of 0.3 keeps the wave from starting exactly on a zero crossing.
            float v = MathF.Sin((float)(2 * Math.PI * cyclesPerSample * i + 0.3));
            s[i] = square ? MathF.Sign(v) * 0.5f : 0.5f * v;
        }
        return s;
    }

    [Fact]
    public void The_checks_themselves_flag_a_test_tone_and_a_broken_loop()
    {
        Assert.True(CrossingSpread(Tone(44100, 440.0 / 44100)) < 0.05);
        Assert.True(CrossingSpread(Tone(44100, 440.0 / 44100, square: true)) < 0.05);
        Assert.True(SeamIsSmooth(Tone(44100, 100.0 / 44100)));   // whole cycles
        Assert.False(SeamIsSmooth(Tone(44100, 100.5 / 44100)));  // half a cycle short: a click
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_audible_within_full_scale_and_not_a_plain_tone(string name)
    {
        var clip = Sounds.Get(name);
        var s = clip.Samples;
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.2f, 16.5f);
        double sum = 0;
        float peak = 0f;
        foreach (var v in s) { sum += v * v; peak = MathF.Max(peak, MathF.Abs(v)); }
        // The root mean square is used, so one loud peak cannot hide an otherwise silent clip.
        Assert.True(Math.Sqrt(sum / s.Length) > 0.01, $"{name} is nearly silent");
        Assert.True(peak <= 1f, $"{name} clips");
        Assert.True(CrossingSpread(s) > 0.15, $"{name} is as regular as a test tone");
        Assert.Equal(Loops.Contains(name), clip.Loopable);
        // A loop is judged by its seam. Other clips must begin and end near zero, since a jump
        // from or to silence would click.
        if (clip.Loopable) Assert.True(SeamIsSmooth(s), $"{name} clicks at its loop seam");
        else Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} does not start and end at rest");
    }

    [Fact]
    public void Synthesis_is_deterministic_and_cached()
    {
        // Generate is called twice and compared by content; Get must hand back the very same
        // object.
        foreach (var name in Sounds.Names)
            Assert.True(Sounds.Generate(name).Samples.SequenceEqual(Sounds.Generate(name).Samples), name);
        Assert.Same(Sounds.Get("engine"), Sounds.Get("engine"));
        Assert.Throws<ArgumentException>(() => Sounds.Get("kazoo"));
    }

    [Fact]
    public void Impacts_grow_heavier_and_the_music_loop_is_eight_to_sixteen_seconds()
    {
        // The squares are summed, not averaged, so a longer impact counts as heavier too.
        double Energy(string n) { double e = 0; foreach (var v in Sounds.Get(n).Samples) e += v * v; return e; }
        Assert.True(Energy("impact-0") < Energy("impact-1") && Energy("impact-1") < Energy("impact-2"));
        Assert.InRange(Sounds.Get("music").Length, 8f, 16.01f);
    }
}
