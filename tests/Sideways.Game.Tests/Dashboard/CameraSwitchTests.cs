/*
 * Covers the dashboard's six cameras: where start puts them, how the button cycles them, and how
 * the action camera (4) and the random views (5) behave. A request only changes the index; the
 * next frame activates the matching camera, so the tests run a frame before asking which one is
 * active. The points, views and car position come from the fixture, and the expected coordinates
 * depend on them.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Dashboard;

public sealed class CameraSwitchTests : DashboardFixture
{
    /// <summary>
    /// Returns the index of the active camera, or -1 if there is none. A second active camera fails
    /// the assertion inside the loop, so each call also checks that the cameras exclude one
    /// another.
    /// </summary>
    private int ActiveCamera()
    {
        int found = -1;
        for (int i = 0; i < Cameras.Length; i++)
            if (Cameras[i].ActiveSelf) { Assert.Equal(-1, found); found = i; }
        return found;
    }

    [Fact]
    public void Start_places_the_interior_random_and_action_cameras()
    {
        Frames(1);
        Assert.Same(Car.Transform, Cameras[3].Transform.Parent);
        Assert.Equal(InteriorMarker.Transform.Position, Cameras[3].Transform.Position);
        Assert.Same(Car.Transform, Cameras[5].Transform.Parent);
        // This is a world position: the camera is a child of the car but does not sit at the car's
        // (10, 0.25, 20).
        Assert.True(Vector3.Distance(new Vector3(0f, -0.1f, 0f), Cameras[5].Transform.Position) < 1e-5f);
        Assert.Same(Car.Transform, Points[10].Transform.Parent);
        // Start keeps the point's X and Z and brings its height from the fixture's 7 down to 1.
        Assert.Equal(new Vector3(14f, 1f, 26f), Points[10].Transform.Position);
        Assert.Equal(Points[0].Transform.Position + new Vector3(0f, 5f, 0f), Cameras[4].Transform.Position);
        Assert.Equal(200f, Dash.MaxSpeed);
        Assert.Equal(1100f, Dash.EngineTorque);
    }

    [Fact]
    public void Button_cycles_every_camera_and_wraps_to_the_first()
    {
        Frames(1);
        for (int i = 1; i <= 6; i++)
        {
            Dash.ChangeKameraing();
            // The index moves at once and wraps: the sixth press gives 6 % 6 = 0.
            Assert.Equal(i % 6, Dash.Cameraying);
            Frames(1);
            Assert.False(Dash.Degisting);
            Assert.Equal(i % 6, ActiveCamera());
            Assert.Equal("Camera " + i % 6, CameraName.Text);
        }
    }

    private void OnActionCamera()
    {
        Frames(1);
        // Setting the index to 3 lets one press request camera 4 without showing the ones before
        // it.
        Dash.Cameraying = 3;
        Dash.ChangeKameraing();
        Frames(1);
        Assert.Equal(4, ActiveCamera());
    }

    [Fact]
    public void Action_camera_jumps_until_it_lands_near_the_car_then_keeps_its_point()
    {
        OnActionCamera();
        // It started far away, so it walks the points one per frame until the one riding with the car.
        Frames(12);
        Assert.Equal(Points[10].Transform.Position, Cameras[4].Transform.Position);
        var aim = Vector3.Normalize(Car.Transform.Position - Cameras[4].Transform.Position);
        Assert.True(Vector3.Dot(aim, Cameras[4].Transform.Forward) > 0.999f);
        var spot = Cameras[4].Transform.Position;
        // The car is now about 17 from the camera, up from about 7.
        Car.Transform.Position += new Vector3(20f, 0f, 0f);   // still within 40: the camera stays and turns
        Frames(30);
        Assert.Equal(spot, Cameras[4].Transform.Position);
        Assert.Equal(4, Dash.Cameraying);
    }

    [Theory]
    [InlineData(100f, 4)]     // exactly 100 is not fast enough to leave
    [InlineData(100.5f, 5)]
    public void Action_camera_leaves_for_the_next_above_100(float mph, int expected)
    {
        OnActionCamera();
        // Lets the camera settle on point 10 first, so that only the speed can make it leave.
        Frames(12);
        Physics.Mph = mph;
        Frames(1);
        Assert.Equal(expected, Dash.Cameraying);
        Assert.Equal(4, ActiveCamera());      // a requested switch happens in the next frame
        Frames(1);
        Assert.Equal(expected, ActiveCamera());
    }

    [Fact]
    public void First_random_view_is_chosen_in_the_first_frame_on_the_holder()
    {
        Frames(1);
        Dash.Cameraying = 4;
        Dash.ChangeKameraing();
        Frames(1);
        Assert.Equal(5, ActiveCamera());
        Assert.Equal(10f, Dash.TimeingRandomation);
        int shown = Dash.RandomationCount;
        // With five views the draw covers 0 to 3.
        Assert.InRange(shown, 0, Views.Length - 2);
        for (int i = 0; i < Views.Length; i++) Assert.Equal(i == shown, Views[i].ActiveSelf);

        // Ten seconds later another draw; the last entry is never shown.
        var seen = new HashSet<int>();
        // Forty draws over four views make a missed one very unlikely, and the fixture's fixed
        // seed keeps the sequence repeatable.
        for (int k = 0; k < 40; k++)
        {
            Frames(600);
            seen.Add(Dash.RandomationCount);
            Assert.False(Views[^1].ActiveSelf);
            Assert.Single(Views, v => v.ActiveSelf);
        }
        Assert.Equal(Views.Length - 1, seen.Count);
    }
}
