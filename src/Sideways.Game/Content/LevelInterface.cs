using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// What turns a driving level's interface into the game's: the main interface tagged "Canvas", the level's
/// <see cref="LoadedLevel"/>, the pause panel tagged "Paused" and the cover over the level's first frames.
/// </summary>
public static class LevelInterface
{
    public const int SortOrder = 300;

    public static void Add(Scene scene)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        var features = roots.Find(static o => o.CompareTag(Names.Features));
        // The dashboard is the main interface a fuel stop hides; the fuel gauge may have tagged it already.
        if (!roots.Exists(static r => HasTag(r.Transform, Names.Canvas)) && features is not null)
            (features.Transform.FindChild("Dashboard")?.SceneObject ?? features).Tag = Names.Canvas;

        var scripts = new SceneObject("Level Scripts");
        var level = scripts.AddComponent<LoadedLevel>();
        var pause = scripts.AddComponent<PauseMenu>();
        pause.Level = level;
        pause.Settings = features?.GetComponent<SettingsMenu>();
        Panel(pause);
        if (features is not null) Translate(features);
        LoadingScreen.Cover();
    }

    /// <summary>The Turkish wording of the dashboard's fixed captions and buttons, by the objects' names.</summary>
    private static readonly (string Object, string Turkish)[] Dashboard =
    [
        ("Score Caption", "PUAN"),
        ("Money Caption", "KAZANÇ"),
        ("Grip Caption", "TUTUŞ"),
        ("Nitro Caption", "NİTRO"),
        ("Speed Unit", "km/sa"),
        ("Rev Unit", "x1000 dev/dk"),
        ("Camera Button", "Kamera  C"),
        ("Nitro Button", "Nitro  N"),
        ("Nitro Latch Button", "Oto nitro"),
        ("Hazard Lights", "Dörtlü 3"),
        ("Lights Button", "Farlar  H"),
        ("Reset Button", "Düzelt  R"),
        ("Slow Motion Button", "Yavaşlat  M"),
    ];

    /// <summary>The Turkish wording of the touch pedals' captions, by the captions' object names.</summary>
    private static readonly (string Object, string Turkish)[] Pedals =
    [
        ("Gas Text", "GAZ"),
        ("Brake Text", "FREN"),
        ("HandBrake Text", "EL FRENİ"),
        ("Back Text", "GERİ"),
    ];

    /// <summary>Gives the level interface's fixed texts their Turkish wording (a caption, or a button's label).</summary>
    private static void Translate(SceneObject features)
    {
        var turkish = new TurkishTexts();
        foreach (var (name, text) in Dashboard)
        {
            var found = features.Transform.FindDescendant(name)?.SceneObject;
            var label = found?.GetComponent<Label>() ?? found?.GetComponentInChildren<Label>(includeInactive: true);
            if (label is not null) turkish.Add(label, text);
        }
        // The touch pedals come once in each control scheme's panel: every copy is translated.
        foreach (var label in features.GetComponentsInChildren<Label>(includeInactive: true))
            foreach (var (name, text) in Pedals)
                if (label.SceneObject.Name == name) turkish.Add(label, text);
        turkish.AttachTo(new SceneObject("Interface Language"));
        // The grip list's entries are options, not labels: they take the stored language as the level is built.
        if (Services.Prefs.GetInt(Scripts.Features.Database.PrefKeys.Language) == 0
            && features.Transform.FindDescendant("Grip Mode")?.SceneObject.GetComponent<Dropdown>() is { } grip
            && grip.Options.Count == GripModesTurkish.Length)
        {
            int chosen = grip.Value;
            grip.SetOptions(GripModesTurkish);
            grip.SetValueWithoutNotify(chosen);
        }
    }

    /// <summary>The grip modes in Turkish, in the dashboard's order (Street, Sport, Grip, Drift, Rally, Pro).</summary>
    public static readonly string[] GripModesTurkish = ["Sokak", "Spor", "Tutuş", "Drift", "Ralli", "Pro"];

    private static bool HasTag(Transform t, string tag)
    {
        if (t.SceneObject.CompareTag(tag)) return true;
        foreach (var c in t.Children)
            if (HasTag(c, tag)) return true;
        return false;
    }

    private static void Panel(PauseMenu pause)
    {
        var turkish = new TurkishTexts();
        var canvas = Canvas.Create("Paused", SortOrder);
        canvas.SceneObject.Tag = Names.Paused;
        var rect = canvas.GetComponent<RectTransform>()!;
        var shade = UiFactory.Stretched(rect, "Shade").SceneObject.AddComponent<Image>();
        shade.Color = new Color(0.02f, 0.02f, 0.03f, 0.7f);

        var panel = UiFactory.Panel(rect, "Pause Panel", Vector2.Zero, new Vector2(420f, 500f));
        panel.Color = UiTheme.Panel.WithAlpha(0.94f);
        var title = UiFactory.Label(panel, "Title", "PAUSED", new Vector2(0f, -26f), new Vector2(380f, 56f), new Vector2(0.5f, 1f), 42f);
        title.Bold = true;
        turkish.Add(title, "DURAKLATILDI");
        UiFactory.Image(panel, "Stroke", UiTheme.Accent, new Vector2(0f, -88f), new Vector2(120f, 4f), new Vector2(0.5f, 1f), 2f).RaycastTarget = false;

        (string Name, string Turkish, Action Click)[] buttons =
        [
            ("Resume", "Devam et", pause.Resume),
            ("Restart", "Yeniden başlat", pause.Restart),
            ("Garage", "Garaj", pause.Garage),
            ("Settings", "Ayarlar", pause.OpenSettings),
            ("Quit", "Çık", pause.Quit),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, tr, click) = buttons[i];
            var button = UiFactory.Button(panel, name, name, new Vector2(0f, 100f - i * 66f), new Vector2(320f, 54f), onClick: click);
            turkish.Add(button, tr);
            if (name == "Settings") pause.SettingsButton = button;
        }
        var hint = UiFactory.Label(panel, "Hint", "Esc resumes", new Vector2(0f, 16f), new Vector2(380f, 26f), new Vector2(0.5f, 0f), 16f);
        hint.Color = UiTheme.TextDim;
        turkish.Add(hint, "Esc ile devam et");
        turkish.AttachTo(canvas.SceneObject);
        pause.Panel = canvas.SceneObject;
        canvas.SceneObject.SetActive(false);
    }
}
