/*
 * Hangs a gear panel on the interface a level already has: a scrollbar, two letters and a reset
 * button, driven through one Reversing component.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>The drive/reverse lever on a driving level's in-race interface.</summary>
public static class GearLever
{
    /// <summary>
    /// Call this after the level's interface is built: only the first root object tagged
    /// Names.Features is used, and without one no lever appears.
    /// </summary>
    public static void Add(Scene scene)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        var features = roots.Find(static o => o.CompareTag(Names.Features));
        if (features is not null) Lever(features);
    }

    // A vertical lever on the left above the steering buttons: up is drive, pulled down is reverse.
    private static void Lever(SceneObject features)
    {
        var rect = features.GetComponent<RectTransform>();
        if (rect is null) return;
        var topLeft = new Vector2(0f, 1f);
        var panel = UiFactory.Panel(rect, "Gear Lever", new Vector2(96f, -200f), new Vector2(92f, 250f), topLeft);
        var bar = UiFactory.Scrollbar(panel, "Gearing", new Vector2(0f, 8f), new Vector2(30f, 150f), new Vector2(0.5f, 0.5f), SlideDirection.TopToBottom);
        bar.Size = 0.3f;
        // Zero is the top of a top-to-bottom bar, so the lever starts in drive; no listener hears
        // of it.
        bar.SetValueWithoutNotify(0f);
        bar.UpdateVisuals();
        var drive = UiFactory.Label(panel, "Drive", "D", new Vector2(0f, -18f), new Vector2(80f, 30f), new Vector2(0.5f, 1f), fontSize: 26f);
        drive.Color = UiTheme.Accent;
        // Shares the D's place and size, so the letters overlap while both are visible.
        var reverse = UiFactory.Label(panel, "Reverse", "R", new Vector2(0f, -18f), new Vector2(80f, 30f), new Vector2(0.5f, 1f), fontSize: 26f);
        reverse.Color = new Color(1f, 0.35f, 0.3f);
        // Added before the button, whose click binds to this instance's ResetGearing.
        var lever = panel.SceneObject.AddComponent<Reversing>();
        lever.Drive = drive.SceneObject;
        lever.Reverse = reverse.SceneObject;
        lever.Gearing = bar;
        UiFactory.Button(panel, "ResetGearing", "P", new Vector2(0f, 22f), new Vector2(60f, 32f), new Vector2(0.5f, 0f), onClick: lever.ResetGearing);
    }
}
