using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Ads;

namespace Sideways.Game.Content;

/// <summary>
/// The kept-alive object "Admob": the ads manager, the ad schedule with its fuel panel and low-fuel warning,
/// and the banner requests; also the game's promotions for the built-in network and where their clicks lead.
/// </summary>
public static class AdmobObject
{
    public const string Name = Names.Admob;
    public const string Template = "Admob";
    public const string DriveOn = "Drive On";
    public const string FuelPanel = "Fuel Panel";

    // The count falls one a second while driving and the stop begins below 5, so a refill of 230..259 gives
    // 3 min 45 s to 4 min 15 s of driving before the next stop; a level opened without the loading screen
    // (--scene) starts at 245, four minutes from the stop.
    public const int RefillMin = 230;
    public const int RefillMax = 260;
    public const float StartFuel = 245f;

    private static readonly Color Warning = new(1f, 0.78f, 0.22f, 1f);

    public static void Register()
    {
        Templates.Register(Template, Build);
        AdTexts.Source = ("A Sideways promotion", "Sideways tanıtımı");
        RegisterPromotions();
        HouseAdCatalogue.Open = HouseAdLinks.Open;
    }

    /// <summary>
    /// Makes "Admob" when no launch scene did (a level opened straight from the command line), and the ad
    /// network's screens when they are not built yet: every scene that shows ads calls it while it loads, so the
    /// first banner or fuel-stop ad of a drive builds nothing.
    /// </summary>
    public static void Ensure()
    {
        Ads.PrepareScreens();
        if (SceneObject.Find(Name) != null) return;
        var admob = SceneObject.Instantiate(Template);
        admob.GetComponent<Showing>()!.DontDestroying();
    }

    public static SceneObject Build()
    {
        var so = new SceneObject(Name);
        var ads = so.AddComponent<AdsManager>();
        var showing = so.AddComponent<Showing>();
        so.AddComponent<BannerRequests>();
        var words = new Words();
        showing.Min = RefillMin;
        showing.Max = RefillMax;
        showing.Second = StartFuel;
        _ = ads;

        // Its own canvas: above the level's interface and the pause panel, below the ad screens.
        var ui = new SceneObject("Fuel Interface", so.Transform);
        ui.AddComponent<RectTransform>().Stretch();
        ui.AddComponent<Canvas>().SortOrder = 20000;
        var root = ui.GetComponent<RectTransform>()!;

        // Above the car, clear of the key card; the fuel panel's card covers it once the stop begins.
        var strip = UiFactory.Image(root, "Fuel Warning Strip", new Color(0.03f, 0.035f, 0.05f, 0.62f), new Vector2(0f, 100f), new Vector2(680f, 52f), null, 26f);
        strip.RaycastTarget = false;
        strip.Enabled = false;
        var warning = UiFactory.Label(root, "Fuel Warning", "", new Vector2(0f, 100f), new Vector2(1000f, 44f), null, 30f);
        warning.Bold = true;
        warning.Color = Warning;
        warning.Enabled = false;
        showing.FuelingOver = warning;
        var backdrop = ui.AddComponent<WarningBackdrop>();
        backdrop.Warning = warning;
        backdrop.Backdrop = strip;

        var dim = UiFactory.Stretched(root, FuelPanel).SceneObject.AddComponent<Image>();
        dim.Color = new Color(0.02f, 0.025f, 0.04f, 0.55f);
        var card = UiFactory.Panel(dim, "Fuel Card", Vector2.Zero, new Vector2(640f, 330f));
        card.Color = new Color(0.07f, 0.08f, 0.1f, 0.94f);
        PumpIcon(card, new Vector2(0f, 104f));
        var title = words.Add(UiFactory.Label(card, "Fuel Title", "", new Vector2(0f, 42f), new Vector2(600f, 40f), null, 34f), "Fuel stop", "Yakıt molası");
        title.Bold = true;
        var text = UiFactory.Label(card, "Fuel Text", "", new Vector2(0f, -8f), new Vector2(600f, 40f), null, 28f);
        text.Color = Warning;
        showing.Loadings = text;
        words.Add(UiFactory.Label(card, "Fuel Hint", "", new Vector2(0f, -52f), new Vector2(600f, 28f), null, 18f),
            "Driving uses fuel; every stop fills the tank again.", "Sürüş yakıt harcar; her mola depoyu yeniden doldurur.").Color = UiTheme.TextDim;
        var exit = UiFactory.Button(card, DriveOn, "", new Vector2(0f, 24f), new Vector2(240f, 56f), new Vector2(0.5f, 0f),
            showing.ClosePanelling, 26f);
        words.Add(exit.GetComponentInChildren<Label>()!, DriveOn, "Devam Et");
        exit.SceneObject.SetActive(false);
        showing.Exit = exit.SceneObject;
        showing.Advertisement = dim.SceneObject;
        dim.SceneObject.SetActive(false);
        words.AttachTo(so);
        return so;
    }

