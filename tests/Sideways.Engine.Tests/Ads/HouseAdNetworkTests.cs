/*
 * Exercises the house ad network through a headless game loop: the settings parser, the load
 * callbacks, the full-screen ads and the banners. A typical test builds a network with Network,
 * asks it for an ad, then moves time forward with Seconds, Tap or a bare loop.Frame before it
 * looks at the answer. That frame matters, because load results and screen events are delivered
 * from the loop and not from inside the call that caused them. Engine state is static and shared,
 * so it is reset around each test.
 */
using Sideways.Engine;

namespace Sideways.Engine.Tests.Ads;

/// <summary>The built-in network through the frame loop: callbacks only from the loop, its settings, and its screens.</summary>
public sealed class HouseAdNetworkTests : IDisposable
{
    /// <summary>
    /// Built by a field initialiser, so it already exists when the constructor body resets the
    /// engine and attaches the input hook.
    /// </summary>
    private readonly GameLoop loop = new(new HeadlessBackend());
    /// <summary>
    /// Key changes waiting for the next frame. The input hook applies them in order and empties the
    /// list, so a change is delivered once and the key then keeps its state.
    /// </summary>
    private readonly List<(Key Key, bool Down)> keys = new();

    public HouseAdNetworkTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
        Log.Clear();
        loop.InputHook = () =>
        {
            foreach (var (k, d) in keys) Input.State.SetKey(k, d);
            keys.Clear();
        };
    }

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so the static engine
    /// state is reset on both sides of a test.
    /// </summary>
    public void Dispose() => EngineState.Reset();

    /// <summary>
    /// Installs the network as the engine's own as well as returning it, so the test and the engine
    /// work on the same instance.
    /// </summary>
    private HouseAdNetwork Network(AdSettings settings)
    {
        var n = new HouseAdNetwork(settings);
        Engine.Ads.Network = n;
        return n;
    }

    private void Seconds(float s)
    {
        // Counts time at 60 frames a second, rounded so that float error cannot drop a frame: 0.45
        // s is 27 frames and 0.1 s is 6.
        int frames = (int)MathF.Round(s * 60f);
        for (int i = 0; i < frames; i++) loop.Frame();
    }

    /// <summary>
    /// Press and release go into separate frames, so the key is seen going down and is up again
    /// afterwards. A tap therefore also moves time on by two frames.
    /// </summary>
    private void Tap(Key key)
    {
        keys.Add((key, true));
        loop.Frame();
        keys.Add((key, false));
        loop.Frame();
    }

    [Theory]
    [InlineData("fill=0.25", 0.25, 0.5, 0.0, 100.0, false)]
    [InlineData("latency=2, fail-show=1,reward=25.9", 1.0, 2.0, 1.0, 25.9, false)]
    [InlineData("off", 1.0, 0.5, 0.0, 100.0, true)]
    [InlineData("off,latency=0", 1.0, 0.0, 0.0, 100.0, true)]
    public void Settings_read_every_item(string text, double fill, double latency, double failShow, double reward, bool off)
    {
        Assert.True(AdSettings.TryParse(text, out var s, out var error), error);
        // An item left out of the text keeps its default: fill 1, latency 0.5, fail-show 0, reward
        // 100. The second row also shows that a space after a comma is accepted.
        Assert.Equal((fill, latency, failShow, reward, off), (s.Fill, s.Latency, s.FailShow, s.Reward, s.Off));
    }

    [Theory]
    [InlineData("fill=2", "'fill' must be between 0 and 1")]
    [InlineData("latency=-1", "'latency' must be between")]
    [InlineData("fill=lots", "'fill' needs a number")]
    [InlineData("speed=3", "unknown item 'speed'")]
    [InlineData("fill", "is not name=value or off")]
    [InlineData("fill=1,,off", "an empty item")]
    [InlineData("reward=NaN", "needs a number")]
    public void Bad_settings_name_the_item_at_fault(string text, string expected)
    {
        Assert.False(AdSettings.TryParse(text, out _, out var error));
        // Only part of the message is matched. The NaN row matters because .NET number parsing
        // accepts that text, yet it must be refused as not being a number.
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Bad_ads_option_is_one_line_naming_the_option()
    {
        Assert.False(CommandLine.Parse(["--headless", "--ads", "fill=7"], out _, out var error));
        // Program prints this error after its own "sideways: " prefix, so it has to name the
        // option and stay on one line.
        Assert.StartsWith("--ads: ", error);
        Assert.DoesNotContain('\n', error!);
        Assert.True(CommandLine.Parse(["--ads", "off"], out var o, out _));
        Assert.True(o.Ads!.Off);
    }

    [Fact]
    public void Loads_answer_from_the_frame_loop_after_the_latency()
    {
        // A latency of 0.5 s is 30 frames. The test looks after 27 frames, then after 33, which
        // leaves three frames of slack on either side.
        var n = Network(AdSettings.Default with { Latency = 0.5 });
        InterstitialAd? got = null;
        int calls = 0;
        n.LoadInterstitial("unit", new AdRequest("k"), (ad, error) => { got = ad; calls++; Assert.Null(error); });
        Assert.Equal(0, calls); // never from inside the call
        Seconds(0.45f);
        Assert.Equal(0, calls);
        Seconds(0.1f);
        Assert.Equal(1, calls);
        Assert.True(got!.CanShowAd());
        Assert.Contains("promotion", got.GetResponseInfo());
    }

    [Theory]
    [InlineData(false, 0.0)]
    [InlineData(true, 1.0)]
    public void No_fill_and_off_fail_every_load_with_no_fill(bool off, double fill)
    {
        // Two routes to the same failure: a fill of 0 with the network on, and Off with a fill of
        // 1, where Off wins. Zero latency lets a single frame deliver the three answers.
        var n = Network(AdSettings.Default with { Off = off, Fill = fill, Latency = 0 });
        AdError? interstitialError = null, rewardedError = null, bannerError = null;
        n.LoadInterstitial("i", new AdRequest(), (ad, e) => { Assert.Null(ad); interstitialError = e; });
        n.LoadRewarded("r", new AdRequest(), (ad, e) => { Assert.Null(ad); rewardedError = e; });
        var banner = n.CreateBanner("b", AdSize.Banner, AdPosition.Top);
        banner.OnBannerAdLoadFailed += e => bannerError = e;
        banner.LoadAd(new AdRequest());
        loop.Frame();
        Assert.Equal("No fill", interstitialError!.Message);
        Assert.Equal("No fill", rewardedError!.Message);
        Assert.Equal("No fill", bannerError!.Message);
        // The ad unit is found in FullText only; Message is exactly "No fill".
        Assert.Contains("Ad unit: i", interstitialError.FullText);
        Assert.False(banner.IsLoaded);
    }

    /// <summary>
    /// Needs a network with zero latency and a load that succeeds, since it runs one frame only.
    /// Otherwise the result is null and the caller fails on first use.
    /// </summary>
    private InterstitialAd LoadedInterstitial(HouseAdNetwork n)
    {
        InterstitialAd? got = null;
        n.LoadInterstitial("i", new AdRequest(), (ad, _) => got = ad);
        loop.Frame();
        return got!;
    }

    /// <summary>
    /// The rewarded counterpart, with the same need for zero latency and a successful load.
    /// </summary>
    private RewardedAd LoadedRewarded(HouseAdNetwork n)
    {
        RewardedAd? got = null;
        n.LoadRewarded("r", new AdRequest(), (ad, _) => got = ad);
        loop.Frame();
        return got!;
    }

    [Fact]
    public void An_interstitial_loaded_after_one_was_destroyed_is_a_new_ad_that_hears_only_its_own_handlers()
    {
        // The network hands a destroyed interstitial out again for a later load: nothing of the old one may carry over.
        var n = Network(AdSettings.Default with { Latency = 0 });
        var first = LoadedInterstitial(n);
        int oldOpened = 0;
        first.OnAdFullScreenContentOpened += () => oldOpened++;
        first.Show();
        loop.Frame();
        // This first Escape falls inside the countdown and does not close the ad. Six seconds
        // outlast the five-second countdown, so the second Escape does.
        Tap(Key.Escape);
        Seconds(6f);
        Tap(Key.Escape);
        Assert.False(n.FullScreenShowing);
        first.Destroy();
        Assert.False(first.CanShowAd());

        var second = LoadedInterstitial(n);
        Assert.True(second.CanShowAd());
        Assert.Contains("promotion", second.GetResponseInfo());
        int opened = 0;
        second.OnAdFullScreenContentOpened += () => opened++;
        second.Show();
        // The showing flag is set inside Show itself, while the opened event needs the next frame.
        Assert.True(n.FullScreenShowing);
        loop.Frame();
        Assert.Equal(1, opened);
        // Still 1 from the first showing. Had the old handler survived on the reused ad, the
        // second showing would have made it 2.
        Assert.Equal(1, oldOpened);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_shows_once()
    {
        var n = Network(AdSettings.Default with { Latency = 0 });
        var ad = LoadedInterstitial(n);
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.Show();
        Assert.True(n.FullScreenShowing);
        // An ad is used up as soon as it is shown, not when it closes.
        Assert.False(ad.CanShowAd());
        loop.Frame();
        Assert.Equal(["opened"], events);
        Assert.Null(SceneObject.Find("Close Ad")); // the countdown runs first
        Assert.Equal("Close in 5", SceneObject.Find("Ad Countdown")!.GetComponentInChildren<Label>()!.Text);
        // Escape during the countdown must be ignored, so the ad is still up after this tap.
        Tap(Key.Escape);
        Assert.True(n.FullScreenShowing);
        // Another 300 frames on top of the three already run takes the ad past its five seconds,
        // and the close button appears.
        Seconds(5f);
        var close = SceneObject.Find("Close Ad");
        Assert.NotNull(close);
        Tap(Key.Escape);
        Assert.False(n.FullScreenShowing);
        Assert.Equal(["opened", "closed"], events);
        Assert.Null(SceneObject.Find("Close Ad"));

        // A second show of the same ad fails instead of showing again.
        AdError? failed = null;
        ad.OnAdFullScreenContentFailed += e => failed = e;
        ad.Show();
        loop.Frame();
        Assert.NotNull(failed);
        Assert.False(n.FullScreenShowing);
    }

    [Fact]
    public void Fail_show_reports_a_failure_and_draws_nothing()
    {
        // A FailShow of 1 makes the show fail. The screen never goes up, and the failure itself is
        // reported on the next frame.
        var n = Network(AdSettings.Default with { Latency = 0, FailShow = 1 });
        var ad = LoadedInterstitial(n);
        AdError? failed = null;
        ad.OnAdFullScreenContentFailed += e => failed = e;
        ad.Show();
        Assert.False(n.FullScreenShowing);
        loop.Frame();
        Assert.Equal("The ad failed to show", failed!.Message);
    }

    [Theory]
    [InlineData(9.5f, false)]
    [InlineData(10.2f, true)]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end(float watched, bool paid)
    {
        var n = Network(AdSettings.Default with { Latency = 0, Reward = 25.9 });
        var ad = LoadedRewarded(n);
        Reward? reward = null;
        bool closed = false;
        ad.OnAdFullScreenContentClosed += () => closed = true;
        ad.Show(r => reward = r);
        Seconds(watched);
        // The bar fills over ten seconds and stops at 1: 9.5 s gives 0.95 and 10.2 s gives 1. The
        // tolerance of 0.03 allows about 18 frames either way.
        float expected = MathF.Min(1f, watched / 10f);
        var fill = SceneObject.Find("Ad Progress")!.Transform.FindChild("Fill")!.SceneObject.GetComponent<Image>()!;
        Assert.InRange(fill.FillAmount, expected - 0.03f, expected + 0.03f);
        // The close button is there before the end too, so the 9.5 s row closes the ad early: the
        // closed event still comes, but no reward.
        SceneObject.Find("Close Ad")!.GetComponent<Button>()!.Click();
        loop.Frame();
        Assert.True(closed);
        Assert.Equal(paid, reward.HasValue);
        if (paid) Assert.Equal(25.9, reward!.Value.Amount);
    }

    [Fact]
    public void Banners_draw_only_once_loaded_and_while_shown_and_cost_nothing_per_frame()
    {
        var n = Network(AdSettings.Default with { Latency = 0.2 });
        var top = n.CreateBanner("t", AdSize.Banner, AdPosition.Top);
        var bottom = n.CreateBanner("b", AdSize.Banner, AdPosition.Bottom);
        loop.Frame();
        Assert.Null(n.VisibleBanner(AdPosition.Top)); // created, but no ad asked for yet
        top.LoadAd(new AdRequest());
        bottom.LoadAd(new AdRequest());
        // 18 frames, past the 12 that a latency of 0.2 s takes.
        Seconds(0.3f);
        Assert.Same(top, n.VisibleBanner(AdPosition.Top));
        Assert.True(SceneObject.Find("Banner Top")!.ActiveInHierarchy);
        Assert.Equal(HouseAdCatalogue.Fallback.Line, SceneObject.Find("Banner Line")!.GetComponent<Label>()!.Text);

        top.Hide();
        loop.Frame();
        // A hidden banner can no longer be found by name after the next frame, and hiding it
        // leaves the other position alone.
        Assert.Null(SceneObject.Find("Banner Top"));
        Assert.Same(bottom, n.VisibleBanner(AdPosition.Bottom));

        // Shown and hidden every frame, as the game does: no managed memory per frame.
        for (int i = 0; i < 120; i++) { top.Show(); bottom.Show(); loop.Frame(); }
        // Read only after 120 warm-up frames, so that one-time allocations on first use are not
        // counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) { top.Show(); bottom.Hide(); loop.Frame(); bottom.Show(); loop.Frame(); }
        // The counter covers this thread and does not fall when memory is collected, so a
        // difference of zero means nothing was allocated in those 600 frames.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        top.Destroy();
        loop.Frame();
        Assert.Null(n.VisibleBanner(AdPosition.Top));
    }

    [Fact]
    public void The_screens_come_back_after_the_world_is_reset()
    {
        var n = Network(AdSettings.Default with { Latency = 0 });
        var ad = LoadedInterstitial(n);
        ad.Show();
        loop.Frame();
        SceneManager.Reset(); // what a new run or a test does to the kept-alive objects
        // The ad was still showing when its objects were reset, so this one frame has to build the
        // screen again.
        loop.Frame();
        Assert.NotNull(SceneObject.Find("Ad Screen"));
    }
}
