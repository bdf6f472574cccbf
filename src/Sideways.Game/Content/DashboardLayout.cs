using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Where each widget of a driving level's interface sits, for the player's device. Keyboard and gamepad players
/// get a compact set in the corners and along the top, so the car stays in view in every chase camera and the road
/// ahead stays clear in the cockpit; the on-screen buttons come in when the mouse is used on them. With the touch
/// controls the thumbs own the bottom corners, so the dials and gauges move up. Every place is in pixels of the
/// 1280 x 720 reference canvas from a corner or an edge, so wider (21:9) or taller (16:10) windows only spread the
/// corners apart; the top and bottom 64 pixels stay clear for the ad banners.
/// </summary>
public static class DashboardLayout
{
    /// <summary>Height of the ad banner strips at the top and bottom that widgets keep clear of.</summary>
    public const float BannerStrip = 64f;
    private const float Top = -(BannerStrip + 12f), Bottom = BannerStrip + 12f, Edge = 20f;

    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = Vector2.Zero, BottomRight = new(1f, 0f), BottomCentre = new(0.5f, 0f);

    /// <summary>The on-screen buttons, in rows from the top right: name, column (0 is the right one), row, width.</summary>
    public static readonly (string Name, int Column, int Row)[] ButtonGrid =
    [
        ("Camera Button", 0, 0), ("Slow Motion Button", 1, 0),
        ("Nitro Latch Button", 0, 1), ("Nitro Button", 1, 1),
        ("Right Indicator", 0, 2), ("Hazard Lights", 1, 2), ("Left Indicator", 2, 2),
        ("Reset Button", 0, 3), ("Lights Button", 1, 3),
    ];
    public const float ButtonWidth = 124f, ButtonHeight = 46f, ButtonGap = 10f, SmallButtonWidth = (2f * ButtonWidth - ButtonGap) / 3f;

    /// <summary>A widget's place: the parent's corner or edge it hangs from, its offset from there and its size.</summary>
    public readonly record struct Place(Vector2 Anchor, Vector2 Position, Vector2 Size);

    /// <summary>Every widget's place by object name, for one input mode.</summary>
    public static Dictionary<string, Place> For(bool touch)
    {
        var p = new Dictionary<string, Place>
        {
            ["Run Totals"] = new(TopLeft, new(Edge, Top), new(250f, 86f)),
            ["Grip Box"] = new(TopLeft, new(Edge, Top - 96f), new(250f, 50f)),
            ["Drift Panel"] = new(TopCentre, new(0f, Top), new(400f, 124f)),
            ["Camera Name Box"] = new(TopRight, new(-Edge, Top), new(2f * ButtonWidth + ButtonGap, 40f)),
        };
        // The buttons start under the camera name; with the keyboard the slow-motion mark sits between the two.
        float buttonsTop = touch ? Top - 48f : Top - 90f;
        foreach (var (name, column, row) in ButtonGrid)
        {
            bool small = row == 2;
            float w = small ? SmallButtonWidth : ButtonWidth;
            float x = -Edge - column * ((small ? SmallButtonWidth : ButtonWidth) + ButtonGap);
            p[name] = new(TopRight, new(x, buttonsTop - row * (ButtonHeight + ButtonGap)), new(w, ButtonHeight));
        }
        if (touch)
        {
            // Dials either side of the drift panel, gauges and the slow-motion mark under it; the lever top left,
            // clear of the on-screen wheel and the steering buttons.
            p["Speedometer"] = new(TopCentre, new(-280f, Top), new(150f, 150f));
            p["Rev Counter"] = new(TopCentre, new(280f, Top), new(150f, 150f));
            p["Nitro Panel"] = new(TopCentre, new(0f, Top - 134f), new(300f, 36f));
            p["Fuel Gauge Panel"] = new(TopCentre, new(0f, Top - 176f), new(300f, 28f));
            p["Slow Motion Mark"] = new(TopCentre, new(0f, Top - 212f), new(200f, 34f));
            p["Gear Lever"] = new(TopLeft, new(Edge, Top - 156f), new(92f, 250f));
        }
        else
        {
            // Speed, gear and revs in the bottom right corner; nitro and fuel in the bottom left; the driving keys'
            // card under the drift panel while it shows.
            p["Speed Cluster"] = new(BottomRight, new(-Edge, Bottom), new(250f, 110f));
            p["Nitro Panel"] = new(BottomLeft, new(Edge, Bottom), new(300f, 36f));
            p["Fuel Gauge Panel"] = new(BottomLeft, new(Edge, Bottom + 44f), new(300f, 28f));
            p["Slow Motion Mark"] = new(TopRight, new(-Edge, Top - 48f), new(2f * ButtonWidth + ButtonGap, 34f));
            p["Controls Hint"] = new(TopCentre, new(0f, Top - 134f), new(700f, 70f));
            p["Gear Lever"] = new(TopLeft, new(Edge, Top - 156f), new(92f, 250f));
        }
        return p;
    }

    /// <summary>Puts every widget of the level's "Features" interface it finds where this mode wants it.</summary>
    public static void Apply(Scene scene, bool touch)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        var features = roots.Find(static o => o.CompareTag(Names.Features));
        if (features is null) return;
        foreach (var (name, place) in For(touch))
            if (features.Transform.FindDescendant(name)?.SceneObject.GetComponent<RectTransform>() is { } rect)
                rect.Place(place.Anchor, place.Position, place.Size);
    }
}
