using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game;

/// <summary>
/// Puts the Turkish wording in place of a scene's built-in texts when the stored language is 0.
/// It acts once, at start: the language cannot change during a run.
/// </summary>
public sealed class Language : Behaviour
{
    /// <summary>The texts to translate.</summary>
    public Label[] Texts = [];
    /// <summary>Element i replaces the text of Texts element i.</summary>
    public string[] Strings = [];

    protected override void OnStart()
    {
        if (Services.Prefs.GetInt(PrefKeys.Language) != 0) return;
        if (Strings.Length < Texts.Length)
            Log.Error($"'{Name}' has {Texts.Length} texts to translate but only {Strings.Length} translations; the rest stay as built.");
        int n = Math.Min(Texts.Length, Strings.Length);
        for (int i = 0; i < n; i++)
            if (Texts[i] is { } text) text.Text = Strings[i];
    }
}
