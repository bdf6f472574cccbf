/*
 * Drives level changes from the garage and back, checking the timing, the one-change lock and what
 * can be heard meanwhile. The first class starts in the garage and acts through card clicks or
 * direct calls to MapSelectedGameAds, then steps frames until the target scene runs. Offline the
 * load starts within a frame, while online an interstitial comes first and the load follows about
 * a second later. The two sound classes set up their own scene in the test body and compare
 * AudioMaster's audible sources before, during and after the change. State carries over between
 * steps, so the order of clicks, frames and asserts matters.
 */
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Flow;

public sealed class LevelSwitchTests : FlowFixture
{
    public LevelSwitchTests()
    {
        // Language is stored before the garage loads because the clicks below find buttons by
        // their English names.
        Services.Prefs.SetInt("Language", 1);
        Assert.True(SceneManager.LoadNow(GarageScene.Name));
        Frames(1);
    }

    /// <summary>
    /// Looked up again on each use, so it follows the scene that is running instead of keeping a
    /// component of one that was unloaded.
    /// </summary>
    private static LoadedLevel Switcher => SceneObject.FindWithTag("Scripts")!.GetComponent<LoadedLevel>()!;

    [Fact]
    public void The_garage_has_its_tagged_objects_and_a_card_for_every_driving_level()
    {
        Assert.NotNull(SceneObject.FindWithTag("Scripts"));
        Assert.NotNull(SceneObject.FindWithTag("Features UI"));
        Assert.Null(SceneObject.FindWithTag("Levels")); // closed until "Drive"
        Click("Drive");
        Assert.NotNull(SceneObject.FindWithTag("Levels"));
        foreach (var level in GarageLevels.All())
        {
            Assert.True(Showing(level.Name), level.Name);
            Assert.NotNull(SceneObject.Find(level.Name)!.Transform.FindDescendant("Picture")?.SceneObject.GetComponent<Image>()?.Sprite);
        }
    }

    [Fact]
    public void Offline_a_level_card_loads_its_level_at_once_and_a_second_press_is_ignored()
    {
        // Half speed makes the later check for 1 meaningful: the card press itself must restore
        // normal speed.
        GameTime.Scale = 0.5f;
        Click("Drive");
        Click("City");
        Assert.Equal(1f, GameTime.Scale);
        // Onetime is true while a change is allowed and turns false with the first press, which is
        // what blocks the second card.
        Assert.False(Switcher.Onetime);
        Click("City Night");
        Assert.Equal("City", Switcher.Leveling);
        Frames(1);
        Assert.Equal("City", SceneManager.PendingLoad?.Name); // no one-second delay offline
        RunUntilScene("City");
        Assert.NotNull(SceneObject.FindWithTag("Player"));
        // The new scene's own switcher allows the next change.
        Assert.True(SceneObject.Find("Level Scripts")!.GetComponent<LoadedLevel>()!.Onetime);
    }

    [Fact]
    public void A_level_that_does_not_exist_leaves_the_buttons_working()
    {
        // Calls the switcher directly because no card carries this name. After one frame Onetime
        // must be true again, or the garage would refuse the valid change to City that follows.
        Switcher.MapSelectedGameAds("Atlantis");
        Frames(1);
        Assert.True(Switcher.Onetime);
        Assert.Equal(GarageScene.Name, SceneManager.ActiveName);
        Switcher.MapSelectedGameAds("City");
        RunUntilScene("City");
    }

