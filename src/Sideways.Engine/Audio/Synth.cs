namespace Sideways.Engine;

/// <summary>
/// The synthesiser's shared settings and outputs: the sample rate every procedural clip is made at, sample
/// counts and WAV export. The building blocks are in <see cref="Dsp"/>; the recipes belong to the game.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Whole samples in a number of seconds at <see cref="SampleRate"/>.</summary>
    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Writes a clip as a 16-bit mono WAV file, for listening and inspection.</summary>
    public static void WriteWav(AudioClip clip, string path)
    {
        ArgumentNullException.ThrowIfNull(clip);
        File.WriteAllBytes(path, clip.ToWav());
    }
}
