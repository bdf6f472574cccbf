using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Scripts.Features.Ads;

/// <summary>
/// The only talker to the ad network: two banners, one interstitial and one rewarded ad. It starts the
/// network once, loads every slot, loads a full-screen ad again after it was shown or failed to show, shows
/// or hides both banners every frame from <see cref="adStatusBanner"/>, and pays the reward into "Cashing".
/// Lives on the kept-alive object "Admob"; a second copy removes its own object.
/// </summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>The one targeting keyword the banner and interstitial requests carry.</summary>
    public const string Keyword = "car drifting game";

    public string bannerTopAdID = "sideways/banner-top";
    public string bannerBottomAdID = "sideways/banner-bottom";
    public string interstitialAdID = "sideways/interstitial";
    public string rewardedAdID = "sideways/rewarded";

    public BannerView? bannerTop;
    public BannerView? bannerBottom;
    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedAd;

    /// <summary>True shows both banners, false hides both (written by <see cref="Showing"/>).</summary>
    public bool adStatusBanner;

    public static AdsManager? instance;

    private static readonly AdRequest KeywordRequest = new(Keyword);
    private static readonly AdRequest PlainRequest = new();
    private Action? onInitialized;
    private Action<InterstitialAd?, AdError?>? onInterstitialLoaded;
    // Made once: the interstitial is loaded again after every fuel stop, and its handlers with it.
    private Action? onInterstitialClosed;
    private Action<AdError>? onInterstitialFailed;
    // One line for each promotion, made the first time it loads (a handful in a session).
    private readonly Dictionary<string, string> loadedLines = new(16);
    private Action<RewardedAd?, AdError?>? onRewardedLoaded;
    private Action<Reward>? onReward;

    protected override void OnStart()
    {
        SceneObject.KeepAlive(SceneObject);
        // A destroyed instance compares equal to null, so a copy from an ended run never blocks a new one.
        if (instance != null && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        onInitialized = () =>
        {
            LoadBannerTopAd();
            LoadBannerBottomAd();
            LoadInterstitialAd();
            LoadRewardedAd();
        };
        Engine.Ads.Network.Initialize(onInitialized);
    }

    protected override void OnTick()
    {
        if (bannerTop is null || bannerBottom is null) return;
        if (adStatusBanner)
        {
            bannerTop.Show();
            bannerBottom.Show();
        }
        else
        {
            bannerTop.Hide();
            bannerBottom.Hide();
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        // The handles belong to this component; nothing else would ever take them down.
        bannerTop?.Destroy();
        bannerBottom?.Destroy();
        interstitialAd?.Destroy();
        rewardedAd?.Destroy();
        bannerTop = bannerBottom = null;
        interstitialAd = null;
        rewardedAd = null;
    }

    // ---- banners ----

    public void LoadBannerTopAd()
    {
        Log.Info("Creating banner top");
        if (bannerTop is not null) DestroyBannerTopAd();
        bannerTop = Engine.Ads.Network.CreateBanner(bannerTopAdID, AdSize.Banner, AdPosition.Top);
        RegisterEventHandlersBannerTop(bannerTop);
    }

    public void LoadBannerBottomAd()
    {
        Log.Info("Creating banner bottom");
        if (bannerBottom is not null) DestroyBannerBottomAd();
        bannerBottom = Engine.Ads.Network.CreateBanner(bannerBottomAdID, AdSize.Banner, AdPosition.Bottom);
    }

    public void DestroyBannerTopAd()
    {
        if (bannerTop is null) return;
        Log.Info("Destroying top banner ad.");
        bannerTop.Destroy();
        bannerTop = null;
    }

    public void DestroyBannerBottomAd()
    {
        if (bannerBottom is null) return;
        Log.Info("Destroying bottom banner ad.");
        bannerBottom.Destroy();
        bannerBottom = null;
    }

    public void ShowBannerTopAd()
    {
        if (bannerTop is null) LoadBannerTopAd();
        Log.Info("Loading top banner ad.");
        bannerTop!.LoadAd(KeywordRequest);
    }

    public void ShowBannerBottomAd()
    {
        if (bannerBottom is null) LoadBannerBottomAd();
        Log.Info("Loading bottom banner ad.");
        bannerBottom!.LoadAd(KeywordRequest);
    }

    public void RegisterEventHandlersBannerTop(BannerView banner)
    {
        banner.OnAdClicked += static () => Log.Info("Banner view was clicked.");
        banner.OnAdFullScreenContentOpened += static () => Log.Info("Banner view full screen content opened.");
        banner.OnAdFullScreenContentClosed += static () => Log.Info("Banner view full screen content closed.");
    }

    // ---- interstitial ----

    public void LoadInterstitialAd()
    {
        if (interstitialAd is not null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
        Log.Info("Loading the interstitial ad.");
        onInterstitialLoaded ??= (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Log.Error("interstitial ad failed to load an ad with error : " + error?.FullText);
                return;
            }
            if (IsDestroyed) { ad.Destroy(); return; }
            Log.Info(LoadedLine(ad.GetResponseInfo() ?? ""));
            interstitialAd = ad;
            RegisterEventHandlersInterstitial(ad);
        };
        Engine.Ads.Network.LoadInterstitial(interstitialAdID, KeywordRequest, onInterstitialLoaded);
    }

    /// <summary>The log line of a loaded interstitial, made once for each response the network gives.</summary>
    private string LoadedLine(string response)
    {
        if (!loadedLines.TryGetValue(response, out var line))
            loadedLines[response] = line = "Interstitial ad loaded with response : " + response;
        return line;
    }

    public void RegisterEventHandlersInterstitial(InterstitialAd ad)
    {
        ad.OnAdFullScreenContentClosed += onInterstitialClosed ??= () =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            LoadInterstitialAd();
        };
        ad.OnAdFullScreenContentFailed += onInterstitialFailed ??= error =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error.FullText);
            LoadInterstitialAd();
        };
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            interstitialAd.Show();
        }
        else Log.Error("Interstitial ad is not ready yet.");
    }

    // ---- rewarded ----

    public void LoadRewardedAd()
    {
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Log.Info("Loading the rewarded ad.");
        onRewardedLoaded ??= (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                Log.Error("Rewarded ad failed to load an ad with error : " + (error?.Message ?? ""));
                return;
            }
            if (IsDestroyed) { ad.Destroy(); return; }
            Log.Info("Rewarded ad loaded with response : " + (ad.GetResponseInfo() ?? ""));
            rewardedAd = ad;
            RegisterEventHandlersRewarded(ad);
        };
        Engine.Ads.Network.LoadRewarded(rewardedAdID, PlainRequest, onRewardedLoaded);
    }

    public void RegisterEventHandlersRewarded(RewardedAd ad)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            LoadRewardedAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error.FullText);
            LoadRewardedAd();
        };
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd is null || !rewardedAd.CanShowAd()) return;
        onReward ??= Earned;
        rewardedAd.Show(onReward);
    }

    private static void Earned(Reward reward)
    {
        Log.Info("Sanırsam bir takım bir şeyler oldu.");
        var prefs = Services.Prefs;
        // The fraction is dropped, never rounded: 25.9 pays 25. A huge amount stays within the int range.
        long sum = (long)prefs.GetInt(PrefKeys.Cashing) + (long)Math.Truncate(Math.Clamp(reward.Amount, int.MinValue, int.MaxValue));
        prefs.SetInt(PrefKeys.Cashing, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }
}
