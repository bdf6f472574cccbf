/*
 * Checks the pause menu inside the City level: what opens it, what it freezes and how each way out
 * leaves time and sound. The constructor loads City in English, and the tests then press Escape or
 * change the window focus and click the panel's buttons by name. Pausing is visible in three
 * shared places, the game time scale, AudioMaster.Paused and the object tagged Paused, so the
 * tests compare these before and after. Restart and Garage also go through the loading screen and
 * need frames to finish.
 */
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Flow;

public sealed class PauseTests : FlowFixture
{
    public PauseTests()
    {
        Services.Prefs.SetInt("Language", 1);
        Assert.True(SceneManager.LoadNow("City"));
        Frames(2);
    }

    /// <summary>
    /// Searched for on each use, since a restart builds a new City with a new menu and an old
    /// reference would describe the unloaded one.
    /// </summary>
    private static PauseMenu Pause => SceneObject.Find("Level Scripts")!.GetComponent<PauseMenu>()!;


    [Fact]
    public void The_level_interface_is_tagged_and_Esc_no_longer_quits()
    {
        var main = Assert.Single(SceneObject.FindAllWithTag("Canvas"));
        Assert.Equal("Dashboard", main.Name);
        Assert.Null(SceneObject.FindWithTag("Paused"));
        Assert.False(Runner.EscapeQuits);
    }

    [Fact]
    public void Esc_stops_the_game_and_Resume_restores_slow_motion()
    {
        // A speed other than 1 shows that resuming brings back the speed from before the pause
        // rather than simply setting 1.
        GameTime.Scale = 0.5f;
        Press(Key.Escape);
        Assert.NotNull(SceneObject.FindWithTag("Paused"));
        Assert.Equal(0f, GameTime.Scale);
        Assert.True(AudioMaster.Paused);
        // Thirty frames are half a second of real time, yet game time must not move at all, hence
        // the exact comparison.
        float before = GameTime.Now;
        Frames(30);
        Assert.Equal(before, GameTime.Now);
        Click("Resume");
        Assert.Equal(0.5f, GameTime.Scale);
        Assert.False(AudioMaster.Paused);
        Assert.Null(SceneObject.FindWithTag("Paused"));
        Press(Key.Escape);
        Press(Key.Escape); // Esc again resumes
        Assert.Equal(0.5f, GameTime.Scale);
    }

    [Fact]
    public void Losing_the_window_focus_pauses()
    {
        // Focus is lost for two frames and then returns. The menu must still be paused afterwards,
        // so regaining focus does not resume by itself.
        Hold = s => s.WindowFocused = false;
        Frames(2);
        Hold = s => s.WindowFocused = true;
        Frames(1);
        Assert.True(Pause.IsPaused);
        Assert.Equal(0f, GameTime.Scale);
    }

    [Fact]
    public void Restart_from_the_pause_panel_reloads_City_at_normal_speed()
    {
        // Remembered so that the end of the test can tell a rebuilt level from the old one still
        // running: the name City is the same in both cases.
        var car = SceneObject.FindWithTag("Player");
        Press(Key.Escape);
        Click("Restart");
        Assert.Equal(1f, GameTime.Scale);
        Frames(1);
        Assert.NotNull(SceneObject.FindWithTag("Loading"));
        Assert.Equal("City", SceneManager.PendingLoad?.Name);
        RunUntilScene("City");
        Assert.NotSame(car, SceneObject.FindWithTag("Player"));
        Assert.False(AudioMaster.Paused);
        Assert.False(Pause.IsPaused);
    }

    [Fact]
    public void Garage_from_the_pause_panel_goes_back_to_the_garage()
    {
        Press(Key.Escape);
        Click("Garage");
        RunUntilScene(GarageScene.Name);
        Assert.Equal(1f, GameTime.Scale);
    }

    [Fact]
    public void Settings_open_over_the_pause_and_Esc_closes_them_without_resuming()
    {
        Press(Key.Escape);
        Click("Settings");
        Assert.True(SettingsMenu.AnyOpen);
        // The panel is hidden while the settings are open, but the game stays paused. One Escape
        // closes only the settings and brings the panel back.
        Assert.Null(SceneObject.FindWithTag("Paused"));
        Press(Key.Escape);
        Assert.False(SettingsMenu.AnyOpen);
        Assert.NotNull(SceneObject.FindWithTag("Paused"));
        Assert.True(Pause.IsPaused);
    }

    [Fact]
    public void On_a_turkish_desktop_the_level_interface_the_pause_panel_and_the_key_card_read_in_turkish()
    {
        // City is loaded a second time because the constructor built it in English; the new
        // language has to be stored before the build.
        Services.Prefs.SetInt("Language", 0);
        Assert.True(SceneManager.LoadNow("City"));
        Frames(2);
        Press(Key.Escape);
        // Includes inactive labels, so a caption can be read even if its label is not showing. The
        // null-forgiving marks make a missing object fail the test.
        string Text(string name) => SceneObject.Find(name)!.GetComponentInChildren<Label>(includeInactive: true)!.Text;
        Assert.Equal(("Devam et", "Yeniden başlat", "Garaj", "Ayarlar", "Çık"), (Text("Resume"), Text("Restart"), Text("Garage"), Text("Settings"), Text("Quit")));
        Assert.Equal(("PUAN", "KAZANÇ", "Farlar  H"), (Text("Score Caption"), Text("Money Caption"), Text("Lights Button")));
        Assert.Equal(ControlsHint.TextTurkish, Text("Controls Hint"));
        Assert.Equal("Sokak", SceneObject.Find("Grip Mode")!.GetComponent<Dropdown>()!.Options[0]);
    }
}
