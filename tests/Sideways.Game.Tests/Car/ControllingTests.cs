/*
 * Feeds keyboard, gamepad and touch input to the car controller and checks the steering, throttle,
 * brake and light state it leaves behind. The constructor builds a kinematic car with no floor and
 * runs two frames so that it has started. The brake and steering tests then disable the car, set
 * the input, phone and speed values themselves and call Controlling by hand, so the car's own
 * steps do not replace those values first. The tests of key presses, nitro and the first step keep
 * the car enabled and run whole frames, because they check what the loop makes of the input.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Car;

/// <summary>How the controller reads the keyboard, the touch schemes and the step driver's keys.</summary>
public sealed class ControllingTests : GameFixture
{
    private readonly CarPhysics car;
    private readonly AndroidPhone phone;

    /// <summary>
    /// Nothing here hands the phone to the car, so the phone is created, with its tag, before the
    /// frames in which the car starts.
    /// </summary>
    public ControllingTests()
    {
        phone = new SceneObject("Features") { Tag = "Features" }.AddComponent<AndroidPhone>();
        phone.Enabled = false;     // the test sets its flags and values directly
        car = TestCar.Build(floor: false, kinematic: true);
        Frames(2);
    }

    /// <summary>
    /// Writes all four keys on each call, so a key that is not listed is released. Keys() with no
    /// arguments therefore lets go of everything, and a test need not undo the keys it pressed
    /// before.
    /// </summary>
    private void Keys(params Key[] keys) => Hold = s => { foreach (var k in new[] { Key.Space, Key.S, Key.T, Key.H }) s.SetKey(k, keys.Contains(k)); };

    [Theory]
    [InlineData(true, false, 0f, 0f, false, true)]       // Space: handbrake and smoke
    [InlineData(false, true, 5f, 0.5f, false, false)]    // S needs more than 5
    [InlineData(false, true, 5.1f, 0.5f, true, false)]
    [InlineData(false, true, 20f, -0.1f, false, false)]  // rolling backward: S reverses instead
    [InlineData(false, false, 20f, 1f, false, false)]
    public void Keyboard_brakes(bool space, bool s, float mph, float positionZ, bool brake, bool handbrake)
    {
        car.Enabled = false;
        Frames(1);
        // The keys only reach the input state when a frame runs, so this comes before the frame
        // below. Speed and PositionZ are set after that frame, right before the call that reads
        // them.
        Keys([.. space ? new[] { Key.Space } : [], .. s ? new[] { Key.S } : []]);
        Frames(1);
        car.Mph = mph;
        car.PositionZ = positionZ;
        car.Controlling();
        Assert.Equal(brake, car.Brake);
        Assert.Equal(handbrake, car.Handbrake);
        Assert.Equal(handbrake, car.Smoke);
    }

    /// <summary>
    /// Two calls in a row on the same car: the second checks what carries over from the first.
    /// Handbrake is already true when the left trigger comes in at speed 20, and it must stay true
    /// while Smoke goes out.
    /// </summary>
    [Fact]
    public void Gamepad_drives_the_same_axes_and_brakes()
    {
        car.Enabled = false;
        Hold = s => { s.GamepadConnected = true; s.LeftStick = new Vector2(-1f, 0f); s.RightTrigger = 1f; s.SetPad(GamepadButton.South, true); };
        Frames(2);
        car.Mph = 20f;
        car.Controlling();
        Assert.Equal(-1f, car.InputSteering);
        Assert.Equal(1f, car.InputMotoring);
        Assert.True(car.Handbrake);

        // Sets only the trigger and button values that change; the connected flag and the stick
        // are not written again.
        Hold = s => { s.RightTrigger = 0f; s.LeftTrigger = 1f; s.SetPad(GamepadButton.South, false); };
        Frames(2);
        car.Controlling();
        Assert.Equal(-1f, car.InputMotoring);     // the left trigger reverses below 5 and brakes above it
        Assert.True(car.Brake);
        Assert.True(car.Handbrake);               // going straight from handbrake to brake keeps it on
        Assert.False(car.Smoke);
    }

    /// <summary>
    /// Speed 10 and PositionZ 0.5 are the same for each row and count as rolling forward, so only
    /// the scheme and the three touch flags decide the outcome. The first two rows differ in Back
    /// alone, which turns the brake off.
    /// </summary>
    [Theory]
    [InlineData(0, false, true, false, true, false)]     // brake held with reverse: no brake
    [InlineData(0, false, true, true, false, false)]
    [InlineData(1, true, false, false, false, true)]
    [InlineData(2, false, true, false, true, false)]     // automatic: brake only while rolling forward
    [InlineData(3, true, true, false, false, true)]      // handbrake wins over brake
    public void Touch_brakes(int scheme, bool handBrake, bool brake, bool back, bool expectBrake, bool expectHandbrake)
    {
        car.Enabled = false;
        phone.Android = true;
        phone.Controls = scheme;
        phone.HandBrake = handBrake;
        phone.Brake = brake;
        phone.Back = back;
        car.Mph = 10f;
        car.PositionZ = 0.5f;
        car.Controlling();
        Assert.Equal(expectBrake, car.Brake);
        Assert.Equal(expectHandbrake, car.Handbrake);
    }

    [Fact]
    public void Each_scheme_takes_its_own_steering_input()
    {
        car.Enabled = false;
        phone.Android = true;
        phone.Horizontal = -0.4f;
        phone.Vertical = 0.6f;
        var wheel = new SceneObject("Wheel").AddComponent<SteeringWheel>();
        wheel.wheelAngle = 100f;
        phone.SteeringControl = wheel;
        // Written straight into the state, since no frame runs between here and the calls that
        // read it.
        Input.State.GamepadConnected = true;
        Input.State.RightStick = new Vector2(0.575f, 0f);   // 0.5 past the dead zone

        // Indexed by scheme: 0 and 2 take the phone's Horizontal, 1 takes the right stick, and 3
        // takes the wheel, where an angle of 100 gives full lock, 1. The throttle comes from
        // Vertical in all four.
        float[] expected = [-0.4f, 0.5f, -0.4f, 1f];
        for (int scheme = 0; scheme < 4; scheme++)
        {
            phone.Controls = scheme;
            car.Controlling();
            Assert.Equal(expected[scheme], car.InputSteering, 3);
            Assert.Equal(0.6f, car.InputMotoring);
        }
    }

    /// <summary>
    /// Controlling writes Gas back to the phone here. The second call runs on the same phone, so it
    /// must clear the flag the first one set, not merely leave it unset.
    /// </summary>
    [Fact]
    public void Automatic_scheme_drives_by_itself_unless_reverse_is_held()
    {
        car.Enabled = false;
        phone.Android = true;
        phone.Controls = 2;
        car.Controlling();
        Assert.True(phone.Gas);
        phone.Back = true;
        car.Controlling();
        Assert.False(phone.Gas);
    }

    /// <summary>
    /// The starting values are chosen to show any write: steering is 0.25 while the phone says 1,
    /// Brake is on while the phone's is not set, and the phone's HandBrake is on while the car's is
    /// off.
    /// </summary>
    [Fact]
    public void Unknown_scheme_leaves_everything_as_it_was()
    {
        car.Enabled = false;
        phone.Android = true;
        phone.Controls = -1;
        phone.HandBrake = true;
        phone.Horizontal = 1f;
        car.InputSteering = 0.25f;
        car.Brake = true;
        car.Controlling();
        Assert.Equal(0.25f, car.InputSteering);
        Assert.True(car.Brake);
        Assert.False(car.Handbrake);
    }

    [Fact]
    public void T_cycles_the_indicators_and_h_toggles_the_headlights_once_per_press()
    {
        // Presses land on every phase of the frame and step pattern: frames with no step and with one.
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // One frame down, then 2, 3, 4 and 5 frames up, so the rounds last 3 to 6 frames and
            // each press meets the steps at a different point. The indicator value wraps to 0 on
            // the fourth press, and the headlights are on after the first and third.
            Keys(Key.T, Key.H);
            Frames(1);
            Keys();
            Frames(2 + i);
            seen.Add(car.IndicatorNexting);
            Assert.Equal(i % 2 == 0, car.HeadLing);
        }
        Assert.Equal([1f, 2f, 3f, 0f], seen);
    }

    [Fact]
    public void A_press_during_a_slow_frame_with_many_steps_counts_once()
    {
        Keys(Key.T);
        GameTime.Scale = 4f;            // four or so steps in one frame
        Frames(1);
        GameTime.Scale = 1f;
        // Proves that the frame really held several steps; with a single step the check below
        // would pass without testing anything. Resetting the scale runs no frame, so the count
        // still belongs to the slow one.
        Assert.True(Loop.StepsLastFrame > 1);
        Assert.Equal(1f, car.IndicatorNexting);
    }

    [Fact]
    public void Nitro_flame_follows_nitro()
    {
        car.Nitro = true;
        Frames(2);
        Assert.True(car.ExhaustBoost!.ActiveSelf);
        car.Nitro = false;
        Frames(2);
        Assert.False(car.ExhaustBoost.ActiveSelf);
    }

    /// <summary>
    /// The drive flags start as rear only while the chosen type is FWD. In the first step wheel 2
    /// (rear) gets torque and wheel 0 (front) gets none, yet the front flag is already set when
    /// that step ends. The choice is thus applied after the torque and shows at the wheels one step
    /// later.
    /// </summary>
    [Fact]
    public void First_step_drives_with_the_editor_layout_then_the_choice_takes_over()
    {
        GameLoop.ResetAll();
        var fresh = TestCar.Build(floor: false, kinematic: true);
        fresh.WheelDrivingFwd = false;
        fresh.WheelDrivingRwd = true;
        fresh._wheelTypeChoise = CarPhysics.WheelType.FWD;
        var loop = new GameLoop(new HeadlessBackend()) { InputHook = () => Input.State.SetKey(Key.W, true) };
        while (loop.StepsLastFrame == 0) loop.Frame();
        Assert.Equal(0f, fresh.WheelsColliders[0].MotorTorque);
        Assert.NotEqual(0f, fresh.WheelsColliders[2].MotorTorque);
        Assert.True(fresh.WheelDrivingFwd);
        loop.Frame();
        loop.Frame();
        Assert.NotEqual(0f, fresh.WheelsColliders[0].MotorTorque);
    }
}
