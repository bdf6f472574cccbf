using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sideways.Engine.Raylib;

/// <summary>The UI pass: images and labels of every canvas in draw order, over the scene, in target pixels.</summary>
internal sealed unsafe class UiRenderer
{
    private const int RlQuads = 0x0007;

    private readonly GpuCache gpu;
    private UiFont? regularFace;
    private UiFont? boldFace;
    private readonly Vector2[] fan = new Vector2[40];

    public UiRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        var dir = Path.Combine(AppContext.BaseDirectory, "assets");
        regularFace = new UiFont(Path.Combine(dir, "DejaVuSans.ttf"));
        var boldPath = Path.Combine(dir, "DejaVuSans-Bold.ttf");
        boldFace = File.Exists(boldPath) ? new UiFont(boldPath) : regularFace;
        TextMetrics.Provider = (text, size) => regularFace?.Measure(text, size) ?? text.Length * size * 0.55f;
    }

    public void Dispose()
    {
        TextMetrics.Provider = null;
        if (boldFace != regularFace) boldFace?.Unload();
        regularFace?.Unload();
        regularFace = boldFace = null;
    }

    /// <summary>
    /// Makes the text layout of every label loaded, hidden ones too, with room for its text and for the characters
    /// it keeps for a changing one, when a scene comes in: a label first shown in play (a drift's score, a fuel
    /// stop's panel) then draws without making its layout in the middle of a drive.
    /// </summary>
    public void Prepare(List<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Label label || label.IsDestroyed) continue;
            if (label.BackendHandle is not LabelLayout layout) label.BackendHandle = layout = new LabelLayout();
            layout.Reserve(Math.Max(label.Chars.Length, label.CharRoom));
        }
    }

    /// <summary>Draws the UI system's draw list into a target of w by h pixels.</summary>
    public void Draw(int w, int h)
    {
        var list = UiSystem.DrawList;
        if (list.Count == 0) return;
        // Rotated and mirrored quads would be culled otherwise.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (!g.IsShown) continue;
            // The UI system has already put control states (hover, pressed, disabled) into the tint.
            var tint = g.DrawColor;
            if (tint.A <= 0f) continue;
            var canvas = g.Rect.Canvas;
            float scale = canvas?.ScaleFactor ?? 1f;
            if (g.IsClipped) BeginClip(g.ClipMin, g.ClipMax, w, h);
            try
            {
                if (g is Image img) DrawImage(img, tint, scale, h);
                else if (g is Label label) DrawLabel(label, tint, scale, h);
            }
            catch (Exception e) { Log.Exception(e, g, "draw"); }
            if (g.IsClipped) EndClip();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Scissors to a mask's rectangle, given in screen pixels with the origin bottom-left.</summary>
    private static void BeginClip(Vector2 min, Vector2 max, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        int x0 = Math.Clamp((int)MathF.Floor(min.X), 0, w);
        int x1 = Math.Clamp((int)MathF.Ceiling(max.X), 0, w);
        int top = Math.Clamp((int)MathF.Floor(h - max.Y), 0, h);
        int bottom = Math.Clamp((int)MathF.Ceiling(h - min.Y), 0, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, h - bottom, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private static void EndClip()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>A canvas point (reference pixels, y up) rotated about the pivot, in target pixels (y down).</summary>
    private static Vector2 ToScreen(Vector2 p, Vector2 pivot, float cos, float sin, float scale, int h)
    {
        var d = p - pivot;
        var r = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos) + pivot;
        return new Vector2(r.X * scale, h - r.Y * scale);
    }

    private void DrawImage(Image img, Color tint, float scale, int h)
    {
        var rect = img.Rect;
        var (min, size) = rect.CanvasRect;
        if (size.X <= 0f || size.Y <= 0f || img.FillAmount <= 0f) return;
        float rot = rect.CanvasRotation;
        var pivot = min + size * rect.Pivot;
        var col = RlColor.Of(tint);
        float fill = img.FillAmount;
        if (img.Sprite is null && img.CornerRadius > 0f && MathF.Abs(rot) < 0.01f && fill >= 1f)
        {
            float r = MathF.Min(img.CornerRadius, MathF.Min(size.X, size.Y) * 0.5f);
            var screenRect = new Rectangle(min.X * scale, h - (min.Y + size.Y) * scale, size.X * scale, size.Y * scale);
            DrawRectangleRounded(screenRect, 2f * r / MathF.Min(size.X, size.Y), 8, col);
            return;
        }
        uint texId = img.Sprite is { } sprite ? gpu.TextureOf(sprite).Id : Rlgl.GetTextureIdDefault();
        float rad = rot * MathX.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        var max = min + size;
        if (img.FillMethod == FillMethod.Radial && fill < 1f)
        {
            // A fully rounded image is a disc, so its sweep follows the circle rather than the corners.
            bool disc = img.Sprite is null && img.CornerRadius >= MathF.Min(size.X, size.Y) * 0.5f - 0.01f;
            DrawRadial(min, size, fill, img.FillReversed, disc, pivot, cos, sin, scale, h, texId, col);
            return;
        }
        // Filled share along the fill axis; texture coordinates follow it (v runs down the image).
        Vector2 a = min, b = max;
        if (fill < 1f)
        {
            if (img.FillMethod == FillMethod.Horizontal)
            {
                if (img.FillReversed) a.X = max.X - size.X * fill;
                else b.X = min.X + size.X * fill;
            }
            else
            {
                if (img.FillReversed) a.Y = max.Y - size.Y * fill;
                else b.Y = min.Y + size.Y * fill;
            }
        }
        Rlgl.SetTexture(texId);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Corner(new Vector2(a.X, b.Y), min, size, pivot, cos, sin, scale, h);
        Corner(a, min, size, pivot, cos, sin, scale, h);
        Corner(new Vector2(b.X, a.Y), min, size, pivot, cos, sin, scale, h);
        Corner(b, min, size, pivot, cos, sin, scale, h);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 p, Vector2 min, Vector2 size, Vector2 pivot, float cos, float sin, float scale, int h)
    {
        var s = ToScreen(p, pivot, cos, sin, scale, h);
        Rlgl.TexCoord2f((p.X - min.X) / size.X, 1f - (p.Y - min.Y) / size.Y);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    /// <summary>A clockwise sweep from twelve o'clock (counter-clockwise when reversed) as a fan through the rectangle's corners.</summary>
    private void DrawRadial(Vector2 min, Vector2 size, float fill, bool reversed, bool disc, Vector2 pivot, float cos, float sin, float scale, int h, uint texId, Raylib_cs.Color col)
    {
        var c = min + size * 0.5f;
        var half = size * 0.5f;
        float end = fill * 360f;
        int n = 0;
        if (disc)
        {
            const float step = 10f;
            for (float k = 0f; k < end && n < fan.Length - 1; k += step) fan[n++] = DiscPoint(c, half, k, reversed);
            fan[n++] = DiscPoint(c, half, end, reversed);
        }
        else
        {
            float corner = MathF.Atan2(half.X, half.Y) * MathX.Rad2Deg;
            fan[n++] = RadialPoint(c, half, 0f, reversed);
            Span<float> corners = [corner, 180f - corner, 180f + corner, 360f - corner];
            foreach (var k in corners)
                if (k < end) fan[n++] = RadialPoint(c, half, k, reversed);
            fan[n++] = RadialPoint(c, half, end, reversed);
        }
        // Quads with a repeated corner: switching rlgl to triangles would drop the texture.
        Rlgl.SetTexture(texId);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Corner(c, min, size, pivot, cos, sin, scale, h);
            Corner(fan[i], min, size, pivot, cos, sin, scale, h);
            Corner(fan[i + 1], min, size, pivot, cos, sin, scale, h);
            Corner(fan[i + 1], min, size, pivot, cos, sin, scale, h);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 DiscPoint(Vector2 c, Vector2 half, float degrees, bool reversed)
    {
        float a = degrees * MathX.Deg2Rad;
        return c + new Vector2(MathF.Sin(a) * (reversed ? -1f : 1f) * half.X, MathF.Cos(a) * half.Y);
    }

    private static Vector2 RadialPoint(Vector2 c, Vector2 half, float degrees, bool reversed)
    {
        float a = degrees * MathX.Deg2Rad;
        var d = new Vector2(MathF.Sin(a) * (reversed ? -1f : 1f), MathF.Cos(a));
        float tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }

    private void DrawLabel(Label label, Color tint, float scale, int h)
    {
        var face = (label.Bold ? boldFace : regularFace) ?? regularFace;
        if (face is null || label.Chars.IsEmpty || label.FontSize <= 0f) return;
        var rect = label.Rect;
        var (min, size) = rect.CanvasRect;
        // A scaled label (a pulsing panel) is laid out at its own size and drawn bigger.
        float k = MathF.Abs(rect.CanvasScale.Y);
        if (k < 1e-4f) return;
        float layoutWidth = size.X / k;
        if (label.BackendHandle is not LabelLayout layout) label.BackendHandle = layout = new LabelLayout();
        if (!layout.IsCurrent(label, face, layoutWidth)) layout.Build(label, face, layoutWidth);
        float fs = label.FontSize * k;
        float lineH = fs * UiFont.LineSpacing;
        float blockH = (layout.LineCount - 1) * lineH + fs;
        float top = label.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => min.Y + size.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => min.Y + blockH,
            _ => min.Y + size.Y * 0.5f + blockH * 0.5f,
        };
        int column = label.Alignment switch
        {
            TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => 1,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 2,
            _ => 0,
        };
        var pivot = min + size * rect.Pivot;
        var pivotScreen = new Vector2(pivot.X * scale, h - pivot.Y * scale);
        float rot = rect.CanvasRotation;
        var col = RlColor.Of(tint);
        fixed (byte* text = layout.Utf8)
        {
            for (int i = 0; i < layout.LineCount; i++)
            {
                float lw = layout.LineWidth[i] * k;
                float x = column switch { 1 => min.X + (size.X - lw) * 0.5f, 2 => min.X + size.X - lw, _ => min.X };
                float y = top - i * lineH;
                var at = new Vector2(x * scale, h - y * scale);
                // Drawn about the pivot so rotated labels turn with their rectangle (raylib turns clockwise).
                DrawTextPro(face.Font, (sbyte*)(text + layout.LineStart[i]), pivotScreen, pivotScreen - at, -rot, fs * scale, 0f, col);
            }
        }
    }
}
