using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Car;

/// <summary>Grip modes, suspension, camber and body lean on a car standing on a floor.</summary>
public sealed class HandlingTests : GameFixture
{
    private readonly CarPhysics car;

    public HandlingTests()
    {
        car = TestCar.Build();
        Frames(120);               // settle on the floor
        car.Enabled = false;       // from here the test calls the sub-steps itself
        Assert.All(car.WheelsColliders, w => Assert.True(w.IsGrounded));
    }

    private float Dt => GameTime.Delta;

    // Four passes a step (one per wheel), each moving the grip by one rate.
    [Theory]
    [InlineData(0, 20f, false, 0f, 4f / 3f)]            // at rest from no grip: up by 4/3 x step time
    [InlineData(0, 20f, true, 4f, -20f)]               // handbrake: down by 5 x step time a pass
    [InlineData(0, 20f, true, 1f, 0f)]                 // already at the handbrake floor
    [InlineData(1, 20f, false, 5.2f, -2f)]             // recovering from above moves down toward 5
    [InlineData(3, 120f, false, 1f, 0f)]               // above 100 mode 3 only rises toward 0.8
    [InlineData(3, 120f, false, 0.5f, 2f)]
    [InlineData(5, 140f, false, 2f, 4f / 3f)]          // mode 5 above 130 rises to 3
    [InlineData(5, 60f, true, 4f, -4f / 3f)]           // mode 5 between 30 and 130 ignores the handbrake
    [InlineData(5, 20f, true, 4f, -20f)]
    public void Grip_ramps_per_mode(int mode, float mph, bool handbrake, float start, float ratePerSecond)
    {
        car.WheelsPhysics = mode;
        car.Mph = mph;
        car.Handbrake = handbrake;
        car.Seliding = start;
        car.WheelingPhysics();
        Assert.Equal(start + ratePerSecond * Dt, car.Seliding, 4);
        Assert.All(car.WheelsColliders, w => Assert.Equal(car.Seliding, w.SidewaysFriction.Stiffness));
    }

    [Fact]
    public void Ramps_stop_exactly_at_their_target()
    {
        car.Seliding = 3.99f;
        car.WheelingPhysics();
        Assert.Equal(4f, car.Seliding);
        car.Handbrake = true;
        for (int i = 0; i < 10; i++) car.WheelingPhysics();   // 0.15 s of steps
        Assert.Equal(1f, car.Seliding);
    }

    [Theory]
    [InlineData(0, 149f, 6f, 80f)]
    [InlineData(0, 151f, 4f, 80f)]
    [InlineData(0, 150f, 1f, 1f)]      // exactly 150 leaves the pair alone
    [InlineData(3, 50f, 7f, 120f)]
    [InlineData(5, 131f, 5f, 80f)]
    [InlineData(5, 130f, 1f, 1f)]
    public void Grip_mode_sets_the_steer_pair(int mode, float mph, float angle, float atSpeed)
    {
        car.HighSpeedSteerAngle = 1f;
        car.HighSpeedSteerAngleAtspeed = 1f;
        car.WheelsPhysics = mode;
        car.Mph = mph;
        car.WheelingPhysics();
        Assert.Equal(angle, car.HighSpeedSteerAngle);
        Assert.Equal(atSpeed, car.HighSpeedSteerAngleAtspeed);
    }

    [Fact]
    public void Grip_mode_curves_reach_the_wheels()
    {
        car.WheelsPhysics = 2;
        car.WheelingPhysics();
        var c = car.WheelsColliders[1].SidewaysFriction;
        Assert.Equal((0.35f, 1f, 0.5f, 2f), (c.ExtremumSlip, c.ExtremumValue, c.AsymptoteSlip, c.AsymptoteValue));
    }

