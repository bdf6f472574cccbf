using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Scenarios;

public sealed class DrivingScenarioTests : GameFixture
{
    private static readonly Key[] None = [];
    private static readonly Key[] Throttle = [Key.W];

    [Theory]
    [InlineData("TestTrack", 0)]
    [InlineData("TestTrack", 1)]
    [InlineData("TestTrack", 2)]
    [InlineData("City", 1)]
    public void AcceleratesFromRestPast60OnTheKeyboard(string scene, int car)
    {
        var drive = new Drive(scene, car);
        drive.Until(30f, t => t > 1f ? Throttle : None, () => drive.Car.Mph > 62f);
        Assert.True(drive.Samples[^1].Mph > 60f, $"top reading {drive.Samples.Max(s => s.Mph)}");
        Assert.All(drive.Samples, s => Assert.True(s.UpY > 0.7f, $"tipped at {s.Time}"));
        // It runs straight: the heading stays within a few degrees of the start.
        var car0 = drive.Car.Transform.Forward;
        Assert.True(MathF.Abs(car0.X) < MathF.Sin(4f * MathX.Deg2Rad), $"heading drifted to {car0}");
    }

    [Theory]
    [InlineData("TestTrack", 0)]
    [InlineData("TestTrack", 1)]
    [InlineData("TestTrack", 2)]
    [InlineData("City", 1)]
    public void HandbrakeTurnAt50SlidesAndRecoversGrip(string scene, int car)
    {
        var drive = new Drive(scene, car);
        drive.Until(30f, _ => Throttle, () => drive.Car.Mph >= 50f);
        float turn = drive.Samples[^1].Time;
        Assert.True(drive.Car.Mph >= 50f);
        drive.Until(turn + 2f, _ => [Key.W, Key.D, Key.Space]);
        drive.Until(turn + 8f, _ => Throttle);

        Assert.True(drive.LongestRun(s => s.Time > turn && MathF.Abs(s.Slip3) > 0.25f) > 1f, "the rear did not slide for a second");
        var end = drive.Samples.Where(s => s.Time > turn + 6f).ToList();
        Assert.All(end, s => Assert.True(MathF.Abs(s.Slip3) < 0.1f, $"still sliding at {s.Time}"));
        Assert.True(drive.Car.Seliding > 3.5f);
        Assert.All(drive.Samples, s => Assert.True(s.UpY > 0.7f, $"tipped at {s.Time}"));
    }

    [Theory]
    [InlineData("TestTrack", 0)]
    [InlineData("TestTrack", 2)]
    [InlineData("City", 1)]
    public void StandingAtNoGripDoesNotSlideOffByItself(string scene, int car)
    {
        var drive = new Drive(scene, car);
        Assert.Equal(0f, drive.Car.Seliding);
        drive.Until(3f, _ => None);
        var settled = drive.Samples.Where(s => s.Time > 1.2f).ToList();   // placed on the start point at 0.5 s
        Assert.All(settled, s => Assert.True(s.HorizontalSpeed < 0.2f, $"moving {s.HorizontalSpeed} m/s at {s.Time}"));
        var drift = settled[^1].Position - settled[0].Position;
        Assert.True(new System.Numerics.Vector2(drift.X, drift.Z).Length() < 0.2f);
    }
}
