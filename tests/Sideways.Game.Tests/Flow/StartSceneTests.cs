/*
 * Checks the launch scene: the first-run presets, the later Continue menu, the language choice,
 * the frame rate advice, the store links and the Escape key. Each test prepares the stored
 * preferences first and then calls Launch, because the scene decides what to offer from them while
 * it loads. InitialSettings holding 5 makes a launch count as a later one; without it the presets
 * are shown. Clicking a preset writes the starting values and loads the garage through the loading
 * screen, while Continue loads it and keeps the stored money.
 */
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Flow;

public sealed class StartSceneTests : FlowFixture
{
    /// <summary>
    /// The system language is overridden before the load, since the stored Language is written from
    /// it during launch. Other leads to English, which the button names in these tests rely on.
    /// </summary>
    private void Launch(SystemLanguage language = SystemLanguage.Other)
    {
        Services.App.LanguageOverride = language;
        Assert.True(SceneManager.LoadNow(StartScene.Name));
        Frames(2);
    }

    [Fact]
    public void A_fresh_install_logs_the_first_launch_and_offers_only_the_presets()
    {
        Launch();
        Assert.Equal(1, InfoLines(InitialSettings.FirstLaunchLine));
        Assert.False(Showing("Okey"));
        Assert.False(Showing("Back"));
        Assert.True(Showing("Low") && Showing("Medium") && Showing("Ultra"));
        Assert.False(Quality.VSync);
    }

    [Fact]
    public void Medium_writes_the_first_run_state_and_goes_to_the_garage_through_the_loading_screen()
    {
        Launch();
        // Slow motion and paused audio are set on purpose, so the asserts after the click show
        // that the preset resets both.
        GameTime.Scale = 0.5f;
        AudioMaster.Paused = true;
        Click("Medium");
        Assert.Equal(1f, GameTime.Scale);
        Assert.False(AudioMaster.Paused);
        var prefs = Services.Prefs;
        // Compared as one tuple, so a failure prints all the values together. The last entry, 5,
        // is what makes the next launch count as a later one.
        Assert.Equal((400, 2, 5, 0, 1, 1, 571, 5), (prefs.GetInt("Distance"), prefs.GetInt("Graphics"), prefs.GetInt("Resolutions"),
            prefs.GetInt("Color Correction"), prefs.GetInt("Trafik"), prefs.GetInt("Controls"), prefs.GetInt("Cashing"), prefs.GetInt("InitialSettings")));
        Assert.Equal((1f, 1f, -0.09f, 0f), (prefs.GetFloat("Music"), prefs.GetFloat("Sounds"), prefs.GetFloat("UpDowning 16"), prefs.GetFloat("LeftRighting 16")));
        // IsNegative looks at the sign bit and so also accepts negative zero, which compares equal
        // to 0. A missing key read as plain 0 would fail.
        Assert.True(float.IsNegative(prefs.GetFloat("UpDowning 10")) && float.IsNegative(prefs.GetFloat("UpDowning 14")));
        Frames(1);
        Assert.NotNull(SceneObject.FindWithTag("Loading"));
        RunUntilScene(GarageScene.Name);
        Assert.Null(SceneObject.FindWithTag("Loading"));
    }

    [Fact]
    public void A_double_press_on_a_preset_starts_one_load_and_says_so()
    {
        Launch();
        Click("Ultra");
        // Taken between the two presses: the second one must neither replace nor cancel this load,
        // only log that it is running.
        var first = SceneManager.PendingLoad;
        Click("Low");
        Assert.Same(first, SceneManager.PendingLoad);
        Assert.False(first!.Cancelled);
        Assert.Equal(1, InfoLines("Already loading 'Garage'"));
        RunUntilScene(GarageScene.Name);
        Assert.True(first.IsDone);
    }

    [Fact]
    public void A_later_launch_offers_continue_and_hides_the_presets_behind_a_confirmation()
    {
        // Gives the state of a player who has been here before, with an amount of money that
        // differs from the 571 a preset writes, so a reset would be noticed.
        Services.Prefs.SetInt("InitialSettings", 5);
        Services.Prefs.SetInt("Cashing", 5000);
        Launch();
        Assert.Equal(0, InfoLines(InitialSettings.FirstLaunchLine));
        Assert.True(Showing("Continue"));
        Assert.False(Showing("Medium"));

        Click("Start over");
        Assert.True(Showing("Start Over Confirmation"));
        Click("Cancel");
        Assert.False(Showing("Start Over Confirmation") || Showing("Medium"));
        Click("Start over");
        Click("Yes, start over");
        Assert.True(Showing("Medium"));
        Assert.Equal(5000, Services.Prefs.GetInt("Cashing")); // nothing is reset until a preset is picked
        Click("Back");
        Assert.True(Showing("Continue"));

        // The confirmation was accepted and then backed out of, so the money must still be there
        // after the garage has loaded.
        Click("Continue");
        RunUntilScene(GarageScene.Name);
        Assert.Equal(5000, Services.Prefs.GetInt("Cashing"));
    }

