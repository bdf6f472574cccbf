/*
 * Exercises sliders and drop-downs through their properties, the pointer and the keyboard. Two
 * helpers build the usual controls, and tests collect ValueChanged events to see which assignments
 * count as changes. Drop-down tests open the list first, because its items and its own canvas are
 * used only while it is open, and then pick, dismiss or move through it. Geometry is worked out
 * from the window centre at (640, 360).
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.UI;

public sealed class SliderAndDropdownTests : UiFixture
{
    private Slider MakeSlider(float min = 0f, float max = 1f, bool whole = false) =>
        // Track from x 440 to 840 at y 360.
        UiFactory.Slider(Canvas, "Slider", Vector2.Zero, new Vector2(400, 20), null, min, max, min, whole);

    [Fact]
    public void Slider_values_round_trip_clamp_and_snap()
    {
        var s = MakeSlider(0f, 300f);
        var seen = new List<float>();
        s.ValueChanged += seen.Add;
        s.Value = 150.7f;
        Assert.Equal(150.7f, s.Value);
        Assert.Equal(150.7f / 300f, s.NormalizedValue, 5);
        s.Value = 150.7f;      // unchanged: no event
        // Stored and reported as 300, the value after clamping, not the 400 that was asked for.
        s.Value = 400f;        // clamped to the maximum
        // Changes the value silently, so 10 does not appear in the expected events. Turning on
        // whole numbers next adds none either, since 10 is already whole.
        s.SetValueWithoutNotify(10f);
        Assert.Equal(10f, s.Value);
        s.WholeNumbers = true;
        // A half goes up to 3; rounding to the nearest even number would give 2.
        s.Value = 2.5f;
        Assert.Equal(3f, s.Value);
        s.MaxValue = 2f;       // narrowing the range pulls the value in
        Assert.Equal(2f, s.Value);
        Assert.Equal([150.7f, 300f, 3f, 2f], seen);
    }

    [Fact]
    public void Slider_follows_a_pointer_drag_along_its_track_and_moves_fill_and_handle()
    {
        var s = MakeSlider(0f, 10f, whole: true);
        var events = 0;
        s.ValueChanged += _ => events++;
        // x 548 is 0.27 of the way along the track, or 2.7 on a range of 10, which snaps to 3. The
        // press alone sets the value, without a drag.
        PointerDown(440 + 0.27f * 400, 360);
        Assert.Equal(3f, s.Value);
        PointerMove(640, 300); // off the track vertically still drags
        Assert.Equal(5f, s.Value);
        Assert.Equal(0.5f, s.FillRect!.AnchorMax.X, 5);
        Assert.Equal(0.5f, s.HandleRect!.AnchorMin.X, 5);
        PointerMove(2000, 360);
        Assert.Equal(10f, s.Value);
        // The release position is applied too: left of the track means 0. The four events are for
        // 3, 5, 10 and 0.
        PointerUp(100, 360);
        Assert.Equal(0f, s.Value);
        Assert.False(s.IsHeld);
        Assert.Equal(4, events);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_and_a_vertical_one_up_and_down()
    {
        var s = MakeSlider(0f, 10f, whole: true);
        s.Value = 5f;
        UiNavigator.Focus(s);
        // Whole numbers step by 1, so 5 goes to 6, 7 and back to 6. Left and Right are used up by
        // the slider and do not move the focus away.
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Left);
        Assert.Equal(6f, s.Value);
        Assert.Same(s, UiNavigator.Focused);

        var v = UiFactory.Slider(Canvas, "Vertical", new Vector2(-400, 0), new Vector2(20, 200));
        v.Direction = SlideDirection.BottomToTop;
        UiNavigator.Focus(v);
        Tap(Key.Up);
        Assert.Equal(0.1f, v.Value, 5);
    }

    private Dropdown MakeDropdown() =>
        UiFactory.Dropdown(Canvas, "Quality", new Vector2(0, 100), new Vector2(240, 40), null, "Low", "Medium", "High");

    [Fact]
    public void Dropdown_values_round_trip_within_the_options()
    {
        var d = MakeDropdown();
        var seen = new List<int>();
        d.ValueChanged += seen.Add;
        d.Value = 2;
        Assert.Equal("High", d.SelectedText);
        Assert.Equal("High", d.CaptionLabel!.Text);
        // Clamped to the last index, 2, which is already selected, so no event follows. The later
        // -3 clamps to 0 and does raise one.
        d.Value = 9;
        Assert.Equal(2, d.Value);
        d.Value = -3;
        Assert.Equal(0, d.Value);
        d.SetValueWithoutNotify(1);
        Assert.Equal("Medium", d.CaptionLabel.Text);
        // Index 1 no longer exists with a single option, so the selection falls back to 0 and
        // reports it. That is the second 0 in the events, as the silent change to 1 left none.
        d.SetOptions(["Only"]);
        Assert.Equal(0, d.Value);
        Assert.Equal([2, 0, 0], seen);
    }

    [Fact]
    public void The_open_list_draws_above_other_canvases_and_picks_by_pointer()
    {
        var d = MakeDropdown();
        // A button on a higher canvas lies exactly where the list opens (below the drop-down).
        var hud = Canvas.Create("Hud", sortOrder: 100);
        int underneathClicks = 0;
        // Covers y 220 to 420, below the drop-down at 440 to 480, so it cannot block the click
        // that opens the list but would take a click on an item if the list were beneath it.
        UiFactory.Button(hud, "Under", "x", new Vector2(0, -40), new Vector2(400, 200), null, () => underneathClicks++);
        Frame();

        Click(Center(d));
        Assert.True(d.IsOpen);
        Assert.True(d.ListCanvas!.SortOrder > hud.SortOrder);
        Assert.Equal(3, d.Items.Count);
        Frame();
        var itemCenter = Center(d.Items[2]);
        // 440 is the lower edge of the drop-down.
        Assert.True(itemCenter.Y < 360 + 100 - 20, "the list opens below the drop-down");
        Assert.Same(d.Items[2].SceneObject, UiSystem.HitTest(itemCenter)!.SceneObject);

        Click(itemCenter);
        Assert.Equal(2, d.Value);
        Assert.False(d.IsOpen);
        Assert.Equal(0, underneathClicks);
        Assert.Equal("High", d.CaptionLabel!.Text);
    }

    [Fact]
    public void A_click_outside_closes_the_list_without_a_choice_or_a_click_below()
    {
        var d = MakeDropdown();
        int clicks = 0;
        UiFactory.Button(Canvas, "Elsewhere", "x", new Vector2(-500, -300), new Vector2(100, 60), null, () => clicks++);
        Click(Center(d));
        Assert.True(d.IsOpen);
        // This is the centre of the other button. The first click there is spent on closing the
        // list, so the button must not receive it.
        Click(140, 60);
        Assert.False(d.IsOpen);
        Assert.Equal(0, d.Value);
        Assert.Equal(0, clicks);
        Frame();
        Click(140, 60); // closed now: the button works again
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_list_near_the_bottom_opens_upward()
    {
        var d = UiFactory.Dropdown(Canvas, "Low", new Vector2(0, 40), new Vector2(240, 40), new Vector2(0.5f, 0f), "A", "B", "C", "D");
        Click(Center(d));
        // Checks the last of the four entries, the lowest one in the list; if it clears the
        // drop-down, so do those above it.
        Assert.True(Center(d.Items[3]).Y > 80);
    }

    [Fact]
    public void Keys_open_move_through_and_pick_from_the_list_then_focus_returns()
    {
        var d = MakeDropdown();
        d.Value = 1;
        Frame();
        UiNavigator.Focus(d);
        Tap(Key.Enter);
        Assert.True(d.IsOpen);
        // The list opens with the focus on the current choice, not on the first entry, so one Down
        // reaches index 2.
        Assert.Same(d.Items[1], UiNavigator.Focused);
        Tap(Key.Down);
        Assert.Same(d.Items[2], UiNavigator.Focused);
        Tap(Key.Enter);
        Assert.False(d.IsOpen);
        Assert.Equal(2, d.Value);
        Assert.Same(d, UiNavigator.Focused);

        Tap(Key.Enter);
        // Escape closes the list without a pick, so the value stays at 2.
        Tap(Key.Escape);
        Assert.False(d.IsOpen);
        Assert.Equal(2, d.Value);
    }

    [Fact]
    public void A_long_list_scrolls_to_keep_the_focused_entry_visible()
    {
        var names = new string[14];
        for (int i = 0; i < names.Length; i++) names[i] = "Entry " + i;
        var d = UiFactory.Dropdown(Canvas, "Resolution", new Vector2(0, 300), new Vector2(240, 40), null, names);
        // Choosing the last of 14 entries means the list has to scroll as it opens.
        d.Value = 13;
        UiNavigator.Focus(d);
        Frame();
        Tap(Key.Enter);
        var last = d.Items[13];
        Frame();
        // Revealed on open: the chosen last entry is inside the list's viewport and hittable.
        Assert.Same(last.SceneObject, UiSystem.HitTest(Center(last))!.SceneObject);
        // The hit may be null or some other element; it just must not be the masked entry.
        Assert.NotSame(d.Items[0].SceneObject, UiSystem.HitTest(Center(d.Items[0]))?.SceneObject); // scrolled out and masked
        // Thirteen steps from index 13 reach index 0, and the list must have scrolled back for
        // that entry to be hit.
        for (int i = 0; i < 13; i++) Tap(Key.Up);
        Assert.Same(d.Items[0], UiNavigator.Focused);
        Assert.Same(d.Items[0].SceneObject, UiSystem.HitTest(Center(d.Items[0]))!.SceneObject);
    }
}
