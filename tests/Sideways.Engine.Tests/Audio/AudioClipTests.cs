/*
 * Checks that a deferred clip reports its promised length without being made, runs its maker once
 * when the samples are read, and refuses a result that breaks the promise.
 */
namespace Sideways.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void A_deferred_clip_knows_its_length_and_is_made_once_when_its_samples_are_read()
    {
        int made = 0;
        var clip = AudioClip.Deferred("tick", 1000, 500, loopable: true, () => { made++; return new AudioClip("tick", 1000, new float[500], loopable: true); });
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(500, clip.SampleCount);
        Assert.False(clip.IsMade);

        // Eight reads may race for the first use; a count of 1 shows that the maker ran for only
        // one of them.
        Parallel.For(0, 8, _ => Assert.Equal(500, clip.Samples.Length));
        Assert.Equal(1, made);
        Assert.True(clip.IsMade);
    }

    [Theory]
    [InlineData(1000, 499, true)]
    [InlineData(2000, 500, true)]
    [InlineData(1000, 500, false)]
    public void A_deferred_clip_made_otherwise_than_promised_fails_when_read(int rate, int count, bool loopable)
    {
        // Each row breaks one promise: the sample count, the rate or the loop flag.
        var clip = AudioClip.Deferred("tick", 1000, 500, loopable: true, () => new AudioClip("tick", rate, new float[count], loopable));
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
        Assert.Contains("tick", e.Message);
    }
}
