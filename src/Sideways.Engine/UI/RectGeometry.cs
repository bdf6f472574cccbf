using System.Numerics;

namespace Sideways.Engine;

/// <summary>Screen-space helpers for rectangles that the widgets share.</summary>
internal static class RectGeometry
{
    private static readonly Vector3[] corners = new Vector3[4];

    /// <summary>Where a screen point lies across a rectangle, 0..1 on each axis (unclamped), rotation undone.</summary>
    public static Vector2 ScreenToNormalized(RectTransform rt, Vector2 screenPoint)
    {
        var (min, size) = rt.CanvasRect;
        float scale = rt.Canvas?.ScaleFactor ?? 1f;
        var p = screenPoint / scale;
        var pivot = min + size * rt.Pivot;
        float rad = -rt.CanvasRotation * MathX.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var d = p - pivot;
        var q = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) + pivot - min;
        return new Vector2(size.X > 0f ? q.X / size.X : 0f, size.Y > 0f ? q.Y / size.Y : 0f);
    }

    /// <summary>The axis-aligned screen bounds of a possibly rotated rectangle. Main thread only (shared scratch).</summary>
    public static void ScreenBounds(RectTransform rt, out Vector2 min, out Vector2 max)
    {
        rt.GetWorldCorners(corners);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector2(corners[i].X, corners[i].Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    /// <summary>Centre in canvas units, ignoring rotation.</summary>
    public static Vector2 CanvasCenter(RectTransform rt)
    {
        var (min, size) = rt.CanvasRect;
        return min + size * 0.5f;
    }
}
