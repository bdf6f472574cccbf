/*
 * Takes a frame and a refresh as the baseline, applies one named change, then refreshes again with
 * no frame between, so RefreshForDrawing itself has to notice the change. Expected lists run by
 * ascending canvas SortOrder and, within a canvas, in the order the images were created.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.UI;

/// <summary>The walk before drawing is skipped only while the lists from the walk before dispatch still hold.</summary>
public sealed class DrawListRefreshTests : UiFixture
{
    /// <summary>
    /// Each name selects a case of the switch below. "re-sort canvases" has no case of its own and
    /// lands in default, as would any misspelt or new name.
    /// </summary>
    public static TheoryData<string> Changes => new() { "hide object", "disable graphic", "add graphic", "destroy graphic", "new canvas", "re-sort canvases" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_dispatch_reaches_the_draw_list(string change)
    {
        var back = UiFactory.Image(Canvas, "Back", Color.White, Vector2.Zero, new Vector2(100, 100));
        var front = UiFactory.Image(Canvas, "Front", Color.White, Vector2.Zero, new Vector2(50, 50));
        var other = Canvas.Create();
        var top = UiFactory.Image(other, "Top", Color.White, Vector2.Zero, new Vector2(10, 10));
        other.SortOrder = 1;
        Frame();
        UiSystem.RefreshForDrawing();
        Assert.Equal(new Graphic[] { back, front, top }, UiSystem.DrawList);

        Graphic[] expected;
        switch (change)
        {
            case "hide object": front.SceneObject.SetActive(false); expected = [back, top]; break;
            case "disable graphic": back.Enabled = false; expected = [front, top]; break;
            case "add graphic": var added = UiFactory.Image(Canvas, "Added", Color.White, Vector2.Zero, Vector2.One); expected = [back, front, added, top]; break;
            case "destroy graphic": SceneObject.Destroy(front); expected = [back, top]; break;
            case "new canvas":
                var third = Canvas.Create();
                // 2 is above the 1 given to the other canvas, so the late image is drawn last.
                third.SortOrder = 2;
                var late = UiFactory.Image(third, "Late", Color.White, Vector2.Zero, Vector2.One);
                expected = [back, front, top, late];
                break;
            // Going from 1 to -1 moves the other canvas beneath the first, so top goes from last
            // to first.
            default: other.SortOrder = -1; expected = [top, back, front]; break;
        }
        UiSystem.RefreshForDrawing();
        Assert.Equal(expected, UiSystem.DrawList);
    }
}
