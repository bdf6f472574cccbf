/*
 * Scales a panel by 1.5 and compares its canvas rectangle before and after, then checks that its
 * child and its hit area follow.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.UI;

public sealed class RectScaleTests : UiFixture
{
    [Fact]
    public void A_scaled_element_grows_about_its_pivot_and_carries_its_children()
    {
        var panel = UiFactory.Image(Canvas, "Panel", Color.White, new Vector2(640f, 360f), new Vector2(200f, 100f), new Vector2(0f, 0f));
        panel.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var child = UiFactory.Image(panel, "Child", Color.White, new Vector2(10f, 10f), new Vector2(20f, 20f), new Vector2(0f, 0f));
        var (min0, size0) = panel.Rect.CanvasRect;
        panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // The 200 x 100 panel becomes 300 x 150 about its middle, so its lower-left corner moves
        // out by (50, 25). A point 2 pixels inside the new corner therefore misses the old
        // rectangle.
        var (min1, size1) = panel.Rect.CanvasRect;
        Assert.Equal(size0 * 1.5f, size1);
        Assert.Equal(min0 + size0 * 0.5f, min1 + size1 * 0.5f); // same centre
        // The child's offset of 10 and size of 20 scale to 15 and 30.
        var (cmin, csize) = child.Rect.CanvasRect;
        Assert.Equal(new Vector2(30f, 30f), csize);
        Assert.Equal(min1 + new Vector2(15f, 15f), cmin);
        Assert.Equal(new Vector2(1.5f, 1.5f), child.Rect.CanvasScale);
        // Hit tests follow the drawn size.
        Assert.True(panel.Rect.Contains(min1 + new Vector2(2f, 2f)));
    }
}
