/*
 * Tests the settings panel, the frame rate counter and the key bindings, mostly by running real
 * frames. In SettingsTests the constructor makes a camera, a traffic object and a panel host; a
 * test then seeds the prefs, calls Build, runs a frame, opens the menu and writes to the widgets,
 * whose effect is read after the next frame. Key presses go through Hold, which sets the key state
 * from captured variables. KeyBindingTests works on the static binding table, both directly and
 * through the panel's controls page.
 */
using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Tests.Features;

public sealed class SettingsTests : GameFixture
{
    private readonly SceneObject host;
    private readonly SceneObject traffic;
    private readonly Engine.Camera camera;
    /// <summary>
    /// Set by Build and not by the constructor, so a test can seed or spoil the stored values
    /// before the panel exists.
    /// </summary>
    private SettingsMenu menu = null!;
    private GameSettings settings = null!;

    public SettingsTests()
    {
        Log.ToConsole = false;
        traffic = new SceneObject("Intelligence");
        var cam = new SceneObject("Cam");
        camera = cam.AddComponent<Engine.Camera>();
        host = new SceneObject("Features") { Tag = "Features" };
        host.AddComponent<RectTransform>();
    }

    private static void SetUp(Prefs prefs)
    {
        PrefKeys.WriteFirstRun(prefs, PrefKeys.Preset.Medium);
    }

    /// <summary>
    /// Call it after the prefs are seeded. TrafficScene is set to the active scene so that the
    /// traffic choice acts on the test's own object; with another scene's name the choice is only
    /// stored.
    /// </summary>
    private void Build(params Engine.Camera[] cameras)
    {
        menu = SettingsPanel.Add(host, cameras);
        settings = host.GetComponent<GameSettings>()!;
        settings.TrafficScene = SceneManager.ActiveName;
    }

    [Fact]
    public void A_closed_panel_writes_nothing_whatever_the_widgets_show()
    {
        SetUp(Services.Prefs);
        Build(camera);
        Frames(2);
        int saves = Services.Prefs.Count;
        // The sum of the float and the int read gives one number per key, so keys of both types
        // fit one comparison. The count would show an added key, the sums a changed value.
        var before = Services.Prefs.Keys.ToDictionary(k => k, k => Services.Prefs.GetFloat(k) + Services.Prefs.GetInt(k));
        settings.Kaydirici[1].Value = 0.3f;
        settings.Isaretleyici[1].Value = 5;
        Frames(5);
        Assert.Equal(saves, Services.Prefs.Count);
        foreach (var (k, v) in before) Assert.Equal(v, Services.Prefs.GetFloat(k) + Services.Prefs.GetInt(k));
        Assert.Equal(2, Quality.Level);
    }

    [Theory]
    [InlineData(PrefKeys.Preset.Low, 1)]
    [InlineData(PrefKeys.Preset.Medium, 2)]
    public void The_graphics_line_describes_the_stored_level_and_follows_a_new_pick(PrefKeys.Preset preset, int level)
    {
        // Language 1 is English, which is why the expected hints are built with turkish: false.
        Services.Prefs.SetInt(PrefKeys.Language, 1);
        PrefKeys.WriteFirstRun(Services.Prefs, preset);
        Build(camera);
        Frames(1);
        menu.Open();
        Frames(1);
        var hint = SceneObject.Find("Graphics Hint")!.GetComponent<Label>()!;
        Assert.Equal(SettingsPanel.QualityHint(level, turkish: false), hint.Text);
        // The pick is made on the open panel, so the hint must change within one frame, without
        // closing or reopening the menu.
        settings.Isaretleyici[1].Value = 5;
        Frames(1);
        Assert.Equal(SettingsPanel.QualityHint(5, turkish: false), hint.Text);
    }

    [Fact]
    public void An_open_panel_applies_and_stores_every_widget_each_frame()
    {
        SetUp(Services.Prefs);
        Build(camera);
        Frames(1);
        menu.Open();
        settings.Kaydirici[1].Value = 0.3f;
        // The fraction separates the two results: the camera takes 150.7 as it is, while the store
        // keeps a whole number, cut to 150 and not rounded to 151.
        settings.Kaydirici[2].Value = 150.7f;
        settings.Isaretleyici[0].Value = 0;   // traffic on
        settings.Isaretleyici[1].Value = 1;   // graphics
        settings.Isaretleyici[3].Value = 3;   // 640 x 360
        settings.Isaretleyici[4].Value = 1;   // colour correction off
        // Switched off by hand first, so that finding it active after the frame proves the panel
        // switched it on. A stored 0 means traffic on.
        traffic.SetActive(false);
        Frames(1);
        var p = Services.Prefs;
        Assert.Equal(0.3f, AudioMaster.MasterVolume, 4);
        Assert.Equal(0.3f, p.GetFloat(PrefKeys.Sounds), 4);
        Assert.Equal(150.7f, camera.FarClip, 3);
        Assert.Equal(150, p.GetInt(PrefKeys.Distance));
        Assert.True(traffic.ActiveSelf);
        Assert.Equal(0, p.GetInt(PrefKeys.Trafik));
        Assert.Equal(1, Quality.Level);
        Assert.Equal(1, p.GetInt(PrefKeys.Graphics));
        Assert.Equal((640, 360), (Screen.RenderWidth, Screen.RenderHeight));
        Assert.Equal(3, p.GetInt(PrefKeys.Resolutions));
        Assert.False(Quality.VSync);
        Assert.Equal(60, Quality.TargetFrameRate);
        Assert.False(camera.ColorCorrection);
        Assert.Equal(1, p.GetInt(PrefKeys.ColorCorrection));
    }

