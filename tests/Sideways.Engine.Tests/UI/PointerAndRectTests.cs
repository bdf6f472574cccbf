/*
 * Covers what a pointer can reach and where elements lie on screen: canvas stacking, pointer
 * relays, rotated and scaled corners, gauge fill limits and disabled graphics. Tests place an
 * element by its offset from the middle of the 1280 x 720 window, (640, 360), then send a pointer
 * or read its corners. Scene changes such as hiding a canvas are followed by a frame before the
 * next hit test.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.UI;

public sealed class PointerAndRectTests : UiFixture
{
    [Fact]
    public void Canvases_of_equal_order_stack_in_the_order_they_were_made_however_often_they_come_and_go()
    {
        // Both layers use sort order 5 and cover the middle of the screen, so creation order alone
        // decides which one is hit.
        Image Layer(string name)
        {
            var canvas = Engine.Canvas.Create(name, 5);
            return UiFactory.Image(canvas, name + " Image", Color.White, Vector2.Zero, new Vector2(300, 300));
        }
        var first = Layer("First");
        var second = Layer("Second");
        var middle = new Vector2(640, 360);
        Frame();
        Assert.Same(second.SceneObject, UiSystem.HitTest(middle)!.SceneObject);

        // Brought back after the later one, the first canvas still goes under it.
        first.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        Frame();
        first.SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        Frame();
        Assert.Same(second.SceneObject, UiSystem.HitTest(middle)!.SceneObject);

        // With the upper canvas gone, the hit falls through to the first one, which shows that it
        // was active again and merely covered.
        SceneObject.Destroy(second.SceneObject.Transform.Parent!.SceneObject);
        Frame();
        Assert.Same(first.SceneObject, UiSystem.HitTest(middle)!.SceneObject);
    }

    [Fact]
    public void A_relay_delivers_down_drag_and_up_with_screen_positions_even_outside_its_element()
    {
        // A wheel-like image: the relay keeps the pointer for the whole gesture.
        var wheel = UiFactory.Image(Canvas, "Wheel", Color.White, new Vector2(-400, -200), new Vector2(200, 200));
        // The wheel is centred on (240, 160) and spans x 140 to 340 and y 60 to 260, so (300, 200)
        // is inside it and (700, 600) is not.
        var relay = wheel.SceneObject.AddComponent<PointerEvents>();
        var log = new List<(string Kind, Vector2 Position)>();
        relay.PointerDown += d => log.Add(("down", d.Position));
        relay.Drag += d => log.Add(("drag", d.Position));
        relay.PointerUp += d => log.Add(("up", d.Position));

        PointerDown(240, 160);
        PointerMove(240, 160); // no movement: no drag
        PointerMove(300, 200);
        PointerMove(700, 600); // far outside the wheel
        // The release also moves the pointer, from (700, 600) to (710, 610), but the expected log
        // has just an "up" for it and no further drag.
        PointerUp(710, 610);

        Assert.Equal([("down", new Vector2(240, 160)), ("drag", new Vector2(300, 200)), ("drag", new Vector2(700, 600)), ("up", new Vector2(710, 610))], log);
    }

    [Fact]
    public void A_press_outside_a_relay_element_sends_nothing()
    {
        var img = UiFactory.Image(Canvas, "Pad", Color.White, Vector2.Zero, new Vector2(100, 100));
        int events = 0;
        var relay = img.SceneObject.AddComponent<PointerEvents>();
        relay.PointerDown += _ => events++;
        relay.PointerUp += _ => events++;
        // The pad spans x 590 to 690 and y 310 to 410, so neither the press nor the release at
        // (10, 10) may reach the relay.
        Click(10, 10);
        Assert.Equal(0, events);
    }

    [Fact]
    public void Rotated_corners_turn_clockwise_for_negative_z_and_contains_follows()
    {
        var img = UiFactory.Image(Canvas, "Needle", Color.White, Vector2.Zero, new Vector2(200, 40));
        img.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        // Corners come in the order bottom-left, top-left, top-right, bottom-right of the unturned
        // element, and keep that order when it turns. A quarter turn clockwise maps an offset (x,
        // y) to (y, -x), so the top-right (100, 20) ends at (20, -100), which is (660, 260) on
        // screen.
        var corners = new Vector3[4];
        img.Rect.GetWorldCorners(corners);
        // Clockwise a quarter turn about (640, 360): bottom-left (-100, -20) goes to (-20, +100).
        Vector2[] expected = [new(620, 460), new(660, 460), new(660, 260), new(620, 260)];
        for (int i = 0; i < 4; i++)
        {
            var p = RectTransform.WorldToScreenPoint(corners[i]);
            Assert.Equal(expected[i].X, p.X, 3);
            Assert.Equal(expected[i].Y, p.Y, 3);
        }
        Assert.True(img.Rect.Contains(new Vector2(640, 450)));   // along the turned long side
        Assert.False(img.Rect.Contains(new Vector2(730, 360)));  // where the unturned end was
        // At 30 degrees the top-right corner rises to 100 * 0.5 + 20 * 0.866, about 67 above the
        // centre. A turn the other way would put it about 33 below, so the limit of 40 tells the
        // directions apart.
        img.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        img.Rect.GetWorldCorners(corners);
        // A positive angle turns the right end upward.
        Assert.True(corners[2].Y > 360 + 40);
    }

    [Fact]
    public void Corners_and_hits_scale_with_a_larger_window()
    {
        // Twice the usual window gives a canvas scale of 2: offset (10, 10) becomes (20, 20), and
        // the far corner (110, 60) becomes (220, 120). Input and screen both get the new size, and
        // no frame runs before the corners are read.
        Input.State.ScreenSize = new Vector2(2560, 1440);
        Screen.SetWindowSize(2560, 1440);
        var img = UiFactory.Image(Canvas, "Corner", Color.White, new Vector2(10, 10), new Vector2(100, 50), Vector2.Zero);
        var corners = new Vector3[4];
        img.Rect.GetWorldCorners(corners);
        Assert.Equal(new Vector3(20, 20, 0), corners[0]);
        Assert.Equal(new Vector3(220, 120, 0), corners[2]);
        Assert.True(img.Rect.Contains(new Vector2(210, 110)));
    }

    /// <summary>
    /// Finite values are clamped, so 12 gives 1. Infinity is not treated as a very large number:
    /// like NaN, it gives 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, -0.5f, 0f)]
    [InlineData(FillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(FillMethod.Vertical, 1.7f, 1f)]
    [InlineData(FillMethod.Radial, 0.7f, 0.7f)]
    [InlineData(FillMethod.Radial, 12f, 1f)]
    [InlineData(FillMethod.Radial, float.NaN, 0f)]
    [InlineData(FillMethod.Radial, float.PositiveInfinity, 0f)]
    public void Fill_amounts_stay_within_zero_and_one(FillMethod method, float set, float expected)
    {
        var gauge = UiFactory.Gauge(Canvas, "Nitro", Vector2.Zero, new Vector2(120, 120), null, method);
        gauge.FillAmount = set;
        Assert.Equal(expected, gauge.FillAmount);
        Assert.Equal(method, gauge.FillMethod);
    }

    [Fact]
    public void A_disabled_graphic_is_not_drawn_or_hit_but_keeps_its_state_and_children()
    {
        var panel = UiFactory.Image(Canvas, "Warning", Color.Red, Vector2.Zero, new Vector2(300, 100));
        var text = UiFactory.FillLabel(panel, "Fuel is running out");
        int clicks = 0;
        var button = panel.SceneObject.AddComponent<Button>();
        button.Clicked += () => clicks++;
        // The label needs its own switch because disabling the parent graphic does not hide its
        // children, as the later step shows.
        panel.Enabled = false;
        text.Enabled = false;
        text.Text = "still set";
        Frame();
        Assert.DoesNotContain(panel, UiSystem.DrawList);
        Assert.DoesNotContain(text, UiSystem.DrawList);
        Click(640, 360);
        Assert.Equal(0, clicks);
        Assert.Equal("still set", text.Text);

        text.Enabled = true; // a child shows on its own flag
        Frame();
        Assert.Contains(text, UiSystem.DrawList);
        panel.Enabled = true;
        // The same click that did nothing before now counts once, so the button kept its handler
        // while its graphic was off.
        Click(640, 360);
        Assert.Equal(1, clicks);
    }
}
