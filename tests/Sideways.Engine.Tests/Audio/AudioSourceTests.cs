/*
 * Tests audio sources through a headless loop: how long they play, looping, pausing, volume,
 * enabling and distance. Source builds an object with a half-second clip that is not yet playing,
 * and Run moves time on at 60 frames a second. Playing state changes at once, but Audibility is
 * read after a frame has worked it out. AudioMaster is static, so what a test changes there must
 * be put back, by the engine reset or by the test itself.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly GameLoop loop = new(new HeadlessBackend());
    // Half a second at 1 kHz: short enough to run out within a test.
    private readonly AudioClip clip = new("blip", 1000, new float[500]);

    public AudioSourceTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
    }

    public void Dispose() => EngineState.Reset();

    private AudioSource Source(string name = "src", Vector3 at = default)
    {
        var so = new SceneObject(name);
        so.Transform.Position = at;
        var s = so.AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    private void Run(float seconds)
    {
        // Rounded to whole frames: 0.25 s is 15 frames and 1.3 s is 78.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) loop.Frame();
    }

    [Theory]
    [InlineData(1f, 31)]
    [InlineData(2f, 16)]
    [InlineData(0.5f, 61)]
    [InlineData(-1f, 31)] // a negative pitch plays at the same speed
    public void A_one_shot_ends_after_its_length_over_the_pitch(float pitch, int expectedFrames)
    {
        var s = Source();
        s.Pitch = pitch;
        s.Play();
        int frames = 0;
        // The cap of 1000 frames turns a source that never ends into a failed assertion instead of
        // a hang.
        while (s.IsPlaying && frames < 1000) { loop.Frame(); frames++; }
        // Half a second is 30 frames at pitch 1, 15 at pitch 2 and 60 at pitch 0.5. The expected
        // values add one frame, and one more either way is allowed.
        Assert.InRange(frames, expectedFrames - 1, expectedFrames + 1);
        Assert.Equal(0f, s.Time);
        Assert.Equal(pitch, s.Pitch); // read back exactly as set
    }

    [Fact]
    public void A_loop_wraps_until_stopped_and_a_still_pitch_holds_its_place()
    {
        var s = Source();
        s.Loop = true;
        s.Play();
        Run(1.3f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.25f, 0.35f); // 1.3 s less one frame, wrapped twice

        s.Pitch = 0f;
        float held = s.Time;
        Run(0.5f);
        Assert.Equal(held, s.Time);
        Assert.True(s.IsPlaying);
        // A source at pitch 0 still counts as playing but is silent.
        Assert.Equal(0f, s.Audibility);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Pausing_all_audio_keeps_every_source_as_it_was()
    {
        var s = Source();
        s.Play();
        Run(0.25f);
        float at = s.Time;
        AudioMaster.Paused = true;
        // Two seconds is far more than the quarter second left in the clip, so a source that kept
        // running would have ended here.
        Run(2f);
        Assert.True(s.IsPlaying);
        Assert.Equal(at, s.Time);
        AudioMaster.Paused = false;
        // Slightly more than the remaining 0.25 s, so the clip now runs out.
        Run(0.3f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Mute_and_volumes_shape_what_is_heard_but_not_the_playing_flag()
    {
        var s = Source();
        s.Loop = true;
        s.Volume = 1.7f;
        // Volume is clamped to 1 when set.
        Assert.Equal(1f, s.Volume);
        s.Volume = 0.5f;
        s.Play();
        loop.Frame();
        Assert.Equal(0.5f, s.Audibility, 5);
        s.Mute = true;
        loop.Frame();
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Audibility);
        s.Mute = false;
        AudioMaster.MasterVolume = 0.5f;
        loop.Frame();
        // Source volume times master volume: 0.5 * 0.5.
        Assert.Equal(0.25f, s.Audibility, 5);
    }

    [Fact]
    public void Disabling_stops_and_ignores_play_and_enabling_replays_a_play_on_start_source()
    {
        var s = Source();
        s.Loop = true;
        s.PlayOnStart = true;
        loop.Frame();
        Assert.True(s.IsPlaying);
        Assert.Contains(s, AudioMaster.Sources);

        s.Enabled = false;
        // Disabling acts at once, without a frame. The source loops, so it cannot simply have run
        // out.
        Assert.False(s.IsPlaying);
        Assert.DoesNotContain(s, AudioMaster.Sources);
        // Play on a disabled source has no effect. The restart below comes from PlayOnStart.
        s.Play();
        Assert.False(s.IsPlaying);

        s.Enabled = true;
        Assert.True(s.IsPlaying);

        // Switching off the object stops the source and takes it off the list, just as disabling
        // the component does.
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Empty(AudioMaster.Sources);
    }

    [Fact]
    public void Without_play_on_start_a_source_waits()
    {
        var s = Source();
        Run(0.5f);
        Assert.False(s.IsPlaying);
        s.Clip = null;
        s.Play();
        // With no clip there is nothing to play, so Play leaves the flag down.
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Distance_to_the_active_camera_attenuates_3D_sources_gently_and_2D_ones_not_at_all()
    {
        // The camera stays at the origin, so a source's Z is its distance.
        new SceneObject("cam").AddComponent<Camera>();
        var near = Source("near", new Vector3(0, 0, 5));
        var mid = Source("mid", new Vector3(0, 0, 40));
        var far = Source("far", new Vector3(0, 0, 150));
        var beyond = Source("beyond", new Vector3(0, 0, 1000));
        var flat = Source("flat", new Vector3(0, 0, 150));
        // The flat source is left out and keeps its default, 2D, so it stays at full gain from 150
        // away.
        foreach (var s in new[] { near, mid, far, beyond }) s.Is2D = false;
        foreach (var s in new[] { near, mid, far, beyond, flat }) { s.Loop = true; s.Play(); }
        loop.Frame();
        Assert.Equal(1f, near.Audibility);
        Assert.InRange(mid.Audibility, 0.25f, 0.5f);
        Assert.InRange(far.Audibility, 0.05f, 0.25f);
        Assert.Equal(0f, beyond.Audibility);
        Assert.Equal(1f, flat.Audibility);

        // The fall is smooth: never a rise, never a big step.
        float prev = 1f;
        for (float d = 0f; d <= 420f; d += 1f)
        {
            // Sampled in steps of 1 from 0 to 420, beyond the 400 passed in. Since prev starts at
            // 1, the gain may not exceed 1 either.
            float g = AudioSource.DistanceGain(d, 8f, 400f);
            Assert.True(g <= prev + 1e-6f && prev - g < 0.07f, $"at {d} m");
            prev = g;
        }
    }

    /// <summary>
    /// Counts updates and keeps released sources in order, so the test can see what the engine told
    /// the device.
    /// </summary>
    private sealed class FakeDevice : IAudioDevice
    {
        public int Updates;
        public readonly List<AudioSource> Released = new();
        public void Update(IReadOnlyList<AudioSource> sources, float realDelta, bool paused) => Updates++;
        public void Release(AudioSource source) => Released.Add(source);
    }

    [Fact]
    public void The_device_hears_every_frame_and_every_source_that_goes_away()
    {
        var device = new FakeDevice();
        AudioMaster.Device = device;
        try
        {
            var a = Source("a");
            var b = Source("b");
            Run(0.05f);
            // 0.05 s is three frames, with one update for each.
            Assert.Equal(3, device.Updates);
            SceneObject.Destroy(a.SceneObject);
            b.Enabled = false;
            // Destroying an object and disabling a component both release the source straight
            // away, with no frame in between.
            Assert.Equal([a, b], device.Released);
        }
        finally { AudioMaster.Device = null; }
    }
}
