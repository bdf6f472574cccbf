/*
 * Drives the touch-control component through whole frames and reads back its pedal and steering
 * ramps, its panel switching and the wheel it looks up at start. The constructor builds one phone
 * with four panels and puts it in Android mode. Each test then sets flags or calls the press
 * methods, runs frames and compares. Setting a flag alone changes no axis, so every check needs at
 * least one frame between input and assertion.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests.Controls;

public sealed class AndroidPhoneTests : GameFixture
{
    private readonly AndroidPhone phone;
    private readonly SceneObject buttons, wheel, automatic, tilt;

    public AndroidPhoneTests()
    {
        // Built here, not in field initialisers, which would run before the engine reset.
        buttons = new SceneObject("Buttons");
        wheel = new SceneObject("Wheel");
        automatic = new SceneObject("Automatic");
        tilt = new SceneObject("Tilt");
        var features = new SceneObject("Features") { Tag = "Features" };
        phone = features.AddComponent<AndroidPhone>();
        phone.ButtonUI = buttons;
        phone.SteeringUI = wheel;
        phone.AutomaticUI = automatic;
        phone.AccelerometerUI = tilt;
        // The ramps and panel switching checked here need this mode; the keyboard test turns it
        // off again.
        phone.Android = true;
    }

    // One frame is 1/60 s, so a ramp moves 0.05 a frame.
    [Theory]
    [InlineData(-0.8f, true, false, 0f)]      // throttle from reverse jumps to 0 first
    [InlineData(0f, true, true, 0.05f)]       // throttle and reverse together: throttle wins
    [InlineData(0.5f, false, true, 0f)]       // reverse from forward drops to 0 first
    [InlineData(-0.98f, false, true, -1f)]    // clamped at full reverse
    [InlineData(0.02f, false, false, 0f)]     // release stops at exactly 0
    [InlineData(-0.02f, false, false, 0f)]
    [InlineData(0.5f, false, false, 0.45f)]
    public void Drive_ramp_takes_one_frame(float start, bool gas, bool back, float expected)
    {
        // Written directly so that the single frame starts from a known value: 0.5 released gives
        // 0.45, while -0.98 with reverse would reach -1.03 and is held at -1.
        phone.Vertical = start;
        phone.Gas = gas;
        phone.Back = back;
        Frames(1);
        Assert.Equal(expected, phone.Vertical, 5);
    }

    [Fact]
    public void Throttle_from_reverse_climbs_at_three_per_second_after_the_jump()
    {
        phone.Vertical = -0.8f;
        phone.GasTrue();
        Frames(1);
        Assert.Equal(0f, phone.Vertical);
        // Ten frames of 0.05 give 0.5. Twenty more would make 1.5, so the last assertion also
        // covers the upper limit of 1.
        Frames(10);
        Assert.Equal(0.5f, phone.Vertical, 4);
        Frames(20);
        Assert.Equal(1f, phone.Vertical);
    }

    [Theory]
    [InlineData(true, true, -0.05f)]  // left wins over right
    [InlineData(false, true, 0.05f)]
    [InlineData(true, false, -0.05f)]
    public void Steering_ramp_prefers_left(bool left, bool right, float expected)
    {
        phone.Left = left;
        phone.Right = right;
        Frames(1);
        Assert.Equal(expected, phone.Horizontal, 5);
    }

    [Fact]
    public void Released_steering_returns_to_exactly_zero()
    {
        phone.RightTrue();
        // Seven steps build up about 0.35. The thirty released frames far outlast the way back, so
        // a ramp that swung around zero would fail the exact comparison.
        Frames(7);
        phone.RightFalse();
        Frames(30);
        Assert.Equal(0f, phone.Horizontal);
    }

    [Theory]
    [InlineData(0, true, false, false, false)]
    [InlineData(1, false, true, false, false)]
    [InlineData(2, false, false, true, false)]
    [InlineData(3, false, false, false, true)]
    public void Each_scheme_shows_exactly_its_panel(int scheme, bool b, bool w, bool a, bool t)
    {
        phone.Controls = scheme;
        Frames(1);
        Assert.Equal([b, w, a, t], new[] { buttons.ActiveSelf, wheel.ActiveSelf, automatic.ActiveSelf, tilt.ActiveSelf });
    }

    [Fact]
    public void Unknown_scheme_leaves_panels_as_they_are()
    {
        // A known scheme comes first, so there is a visible panel for the unknown number to leave
        // alone.
        phone.Controls = 1;
        Frames(1);
        phone.Controls = 7;
        Frames(1);
        Assert.False(buttons.ActiveSelf);
        Assert.True(wheel.ActiveSelf);
    }

    [Fact]
    public void Keyboard_mode_hides_three_panels_keeps_tilt_and_stops_the_ramps()
    {
        phone.Android = false;
        tilt.SetActive(true);
        phone.Vertical = 0.5f;
        phone.Gas = true;
        Frames(3);
        Assert.False(buttons.ActiveSelf || wheel.ActiveSelf || automatic.ActiveSelf);
        Assert.True(tilt.ActiveSelf);
        // Three frames of throttle would have raised this to 0.65 had the ramp run.
        Assert.Equal(0.5f, phone.Vertical);
    }

    [Fact]
    public void Finds_the_wheel_tagged_steering_at_start()
    {
        // The tagged wheel has to exist before the frame that starts the second phone, because the
        // lookup happens at start.
        var so = new SceneObject("Wheel UI") { Tag = "Steering" };
        var sw = so.AddComponent<SteeringWheel>();
        var other = new SceneObject("Features 2");
        var phone2 = other.AddComponent<AndroidPhone>();
        Frames(1);
        Assert.Same(sw, phone2.SteeringControl);
    }
}
