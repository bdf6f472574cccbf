/*
 * Builds the launch scene in code: Register gives Build to the SceneManager, and Build sets up the
 * 3D backdrop, then the menu canvas over it. Two components carry the behaviour, InitialSettings
 * and StartScreen. They are made first, because the panel methods bind button clicks to their
 * handlers and store in them the objects they work on later. One TurkishTexts is passed through
 * the builders to collect translations and is attached to the canvas at the end. Creation order
 * also matters on screen, where the dialogs must come after the controls they cover.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// The launch scene "Start": a car turning slowly on a plaza at dusk with a few city blocks behind it, and the
/// menu beside it. A fresh install offers the three presets (one marked for this computer); a later launch
/// offers Continue, with the presets behind "Start over" and a confirmation.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>Our other games, as the software centre knows them.</summary>
    public static readonly (string Title, string Id)[] MoreGames =
    [
        ("Harbour Rush", "io.zorvath.HarbourRush"),
        ("Snow Rally", "io.zorvath.SnowRally"),
        ("Night Courier", "io.zorvath.NightCourier"),
    ];

    /// <summary>
    /// Indexed together with PresetTurkishNames, the picks array and the badges, so a preset added
    /// or moved here must change in all of them. The third field translates the description, not
    /// the name.
    /// </summary>
    private static readonly (string Name, string Description, string Turkish)[] PresetTexts =
    [
        ("Low", "150 m view, 640 x 360, no colour grading: for older computers",
            "150 m görüş, 640 x 360, renk düzeltme yok: eski bilgisayarlar için"),
        ("Medium", "400 m view, 800 x 450, colour grading on",
            "400 m görüş, 800 x 450, renk düzeltme açık"),
        ("Ultra", "1000 m view, 1024 x 576, colour grading on",
            "1000 m görüş, 1024 x 576, renk düzeltme açık"),
    ];

    private static readonly string[] PresetTurkishNames = ["Düşük", "Orta", "Ultra"];

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// Wires the scene in dependency order: components before the panels that bind to them, the
    /// settings panel before the button that opens it, dialogs after the other controls, and the
    /// translations attached once the last text is added.
    /// </summary>
    private static void Build(Scene scene)
    {
        // The launch scene makes the one ads object that lives through every later scene.
        AdmobObject.Ensure();
        Backdrop(scene);
        var turkish = new TurkishTexts();
        var canvas = Canvas.Create("Menu", sortOrder: 20);
        var rect = canvas.GetComponent<RectTransform>()!;

        // Sits on its own object rather than on a panel, so hiding the Continue panel it controls
        // does not switch it off too.
        var settings = new SceneObject("InitialSettings").AddComponent<InitialSettings>();
        var screen = canvas.SceneObject.AddComponent<StartScreen>();
        screen.Settings = settings;

        // The anchor (0, 1) is the top left corner, so x runs right and a negative y runs down.
        // The title covers y -36 to -132, with the stroke just below at -134 and the tagline from
        // -146.
        var title = UiFactory.Label(rect, "Title", "SIDEWAYS", new Vector2(60f, -36f), new Vector2(560f, 96f), new Vector2(0f, 1f), 80f, TextAlign.MiddleLeft);
        title.Bold = true;
        UiFactory.Image(rect, "Stroke", UiTheme.Accent, new Vector2(64f, -134f), new Vector2(180f, 5f), new Vector2(0f, 1f), 2.5f).RaycastTarget = false;
        var tagline = UiFactory.Label(rect, "Tagline", "Drift the city. Bank every slide.", new Vector2(62f, -146f), new Vector2(560f, 34f),
            new Vector2(0f, 1f), 22f, TextAlign.MiddleLeft);
        tagline.Color = UiTheme.TextDim;
        turkish.Add(tagline, "Şehirde drift at. Her kaymayı kasaya koy.");

        // Both panels take the same spot at the left edge, so only one of them should be visible
        // at a time.
        PresetPanel(rect, settings, screen, turkish);
        ContinuePanel(rect, settings, screen, turkish);
        MoreGamesStrip(rect, turkish);
        // The title keeps its own framing (no cameras); the rest of the stored settings hold here too.
        var options = SettingsPanel.Add(canvas.SceneObject, []);
        turkish.Add(UiFactory.Button(rect, "Settings", "Settings", new Vector2(60f, 30f), new Vector2(180f, 52f), new Vector2(0f, 0f),
            onClick: options.Open, fontSize: 22f), "Ayarlar");
        // The dialogs last, so their shades cover every control of the menu.
        ConfirmPanel(rect, screen, turkish);
        screen.Prompt = QuitPrompt.Add(rect, turkish);
        turkish.AttachTo(canvas.SceneObject);
        LoadingScreen.Cover();
    }

    /// <summary>
    /// Builds the three preset buttons from the parallel tables and hands StartScreen the parts it
    /// works with: the panel, the badges, the measuring line and the Back button.
    /// </summary>
    private static void PresetPanel(RectTransform canvas, InitialSettings settings, StartScreen screen, TurkishTexts turkish)
    {
        var panel = UiFactory.Panel(canvas, "Presets", new Vector2(50f, -40f), new Vector2(540f, 410f), new Vector2(0f, 0.5f));
        screen.Presets = panel.SceneObject;
        turkish.Add(UiFactory.Label(panel, "Heading", "Choose how the game looks", new Vector2(22f, -16f), new Vector2(380f, 36f), new Vector2(0f, 1f),
            UiTheme.FontSize, TextAlign.MiddleLeft), "Oyunun görünümünü seç");

        // Order must follow PresetTexts, since the loop pairs them by index; a swap would make the
        // Low button apply another preset.
        Action[] picks = [settings.LowGraphics, settings.MediumGraphics, settings.UltraGraphics];
        var badges = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var (name, description, descriptionTurkish) = PresetTexts[i];
            // Offsets from the panel's centre: the buttons sit at y 98, 4 and -90. A step of 94
            // with a height of 84 leaves gaps of 10.
            var button = UiFactory.Button(panel, name, name, new Vector2(0f, 98f - i * 94f), new Vector2(500f, 84f), onClick: picks[i]);
            // Fetched before the description and badge labels are added under the button, so the
            // search can only find the button's own caption. It is then moved to the top left to
            // make room for the description.
            var caption = button.GetComponentInChildren<Label>()!;
            caption.Rect.Place(new Vector2(0f, 1f), new Vector2(18f, -8f), new Vector2(300f, 38f));
            caption.Alignment = TextAlign.MiddleLeft;
            caption.FontSize = 30f;
            caption.Bold = true;
            turkish.Add(caption, PresetTurkishNames[i]);
            var line = UiFactory.Label(button, "Description", description, new Vector2(18f, 8f), new Vector2(470f, 34f), new Vector2(0f, 0f), 17f, TextAlign.MiddleLeft);
            line.Color = UiTheme.TextDim;
            turkish.Add(line, descriptionTurkish);

            var badge = UiFactory.Image(button, "Recommended", UiTheme.Accent, new Vector2(-14f, -12f), new Vector2(150f, 28f), new Vector2(1f, 1f), 14f);
            // The badge lies over the button's corner; with raycasts off, a click there still
            // reaches the button.
            badge.RaycastTarget = false;
            var badgeText = UiFactory.FillLabel(badge, "Recommended", 16f);
            badgeText.Bold = true;
            badgeText.Color = new Color(0.1f, 0.07f, 0.04f);
            turkish.Add(badgeText, "Önerilen");
            badges[i] = badge.SceneObject;
        }
        // Index i belongs to preset i, so StartScreen can mark a preset by its number.
        screen.Badges = badges;

        var measure = UiFactory.Label(panel, "Measure", "Measuring this computer's frame rate...", new Vector2(22f, 26f), new Vector2(500f, 30f),
            new Vector2(0f, 0f), 16f, TextAlign.MiddleLeft);
        measure.Color = UiTheme.TextDim;
        turkish.Add(measure, "Bu bilgisayarın kare hızı ölçülüyor...");
        // StartScreen keeps the label itself, so it can replace the text when there is something
        // to report.
        screen.Measure = measure;

        var back = UiFactory.Button(panel, "Back", "Back", new Vector2(-16f, -14f), new Vector2(110f, 38f), new Vector2(1f, 1f),
            onClick: screen.BackToContinue, fontSize: UiTheme.SmallFontSize);
        turkish.Add(back, "Geri");
        screen.BackButton = back.SceneObject;
    }

    /// <summary>
    /// Builds the panel for returning players. Continue goes straight to InitialSettings, while
    /// Start over goes through StartScreen; the reset handler, ConfirmStartOver, is bound only in
    /// the confirmation dialog.
    /// </summary>
    private static void ContinuePanel(RectTransform canvas, InitialSettings settings, StartScreen screen, TurkishTexts turkish)
    {
        var panel = UiFactory.Panel(canvas, "Okey", new Vector2(50f, -40f), new Vector2(540f, 270f), new Vector2(0f, 0.5f));
        settings.Okey = panel.SceneObject;
        var go = UiFactory.Button(panel, "Continue", "Continue", new Vector2(0f, 68f), new Vector2(500f, 86f), onClick: settings.isOkey, fontSize: 34f);
        go.GetComponentInChildren<Label>()!.Bold = true;
        turkish.Add(go, "Devam et");
        var note = UiFactory.Label(panel, "Note", "Your garage, your money and your settings are as you left them.", new Vector2(0f, -8f),
            new Vector2(440f, 50f), fontSize: 18f);
        note.Color = UiTheme.TextDim;
        // The sentence is wider than the 440-unit box at this size, so it needs to break over two
        // lines.
        note.Wrap = true;
        turkish.Add(note, "Garajın, paran ve ayarların bıraktığın gibi duruyor.");
        turkish.Add(UiFactory.Button(panel, "Start over", "Start over", new Vector2(0f, -80f), new Vector2(280f, 52f), onClick: screen.StartOver,
            fontSize: UiTheme.SmallFontSize), "Baştan başla");
        // Shown by InitialSettings on a later launch only.
        panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds the dialog that stands between Start over and the reset, and leaves it hidden.
    /// </summary>
    private static void ConfirmPanel(RectTransform canvas, StartScreen screen, TurkishTexts turkish)
    {
        var panel = QuitPrompt.Dialog(canvas, "Start Over Confirmation", new Vector2(640f, 290f));
        // Dialog returns the inner panel, and its parent holds the shade as well. Keeping the
        // parent means that showing or hiding Confirm takes both together.
        screen.Confirm = panel.Transform.Parent!.SceneObject;
        turkish.Add(UiFactory.Label(panel, "Question", "Start over?", new Vector2(0f, 100f), new Vector2(600f, 50f), fontSize: 32f), "Baştan başlansın mı?");
        // The amount comes from PrefKeys.FirstRunMoney in both languages, so the warning follows
        // the constant if it changes.
        var body = UiFactory.Label(panel, "Warning",
            $"Your money goes back to {PrefKeys.FirstRunMoney} $ and every car's ride height and tilt to the first-run values. " +
            "The preset you pick then replaces your settings.",
            new Vector2(0f, 18f), new Vector2(580f, 96f), fontSize: 20f);
        body.Wrap = true;
        turkish.Add(body, $"Paran {PrefKeys.FirstRunMoney} $'a, her arabanın sürüş yüksekliği ve eğimi ilk açılıştaki değerlere döner. " +
                          "Ardından seçtiğin ön ayar, ayarlarının yerine geçer.");
        turkish.Add(UiFactory.Button(panel, "Yes, start over", "Yes, start over", new Vector2(-130f, -92f), new Vector2(240f, 56f),
            onClick: screen.ConfirmStartOver), "Evet, baştan başla");
        turkish.Add(UiFactory.Button(panel, "Cancel", "Cancel", new Vector2(130f, -92f), new Vector2(200f, 56f), onClick: screen.CancelStartOver), "Vazgeç");
        screen.Confirm.SetActive(false);
    }

    /// <summary>
    /// Fills a strip in the bottom right corner with one button per entry of MoreGames. The titles
    /// are proper names, so only the heading gets a translation.
    /// </summary>
    private static void MoreGamesStrip(RectTransform canvas, TurkishTexts turkish)
    {
        var strip = UiFactory.Panel(canvas, "More games", new Vector2(-30f, 30f), new Vector2(600f, 104f), new Vector2(1f, 0f));
        var heading = UiFactory.Label(strip, "Heading", "More games", new Vector2(18f, -8f), new Vector2(300f, 28f), new Vector2(0f, 1f), 18f, TextAlign.MiddleLeft);
        heading.Color = UiTheme.TextDim;
        turkish.Add(heading, "Diğer oyunlarımız");
        var store = strip.SceneObject.AddComponent<ZorvathGamesPlaying>();
        // Keeps the order of MoreGames, because the buttons below pass their position in that list
        // to the store component.
        store.ApplicationGames = Array.ConvertAll(MoreGames, g => g.Id);
        for (int i = 0; i < MoreGames.Length; i++)
        {
            // A for loop has one variable shared by all its lambdas. Without this copy every
            // button would pass 3, the value after the loop, which is past the last index.
            int index = i;
            UiFactory.Button(strip, MoreGames[i].Title, MoreGames[i].Title, new Vector2(-200f + i * 196f, -16f), new Vector2(184f, 48f),
                onClick: () => store.OpenApplicationGames(index), fontSize: 19f);
        }
    }

    /// <summary>A plaza at dusk with the car on a turntable and a few blocks of the city behind it.</summary>
    private static void Backdrop(Scene scene)
    {
        var look = scene.RenderSettings;
        look.FogDensity = 0.012f;
        look.FogColor = new Color(0.33f, 0.3f, 0.36f);
        // Same colour as the fog, so distant blocks fade into the sky; the camera's clear colour
        // is taken from it as well.
        look.SkyColor = new Color(0.33f, 0.3f, 0.36f);
        look.Ambient = new Color(0.36f, 0.34f, 0.4f);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(22f, -60f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.8f, 0.6f);
        light.Intensity = 1.05f;

        // Surfaces are registered under a key first, shapes then refer to the key, and Finish
        // closes the world after the last shape.
        var w = new StaticWorld("Plaza");
        w.Surface("asphalt", new Material("plaza asphalt", Color.White) { Texture = Textures.Asphalt, TextureScale = new Vector2(0.125f, 0.125f), Specular = 0.1f });
        w.Surface("pavement", new Material("plaza paving", Color.White) { Texture = Textures.Paving, TextureScale = new Vector2(0.5f, 0.5f), Specular = 0.05f });
        // The vertical scale of 1/3 repeats the windows every 3 units, and block heights are
        // multiples of 3, so the facades end on a whole row.
        w.Surface("walls", new Material("plaza facades", Color.White) { Texture = Textures.Windows, TextureScale = new Vector2(0.25f, 1f / 3f), Specular = 0.25f });
        w.Surface("plain", Lit("plaza plain", Color.White, 0.2f));
        w.Surface("lamps", Glow("plaza lamps", new Color(1f, 0.8f, 0.5f)));

        // Centred half its thickness below zero, which puts the top of the ground at y = 0; the
        // pavements rise from there to 0.12.
        w.Box("asphalt", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), new Color(0.34f, 0.34f, 0.36f), name: "Ground");
        w.Box("pavement", new Vector3(0f, 0.06f, 40f), new Vector3(200f, 0.12f, 12f), new Color(0.64f, 0.62f, 0.58f), name: "Pavement");
        w.Box("pavement", new Vector3(0f, 0.06f, 76f), new Vector3(240f, 0.12f, 16f), new Color(0.6f, 0.58f, 0.55f), name: "Far Pavement");
        // The turntable's plinth.
        w.On("plain").Cylinder(3.4f, 0.12f, 40, new Color(0.16f, 0.17f, 0.2f), At(0f, 0.06f, 0f));
        // Slightly wider than the plinth (3.45 against 3.4) and only 0.04 high, so it shows as a
        // glowing rim around the foot.
        w.On("lamps").Cylinder(3.45f, 0.04f, 40, new Color(1f, 0.6f, 0.25f), At(0f, 0.02f, 0f));

        // A fixed seed gives the same skyline on every launch. The loop draws depth, height and
        // colour in that order, so an extra draw would change the blocks after it.
        var random = new Random(7);
        Color[] facades = [new(0.82f, 0.76f, 0.66f), new(0.7f, 0.72f, 0.76f), new(0.78f, 0.58f, 0.48f), new(0.62f, 0.66f, 0.6f), new(0.56f, 0.6f, 0.7f)];
        for (int i = 0; i < 9; i++)
        {
            // Nine blocks from x -96 to 96, 24 apart and 21 wide, leaving gaps of 3. Next excludes
            // its upper bound, so depths are 16, 18 or 20 and heights 9 to 24.
            float x = -96f + i * 24f, depth = 16f + random.Next(0, 3) * 2f;
            float height = random.Next(3, 9) * 3f;
            var colour = facades[random.Next(facades.Length)];
            // Moving the centre back by half the depth keeps all the fronts in line at z = 70,
            // however deep the block.
            w.On("walls").Box(new Vector3(21f, height, depth), colour, At(x, height / 2f, 70f + depth / 2f));
            // A roof slab that overhangs by 0.2 on each side. It reaches from 0.05 below the wall
            // top to 0.45 above, so the overlap leaves no gap.
            w.On("plain").Box(new Vector3(21.4f, 0.5f, depth + 0.4f), colour * 0.7f, At(x, height + 0.2f, 70f + depth / 2f));
        }
        for (int i = 0; i < 6; i++)
        {
            float x = -50f + i * 20f;
            w.On("plain").Cylinder(0.12f, 6f, 8, new Color(0.25f, 0.26f, 0.28f), At(x, 3f, 36f));
            w.On("lamps").Box(new Vector3(0.5f, 0.18f, 0.3f), Color.White, At(x, 6f, 36f));
        }
        w.Finish();

        var turntable = new SceneObject("Turntable");
        // At y 0.12, the top of the plinth. The car is placed at the same height and parented
        // here, so it turns with this object, once in 36 s at 10 degrees per second.
        turntable.Transform.Position = new Vector3(0f, 0.12f, 0f);
        turntable.AddComponent<Turntable>().DegreesPerSecond = 10f;
        int playing = Services.Prefs.GetInt(PrefKeys.Playing);
        var catalogue = CarTemplates.Catalogue;
        // A stored index outside the catalogue falls back to car 1, so the catalogue needs at
        // least two entries.
        Showpiece.Place(catalogue[playing >= 0 && playing < catalogue.Length ? playing : 1], new Vector3(0f, 0.12f, 0f), 35f, turntable.Transform);

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(-1.2f, 2.1f, -8.6f);
        // Aims left of the car, which stands at x = 0, so the car appears right of centre and the
        // left side stays free for the menu panels.
        camera.Transform.LookAt(new Vector3(-3.1f, 0.9f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.FarClip = 300f;
        cam.ClearColor = look.SkyColor;
    }
}
