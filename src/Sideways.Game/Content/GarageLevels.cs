using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The driving levels the garage offers, straight from the level definitions (so a new level shows up by
/// itself), with their names in both languages and a picture for the level card.
/// </summary>
public static class GarageLevels
{
    public sealed record Entry(string Scene, string Name, string TurkishName, bool Night, Color Sky);

    /// <summary>Every driving level the garage offers, in the order the level choice shows them.</summary>
    public static IReadOnlyList<Entry> All() =>
        Levels.InGarage.Select(static l => new Entry(l.Name, l.DisplayName, l.TurkishName, l.Look.Night, l.Look.SkyColor)).ToList();

    private static readonly Dictionary<string, Texture> pictures = new();

    /// <summary>A skyline under the level's sky, lit windows at night; the same level always gets the same picture.</summary>
    public static Texture Picture(Entry level)
    {
        if (pictures.TryGetValue(level.Scene, out var known)) return known;
        var seed = new Random(StableHash(level.Scene));
        var heights = new float[24];
        for (int i = 0; i < heights.Length; i++) heights[i] = 0.25f + 0.5f * seed.NextSingle();
        Color skyTop = level.Night ? level.Sky : Color.Lerp(level.Sky, new Color(0.2f, 0.4f, 0.75f), 0.5f);
        Color skyLow = level.Night ? Color.Lerp(level.Sky, new Color(0.2f, 0.2f, 0.3f), 0.5f) : Color.Lerp(level.Sky, new Color(0.95f, 0.85f, 0.7f), 0.5f);
        Color block = level.Night ? new Color(0.05f, 0.05f, 0.08f) : new Color(0.34f, 0.36f, 0.42f);
        Color window = level.Night ? new Color(1f, 0.78f, 0.42f) : new Color(0.55f, 0.62f, 0.72f);
        Color road = level.Night ? new Color(0.08f, 0.08f, 0.1f) : new Color(0.3f, 0.3f, 0.32f);
        var picture = Texture.Generate(160, 90, (u, v) =>
        {
            // v runs from the top (0) to the bottom (1).
            float up = 1f - v;
            if (up < 0.14f) return up > 0.065f && up < 0.08f && (int)(u * 16f) % 2 == 0 ? new Color(0.9f, 0.85f, 0.6f) : road;
            float h = heights[Math.Min(heights.Length - 1, (int)(u * heights.Length))];
            if (up - 0.14f < h * 0.86f)
            {
                bool lit = (int)(u * 96f) % 3 != 0 && (int)(up * 60f) % 3 == 1;
                return lit && (!level.Night || ((int)(u * 96f) * 7 + (int)(up * 60f) * 13) % 5 < 2) ? window : block;
            }
            return Color.Lerp(skyLow, skyTop, Math.Clamp((up - 0.14f) / 0.86f, 0f, 1f));
        }, "level picture " + level.Scene);
        pictures[level.Scene] = picture;
        return picture;
    }

    private static int StableHash(string text)
    {
        int h = 17;
        foreach (char c in text) h = unchecked(h * 31 + c);
        return h;
    }
}