    /// <summary>A fuel pump from plain shapes: body, display window, hose and nozzle.</summary>
    private static void PumpIcon(Component parent, Vector2 at)
    {
        var holder = UiFactory.Rect(parent, "Pump", at, new Vector2(80f, 70f));
        Shape(holder, "Pump Body", Warning, new Vector2(-12f, 0f), new Vector2(40f, 62f), 6f);
        Shape(holder, "Pump Window", new Color(0.1f, 0.1f, 0.12f), new Vector2(-12f, 14f), new Vector2(26f, 16f), 3f);
        Shape(holder, "Pump Base", Warning, new Vector2(-12f, -31f), new Vector2(52f, 8f), 3f);
        Shape(holder, "Hose", Warning, new Vector2(18f, 4f), new Vector2(6f, 40f), 3f);
        Shape(holder, "Nozzle", Warning, new Vector2(22f, 24f), new Vector2(14f, 8f), 3f);
    }

    private static void Shape(Component parent, string name, Color colour, Vector2 at, Vector2 size, float radius) =>
        UiFactory.Image(parent, name, colour, at, size, null, radius).RaycastTarget = false;

    /// <summary>The panel's fixed texts in both languages, handed to the object's <see cref="AdLanguage"/>.</summary>
    private sealed class Words
    {
        private readonly List<Label> labels = new();
        private readonly List<string> english = new(), turkish = new();

        public Label Add(Label label, string en, string tr)
        {
            label.Text = en;
            labels.Add(label);
            english.Add(en);
            turkish.Add(tr);
            return label;
        }

        public void AttachTo(SceneObject so)
        {
            var language = so.AddComponent<AdLanguage>();
            language.Texts = labels.ToArray();
            language.English = english.ToArray();
            language.Turkish = turkish.ToArray();
        }
    }

    /// <summary>The game's own promotions: every car of the catalogue and the levels.</summary>
    private static void RegisterPromotions()
    {
        var designs = CarCatalogue.Cars;
        for (int i = 0; i < designs.Count; i++)
        {
            var d = designs[i];
            HouseAdCatalogue.Add(new HouseAd("car " + d.Name, HouseAdPicture.Car, d.Body.Paint,
                $"New in the garage: {d.Name}", $"Garajda yeni: {d.Name}", HouseAdLinks.CarTarget(i)));
        }
        foreach (var level in Levels.InGarage)
        {
            // Night levels get a deep blue dusk, day levels a warm one.
            var colour = level.Look.Night ? new Color(0.3f, 0.36f, 0.9f) : new Color(0.98f, 0.52f, 0.22f);
            HouseAdCatalogue.Add(new HouseAd("level " + level.Name, HouseAdPicture.Level, colour,
                $"Drift a new level: {level.DisplayName}", $"Drift için yeni bölüm: {level.TurkishName}", HouseAdLinks.LevelsTarget));
        }
    }
}
