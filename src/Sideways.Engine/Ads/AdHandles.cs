namespace Sideways.Engine;

/// <summary>
/// What the game asks of an ad network. Every callback and event is delivered on the main thread,
/// from the frame loop (<see cref="Ads.Update"/>), never from inside the call that started it.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs once it can serve requests.</summary>
    void Initialize(Action onComplete);

    BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>Loads an interstitial; the callback gets the ad, or null and the reason.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> onLoaded);

    /// <summary>Loads a rewarded ad; the callback gets the ad, or null and the reason.</summary>
    void LoadRewarded(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> onLoaded);

    /// <summary>A full-screen ad covers the game right now.</summary>
    bool FullScreenShowing { get; }

    /// <summary>Advances timers and delivers due callbacks; once a frame, with real seconds.</summary>
    void Update(float realDelta);
}

/// <summary>A banner slot at the top or bottom of the screen.</summary>
public abstract class BannerView
{
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public abstract string AdUnitId { get; }
    public abstract AdPosition Position { get; }

    /// <summary>Asks for an ad to fill the slot; it appears once loaded and while shown.</summary>
    public abstract void LoadAd(AdRequest request);

    /// <summary>Cheap to call every frame.</summary>
    public abstract void Show();

    /// <summary>Cheap to call every frame.</summary>
    public abstract void Hide();

    public abstract void Destroy();

    public abstract bool IsLoaded { get; }
    public abstract bool IsVisible { get; }
    public abstract bool IsDestroyed { get; }

    protected void RaiseClicked() => OnAdClicked?.Invoke();
    protected void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    protected void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    protected void RaiseLoaded() => OnBannerAdLoaded?.Invoke();
    protected void RaiseLoadFailed(AdError e) => OnBannerAdLoadFailed?.Invoke(e);
}

/// <summary>An ad that covers the whole screen until the player closes it. Each one shows once.</summary>
public abstract class FullScreenAd
{
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdClicked;

    public abstract string AdUnitId { get; }

    /// <summary>Loaded, not yet shown and not destroyed.</summary>
    public abstract bool CanShowAd();

    public abstract void Destroy();

    /// <summary>A line describing where the ad came from (for the log).</summary>
    public abstract string? GetResponseInfo();

    /// <summary>Drops every handler, for a handle the network hands out again as a new ad.</summary>
    protected void ForgetHandlers()
    {
        OnAdFullScreenContentOpened = null;
        OnAdFullScreenContentClosed = null;
        OnAdFullScreenContentFailed = null;
        OnAdClicked = null;
    }

    protected internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    protected internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    protected internal void RaiseFailed(AdError e) => OnAdFullScreenContentFailed?.Invoke(e);
    protected internal void RaiseClicked() => OnAdClicked?.Invoke();
}

public abstract class InterstitialAd : FullScreenAd
{
    public abstract void Show();
}

public abstract class RewardedAd : FullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onReward"/> runs if the player watches it to the end.</summary>
    public abstract void Show(Action<Reward> onReward);

    /// <summary>What watching to the end pays.</summary>
    public abstract Reward GetRewardItem();
}

/// <summary>The run's ad network: the built-in house network unless a test puts another in.</summary>
public static class Ads
{
    private static IAdNetwork network = new HouseAdNetwork(AdSettings.Default);

    public static IAdNetwork Network
    {
        get => network;
        set => network = value ?? new HouseAdNetwork(AdSettings.Default);
    }

    /// <summary>A full-screen ad was up in this frame: Escape was meant for it, not for quitting.</summary>
    public static bool TookEscape => network is HouseAdNetwork h ? h.TookEscape : network.FullScreenShowing;

    /// <summary>For the game's own Esc handlers (pause, quit prompt): a full-screen ad is up, or took Escape this frame.</summary>
    public static bool HoldsEscape => network.FullScreenShowing || TookEscape;

    /// <summary>Builds the built-in network's screens now, while a scene loads, instead of at the first ad.</summary>
    public static void PrepareScreens()
    {
        if (network is HouseAdNetwork h) h.PrepareScreens();
    }

    /// <summary>Called by the frame loop once a frame.</summary>
    internal static void Update(float realDelta)
    {
        try { network.Update(realDelta); }
        catch (Exception e) { Log.Error($"The ad network failed: {e}"); }
    }

    /// <summary>A fresh network with the default settings (a new run or a test).</summary>
    internal static void Reset() => network = new HouseAdNetwork(AdSettings.Default);
}
