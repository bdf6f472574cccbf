/*
 * Follows the fuel count of the Showing component from the warning, through the stop with its
 * panel, banners and interstitial, to the drive-on control that gives the level back. The tests
 * set the count with SetFuel, step frames and read the outcome from the tagged scene objects, the
 * time scale and the sound pause. The loading screen, the pause panel and the connection each
 * change what a frame does with the count, while in the garage the level choice decides about the
 * banners.
 */
using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Game.Scripts.Features.Ads;

namespace Sideways.Game.Tests.Ads;

public sealed class ShowingTests : AdsFixture
{
    private const string Level = "Fuel Test Level";
    private Label Warning => Showing.FuelingOver!;
    private Label PanelText => Showing.Loadings!;
    private bool PanelUp => Showing.Advertisement!.ActiveSelf;
    private bool DriveOnShown => SceneObject.Find(AdmobObject.DriveOn) is not null;

    /// <summary>
    /// The upper bound is left out: 30 and 50 give 30 to 49. Equal bounds leave no range, and the
    /// result is then the minimum, 40.
    /// </summary>
    [Theory]
    [InlineData(30, 50)]
    [InlineData(40, 40)]
    [InlineData(AdmobObject.RefillMin, AdmobObject.RefillMax)]
    public void The_loading_screen_refills_with_a_whole_number_from_min_below_max(int min, int max)
    {
        Open(Level);
        Showing.Min = min;
        Showing.Max = max;
        LoadingScreen.SetActive(true);
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            Frames(1);
            seen.Add(Showing.Second);
        }
        // The larger of min + 1 and max keeps the check valid for equal bounds, where 40 is the
        // one value allowed.
        Assert.All(seen, v => Assert.True(v == MathF.Floor(v) && v >= min && v < Math.Max(min + 1, max), $"{v}"));
        // A new value is drawn while the loading screen stays up. Over 200 frames more than 10 of
        // the 20 possible values must turn up, and the fixture's fixed seed makes the draw
        // repeatable.
        if (min == max) Assert.Equal([(float)min], seen);
        else Assert.True(seen.Count > (max - min) / 2);
        Assert.False(Warning.Enabled);
    }

    /// <summary>
    /// The stop needs a value above 0 and below 5, and the countdown a value above 5. Exactly 5
    /// belongs to neither, so it stays where it is, as do zero and negative values.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(4.99f, true)]
    [InlineData(5f, false)]
    [InlineData(0f, false)]
    [InlineData(-2f, false)]
    public void A_start_value_below_five_stops_at_once_and_five_or_none_never_counts(float start, bool stops)
    {
        Open(Level);
        Showing.SetFuel(start);
        Frames(1);
        Assert.Equal(stops, PanelUp);
        Assert.Equal(stops ? Showing.StopTimeScale : 1f, GameTime.Scale);
        if (stops) return;
        Seconds(10f);
        Assert.Equal(start, Showing.Second);
        Assert.False(PanelUp);
        Assert.False(Warning.Enabled);
    }

    /// <summary>
    /// The number is the count minus five, rounded to the nearest whole: 4.6 left reads 5 and 0.4
    /// left reads 0.
    /// </summary>
    [Theory]
    [InlineData(3.2f, "Fuel is running out, please wait. 3")]
    [InlineData(0.4f, "Fuel is running out, please wait. 0")]
    [InlineData(4.6f, "Fuel is running out, please wait. 5")]
    public void The_warning_counts_the_seconds_left_before_the_stop(float left, string text)
    {
        Open(Level);
        // One frame's length is added because the frame below takes it off before the text is
        // written. For 3.2 the count ends at 8.2, and the gauge at 8.2 × 0.02 = 0.164.
        Showing.SetFuel(5f + left + HeadlessBackend.FrameSeconds);
        Frames(1);
        Assert.True(Warning.Enabled);
        Assert.Equal(text, Warning.Text);
        Assert.Equal(Showing.Second * 0.02f, Gauge.FillAmount, 4);
    }

    [Fact]
    public void A_whole_fuel_stop_warning_panel_interstitial_and_drive_on()
    {
        Open(Level);
        // The controls are held down here so that the end of the test can show that the stop
        // released them.
        Controls.Gas = Controls.Left = Controls.HandBrake = true;
        // From 7 the count needs two seconds to reach five, so the check after one second sees the
        // warning and the one after 2.1 seconds sees the stop.
        Showing.SetFuel(7f);
        Seconds(1f);
        Assert.True(Warning.Enabled);
        Seconds(1.1f);
        // Getting fuel: nearly stopped, the interface gone, sound paused, the panel and banners up.
        Assert.True(PanelUp);
        Assert.Equal(0.01f, GameTime.Scale);
        Assert.False(Interface.ActiveSelf);
        Assert.True(AudioMaster.Paused);
        Assert.True(Manager.adStatusBanner);
        Assert.NotNull(Network.VisibleBanner(AdPosition.Top));
        Assert.Matches(@"^Getting Fuel, please wait\. %[1-4]\d\d$", PanelText.Text);
        Assert.False(DriveOnShown);

        Seconds(13.5f);
        Assert.Equal(Showing.FuelTakenText, PanelText.Text);
        Assert.True(DriveOnShown);
        Assert.True(Network.FullScreenShowing);
        Assert.False(Manager.adStatusBanner);
        float refill = Showing.Second;
        Assert.InRange(refill, AdmobObject.RefillMin, AdmobObject.RefillMax - 1);
        // Six seconds also outlast the interstitial's countdown, so its close control can be
        // clicked next.
        Seconds(6f);
        Assert.Equal(refill, Showing.Second); // no counting while the close control is up

        Click("Close Ad");
        Click(AdmobObject.DriveOn);
        Frames(1);
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(AudioMaster.Paused);
        Assert.True(Interface.ActiveSelf);
        Assert.False(PanelUp);
        Assert.False(Warning.Enabled);
        // Controls still held from before the stop must be let go, or the car would drive on with
        // the gas pressed.
        Assert.False(Controls.Gas || Controls.Left || Controls.HandBrake);
        Assert.Equal(1, Count("Fuel stop: panel closed, driving on."));
    }

    [Fact]
    public void Without_an_interstitial_the_stop_still_ends_with_drive_on()
    {
        // With the network off no interstitial is ever ready. The drive-on control must come all
        // the same, since it is the player's way out of the nearly frozen level.
        UseNetwork(AdSettings.Default with { Off = true, Latency = 0 });
        Open(Level);
        Showing.SetFuel(4.5f);
        Seconds(14f);
        Assert.True(Logged(LogLevel.Error, "Interstitial ad is not ready yet."));
        Assert.Equal(Showing.FuelTakenText, PanelText.Text);
        Assert.True(DriveOnShown);
        Assert.False(Network.FullScreenShowing);
    }

    /// <summary>
    /// The loop cuts 0.3 down to its cap of 0.25 seconds, while 0.17 stays below the cap, so both a
    /// capped and an uncapped long frame are covered.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.17f)]
    public void A_long_first_stop_frame_still_takes_the_fuel_and_offers_drive_on(float frame)
    {
        Open(Level);
        Showing.SetFuel(4.99f);
        LongFrame(frame);
        // The count went from just under 5 to 0 or below in one frame; the stop must not hang there.
        Assert.True(DriveOnShown);
        Assert.Equal(Showing.FuelTakenText, PanelText.Text);
        // The whole stop falls into a single frame here, and the interstitial must still be asked
        // for just once.
        Assert.Equal(1, Count("Showing interstitial ad."));
        Assert.InRange(Showing.Second, AdmobObject.RefillMin, AdmobObject.RefillMax - 1);
        Click(AdmobObject.DriveOn);
        // No frame runs after the click, so the click itself restores the time scale.
        Assert.Equal(1f, GameTime.Scale);
    }

    [Fact]
    public void Paused_freezes_the_count_and_the_gauge_and_hides_the_warning_but_a_load_still_refills()
    {
        Open(Level);
        Showing.SetFuel(8f);
        Frames(1);
        Assert.True(Warning.Enabled);
        float second = Showing.Second, fill = Gauge.FillAmount;
        PausePanel.SetActive(true);
        Seconds(2f);
        Assert.Equal(second, Showing.Second);
        Assert.Equal(fill, Gauge.FillAmount);
        Assert.False(Warning.Enabled);
        Assert.True(Manager.adStatusBanner); // pause panel up, loading screen not

        // The loading screen outranks the pause: the pause panel is still up, yet the count is
        // refilled.
        LoadingScreen.SetActive(true);
        Frames(1);
        Assert.InRange(Showing.Second, AdmobObject.RefillMin, AdmobObject.RefillMax - 1);
        PausePanel.SetActive(false);
        LoadingScreen.SetActive(false);
        Frames(1);
        Assert.False(Manager.adStatusBanner); // driving again
    }

    [Fact]
    public void Garage_banners_follow_the_level_choice_and_keep_their_last_value_offline()
    {
        Open(Showing.GarageScene);
        Frames(1);
        Assert.False(Manager.adStatusBanner);
        LevelChoice.SetActive(true);
        Frames(1);
        Assert.True(Manager.adStatusBanner);
        LevelChoice.SetActive(false);
        Frames(1);
        Assert.False(Manager.adStatusBanner);
        Online(false);
        LevelChoice.SetActive(true);
        Frames(1);
        // Offline the request is not worked out again. The open level choice would otherwise have
        // turned it on, as it did above.
        Assert.False(Manager.adStatusBanner);
        Assert.False(Showing.Internet);
        Showing.SetFuel(3f);
        Frames(1);
        Assert.False(PanelUp); // the garage never shows the fuel panel
    }

    [Fact]
    public void Offline_nothing_counts_and_the_panel_and_warning_stay_hidden()
    {
        Open(Level);
        Online(false);
        // Online, a value of 3 would start the stop in the first frame; offline it must stay
        // exactly 3.
        Showing.SetFuel(3f);
        Seconds(3f);
        Assert.Equal(3f, Showing.Second);
        Assert.False(PanelUp);
        Assert.False(Warning.Enabled);
        Assert.Equal(1f, GameTime.Scale);
        PausePanel.SetActive(true);
        Frames(1);
        Assert.False(Manager.adStatusBanner);
    }

    [Fact]
    public void Only_one_schedule_survives_and_the_level_change_interstitial_goes_through_the_manager()
    {
        Open(Level, admobCopies: 2);
        // Calling this again on the survivor must not make it give up its place or remove itself.
        Showing.DontDestroying();
        Assert.Same(Showing.NotDeleted, Showing);
        Showing.InterstitialShowadsGarage();
        Assert.True(Network.FullScreenShowing);
    }
}
