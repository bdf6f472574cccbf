/*
 * Checks game time, sequences and delayed calls by stepping frames of a sixtieth of a second and
 * reading what a Clocked behaviour recorded. Its coroutines and callbacks append to Notes, so the
 * order and number of entries show what ran and when. Each test gets its own Clocked from the
 * constructor. Frame counts sit a little before and after each deadline, so rounding of a single
 * frame does not decide the result.
 */
using System.Collections;

namespace Sideways.Engine.Tests.Core;

internal sealed class Clocked : Behaviour
{
    public readonly List<string> Notes = new();
    public readonly List<(float delta, bool inStep)> Steps = new();
    public float TickDelta;
    public int Pings;

    /// <summary>
    /// Records the delta as seen inside the step, where it is the fixed 0.02 and not the frame's
    /// delta that OnTick stores.
    /// </summary>
    protected internal override void OnPhysicsStep() => Steps.Add((GameTime.Delta, GameTime.InPhysicsStep));
    protected internal override void OnTick() => TickDelta = GameTime.Delta;

    private IEnumerator Blink()
    {
        Notes.Add("a");
        yield return new Wait(0.5f);
        Notes.Add("b");
        yield return 0.25f;
        Notes.Add("c");
    }

    private IEnumerator Outer()
    {
        Notes.Add("outer begins");
        // Yielding the started sequence parks Outer until Inner has finished, so "outer ends" must
        // come after "inner done".
        yield return StartSequence(nameof(Inner));
        Notes.Add("outer ends");
    }

    private IEnumerator Inner()
    {
        yield return Wait.For(0.3f);
        Notes.Add("inner");
        yield return null; // one frame
        Notes.Add("inner done");
    }

    private void Ping()
    {
        Pings++;
        // Asks about its own call while running, so the note shows whether the pending entry is
        // removed before or after the method is invoked.
        Notes.Add(IsCallPending(nameof(Ping)) ? "ping (still pending)" : "ping");
    }

    public void Pong() => Notes.Add("pong");
}

public sealed class TimingTests : EngineTest
{
    private readonly Clocked c;

    public TimingTests() => c = new SceneObject("clock").AddComponent<Clocked>();

    [Fact]
    public void Scaled_unscaled_and_fixed_step_time()
    {
        Frames(60);
        Assert.Equal(1f, GameTime.Now, 3);
        Assert.Equal(1f, GameTime.UnscaledNow, 3);
        // One second holds 50 steps of 0.02; the last may slip to the next frame through rounding,
        // hence 49 is accepted.
        Assert.InRange(c.Steps.Count, 49, 50);
        Assert.All(c.Steps, s => Assert.Equal((0.02f, true), s));
        Assert.Equal(1f / 60f, c.TickDelta, 6);
        Assert.False(GameTime.InPhysicsStep);

        GameTime.Scale = 0.5f;
        int steps = c.Steps.Count;
        Frames(60);
        Assert.Equal(1.5f, GameTime.Now, 3);
        Assert.Equal(2f, GameTime.UnscaledNow, 3);
        Assert.Equal(1f / 120f, c.TickDelta, 6);
        Assert.Equal(1f / 60f, GameTime.UnscaledDelta, 6);
        // Half a game second passed in these 60 frames, so about 25 steps ran, give or take one at
        // either end.
        Assert.InRange(c.Steps.Count - steps, 24, 26);

        // Zero pauses game time and physics; real time goes on.
        GameTime.Scale = 0f;
        steps = c.Steps.Count;
        float now = GameTime.Now;
        Frames(30);
        Assert.Equal(now, GameTime.Now);
        Assert.Equal(steps, c.Steps.Count);
        Assert.Equal(0f, c.TickDelta);
        Assert.Equal(2.5f, GameTime.UnscaledNow, 3);

        GameTime.Scale = -3f; // nonsense falls back to normal speed
        Assert.Equal(1f, GameTime.Scale);
    }

