/*
 * Checks the order of the behaviour hooks within a frame, and that a hook that throws doesn't stop
 * the frame. Recorder notes its hooks in a list of its own, while Thrower fails in its tick; both
 * are driven by a GameLoop over a headless backend. The engine's state is static, so it is reset
 * before and after each test, and the log is cleared because a test searches it.
 */
using Sideways.Engine;

namespace Sideways.Engine.Tests.Scene;

public sealed class FrameLoopTests : IDisposable
{
    public FrameLoopTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
        Log.Clear();
    }

    public void Dispose() => EngineState.Reset();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnPhysicsStep() => Calls.Add("physics");
        protected internal override void OnTick() => Calls.Add("tick");
        protected internal override void OnLateTick() => Calls.Add("late");
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTick() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_physics_runs_at_the_fixed_step()
    {
        var rec = new SceneObject("rec").AddComponent<Recorder>();
        var loop = new GameLoop(new HeadlessBackend());
        loop.Frame(); // 1/60 s: no physics step yet
        loop.Frame(); // 2/60 s: one step of 0.02
        // 1/60 s is about 0.0167, under the 0.02 step; the second frame brings the sum to 0.0333,
        // enough for one step, which runs ahead of that frame's tick.
        Assert.Equal(["create", "start", "tick", "late", "physics", "tick", "late"], rec.Calls);
        Assert.Equal(2f / 60f, GameTime.Now, 5);
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_its_object_name_and_the_frame_goes_on()
    {
        new SceneObject("Faulty").AddComponent<Thrower>();
        var rec = new SceneObject("rec").AddComponent<Recorder>();
        new GameLoop(new HeadlessBackend()).Frame();
        // The late pass follows the tick pass, so this line shows the exception did not end the
        // frame.
        Assert.Contains("late", rec.Calls);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("'Faulty'") && e.Text.Contains("boom"));
    }
}
