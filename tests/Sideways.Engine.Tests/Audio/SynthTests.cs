/*
 * Writes a clip to a WAV file, checks the header fields, and reads the samples back to compare
 * them with the clip.
 */
namespace Sideways.Engine.Tests.Audio;

public sealed class SynthTests
{
    [Fact]
    public void Wav_files_hold_the_clip_as_16_bit_mono()
    {
        var samples = new float[4410];
        // A fading sine that stays within 0.5, so no sample is clipped.
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(i * 0.06f) * MathF.Exp(-i / 1500f);
        var clip = new AudioClip("tone", Synth.SampleRate, samples, loopable: false);
        // The process id keeps test runs at the same time from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"sideways-tone-{Environment.ProcessId}.wav");
        try
        {
            Synth.WriteWav(clip, path);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // Offsets follow the plain 44-byte PCM header: channels at 22, sample rate at 24, data
            // size in bytes at 40.
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(clip.SampleRate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(clip.SampleCount * 2, BitConverter.ToInt32(bytes, 40));
            var pcm = new short[clip.SampleCount];
            Buffer.BlockCopy(bytes, 44, pcm, 0, pcm.Length * 2);
            var back = AudioClip.FromPcm16("back", clip.SampleRate, pcm);
            // One 16-bit step is about 0.00003, so the tolerance is roughly three steps.
            for (int i = 0; i < pcm.Length; i++) Assert.True(MathF.Abs(back.Samples[i] - clip.Samples[i]) < 1e-4f);
        }
        finally { File.Delete(path); }
    }
}