    [Fact]
    public void Online_a_level_change_shows_the_interstitial_first_and_loads_a_second_later_even_from_slow_motion()
    {
        Services.App.ReachabilityOverride = true;
        Frames(2);
        var showing = Switcher.Admob!.GetComponent<Scripts.Features.Ads.Showing>()!;
        Assert.True(showing.Internet);
        GameTime.Scale = 0.5f;
        Switcher.MapSelectedGameAds("City");
        Assert.Equal(1f, GameTime.Scale);
        // 55 frames at 1/60 s are 0.92 s, just short of the delay. The 10 frames below bring it to
        // 65, or 1.08 s, by which time the load must be pending.
        Frames(55); // 0.92 s
        Assert.Null(SceneManager.PendingLoad);
        Frames(10);
        Assert.Equal("City", SceneManager.PendingLoad?.Name);
        Assert.Contains(Log.Entries, e => e.Text.Contains("nterstitial", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ads_object_is_looked_up_again_every_frame_until_it_exists()
    {
        // Removes the object the switcher has already found, so its reference has to become null
        // before the new one can be picked up.
        SceneObject.Destroy(SceneObject.Find("Admob"));
        Frames(1);
        Assert.Null(Switcher.Admob);
        var ads = new SceneObject("Admob");
        SceneObject.KeepAlive(ads);
        Frames(1);
        Assert.Same(ads, Switcher.Admob);
    }

    [Fact]
    public void Quit_in_the_level_choice_quits()
    {
        Click("Drive");
        Click("Quit game");
        Assert.True(Services.App.QuitRequested);
    }
}

public sealed class LevelSwitchSoundTests : FlowFixture
{
    /// <summary>Sources of that scene that would reach the speakers this frame.</summary>
    private static List<string> Heard(Scene scene) =>
        AudioMaster.Paused
            ? []
            : AudioMaster.Sources.Where(s => s.SceneObject.Scene == scene && s.IsPlaying && s.Audibility > 0f).Select(static s => s.Name).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // from the pause panel, whose Garage button un-pauses the audio for the change
    public void The_level_falls_silent_under_the_loading_screen_and_the_garage_sounds_again(bool fromPause)
    {
        Services.Prefs.SetInt("Language", 1);
        Assert.True(SceneManager.LoadNow("City"));
        // Half a second lets the level's sound start. Without the NotEmpty check below, the later
        // silence would prove nothing.
        Frames(30);
        var city = SceneManager.Active;
        Assert.NotEmpty(Heard(city)); // the idling engine at least

        if (fromPause)
        {
            Hold = static s => s.SetKey(Key.Escape, true);
            Frames(1);
            Hold = null;
            Frames(1);
            Click("Garage");
        }
        else SceneObject.Find("Level Scripts")!.GetComponent<LoadedLevel>()!.MapSelectedGameAds(GarageScene.Name);

        // Checks silence after each frame, for at most 240 frames or 4 seconds. The name is tested
        // again inside the loop because the frame just run may have switched the scene.
        for (int i = 0; i < 240 && SceneManager.ActiveName == "City"; i++)
        {
            Frames(1);
            if (SceneManager.ActiveName == "City") Assert.Empty(Heard(city));
        }
        RunUntilScene(GarageScene.Name);
        Assert.False(AudioMaster.Paused);
    }
}

public sealed class FullScreenAdSoundTests : FlowFixture
{
    /// <summary>
    /// Counts just the sources of the active scene, so sound from a persistent object cannot pass
    /// for the level's own.
    /// </summary>
    private static bool Heard() =>
        !AudioMaster.Paused && AudioMaster.Sources.Any(static s => s.IsPlaying && s.Audibility > 0f && s.SceneObject.Scene == SceneManager.Active);


    [Fact]
    public void A_level_that_starts_behind_the_interstitial_is_silent_until_the_ad_closes()
    {
        Services.Prefs.SetInt("Language", 1);
        Services.App.ReachabilityOverride = true;
        // The network is replaced before the garage loads, with zero latency so that the ad is up
        // within the two frames after the City card is pressed.
        Engine.Ads.Network = new HouseAdNetwork(AdSettings.Default with { Latency = 0 });
        Assert.True(SceneManager.LoadNow(GarageScene.Name));
        Frames(30);
        Click("Drive");
        Click("City");
        Frames(2);
        Assert.True(Engine.Ads.Network.FullScreenShowing);
        RunUntilScene("City");
        Frames(30);
        // The ad has to outlast the load. If it had closed already, the silence checked next would
        // say nothing about the ad.
        Assert.True(Engine.Ads.Network.FullScreenShowing, "the ad closed before the level was up; the test shows nothing");
        Assert.False(Heard());

        // Each Press runs two frames, so this gives the ad up to 1200 frames, or 20 seconds, to
        // accept Escape and close.
        for (int i = 0; i < 600 && Engine.Ads.Network.FullScreenShowing; i++) Press(Key.Escape);
        Assert.False(Engine.Ads.Network.FullScreenShowing);
        Frames(5);
        Assert.True(Heard(), "the level stayed silent after the ad");
        Assert.Null(SceneObject.FindWithTag("Paused")); // Esc closed the ad and did not pause the level
    }
}
