/*
 * Drives the player's car through whole levels from a keyboard script and judges the recorded
 * frames. Each test builds a Drive, which loads the scene, then calls Until one or more times. The
 * time passed to Until is an absolute game time, not a duration, so a later phase is written as
 * the start of the turn plus an offset. Samples from successive calls pile up in one list, so a
 * check on one phase has to filter them by time.
 */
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
    public void Accelerates_from_rest_past_60_on_the_keyboard(string scene, int car)
    {
        var drive = new Drive(scene, car);
        // The stop condition is tested before each frame, so the last sample is the first one
        // above 62, or the last before 30 s ran out.
        drive.Until(30f, t => t > 1f ? Throttle : None, () => drive.Car.Mph > 62f);
        Assert.True(drive.Samples[^1].Mph > 60f, $"top reading {drive.Samples.Max(s => s.Mph)}");
        Assert.All(drive.Samples, s => Assert.True(s.UpY > 0.7f, $"tipped at {s.Time}"));
        // It runs straight: no pull to either side.
        var heading = drive.Car.Transform.Forward;
        // Forward has length 1, so its X is the sine of the angle away from the Z axis: 1 degree
        // allows about 0.017.
        Assert.True(MathF.Abs(heading.X) < MathF.Sin(1f * MathX.Deg2Rad), $"heading drifted to {heading}");
        Assert.InRange(drive.Samples[^1].Position.X - drive.Samples[0].Position.X, -1f, 1f);
    }

    [Theory]
    [InlineData("TestTrack", 0)]
    [InlineData("TestTrack", 1)]
    [InlineData("TestTrack", 2)]
    [InlineData("City", 1)]
    public void Handbrake_turn_at_50_slides_and_recovers_grip(string scene, int car)
    {
        var drive = new Drive(scene, car);
        drive.Until(30f, _ => Throttle, () => drive.Car.Mph >= 50f);
        float turn = drive.Samples[^1].Time;
        Assert.True(drive.Car.Mph >= 50f);
        // A short kick with the handbrake, the turn held a moment, then off the throttle: it gathers itself.
        drive.Until(turn + 0.5f, _ => [Key.W, Key.D, Key.Space]);
        drive.Until(turn + 2.5f, _ => [Key.W, Key.D]);
        drive.Until(turn + 14f, _ => None);

        // Slip3 is recorded as 0 while wheel 3 is off the ground, so a hop ends the run. A single
        // sliding frame counts as 0 s.
        float run = drive.LongestRun(s => s.Time > turn && MathF.Abs(s.Slip3) > 0.25f);
        Assert.True(run > 0.1f, $"the rear slid for only {run:F2} s");
        // The drive ends at turn + 14, so this is its last second.
        var end = drive.Samples.Where(s => s.Time > turn + 13f).ToList();
        Assert.All(end, s => Assert.True(MathF.Abs(s.Slip3) < 0.1f, $"still sliding at {s.Time}"));
        Assert.True(drive.Car.Seliding > 3.5f);
        Assert.All(drive.Samples, s => Assert.True(s.UpY > 0.7f, $"tipped at {s.Time}"));
    }

    [Theory]
    [InlineData("TestTrack", 0)]
    [InlineData("TestTrack", 2)]
    [InlineData("City", 1)]
    public void Standing_at_no_grip_does_not_slide_off_by_itself(string scene, int car)
    {
        var drive = new Drive(scene, car);
        Assert.Equal(0f, drive.Car.Seliding);
        drive.Until(3f, _ => None);
        var settled = drive.Samples.Where(s => s.Time > 1.2f).ToList();   // placed on the start point at 0.5 s
        Assert.All(settled, s => Assert.True(s.HorizontalSpeed < 0.2f, $"moving {s.HorizontalSpeed} m/s at {s.Time}"));
        var drift = settled[^1].Position - settled[0].Position;
        // Height is left out, so settling on the suspension does not count as sliding off.
        Assert.True(new System.Numerics.Vector2(drift.X, drift.Z).Length() < 0.2f);
    }

    [Fact]
    public void Automatic_touch_scheme_drives_off_by_itself_and_reverse_runs_the_drive_value_down()
    {
        // The touch registration is global and outlives this test, so it is undone even when an
        // assertion throws.
        try
        {
            Services.Prefs.SetInt("Controls", 2);
            var drive = new Drive("TestTrack", 0, touch: true);
            var phone = SceneObject.FindWithTag("Features")!.GetComponent<AndroidPhone>()!;
            // No key is held, so the throttle value and the speed checked below come from the
            // touch scheme alone.
            drive.Until(6f, _ => None);
            Assert.True(phone.Android);
            Assert.True(SceneObject.Find("AutomaticUI")!.ActiveSelf);
            Assert.Equal(1f, phone.Vertical);
            Assert.True(drive.Car.Mph > 10f);
            SceneObject.Find("Back")!.GetComponent<Button>()!.Press();
            drive.Until(7f, _ => None);
            Assert.Equal(-1f, phone.Vertical);
            Assert.False(phone.Gas);
        }
        finally { GameContent.Register(touch: false); }
    }
}
