/*
 * Checks how raw device state becomes keys, axes, tilt, touches and scroll. Frame installs a hook
 * that writes to the input state and then runs one loop frame, and the test reads the result
 * through Input. State that a hook does not write carries over, so an empty hook means that the
 * device did not change. Values that depend on time assume 60 frames a second.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.Core;

public sealed class InputTests : EngineTest
{
    /// <summary>Runs one frame with this input written by the "device".</summary>
    private void Frame(Action<InputState> device)
    {
        // Replaces the hook of the previous call, so a change is written in one frame only.
        Loop.InputHook = () => device(Input.State);
        Loop.Frame();
    }

    [Fact]
    public void Keys_report_held_and_went_down_this_frame()
    {
        Frame(s => s.SetKey(Key.H, true));
        Assert.True(Input.GetKey(Key.H));
        Assert.True(Input.GetKeyDown(Key.H));
        Frame(_ => { });
        Assert.True(Input.GetKey(Key.H));
        // The key is still held, but the went-down flag lasts only for the frame of the change.
        Assert.False(Input.GetKeyDown(Key.H));
        Frame(s => s.SetKey(Key.H, false));
        Assert.False(Input.GetKey(Key.H));
        Assert.True(Input.GetKeyUp(Key.H));
        // Key.None and Key.Count may be asked for, and both read as not pressed.
        Assert.False(Input.GetKey(Key.None));
        Assert.False(Input.GetKeyDown(Key.Count));
    }

    [Fact]
    public void Axes_ramp_toward_a_held_key_snap_on_reversal_and_fall_back_to_rest()
    {
        // 3 units a second at 1/60 s a frame: full after 20 frames.
        Frame(s => s.SetKey(Key.D, true));
        Assert.Equal(0.05f, Input.Horizontal, 4);
        for (int i = 0; i < 9; i++) Frame(_ => { });
        // Ten frames in all at 0.05 each.
        Assert.Equal(0.5f, Input.Horizontal, 4);
        for (int i = 0; i < 20; i++) Frame(_ => { });
        // After 30 frames the ramp has been stopped at exactly 1.
        Assert.Equal(1f, Input.Horizontal);

        // The other way: through zero at once, then ramping.
        Frame(s => { s.SetKey(Key.D, false); s.SetKey(Key.Left, true); });
        // Straight from 1 to one step on the other side, without first ramping down through 20
        // frames.
        Assert.Equal(-0.05f, Input.Horizontal, 4);

        // Released: back toward zero at the same rate, and never past it.
        for (int i = 0; i < 9; i++) Frame(_ => { });
        Frame(s => s.SetKey(Key.Left, false));
        // Nine more frames had reached -0.5, and the frame of the release already takes one step
        // back.
        Assert.Equal(-0.45f, Input.Horizontal, 4);
        for (int i = 0; i < 30; i++) Frame(_ => { });
        Assert.Equal(0f, Input.Horizontal);

        // Both ways at once cancel out; W and Up drive the vertical axis.
        Frame(s => { s.SetKey(Key.A, true); s.SetKey(Key.D, true); s.SetKey(Key.W, true); });
        Assert.Equal(0f, Input.Horizontal);
        Assert.Equal(0.05f, Input.Vertical, 4);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.14f, 0f)]
    [InlineData(0.575f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.3f, 1f)]
    public void The_gamepad_stick_has_a_dead_zone(float stick, float expected)
    {
        Frame(s => { s.GamepadConnected = true; s.LeftStick = new Vector2(stick, 0); s.RightStick = new Vector2(0, stick); });
        // The rows fit a dead zone of 0.15 with the rest stretched to full range: (0.575 - 0.15) /
        // 0.85 = 0.5. Input beyond 1 is held at 1.
        Assert.Equal(expected, Input.Horizontal, 4);
        Assert.Equal(expected, Input.Acceleration.Y, 4);
    }

    [Fact]
    public void Triggers_drive_and_acceleration_is_zero_without_a_device()
    {
        Frame(s => { s.GamepadConnected = true; s.RightTrigger = 1f; });
        // Triggers act at full strength at once, with no ramp as for keys; the right one is
        // positive and the left one negative.
        Assert.Equal(1f, Input.Vertical);
        Frame(s => { s.RightTrigger = 0f; s.LeftTrigger = 1f; });
        Assert.Equal(-1f, Input.Vertical);
        Frame(s => { s.LeftTrigger = 0f; s.GamepadConnected = false; });
        Assert.Equal(Vector3.Zero, Input.Acceleration);
        Frame(s => s.Accelerometer = new Vector3(0.2f, 0, -1));
        Assert.Equal(new Vector3(0.2f, 0, -1), Input.Acceleration);
    }

    [Theory]
    [InlineData(0f, -0.5f)]        // the left edge: the phone tipped fully left
    [InlineData(1279f, 0.4992f)]
    [InlineData(640f, 0f)]
    [InlineData(960f, 0.25f)]
    [InlineData(-5f, 0f)]          // outside the window it lies level
    public void Without_an_accelerometer_or_gamepad_tilt_follows_the_mouse_across_the_window(float x, float tilt)
    {
        Frame(s => { s.GamepadConnected = false; s.MousePosition = new Vector2(x, 360); });
        // Across a window 1280 wide the tilt is x / 1280 - 0.5, so 960 gives 0.25 and 1279 gives
        // 0.4992.
        Assert.Equal(tilt, Input.Acceleration.X, 3);
    }

    [Fact]
    public void The_mouse_acts_as_one_touch_with_phases_and_movement()
    {
        Frame(s => s.MousePosition = new Vector2(100, 100));
        // Moving the mouse without its button held is no touch.
        Assert.Equal(0, Input.TouchCount);

        Frame(s => { s.MouseHeld = true; s.MousePosition = new Vector2(100, 120); });
        Assert.Equal(1, Input.TouchCount);
        var t = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Began, t.Phase);
        // The mouse moved 20 since the last frame, but a new touch starts with no movement.
        Assert.Equal(Vector2.Zero, t.DeltaPosition);
        // The window is 720 high, so a mouse Y of 120 from the top becomes 600.
        Assert.Equal(new Vector2(100, 600), t.Position); // touches count from the bottom-left corner

        Frame(_ => { });
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        Frame(s => s.MousePosition = new Vector2(130, 100));
        t = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.Phase);
        Assert.Equal(new Vector2(30, 20), t.DeltaPosition); // y up: moving the mouse up the screen is positive

        Frame(s => s.MouseHeld = false);
        // A released touch is still reported for one frame, so that its Ended phase can be read.
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Frame(_ => { });
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Scroll_lasts_one_frame()
    {
        Frame(s => s.Scroll = 2f);
        Assert.Equal(2f, Input.ScrollAxis);
        Frame(_ => { });
        // The hook wrote no zero here; the scroll is cleared between frames.
        Assert.Equal(0f, Input.ScrollAxis);
    }
}
