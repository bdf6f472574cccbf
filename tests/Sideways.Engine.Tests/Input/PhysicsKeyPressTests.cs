/*
 * Checks that one key press is seen by exactly one physics step, whatever the frame length. The
 * test's loop takes its time from a fixed-length backend and its key state from an input hook that
 * writes a flag the test flips. A behaviour then counts what its physics step sees.
 */
using Sideways.Engine;

namespace Sideways.Engine.Tests.Core;

public sealed class PhysicsKeyPressTests : IDisposable
{
    public PhysicsKeyPressTests() => EngineState.Reset();

    public void Dispose() => EngineState.Reset();

    private sealed class Counter : Behaviour
    {
        public int Presses;
        protected internal override void OnPhysicsStep() { if (Input.GetKeyDown(Key.H)) Presses++; }
    }

    private sealed class Presser
    {
        public bool Down;
        public void Apply() => Input.State.SetKey(Key.H, Down);
    }

    [Theory]
    [InlineData(1f / 60f)] // frames with no step and frames with one
    [InlineData(0.1f)]     // five steps in the frame of the press
    public void A_press_reaches_physics_steps_exactly_once(float frameSeconds)
    {
        var counter = new SceneObject("car").AddComponent<Counter>();
        var presser = new Presser();
        var loop = new GameLoop(new FixedBackend(frameSeconds)) { InputHook = presser.Apply };
        // A frame with the key up comes first, so the next one holds a real change from up to
        // down.
        loop.Frame();
        presser.Down = true;
        // The key stays down for all six frames, so a press repeated in later steps would push the
        // count above 1.
        for (int i = 0; i < 6; i++) loop.Frame();
        Assert.Equal(1, counter.Presses);
    }

    private sealed class FixedBackend(float seconds) : IPlatformBackend
    {
        public string Name => "fixed";
        public bool HasWindow => false;
        public bool CloseRequested => false;
        public bool AudioReady => false;
        public float BeginFrame() => seconds;
        public void PollInput(InputState state) { }
        public void Render() { }
        public void UpdateAudio() { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }
}
