/*
 * Feeds pointer events to the steering wheel and checks the angle it accumulates, its limits, its
 * dead zone and its return after release. The constructor places a 200 px image round a fixed
 * centre and runs one frame, so the wheel knows its centre before any event arrives. Most tests
 * call the press, drag and release methods directly, in that order; the last one goes through
 * mouse input instead. The angle is positive clockwise and is built from the change between
 * successive pointer positions.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Controls;

public sealed class SteeringWheelTests : GameFixture
{
    private static readonly Vector2 Centre = new(300, 200);
    private readonly SteeringWheel wheel;
    private readonly Image image;

    public SteeringWheelTests()
    {
        var canvas = Canvas.Create();
        var so = new SceneObject("Wheel", canvas.Transform);
        // The pivot in the middle makes the placed position the centre of the image, which the
        // corner test relies on.
        so.AddComponent<RectTransform>().Place(Vector2.Zero, Centre, new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        image = so.AddComponent<Image>();
        wheel = new SceneObject("Steering") { Tag = "Steering" }.AddComponent<SteeringWheel>();
        wheel.UI_Element = image;
        Frames(1);
    }

    private static PointerData At(float x, float y) => new(0, new Vector2(x, y), Vector2.Zero);

    /// <summary>A point on a circle round the centre, by clockwise degrees from straight up.</summary>
    private static PointerData Round(float degrees, float radius = 100f)
    {
        // Sine on X and cosine on Y put 0 degrees straight up and count clockwise, so Round(90) is
        // (400, 200), right of the centre.
        float r = degrees * MathX.Deg2Rad;
        return At(Centre.X + MathF.Sin(r) * radius, Centre.Y + MathF.Cos(r) * radius);
    }

    [Fact]
    public void Centre_comes_from_the_elements_screen_corners() => Assert.Equal(Centre, wheel.centerPoint);

    [Fact]
    public void Clockwise_drags_turn_right_on_both_sides_and_hold_at_full_lock()
    {
        wheel.PressEvent(Round(0));
        // Each step stays well below 180 degrees, so its direction is unambiguous. The next drag
        // adds 55 to 170, and the resulting 225 is cut to 200.
        foreach (var a in new[] { 45f, 90f, 135f, 170f }) wheel.DragEvent(Round(a));
        Assert.Equal(170f, wheel.wheelAngle, 2);
        wheel.DragEvent(Round(225f));                 // under the bottom and up the left side
        Assert.Equal(200f, wheel.wheelAngle, 2);      // full lock
        Assert.Equal(1f, wheel.GetClampedValue(), 4);
        // From 225 back to 200 is -25, giving 175. The excess cut off at full lock is not owed
        // first.
        wheel.DragEvent(Round(200f));                 // turning back answers at once
        Assert.Equal(175f, wheel.wheelAngle, 1);
    }

    [Fact]
    public void Counter_clockwise_turns_left()
    {
        wheel.PressEvent(Round(0));
        wheel.DragEvent(Round(-45f));
        // The release point counts as a last movement: it adds the second -45 degrees.
        wheel.ReleaseEvent(Round(-90f));
        Assert.Equal(-90f, wheel.wheelAngle, 2);
        Assert.False(wheel.wheelBeingHeld);
    }

    [Fact]
    public void Press_and_lift_without_moving_leaves_the_angle()
    {
        wheel.wheelAngle = 30f;
        // Pressing at 60 degrees only sets the reference for later movement; it does not pull the
        // wheel from 30 to 60.
        wheel.PressEvent(Round(60f));
        wheel.ReleaseEvent(Round(60f));
        Assert.Equal(30f, wheel.wheelAngle);
    }

    [Fact]
    public void Dead_zone_turns_nothing_and_leaving_it_on_the_other_side_does_not_jump()
    {
        wheel.PressEvent(At(300, 300));
        wheel.DragEvent(At(300, 210));  // inside 20 px, above the centre
        wheel.DragEvent(At(300, 190));  // inside, below: the pointer angle flips to 180
        Assert.Equal(0f, wheel.wheelAngle);
        // The reference angle has followed the pointer inside the dead zone, so leaving it at the
        // bottom is a change of 0, not 180.
        wheel.DragEvent(At(300, 100));
        Assert.Equal(0f, wheel.wheelAngle);
    }

    [Fact]
    public void Released_wheel_returns_in_about_three_quarters_of_a_second_without_overshoot()
    {
        wheel.wheelAngle = 150f;                       // 200 degrees per second, 1/60 s a frame
        // 150 / 200 is 0.75 s, or 45 frames. After 44 about 3.3 degrees remain, and the four
        // single frames leave room for rounding while checking that none passes zero.
        Frames(44);
        Assert.True(wheel.wheelAngle > 0f);
        for (int i = 0; i < 4; i++)
        {
            Frames(1);
            Assert.True(wheel.wheelAngle >= 0f);
        }
        Assert.Equal(0f, wheel.wheelAngle);
    }

    [Fact]
    public void Held_wheel_does_not_return_and_the_image_shows_the_turn()
    {
        wheel.PressEvent(Round(0));
        wheel.DragEvent(Round(90f));
        Frames(10);
        Assert.Equal(90f, wheel.wheelAngle, 2);
        Assert.Equal(-90f, image.Rect.CanvasRotation, 2);   // clockwise on screen
    }

    [Fact]
    public void Mouse_drag_on_the_image_turns_the_wheel()
    {
        // Mouse positions are top-left based; the wheel's events see bottom-left pixels.
        Hold = s => { s.MouseHeld = true; s.MousePosition = new Vector2(300, 720 - 300); };
        Frames(1);
        Assert.True(wheel.wheelBeingHeld);
        Hold = s => { s.MouseHeld = true; s.MousePosition = new Vector2(400, 720 - 200); };
        Frames(1);
        Assert.Equal(90f, wheel.wheelAngle, 2);
        Hold = s => s.MouseHeld = false;
        Frames(1);
        Assert.False(wheel.wheelBeingHeld);
    }
}
