using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Content;

/// <summary>
/// The "Progress cannot be saved" line in the player's language. The stored "Language" choice decides (0 is
/// Turkish); when the store could not be read it holds no choice, and the system language decides instead.
/// </summary>
public static class SaveNoticeText
{
    public static string For(SaveBlock block) => IsTurkish() ? Turkish(block) : SaveNotice.English(block);

    public static string Turkish(SaveBlock block) => "İlerleme kaydedilemiyor: " + block.Kind switch
    {
        SaveBlock.Cause.Unreadable => $"'{block.Path}' okunamıyor ({block.Detail})",
        SaveBlock.Cause.NewerVersion => $"'{block.Path}' oyunun daha yeni bir sürümüyle kaydedilmiş",
        _ => $"'{block.Path}' bozuk ve bir kenara alınamadı ({block.Detail})",
    };

    private static bool IsTurkish()
    {
        var prefs = Services.Prefs;
        return prefs.HasKey(PrefKeys.Language)
            ? prefs.GetInt(PrefKeys.Language) == 0
            : Services.App.Language == SystemLanguage.Turkish;
    }
}
