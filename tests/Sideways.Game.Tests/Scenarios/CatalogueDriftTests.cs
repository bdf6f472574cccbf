using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Scenarios;

/// <summary>Every car of the catalogue, driven through a short handbrake turn on the test track.</summary>
public sealed class CatalogueDriftTests : GameFixture
{
    public static TheoryData<int> Cars => new(Enumerable.Range(0, CarCatalogue.Count));

    [Theory]
    [MemberData(nameof(Cars))]
    public void EveryCarHoldsAHandbrakeSlideWithoutFlippingOrTakingOff(int car)
    {
        var drive = new Drive("TestTrack", car);
        int airborne = 0, longestAirborne = 0;
        drive.Until(20f, _ => [Key.W], () => drive.Car.Mph >= 50f);
        float turn = drive.Samples[^1].Time;
        Assert.True(drive.Car.Mph >= 50f, $"{CarCatalogue.Cars[car].Name} reached only {drive.Car.Mph:F1}");
        drive.Until(turn + 3f, t =>
        {
            int grounded = drive.Car.WheelsColliders.Count(w => w.IsGrounded);
            airborne = grounded < 2 ? airborne + 1 : 0;
            longestAirborne = Math.Max(longestAirborne, airborne);
            return t < turn + 0.6f ? [Key.W, Key.D, Key.Space] : [Key.W, Key.D];
        });
        float run = drive.LongestRun(s => s.Time > turn && MathF.Abs(s.Slip3) > 0.25f);
        Assert.True(run > 0.8f, $"{CarCatalogue.Cars[car].Name}: the rear slid for only {run:F2} s");
        Assert.All(drive.Samples, s => Assert.True(s.UpY > 0.7f, $"{CarCatalogue.Cars[car].Name} tipped at {s.Time}"));
        Assert.True(longestAirborne < 15, $"{CarCatalogue.Cars[car].Name} was off the ground for {longestAirborne} frames");
    }
}
