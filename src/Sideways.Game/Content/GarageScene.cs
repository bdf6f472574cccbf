using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Ads;
using Sideways.Game.Scripts.Features.Database;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// The scene "Garage": a lit workshop with the chosen car on a turntable, the garage interface (tag
/// "Features UI"), the object of the garage's scripts (tag "Scripts") and, as a separate object, the level
/// choice (tag "Levels"), so the showroom and the shops can grow around them.
/// </summary>
public static class GarageScene
{
    public const string Name = Loading.GarageScene;

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        SceneManager.Register(BosName, BuildBos);
    }

    /// <summary>An empty scene; the ad scheduling does not look for the loading screen in it.</summary>
    public const string BosName = "Bos";

    private static void BuildBos(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.ClearColor = LoadingScreen.Page;
    }

    private static void Build(Scene scene)
    {
        AdmobObject.Ensure(); // when the garage is opened straight from the command line
        var (camera, turntable) = Workshop(scene);
        var scripts = new SceneObject(Names.Scripts) { Tag = Names.Scripts };
        var levelChange = scripts.AddComponent<LoadedLevel>();

        var turkish = new TurkishTexts();
        var ui = Canvas.Create(Names.FeaturesUI, sortOrder: 20);
        ui.SceneObject.Tag = Names.FeaturesUI;
        var rect = ui.GetComponent<RectTransform>()!;

        var levels = LevelChoice(levelChange);
        var landing = scripts.AddComponent<Scripts.Features.Ads.PromotionLanding>();
        landing.LevelChoice = levels;
        // The showroom: cars, purchases, shops, the interface around them; "Drive" opens the level choice.
        var (showroom, hud) = Showroom.Build(ui, turkish, turntable, camera, () => levels.SetActive(true));
        landing.Menu = showroom.Menu;
        Disc(turntable);
        turkish.Add(UiFactory.Button(hud, "Quit", "Quit", new Vector2(40f, 36f), new Vector2(150f, 56f), new Vector2(0f, 0f),
            onClick: levelChange.ExitInGame, fontSize: UiTheme.SmallFontSize), "Çık");
        var cameras = new List<Camera>();
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        foreach (var root in roots) root.GetComponentsInChildren(cameras, includeInactive: true);
        var settings = SettingsPanel.Add(ui.SceneObject, cameras);
        turkish.Add(UiFactory.Button(hud, "Settings", "Settings", new Vector2(206f, 36f), new Vector2(170f, 56f), new Vector2(0f, 0f),
            onClick: settings.Open, fontSize: UiTheme.SmallFontSize), "Ayarlar");
        DriverToggle(hud, scripts);
        var prompt = QuitPrompt.Add(rect, turkish);
        // Esc closes the purchase question, an open shop page, then the level choice, before it asks to quit.
        SceneObject?[] offerPanels = [];
        prompt.Back = () =>
        {
            // An open free-money panel closes first: it lies over everything else.
            foreach (var panel in offerPanels)
                if (panel is { ActiveSelf: true }) { panel.SetActive(false); return true; }
            if (showroom.Back()) return true;
            if (!levels.ActiveSelf) return false;
            levels.SetActive(false);
            return true;
        };
        var offer = RewardedOffer.Add(rect, turkish);
        offerPanels = offer.Sorgular;
        // The offer's button sits under the balance, in the showroom's right-hand column.
        if (rect.Transform.FindChild(RewardedOffer.FreeMoney)?.SceneObject.GetComponent<RectTransform>() is { } freeMoney)
            freeMoney.Place(new Vector2(1f, 1f), new Vector2(-40f, -96f), new Vector2(250f, 52f));
        showroom.Covers = [levels, prompt.Panel, .. offer.Sorgular];
        Showroom.AddQuestion(rect, turkish, showroom);
        // The showroom opens with its own panel up, and the purchase question, the quit prompt and the free-money
        // offer closed.
        showroom.Menu!.Paneling = [.. showroom.Menu.Paneling, prompt.Panel, offer.Sorgular.Length > 0 ? offer.Sorgular[0] : null];
        turkish.AttachTo(ui.SceneObject);
        LoadingScreen.Cover();
    }

    /// <summary>
    /// The level choice: a card for every driving level with its picture and name, each loading its level
    /// through <see cref="LoadedLevel.MapSelectedGameAds"/>, and a quit button.
    /// </summary>
    private static SceneObject LevelChoice(LoadedLevel levelChange)
    {
        var turkish = new TurkishTexts();
        var canvas = Canvas.Create(Names.Levels, sortOrder: 30);
        canvas.SceneObject.Tag = Names.Levels;
        var rect = canvas.GetComponent<RectTransform>()!;
        var shade = UiFactory.Stretched(rect, "Shade").SceneObject.AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, 0.55f);

        var levels = GarageLevels.All();
        // Up to four cards a row, narrower as the row fills, and a second row beyond that, so every level fits the screen.
        const float gap = 24f, header = 84f, footer = 86f;
        int columns = Math.Clamp(levels.Count, 1, 4);
        int rows = Math.Max(1, (levels.Count + columns - 1) / columns);
        float cardWidth = MathF.Min(300f, (1160f - (columns - 1) * gap) / columns);
        float pictureHeight = (cardWidth - 20f) * 9f / 16f;
        float cardHeight = pictureHeight + 66f;
        var size = new Vector2(MathF.Max(720f, columns * (cardWidth + gap) - gap + 80f), header + rows * (cardHeight + gap) - gap + footer);
        var panel = UiFactory.Panel(rect, "Level Choice", Vector2.Zero, size);
        turkish.Add(UiFactory.Label(panel, "Heading", "Choose a level", new Vector2(0f, -22f), new Vector2(600f, 48f), new Vector2(0.5f, 1f), 34f),
            "Bir bölüm seç");

        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            int row = i / columns, column = i % columns;
            int inRow = Math.Min(columns, levels.Count - row * columns);
            float x = (column - (inRow - 1) / 2f) * (cardWidth + gap);
            float y = size.Y / 2f - header - cardHeight / 2f - row * (cardHeight + gap);
            var card = UiFactory.Button(panel, level.Name, level.Name, new Vector2(x, y), new Vector2(cardWidth, cardHeight),
                onClick: () => levelChange.MapSelectedGameAds(level.Scene));
            var caption = card.GetComponentInChildren<Label>()!;
            caption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(cardWidth - 20f, 40f));
            caption.FontSize = cardWidth < 260f ? 22f : 26f;
            caption.Bold = true;
            turkish.Add(caption, level.TurkishName);
            var picture = UiFactory.Image(card, "Picture", Color.White, new Vector2(0f, -10f), new Vector2(cardWidth - 20f, pictureHeight),
                new Vector2(0.5f, 1f), 6f);
            picture.Sprite = GarageLevels.Picture(level);
            picture.RaycastTarget = false;
        }
        turkish.Add(UiFactory.Button(panel, "Back", "Back", new Vector2(-24f, 22f), new Vector2(150f, 50f), new Vector2(1f, 0f),
            onClick: () => canvas.SceneObject.SetActive(false), fontSize: UiTheme.SmallFontSize), "Geri");
        turkish.Add(UiFactory.Button(panel, "Quit game", "Quit game", new Vector2(24f, 22f), new Vector2(170f, 50f), new Vector2(0f, 0f),
            onClick: levelChange.ExitInGame, fontSize: UiTheme.SmallFontSize), "Oyundan çık");
        turkish.AttachTo(canvas.SceneObject);
        // Closed until "Drive" (or a promotion that asked for it); the ad scheduling shows its banners while it is open.
        canvas.SceneObject.SetActive(HouseAdLinks.RequestedLevels);
        HouseAdLinks.RequestedLevels = false;
        return canvas.SceneObject;
    }

    /// <summary>The choice of driver: one button that swaps between the two, its caption naming the chosen one.</summary>
    private static void DriverToggle(RectTransform rect, SceneObject scripts)
    {
        var choice = scripts.AddComponent<DriverChoice>();
        var button = UiFactory.Button(rect, "Driver", "Driver 1", new Vector2(-40f, -536f), new Vector2(190f, 40f), new Vector2(1f, 1f), onClick: choice.NextDriver,
            fontSize: UiTheme.SmallFontSize);
        choice.Caption = button.GetComponentInChildren<Label>(includeInactive: true);
    }

    /// <summary>The turntable's disc, after the cars so they stay its first children.</summary>
    private static void Disc(Transform turntable)
    {
        // The disc turns with the car: a dark plate with lighter ticks round its edge, so its turning reads.
        var disc = new MeshBuilder().Cylinder(3.6f, 0.14f, 40, new Color(0.14f, 0.15f, 0.18f), At(0f, -0.07f, 0f));
        for (int i = 0; i < 24; i++)
            disc.Box(new Vector3(0.06f, 0.01f, 0.9f), new Color(0.24f, 0.25f, 0.3f), At(0f, 0.002f, 3f) * At(Vector3.Zero, i * 15f));
        Draw("Disc", disc.ToMesh("turntable disc"), Lit("turntable disc", Color.White, 0.7f), turntable);
    }

    /// <summary>A workshop: a tiled floor, dark walls, strip lights, and the chosen car on a turntable.</summary>
    private static (Camera Camera, Transform Turntable) Workshop(Scene scene)
    {
        var look = scene.RenderSettings;
        look.FogDensity = 0.004f;
        look.FogColor = new Color(0.1f, 0.11f, 0.13f);
        look.SkyColor = new Color(0.1f, 0.11f, 0.13f);
        look.Ambient = new Color(0.42f, 0.42f, 0.46f);

        var sun = new SceneObject("Ceiling Light");
        sun.Transform.EulerAngles = new Vector3(62f, 20f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(0.96f, 0.97f, 1f);
        light.Intensity = 0.95f;

        var w = new StaticWorld("Workshop");
        w.Surface("floor", new Material("workshop floor", Color.White) { Texture = Textures.Paving, TextureScale = new Vector2(0.35f, 0.35f), Specular = 0.8f });
        w.Surface("walls", Lit("workshop walls", Color.White, 0.1f));
        w.Surface("lamps", Glow("workshop lamps", new Color(0.95f, 0.97f, 1f)));
        // A dark, glossy floor: the lamps' sheen on it reads as a polished showroom.
        w.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), new Color(0.3f, 0.31f, 0.34f), name: "Floor");
        w.On("walls").Box(new Vector3(40f, 10f, 0.4f), new Color(0.2f, 0.21f, 0.24f), At(0f, 5f, 12f));
        w.On("walls").Box(new Vector3(0.4f, 10f, 40f), new Color(0.22f, 0.23f, 0.26f), At(-14f, 5f, 0f));
        w.On("walls").Box(new Vector3(0.4f, 10f, 40f), new Color(0.22f, 0.23f, 0.26f), At(14f, 5f, 0f));
        for (int i = 0; i < 5; i++) w.On("lamps").Box(new Vector3(4f, 0.15f, 0.4f), Color.White, At(-8f + i * 4f, 6.2f, 11.6f));
        w.Surface("ring", Glow("turntable ring", new Color(0.9f, 0.42f, 0.1f)));
        w.On("ring").Cylinder(3.65f, 0.04f, 40, Color.White, At(0f, 0.02f, 0f));
        w.Finish();

        var turntable = new SceneObject("Turntable");
        turntable.Transform.Position = new Vector3(0f, 0.14f, 0f);
        turntable.AddComponent<Turntable>().DegreesPerSecond = 8f;

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(3.6f, 2.3f, -7.8f);
        camera.Transform.LookAt(new Vector3(0.4f, 0.7f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.FarClip = 120f;
        cam.ClearColor = look.SkyColor;
        return (cam, turntable.Transform);
    }
}
