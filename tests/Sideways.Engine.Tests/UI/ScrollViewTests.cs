/*
 * Drives scroll views and scroll bars by drag, wheel and direct assignment, and checks the
 * normalized position that results. Vertically 1 is the top and 0 the bottom; horizontally 0 is
 * the left end. Expected values divide a travel in pixels by the length of content that does not
 * fit the viewport. The constructor builds a shared vertical view, and xUnit creates the class
 * anew for each test, so scrolling in one test does not affect another.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.UI;

public sealed class ScrollViewTests : UiFixture
{
    private readonly ScrollView view;
    private readonly float hidden;

    public ScrollViewTests()
    {
        // 400 x 300 at the centre (x 440..840, y 210..510), content 900 tall.
        view = UiFactory.ScrollView(Canvas, "Cars", Vector2.Zero, new Vector2(400, 300), null, new Vector2(360, 900));
        // The scrollable distance in pixels. It is taken from the real viewport height, which need
        // not equal the 300 given to the view.
        hidden = 900f - view.Viewport.CanvasRect.Size.Y;
        Frame();
    }

    [Fact]
    public void It_starts_at_the_top_and_a_drag_moves_the_content_with_the_pointer_within_bounds()
    {
        Assert.Equal(new Vector2(0, 1), view.NormalizedPosition);
        var seen = new List<Vector2>();
        // Subscribed after the view is set up, so the list holds just the changes made by the
        // drag.
        view.ValueChanged += seen.Add;
        PointerDown(640, 300);
        PointerMove(640, 400); // finger up 100: content up, view moves toward the bottom
        Assert.Equal(1f - 100f / hidden, view.VerticalNormalizedPosition, 4);
        // Far more travel than there is content, so the position stops at 0. The release at the
        // same point adds no change, which leaves two events: one for each move.
        PointerMove(640, 2000);
        PointerUp(640, 2000);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
        Assert.Equal(0f, view.HorizontalNormalizedPosition); // not scrollable sideways
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_wheel_scrolls_only_the_view_under_the_mouse()
    {
        // Negative notches scroll down, each by ScrollSensitivity pixels. Two down and one up
        // leave one notch of travel, the turn at (100, 100) misses the view, and ten up stop at
        // the top.
        Wheel(-2f, 640, 360);
        Assert.Equal(1f - 2f * view.ScrollSensitivity / hidden, view.VerticalNormalizedPosition, 4);
        Wheel(1f, 640, 360);
        Assert.Equal(1f - view.ScrollSensitivity / hidden, view.VerticalNormalizedPosition, 4);
        Wheel(-5f, 100, 100); // elsewhere
        Assert.Equal(1f - view.ScrollSensitivity / hidden, view.VerticalNormalizedPosition, 4);
        Wheel(10f, 640, 360);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Setting_the_position_clamps_and_moves_the_bound_scroll_bar_and_the_bar_moves_the_view()
    {
        view.NormalizedPosition = new Vector2(0.5f, 0.25f);
        Assert.Equal(0.25f, view.VerticalNormalizedPosition, 4);
        var bar = view.VerticalScrollbar!;
        Assert.Equal(0.25f, bar.Value, 4);
        // The bar's handle shows the visible share of the content: a viewport of 300 over 900
        // would give a third.
        Assert.Equal(view.Viewport.CanvasRect.Size.Y / 900f, bar.Size, 4);
        view.VerticalNormalizedPosition = 1.5f;
        Assert.Equal(1f, view.VerticalNormalizedPosition, 4);
        // The link works in both directions: the view moved the bar above, and now the bar moves
        // the view.
        bar.Value = 0f;
        Assert.Equal(0f, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void A_scroll_bar_handle_follows_a_drag_and_a_press_beside_it_jumps_there()
    {
        var bar = UiFactory.Scrollbar(Canvas, "Lever", new Vector2(-500, 0), new Vector2(30, 200), null, SlideDirection.BottomToTop);
        // Half of the 200 pixel track is handle, which leaves 100 pixels of travel for values 0 to
        // 1.
        bar.Size = 0.5f;
        Frame();
        // Track y 260..460; handle covers the lower half at value 0.
        PointerDown(140, 300);       // on the handle, 40 above its bottom
        PointerMove(140, 350);       // handle start 310: value (310-260)/100
        Assert.Equal(0.5f, bar.Value, 4);
        // The release position counts as a last drag step: the handle start would be 960, so the
        // value stops at 1.
        PointerUp(140, 1000);
        Assert.Equal(1f, bar.Value, 4);
        // At value 1 the handle covers y 360 to 460, so 280 is beside it. Centring it there would
        // start it at 230, below the track, and the value is held at 0.
        Click(140, 280);             // beside the handle: its centre jumps to the press
        Assert.Equal(0f, bar.Value, 4);
        Assert.Equal(0f, bar.HandleRect!.AnchorMin.Y, 4);
        Assert.Equal(0.5f, bar.HandleRect.AnchorMax.Y, 4);
    }

    [Fact]
    public void Content_outside_the_viewport_is_masked_and_a_drag_starting_on_a_button_scrolls_instead_of_clicking()
    {
        int clicks = 0;
        var first = UiFactory.Button(view.Content!, "Car 0", "Car 0", new Vector2(0, -10), new Vector2(300, 80), new Vector2(0.5f, 1f), () => clicks++);
        // Its top lies 800 below the top of the content, out of reach of a viewport of at most
        // 300, so it must be missing from the draw list.
        var last = UiFactory.Button(view.Content!, "Car 9", "Car 9", new Vector2(0, -800), new Vector2(300, 80), new Vector2(0.5f, 1f));
        Frame();
        Assert.Contains(first.Target!, UiSystem.DrawList);
        Assert.DoesNotContain(last.Target!, UiSystem.DrawList);

        var c = Center(first);
        PointerDown(c.X, c.Y);
        // The pointer travels 30 and then 80 pixels in all, which turns the press into a scroll:
        // the button lets go and its click is dropped.
        PointerMove(c.X, c.Y + 30);
        PointerMove(c.X, c.Y + 80);
        PointerUp(c.X, c.Y + 80);
        Assert.Equal(0, clicks);
        Assert.False(first.IsHeld);
        Assert.True(view.VerticalNormalizedPosition < 1f);

        // Back to the top, so the button is in view again; its centre is measured anew because the
        // content has moved.
        view.VerticalNormalizedPosition = 1f;
        Frame();
        Click(Center(first)); // a press without travel still clicks
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_sideways_showroom_strip_nudges_and_drags_along_x()
    {
        var strip = UiFactory.ScrollView(Canvas, "Showroom", new Vector2(0, -250), new Vector2(600, 150), null, new Vector2(2000, 130),
            horizontal: true, vertical: false);
        float hiddenX = 2000f - strip.Viewport.CanvasRect.Size.X;
        Frame();
        Assert.Equal(0f, strip.HorizontalNormalizedPosition);
        var n = strip.NormalizedPosition;
        // Y is passed back unchanged so that the nudge concerns x alone.
        strip.NormalizedPosition = new Vector2(n.X + 0.03f, n.Y);
        Assert.Equal(0.03f, strip.HorizontalNormalizedPosition, 4);
        // No move frame comes between press and release, so the 100 pixels of travel must be
        // picked up from the release itself.
        PointerDown(640, 110);
        PointerUp(540, 110); // finger left 100: later cars come in from the right
        Assert.Equal(0.03f + 100f / hiddenX, strip.HorizontalNormalizedPosition, 4);
        Assert.Equal(strip.HorizontalNormalizedPosition, strip.HorizontalScrollbar!.Value, 4);
    }
}
