/*
 * Checks which language the save notice is written in. Each case may store a language number,
 * overrides the system language, and then compares the whole text made for one unreadable-file
 * block, with its path and reason. A stored 0 gives Turkish and a stored 1 English against the
 * opposite system language; with nothing stored the system's language decides.
 */
using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Tests.Features;

public sealed class SaveNoticeTextTests : GameFixture
{
    private static readonly SaveBlock Unreadable = new(SaveBlock.Cause.Unreadable, "/home/p/prefs.json", "Permission denied");

    [Theory]
    [InlineData(0, SystemLanguage.Other, true)]     // the stored choice decides
    [InlineData(1, SystemLanguage.Turkish, false)]
    [InlineData(null, SystemLanguage.Turkish, true)] // nothing stored (the file could not be read): the system's language
    [InlineData(null, SystemLanguage.Other, false)]
    public void The_notice_speaks_the_players_language(int? stored, SystemLanguage system, bool turkish)
    {
        if (stored is { } v) Services.Prefs.SetInt(PrefKeys.Language, v);
        Services.App = new AppServices { LanguageOverride = system };
        // Services.App is static, so the finally block puts a plain one back even when the
        // assertion throws.
        try
        {
            string text = SaveNoticeText.For(Unreadable);
            Assert.Equal(turkish
                ? "İlerleme kaydedilemiyor: '/home/p/prefs.json' okunamıyor (Permission denied)"
                : "Progress cannot be saved: '/home/p/prefs.json' cannot be read (Permission denied)", text);
        }
        finally { Services.App = new AppServices(); }
    }
}
