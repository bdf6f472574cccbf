using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Surface textures made in code once and shared by every level (white-based, tinted by vertex colour).</summary>
internal static class Textures
{
    private static Texture? asphalt, grass, windows, paving, water, ribs, snow;

    /// <summary>Fine grain with a few darker patches; repeats every 8 m at a texture scale of 1/8.</summary>
    public static Texture Asphalt => asphalt ??= Texture.Generate(128, 128, static (u, v) =>
    {
        float n = 0.86f + 0.14f * Hash(u * 128, v * 128) - 0.05f * Smooth(u * 4, v * 4);
        return new Color(n, n, n * 1.01f);
    }, "asphalt");

    public static Texture Grass => grass ??= Texture.Generate(128, 128, static (u, v) =>
    {
        float n = Hash(u * 128, v * 128);
        float patch = Smooth(u * 5, v * 5);
        return new Color(0.85f + 0.15f * n - 0.1f * patch, 0.92f + 0.08f * n, 0.8f + 0.1f * n);
    }, "grass");

    /// <summary>One storey and one window bay: 4 m wide, 3 m high at a texture scale of (1/4, 1/3).</summary>
    public static Texture Windows => windows ??= Texture.Generate(64, 48, static (u, v) =>
    {
        bool glass = u > 0.16f && u < 0.84f && v > 0.2f && v < 0.72f;
        if (!glass) return new Color(0.97f, 0.97f, 0.97f);
        float sky = 0.28f + 0.22f * (1f - v);
        return new Color(sky * 0.8f, sky * 0.9f, sky * 1.15f);
    }, "windows");

    /// <summary>Square paving slabs for the pavements, 1 m each at a texture scale of 1/2.</summary>
    public static Texture Paving => paving ??= Texture.Generate(64, 64, static (u, v) =>
    {
        float fu = u * 2 % 1f, fv = v * 2 % 1f;
        bool joint = fu < 0.04f || fv < 0.04f;
        float n = 0.93f + 0.07f * Hash(u * 64, v * 64);
        return joint ? new Color(0.7f, 0.7f, 0.7f) : new Color(n, n, n);
    }, "paving");

    /// <summary>Ripples for water: soft bands broken by noise, tiling in both directions (it is scrolled along u).</summary>
    public static Texture Water => water ??= Texture.Generate(128, 128, static (u, v) =>
    {
        float wave = 0.5f + 0.5f * MathF.Sin((u * 6f + 0.6f * Smooth(u * 4, v * 4)) * MathF.Tau);
        float glint = MathF.Pow(wave, 6f) * 0.35f;
        float n = 0.8f + 0.12f * Smooth(u * 8, v * 8) + glint;
        return new Color(n, n, n);
    }, "water");

    /// <summary>Ribbed sheet metal for warehouses and containers: a rib every 25 cm at a texture scale of 4.</summary>
    public static Texture Ribs => ribs ??= Texture.Generate(32, 8, static (u, v) =>
    {
        float r = 0.78f + 0.22f * MathF.Abs(MathF.Sin(u * MathF.PI * 2f));
        return new Color(r, r, r);
    }, "ribs");

    /// <summary>Packed snow: bright, with faint drifts and sparkle.</summary>
    public static Texture Snow => snow ??= Texture.Generate(128, 128, static (u, v) =>
    {
        float n = 0.9f + 0.06f * Smooth(u * 6, v * 6) + 0.04f * Hash(u * 128, v * 128);
        return new Color(n, n, MathF.Min(1f, n * 1.02f));
    }, "snow");

    private static float Hash(float x, float y)
    {
        uint h = (uint)(int)x * 374761393u + (uint)(int)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    // Value noise that tiles at whole periods of the unit square.
    private static float Smooth(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }
}
