using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Lit windows after dark: the facades' window texture swapped for one that covers a block of windows, a share of
/// them lit warm by a fixed hash of their place in the block, so the same windows glow on every run.
/// </summary>
public static class NightWindows
{
    /// <summary>Windows across and up the block the night texture holds, and the share of them lit.</summary>
    public const int Columns = 16, Rows = 8;
    public const float LitShare = 0.35f;
    /// <summary>How strongly a fully lit window glows.</summary>
    public const float Glow = 1.15f;

    private static Texture? texture;

    /// <summary>The block of windows; lit panes have alpha below 1 (the glow), the rest is the day look darkened.</summary>
    public static Texture Texture => texture ??= Texture.Generate(64 * Columns, 48 * Rows, static (u, v) =>
    {
        float x = u * Columns, y = v * Rows;
        int cx = Math.Min((int)x, Columns - 1), cy = Math.Min((int)y, Rows - 1);
        float fu = x - cx, fv = y - cy;
        bool glass = fu > 0.16f && fu < 0.84f && fv > 0.2f && fv < 0.72f;
        if (!glass) return new Color(0.97f, 0.97f, 0.97f);
        float h = Hash(cx, cy);
        if (IsLit(cx, cy))
        {
            // Some rooms brighter than others; a curtain line darkens the top of a few.
            float strength = 0.55f + 0.45f * Hash(cy * 31 + 7, cx * 17 + 3);
            if (h < LitShare * 0.3f && fv > 0.62f) strength *= 0.5f;
            return new Color(0.85f, 0.72f, 0.5f, 1f - strength);
        }
        float sky = 0.2f + 0.12f * (1f - fv);
        return new Color(sky * 0.7f, sky * 0.8f, sky * 1.05f);
    }, "night windows");

    /// <summary>Whether the window at this place of the block is lit.</summary>
    public static bool IsLit(int column, int row) => Hash(column, row) < LitShare;

    /// <summary>Turns every facade drawn with the day window texture into the lit night one.</summary>
    public static int Light(Scene scene)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        var done = new HashSet<Material>();
        foreach (var root in roots)
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var m = r.SharedMaterial;
                if (m.Texture != Textures.Windows || !done.Add(m)) continue;
                m.Texture = Texture;
                m.TextureScale /= new Vector2(Columns, Rows);
                m.TextureGlow = Glow;
            }
        return done.Count;
    }

    // A small integer hash, the same on every machine and run.
    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