    [Fact]
    public void A_sequence_started_by_name_waits_in_game_time()
    {
        var first = c.StartSequence("Blink");
        Assert.Equal(["a"], c.Notes); // runs at once up to its first wait
        var second = c.StartSequence("Blink");
        Assert.NotSame(first, second);
        // Both sequences have noted their first "a" by now. Stopping the second means that just
        // one "b" and one "c" may follow.
        second.Stop();

        // 29 frames are 0.483 s, just short of the 0.5 s wait; the two after them bring it to
        // 0.517 s.
        Frames(29);
        Assert.Equal(["a", "a"], c.Notes);
        Frames(2);
        Assert.Equal(["a", "a", "b"], c.Notes);
        Assert.True(first.IsRunning);

        // Half speed: the quarter second takes half a real second.
        GameTime.Scale = 0.5f;
        // At half speed a frame adds 1/120 s, so 0.25 s takes 30 frames: 26 are too few, and 32 in
        // total are enough.
        Frames(26);
        Assert.Equal(3, c.Notes.Count);
        Frames(6);
        Assert.Equal(["a", "a", "b", "c"], c.Notes);
        Assert.False(first.IsRunning);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void A_sequence_can_wait_for_another_and_pauses_with_game_time()
    {
        c.StartSequence("Outer");
        GameTime.Scale = 0f;
        Frames(60);
        Assert.Equal(["outer begins"], c.Notes);
        GameTime.Scale = 1f;
        // Inner's 0.3 s is 18 frames. The 60 paused frames must not count, so 16 are still too
        // few; 22 leave room for the one-frame wait and for Outer to resume.
        Frames(16);
        Assert.Equal(["outer begins"], c.Notes);
        Frames(6);
        Assert.Equal(["outer begins", "inner", "inner done", "outer ends"], c.Notes);
    }

    [Fact]
    public void Sequences_stop_with_their_object_or_on_request()
    {
        var other = new SceneObject("other").AddComponent<Clocked>();
        var s = c.StartSequence("Blink");
        other.StartSequence("Blink");
        other.StartSequence("Outer");
        // Stops the sequences of c alone; those of the other object, including the nested Inner,
        // have to end through its destruction.
        c.StopAllSequences();
        Assert.False(s.IsRunning);
        SceneObject.Destroy(other.SceneObject);
        Frames(120);
        Assert.Equal(["a"], c.Notes);
        Assert.Equal(["a", "outer begins"], other.Notes);
        Assert.Equal(0, Sequencer.Count);
    }

    [Fact]
    public void Delayed_calls_by_name_run_once_in_game_time_and_can_be_cancelled()
    {
        c.CallLater("Ping", 0.5f);
        c.CallLater("Pong", 0.1f);
        Assert.True(c.IsCallPending("Ping"));
        // 10 frames are 0.167 s, past Pong's 0.1 s but before Ping's 0.5 s; 25 more reach 0.583 s.
        Frames(10);
        Assert.Equal(["pong"], c.Notes);
        Frames(25);
        Assert.Equal(["pong", "ping"], c.Notes); // not pending while it runs
        Assert.False(c.IsCallPending("Ping"));
        Frames(60);
        Assert.Equal(1, c.Pings);

        c.CallLater("Ping", 0.2f);
        c.CallLater("Pong", 0.2f);
        // Cancelling by name leaves Pong pending; the call without a name then clears the rest, so
        // neither count changes afterwards.
        c.CancelCalls("Ping");
        Assert.False(c.IsCallPending("Ping"));
        Assert.True(c.IsCallPending("Pong"));
        c.CancelCalls();
        Frames(30);
        Assert.Equal(1, c.Pings);
        Assert.Equal(2, c.Notes.Count);

        Assert.Throws<MissingMethodException>(() => c.CallLater("NoSuchMethod", 1f));
    }

    [Fact]
    public void Delayed_calls_do_not_run_for_a_destroyed_object()
    {
        var doomed = new SceneObject("doomed").AddComponent<Clocked>();
        doomed.CallLater("Ping", 0.1f);
        c.CallLater("Ping", 0.1f);
        // The delayed destruction at 0.05 s comes before the call due at 0.1 s, while c's
        // identical call still runs as the control.
        SceneObject.Destroy(doomed.SceneObject, 0.05f);
        Frames(20);
        Assert.Equal(0, doomed.Pings);
        Assert.Equal(1, c.Pings);

        // An inactive object still gets its call: only destruction ends it.
        c.SceneObject.SetActive(false);
        c.CallLater("Ping", 0.1f);
        Frames(10);
        Assert.Equal(2, c.Pings);
    }
}
