/*
 * Creates the settings window in code and connects it to the behaviours that use it. AddToLevel
 * finds the host object and the cameras of a driving level and passes them to Add, which a caller
 * with its own host can also use directly. Add builds the General and Controls pages first, then
 * hands their controls to GameSettings and SettingsMenu on the host, and closes the window last.
 * The controls travel in plain arrays, so their order is a contract with GameSettings. The stored
 * language is read once per build for list entries, while labels go through TurkishTexts.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Content;

/// <summary>
/// Builds the settings panel ("Settings", closed at start) with its two pages, puts <see cref="GameSettings"/> and
/// <see cref="SettingsMenu"/> on the host object (the level's "Features" object or the garage's interface), and the
/// frame-rate label in the top-right corner.
/// </summary>
public static class SettingsPanel
{
    public const string PanelName = Names.Settings;
    public const int SortOrder = 400;

    /// <summary>The view-distance slider's range: the presets' 150, 400 and 1000 m all lie on it.</summary>
    public const float MinDistance = 100f, MaxDistance = 1500f;

    /// <summary>
    /// Anchoring at the top left makes x grow to the right and y upwards, which is why rows further
    /// down have more negative y values.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>One line per graphics level saying what it turns on.</summary>
    public static string QualityHint(int level, bool turkish)
    {
        // The Quality properties describe the current level, so the wanted level is set for a
        // moment and the old one put back afterwards. All three texts must be made before the
        // restore, or they would describe the player's level instead.
        int saved = Quality.Level;
        Quality.Level = level;
        string shadows = !Quality.Shadows ? (turkish ? "gölge yok" : "no shadows")
            : Quality.ShadowMapSize >= 2048 ? (turkish ? "geniş yumuşak gölgeler" : "wide soft shadows") : (turkish ? "gölgeler açık" : "shadows on");
        string aa = Quality.AntiAliasing > 0 ? $"{Quality.AntiAliasing}x " + (turkish ? "kenar yumuşatma" : "anti-aliasing") : (turkish ? "kenar yumuşatma yok" : "no anti-aliasing");
        // A density of 0.5 reads "particles 50 %" in English and "parçacıklar %50" in Turkish,
        // where the sign comes before the number.
        string particles = (turkish ? "parçacıklar %" : "particles ") + ((int)MathF.Round(Quality.ParticleDensity * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + (turkish ? "" : " %");
        Quality.Level = saved;
        return $"{shadows}, {aa}, {particles}";
    }

    /// <summary>Adds the panel to a driving level: on its object tagged "Features", over every camera of the scene.</summary>
    public static SettingsMenu? AddToLevel(Scene scene)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        // Looks at root objects alone, so a tagged object deeper in the scene is not found.
        // Without a match the level gets no panel and the caller receives null.
        var features = roots.Find(static o => o.CompareTag(Names.Features));
        if (features is null) return null;
        var cameras = new List<Engine.Camera>();
        // Cameras that are switched off now are included, so they are handed to the settings too.
        foreach (var r in roots) r.GetComponentsInChildren(cameras, includeInactive: true);
        return Add(features, cameras);
    }

    /// <summary>
    /// Leaves GameSettings, SettingsMenu and FrameRateDisplay on the host and returns the menu. The
    /// window itself has its own canvas, separate from the host.
    /// </summary>
    public static SettingsMenu Add(SceneObject host, IReadOnlyList<Engine.Camera> cameras)
    {
        // Labels are built in English and switched by the panel's Language; list entries are no labels, so they
        // are picked here from the same stored language.
        bool tr = Services.Prefs.GetInt(PrefKeys.Language) == 0;
        // Picks the wording once, while the list is being built.
        string T(string en, string turkish) => tr ? turkish : en;
        var turkish = new TurkishTexts();
        Label L(Label label, string turkishText) => turkish.Add(label, turkishText);
        Button B(Button button, string turkishText) => turkish.Add(button, turkishText);

        var canvas = Canvas.Create(PanelName, SortOrder);
        var root = canvas.SceneObject;
        var dim = UiFactory.Image(canvas, "Backdrop", new Color(0f, 0f, 0f, 0.55f), Vector2.Zero, Vector2.Zero);
        // The zero size given above does not matter, because stretching makes the backdrop fill
        // the canvas.
        dim.Rect.Stretch();
        var panel = UiFactory.Panel(canvas, "Settings Panel", Vector2.Zero, new Vector2(980f, 620f));
        panel.Color = new Color(0.06f, 0.07f, 0.09f, 1f);
        var title = L(UiFactory.Label(panel, "Title", "Settings", new Vector2(32f, -24f), new Vector2(400f, 44f), TopLeft, 32f, TextAlign.MiddleLeft), "Ayarlar");
        title.Bold = true;

        // Both pages cover the whole panel, so positions on them are measured from the panel's own
        // corners. The tabs, the title and the Close button belong to the panel and stay visible
        // on either page.
        var general = UiFactory.Rect(panel, "General Page", Vector2.Zero, Vector2.Zero);
        general.Stretch();
        var controls = UiFactory.Rect(panel, "Controls Page", Vector2.Zero, Vector2.Zero);
        controls.Stretch();

        var generalTab = B(UiFactory.Button(panel, "General", "General", new Vector2(-200f, -26f), new Vector2(150f, 40f), new Vector2(1f, 1f), fontSize: 20f), "Genel");
        var controlsTab = B(UiFactory.Button(panel, "Controls", "Controls", new Vector2(-36f, -26f), new Vector2(150f, 40f), new Vector2(1f, 1f), fontSize: 20f), "Kontroller");
        // Each tab sets both pages, so one is shown and the other hidden whichever was open
        // before.
        generalTab.Clicked += () => { general.SceneObject.SetActive(true); controls.SceneObject.SetActive(false); };
        controlsTab.Clicked += () => { general.SceneObject.SetActive(false); controls.SceneObject.SetActive(true); };

        // ---- General page: two columns of a caption and a control ----
        const float rowH = 50f, top = -100f;
        // Column 1 lies 470 to the right of column 0, and rows are 50 apart: column 1, row 3 puts
        // the caption at (510, -250).
        Label Caption(RectTransform page, string name, string turkishText, int column, int row) =>
            L(UiFactory.Label(page, name + " Caption", name, new Vector2(40f + column * 470f, top - row * rowH), new Vector2(190f, 40f), TopLeft, 20f, TextAlign.MiddleLeft), turkishText);
        // Controls start 200 to the right of their caption, at 240 or 710; a list 220 wide in the
        // second column ends at 930, inside the 980 panel.
        Vector2 At(int column, int row) => new(240f + column * 470f, top - row * rowH);
        Slider SliderRow(string name, string text, int column, int row, float min, float max, bool whole, float value, float scale, string suffix)
        {
            Caption(general, name, text, column, row);
            // The slider is 16 high in a row of 40, so 12 down centres it.
            var s = UiFactory.Slider(general, name, At(column, row) + new Vector2(0f, -12f), new Vector2(150f, 16f), TopLeft, min, max, value, whole);
            var readout = UiFactory.Label(general, name + " Value", "", At(column, row) + new Vector2(176f, 0f), new Vector2(70f, 40f), TopLeft, 18f, TextAlign.MiddleLeft);
            readout.Color = UiTheme.TextDim;
            // Scale and suffix go to the readout alone and leave the slider's value untouched:
            // with a scale of 100, a volume of 0.5 is meant to read "50 %".
            var r = s.SceneObject.AddComponent<SliderReadout>();
            r.Source = s; r.Text = readout; r.Scale = scale; r.Suffix = suffix;
            return s;
        }
        // A choice is known by its position in the options, so their order carries meaning and
        // must not be changed for looks.
        Dropdown ListRow(string name, string text, int column, int row, params string[] options)
        {
            Caption(general, name, text, column, row);
            return UiFactory.Dropdown(general, name, At(column, row), new Vector2(220f, 40f), TopLeft, options);
        }

        string on = T("On", "Açık"), off = T("Off", "Kapalı");
        var music = SliderRow("Music", "Müzik", 0, 0, 0f, 1f, false, 1f, 100f, " %");
        var sound = SliderRow("Sound", "Ses", 0, 1, 0f, 1f, false, 1f, 100f, " %");
        var distance = SliderRow("View distance", "Görüş mesafesi", 0, 2, MinDistance, MaxDistance, false, 400f, 1f, " m");
        // Here "On" comes first, so index 0 means on, as it does for colour correction. Full
        // screen, vertical sync and the frame-rate choice list "Off" first, so there 1 means on.
        var traffic = ListRow("Traffic", "Trafik", 0, 3, on, off);
        var graphics = ListRow("Graphics", "Grafik", 0, 4,
            T("Lowest", "En düşük"), T("Low", "Düşük"), T("Medium", "Orta"), T("High", "Yüksek"), T("Very high", "Çok yüksek"), "Ultra");
        // Fills row 5 under the Graphics list, which is why the control scheme goes on at row 6.
        var hint = UiFactory.Label(general, "Graphics Hint", "", new Vector2(40f, top - 5 * rowH + 6f), new Vector2(430f, 30f), TopLeft, 16f, TextAlign.MiddleLeft);
        hint.Color = UiTheme.TextDim;
        var scheme = ListRow("Control scheme", "Kontrol şekli", 0, 6,
            T("Buttons", "Düğmeler"), T("Steering wheel", "Direksiyon"), T("Auto throttle", "Otomatik gaz"), T("Tilt", "Eğim"));

        var resolutions = new string[GameSettings.Resolutions.Length];
        // The texts follow the order of GameSettings.Resolutions, so a list index is also an index
        // into that table.
        for (int i = 0; i < resolutions.Length; i++) resolutions[i] = $"{GameSettings.Resolutions[i].Width} x {GameSettings.Resolutions[i].Height}";
        var resolution = ListRow("Resolution", "Çözünürlük", 1, 0, resolutions);
        resolution.MaxListHeight = 300f;
        var colour = ListRow("Colour correction", "Renk düzeltme", 1, 1, on, off);
        var fullScreen = ListRow("Full screen", "Tam ekran", 1, 2, off, on);
        var limit = ListRow("Frame rate limit", "Kare hızı sınırı", 1, 3, "30", "60", "120", T("Unlimited", "Sınırsız"));
        var vsync = ListRow("Vertical sync", "Dikey eşitleme", 1, 4, off, on);
        var showFps = ListRow("Show frame rate", "Kare hızını göster", 1, 5, off, on);
        var note = L(UiFactory.Label(general, "Resolution Note", "Resolution is the size the picture is drawn at; the window keeps its size.",
            new Vector2(510f, top - 6 * rowH), new Vector2(430f, 40f), TopLeft, 15f, TextAlign.MiddleLeft), "Çözünürlük, görüntünün çizildiği boyuttur; pencere boyutu değişmez.");
        note.Color = UiTheme.TextDim;
        note.Wrap = true;

        // Defaults are the first-run values, so a stored value out of range leaves a sensible choice showing.
        traffic.SetValueWithoutNotify(1);
        // Index 2 is "Medium", the same level the hint text below is first made for; change the
        // two together.
        graphics.SetValueWithoutNotify(2);
        scheme.SetValueWithoutNotify(1);
        // Counts from zero, so this is the sixth entry of the resolution table; reordering the
        // table changes the size shown here.
        resolution.SetValueWithoutNotify(5);
        limit.SetValueWithoutNotify(1);
        hint.Text = QualityHint(2, tr);
        var hintFollows = hint.SceneObject.AddComponent<ListHint>();
        hintFollows.Source = graphics;
        hintFollows.Text = hint;
        // Keeps the language read at the start of Add, so the hint matches the list entries.
        hintFollows.For = level => QualityHint(level, tr);

        // ---- Controls page: the key list, the gamepad sliders, reset ----
        var actions = KeyBindings.Actions;
        // Gives each action 44 of height plus 8 for the top margin. Ten actions need 448, slightly
        // more than the 440 visible, so the list scrolls.
        var list = UiFactory.ScrollView(controls, "Key List", new Vector2(32f, -90f), new Vector2(520f, 440f), TopLeft, new Vector2(490f, actions.Length * 44f + 8f));
        var keyButtons = new Button[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            L(UiFactory.Label(list.Content!, a.English + " Caption", a.English, new Vector2(12f, -8f - i * 44f), new Vector2(280f, 38f), TopLeft, 19f, TextAlign.MiddleLeft), a.Turkish);
            // Shows the default key at first and has no click action here. The button's index
            // equals the action's index in KeyBindings.Actions, and KeyRebinder receives the array
            // in that order.
            keyButtons[i] = UiFactory.Button(list.Content!, a.English, KeyNames.Name(a.Default), new Vector2(310f, -8f - i * 44f), new Vector2(160f, 38f), TopLeft, fontSize: 19f);
        }
        var rebinder = controls.SceneObject.AddComponent<KeyRebinder>();
        rebinder.KeyButtons = keyButtons;
        var prompt = UiFactory.Label(controls, "Key Prompt", "", new Vector2(580f, -90f), new Vector2(370f, 80f), TopLeft, 19f, TextAlign.UpperLeft);
        prompt.Wrap = true;
        prompt.Color = UiTheme.Accent;
        rebinder.Prompt = prompt;
        var swapRow = UiFactory.Rect(controls, "Swap Choice", new Vector2(580f, -176f), new Vector2(370f, 44f), TopLeft);
        B(UiFactory.Button(swapRow, "Swap", "Swap", new Vector2(0f, 0f), new Vector2(170f, 42f), TopLeft, rebinder.Swap, 20f), "Değiştir");
        B(UiFactory.Button(swapRow, "Cancel", "Cancel", new Vector2(190f, 0f), new Vector2(170f, 42f), TopLeft, rebinder.CancelWaiting, 20f), "Vazgeç");
        // Passing the row instead of its two buttons lets both be shown or hidden in one step.
        rebinder.SwapChoice = swapRow.SceneObject;

        L(UiFactory.Label(controls, "Gamepad Caption", "Gamepad", new Vector2(580f, -250f), new Vector2(370f, 36f), TopLeft, 22f, TextAlign.MiddleLeft), "Oyun kolu").Bold = true;
        // Works like SliderRow, but for the narrower right half of the Controls page, and offers
        // no whole-number option.
        Slider PadRow(string name, string turkishText, int row, float min, float max, float value, float scale, string suffix)
        {
            L(UiFactory.Label(controls, name + " Caption", name, new Vector2(580f, -296f - row * 50f), new Vector2(200f, 40f), TopLeft, 19f, TextAlign.MiddleLeft), turkishText);
            var s = UiFactory.Slider(controls, name, new Vector2(780f, -308f - row * 50f), new Vector2(110f, 16f), TopLeft, min, max, value);
            var readout = UiFactory.Label(controls, name + " Value", "", new Vector2(906f, -296f - row * 50f), new Vector2(70f, 40f), TopLeft, 17f, TextAlign.MiddleLeft);
            readout.Color = UiTheme.TextDim;
            var r = s.SceneObject.AddComponent<SliderReadout>();
            r.Source = s; r.Text = readout; r.Scale = scale; r.Suffix = suffix;
            return s;
        }
        var dead = PadRow("Steering dead zone", "Direksiyon ölü bölgesi", 0, 0f, 0.5f, Input.DefaultDeadZone, 100f, " %");
        // The range of 0.5 to 2 appears as 50 % to 200 %, with 1 as the unchanged 100 %.
        var sens = PadRow("Steering sensitivity", "Direksiyon hassasiyeti", 1, 0.5f, 2f, 1f, 100f, " %");
        B(UiFactory.Button(controls, "Reset to defaults", "Reset to defaults", new Vector2(580f, -420f), new Vector2(250f, 42f), TopLeft, rebinder.ResetToDefaults, 19f), "Varsayılana dön");
        var fixedKeys = L(UiFactory.Label(controls, "Fixed Keys", "Arrows also drive; Esc, Enter, F2, F3, F4 and F11 keep their meaning.",
            new Vector2(580f, -470f), new Vector2(370f, 60f), TopLeft, 15f, TextAlign.UpperLeft), "Ok tuşları da sürer; Esc, Enter, F2, F3, F4 ve F11 değişmez.");
        fixedKeys.Wrap = true;
        fixedKeys.Color = UiTheme.TextDim;
        // Leaves General as the page seen first.
        controls.SceneObject.SetActive(false);

        // ---- the host's behaviours ----
        var settings = host.AddComponent<GameSettings>();
        // These four arrays carry no names, so each control is known only by its place. Adding or
        // moving one means changing GameSettings in step.
        settings.Kaydirici = [music, sound, distance];
        settings.Isaretleyici = [traffic, graphics, scheme, resolution, colour];
        settings.Ekstralar = [fullScreen, limit, vsync, showFps];
        settings.Kol = [dead, sens];
        settings.Kameralar = [.. cameras];
        settings.Paused = root;

        var menu = host.AddComponent<SettingsMenu>();
        menu.Panel = root;
        menu.FullScreenList = fullScreen;
        menu.FirstControl = music;
        menu.Rebinder = rebinder;
        // Made this late because its click action needs the menu, which has only just been
        // created.
        B(UiFactory.Button(panel, "Close", "Close", new Vector2(0f, 24f), new Vector2(220f, 46f), new Vector2(0.5f, 0f), menu.Close, 22f), "Kapat");
        // On the panel: it starts closed, and its Language switches the texts the first time it opens.
        turkish.AttachTo(root);

        AddFrameRateLabel(host, showFps);
        // Comes last, once everything is built and connected. The behaviours on the host are not
        // under this root, so closing the window does not switch them off.
        root.SetActive(false);
        return menu;
    }

    /// <summary>The "FPS: 60" label at the top centre, shown by the "Show frame rate" choice or F4.</summary>
    public static void AddFrameRateLabel(SceneObject host, Dropdown? choice = null)
    {
        // One step below the settings window's order, so the open window is drawn over the
        // counter.
        var canvas = Canvas.Create("Frame Rate", SortOrder - 1);
        var back = UiFactory.Image(canvas, "FPS", new Color(0f, 0f, 0f, 0.55f), new Vector2(0f, -4f), new Vector2(108f, 26f), new Vector2(0.5f, 1f), 8f);
        back.RaycastTarget = false;
        var label = UiFactory.FillLabel(back, "FPS: 0", 17f);
        label.Color = new Color(0.75f, 1f, 0.55f);
        // Room for every figure now, so the label's layout is made with it when the scene comes in.
        label.ReserveChars(FPSCounter.TextRoom);
        var counter = back.SceneObject.AddComponent<FPSCounter>();
        counter._fpsText = label;
        // Sits on the host and not on the label, so it stays active while the label is hidden and
        // can bring it back.
        var display = host.AddComponent<FrameRateDisplay>();
        display.Label = back.SceneObject;
        display.Choice = choice;
        // The stored 1 means shown, matching the "Off", "On" order of the list, so the label
        // starts out as the player left it.
        back.SceneObject.SetActive(Services.Prefs.GetInt(DesktopPrefKeys.ShowFrameRate) == 1);
    }
}
