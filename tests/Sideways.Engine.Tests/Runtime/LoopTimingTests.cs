using System.Numerics;
using Sideways.Engine.Tests.Core;

namespace Sideways.Engine.Tests.Runtime;

/// <summary>The loop's timing rules under a window-like backend whose frame times vary from frame to frame.</summary>
public sealed class LoopTimingTests : EngineTest
{
    /// <summary>Hands out the given frame times in turn, then the last one again.</summary>
    private sealed class VaryingBackend(params float[] frameTimes) : IPlatformBackend
    {
        private int next;
        public string Name => "varying";
        public bool HasWindow => false;
        public bool CloseRequested => false;
        public bool AudioReady => false;
        public float BeginFrame() => frameTimes[Math.Min(next++, frameTimes.Length - 1)];
        public void PollInput(InputState state) => state.ScreenSize = new(Screen.Width, Screen.Height);
        public void Render() { }
        public void UpdateAudio() { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    /// <summary>A scene system that writes down what the loop asked of it.</summary>
    private sealed class Journal : ISceneSystem
    {
        public readonly List<string> Calls = new();
        public void BeginStep() => Calls.Add("begin");
        public void Step(float dt) => Calls.Add($"step {dt:0.00}");
        public void DeliverReports() => Calls.Add("reports");
        public void Interpolate(float alpha) => Calls.Add($"interpolate {alpha:0.00}");
        public void Dispose() => Calls.Add("dispose");
    }

    [Theory]
    // frame seconds, physics steps taken, game seconds after the frame
    [InlineData(0.05f, 2, 0.05f)]
    [InlineData(0.16f, 8, 0.16f)]
    [InlineData(0.25f, 8, 0.25f)]   // beyond 8 steps the game slows down instead of catching up
    [InlineData(3f, 8, 0.25f)]      // a stall is clamped to a quarter of a second
    [InlineData(-1f, 0, 0f)]        // a clock that went back counts as no time
    [InlineData(float.NaN, 0, 0f)]
    public void Frame_time_becomes_capped_steps_and_clamped_game_time(float seconds, int steps, float gameSeconds)
    {
        var loop = new GameLoop(new VaryingBackend(seconds));
        loop.Frame();
        Assert.Equal(steps, loop.StepsLastFrame);
        Assert.Equal(gameSeconds, GameTime.Now, 4);
        Assert.Equal(gameSeconds, GameTime.UnscaledNow, 4);
    }

    [Fact]
    public void After_the_cap_the_backlog_is_dropped_so_the_next_frame_is_not_flooded()
    {
        var loop = new GameLoop(new VaryingBackend(0.25f, 1f / 60f));
        loop.Frame();
        loop.Frame();
        // One step left over at most: a short frame after a long one takes one or two steps, not the backlog.
        Assert.InRange(loop.StepsLastFrame, 1, 2);
    }

    [Fact]
    public void Systems_of_both_scenes_are_stepped_in_order_and_interpolated_by_the_unfinished_share()
    {
        var active = new Journal();
        var kept = new Journal();
        SceneManager.Active.AddSystem(active);
        SceneManager.Persistent.AddSystem(kept);
        var loop = new GameLoop(new VaryingBackend(0.05f, 0.005f));
        loop.Frame(); // 0.05 s: two steps, a half step left over
        Assert.Equal(["begin", "step 0.02", "reports", "begin", "step 0.02", "reports", "interpolate 0.50"], active.Calls);
        Assert.Equal(active.Calls, kept.Calls);
        active.Calls.Clear();
        loop.Frame(); // 0.005 s more: still no full step
        Assert.Equal(["interpolate 0.75"], active.Calls);
    }

    [Fact]
    public void A_scene_disposes_its_systems_when_it_goes()
    {
        var j = new Journal();
        SceneManager.Register("Next", _ => { });
        SceneManager.Active.AddSystem(j);
        SceneManager.LoadNow("Next");
        Assert.Equal("dispose", j.Calls[^1]);
        Assert.DoesNotContain(j, SceneManager.Active.Systems);
    }

    [Fact]
    public void Interpolated_bodies_are_drawn_between_steps_and_stepped_from_their_simulated_pose()
    {
        var so = new SceneObject("body");
        var body = so.AddComponent<RigidBody>();
        so.AddComponent<BoxCollider>();
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        body.UseGravity = false;
        body.Velocity = new Vector3(10f, 0f, 0f);
        // Frame times that leave different remainders: 1 step + 0.25, 1 step + 0.75, ...
        var loop = new GameLoop(new VaryingBackend(0.025f, 0.03f, 0.015f));
        float simulated = 0f;
        for (int f = 0; f < 3; f++)
        {
            loop.Frame();
            simulated += loop.StepsLastFrame * 0.2f; // 10 m/s for 0.02 s a step
            float alpha = (float)((GameTime.NowPrecise % 0.02) / 0.02);
            // The drawn pose trails the simulated one by the unfinished share of a step.
            Assert.Equal(simulated - (1f - alpha) * 0.2f, so.Transform.Position.X, 2);
        }
    }
}
