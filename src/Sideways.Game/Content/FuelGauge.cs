using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// A driving level's fuel gauge: a slim bar above the nitro gauge whose fill is the image tagged "Fueling"
/// (the ad schedule sets it from the fuel count, full at 50). It sits on the level interface tagged "Canvas",
/// so it hides with it during a fuel stop.
/// </summary>
public static class FuelGauge
{
    public const string Tag = Names.Fueling;
    public const string InterfaceTag = Names.Canvas;
    /// <summary>The panel around the gauge, which the ad schedule hides while there is no fuel count (offline).</summary>
    public const string PanelName = "Fuel Gauge Panel";
    private static readonly Color Fuel = new(0.98f, 0.74f, 0.2f, 1f);

    /// <summary>Adds the gauge to a level built with the dashboard; also makes "Admob" if nothing made it yet.</summary>
    public static void Add(Scene scene)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        var features = roots.Find(static o => o.CompareTag(Names.Features));
        var hud = features?.Transform.FindChild("Dashboard")?.SceneObject;
        if (hud is null) return;
        // Until the level has its own interface root, the dashboard is the interface a fuel stop hides.
        if (!HasTag(roots, InterfaceTag)) hud.Tag = InterfaceTag;
        var rect = hud.GetComponent<RectTransform>()!;
        var bar = UiFactory.Panel(rect, PanelName, new Vector2(0f, 52f), new Vector2(300f, 28f), new Vector2(0.5f, 0f));
        var caption = UiFactory.Label(bar, "Fuel Caption", "FUEL", new Vector2(12f, 0f), new Vector2(70f, 24f), new Vector2(0f, 0.5f), 15f,
            TextAlign.MiddleLeft);
        caption.Color = Fuel;
        var language = hud.AddComponent<Language>();
        language.Texts = [caption];
        language.Strings = ["YAKIT"];
        var fill = UiFactory.Gauge(bar, "Fuel Gauge", new Vector2(78f, 0f), new Vector2(172f, 10f), new Vector2(0f, 0.5f));
        fill.Color = Fuel;
        fill.SceneObject.Tag = Tag;
        AdmobObject.Ensure();
    }

    private static bool HasTag(List<SceneObject> roots, string tag)
    {
        foreach (var r in roots)
            if (Find(r.Transform, tag)) return true;
        return false;
    }

    private static bool Find(Transform t, string tag)
    {
        if (t.SceneObject.CompareTag(tag)) return true;
        foreach (var c in t.Children)
            if (Find(c, tag)) return true;
        return false;
    }
}