    [Fact]
    public void Without_cameras_neither_distance_nor_colour_correction_is_stored_and_traffic_elsewhere_is_only_stored()
    {
        SetUp(Services.Prefs);
        // No camera is passed, so the 900 and the colour choice below have nothing to act on and
        // the first-run 400 and 0 stay in the store.
        Build();
        settings.TrafficScene = "Somewhere else";
        Frames(1);
        menu.Open();
        settings.Kaydirici[2].Value = 900f;
        settings.Isaretleyici[4].Value = 1;
        settings.Isaretleyici[0].Value = 1;
        Frames(1);
        Assert.Equal(400, Services.Prefs.GetInt(PrefKeys.Distance));
        Assert.Equal(0, Services.Prefs.GetInt(PrefKeys.ColorCorrection));
        // The pick of 1 means traffic off, yet the object stays active because TrafficScene names
        // a scene other than the active one. The number still reaches the store.
        Assert.True(traffic.ActiveSelf);
        Assert.Equal(1, Services.Prefs.GetInt(PrefKeys.Trafik));
    }

    [Fact]
    public void In_the_garage_a_scheme_is_only_stored_and_the_next_scene_applies_it_from_its_first_frame()
    {
        SetUp(Services.Prefs);
        var phone = host.AddComponent<AndroidPhone>();
        // Scheme 1 is in force before the panel is built, so the pick of 3 must show in the store
        // while the phone still reads 1.
        phone.Controls = 1;
        Build(camera);
        settings.StoreOnlyControlsIn = SceneManager.ActiveName;
        Frames(1);
        menu.Open();
        settings.Isaretleyici[2].Value = 3;
        Frames(1);
        Assert.Equal(3, Services.Prefs.GetInt(PrefKeys.Controls));
        Assert.Equal(1, phone.Controls);

        settings.StoreOnlyControlsIn = "Garage";
        // Once closed, the first panel writes nothing more. A second host plays the part of the
        // next scene: its menu is never opened, so its phone can get scheme 3 only from the store,
        // within one frame.
        menu.Close();
        var next = new SceneObject("Next Features");
        next.AddComponent<RectTransform>();
        var nextPhone = next.AddComponent<AndroidPhone>();
        SettingsPanel.Add(next, [camera]);
        Frames(1);
        Assert.Equal(3, nextPhone.Controls);
    }

    /// <summary>
    /// Each row gives a key, whether it is stored as a float, and a value outside what the setting
    /// accepts, on both sides of the range for Resolutions and Distance.
    /// </summary>
    public static TheoryData<string, bool, float> BadStoredValues => new()
    {
        { PrefKeys.Graphics, false, 9 },
        { PrefKeys.Resolutions, false, -1 },
        { PrefKeys.Resolutions, false, 14 },
        { PrefKeys.Distance, false, 0 },
        { PrefKeys.Distance, false, 10_000_000 },
        { PrefKeys.Sounds, true, 3f },
        { PrefKeys.Sounds, true, float.NaN },
        { PrefKeys.Trafik, false, 7 },
    };

    [Theory, MemberData(nameof(BadStoredValues))]
    public void A_stored_value_out_of_range_leaves_the_first_run_value_in_force(string key, bool isFloat, float value)
    {
        SetUp(Services.Prefs);
        // The bad value overwrites the first-run one before Build, as the panel would meet it on
        // loading. NaN comes only in a float row, so it is never cast to int.
        if (isFloat) Services.Prefs.SetFloat(key, value); else Services.Prefs.SetInt(key, (int)value);
        Build(camera);
        Frames(1);
        Assert.Equal(2, Quality.Level);
        Assert.Equal((800, 450), (Screen.RenderWidth, Screen.RenderHeight));
        Assert.Equal(400f, camera.FarClip);
        Assert.Equal(1f, AudioMaster.MasterVolume);
        // Where the stored traffic value is a valid one, the object must be active exactly when it
        // is 0. The Trafik row stores 7, which is neither on nor off, so it is let through.
        Assert.True(traffic.ActiveSelf == (Services.Prefs.GetInt(PrefKeys.Trafik) == 0) || key == PrefKeys.Trafik);
    }

