/*
 * Computes the shop's part pictures point by point from formulas, with no image files behind them.
 * Of is the way in: it turns away colour pages, looks in the cache, and otherwise hands Wheel or
 * Side to Texture.Generate as the colour function. Both work from front to back and return at the
 * first shape that holds the point, so the order of their tests decides what covers what. Side
 * asks Inside about the fitted part before it looks at the car itself.
 */
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Small pictures for the shop's part pages, drawn from numbers once and cached: each wheel design face on, and
/// for spoilers, hoods and roofs a car's side view with the part picked out in the accent colour.
/// </summary>
internal static class ShopPictures
{
    public const int Width = 80, Height = 48;

    /// <summary>
    /// Keyed by page and fitting. Callers asking for the same pair share one texture, so changing
    /// it changes each tile that shows it.
    /// </summary>
    private static readonly Dictionary<(int, int), Texture> cache = new();
    private static readonly Color Clear = new(0f, 0f, 0f, 0f);
    private static readonly Color Body = new(0.5f, 0.54f, 0.62f);
    private static readonly Color Dark = new(0.08f, 0.08f, 0.1f);
    private static readonly Color Part = UiTheme.Accent;

    // Face-on look of the seven wheel designs: rim colour, spokes, spoke width (radians), and the steel wheel's holes.
    private static readonly (Color Rim, int Spokes, float Width, int Holes)[] Rims =
    [
        (new(0.78f, 0.79f, 0.82f), 5, 0.55f, 0),
        (new(0.72f, 0.72f, 0.7f), 12, 0.14f, 0),
        (new(0.35f, 0.36f, 0.4f), 0, 0f, 6),
        (new(0.9f, 0.9f, 0.93f), 8, 0.22f, 0),
        (new(0.85f, 0.62f, 0.18f), 6, 0.3f, 0),
        (new(0.93f, 0.93f, 0.95f), 16, 0.14f, 0),
        (new(0.45f, 0.46f, 0.52f), 10, 0.2f, 0),
    ];

    /// <summary>The picture of a part page's fitting (page 1 wheels, 2 spoiler, 4 hood, 5 roof), or null for a colour page.</summary>
    public static Texture? Of(int page, int fitting)
    {
        if (page is not (1 or 2 or 4 or 5)) return null;
        if (cache.TryGetValue((page, fitting), out var known)) return known;
        // Wheels get a square texture so that the circle stays round. Side measures y upwards from
        // the bottom, hence 1 - v.
        var picture = page == 1
            ? Texture.Generate(Height, Height, (u, v) => Wheel(u, v, fitting), "wheel picture " + fitting)
            : Texture.Generate(Width, Height, (u, v) => Side(u, 1f - v, page, fitting), "part picture " + page + " " + fitting);
        cache[(page, fitting)] = picture;
        return picture;
    }

