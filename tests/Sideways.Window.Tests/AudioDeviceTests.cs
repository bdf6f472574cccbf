using System.Runtime.CompilerServices;
using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Engine.Raylib;

namespace Sideways.Window.Tests;

/// <summary>
/// Runs only where ALSA's default output is the null device, so the sound device opens on a machine without a sound card:
/// a file holding <c>pcm.!default { type null }</c> named by ALSA_CONFIG_PATH, or $XDG_CONFIG_HOME/alsa/asoundrc of a temporary folder.
/// </summary>
public sealed class NullAudioFactAttribute : FactAttribute
{
    public const string NoNullDevice = "no ALSA configuration with a null default device";

    public NullAudioFactAttribute([CallerMemberName] string test = "") => this.SkipBecause(HasNullDevice() ? null : NoNullDevice, test);

    public static bool HasNullDevice()
    {
        string home = Environment.GetEnvironmentVariable("HOME") ?? "";
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } x ? x : Path.Combine(home, ".config");
        foreach (var path in new[] { Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") ?? "", Path.Combine(home, ".asoundrc"), Path.Combine(config, "alsa", "asoundrc"), "/etc/asound.conf" })
            if (File.Exists(path) && File.ReadAllText(path).Contains("type null", StringComparison.Ordinal)) return true;
        return false;
    }
}

public sealed class AudioDeviceTests : IDisposable
{
    public AudioDeviceTests()
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
    }

    public void Dispose() => GameLoop.ResetAll();

    private static AudioSource Source(string clip, bool loop)
    {
        var s = new SceneObject(clip).AddComponent<AudioSource>();
        s.Clip = Sounds.Get(clip);
        s.Loop = loop;
        s.PlayOnStart = true;
        return s;
    }

    [NullAudioFact]
    public void Sources_play_pause_stop_and_release_on_the_real_device()
    {
        using var device = AudioDevice.Open();
        Assert.NotNull(device);
        var loop = new GameLoop(new HeadlessBackend());
        try
        {
            var engine = Source("engine", loop: true);
            var thump = Source("impact-0", loop: false);
            var wind = Source("wind", loop: true);
            wind.Is2D = false;
            wind.Transform.Position = new System.Numerics.Vector3(0, 0, 60);
            new SceneObject("cam").AddComponent<Camera>();

            void Frames(int n)
            {
                for (int i = 0; i < n; i++) { loop.Frame(); Thread.Sleep(2); }
            }

            // The null device drains faster than real time, so the one-shot may already be over there;
            // the looped engine must keep running through many wraps of its one-second clip.
            Frames(5);
            Assert.Equal(3, device.ActiveVoices);
            Assert.True(device.IsVoicePlaying(engine));
            engine.Pitch = 1.4f;
            Frames(40); // 0.67 s of game time: the 0.35 s thump is over
            Assert.False(thump.IsPlaying);
            Assert.False(device.IsVoicePlaying(thump));
            Assert.True(device.IsVoicePlaying(engine));
            Assert.True(device.VoiceTimePlayed(engine) > 0f);

            AudioMaster.Paused = true;
            Frames(3);
            Assert.False(device.IsVoicePlaying(engine));
            Assert.True(engine.IsPlaying);
            AudioMaster.Paused = false;
            Frames(3);
            Assert.True(device.IsVoicePlaying(engine));

            wind.Enabled = false;
            Assert.Equal(2, device.ActiveVoices);
            wind.Enabled = true; // replays, reusing the voice that holds its clip
            Frames(2);
            Assert.True(device.IsVoicePlaying(wind));

            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            device!.Dispose();
        }
        Assert.Null(AudioMaster.Device);
        loop.Frame(); // sources carry on silently
    }
}
