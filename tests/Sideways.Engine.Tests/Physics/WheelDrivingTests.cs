/*
 * Drives a four-wheeled TestCar over a flat box or a triangle mesh and measures how it rests,
 * accelerates, brakes, turns, slides and keeps contact with the ground. A test usually takes a car
 * from Settled, gives it speed or torque, then advances the loop while a callback sets the wheel
 * inputs and samples the result. Wheels 0 and 1 are steered, wheels 2 and 3 driven. The engine
 * state is static, so it is reset before and after each test.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Physics;

public sealed class WheelDrivingTests : IDisposable
{
    public WheelDrivingTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
        Log.Clear();
    }

    public void Dispose() => EngineState.Reset();

    /// <summary>
    /// Lets the drop from 1 m die out for 1.5 s, so that spring movement does not disturb what a
    /// test measures next. With the default half track the wheels stand at x = 0.3 - 0.8 = -0.5 and
    /// 0.3 + 0.8 = 1.1, off the whole-metre grid lines of the mesh.
    /// </summary>
    private static TestCar Settled(Floor floor, float halfTrack = 0.8f)
    {
        var car = new TestCar(floor, new Vector3(0.3f, 1f, 0.3f), halfTrack);
        car.Run(1.5f);
        return car;
    }

    [Theory]
    [InlineData(Floor.FlatBox)]
    [InlineData(Floor.TriangleMesh)]
    public void Dropped_from_two_metres_it_rests_at_its_target_position_without_drift(Floor floor)
    {
        var car = new TestCar(floor, new Vector3(0.3f, 2.5f, 0.3f));
        car.Run(1.5f);
        foreach (var w in car.Wheels)
        {
            float share = car.CompressionShare(w);
            Assert.InRange(share, TestCar.TargetPosition - 0.1f, TestCar.TargetPosition + 0.1f);
        }
        var v = car.LocalVelocity;
        Assert.True(MathF.Abs(v.X) < 0.01f, $"sideways drift {v.X}");
        Assert.True(car.Body.Velocity.Length() < 0.05f, $"still moving {car.Body.Velocity}");
        // At rest the wheels together carry the whole body, so their shares must add up to its
        // mass within 1.
        Assert.Equal(TestCar.Mass, car.Wheels.Sum(w => w.SprungMass), 1f);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(Floor.FlatBox)]
    [InlineData(Floor.TriangleMesh)]
    public void Drive_torque_on_two_wheels_moves_it_straight_and_fast(Floor floor)
    {
        var car = Settled(floor);
        // The largest value over the run is kept, because a swerve that had straightened out by
        // the end would not show in a last reading.
        float maxSideways = 0f;
        car.Run(3f, () =>
        {
            car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = 1000f;
            maxSideways = MathF.Max(maxSideways, MathF.Abs(car.LocalVelocity.X));
        });
        Assert.True(car.LocalVelocity.Z > 10f, $"forward speed {car.LocalVelocity.Z}");
        Assert.True(maxSideways < 0.05f, $"sideways speed {maxSideways}");
        // Wheel 0 gets no motor torque, so its spin can only come from rolling over the ground.
        Assert.True(car.Wheels[2].Rpm > 0f && car.Wheels[0].Rpm > 0f);
    }

    [Theory]
    [InlineData(Floor.FlatBox)]
    [InlineData(Floor.TriangleMesh)]
    public void Braking_all_four_from_twenty_stops_near_the_friction_distance_without_reversing(Floor floor)
    {
        var car = Settled(floor);
        var forward = car.Root.Transform.Forward;
        car.Body.Velocity = forward * 20f;
        foreach (var w in car.Wheels) w.BrakeTorque = 0f;
        var start = car.Root.Transform.Position;
        float minForward = float.MaxValue, maxVertical = 0f;
        for (int i = 0; i < 60 * 6; i++)
        {
            foreach (var w in car.Wheels) w.BrakeTorque = 5000f;
            car.Loop.Frame();
            float vz = car.LocalVelocity.Z;
            minForward = MathF.Min(minForward, vz);
            // Vertical speed counts only below 2 m/s, the moment of stopping, so the pitching of
            // hard braking before that is left out.
            if (vz < 2f) maxVertical = MathF.Max(maxVertical, MathF.Abs(car.Body.Velocity.Y));
            // Checked after every frame, since a brake that overshoots zero would turn the wheel
            // backwards or give a spin that is not finite.
            Assert.All(car.Wheels, w => Assert.True(float.IsFinite(w.Rpm) && w.Rpm >= 0f, $"spin {w.Rpm}"));
        }
        float distance = Vector3.Dot(car.Root.Transform.Position - start, forward);
        // Stopping distance is v² / (2 * mu * g). From 20 m/s with a mu of 1 that would be 400 /
        // 19.62 = 20.4 m; a quarter either way is accepted.
        float expected = 20f * 20f / (2f * TestCar.LockedMu * 9.81f);
        Assert.InRange(distance, expected * 0.75f, expected * 1.25f);
        Assert.True(minForward > -0.05f, $"reversed to {minForward}");
        Assert.True(maxVertical < 0.3f, $"bounced at {maxVertical}");
        Assert.True(car.Body.Velocity.Length() < 0.05f, $"creeping at {car.Body.Velocity}");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-30f)]
    public void Steering_at_ten_gives_a_yaw_rate_of_the_steering_sign(float steer)
    {
        var car = Settled(Floor.FlatBox);
        car.Body.Velocity = car.Root.Transform.Forward * 10f;
        float yaw = 0f;
        car.Run(1f, () =>
        {
            car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = steer;
            car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = 300f;
        });
        yaw = car.Body.AngularVelocity.Y;
        // Settled places the car at x = 0.3, so that start is taken off to get the distance moved.
        float sideways = car.Root.Transform.Position.X - 0.3f;
        // A positive angle about y turns +z toward +x: clockwise seen from above, a right turn.
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 0.2f, $"yaw rate {yaw}");
        Assert.True(MathF.Sign(sideways) == MathF.Sign(steer), $"moved {sideways} sideways");
    }

    [Fact]
    public void Locked_brakes_with_low_sideways_stiffness_make_the_rear_slide()
    {
        var car = Settled(Floor.FlatBox);
        car.Body.Velocity = car.Root.Transform.Forward * 20f;
        var drift = new WheelFrictionCurve(1.3f, 2.5f, 1f, 2f, 1f);
        int slidingSteps = 0;
        // No step has the number -1, so the first callback is compared as a new step.
        int lastStep = -1;
        var world = SceneManager.Active.Physics;
        car.Run(3f, () =>
        {
            foreach (var w in car.Wheels) { w.SidewaysFriction = drift; w.BrakeTorque = 5000f; }
            car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = 20f;
            // A step counts once, however often the callback sees it, and only if both rear wheels
            // touch the ground and slip beyond 0.25 in that same step.
            if (world.StepCount != lastStep && car.Wheels[2].GetGroundHit(out var l) && car.Wheels[3].GetGroundHit(out var r)
                && MathF.Abs(l.SidewaysSlip) > 0.25f && MathF.Abs(r.SidewaysSlip) > 0.25f)
                slidingSteps++;
            lastStep = world.StepCount;
        });
        // Steps times the step length give seconds. The half second is a total and need not be
        // unbroken.
        Assert.True(slidingSteps * GameTime.FixedStep >= 0.5f, $"rear slid for {slidingSteps * GameTime.FixedStep} s");
    }

    [Fact]
    public void Driving_along_a_mesh_grid_line_keeps_every_wheel_grounded()
    {
        // Wheels 1 m either side of x = 0 run exactly along grid lines and cross a vertex every metre.
        var car = new TestCar(Floor.TriangleMesh, new Vector3(0f, 1f, 0f), halfTrack: 1f);
        car.Run(1.5f);
        var world = SceneManager.Active.Physics;
        int airborne = 0, steps = 0, lastStep = world.StepCount;
        car.Run(3f, () =>
        {
            car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = 800f;
            if (world.StepCount == lastStep) return;
            lastStep = world.StepCount;
            steps++;
            // Counts wheels per step, so one wheel off the ground for a single step is enough to
            // fail.
            foreach (var w in car.Wheels) if (!w.IsGrounded) airborne++;
        });
        // Guards against an empty pass: zero airborne wheels means nothing unless many steps were
        // sampled.
        Assert.True(steps > 100);
        Assert.Equal(0, airborne);
        Assert.True(car.Root.Transform.Position.Z > 5f);

        // The same edge case for a plain ray cast straight down through a vertex.
        Assert.True(Sideways.Engine.Physics.Raycast(new Vector3(2f, 1f, 3f), -Vector3.UnitY, 5f, out var hit));
        Assert.Equal(1f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void The_same_scenario_run_twice_ends_in_identical_positions()
    {
        Vector3 RunOnce()
        {
            // Each run needs the same starting state, the clock included, because the steering
            // below switches on by GameTime.Now.
            EngineState.Reset();
            var car = new TestCar(Floor.TriangleMesh, new Vector3(0.3f, 2f, 0.3f));
            car.Run(3f, () =>
            {
                car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = 1000f;
                car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = GameTime.Now > 1.5f ? 15f : 0f;
            });
            return car.Root.Transform.Position;
        }
        var a = RunOnce();
        var b = RunOnce();
        // Compared without a tolerance: a difference in the last bit of one coordinate fails.
        Assert.Equal(a, b);
    }
}
