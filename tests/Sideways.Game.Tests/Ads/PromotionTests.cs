/*
 * Runs the game's own City and Garage scenes and follows a click on a promotion, or the Esc key,
 * to its final effect on the active scene, the showroom, the pause state and the time scale. Each
 * test loads a scene, gives it some frames to start up, acts through a link, a button or a key set
 * in Hold, and then steps frames until the result can be read.
 */
using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Game.Scripts.Features.Ads;

namespace Sideways.Game.Tests.Ads;

/// <summary>The ad screens inside the real scenes: where a click on a promotion leads, and who gets Esc.</summary>
public sealed class PromotionTests : GameFixture
{
    public PromotionTests()
    {
        Log.ToConsole = false;
        Services.App = new AppServices { ReachabilityOverride = true };
        // The network has to be in place before a scene loads, because the ads are requested
        // during the scene's first frames; with no latency they are ready soon after.
        Engine.Ads.Network = new HouseAdNetwork(AdSettings.Default with { Latency = 0 });
        GameContent.Register();
    }

    private static readonly HouseAd LevelPromotion = new("level test", HouseAdPicture.Level, Color.White, "Drift", "Drift", HouseAdLinks.LevelsTarget);

    [Fact]
    public void A_level_promotion_opens_the_level_choice_from_a_level_through_the_loading_screen()
    {
        Assert.True(SceneManager.LoadNow("City"));
        Frames(5);
        HouseAdLinks.Open(LevelPromotion);
        // The limit of 600 frames, ten seconds, turns a load that never ends into a failed
        // assertion instead of a hanging test.
        for (int i = 0; i < 600 && SceneManager.ActiveName != "Garage"; i++) Frames(1);
        Assert.Equal("Garage", SceneManager.ActiveName);
        Assert.Contains(Log.Entries, e => e.Text == "Loading 'Garage'.");
        Frames(3);
        Assert.True(SceneObject.FindWithTag("Levels") is { ActiveSelf: true });
        // The request outlives the scene change in static state, so it must be used up once the
        // level choice is open.
        Assert.False(HouseAdLinks.RequestedLevels);
    }

    [Fact]
    public void Esc_under_an_interstitial_neither_pauses_nor_closes_it_early()
    {
        Assert.True(SceneManager.LoadNow("City"));
        Frames(5);
        var pause = SceneObject.Find("Level Scripts")!.GetComponent<PauseMenu>()!;
        SceneObject.Find("Admob")!.GetComponent<AdsManager>()!.ShowInterstitialAd();
        Frames(2);
        // This press comes while the countdown still runs, so the ad must stay. The release
        // afterwards lets the later press count as a new one.
        Hold = s => s.SetKey(Key.Escape, true);
        Frames(1);
        Hold = s => s.SetKey(Key.Escape, false);
        Frames(1);
        Assert.False(pause.IsPaused);
        Assert.True(Engine.Ads.Network.FullScreenShowing);
        Frames(5 * 60);
        Hold = s => s.SetKey(Key.Escape, true);
        Frames(1);
        Hold = s => s.SetKey(Key.Escape, false);
        Frames(2);
        Assert.False(Engine.Ads.Network.FullScreenShowing);
        Assert.False(pause.IsPaused); // the key closed the ad and did nothing else
    }

    [Fact]
    public void Clicking_the_fuel_stop_interstitial_closes_the_stop_and_opens_the_garage()
    {
        Assert.True(SceneManager.LoadNow("City"));
        Frames(5);
        var showing = SceneObject.Find("Admob")!.GetComponent<Showing>()!;
        // A value under five starts the stop at once, and the fifteen seconds below are enough for
        // the fuel to be taken and the interstitial to appear.
        showing.SetFuel(4.5f);
        Frames(15 * 60);
        Assert.True(showing.Exit!.ActiveInHierarchy);
        Assert.True(Engine.Ads.Network.FullScreenShowing);
        Frames(5 * 60); // the countdown
        SceneObject.Find("Ad Picture")!.GetComponent<Button>()!.Click();
        for (int i = 0; i < 600 && SceneManager.ActiveName != "Garage"; i++) Frames(1);
        Assert.Equal("Garage", SceneManager.ActiveName);
        // The reference taken in City is still read here in the garage. Leaving through the ad
        // must undo the whole stop, including the slowed time and the paused sound, just as
        // driving on does.
        Assert.False(showing.Exit.ActiveSelf);
        Assert.False(showing.Advertisement!.ActiveSelf);
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(AudioMaster.Paused);
    }

    [Fact]
    public void A_car_promotion_clicked_over_the_garage_turns_the_showroom_to_that_car()
    {
        Assert.True(SceneManager.LoadNow("Garage"));
        Frames(30);
        var landing = SceneObject.Find("Scripts")!.GetComponent<PromotionLanding>()!;
        var menu = landing.Menu!;
        // The level choice is opened first so that the click has something to close.
        landing.LevelChoice!.SetActive(true);
        HouseAdLinks.Open(new HouseAd("car test", HouseAdPicture.Car, Color.White, "Car", "Car", HouseAdLinks.CarTarget(2)));
        Frames(2);
        Assert.Equal(2, menu.Counting1);
        Assert.Equal(2, Services.Prefs.GetInt("Playing"));
        Assert.False(landing.LevelChoice.ActiveSelf); // the level choice made way
        Assert.Equal("Garage", SceneManager.ActiveName);
    }
}
