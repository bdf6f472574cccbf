using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Effects;

public sealed class BackfireAndResetTests : CarRig
{
    private void Throttle(int steps, float input) =>
        Steps(steps, () => { Car.InputMotoring = input; Car.ExhaustFireing(); });

    [Fact]
    public void First_throttle_backfires_then_the_countdown_needs_five_seconds_of_throttle()
    {
        Throttle(1, 1f);
        Assert.True(Car.ExhaustFire!.ActiveSelf);
        Assert.True(Car.IsCallPending(nameof(CarPhysics.ExhaustFireingStop)));

        // Coasting: the countdown holds, and the delayed call puts the flame out and winds it up to 15.
        Throttle(25, 0f);
        Assert.False(Car.ExhaustFire.ActiveSelf);
        Assert.Equal(15f, Car.ExhaustFireTimering);
        Throttle(100, 0f);
        Assert.Equal(15f, Car.ExhaustFireTimering);

        // 15 / 3 per second = 5 s = 250 steps of throttle (give or take rounding); then the flame shows.
        Throttle(249, 1f);
        Assert.False(Car.ExhaustFire.ActiveSelf);
        Throttle(2, 1f);
        Assert.True(Car.ExhaustFire.ActiveSelf);
    }

    [Fact]
    public void Every_throttle_step_below_zero_asks_for_another_stop()
    {
        // The first stop resets the count; later pending ones only put the flame out again.
        Throttle(5, 1f);
        Assert.Equal(-0.3f, Car.ExhaustFireTimering, 4);
        Throttle(25, 0f);
        Assert.Equal(15f, Car.ExhaustFireTimering);
        Assert.False(Car.IsCallPending(nameof(CarPhysics.ExhaustFireingStop)));
    }

    private Vector3 before;

    private void Lie(Vector3 euler, float mph, int steps) => Steps(steps, () =>
    {
        Car.Transform.EulerAngles = euler;
        Car.Mph = mph;
        before = Car.Transform.Position;
        Car.ResetCaring();
    });

    [Theory]
    [InlineData(0f, 90f, 200, 201)]    // on its side: more than 4 s
    [InlineData(80f, 0f, 200, 201)]    // on its nose
    [InlineData(80f, 90f, 100, 101)]   // rolled and pitched counts twice: more than 2 s
    [InlineData(0f, 300f, -1, 0)]      // 300 is not beyond it
    public void Auto_righting_after_lying_tipped(float x, float z, int stillTipped, int righted)
    {
        if (stillTipped < 0)
        {
            Lie(new Vector3(x, 0, z), 2f, 400);
            Assert.NotEqual(0f, MathX.DeltaAngle(0f, Car.Transform.EulerAngles.Z));
            return;
        }
        Lie(new Vector3(x, 0, z), 2f, stillTipped);
        Assert.Equal(Car.Transform.EulerAngles, new Vector3(x, 0, z), new Vec3Tolerance());
        Lie(new Vector3(x, 0, z), 2f, righted - stillTipped);
        Assert.Equal(Quaternion.Identity, Car.Transform.Rotation);
        Assert.Equal(before + new Vector3(0, 3, 0), Car.Transform.Position);
        Assert.Equal(0f, Car.resetTime);
        Assert.All(Car.WheelsColliders, w => { Assert.Equal(Car.BrakeTorgue, w.BrakeTorque); Assert.Equal(0f, w.MotorTorque); });
    }

    [Fact]
    public void Tipped_time_adds_up_and_only_counts_when_slow()
    {
        Lie(new Vector3(0, 0, 90), 2f, 100);
        Lie(new Vector3(0, 0, 0), 2f, 50);       // back on its wheels: the count is kept
        Lie(new Vector3(0, 0, 90), 5f, 100);     // not below 5: no counting
        Assert.Equal(2f, Car.resetTime, 3);
        Lie(new Vector3(0, 0, 90), 2f, 101);
        Assert.Equal(Quaternion.Identity, Car.Transform.Rotation);
    }

    [Fact]
    public void The_r_key_and_a_reset_request_lift_the_car_even_while_driving()
    {
        Lie(new Vector3(0, 45, 0), 80f, 1);
        Assert.NotEqual(Quaternion.Identity, Car.Transform.Rotation);

        // The key goes down in a frame that runs a physics step: the one after a frame without any.
        while (Loop.StepsLastFrame != 0) Frames(1);
        Hold = s => s.SetKey(Key.R, true);
        Lie(new Vector3(0, 45, 0), 80f, 1);
        Hold = null;
        Assert.Equal(Quaternion.Identity, Car.Transform.Rotation);
        Assert.Equal(before + new Vector3(2, 3, 2), Car.Transform.Position);

        Car.resArt = true;
        Lie(new Vector3(0, 45, 0), 80f, 1);
        Assert.Equal(before + new Vector3(2, 3, 2), Car.Transform.Position);
        Assert.False(Car.resArt);
        Assert.All(Car.WheelsColliders, w => Assert.Equal(Car.BrakeTorgue, w.BrakeTorque));
    }

    private sealed class Vec3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
