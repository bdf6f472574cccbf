using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Scripts.Features.Ads;

/// <summary>
/// Keeps the ad screens and the fuel panel in the stored language. "Admob" outlives every scene, and the first
/// run stores the language only after it started, so this follows the key every frame instead of once at start.
/// </summary>
public sealed class AdLanguage : Behaviour
{
    public Label[] Texts = [];
    public string[] English = [];
    public string[] Turkish = [];
    private int applied = -1;

    protected override void OnTick()
    {
        int turkish = Services.Prefs.GetInt(PrefKeys.Language) == 0 ? 1 : 0;
        if (turkish == applied) return;
        applied = turkish;
        AdTexts.Turkish = turkish == 1;
        var words = turkish == 1 ? Turkish : English;
        int n = Math.Min(Texts.Length, words.Length);
        for (int i = 0; i < n; i++)
            if (Texts[i] is { } label) label.Text = words[i];
    }
}
