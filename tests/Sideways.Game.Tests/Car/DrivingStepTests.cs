using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Car;

/// <summary>Steering, drive, brakes, gears and input, called one sub-step at a time on a car held still.</summary>
public sealed class DrivingStepTests : GameFixture
{
    private readonly CarPhysics car;

    public DrivingStepTests()
    {
        car = TestCar.Build(floor: false, kinematic: true);
        Frames(2);                 // start and one physics step
        car.Enabled = false;       // from here the test calls the sub-steps itself
    }

    private float Dt => GameTime.Delta;

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(50f, 20f)]
    [InlineData(100f, 10f)]      // reaches the high-speed limit at its speed
    [InlineData(150f, 10f)]      // and stays there above it
    public void Steer_limit_falls_with_speed(float mph, float limit)
    {
        car.HighSpeedSteerAngle = 10f;
        car.HighSpeedSteerAngleAtspeed = 100f;
        car.SteerAngle = 30f;
        car.InputSteering = 0.5f;
        car.Mph = mph;
        car.Steering();
        Assert.Equal(15f, car.WheelsColliders[0].SteerAngle, 3);   // uses the limit of the step before
        Assert.Equal(15f, car.WheelsColliders[1].SteerAngle, 3);
        Assert.Equal(0f, car.WheelsColliders[2].SteerAngle);
        Assert.Equal(limit, car.SteerAngle, 3);
        Assert.Equal(360f - 50f, car.SteeringWheeling!.Transform.LocalEulerAngles.Z, 2);
    }

    public enum Layout { Front, Rear, Both, Neither }

    [Theory]
    [InlineData(Layout.Front, 1f, 149.9f, 600f, 7f)]    // the other pair keeps what it had
    [InlineData(Layout.Front, 1f, 150f, 0f, 7f)]        // cut at exactly the top speed
    [InlineData(Layout.Rear, -1f, 39f, 7f, -600f)]      // reverse below its limit
    [InlineData(Layout.Rear, -1f, 40f, 7f, 0f)]         // no reverse torque from 40, either way of rolling
    [InlineData(Layout.Rear, 0.5f, 10f, 7f, 300f)]
    [InlineData(Layout.Both, 1f, 10f, 7f, 7f)]          // no all-wheel drive: nothing is written
    [InlineData(Layout.Neither, 1f, 10f, 7f, 7f)]
    public void Drive_torque_and_speed_limiter(Layout layout, float input, float mph, float front, float rear)
    {
        foreach (var w in car.WheelsColliders) w.MotorTorque = 7f;
        car.WheelDrivingFwd = layout is Layout.Front or Layout.Both;
        car.WheelDrivingRwd = layout is Layout.Rear or Layout.Both;
        car.InputMotoring = input;
        car.Mph = mph;
        car.Motoring();
        var w4 = car.WheelsColliders;
        Assert.Equal([front, front, rear, rear], new[] { w4[0].MotorTorque, w4[1].MotorTorque, w4[2].MotorTorque, w4[3].MotorTorque });
    }

    [Theory]
    [InlineData(false, false, false, 0f, 20f, 0f, 0.05f)]
    [InlineData(true, false, false, 0f, 20f, 250f, 0.55f)]      // brake: half the torque on all four
    [InlineData(false, true, false, 1f, 20f, 250f, 0.55f)]      // the handbrake brakes all four the same
    [InlineData(false, false, true, 0f, 5.01f, 125f, 0.05f)]    // coasting with auto braking
    [InlineData(false, false, true, 0.001f, 20f, 0f, 0.05f)]    // any throttle at all: no auto braking
    [InlineData(false, false, true, 0f, 5f, 0f, 0.05f)]
    public void Brakes_and_drag(bool brake, bool handbrake, bool auto, float input, float mph, float torque, float drag)
    {
        car.Brake = brake;
        car.Handbrake = handbrake;
        car.AutoBraking = auto;
        car.InputMotoring = input;
        car.Mph = mph;
        car.Motoring();
        Assert.All(car.WheelsColliders, w => Assert.Equal(torque, w.BrakeTorque));
        Assert.Equal(drag, car.Body!.Drag, 4);
    }

    [Theory]
    [InlineData(0f, 0, 0.5f)]
    [InlineData(45f, 1, 1.25f)]     // top of gear 1 is 60
    [InlineData(60f, 2, 1.1667f)]   // on a threshold: the next gear
    [InlineData(210f, 4, 1.55f)]    // past the last threshold the last one stands in
    public void Gear_and_engine_pitch_target(float mph, int gear, float target)
    {
        car.Engine = new SceneObject("Engine").AddComponent<AudioSource>();
        car.Engine.Pitch = 1f;
        car.Mph = mph;
        car.Gearsing();
        Assert.Equal(gear, car.CurrentGear);
        float k = MathF.Min(1f, 5f * Dt);
        Assert.Equal(1f + (target - 1f) * k, car.Engine.Pitch, 3);
    }

    [Fact]
    public void Engine_volume_idles_at_three_tenths_and_halves_during_a_shift()
    {
        car.Engine = new SceneObject("Engine").AddComponent<AudioSource>();
        car.Engine.Volume = 1f;
        car.Mph = 45f;
        car.InputMotoring = -1f;
        for (int i = 0; i < 300; i++) car.Gearsing();
        Assert.Equal(0.3f, car.Engine.Volume, 3);
        car.Gears = 0.5f;
        car.InputMotoring = 1f;
        for (int i = 0; i < 300; i++) car.Gearsing();
        Assert.Equal(0.5f, car.Engine.Volume, 3);
    }

    [Fact]
    public void Shift_dip_restarts_on_every_step_on_a_threshold_and_ends_within_half_a_second_of_leaving_it()
    {
        car.GearRatio = [29, 60];
        car.Gearing = new SceneObject("Gear").AddComponent<AudioSource>();
        car.Gearing.Clip = Sounds.Get("gear");
        car.Mph = 29.9f;
        for (int i = 0; i < 60; i++)
        {
            car.Gearsing();
            Assert.Equal(0.5f, car.Gears);    // a fresh dip every step while the reading stays on 29
            Frames(1);
        }
        Assert.True(car.Gearing.IsPlaying);
        // Sitting on a threshold for a while restarts the dip every step without allocating each time.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { car.Gearsing(); Frames(1); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        car.Mph = 31f;
        car.Gearsing();
        Frames(30);
        Assert.Equal(1f, car.Gears);
    }
}