    [Fact]
    public void Before_the_first_run_set_up_a_scene_keeps_its_own_values()
    {
        // SetUp is not called, so the store is empty. 650 differs from the first-run 400, so a
        // default forced on the scene would show, and the final count of 0 shows that the panel
        // does not fill the store itself.
        camera.FarClip = 650f;
        Build(camera);
        Frames(2);
        Assert.Equal(650f, camera.FarClip);
        Assert.Equal(0, Screen.RenderWidth);
        Assert.Equal(1f, AudioMaster.MasterVolume);
        Assert.Equal(0, Services.Prefs.Count);
    }

    [Fact]
    public void Escape_closes_an_open_list_first_and_then_the_panel()
    {
        SetUp(Services.Prefs);
        bool closed = false;
        Build(camera);
        menu.Closed += () => closed = true;
        Frames(1);
        menu.Open();
        settings.Isaretleyici[1].Open();
        Frames(1);
        bool esc = false;
        // The lambda captures the variable and not its value, so changing esc changes what the
        // next frame reads.
        Hold = s => s.SetKey(Key.Escape, esc);
        // One frame down and one frame up make a full press. Without the release the second Escape
        // would be the same key still held, not a new press.
        esc = true; Frames(1); esc = false; Frames(1);
        Assert.Null(Dropdown.OpenOne);
        Assert.True(menu.IsOpen);
        esc = true; Frames(1); esc = false; Frames(1);
        Assert.False(menu.IsOpen);
        Assert.True(closed);
    }

    /// <summary>
    /// The figure is 50 divided by the sum in seconds: 50 frames in 50/30 s give 30. The two
    /// half-way cases would give 13 and 3 if halves were rounded up.
    /// </summary>
    [Theory]
    [InlineData(50f / 60f, 60)]
    [InlineData(50f / 30f, 30)]
    [InlineData(4f, 12)]    // 12.5, exactly half way: to the even neighbour
    [InlineData(20f, 2)]    // 2.5
    public void The_frame_rate_figure_is_50_over_the_sum_of_the_last_50_frames(float sum, int expected)
    {
        Assert.Equal(expected, FPSCounter.Figure(sum));
    }

    [Fact]
    public void The_frame_rate_label_reads_60_after_50_steady_frames_and_F4_toggles_it()
    {
        SetUp(Services.Prefs);
        Build(camera);
        var label = FindFps();
        // The label's parent is the object that F4 shows and hides, so its own active flag is
        // checked, not the label's.
        var shown = label.SceneObject.Transform.Parent!.SceneObject;
        Assert.False(shown.ActiveSelf);
        bool f4 = false;
        Hold = s => s.SetKey(Key.F4, f4);
        // The 60 frames after the press are more than the 50 that the figure is summed over.
        f4 = true; Frames(1); f4 = false; Frames(60);
        Assert.True(shown.ActiveSelf);
        Assert.Equal(1, Services.Prefs.GetInt(DesktopPrefKeys.ShowFrameRate));
        Assert.Equal("FPS: 60", label.Text);
    }

    /// <summary>
    /// The label sits under a part that starts hidden, so the search has to include inactive
    /// objects.
    /// </summary>
    private static Label FindFps() => SceneObject.Find("Frame Rate")!.GetComponentInChildren<Label>(includeInactive: true)!;
}

/// <summary>
/// The bindings are static and outlive a test, so they are reset both before and after each one;
/// otherwise a key bound here would leak into other tests.
/// </summary>
public sealed class KeyBindingTests : GameFixture
{
    public KeyBindingTests() => KeyBindings.ResetToDefaults();

    public override void Dispose()
    {
        KeyBindings.ResetToDefaults();
        base.Dispose();
    }

    /// <summary>
    /// FindIndex gives -1 for an unknown id, so the ids used here must match those in
    /// KeyBindings.Actions exactly.
    /// </summary>
    private static int Index(string id) => Array.FindIndex(KeyBindings.Actions, a => a.Id == id);

    [Fact]
    public void A_rebound_key_drives_every_query_of_the_action_and_the_old_key_stops()
    {
        int handbrake = Index("Handbrake");
        Assert.True(KeyBindings.Bind(handbrake, Key.LeftShift, swap: false));
        bool shift = false, space = false;
        Hold = s => { s.SetKey(Key.LeftShift, shift); s.SetKey(Key.Space, space); };
        shift = true; Frames(1);
        // Callers keep asking for the action's default key. With the handbrake on LeftShift, a
        // query for Space answers for LeftShift, and holding the real Space no longer counts.
        Assert.True(Input.GetKey(Key.Space));
        shift = false; space = true; Frames(1);
        Assert.False(Input.GetKey(Key.Space));
    }

