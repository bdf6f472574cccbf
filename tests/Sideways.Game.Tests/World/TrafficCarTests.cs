/*
 * Drives one hand-built traffic car over short routes and checks where it goes, how its speed
 * builds and dies, and which volumes stop it. xUnit makes a new instance for each test case, so
 * the constructor supplies a fresh car at the origin with no route. A test sets Points, may set
 * MotorTorque to start at speed, steps the game with Frames and reads the outcome. Sixty frames
 * are one second, so a car at 13 covers about 13 m in that time.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.World;

/// <summary>One traffic car on a bare stage: kinematic, a hull, brake lamps and two wheels, on a scripted route.</summary>
public sealed class TrafficCarTests : GameFixture
{
    private readonly SceneObject root;
    private readonly Artificial car;
    private readonly SceneObject brakes;

    public TrafficCarTests()
    {
        Log.ToConsole = false;
        // The log is static and outlives a test; clearing it lets the empty-route test count just
        // its own errors.
        Log.Clear();
        root = new SceneObject("Traffic");
        root.AddComponent<RigidBody>().IsKinematic = true;
        new SceneObject("Hull", root.Transform).AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4f);
        brakes = new SceneObject("BrakeLambs", root.Transform);
        car = root.AddComponent<Artificial>();
        car.BrakeLambs = brakes;
        car.WheelsTransforms = [new SceneObject("Axle", root.Transform).Transform];
    }

    private Transform Point(Vector3 at)
    {
        var p = new SceneObject("Point");
        p.Transform.Position = at;
        return p.Transform;
    }

    /// <summary>
    /// The position is the centre of the box: a depth of 2 at z 15 spans 14 to 16. The name matters
    /// because the car picks stop or go by it.
    /// </summary>
    private static SceneObject Volume(string name, Vector3 at, Vector3 size)
    {
        var so = StopVolume.Add(null, size).SceneObject;
        so.Name = name;
        so.Transform.Position = at;
        return so;
    }

    [Fact]
    public void One_point_route_drives_there_stays_and_comes_back_when_pushed()
    {
        car.Points = [Point(new Vector3(0, 0, 20))];
        car.MotorTorque = 13f;
        Frames(180);
        Assert.InRange(root.Transform.Position.Z, 19.2f, 20f);
        var rest = root.Transform.Position;
        Frames(30);
        Assert.Equal(rest, root.Transform.Position);
        // Five metres past the point: the car has to come back and now rests on the far side,
        // hence a range above 20.
        root.Transform.Position = new Vector3(0, 0, 25);
        Frames(60);
        Assert.InRange(root.Transform.Position.Z, 20f, 20.71f);
    }

    [Fact]
    public void Speed_ramps_at_five_up_to_thirteen_and_coasts_to_rest_within_a_quarter_second()
    {
        car.Points = [Point(new Vector3(0, 0, 500))];
        // At 5 per second the speed is about 5 after 60 frames; the tolerance of 0.1 covers one
        // frame's gain of 0.083.
        Frames(61);
        Assert.InRange(car.MotorTorque, 4.9f, 5.1f);
        // 211 frames are 3.5 s, past the 2.6 s needed to reach 13, so an exact 13 shows the ramp
        // is capped.
        Frames(150);
        Assert.Equal(13f, car.MotorTorque);
        var spin = car.WheelsTransforms[0].LocalRotation;
        Frames(1);
        Assert.NotEqual(spin, car.WheelsTransforms[0].LocalRotation);
        Assert.False(brakes.ActiveSelf);

        car.Moving = false;
        Frames(1);
        Assert.True(brakes.ActiveSelf);                       // lamps and wheels follow at once...
        spin = car.WheelsTransforms[0].LocalRotation;
        float z = root.Transform.Position.Z;
        Frames(15);
        Assert.Equal(spin, car.WheelsTransforms[0].LocalRotation);
        Assert.True(root.Transform.Position.Z > z);          // ...the body slides on
        Frames(1);                                           // 16 frames: 0.27 s
        Assert.Equal(0f, car.MotorTorque);
        z = root.Transform.Position.Z;
        Frames(10);
        Assert.Equal(z, root.Transform.Position.Z, 3);
    }

    [Fact]
    public void Climbs_toward_a_higher_point_along_the_full_offset()
    {
        // The slope is 10 in 30, or 0.333. One second covers 13 m of the 31.6 m first leg, so the
        // second point does not yet bend the path.
        car.Points = [Point(new Vector3(0, 10, 30)), Point(new Vector3(0, 0, 60))];
        car.MotorTorque = 13f;
        Frames(60);
        var p = root.Transform.Position;
        Assert.InRange(p.Y / p.Z, 0.32f, 0.35f);
        Assert.True(root.Transform.Forward.Y > 0.2f, "the nose points up the slope");
    }

    [Theory]
    [InlineData("Stop", false)]
    [InlineData("Middle", false)]
    [InlineData("Down", false)]
    [InlineData("Green", true)]
    [InlineData("Kerb", true)]
    public void Volume_names_decide_stop_or_go(string name, bool moving)
    {
        car.Points = [Point(new Vector3(0, 0, 200))];
        car.MotorTorque = 13f;
        Volume(name, new Vector3(0, 0.7f, 15), new Vector3(4, 2, 2));
        Frames(90);
        Assert.Equal(moving, car.Moving);
    }

    [Fact]
    public void Green_inside_stop_goes_and_leaving_any_volume_goes_even_inside_another()
    {
        car.Points = [Point(new Vector3(0, 0, 200))];
        car.MotorTorque = 13f;
        Volume("Stop", new Vector3(0, 0.7f, 40), new Vector3(4, 2, 50));   // from 15 to 65
        Frames(90);
        Assert.False(car.Moving);
        var green = Volume("Green", root.Transform.Position + new Vector3(0, 0.7f, 0), new Vector3(4, 2, 1));
        Frames(3);
        Assert.True(car.Moving, "the green volume sent it on inside the stop volume");
        Frames(30);
        Assert.True(car.Moving, "and leaving the green one changes nothing");
        _ = green;
        // The box spans 2.3 to 3.3 m ahead of the car's centre and the hull ends at 2, so the car
        // must roll into it.
        var inner = Volume("Stop", root.Transform.Position + new Vector3(0, 0.7f, 2.8f), new Vector3(4, 2, 1));
        Frames(40);
        Assert.False(car.Moving);
        inner.SetActive(false);                                             // left the inner box, still inside the long one
        Frames(3);
        Assert.True(car.Moving);
    }

    [Fact]
    public void An_empty_route_logs_one_error_naming_the_car_and_stands_still()
    {
        // Starting at speed makes standing still a real result, and sixty frames would show an
        // error repeated on each frame.
        car.MotorTorque = 13f;
        Frames(60);
        Assert.Equal(Vector3.Zero, root.Transform.Position);
        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("'Traffic'", errors[0].Text);
    }
}
