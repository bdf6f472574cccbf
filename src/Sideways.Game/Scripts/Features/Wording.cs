using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game;

/// <summary>
/// The Turkish wording of texts that components write while the game runs (camera names, drift ratings),
/// which a scene's <see cref="Language"/> cannot reach because it switches only the texts built into the scene.
/// </summary>
public static class Wording
{
    /// <summary>The stored language asks for the Turkish wording (0), as <see cref="Language"/> reads it.</summary>
    public static bool Turkish => Services.Prefs.GetInt(PrefKeys.Language) == 0;

    private static readonly Dictionary<string, string> TurkishOf = new(StringComparer.Ordinal)
    {
        // The level's camera views, by their objects' names.
        ["Close Chase"] = "Yakın takip",
        ["Far Chase"] = "Uzak takip",
        ["High Chase"] = "Yüksek takip",
        ["Cockpit"] = "Kokpit",
        ["Trackside"] = "Pist kenarı",
        ["Cinematic"] = "Sinematik",
        ["Orbit"] = "Yörünge",
        // The drift ratings.
        ["Normal Drift!"] = "Normal Drift!",
        ["Good Drift!"] = "İyi Drift!",
        ["Great Drift!"] = "Harika Drift!",
        ["Super Drift!"] = "Süper Drift!",
        ["Amazing Drift!"] = "Muhteşem Drift!",
        ["Insane Drift!"] = "Çılgın Drift!",
        ["Drift King!"] = "Drift Kralı!",
    };

    /// <summary>The text in the stored language: its Turkish wording when Turkish is asked for and known, else as given.</summary>
    public static string Of(string english) =>
        Turkish && TurkishOf.TryGetValue(english, out var turkish) ? turkish : english;

    /// <summary>True when the text has a Turkish wording here (for tests that check every runtime text is covered).</summary>
    public static bool Knows(string english) => TurkishOf.ContainsKey(english);
}
