/*
 * Drives the AdsManager on the "Admob" object through the built-in network and checks how banners,
 * interstitials and rewarded ads load, show, close and load again. A test that needs special
 * network settings applies them before Open, because Open already runs the frames in which the
 * manager makes its start-up requests. It then calls the manager and steps frames so that answers
 * and countdowns can arrive. Much of the checking reads exact log lines, so a count of 2 stands
 * for the start-up load plus one more.
 */
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Ads;

namespace Sideways.Game.Tests.Ads;

public sealed class AdsManagerTests : AdsFixture
{
    [Fact]
    public void Starts_the_network_once_and_loads_every_slot_in_order()
    {
        Open("Fuel Test Level", admobCopies: 2);
        // The copy removed its own object before asking the network for anything.
        var roots = new List<SceneObject>();
        SceneManager.Persistent.GetRootObjects(roots);
        SceneManager.Active.GetRootObjects(roots);
        Assert.Single(roots, o => o.Name == "Admob");
        Assert.Same(AdsManager.instance, Manager);
        string[] startUp =
        [
            "Creating banner top", "Creating banner bottom", "Loading the interstitial ad.", "Loading the rewarded ad.",
        ];
        // The filter keeps the log's order and its repeats, so a line out of order or logged twice
        // makes the sequences differ.
        Assert.Equal(startUp, Log.Entries.Select(e => e.Text).Where(startUp.Contains));
        Assert.Equal(1, Count("Loading the interstitial ad."));
        Assert.NotNull(Manager.interstitialAd);
        Assert.NotNull(Manager.rewardedAd);
        Assert.True(Logged(LogLevel.Info, "Interstitial ad loaded with response : house ad network"));
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 25.9 pays 25 and takes 571 to 596, while 0.99 pays
    /// nothing and leaves 571.
    /// </summary>
    [Theory]
    [InlineData(25.9, 25)]
    [InlineData(100.0, 100)]
    [InlineData(0.99, 0)]
    public void The_reward_is_added_to_the_balance_with_its_fraction_dropped(double amount, int paid)
    {
        UseNetwork(AdSettings.Default with { Latency = 0, Reward = amount });
        Services.Prefs.SetInt("Cashing", 571);
        Open("Garage");
        Manager.ShowRewardedAd();
        // This is 612 frames, just past the ten-second countdown. The balance is checked before
        // the close, so the payment does not wait for it.
        Seconds(10.2f);
        Assert.Equal(571 + paid, Services.Prefs.GetInt("Cashing"));
        Assert.Equal(1, Count("Sanırsam bir takım bir şeyler oldu."));
        Click("Close Ad");
        Frames(2);
        Assert.Equal(1, Count("Rewarded ad full screen content closed."));
        // Closing the ad requests the next one, and with no latency it is ready within the two
        // frames above.
        Assert.Equal(2, Count("Loading the rewarded ad."));
        Assert.True(Manager.rewardedAd!.CanShowAd());
    }

    [Fact]
    public void A_rewarded_ad_closed_early_pays_nothing_and_one_not_ready_is_silent()
    {
        Open("Garage");
        Manager.ShowRewardedAd();
        // After four seconds the reward is not yet earned, so closing here leaves the empty
        // balance at 0.
        Seconds(4f);
        Click("Close Ad");
        Frames(1);
        Assert.Equal(0, Services.Prefs.GetInt("Cashing"));
        Manager.rewardedAd = null;
        // Comparing the whole log's length shows that no line at all is written, unlike the
        // interstitial, which logs an error when it is not ready.
        int lines = Log.Entries.Count;
        Manager.ShowRewardedAd();
        Assert.Equal(lines, Log.Entries.Count);
    }

    [Fact]
    public void An_interstitial_reloads_after_its_close_and_is_not_ready_meanwhile()
    {
        // Half a second of latency opens a gap between request and answer, and the "not ready"
        // state is tested inside that gap.
        UseNetwork(AdSettings.Default with { Latency = 0.5 });
        Open("Fuel Test Level");
        Seconds(0.6f);
        Manager.ShowInterstitialAd();
        Assert.Equal(1, Count("Showing interstitial ad."));
        Seconds(5.1f);
        Click("Close Ad");
        // One frame after the close the new request is out but its answer is still about half a
        // second away, so the next show must fail.
        Frames(1);
        Assert.Equal(1, Count("Interstitial ad full screen content closed."));
        Assert.Equal(2, Count("Loading the interstitial ad."));
        Manager.ShowInterstitialAd();
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == "Interstitial ad is not ready yet."));
        Assert.False(Network.FullScreenShowing);
        Seconds(0.6f);
        Manager.ShowInterstitialAd();
        Assert.True(Network.FullScreenShowing);
    }

    [Fact]
    public void A_failed_load_is_not_tried_again_and_a_failed_show_reloads()
    {
        UseNetwork(AdSettings.Default with { Latency = 0, Fill = 0 });
        Open("Fuel Test Level");
        // Three seconds leave room for a second attempt, yet the load line is still counted once
        // below.
        Seconds(3f);
        Assert.True(Logged(LogLevel.Error, "interstitial ad failed to load an ad with error : Code: 3, Message: No fill"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text == "Rewarded ad failed to load an ad with error : No fill");
        Assert.Equal(1, Count("Loading the interstitial ad."));
        Assert.Null(Manager.interstitialAd);

        // The settings change on the running network: the next load is filled, but showing that ad
        // fails.
        Network.Settings = AdSettings.Default with { Latency = 0, FailShow = 1 };
        Manager.LoadInterstitialAd();
        Frames(1);
        Manager.ShowInterstitialAd();
        Frames(2);
        Assert.True(Logged(LogLevel.Error, "Interstitial ad failed to open full screen content with error : "));
        // The three loads are the one at start-up, the explicit call above and the reload after
        // the failed show.
        Assert.Equal(3, Count("Loading the interstitial ad."));
    }

    [Fact]
    public void Banners_follow_the_request_only_while_both_exist()
    {
        Open("Fuel Test Level");
        Frames(1);
        var top = Manager.bannerTop!;
        var bottom = Manager.bannerBottom!;
        Assert.True(top.IsLoaded && bottom.IsLoaded); // the banner requests of "Admob" asked for ads
        Manager.adStatusBanner = true;
        Frames(1);
        Assert.Same(top, Network.VisibleBanner(AdPosition.Top));
        Assert.Same(bottom, Network.VisibleBanner(AdPosition.Bottom));
        Manager.adStatusBanner = false;
        Frames(1);
        Assert.Null(Network.VisibleBanner(AdPosition.Top));

        // The top banner was hidden a step earlier, so its staying invisible shows that the new
        // request did not reach it.
        Manager.DestroyBannerBottomAd();
        Manager.adStatusBanner = true;
        Frames(3);
        Assert.False(top.IsVisible); // one missing: neither is told anything
        Assert.True(Logged(LogLevel.Info, "Destroying bottom banner ad."));
    }

    [Fact]
    public void Loading_the_top_banner_again_destroys_the_old_one_first()
    {
        Open("Fuel Test Level");
        var old = Manager.bannerTop!;
        // Clearing the log makes the reload's own lines the first two entries, which the order
        // check below relies on.
        Log.Clear();
        Manager.LoadBannerTopAd();
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, Manager.bannerTop);
        Assert.Equal(["Creating banner top", "Destroying top banner ad."], Log.Entries.Take(2).Select(e => e.Text));
        Manager.bannerTop!.OnAdClicked += () => { };
        Assert.False(Manager.bannerTop.IsLoaded); // created only: an ad comes with ShowBannerTopAd
    }
}
