using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Scenarios;

/// <summary>
/// Every car of the catalogue, driven through a handbrake turn at 50 on the test track with the wheel and the
/// throttle held: the rear slides for at least 1.5 s, and the car neither spins round past 180 degrees nor rolls.
/// </summary>
public sealed class CatalogueDriftTests : GameFixture
{
    public static TheoryData<int> Cars => new(Enumerable.Range(0, CarCatalogue.Count));

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_holds_a_handbrake_slide_without_flipping_or_taking_off(int car)
    {
        var drive = new Drive("TestTrack", car);
        int airborne = 0, longestAirborne = 0;
        float spin = 0f;
        drive.Until(20f, _ => [Key.W], () => drive.Car.Mph >= 50f);
        float turn = drive.Samples[^1].Time;
        Assert.True(drive.Car.Mph >= 50f, $"{CarCatalogue.Cars[car].Name} reached only {drive.Car.Mph:F1}");
        drive.Until(turn + 3f, t =>
        {
            int grounded = drive.Car.WheelsColliders.Count(w => w.IsGrounded);
            airborne = grounded < 2 ? airborne + 1 : 0;
            longestAirborne = Math.Max(longestAirborne, airborne);
            // The angle between the nose and the travel; at a crawl it says nothing, so it counts above 2 m/s.
            var v = drive.Car.Transform.InverseTransformDirection(drive.Car.GetComponent<RigidBody>()!.Velocity);
            if (new Vector2(v.X, v.Z).Length() > 2f) spin = MathF.Max(spin, MathF.Abs(MathF.Atan2(v.X, v.Z)) * 180f / MathF.PI);
            return t < turn + 0.6f ? [Key.W, Key.D, Key.Space] : [Key.W, Key.D];
        });
        float run = drive.LongestRun(s => s.Time > turn && MathF.Abs(s.Slip3) > 0.25f);
        Assert.True(run >= 1.5f, $"{CarCatalogue.Cars[car].Name}: the rear slid for only {run:F2} s");
        Assert.True(spin < 180f, $"{CarCatalogue.Cars[car].Name} spun round {spin:F0} degrees");
        Assert.All(drive.Samples, s => Assert.True(s.UpY > 0.7f, $"{CarCatalogue.Cars[car].Name} tipped at {s.Time}"));
        Assert.True(longestAirborne < 15, $"{CarCatalogue.Cars[car].Name} was off the ground for {longestAirborne} frames");
    }
}
