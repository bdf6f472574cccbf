/*
 * Drives keyboard and gamepad focus over a grid of three rows and four columns, built anew for
 * each test, and checks where UiNavigator.Focused ends up. Button handlers count into the clicks
 * array at their own cell, which shows which button was activated and how often. Tests that need a
 * known starting point set the focus directly; the others let the first arrow choose it.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.UI;

public sealed class NavigationTests : UiFixture
{
    private const int Rows = 3, Cols = 4;
    private readonly Button[,] grid = new Button[Rows, Cols];
    private readonly int[,] clicks = new int[Rows, Cols];

    public NavigationTests()
    {
        var panel = UiFactory.Panel(Canvas, "Menu", Vector2.Zero, new Vector2(900, 500));
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                // The click handler captures these copies. It would otherwise share the loop
                // variables, which end at 3 and 4, and index outside the array.
                int rr = r, cc = c;
                // Staggered rows so "nearest in the direction" is not just a lookup by row and column.
                var pos = new Vector2(-300 + c * 200 + (r % 2) * 30, 150 - r * 150);
                // B12, for example, sits at (-300 + 400 + 30, 150 - 150) = (130, 0), 30 to the
                // right of B02 above it.
                grid[r, c] = UiFactory.Button(panel, $"B{r}{c}", $"{r},{c}", pos, new Vector2(160, 80), null, () => clicks[rr, cc]++);
            }
        Frame();
    }

    [Fact]
    public void The_first_arrow_focuses_the_top_left_button_and_arrows_move_by_geometry()
    {
        // With nothing focused yet, the arrow only picks a starting button and does not also move
        // down a row.
        Tap(Key.Down);
        Assert.Same(grid[0, 0], UiNavigator.Focused);
        Tap(Key.Right);
        Assert.Same(grid[0, 1], UiNavigator.Focused);
        // From B01 at x -100, B11 at -70 is nearer than B10 at -270, so focus stays in the column
        // despite the stagger.
        TapPad(GamepadButton.DpadDown);
        Assert.Same(grid[1, 1], UiNavigator.Focused);
        Tap(Key.Left);
        Tap(Key.Left); // nothing further left: focus stays
        Assert.Same(grid[1, 0], UiNavigator.Focused);
    }

    [Fact]
    public void Every_button_of_the_grid_is_reachable_with_the_arrows()
    {
        Tap(Key.Right);
        var start = (Button)UiNavigator.Focused!;
        var seen = new HashSet<Button> { start };
        var queue = new Queue<Button>([start]);
        Key[] arrows = [Key.Up, Key.Down, Key.Left, Key.Right];
        while (queue.Count > 0)
        {
            var b = queue.Dequeue();
            foreach (var k in arrows)
            {
                // The previous tap may have moved the focus, so it is put back on b before each
                // direction is tried.
                UiNavigator.Focus(b);
                Tap(k);
                var now = (Button)UiNavigator.Focused!;
                // Add returns false for a button already seen, so each is queued once and the
                // search ends.
                if (seen.Add(now)) queue.Enqueue(now);
            }
        }
        Assert.Equal(Rows * Cols, seen.Count);
    }

    [Fact]
    public void Enter_or_south_clicks_the_focused_button_which_shows_the_hover_colour()
    {
        UiNavigator.Focus(grid[1, 2]);
        Frame();
        Assert.Equal(grid[1, 2].HoverColor, grid[1, 2].Target!.Tint);
        Assert.Equal(grid[1, 1].NormalColor, grid[1, 1].Target!.Tint);
        Tap(Key.Enter);
        TapPad(GamepadButton.South);
        Assert.Equal(2, clicks[1, 2]);
        // The sum over the whole grid shows that no other button was clicked.
        Assert.Equal(2, clicks.Cast<int>().Sum());
    }

    [Fact]
    public void Focus_skips_dead_buttons_and_stays_on_the_topmost_canvas()
    {
        grid[0, 1].Interactable = false;
        grid[0, 2].SceneObject.SetActive(false);
        UiNavigator.Focus(grid[0, 0]);
        Tap(Key.Right);
        Assert.Same(grid[0, 3], UiNavigator.Focused);

        // A dialog on a higher canvas takes the focus away from the menu behind it.
        var dialog = Canvas.Create("Dialog", sortOrder: 10);
        var ok = UiFactory.Button(dialog, "Ok", "OK", new Vector2(0, -300), new Vector2(120, 60));
        var cancel = UiFactory.Button(dialog, "Cancel", "Cancel", new Vector2(200, -300), new Vector2(120, 60));
        Frame();
        // Focus is dropped, not handed to the dialog; the next arrow picks the dialog's leftmost
        // button, as with the menu.
        Assert.Null(UiNavigator.Focused);
        Tap(Key.Left);
        Assert.Same(ok, UiNavigator.Focused);
        Tap(Key.Right);
        Tap(Key.Up); // the menu's buttons are not candidates
        Assert.Same(cancel, UiNavigator.Focused);
        Assert.False(grid[0, 3].IsFocused);
    }

    [Fact]
    public void A_held_arrow_repeats_and_a_disabled_navigator_ignores_keys()
    {
        // With whole numbers an arrow press moves the value by 1, so the value counts presses and
        // repeats.
        var s = UiFactory.Slider(Canvas, "Volume", new Vector2(0, -320), new Vector2(300, 20), null, 0, 100, 0, wholeNumbers: true);
        UiNavigator.Focus(s);
        Tap(Key.Right);
        Assert.Equal(1f, s.Value);
        UiNavigator.Enabled = false;
        Tap(Key.Right);
        Tap(Key.Enter);
        Assert.Equal(1f, s.Value);
        UiNavigator.Enabled = true;
        Hold(Key.Right); // pressed next frame, then held
        Frame(60);
        // The value starts at 1 from the earlier tap; one press and about five repeats bring it
        // near 7.
        Assert.InRange(s.Value, 6f, 8f); // one press plus about (1 - 0.4) / 0.12 repeats
    }

    [Fact]
    public void A_canvas_without_keyboard_navigation_never_takes_focus_but_its_buttons_still_click()
    {
        Canvas.KeyboardNavigation = false;
        Tap(Key.Down);
        Tap(Key.Right);
        Assert.Null(UiNavigator.Focused);
        UiNavigator.Focus(grid[0, 0]);   // a click's focus does not linger for Enter either
        Frame();
        Assert.Null(UiNavigator.Focused);
        grid[1, 1].Click();
        Assert.Equal(1, clicks[1, 1]);
    }
}
