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
        // The showroom: cars, purchases, shops, the interface around them; "Drive" opens the level choice.
        var (showroom, hud) = Showroom.Build(ui, turkish, turntable, camera, () => levels.SetActive(true));
        turkish.Add(UiFactory.Button(hud, "Quit", "Quit", new Vector2(40f, 36f), new Vector2(150f, 56f), new Vector2(0f, 0f),
            onClick: levelChange.ExitInGame, fontSize: UiTheme.SmallFontSize), "Çık");
        var cameras = new List<Camera>();
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        foreach (var root in roots) root.GetComponentsInChildren(cameras, includeInactive: true);
        var settings = SettingsPanel.Add(ui.SceneObject, cameras);
        turkish.Add(UiFactory.Button(hud, "Settings", "Settings", new Vector2(206f, 36f), new Vector2(170f, 56f), new Vector2(0f, 0f),
            onClick: settings.Open, fontSize: UiTheme.SmallFontSize), "Ayarlar");
        var prompt = QuitPrompt.Add(rect, turkish);
        showroom.Covers = [levels, prompt.Panel];
        // Esc closes the purchase question, an open shop page, then the level choice, before it asks to quit.
        prompt.Back = () =>
        {
            if (showroom.Back()) return true;
            if (!levels.ActiveSelf) return false;
            levels.SetActive(false);
            return true;
        };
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
        const float cardWidth = 300f, gap = 28f;
        float width = Math.Max(1, levels.Count) * (cardWidth + gap) - gap + 80f;
        var panel = UiFactory.Panel(rect, "Level Choice", Vector2.Zero, new Vector2(Math.Max(720f, width), 420f));
        turkish.Add(UiFactory.Label(panel, "Heading", "Choose a level", new Vector2(0f, -22f), new Vector2(600f, 48f), new Vector2(0.5f, 1f), 34f),
            "Bir bölüm seç");

        float x0 = -(levels.Count - 1) * (cardWidth + gap) / 2f;
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var card = UiFactory.Button(panel, level.Name, level.Name, new Vector2(x0 + i * (cardWidth + gap), 6f), new Vector2(cardWidth, 236f),
                onClick: () => levelChange.MapSelectedGameAds(level.Scene));
            var caption = card.GetComponentInChildren<Label>()!;
            caption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(cardWidth - 20f, 40f));
            caption.FontSize = 26f;
            caption.Bold = true;
            turkish.Add(caption, level.TurkishName);
            var picture = UiFactory.Image(card, "Picture", Color.White, new Vector2(0f, -10f), new Vector2(cardWidth - 20f, (cardWidth - 20f) * 9f / 16f),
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
        w.Surface("lamps", Glow("workshop lamps", new Color(0.95f, 0.97f, 1f)), shadows: false);
        // A dark, glossy floor: the lamps' sheen on it reads as a polished showroom.
        w.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), new Color(0.3f, 0.31f, 0.34f), name: "Floor");
        w.On("walls").Box(new Vector3(40f, 10f, 0.4f), new Color(0.2f, 0.21f, 0.24f), At(0f, 5f, 12f));
        w.On("walls").Box(new Vector3(0.4f, 10f, 40f), new Color(0.22f, 0.23f, 0.26f), At(-14f, 5f, 0f));
        w.On("walls").Box(new Vector3(0.4f, 10f, 40f), new Color(0.22f, 0.23f, 0.26f), At(14f, 5f, 0f));
        for (int i = 0; i < 5; i++) w.On("lamps").Box(new Vector3(4f, 0.15f, 0.4f), Color.White, At(-8f + i * 4f, 6.2f, 11.6f));
        w.On("walls").Cylinder(3.6f, 0.14f, 40, new Color(0.14f, 0.15f, 0.18f), At(0f, 0.07f, 0f));
        w.Surface("ring", Glow("turntable ring", new Color(0.9f, 0.42f, 0.1f)), shadows: false);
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
