using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Dashboard;

/// <summary>
/// The in-race interface laid out for each device: nothing visible overlaps or leaves the screen at the window
/// sizes players use, the on-screen buttons come and go with the mouse, and every button still works by name.
/// </summary>
public sealed class DashboardLayoutTests : GameFixture
{
    public static TheoryData<int, int, bool> Sizes()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (bool touch in new[] { false, true })
            foreach (var (w, h) in new[] { (1280, 720), (1024, 576), (640, 360), (1280, 800), (1680, 720) })
                data.Add(w, h, touch);
        return data;
    }

    private void Load(int width, int height, bool touch)
    {
        GameContent.Register(touch);
        Assert.True(SceneManager.LoadNow("City"));
        // The window's size as the window backend would report it; the headless backend keeps what the screen holds.
        typeof(Screen).GetMethod("SetWindowSize", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(null, [width, height]);
        Frames(3);
    }

    public override void Dispose()
    {
        GameContent.Register(touch: false);
        base.Dispose();
    }

    /// <summary>The widgets a player sees now: each placed box of the interface with something drawn in it.</summary>
    private static List<(string Name, Vector2 Min, Vector2 Max)> Visible()
    {
        var features = SceneObject.FindWithTag(Names.Features)!;
        var hud = features.Transform.FindChild("Dashboard")!;
        var boxes = new List<Transform>();
        foreach (var c in features.Transform.Children)
        {
            if (c == hud) boxes.AddRange(hud.Children);
            else if (c.SceneObject.GetComponent<AndroidPhone>() is null && c.SceneObject.Name is "ButtonUI" or "SteeringUI" or "AutomaticUI" or "AccelerometerUI")
                boxes.AddRange(c.Children);
            else boxes.Add(c);
        }
        var result = new List<(string, Vector2, Vector2)>();
        foreach (var t in boxes)
        {
            var so = t.SceneObject;
            if (!so.ActiveInHierarchy || so.GetComponent<RectTransform>() is not { } rect) continue;
            if (!so.GetComponentsInChildren<Graphic>().Any(g => g.IsShown)) continue;
            var (min, max) = Bounds(rect);
            result.Add((so.Name, min, max));
        }
        return result;
    }

    /// <summary>Screen bounds, bottom-left origin.</summary>
    private static (Vector2 Min, Vector2 Max) Bounds(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y));
        var max = new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y));
        return (min, max);
    }

    private static void AssertApartAndOnScreen(List<(string Name, Vector2 Min, Vector2 Max)> boxes, int width, int height)
    {
        const float slack = 0.5f;
        foreach (var (name, min, max) in boxes)
            Assert.True(min.X >= -slack && min.Y >= -slack && max.X <= width + slack && max.Y <= height + slack,
                $"{name} leaves the {width} x {height} screen: {min} .. {max}");
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                bool apart = a.Max.X <= b.Min.X + slack || b.Max.X <= a.Min.X + slack || a.Max.Y <= b.Min.Y + slack || b.Max.Y <= a.Min.Y + slack;
                Assert.True(apart, $"{a.Name} ({a.Min} .. {a.Max}) overlaps {b.Name} ({b.Min} .. {b.Max}) at {width} x {height}");
            }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Visible_widgets_stay_apart_and_on_screen(int width, int height, bool touch)
    {
        Load(width, height, touch);
        // Everything that can show at once: the slow-motion mark and the drift panel (shown while a drift lasts) too.
        GameTime.Scale = 0.5f;
        Frames(1);
        var boxes = Visible();
        Assert.Contains(boxes, b => b.Name == "Slow Motion Mark");
        var (dmin, dmax) = Bounds(SceneObject.Find("Dashboard")!.Transform.FindDescendant("Drift Panel")!.SceneObject.GetComponent<RectTransform>()!);
        boxes.Add(("Drift Panel", dmin, dmax));
        Assert.Contains(boxes, b => b.Name == (touch ? "Speedometer" : "Speed Cluster"));
        Assert.Equal(touch, boxes.Any(b => b.Name == "Camera Button"));
        AssertApartAndOnScreen(boxes, width, height);
        foreach (int scheme in new[] { 1, 2, 3 })
        {
            if (!touch) break;
            SceneObject.FindWithTag(Names.Features)!.GetComponent<AndroidPhone>()!.Controls = scheme;
            Frames(1);
            AssertApartAndOnScreen([.. Visible(), ("Drift Panel", dmin, dmax)], width, height);
        }

        if (touch) return;
        // The mouse on the buttons' corner brings them in, and the layout still holds; still, they leave again.
        var camera = SceneObject.Find("Camera Button")!.GetComponent<RectTransform>()!;
        var (cmin, cmax) = Bounds(camera);
        var centre = (cmin + cmax) / 2f;
        var mouse = new Vector2(centre.X, height - centre.Y);
        Hold = s => { s.MousePosition = mouse; mouse.X -= 1f; };
        Frames(2);
        boxes = [.. Visible(), ("Drift Panel", dmin, dmax)];
        Assert.Contains(boxes, b => b.Name == "Camera Button");
        Assert.Contains(boxes, b => b.Name == "Gear Lever");
        AssertApartAndOnScreen(boxes, width, height);
    }

    [Fact]
    public void Keyboard_buttons_hide_until_the_mouse_is_on_them_then_hide_again_and_still_work_by_name()
    {
        Load(1280, 720, touch: false);
        var reveal = SceneObject.Find("Dashboard")!.GetComponent<PointerReveal>()!;
        Assert.False(reveal.Shown);
        // Moving the mouse in the middle of the road does not bring them.
        var mouse = new Vector2(640f, 400f);
        Hold = s => { s.MousePosition = mouse; mouse.X += 1f; };
        Frames(5);
        Assert.False(reveal.Shown);
        mouse = new Vector2(1200f, 150f); // over the top right buttons
        Frames(2);
        Assert.True(reveal.Shown);
        Hold = null;
        Frames((int)(reveal.HideAfter * 60f) + 10);
        Assert.False(reveal.Shown);

        // Hidden, every button still answers to its name.
        var dash = SceneObject.FindWithTag(Names.Features)!.GetComponent<DashboardDisplay>()!;
        foreach (var (name, _, _) in DashboardLayout.ButtonGrid)
            Assert.NotNull(SceneObject.Find(name)?.GetComponent<Button>());
        SceneObject.Find("Slow Motion Button")!.GetComponent<Button>()!.Click();
        Assert.Equal(0.5f, GameTime.Scale);
        Frames(1);
        Assert.True(SceneObject.Find("Dashboard")!.Transform.FindDescendant("Slow Motion Mark")!.SceneObject.ActiveSelf);
        SceneObject.Find("Camera Button")!.GetComponent<Button>()!.Click();
        Assert.Equal(1, dash.Cameraying);
    }

    [Fact]
    public void With_the_touch_controls_the_buttons_always_show()
    {
        Load(1280, 720, touch: true);
        Frames(400);
        Assert.True(SceneObject.Find("Dashboard")!.GetComponent<PointerReveal>()!.Shown);
    }
}