    /// <summary>
    /// The value before differs from the value after in the first two rows, so these show an
    /// overwrite; the third shows that a matching value is kept.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Turkish, 1, 0)]
    [InlineData(SystemLanguage.Other, 0, 1)]
    [InlineData(SystemLanguage.Other, 1, 1)]
    public void Language_is_written_from_the_system_language_on_every_launch(SystemLanguage system, int before, int after)
    {
        Services.Prefs.SetInt("Language", before);
        Services.Prefs.SetInt("InitialSettings", 5);
        Launch(system);
        Assert.Equal(after, Services.Prefs.GetInt("Language"));
    }

    [Fact]
    public void A_turkish_desktop_sees_every_listed_text_in_turkish()
    {
        Launch(SystemLanguage.Turkish);
        Assert.Equal("Oyunun görünümünü seç", SceneObject.Find("Heading")!.GetComponent<Label>()!.Text);
        // The menu may carry several Language components, so the one with the preset names is
        // picked. Single fails if there is none or more than one.
        var language = SceneObject.Find("Menu")!.Components.OfType<Language>().Single(l => l.Strings.Contains("Düşük"));
        Assert.Equal(language.Strings, language.Texts.Select(t => t.Text));
    }

    [Fact]
    public void The_title_scene_measures_its_frame_rate_and_marks_one_preset()
    {
        Launch();
        // Enough frames for the measurement to finish. At 60 frames a second the result falls in
        // the top group, index 2, which is Ultra.
        Frames(150); // 2.5 s at the headless runner's steady 60 frames a second
        var screen = SceneObject.Find("Menu")!.GetComponent<StartScreen>()!;
        Assert.Equal(2, screen.Recommended);
        Assert.Contains("60 frames a second", screen.Measure!.Text);
        var badges = SceneObject.FindAllWithTag(SceneObject.Untagged).Where(o => o.Name == "Recommended").ToList();
        var shown = Assert.Single(badges);
        Assert.Equal("Ultra", shown.Transform.Parent!.SceneObject.Name);
        // The limits are 30 and 50, each belonging to the higher group: 29.9 gives 0, 30 gives 1,
        // 49.9 gives 1 and 50 gives 2.
        Assert.Equal([0, 0, 1, 1, 2, 2], new[] { 5f, 29.9f, 30f, 49.9f, 50f, 144f }.Select(StartScreen.Recommend));
    }

    [Fact]
    public void The_more_games_buttons_open_their_store_page_and_a_bad_index_opens_nothing()
    {
        Launch();
        var store = SceneObject.Find("More games")!.GetComponent<ZorvathGamesPlaying>()!;
        store.OpenApplicationGames(1);
        Assert.Equal(["appstream://io.zorvath.SnowRally"], Services.App.OpenedLinks);
        // Three refused calls follow: an index past the end, a negative index and an identifier
        // containing a semicolon. Each logs one error and the list of opened links stays at one.
        store.OpenApplicationGames(3);
        store.OpenApplicationGames(-1);
        store.ApplicationGames = ["io.zorvath.x;reboot"];
        store.OpenApplicationGames(0);
        Assert.Single(Services.App.OpenedLinks);
        Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Esc_asks_before_quitting_and_closes_the_confirmation_first()
    {
        Services.Prefs.SetInt("InitialSettings", 5);
        Launch();
        Assert.False(Runner.EscapeQuits);
        Click("Start over");
        // One Escape closes just the topmost question. The quit question must not open on the same
        // press, which is why both are checked.
        Press(Key.Escape);
        Assert.False(Showing("Start Over Confirmation"));
        Assert.False(Showing("Quit Sideways"));
        Press(Key.Escape);
        Assert.True(Showing("Quit Sideways"));
        Press(Key.Escape);
        Assert.False(Showing("Quit Sideways"));
        // Opens the question a second time after Escape has closed it, then confirms, so closing
        // it must not block later use.
        Press(Key.Escape);
        Click("Quit");
        Assert.True(Services.App.QuitRequested);
    }

    [Fact]
    public void Esc_pressed_while_the_garage_loads_opens_no_quit_question_on_either_side()
    {
        Services.Prefs.SetInt("InitialSettings", 5);
        Launch();
        Click("Continue");
        Assert.True(Loading.IsLoading);
        // Presses Escape up to three times, but only while the load is running, because a press
        // after the garage is up would rightly open the question.
        for (int i = 0; i < 3 && Loading.IsLoading; i++) Press(Key.Escape);
        Assert.False(Showing("Quit Sideways"));
        RunUntilScene(GarageScene.Name);
        Assert.False(Showing("Quit Sideways"));
        Assert.False(Services.App.QuitRequested);
        Press(Key.Escape);
        Assert.True(Showing("Quit Sideways")); // once the garage is up, Esc asks as usual
    }

}
