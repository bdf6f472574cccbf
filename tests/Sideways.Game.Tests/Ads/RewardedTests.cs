/*
 * Checks the limit of five rewarded ads a day, first on an offer with five bare panels in the
 * fixture's garage, then through the buttons of the real garage. The count and its day are kept in
 * the "RewardeAdEnd" and "Today" preferences, which are written before the scene opens because the
 * first frames already compare the saved day with the current one. QueryObjects picks the offer or
 * the limit, ReklamGoster tries to show the ad, and the active panel tells the outcome.
 */
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Ads;

namespace Sideways.Game.Tests.Ads;

public sealed class RewardedTests : AdsFixture
{
    private Rewarded offer = null!;
    /// <summary>
    /// By index, as the tests below expect them: 0 ad started, 1 limit reached, 2 one more on
    /// offer, 3 no ad ready, 4 offline.
    /// </summary>
    private readonly SceneObject[] panels = new SceneObject[5];

    /// <summary>
    /// The default day 14 matches the fixture's date, so the saved count survives the opening;
    /// another day makes it start again from 0.
    /// </summary>
    private void OpenGarage(int savedCount, int savedDay = 14)
    {
        Services.Prefs.SetInt("RewardeAdEnd", savedCount);
        Services.Prefs.SetInt("Today", savedDay);
        Open(Showing.GarageScene, _ =>
        {
            offer = new SceneObject("Free Money Offer").AddComponent<Rewarded>();
            for (int i = 0; i < 5; i++)
            {
                panels[i] = new SceneObject("Panel " + i);
                panels[i].SetActive(false);
            }
            offer.Sorgular = panels;
        });
    }

    /// <summary>
    /// Gives the first active panel other than panel 0, which is checked on its own, or -1 when
    /// none is active.
    /// </summary>
    private int Shown() => Array.FindIndex(panels, p => p.ActiveSelf && p != panels[0]);

    [Fact]
    public void Four_today_offers_one_more_and_then_the_limit()
    {
        OpenGarage(4);
        offer.QueryObjects();
        Assert.Equal(2, Shown());
        offer.ReklamGoster();
        Assert.True(panels[0].ActiveSelf);
        // The count rises from 4 to 5 as soon as the ad starts, before anything is paid, so the
        // next query already meets the limit.
        Assert.Equal(5, Services.Prefs.GetInt("RewardeAdEnd"));
        Assert.True(Network.FullScreenShowing);
        Seconds(10.2f);
        Click("Close Ad");
        Frames(1);
        Assert.Equal(100, Services.Prefs.GetInt("Cashing"));
        offer.QueryObjects();
        Assert.False(panels[0].ActiveSelf);
        Assert.Equal(1, Shown());
    }

    /// <summary>
    /// The case of 7 shows that the limit holds for counts above five as well, not just for five
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void Five_or_more_today_show_the_limit(int count)
    {
        OpenGarage(count);
        offer.QueryObjects();
        Assert.Equal(1, Shown());
    }

    /// <summary>
    /// The step from the 31st to the 1st goes to a smaller number, so a reset needs a different
    /// day, not a later one.
    /// </summary>
    [Theory]
    [InlineData("2026-05-31", "2026-06-01")]
    [InlineData("2026-05-14", "2026-05-15")]
    public void A_new_day_of_the_month_resets_the_count(string before, string after)
    {
        // Adding 23.99 hours gives 23:59:24, the last minute of the day, when the old count must
        // still stand.
        var day = DateTime.Parse(before, System.Globalization.CultureInfo.InvariantCulture).AddHours(23.99);
        Services.App.DateOverride = day;
        OpenGarage(5, day.Day);
        Assert.Equal(5, Services.Prefs.GetInt("RewardeAdEnd")); // the same day keeps its count
        var next = DateTime.Parse(after, System.Globalization.CultureInfo.InvariantCulture);
        int today = next.Day;
        Services.App.DateOverride = next;
        Frames(1);
        Assert.Equal(0, Services.Prefs.GetInt("RewardeAdEnd"));
        Assert.Equal(today, Services.Prefs.GetInt("Today"));
        offer.QueryObjects();
        Assert.Equal(2, Shown());
    }

    [Fact]
    public void The_first_run_stores_the_day_at_once()
    {
        // A saved day of 0 matches no day of the month, so the count of 3 is dropped and 14 is
        // stored during the opening frames.
        OpenGarage(3, savedDay: 0);
        Assert.Equal(0, Services.Prefs.GetInt("RewardeAdEnd"));
        Assert.Equal(14, Services.Prefs.GetInt("Today"));
    }

    [Fact]
    public void Offline_shows_panel_four_even_with_an_ad_loaded_and_counts_nothing()
    {
        OpenGarage(2);
        // The ad was loaded while online, which proves that panel 4 comes from the lost connection
        // and not from a missing ad.
        Assert.NotNull(Manager.rewardedAd);
        Online(false);
        Frames(1);
        offer.QueryObjects();
        offer.ReklamGoster();
        Assert.Equal(4, Shown());
        Assert.Equal(2, Services.Prefs.GetInt("RewardeAdEnd"));
        Assert.False(Network.FullScreenShowing);
    }

    [Fact]
    public void No_ad_ready_shows_panel_three_and_counts_nothing()
    {
        // With no fill the request is answered without an ad; the connection is up, so the result
        // is panel 3 and the count stays at 2.
        UseNetwork(AdSettings.Default with { Fill = 0, Latency = 0 });
        OpenGarage(2);
        offer.QueryObjects();
        offer.ReklamGoster();
        Assert.Equal(3, Shown());
        Assert.Equal(2, Services.Prefs.GetInt("RewardeAdEnd"));
    }
}

/// <summary>The real garage: its "Free Money" button and "Watch Ad" pay through the built-in network.</summary>
public sealed class GarageOfferTests : GameFixture
{
    [Fact]
    public void Free_money_in_the_garage_pays_the_reward_into_the_balance()
    {
        Log.ToConsole = false;
        Services.App = new AppServices { ReachabilityOverride = true };
        Engine.Ads.Network = new HouseAdNetwork(AdSettings.Default);
        Sideways.Game.Content.GameContent.Register();
        Services.Prefs.SetInt("Cashing", 40);
        Services.Prefs.SetInt("Language", 1);
        Assert.True(SceneManager.LoadNow("Garage"));
        Frames(45); // start-up and the network's half-second answer
        SceneObject.Find("Free Money")!.GetComponent<Button>()!.Click();
        Assert.NotNull(SceneObject.Find("Offer"));
        Assert.Equal("Left today: 5 of 5", SceneObject.Find("Left Today")!.GetComponent<Label>()!.Text);
        SceneObject.Find("Watch Ad")!.GetComponent<Button>()!.Click();
        Assert.NotNull(SceneObject.Find("Ad Started"));
        Assert.Null(SceneObject.Find("Offer"));
        // The extra five frames carry the test just past the ten-second countdown.
        Frames(10 * 60 + 5);
        SceneObject.Find("Close Ad")!.GetComponent<Button>()!.Click();
        Frames(2);
        // The starting 40 plus the default reward of 100.
        Assert.Equal(140, Services.Prefs.GetInt("Cashing"));
        Assert.Equal(1, Services.Prefs.GetInt("RewardeAdEnd"));
    }
}
