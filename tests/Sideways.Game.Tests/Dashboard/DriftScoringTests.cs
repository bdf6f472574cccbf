/*
 * Checks the course of a drift through the dashboard: sliding frames add points, the grace period
 * holds them, and its end turns them into saved money, run money and label text. Slide runs a
 * number of frames with or without a slide, and the tests then read the dashboard fields, the
 * labels or the saved balance. Tests of a single moment run one frame, set Kaymaying and Timering
 * by hand, and let one more frame give the result. xUnit runs the constructor again for each case.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests.Dashboard;

public sealed class DriftScoringTests : DashboardFixture
{
    /// <summary>
    /// A balance other than zero tells adding from overwriting: banking 300 must give 871, not 300.
    /// </summary>
    public DriftScoringTests() : base(startMoney: 571f) { }

    /// <summary>
    /// Read from the current store at each use, so it shows what was really written, whereas
    /// Dash.Dollaring is the dashboard's own copy.
    /// </summary>
    private int Saved => Services.Prefs.GetInt("Cashing");

    [Fact]
    public void Never_sliding_shows_no_panel_and_writes_nothing()
    {
        // The empty store replaces the one holding the start money, so the key can exist later
        // only if the dashboard wrote it.
        var store = new Prefs();
        Services.Prefs = store;
        Slide(false, 400);
        Assert.False(Panel.ActiveSelf);
        Assert.False(store.HasKey("Cashing"));
        Assert.Equal(0f, Dash.Resulting);
        Assert.Equal("0,000", Drift[0].Text);
        Assert.Equal("$0,000", Drift[1].Text);
    }

    [Fact]
    public void Four_second_slide_is_banked_two_and_a_half_seconds_after_it_ends()
    {
        // Sliding earns 300 points a second, or 5 a frame at 60 frames a second: 240 * 5 = 1200.
        Slide(true, 240);
        Assert.Equal(1200f, Dash.Kaymaying, 1);
        Assert.Equal("Good Drift!", Drift[3].Text);
        Assert.True(Panel.ActiveSelf);

        // The panel stays up, with the final points and rating, through the grace period.
        Slide(false, 148);
        Assert.True(Panel.ActiveSelf);
        Assert.Equal("1,200", Drift[2].Text);
        Assert.Equal("Good Drift!", Drift[3].Text);
        Assert.Equal(571, Saved);

        // The grace period of 2.5 s is 150 frames. Checking at 148 and again at 152 brackets its
        // end and leaves room for rounding.
        Slide(false, 4);
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(0f, Dash.Kaymaying);
        Assert.Equal(1200f, Dash.Resulting, 1);
        Assert.Equal(300f, Dash.Moneying, 1);
        // A quarter of 1200 is 300, and 571 + 300 = 871.
        Assert.Equal(871, Saved);
        Assert.Equal(871f, Dash.Dollaring);
        Frames(1);
        Assert.Equal("1,200", Drift[0].Text);
        Assert.Equal("$0,300", Drift[1].Text);
    }

    [Fact]
    public void Slide_restarting_two_seconds_later_continues_the_same_drift()
    {
        // 60 frames give 300 points, the 2 s pause stays inside the grace period, and 30 more
        // frames add 150, so 450 with nothing banked.
        Slide(true, 60);
        Slide(false, 120);
        Slide(true, 30);
        Assert.Equal(450f, Dash.Kaymaying, 1);
        Assert.Equal(0f, Dash.Resulting);
        Assert.Equal("Normal Drift!", Drift[3].Text);
        Assert.Equal(571, Saved);
    }

    [Theory]
    [InlineData(3f, 0, 0.75f)]          // whole points 3 / 4 = 0 saved, yet the run money keeps the fraction
    [InlineData(1001.7f, 250, 250.425f)]
    [InlineData(4000f, 1000, 1000f)]
    public void Banking_adds_a_quarter(float points, int savedGain, float moneyGain)
    {
        Frames(1);
        Dash.Kaymaying = points;
        // Nearly run out, so the single frame without a slide below ends the grace period and
        // banks the points.
        Dash.Timering = 0.01f;
        Slide(false, 1);
        Assert.Equal(571 + savedGain, Saved);
        Assert.Equal(moneyGain, Dash.Moneying, 3);
        Assert.Equal(points, Dash.Resulting, 3);
        Assert.Equal(5f, Dash.Timering);
        Assert.False(Panel.ActiveSelf);
    }

    [Fact]
    public void Banking_adds_to_the_mirror_not_to_a_fresh_read()
    {
        Frames(1);
        Services.Prefs.SetInt("Cashing", 9000);     // written elsewhere after the dashboard started
        Dash.Kaymaying = 400f;
        Dash.Timering = 0.01f;
        Slide(false, 1);
        // 571 + 400 / 4 = 671: the 9000 is overwritten, where a fresh read would have given 9100.
        Assert.Equal(671, Saved);
    }

    [Theory]
    [InlineData(0.5f, "Normal Drift!")]
    [InlineData(999.9f, "Normal Drift!")]
    [InlineData(1000.1f, "Good Drift!")]
    [InlineData(15000f, "Great Drift!")]
    [InlineData(25000f, "Super Drift!")]
    [InlineData(35000f, "Amazing Drift!")]
    [InlineData(45000f, "Insane Drift!")]
    [InlineData(50000.1f, "Drift King!")]
    [InlineData(1000f, "old")]           // exactly on a bound no row applies
    [InlineData(10000f, "old")]
    [InlineData(50000f, "old")]
    public void Rating_by_points(float points, string expected)
    {
        Frames(1);
        // A marker that no rating uses, so a row expecting it proves that the label was not
        // written at all.
        Drift[3].Text = "old";
        Dash.Kaymaying = points;
        // With the grace period just begun, the frame neither banks the points nor adds to them,
        // and the rating sees exactly the given value.
        Dash.Timering = 5f;
        Slide(false, 1);
        Assert.Equal(expected, Drift[3].Text);
        Assert.True(Panel.ActiveSelf);
    }

    [Fact]
    public void Grip_mode_follows_the_drop_down_every_frame()
    {
        Grip.Value = 4;
        Frames(1);
        Assert.Equal(4, Physics.WheelsPhysics);
        // Overwritten while the drop-down stays at 4: only a copy made each frame, not one made on
        // change, brings the 4 back.
        Physics.WheelsPhysics = 0;
        Frames(1);
        Assert.Equal(4, Physics.WheelsPhysics);
    }

    [Fact]
    public void Panel_pulses_to_a_tenth_larger_once_per_second()
    {
        Slide(true, 15);                 // game time 0.25 s: halfway up
        Assert.Equal(1.05f, Panel.Transform.LocalScale.X, 3);
        Slide(true, 15);                 // 0.5 s: the peak
        Assert.Equal(1.1f, Panel.Transform.LocalScale.Y, 3);
        Slide(true, 30);                 // 1 s: back to normal size
        Assert.Equal(1f, Panel.Transform.LocalScale.Z, 3);
    }

    [Fact]
    public void Labels_use_their_patterns()
    {
        Frames(1);
        Dash.Resulting = 12345f;
        Dash.Moneying = 250f;
        Dash.Kaymaying = 52.4f;
        Physics.CurrentGear = 3;
        Physics.Mph = 7.4f;
        Physics.Kmh = 100f;
        Physics.Engine!.Pitch = 1f;
        // The labels and needles take up the values set above only when a frame runs.
        Frames(1);
        Assert.Equal(["12,345", "$0,250", "0,052"], Drift[..3].Select(l => l.Text));
        Assert.Equal("3", Meter[0].Text);
        Assert.Equal("007", Meter[1].Text);
        Assert.Equal(-100f, SignedZ(Dash.KMHNeedle!.Transform), 2);
        Assert.Equal(-170f, SignedZ(Dash.RPMNeedle!.Transform), 2);   // -290 - 240 = -530, one turn round
    }
}
