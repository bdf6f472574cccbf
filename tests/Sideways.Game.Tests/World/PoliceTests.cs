/*
 * Checks the police car's steering, drive, braking, put-backs and stabilising forces by reading
 * wheel and body values after a few frames. The constructor builds the car by hand and hooks
 * Contact into WheelContact.Override, so its wheels touch ground only where grounded is set. A
 * test places the marker, sets flags and speeds, calls Frames, then reads the result. The hook is
 * static, so Dispose clears it to keep it out of later tests.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.World;

/// <summary>
/// A weightless police car far above an empty world, so only its own forces act; ground contacts are scripted
/// per wheel. A marker tagged "CenterofMass" stands in for the player's car.
/// </summary>
public sealed class PoliceTests : GameFixture
{
    private readonly SceneObject root;
    private readonly RigidBody body;
    private readonly ArtificialPolis police;
    /// <summary>
    /// Wheels 0 and 1 are at the front, 2 and 3 at the rear; even ones are on the left. The flags
    /// in grounded use the same index.
    /// </summary>
    private readonly PhysicsWheel[] wheels = new PhysicsWheel[4];
    private readonly SceneObject marker;
    private readonly bool[] grounded = new bool[4];

    public PoliceTests()
    {
        Log.ToConsole = false;
        marker = new SceneObject("Player Marker") { Tag = "CenterofMass" };
        marker.Transform.Position = new Vector3(0, 50, 100);
        root = new SceneObject("Police");
        root.Transform.Position = new Vector3(0, 50, 0);
        body = root.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 1500f;
        body.KeepAwake = true;
        new SceneObject("Hull", root.Transform).AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4.4f);
        var models = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var so = new SceneObject("Wheel " + i, root.Transform);
            so.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.2f, i < 2 ? 1.4f : -1.4f);
            wheels[i] = so.AddComponent<PhysicsWheel>();
            wheels[i].Radius = 0.34f;
            wheels[i].SuspensionDistance = 0.2f;
            models[i] = new SceneObject("Model " + i, root.Transform).Transform;
        }
        police = root.AddComponent<ArtificialPolis>();
        police.WheelsColliders = wheels;
        police.WheelsTransforms = models;
        police.Moving = true;
        WheelContact.Override = Contact;
    }

    /// <summary>A scripted contact 0.44 m below a grounded wheel: 0.1 m of travel, half of its suspension.</summary>
    private bool Contact(PhysicsWheel wheel, out WheelHit hit)
    {
        int i = Array.IndexOf(wheels, wheel);
        hit = default;
        if (i < 0 || !grounded[i]) return false;
        // The point is given in the wheel's own space, so the contact follows the car as it rolls;
        // 0.44 less the radius of 0.34 leaves the 0.1 m of travel.
        hit.Point = wheel.Transform.TransformPoint(new Vector3(0, -0.44f, 0));
        return true;
    }

    public override void Dispose()
    {
        WheelContact.Override = null;
        base.Dispose();
    }

    /// <summary>
    /// The angle is the limit at rest, 15, times the target's sideways share of the distance: for
    /// (100, 100) that is 100 / 141.4 = 0.7071, giving 10.607. A target straight behind has no
    /// sideways share, so the wheels stay straight.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0f)]       // straight ahead
    [InlineData(0f, -100f, 0f)]      // straight behind
    [InlineData(100f, 0f, 15f)]      // level, to the right: the full limit
    [InlineData(-100f, 0f, -15f)]
    [InlineData(100f, 100f, 10.607f)]
    public void Steers_by_the_targets_side_share(float x, float z, float steer)
    {
        marker.Transform.Position = new Vector3(x, 50, z);
        Frames(3);
        Assert.Equal(steer, wheels[0].SteerAngle, 2);
        Assert.Equal(steer, wheels[1].SteerAngle, 2);
    }

    /// <summary>
    /// The rows fit 15 less a tenth of the reading, with a floor of 5: a reading of 50 gives 10,
    /// and 160 stays at 5 instead of going below zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 15f)]
    [InlineData(50f, 10f)]
    [InlineData(100f, 5f)]
    [InlineData(160f, 5f)]
    public void Steer_limit_falls_with_speed(float reading, float limit)
    {
        marker.Transform.Position = new Vector3(100, 50, 0);
        // The reading is the speed in m/s times 2.6, so 50 means about 19.2 m/s.
        body.Velocity = new Vector3(0, 0, reading / 2.6f);
        police.Moving = false;
        Frames(2);
        // Drag has slowed the car during the first two frames, so the speed is set again before
        // the limit is read.
        body.Velocity = new Vector3(0, 0, reading / 2.6f);
        Frames(2);
        Assert.Equal(limit, police.SteerAngel, 0);
    }

    [Fact]
    public void Drive_torque_is_cut_at_top_speed_and_brakes_hold_a_standing_car()
    {
        Frames(3);
        Assert.Equal(police.EngineTorque, wheels[2].MotorTorque);
        Assert.Equal(0.05f, body.Drag);
        body.Velocity = new Vector3(0, 0, 120f / 2.6f);
        Frames(2);
        body.Velocity = new Vector3(0, 0, 120f / 2.6f);
        Frames(2);
        Assert.Equal(0f, wheels[2].MotorTorque);
        Assert.Equal(0f, wheels[3].MotorTorque);

        police.Moving = false;
        Frames(3);
        Assert.Equal(0f, wheels[2].MotorTorque);
        Assert.Equal([600f, 300f, 600f, 300f], wheels.Select(w => w.BrakeTorque));
        Assert.Equal(0.55f, body.Drag);
    }

    [Fact]
    public void A_standing_car_is_put_back_after_four_seconds_beside_its_target()
    {
        police.Moving = false;
        // At 60 frames a second, 230 frames fall just short of 4 s and 250 just past it, which
        // brackets the put-back and leaves no time for a second one.
        Frames(60 * 4 - 10);
        Assert.Equal(0, police.PutBacks);
        Frames(20);
        Assert.Equal(1, police.PutBacks);
        var offset = root.Transform.Position - marker.Transform.Position;
        Assert.Equal(2f, offset.Y, 1);
        // No road points are set here, so the spot comes from the marker itself: 2 m up and the
        // same distance back along X and Z.
        Assert.Equal(offset.X, offset.Z, 3);
        Assert.InRange(-offset.X, 7f, 20f);
        Assert.Equal(Quaternion.Identity, root.Transform.Rotation);
    }

    [Fact]
    public void A_fallen_car_is_put_back_at_once_whatever_its_speed()
    {
        Frames(2);
        // Half a metre below the -100 limit. With the car moving and only two frames run, the
        // four-second rule for a standing car cannot be what puts it back.
        root.Transform.Position = new Vector3(0, -100.5f, 0);
        body.Velocity = new Vector3(0, -40f, 30f);
        Frames(2);
        Assert.Equal(1, police.PutBacks);
        Assert.True(root.Transform.Position.Y > 40f);
        Assert.True(body.Velocity.Length() < 1f, "it lands at rest");
    }

    /// <summary>Holds the car on its spot while it keeps moving, as a car rocking between a wall and its back-off does.</summary>
    private sealed class Rocker : Behaviour
    {
        public Vector3 At;
        protected override void OnTick()
        {
            // Position is pinned on each tick while the velocity flips between 3 and -3 m/s each
            // second, so the car is never at a standstill yet gains no ground.
            Transform.Position = At;
            GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, GameTime.Now % 2f < 1f ? 3f : -3f);
        }
    }

    [Fact]
    public void A_car_that_keeps_moving_but_gets_nowhere_away_from_the_player_is_put_back()
    {
        var roads = new RoadGraph.Builder();
        roads.Road(new Vector3(0, 50, 0), new Vector3(0, 50, 100));
        police.Roads = roads.Build();
        root.AddComponent<Rocker>().At = root.Transform.Position;
        Frames(60 * 9);
        Assert.Equal(0, police.PutBacks);
        // The stuck timer still reads 5 after 9 s, so the put-back in the next 2 s comes from
        // getting nowhere, not from standing.
        Assert.Equal(5f, police.StuckTimer);
        Frames(60 * 2);
        Assert.Equal(1, police.PutBacks);
    }

    [Fact]
    public void Put_back_beside_the_player_takes_a_road_spot_behind_it_out_of_view()
    {
        marker.Transform.Position = new Vector3(0, 0, 0);
        // The marker faces +Z, so 40 and 10 lie ahead. Of the spots behind, -20 is not accepted
        // although it is nearer, -36 is blocked, and -46 beats both -60 and (50, -50), which is
        // about 71 m away.
        police.RoadPoints = [new(0, 0, 40), new(0, 0, 10), new(0, 0, -20), new(0, 0, -60), new(50, 0, -50), new(0, 0, -36), new(0, 0, -46)];
        // A crate stands on the nearest spot behind: that one is taken.
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, -36);
        crate.AddComponent<BoxCollider>();
        police.Moving = false;
        Frames(60 * 5);
        Assert.Equal(1, police.PutBacks);
        var at = root.Transform.Position;
        // The car is set 0.6 m above the road spot. Being weightless and at rest it stays there,
        // so the position can be compared exactly.
        Assert.Equal(new Vector3(0, 0.6f, -46), at);
        Assert.True(Vector3.Dot(root.Transform.Forward, Vector3.UnitZ) > 0.99f, "it faces the player");
    }

    [Theory]
    [InlineData(true, false, -1)]    // only wheel 0 (left) down: it alone gets the bar's force, lifting the left side
    [InlineData(false, true, 1)]     // only wheel 1 (right) down
    [InlineData(false, false, 0)]    // neither: nothing
    public void Anti_roll_with_one_wheel_up_pushes_only_the_grounded_wheel(bool left, bool right, int rollSign)
    {
        police.Moving = false;
        police.AntiRoll = 20000f;
        grounded[0] = left;
        grounded[1] = right;
        marker.Transform.Position = new Vector3(0, 50, 100);
        Frames(6);
        // Travel 0.5 against the other wheel's 1: a bar force of -10,000 N, which lifts the grounded side.
        float roll = body.AngularVelocity.Z;
        // An upward push turns the body about Z with the sign of the wheel's X: -0.8 on the left
        // gives a negative rate, 0.8 on the right a positive one.
        if (rollSign == 0) Assert.Equal(0f, roll, 3);
        else Assert.True(MathF.Sign(roll) == rollSign && MathF.Abs(roll) > 0.05f, $"roll rate {roll}");
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Yaw_torque_only_with_both_rear_wheels_down(bool rearLeft, bool rearRight, bool turns)
    {
        police.Moving = false;
        // With one rear wheel down the bar would push on that side and rock the car, so it is
        // switched off to leave the yaw torque alone.
        police.AntiRoll = 0f;
        grounded[2] = rearLeft;
        grounded[3] = rearRight;
        // Level with the car and to its right, the target asks for full steering, so a torque
        // shows up as a positive yaw rate.
        marker.Transform.Position = new Vector3(100, 50, 0);
        Frames(6);
        float yaw = body.AngularVelocity.Y;
        if (turns) Assert.True(yaw > 0.1f, $"yaw rate {yaw}");
        else Assert.Equal(0f, yaw, 3);
    }
}
