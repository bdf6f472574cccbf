using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The picture of a promotion: a car in its paint on a road, or a level's skyline at dusk, drawn once into a
/// texture from a few rounded shapes (so it needs no image files) and kept per promotion and size. Drawing
/// it then costs one textured quad instead of dozens of shapes every frame.
/// </summary>
internal static class AdPicture
{
    /// <summary>Design space of every picture: 720 x 360 units, y up from the bottom.</summary>
    private const float DesignWidth = 720f, DesignHeight = 360f;

    private static readonly Dictionary<(HouseAd Ad, int Height), Task<Texture>> cache = new();

    /// <summary>
    /// Whether pictures are drawn at all: only a window shows them, so headless runs and tests skip the work
    /// (their images stay plain). The runner turns it on for the window.
    /// </summary>
    public static bool Enabled { get; set; }

    /// <summary>Starts drawing a picture on a worker thread, well before it is shown (when its ad is requested).</summary>
    public static void Prepare(HouseAd ad, int height, float cornerPixels)
    {
        if (!Enabled) return;
        lock (cache)
        {
            if (cache.ContainsKey((ad, height))) return;
            cache[(ad, height)] = Start(ad, height, cornerPixels);
        }
    }

    // Apart from Prepare, whose parameters the worker's closure would otherwise capture: the closure would be
    // made on every call, even the many that return at once.
    private static Task<Texture> Start(HouseAd ad, int height, float cornerPixels)
    {
        var shapes = Shapes(ad);
        return Task.Run(() => Draw(shapes, height * 2, height, cornerPixels, "ad " + ad.Name));
    }

    private readonly record struct Shape(float X, float Y, float W, float H, float R, Color C);

    /// <summary>
    /// The picture of a promotion at a pixel height (width twice that), with its corners rounded by a radius in
    /// pixels; null while pictures are off. Waits for a drawing still under way (it was started at the request).
    /// </summary>
    public static Texture? For(HouseAd ad, int height, float cornerPixels)
    {
        if (!Enabled) return null;
        Prepare(ad, height, cornerPixels);
        Task<Texture> task;
        lock (cache) task = cache[(ad, height)];
        return task.Result;
    }

    private static List<Shape> Shapes(HouseAd ad)
    {
        var s = new List<Shape>(64);
        if (ad.Picture == HouseAdPicture.Car)
        {
            s.Add(new(0, 0, DesignWidth, DesignHeight, 0, new Color(0.55f, 0.70f, 0.86f)));
            s.Add(new(0, 110, DesignWidth, 40, 0, new Color(0.78f, 0.84f, 0.9f)));
            Road(s);
            // Side-on, facing right: shadow, body, cabin and glass, stripe, lamps, wheels.
            const float cx = 160;
            var paint = ad.Colour;
            s.Add(new(cx + 10, 62, 390, 16, 8, new Color(0f, 0f, 0f, 0.35f)));
            s.Add(new(cx, 84, 400, 78, 26, paint));
            s.Add(new(cx + 90, 146, 200, 66, 30, paint * 0.88f));
            s.Add(new(cx + 108, 156, 164, 44, 18, new Color(0.12f, 0.16f, 0.22f)));
            s.Add(new(cx + 186, 156, 10, 44, 0, new Color(0.05f, 0.05f, 0.06f)));
            s.Add(new(cx + 20, 114, 360, 10, 5, Color.Lerp(paint, Color.White, 0.55f)));
            s.Add(new(cx + 376, 120, 22, 14, 6, new Color(1f, 0.93f, 0.6f)));
            s.Add(new(cx + 2, 122, 16, 14, 5, new Color(0.9f, 0.15f, 0.12f)));
            foreach (float wx in (ReadOnlySpan<float>)[cx + 56, cx + 268])
            {
                s.Add(new(wx, 48, 76, 76, 38, new Color(0.06f, 0.06f, 0.07f)));
                s.Add(new(wx + 20, 68, 36, 36, 18, new Color(0.72f, 0.74f, 0.78f)));
            }
            return s;
        }
        s.Add(new(0, 0, DesignWidth, DesignHeight, 0, new Color(0.16f, 0.14f, 0.28f)));
        s.Add(new(0, 110, DesignWidth, 120, 0, Color.Lerp(ad.Colour, new Color(0.3f, 0.18f, 0.35f), 0.45f)));
        s.Add(new(DesignWidth * 0.68f, 170, 110, 110, 55, Color.Lerp(ad.Colour, new Color(1f, 0.95f, 0.7f), 0.6f)));
        float[] heights = [150, 210, 120, 250, 170, 200, 130];
        float step = DesignWidth / heights.Length;
        for (int i = 0; i < heights.Length; i++)
        {
            s.Add(new(i * step + 8, 110, step - 16, heights[i], 4, new Color(0.12f, 0.13f, 0.17f)));
            for (float wy = 130; wy < 110 + heights[i] - 20; wy += 34)
                s.Add(new(i * step + 22, wy, step - 44, 12, 2, new Color(1f, 0.82f, 0.45f, 0.85f)));
        }
        Road(s);
        return s;
    }

    private static void Road(List<Shape> s)
    {
        s.Add(new(0, 0, DesignWidth, 110, 0, new Color(0.22f, 0.23f, 0.25f)));
        for (float x = 20; x < DesignWidth; x += 120) s.Add(new(x, 48, 60, 6, 2, new Color(0.93f, 0.93f, 0.9f)));
    }

    /// <summary>Rasterises the shapes with soft edges, each only over its own box, then rounds the picture's corners.</summary>
    private static Texture Draw(List<Shape> shapes, int width, int height, float cornerPixels, string name)
    {
        var tex = new Texture(width, height, name) { Repeat = false };
        var px = new Vector4[width * height];
        float k = height / DesignHeight; // pixels per design unit
        foreach (var sh in shapes)
        {
            var c = new Vector4(sh.C.R, sh.C.G, sh.C.B, sh.C.A);
            float x0 = sh.X * k, x1 = (sh.X + sh.W) * k, y0 = (DesignHeight - sh.Y - sh.H) * k, y1 = (DesignHeight - sh.Y) * k;
            float r = MathF.Min(sh.R * k, MathF.Min(x1 - x0, y1 - y0) / 2f);
            var centre = new Vector2((x0 + x1) / 2f, (y0 + y1) / 2f);
            var half = new Vector2((x1 - x0) / 2f, (y1 - y0) / 2f);
            int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), ix1 = Math.Min(width - 1, (int)MathF.Ceiling(x1) + 1);
            int iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1), iy1 = Math.Min(height - 1, (int)MathF.Ceiling(y1) + 1);
            for (int y = iy0; y <= iy1; y++)
                for (int x = ix0; x <= ix1; x++)
                {
                    float cover = Coverage(new Vector2(x + 0.5f, y + 0.5f), centre, half, r);
                    if (cover <= 0f) continue;
                    float a = c.W * cover;
                    ref var dst = ref px[y * width + x];
                    float outA = a + dst.W * (1f - a);
                    var rgb = outA > 0f ? (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA : Vector3.Zero;
                    dst = new Vector4(rgb, outA);
                }
        }
        var whole = new Vector2(width / 2f, height / 2f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = px[y * width + x];
                float a = p.W * (cornerPixels > 0f ? Coverage(new Vector2(x + 0.5f, y + 0.5f), whole, whole, cornerPixels) : 1f);
                tex.SetPixel(x, y, new Color(p.X, p.Y, p.Z, a));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>How much of a pixel at a point a rounded box covers, from its signed distance (one pixel of soft edge).</summary>
    private static float Coverage(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }
}