    [Fact]
    public void With_a_wheel_in_the_air_the_mode_waits_but_the_curve_is_still_written()
    {
        car.WheelsCurvesing = new WheelFrictionCurve(0.7f, 1.5f, 0.9f, 1.2f, 2.5f);
        car.Seliding = 2.5f;
        car.HighSpeedSteerAngle = 9f;
        car.WheelsColliders[0].Transform.LocalPosition += new Vector3(0, 2f, 0);
        Frames(3);
        Assert.False(car.WheelsColliders[0].IsGrounded);
        car.WheelingPhysics();
        Assert.Equal(2.5f, car.Seliding);
        Assert.Equal(9f, car.HighSpeedSteerAngle);
        Assert.All(car.WheelsColliders, w => Assert.Equal(0.7f, w.SidewaysFriction.ExtremumSlip));
    }

    [Fact]
    public void Unknown_mode_keeps_the_editor_curve()
    {
        car.WheelsCurvesing = new WheelFrictionCurve(0.7f, 1.5f, 0.9f, 1.2f, 2.5f);
        car.WheelsPhysics = 6;
        car.Seliding = 2.5f;
        for (int i = 0; i < 10; i++) car.WheelingPhysics();
        Assert.Equal(2.5f, car.Seliding);
        Assert.All(car.WheelsColliders, w => Assert.Equal(new WheelFrictionCurve(0.7f, 1.5f, 0.9f, 1.2f, 2.5f), w.SidewaysFriction));
    }

    [Fact]
    public void Camber_follows_the_load()
    {
        // About 2,000 N a wheel: a quarter of the way to full positive camber from full negative.
        car.WheelCambering();
        for (int i = 0; i < 4; i++)
        {
            car.WheelsColliders[i].GetGroundHit(out var hit);
            Assert.InRange(hit.Force, 1700f, 2300f);
            float z = car.WheelsColliders[i].Transform.LocalEulerAngles.Z;
            float signed = z > 180f ? z - 360f : z;
            Assert.Equal(i % 2 == 0 ? 0.5f : -0.5f, signed, 1);
        }
    }

    [Fact]
    public void Roll_lean_never_passes_three_degrees()
    {
        car.ChassisHorizontalLean = 1000f;
        foreach (float yawRate in new[] { 4f, -4f })
        {
            car.Body!.AngularVelocity = new Vector3(0, yawRate, 0);
            for (int i = 0; i < 100; i++) car.ChassisPhysics();
            float z = car.Chassis!.Transform.LocalEulerAngles.Z;
            float signed = z > 180f ? z - 360f : z;
            // The lean takes the yaw rate's size; its side comes from the rear slip, which is nil at rest.
            Assert.Equal(3f, MathF.Round(signed, 3));
        }
    }

    [Fact]
    public void Pitch_lean_settles_nose_up_under_full_throttle_and_halves_in_a_shift()
    {
        car.InputMotoring = 1f;
        car.Body!.AngularVelocity = Vector3.Zero;
        for (int i = 0; i < 200; i++) car.ChassisPhysics();
        Assert.Equal(360f - 1.25f, car.Chassis!.Transform.LocalEulerAngles.X, 2);
        car.Gears = 0.5f;
        for (int i = 0; i < 200; i++) car.ChassisPhysics();
        Assert.Equal(360f - 0.625f, car.Chassis.Transform.LocalEulerAngles.X, 2);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]    // a target of 0 leaves the travel as set
    public void Suspension_from_frequency_and_damping_ratio(float target, bool retuned)
    {
        var w = car.WheelsColliders[0];
        w.Spring = new SuspensionSpring(1f, 1f, target);
        w.SuspensionDistance = 0.3f;
        car.EasySuspensiong();
        float m = w.SprungMass;
        Assert.InRange(m, 150f, 260f);
        Assert.Equal(100f * m, w.Spring.Spring, 1);                 // natural frequency 10, squared
        Assert.Equal(0.8f * 2f * MathF.Sqrt(m * 100f * m), w.Spring.Damper, 1);
        Assert.Equal(target, w.Spring.TargetPosition);
        Assert.Equal(retuned ? m * 9.81f / (target * 100f * m) : 0.3f, w.SuspensionDistance, 3);
    }
}