    private static Color Wheel(float u, float v, int design)
    {
        float x = u * 2f - 1f, y = v * 2f - 1f;
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.98f) return Clear;
        // Bands from the outside in: tread 0.9 to 0.98, sidewall 0.68 to 0.9, lip 0.6 to 0.68,
        // then spokes or holes down to the hub at 0.2.
        if (r > 0.68f) return r > 0.9f ? new Color(0.14f, 0.14f, 0.15f) : Dark; // tread and sidewall
        var (rim, spokes, width, holes) = Rims[design];
        if (r > 0.6f || r < 0.2f) return rim; // the rim's lip and the hub
        float a = MathF.Atan2(y, x);
        if (holes > 0)
        {
            // Hole centres lie on radius 0.4, each hole about 0.11 in radius. This branch must
            // return before the spoke arithmetic, which divides by a spoke count that is 0 here.
            for (int k = 0; k < holes; k++)
            {
                float h = k * MathF.Tau / holes;
                float dx = x - 0.4f * MathF.Cos(h), dy = y - 0.4f * MathF.Sin(h);
                if (dx * dx + dy * dy < 0.012f) return Dark;
            }
            return rim;
        }
        float sector = MathF.Tau / spokes;
        // Atan2 can be negative and % keeps the sign, so a sector is added and the remainder taken
        // again. With 5 spokes (72° sectors), -10° becomes 62°, which is 10° from the nearest
        // spoke's middle.
        float offset = ((a % sector) + sector) % sector;
        return MathF.Min(offset, sector - offset) < width * 0.5f * (0.6f + 0.6f * r) ? rim : Dark;
    }

    // A coupe seen from its right side, nose to the right; x and y run 0 to 1 from the bottom-left corner.
    private static Color Side(float x, float y, int page, int fitting)
    {
        if (Inside(page, fitting, x, y)) return Part;
        foreach (float wx in new[] { 0.26f, 0.76f })
        {
            // The 80:48 stretch makes x and y distances comparable; without it the wheels would be
            // ovals.
            float dx = (x - wx) * (Width / (float)Height), dy = y - 0.2f;
            float d = dx * dx + dy * dy;
            if (d < 0.024f) return d < 0.008f ? new Color(0.7f, 0.72f, 0.76f) : Dark;
        }
        bool lower = x > 0.06f && x < 0.95f && y > 0.2f && y < 0.5f - (x > 0.85f ? (x - 0.85f) * 0.8f : 0f);
        // The cabin narrows upwards: from 0.2–0.72 at y 0.5 to about 0.31–0.52 at the roof line, y
        // 0.72.
        float cabinLeft = 0.2f + (y - 0.5f) * 0.5f, cabinRight = 0.72f - (y - 0.5f) * 0.9f;
        bool cabin = y >= 0.5f && y < 0.72f && x > cabinLeft && x < cabinRight;
        if (cabin) return y > 0.54f && y < 0.68f && x > cabinLeft + 0.03f && x < cabinRight - 0.03f && MathF.Abs(x - 0.47f) > 0.012f
            ? new Color(0.2f, 0.26f, 0.34f) : Body;
        return lower ? Body : Clear;
    }

    private static bool Box(float x, float y, float x0, float x1, float y0, float y1) => x >= x0 && x <= x1 && y >= y0 && y <= y1;

    /// <summary>
    /// Pairs not listed, such as fitting 0, give false and leave the plain car. Bounds that depend
    /// on x make wedges: (2, 2) is 0.072 high at x 0.05 and falls to nothing at 0.17.
    /// </summary>
    private static bool Inside(int page, int fitting, float x, float y) => (page, fitting) switch
    {
        (2, 1) => Box(x, y, 0.05f, 0.16f, 0.5f, 0.535f),
        (2, 2) => Box(x, y, 0.05f, 0.17f, 0.5f, 0.5f + (0.17f - x) * 0.6f),
        (2, 3) => Box(x, y, 0.03f, 0.18f, 0.6f, 0.64f) || Box(x, y, 0.1f, 0.115f, 0.5f, 0.6f),
        (2, 4) => Box(x, y, 0.03f, 0.18f, 0.74f, 0.78f) || Box(x, y, 0.1f, 0.115f, 0.5f, 0.74f),
        (2, 5) => Box(x, y, 0.0f, 0.2f, 0.68f, 0.73f) || Box(x, y, 0.0f, 0.02f, 0.6f, 0.76f) || Box(x, y, 0.11f, 0.125f, 0.5f, 0.68f),
        (2, 6) => Box(x, y, 0.03f, 0.18f, 0.6f, 0.63f) || Box(x, y, 0.03f, 0.18f, 0.72f, 0.75f) || Box(x, y, 0.1f, 0.115f, 0.5f, 0.72f),
        (4, 1) => y >= 0.5f && Ellipse(x, y, 0.78f, 0.5f, 0.1f, 0.05f),
        (4, 2) => Box(x, y, 0.72f, 0.82f, 0.5f, 0.56f) && !Box(x, y, 0.8f, 0.82f, 0.52f, 0.555f),
        (4, 3) => Box(x, y, 0.72f, 0.75f, 0.5f, 0.53f) || Box(x, y, 0.78f, 0.81f, 0.5f, 0.53f),
        (4, 4) => Box(x, y, 0.68f, 0.86f, 0.47f, 0.5f) && ((int)(x * 60f) + (int)(y * 60f)) % 2 == 0,
        (4, 5) => Box(x, y, 0.68f, 0.76f, 0.5f, 0.5f + (0.76f - x) * 0.7f),
        (4, 6) => Box(x, y, 0.7f, 0.75f, 0.5f, 0.56f) || Box(x, y, 0.79f, 0.84f, 0.5f, 0.56f),
        (5, 1) => y >= 0.72f && Ellipse(x, y, 0.41f, 0.72f, 0.06f, 0.05f),
        (5, 2) => Box(x, y, 0.29f, 0.54f, 0.77f, 0.8f) || Box(x, y, 0.31f, 0.33f, 0.72f, 0.77f) || Box(x, y, 0.5f, 0.52f, 0.72f, 0.77f),
        (5, 3) => Box(x, y, 0.4f, 0.54f, 0.73f, 0.78f) && !(Box(x, y, 0.41f, 0.53f, 0.745f, 0.765f) && (int)(x * 40f) % 2 == 0),
        (5, 4) => Box(x, y, 0.48f, 0.6f, 0.7f, 0.73f),
        (5, 5) => Box(x, y, 0.31f, 0.39f, 0.72f, 0.72f + (x - 0.31f) * 0.9f),
        (5, 6) => Box(x, y, 0.34f, 0.5f, 0.7f, 0.735f),
        _ => false,
    };

    private static bool Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return dx * dx + dy * dy < 1f;
    }
}