    [Fact]
    public void A_clash_is_taken_only_as_a_swap_so_no_action_is_left_without_a_key()
    {
        int handbrake = Index("Handbrake"), nitro = Index("Nitro");
        // N belongs to Nitro, so without swap the call returns false and leaves both actions as
        // they were.
        Assert.False(KeyBindings.Bind(handbrake, Key.N, swap: false));
        Assert.Equal(Key.Space, KeyBindings.Bound(handbrake));
        Assert.True(KeyBindings.Bind(handbrake, Key.N, swap: true));
        Assert.Equal(Key.N, KeyBindings.Bound(handbrake));
        Assert.Equal(Key.Space, KeyBindings.Bound(nitro));
        // MappedKey takes a default key and gives the one now bound in its place. After the swap
        // Space leads to N and N to Space.
        Assert.Equal(Key.N, Input.MappedKey(Key.Space));
        Assert.Equal(Key.Space, Input.MappedKey(Key.N));
    }

    /// <summary>
    /// swap: true rules out a refusal over a mere clash, so these keys are turned down for
    /// themselves.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.F11)]
    [InlineData(Key.Up)]
    [InlineData(Key.Enter)]
    public void Reserved_keys_cannot_be_bound(Key key) => Assert.False(KeyBindings.Bind(Index("Throttle"), key, swap: true));

    [Fact]
    public void Bindings_survive_the_store_and_a_broken_set_falls_back_to_the_defaults()
    {
        KeyBindings.Bind(Index("Throttle"), Key.I, swap: false);
        KeyBindings.Save(Services.Prefs);
        KeyBindings.ResetToDefaults();
        KeyBindings.Load(Services.Prefs);
        Assert.Equal(Key.I, KeyBindings.Bound(Index("Throttle")));

        Services.Prefs.SetInt(KeyBindings.Actions[Index("Brake")].PrefKey, (int)Key.I);   // two actions on one key
        // Throttle is still stored as I, so the set now has a clash. Load drops both entries and
        // does not pick a winner: Throttle returns to W and Brake to S.
        KeyBindings.Load(Services.Prefs);
        Assert.Equal(Key.W, KeyBindings.Bound(Index("Throttle")));
        Assert.Equal(Key.S, KeyBindings.Bound(Index("Brake")));
        // Escape cannot be bound through the panel either, so a stored Escape brings Brake back to
        // S.
        Services.Prefs.SetInt(KeyBindings.Actions[Index("Brake")].PrefKey, (int)Key.Escape);
        KeyBindings.Load(Services.Prefs);
        Assert.Equal(Key.S, KeyBindings.Bound(Index("Brake")));
    }

    [Fact]
    public void The_controls_page_asks_before_it_swaps_and_escape_cancels_the_wait()
    {
        var host = new SceneObject("Features");
        host.AddComponent<RectTransform>();
        var menu = SettingsPanel.Add(host, []);
        Frames(1);
        menu.Open();
        var rebinder = menu.Rebinder!;
        rebinder.SceneObject.SetActive(true);
        Frames(1);
        rebinder.Listen(Index("Handbrake"));
        // C is the Camera key, so Choose changes no binding yet and only brings up the swap
        // choice. Swap then exchanges the two keys and stores them at once, as the key's number.
        rebinder.Choose(Key.C);
        Assert.Equal(Key.Space, KeyBindings.Bound(Index("Handbrake")));
        Assert.True(rebinder.SwapChoice!.ActiveSelf);
        rebinder.Swap();
        Assert.Equal(Key.C, KeyBindings.Bound(Index("Handbrake")));
        Assert.Equal(Key.Space, KeyBindings.Bound(Index("Camera")));
        Assert.Equal((int)Key.C, Services.Prefs.GetInt(KeyBindings.Actions[Index("Handbrake")].PrefKey));

        rebinder.Listen(Index("Nitro"));
        bool esc = false;
        Hold = s => s.SetKey(Key.Escape, esc);
        // While the page waits for a key, Escape ends the wait, shown by Waiting at -1, and must
        // not also close the menu as it does on an open panel.
        esc = true; Frames(1); esc = false; Frames(1);
        Assert.Equal(-1, rebinder.Waiting);
        Assert.True(menu.IsOpen);
        rebinder.ResetToDefaults();
        Assert.Equal(Key.Space, KeyBindings.Bound(Index("Handbrake")));
    }
}
