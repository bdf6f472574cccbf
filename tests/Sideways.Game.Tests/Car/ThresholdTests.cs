using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Car;

/// <summary>
/// The numbers every speed, grip and drift threshold stands on: the speed readings, the whole grip table, and
/// the drift test on the reference wheel. A change to any of them should fail here.
/// </summary>
public sealed class ThresholdTests : GameFixture
{
    [Fact]
    public void Speed_readings_are_twice_and_three_point_three_times_the_speed()
    {
        Physics.Gravity = Vector3.Zero;
        var car = TestCar.Build(floor: false);
        Frames(2);
        car.Body!.Velocity = new Vector3(3f, 0f, 4f);   // 5 m/s
        Frames(2);
        // Drag takes a thousandth a step; the readings are taken before it acts.
        Assert.Equal(10f, car.Mph, 1);
        Assert.Equal(16.5f, car.Kmh, 1);
        Assert.Equal(1.65f, car.Kmh / car.Mph, 4);
    }

    public static TheoryData<int, float, bool, bool, float, float, float, float[]> GripTable => new()
    {
        // mode, Mph, handbrake, sliding, start, change a step (in step times), where it settles, curve (extremum slip and value, asymptote slip and value)
        { 0, 40f, false, true, 4f, -4f / 3f, 1.5f, [1.1f, 3f, 1f, 2f] },
        { 0, 30f, true, true, 4f, -20f, 1f, [1.3f, 2.5f, 1f, 2f] },       // sliding at exactly 30 is not sliding at speed
        { 0, 20f, true, false, 4f, -20f, 1f, [1.3f, 2.5f, 1f, 2f] },
        { 0, 20f, false, false, 2f, 4f / 3f, 4f, [1.1f, 3f, 1f, 2f] },
        { 1, 20f, true, true, 4f, -20f, 1f, [1f, 4f, 1f, 2f] },
        { 1, 20f, false, true, 4f, 2f, 5f, [1f, 4f, 1f, 2f] },
        { 2, 80f, false, true, 4f, -2f, 3f, [0.65f, 1f, 0.5f, 2f] },
        { 2, 70f, true, true, 4f, -20f, 2f, [0.65f, 1f, 0.5f, 2f] },       // exactly 70 is not above it
        { 2, 20f, false, false, 2f, 2f, 4f, [0.35f, 1f, 0.5f, 2f] },
        { 3, 120f, true, false, 0.5f, 2f, 0.8f, [1.2f, 4f, 1f, 1f] },      // above 100 the handbrake does not count
        { 3, 50f, true, false, 0.6f, -20f, 0.4f, [1.4f, 3f, 1f, 1f] },
        { 3, 50f, false, false, 0.2f, 8f, 0.5f, [1.2f, 4f, 1f, 1f] },
        { 4, 60f, false, true, 4f, -1.6f, 1.5f, [1f, 4f, 1f, 2f] },
        { 4, 50f, true, true, 4f, -20f, 1f, [1.3f, 2.5f, 1f, 2f] },        // exactly 50 is not above it
        { 4, 20f, false, false, 2f, 1.6f, 4f, [1f, 4f, 1f, 2f] },
        { 5, 60f, true, false, 4f, -4f / 3f, 2f, [1.1f, 3f, 1f, 2f] },     // between 30 and 130 the handbrake does not count
        { 5, 140f, false, false, 2f, 4f / 3f, 3f, [1.1f, 3f, 1f, 2f] },
        { 5, 130f, true, false, 4f, -20f, 1f, [1.3f, 2.5f, 1f, 2f] },      // exactly 130 falls through to the handbrake
        { 5, 20f, false, false, 2f, 4f / 3f, 4f, [1.1f, 3f, 1f, 2f] },
    };

    [Theory]
    [MemberData(nameof(GripTable))]
    public void Every_grip_mode_branch_ramps_to_its_floor_with_its_curve(int mode, float mph, bool handbrake, bool sliding, float start, float perStep, float settles, float[] curve)
    {
        var car = TestCar.Build();
        Frames(120);
        car.Enabled = false;
        if (sliding)
        {
            // A sideways shove makes the reference wheel slide well past 0.1 for the next reading.
            car.Body!.Velocity = car.Transform.Right * 4f;
            do Frames(1); while (Loop.StepsLastFrame == 0);
        }
        Assert.Equal(sliding, MathF.Abs(Slip(car)) > 0.1f);
        car.WheelsPhysics = mode;
        car.Mph = mph;
        car.Handbrake = handbrake;
        car.Seliding = start;
        float dt = GameTime.Delta;
        car.WheelingPhysics();
        float expected = start + perStep * dt;
        expected = perStep > 0f ? MathF.Min(expected, settles) : MathF.Max(expected, settles);
        Assert.Equal(expected, car.Seliding, 4);
        var c = car.WheelsCurvesing;
        Assert.Equal(curve, new[] { c.ExtremumSlip, c.ExtremumValue, c.AsymptoteSlip, c.AsymptoteValue });
        Assert.All(car.WheelsColliders, w => Assert.Equal(c, w.SidewaysFriction));
        for (int i = 0; i < 400; i++) car.WheelingPhysics();
        Assert.Equal(settles, car.Seliding, 4);
    }

    private static float Slip(CarPhysics car) => car.WheelsColliders[3].GetGroundHit(out var hit) ? hit.SidewaysSlip : 0f;
}
