/*
 * Checks which links and store ids AppServices hands to a launcher, how it settles language,
 * network state and date, and how RandomSource draws numbers. The link tests replace the Launcher
 * delegate with one that captures the ProcessStartInfo, so acceptance and refusal are judged
 * without starting a process. Refusals are counted with ErrorsContaining, which comes from
 * EngineTest. The other tests feed in overrides, a lookup function or a seed; the comparison of an
 * early and a late network look is the one that uses the real network state.
 */
using System.Diagnostics;

namespace Sideways.Engine.Tests.Core;

public sealed class AppServicesTests : EngineTest
{
    [Theory]
    [InlineData("https://example.com/app?id=com.sideways&x=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/Path", true)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--new-window", false)]
    [InlineData("https://example.com/;$(reboot)&x=`id`", true)] // harmless: it is one argument, never a command line
    [InlineData("https://user:pw@example.com/", false)]
    [InlineData("https://", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_plain_web_links_are_opened_and_always_as_one_argument_without_a_shell(string url, bool opens)
    {
        var app = new AppServices { CanOpenLinks = true };
        ProcessStartInfo? ran = null;
        // Returning true plays the part of a successful start. `ran` stays null unless OpenLink
        // gets as far as the launcher, which is how a refusal is told from a start below.
        app.Launcher = psi => { ran = psi; return true; };

        Assert.Equal(opens, app.OpenLink(url));
        if (!opens)
        {
            // A refusal has three visible effects: a false result, no call to the launcher and
            // exactly one logged error.
            Assert.Null(ran);
            Assert.Equal(1, ErrorsContaining("Refused"));
            return;
        }
        Assert.NotNull(ran);
        Assert.False(ran.UseShellExecute);
        // The link must travel in ArgumentList, whose items reach the program as separate
        // arguments without any quoting by the caller. Process.Start also rejects start info that
        // fills both Arguments and ArgumentList.
        Assert.Equal("", ran.Arguments);
        var arg = Assert.Single(ran.ArgumentList);
        Assert.StartsWith("http", arg, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(ran.FileName, new[] { "sh", "bash", "/bin/sh", "cmd.exe" });
        Assert.Equal(arg, Assert.Single(app.OpenedLinks));
    }

    [Theory]
    [InlineData("io.zorvath.HarbourRush", true)]
    [InlineData("org.example.snow_rally-2", true)]
    [InlineData("single", false)]                      // needs at least one dot
    [InlineData(".io.zorvath", false)]
    [InlineData("io..zorvath", false)]
    [InlineData("io.zorvath.", false)]
    [InlineData("io.zorvath;reboot", false)]
    [InlineData("io.zorvath game", false)]
    [InlineData("io.zorvath/../../etc", false)]
    [InlineData("--help.now", true)]                   // harmless: it is appended to the link, one argument
    [InlineData("io.zörvath.x", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Store_pages_open_only_for_reverse_dns_ids_as_one_appstream_argument(string? id, bool opens)
    {
        var app = new AppServices { CanOpenLinks = true };
        ProcessStartInfo? ran = null;
        app.Launcher = psi => { ran = psi; return true; };
        Assert.Equal(opens, app.OpenStorePage(id));
        if (!opens)
        {
            Assert.Null(ran);
            Assert.Equal(1, ErrorsContaining("Refused"));
            return;
        }
        Assert.False(ran!.UseShellExecute);
        Assert.Equal("appstream://" + id, Assert.Single(ran.ArgumentList));
    }

    [Fact]
    public void Without_permission_links_are_recorded_but_nothing_starts()
    {
        // CanOpenLinks keeps its default here. OpenLink still reports true and records the link,
        // so callers cannot tell from the result that nothing was launched.
        var app = new AppServices();
        app.Launcher = _ => throw new InvalidOperationException("must not start anything");
        Assert.True(app.OpenLink("https://example.com/store"));
        Assert.Equal(["https://example.com/store"], app.OpenedLinks);
    }

    [Theory]
    [InlineData("tr_TR.UTF-8", null, null, SystemLanguage.Turkish)]
    [InlineData("TR", null, null, SystemLanguage.Turkish)]
    [InlineData("en_US.UTF-8", null, null, SystemLanguage.Other)]
    [InlineData(null, null, "tr_TR.UTF-8", SystemLanguage.Turkish)]
    [InlineData("en_GB.UTF-8", null, "tr_TR.UTF-8", SystemLanguage.Other)] // LC_ALL wins
    [InlineData("", "tr_TR", "en_US", SystemLanguage.Turkish)]             // empty is unset
    [InlineData(null, null, "C", SystemLanguage.Other)]
    [InlineData(null, null, null, SystemLanguage.Other)]
    public void Language_comes_from_the_locale_environment(string? lcAll, string? lcMessages, string? lang, SystemLanguage expected)
    {
        // The names tried, in order of precedence, are LC_ALL, LC_MESSAGES and LANG. A name stored
        // with null looks the same to the lookup as an unset one. With "", "tr_TR", "en_US" the
        // first is passed over and the second decides, giving Turkish.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, AppServices.LanguageFromEnvironment(n => env.GetValueOrDefault(n)));
        Assert.Equal(SystemLanguage.Turkish, new AppServices { LanguageOverride = SystemLanguage.Turkish }.Language);
    }

    [Fact]
    public void Reachability_and_date_can_be_forced()
    {
        var app = new AppServices { ReachabilityOverride = false, DateOverride = new DateTime(2026, 3, 31, 23, 59, 0) };
        Assert.False(app.IsOnline);
        app.ReachabilityOverride = true;
        Assert.True(app.IsOnline);
        // Today drops the time of day: 23:59 on the forced date reads back as midnight at the
        // start of that same day.
        Assert.Equal(new DateTime(2026, 3, 31), app.Today);
    }

    [Fact]
    public void A_look_at_the_network_started_early_answers_as_a_look_made_when_asked()
    {
        var early = new AppServices();
        early.LookAtNetworkSoon();
        // A fresh instance that never looked ahead gives the reference answer. The next line reads
        // the early one twice to show that the answer holds once it has been taken.
        Assert.Equal(new AppServices().IsOnline, early.IsOnline);
        Assert.Equal(early.IsOnline, early.IsOnline);
        // An override needs no look at all.
        var forced = new AppServices { ReachabilityOverride = true };
        forced.LookAtNetworkSoon();
        Assert.True(forced.IsOnline);
    }

    [Fact]
    public void The_random_source_repeats_for_a_seed_and_keeps_to_its_ranges()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        bool differs = false;
        bool sawMin = false, sawMaxMinusOne = false;
        for (int i = 0; i < 10_000; i++)
        {
            int x = a.Range(-3, 4);
            Assert.Equal(x, b.Range(-3, 4));
            // `|=` on bools evaluates its right side even when `differs` is already true, so c
            // draws in every round and stays level with a and b.
            differs |= x != c.Range(-3, 4);
            Assert.InRange(x, -3, 3);
            // The int range excludes its upper bound, so Range(-3, 4) has seven outcomes, -3 to 3.
            // Over 10,000 draws, missing either end by chance is practically impossible.
            sawMin |= x == -3;
            sawMaxMinusOne |= x == 3;

            float f = a.Range(0.5f, 2f);
            Assert.Equal(f, b.Range(0.5f, 2f));
            c.Range(0.5f, 2f);
            Assert.InRange(f, 0.5f, 2f);
        }
        Assert.True(differs);
        Assert.True(sawMin && sawMaxMinusOne);

        // An empty or reversed int range returns its first argument instead of throwing.
        Assert.Equal(5, a.Range(5, 5));        // empty range
        Assert.Equal(5, a.Range(5, 1));
        Assert.Equal(2f, a.Range(2f, 2f));     // closed range of one value
        // The width of this range, 4294967295, does not fit in an int, so the draw must not
        // compute it in int arithmetic.
        Assert.InRange(a.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);

        // The same seed gives the same sequence after a reseed, including seed 0.
        a.Reseed(0);
        b.Reseed(0);
        Assert.Equal(a.NextULong(), b.NextULong());
        // The OR of two further draws is zero only if both are, which would mean that seed 0 left
        // the generator stuck at zero.
        Assert.NotEqual(0UL, a.NextULong() | a.NextULong());
    }
}
