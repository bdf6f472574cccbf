/*
 * Checks how the chase camera turns, keeps its place, zooms and sways with speed, and how its
 * orbit mode answers to V and to swipes. The constructor builds a car with a centre point and a
 * camera object that watches it. Each test then writes speed readings, settings or input through
 * Hold, steps frames and reads the camera's transform, field of view or orbit angles. Frames are
 * 1/60 s, and the expected figures depend on that.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Camera;

public sealed class CameraPhysicsTests : GameFixture
{
    private readonly SceneObject car;
    private readonly CarPhysics physics;
    private readonly CameraPhysics chase;
    private readonly Engine.Camera view;

    public CameraPhysicsTests()
    {
        car = new SceneObject("Car") { Tag = "Player" };
        physics = car.AddComponent<CarPhysics>();
        physics.Enabled = false;                     // the test writes the speed readings itself
        physics.MaxSpeed = 160f;
        new SceneObject("Centre", car.Transform) { Tag = "CenterofMass" }.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var cam = new SceneObject("Chase Camera");
        view = cam.AddComponent<Engine.Camera>();
        chase = cam.AddComponent<CameraPhysics>();
        // The expected distances below start from these 5 units, and the expected position also
        // uses the tilt of 10 degrees.
        chase.Distance = 5f;
        chase.Elevation = 10f;
        chase.isDistance = chase.isRotation = chase.isShake = true;
    }

    private float Yaw => chase.Transform.EulerAngles.Y;

    [Fact]
    public void Turns_the_short_way_from_350_to_10()
    {
        // With this on, the lag would follow the speed and replace the Dampening set by the test.
        chase.isRotation = false;
        chase.Dampening = 6f;                        // 0.1 of the gap per 1/60 s frame
        chase.Transform.Rotation = MathX.Euler(0, 350, 0);
        car.Transform.Rotation = MathX.Euler(0, 10, 0);
        Frames(1);
        // The short gap is 20 degrees and a tenth of it is 2, so 350 becomes 352. Going the long
        // way round would have lowered the angle instead.
        Assert.Equal(352f, Yaw, 1);
        Frames(120);
        Assert.Equal(10f, Yaw, 1);
    }

    [Theory]
    [InlineData(-0.95f, false, false, false, 180f)]  // reversing swings round to the front
    [InlineData(-0.5f, false, false, false, 0f)]
    [InlineData(0f, true, false, false, 90f)]
    [InlineData(0f, false, true, false, -90f)]
    [InlineData(0f, true, false, true, 180f)]        // B wins over Q
    [InlineData(-0.95f, false, true, false, -90f)]   // a key wins over reversing
    public void Chase_target_yaw(float positionZ, bool q, bool e, bool b, float expected)
    {
        chase.isRotation = false;
        // 1000 / 60 is far more than the whole gap, so the step has to be capped at the target
        // instead of shooting past it.
        chase.Dampening = 1000f;                     // reach the target in one frame
        physics.PositionZ = positionZ;
        Hold = s => { s.SetKey(Key.Q, q); s.SetKey(Key.E, e); s.SetKey(Key.B, b); };
        Frames(1);
        // The difference is taken on the circle, so that -90 and 270 count as the same direction.
        Assert.Equal(0f, MathX.DeltaAngle(expected, Yaw), 2);
    }

    [Fact]
    public void Sits_behind_and_above_the_target()
    {
        // The sway sets Height and Right itself and would overwrite the values chosen here.
        chase.isShake = false;
        chase.Height = 1.5f;
        chase.Right = 0f;
        Frames(1);
        var rot = MathX.Euler(10, 0, 0);
        // The centre point at 0.5 plus the height of 1.5 gives 2. Going back 5 units along a view
        // tilted down by 10 degrees ends near (0, 2.87, -4.92).
        var expected = new Vector3(0, 0.5f + 1.5f, 0) - Vector3.Transform(Vector3.UnitZ, rot) * chase.Distance;
        Assert.True(Vector3.Distance(expected, chase.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// The effect grows with speed up to half of MaxSpeed, here 80. At 40 it is one half: the view
    /// gains 5 of its 10 degrees, the distance 0.25 of 0.5 and the dampening 1 of 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 5f, 2.5f)]      // standing still
    [InlineData(40f, 55f, 5.25f, 3.5f)]  // a quarter of the top speed
    [InlineData(80f, 60f, 5.5f, 4.5f)]   // half the top speed and above: full effect
    [InlineData(150f, 60f, 5.5f, 4.5f)]
    public void Speed_widens_the_view_pulls_back_and_tightens_the_lag(float mph, float fov, float distance, float dampening)
    {
        physics.Mph = mph;
        Frames(1);
        Assert.Equal(fov, view.FieldOfView, 3);
        Assert.Equal(distance, chase.Distance, 3);
        Assert.Equal(dampening, chase.Dampening, 3);
    }

    [Fact]
    public void Sways_only_above_70()
    {
        // Exactly 70 still counts as calm, with the height resting at 1.63 and no sideways shift.
        // Above it both may move by at most 0.01.
        physics.Mph = 70f;
        Frames(1);
        Assert.Equal(1.63f, chase.Height);
        Assert.Equal(0f, chase.Right);
        physics.Mph = 71f;
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            Assert.InRange(chase.Height, 1.62f, 1.64f);
            Assert.InRange(chase.Right, -0.01f, 0.01f);
        }
    }

    [Fact]
    public void Scroll_zoom_does_not_last_while_distance_follows_speed()
    {
        // Distance is worked out from the speed again in each frame, so at a standstill it returns
        // to 5 once the scrolling ends.
        Hold = s => s.Scroll = 0.5f;
        Frames(3);
        Hold = null;
        Frames(1);
        Assert.Equal(5f, chase.Distance, 3);
    }

    /// <summary>
    /// The notches of one frame are added up before the zoom: two take off 2 × 0.1 × 5 and leave 4,
    /// whereas two separate steps would leave 4.05.
    /// </summary>
    [Theory]
    [InlineData(1f, 4.5f)]      // one notch toward the car: a tenth closer
    [InlineData(-1f, 5.5f)]
    [InlineData(2f, 4f)]
    public void A_scroll_notch_zooms_by_a_tenth_of_the_distance(float notches, float distance)
    {
        // Without this the speed would set the distance again and wipe out the zoom.
        chase.isDistance = false;
        Frames(1);
        Hold = s => s.Scroll = notches;
        Frames(1);
        Hold = null;
        Frames(1);
        Assert.Equal(distance, chase.Distance, 3);
    }

    [Theory]
    [InlineData(true, false, true)]     // V, then dragging with the right button held orbits the car
    [InlineData(false, false, false)]   // the mouse moving alone does not
    [InlineData(false, true, true)]     // a finger on the free part of the screen swipes too
    public void Swiping_the_orbit_needs_the_right_button_or_a_finger_on_the_scene(bool right, bool finger, bool orbits)
    {
        chase.SceneObject.AddComponent<OrbitSwipe>();
        chase.isUcyuzAltmis = true;
        float x = 400;
        Hold = s => { s.MouseRightHeld = right; s.MouseHeld = finger; s.MousePosition = new Vector2(x, 300); };
        // These frames let the held button or finger register at a fixed position before the
        // starting angle is read.
        Frames(2);
        float before = chase.OrbitYaw;
        // Hold reads the captured x in each frame, so raising it drags the pointer 200 pixels to
        // the right in ten steps.
        for (int i = 0; i < 10; i++) { x += 20; Frames(1); }   // to the right: round the car clockwise
        Assert.Equal(orbits, chase.OrbitYaw > before + 1f);
        Assert.Equal(orbits, chase.SwipingAllowed);
        // Letting go must withdraw the permission to swipe again.
        Hold = s => { s.MouseRightHeld = false; s.MouseHeld = false; };
        Frames(2);
        Assert.False(chase.SwipingAllowed);
    }

    [Fact]
    public void Orbit_pitch_stays_within_its_range_and_needs_swiping_allowed()
    {
        chase.isUcyuzAltmis = true;
        float y = 300;
        Hold = s => { s.MouseHeld = true; s.MousePosition = new Vector2(600, y); };
        Frames(1);
        for (int i = 0; i < 20; i++) { y -= 40; Frames(1); }   // swiping up lowers the camera
        Assert.Equal(0f, chase.OrbitPitch);                     // swiping not allowed yet

        // No OrbitSwipe is attached here, so the test gives the permission by hand: 1 and 5 allow
        // swiping, 0 forbids it.
        chase.Hunding(1);
        for (int i = 0; i < 20; i++) { y += 40; Frames(1); }   // swiping down raises it
        // The pitch stops at 80 on the way up and at -10 on the way down; the second drag is twice
        // as long so that it crosses the whole range.
        Assert.Equal(80f, chase.OrbitPitch);
        for (int i = 0; i < 40; i++) { y -= 40; Frames(1); }
        Assert.Equal(-10f, chase.OrbitPitch);
        chase.Hunding(5);
        Assert.True(chase.SwipingAllowed);
        chase.Hunding(0);
        Assert.False(chase.SwipingAllowed);
    }

    [Fact]
    public void V_toggles_orbit_mode()
    {
        Hold = s => s.SetKey(Key.V, true);
        Frames(1);
        Assert.True(chase.isUcyuzAltmis);
        Frames(1);                                   // still held: no second toggle
        Assert.True(chase.isUcyuzAltmis);
        // The key must be seen released for a frame before the next press can switch the mode
        // back.
        Hold = s => s.SetKey(Key.V, false);
        Frames(1);
        Hold = s => s.SetKey(Key.V, true);
        Frames(1);
        Assert.False(chase.isUcyuzAltmis);
    }
}
