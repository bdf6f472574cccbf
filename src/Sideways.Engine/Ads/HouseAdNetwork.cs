namespace Sideways.Engine;

/// <summary>
/// The built-in ad network: it serves the game's own promotions (<see cref="HouseAdCatalogue"/>) with the
/// fill rate, latency, show failures and reward amount of its <see cref="AdSettings"/>. Answers wait in a
/// queue and reach the game from <see cref="Update"/>, on the main thread, in the frame loop. Its screens are
/// UI widgets on a top-most canvas kept across scene loads; headless runs build them too but nothing draws them.
/// </summary>
public sealed partial class HouseAdNetwork : IAdNetwork
{
    /// <summary>Real seconds an interstitial stays before it can be closed.</summary>
    public const float InterstitialLockSeconds = 5f;

    /// <summary>Real seconds a rewarded ad must play to pay.</summary>
    public const float RewardedSeconds = 10f;

    /// <summary>A shown banner gets a new promotion this often.</summary>
    public const float BannerRefreshSeconds = 30f;

    private readonly List<(double Due, Action Deliver)> queue = new(16);
    private readonly List<(double Due, Action Deliver)> due = new(16);
    private readonly List<HouseBanner> banners = new(4);
    internal IReadOnlyList<HouseBanner> BannerList => banners;
    private readonly RandomSource random;
    private readonly AdOverlay overlay;
    private double now;
    private int nextCreative;
    private bool initialized;

    public const ulong DefaultSeed = 0xAD5EEDUL;

    public HouseAdNetwork(AdSettings settings, ulong seed = DefaultSeed)
    {
        Settings = settings;
        random = new RandomSource(seed);
        nextCreative = (int)(seed % 7);
        overlay = new AdOverlay(this);
    }

    public AdSettings Settings { get; set; }

    /// <summary>Real seconds since the network was made (its own clock for latency and screens).</summary>
    public double Now => now;

    public bool FullScreenShowing => overlay.Current is not null;

    /// <summary>A full-screen ad was up this frame, so Escape belonged to it.</summary>
    public bool TookEscape => overlay.HadScreenThisFrame;

    /// <summary>Callbacks waiting for their time.</summary>
    public int PendingCallbacks => queue.Count;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAd? Showing => overlay.Current;


    /// <summary>The banner drawn at a position this frame, if any.</summary>
    public BannerView? VisibleBanner(AdPosition position) => overlay.BannerAt(position);

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Log.Info("Ad network: house ads starting.");
        Schedule(0, () =>
        {
            initialized = true;
            onComplete();
        });
    }

    public bool IsInitialized => initialized;

    /// <summary>Builds the screens now (a level calls it while loading), so the first banner or fuel-stop ad builds nothing.</summary>
    public void PrepareScreens()
    {
        overlay.Prepare();
        for (int i = 0; i < HouseAdCatalogue.All.Count; i++) ResponseInfo(HouseAdCatalogue.All[i]);
        ResponseInfo(HouseAdCatalogue.Fallback);
    }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new HouseBanner(this, adUnitId ?? "", size, position);
        banners.Add(b);
        return b;
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        string unit = adUnitId ?? "";
        bool fills = Fills();
        var creative = fills ? ForScreen(NextCreative()) : null;
        var load = spareLoads.TryPop(out var spare) ? spare : new InterstitialLoad(this);
        load.Unit = unit;
        load.Creative = creative;
        load.OnLoaded = onLoaded;
        Schedule(Settings.Latency, load.Deliver);
    }

    // A fuel stop closes its interstitial and loads the next one: the load waits in a kept answer instead of a
    // closure, and the ad destroyed before it serves the new one, so a session of fuel stops makes nothing new.
    private readonly Stack<InterstitialLoad> spareLoads = new(2);
    private readonly Stack<HouseInterstitial> spareInterstitials = new(2);

    /// <summary>An interstitial load waiting for its latency: who asked, and what it will be served.</summary>
    private sealed class InterstitialLoad
    {
        private readonly HouseAdNetwork network;
        public readonly Action Deliver;
        public string Unit = "";
        public HouseAd? Creative;
        public Action<InterstitialAd?, AdError?>? OnLoaded;

        public InterstitialLoad(HouseAdNetwork network)
        {
            this.network = network;
            Deliver = Answer;
        }

        private void Answer()
        {
            string unit = Unit;
            var creative = Creative;
            var onLoaded = OnLoaded!;
            Creative = null;
            OnLoaded = null;
            network.spareLoads.Push(this);
            if (creative is null) onLoaded(null, NoFill(unit));
            else onLoaded(network.Interstitial(unit, creative), null);
        }
    }

    private HouseInterstitial Interstitial(string unit, HouseAd creative)
    {
        if (!spareInterstitials.TryPop(out var ad)) return new HouseInterstitial(this, unit, creative);
        ad.Renew(unit, creative);
        return ad;
    }

    private readonly Dictionary<HouseAd, string> responseInfos = new();

    /// <summary>The response line of a promotion, made once for each.</summary>
    private string ResponseInfo(HouseAd creative)
    {
        if (!responseInfos.TryGetValue(creative, out var info))
            responseInfos[creative] = info = $"house ad network, promotion '{creative.Name}'";
        return info;
    }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        string unit = adUnitId ?? "";
        bool fills = Fills();
        var creative = fills ? ForScreen(NextCreative()) : null;
        double amount = Settings.Reward;
        Schedule(Settings.Latency, () =>
        {
            if (creative is null) onLoaded(null, NoFill(unit));
            else onLoaded(new HouseRewarded(this, unit, creative, amount), null);
        });
    }

    public void Update(float realDelta)
    {
        overlay.HadScreenThisFrame = overlay.Current is not null;
        if (float.IsFinite(realDelta) && realDelta > 0f) now += realDelta;
        overlay.Update(realDelta);
        if (queue.Count == 0) return;
        // Take the due ones out first: a callback may queue more (a reload after a close), and those wait their turn.
        due.Clear();
        for (int i = 0; i < queue.Count; i++)
        {
            if (queue[i].Due > now + 1e-9) continue;
            due.Add(queue[i]);
            queue.RemoveAt(i--);
        }
        for (int i = 0; i < due.Count; i++)
        {
            try { due[i].Deliver(); }
            catch (Exception e) { Log.Error($"An ad callback failed: {e}"); }
        }
        due.Clear();
    }

    internal void Schedule(double delay, Action deliver) => queue.Add((now + Math.Max(0, delay), deliver));

    private bool Fills()
    {
        if (Settings.Off) return false;
        double fill = Settings.Fill;
        return fill >= 1 || (fill > 0 && random.Value < fill);
    }

    private bool ShowFails()
    {
        double p = Settings.FailShow;
        return p >= 1 || (p > 0 && random.Value < p);
    }

    private HouseAd NextCreative() => HouseAdCatalogue.At(nextCreative++);

    /// <summary>A full-screen promotion about to be served: its picture is drawn on a worker meanwhile.</summary>
    private static HouseAd ForScreen(HouseAd ad)
    {
        AdPicture.Prepare(ad, AdOverlay.FramePixels, AdOverlay.FrameCorner);
        return ad;
    }

    private static AdError NoFill(string unit) => new(AdError.NoFillCode, "No fill", unit);

    // ---- handles ----

    internal sealed class HouseBanner : BannerView
    {
        private readonly HouseAdNetwork network;
        private bool visible = true;
        private bool destroyed;
        private double refreshAt = double.PositiveInfinity;
        // The load being answered: one at a time, a newer request replacing an older one. The answer is queued
        // as one delegate made with the banner, so a banner refreshing every 30 s makes no closure each time.
        private bool answerPending;
        private double answerDue;
        private HouseAd? answer;
        private readonly Action deliverAnswer;

        public HouseBanner(HouseAdNetwork network, string unit, AdSize size, AdPosition position)
        {
            this.network = network;
            AdUnitId = unit;
            Size = size;
            Position = position;
            deliverAnswer = DeliverAnswer;
        }

        public override string AdUnitId { get; }
        public override AdPosition Position { get; }
        public AdSize Size { get; }
        public HouseAd? Creative { get; private set; }
        public override bool IsLoaded => Creative is not null;
        public override bool IsVisible => visible && !destroyed;
        public override bool IsDestroyed => destroyed;

        public override void LoadAd(AdRequest request)
        {
            if (destroyed) return;
            bool fills = network.Fills();
            var creative = fills ? network.NextCreative() : null;
            if (creative is not null) AdPicture.Prepare(creative, AdOverlay.BannerPixels, AdOverlay.BannerCorner);
            double latency = Math.Max(0, network.Settings.Latency);
            answerPending = true;
            answerDue = network.now + latency;
            answer = creative;
            network.Schedule(latency, deliverAnswer);
        }

        private void DeliverAnswer()
        {
            // An answer queued for an older request comes before the newer one is due: it is dropped.
            if (destroyed || !answerPending || network.now + 1e-9 < answerDue) return;
            answerPending = false;
            var creative = answer;
            answer = null;
            // Filled or not, a banner asks again a while later, as banners do.
            refreshAt = network.now + BannerRefreshSeconds;
            if (creative is null) { RaiseLoadFailed(NoFill(AdUnitId)); return; }
            Creative = creative;
            RaiseLoaded();
        }

        public override void Show() => visible = true;

        public override void Hide() => visible = false;

        public override void Destroy()
        {
            destroyed = true;
            Creative = null;
            network.banners.Remove(this);
        }

        /// <summary>Refreshes a shown banner when its time has come.</summary>
        public void Tick()
        {
            if (destroyed || network.now < refreshAt) return;
            refreshAt = double.PositiveInfinity;
            if (visible) LoadAd(network.autoRefresh);
            else refreshAt = network.now + BannerRefreshSeconds;
        }

        public void Click()
        {
            if (Creative is not { } ad) return;
            RaiseClicked();
            RaiseOpened();
            HouseAdCatalogue.OpenTarget(ad);
            RaiseClosed();
        }
    }

    // The request of a banner's own refresh. Made with the network: as a static it was made by the first refresh,
    // in the middle of a drive (a class's statics are set up when they are first touched).
    private readonly AdRequest autoRefresh = new();

    /// <summary>What the full-screen screens share: one show each, the checks before it, and the events after.</summary>
    internal sealed class Session
    {
        private readonly HouseAdNetwork network;
        private readonly FullScreenAd ad;
        private bool used;
        private bool destroyed;
        private Action<Reward>? onReward;
        // The events a show and its close queue, made with the ad rather than at each show.
        private readonly Action raiseOpened, raiseClosed;

        public Session(HouseAdNetwork network, FullScreenAd ad, HouseAd creative, double? reward)
        {
            this.network = network;
            this.ad = ad;
            Creative = creative;
            RewardAmount = reward;
            raiseOpened = ad.RaiseOpened;
            raiseClosed = ad.RaiseClosed;
        }

        public FullScreenAd Ad => ad;
        public HouseAd Creative { get; private set; }

        /// <summary>Null for an interstitial.</summary>
        public double? RewardAmount { get; }

        public bool IsRewarded => RewardAmount.HasValue;

        public bool CanShow => !used && !destroyed;

        /// <summary>A fresh show of another promotion, for an ad handed out again.</summary>
        public void Renew(HouseAd creative)
        {
            Creative = creative;
            used = destroyed = false;
            onReward = null;
        }

        public void Destroy()
        {
            destroyed = true;
            onReward = null;
            if (network.overlay.Current == ad) network.overlay.Dismiss();
        }

        /// <summary>Shows the ad now, or reports at the next delivery why it cannot.</summary>
        public void Show(Action<Reward>? reward)
        {
            AdError? error = null;
            if (destroyed) error = new AdError(AdError.AlreadyUsedCode, "The ad was destroyed", ad.AdUnitId);
            else if (used) error = new AdError(AdError.AlreadyUsedCode, "The ad has already been shown", ad.AdUnitId);
            else if (network.FullScreenShowing) error = new AdError(AdError.ShowFailedCode, "Another ad is already showing", ad.AdUnitId);
            else if (network.ShowFails()) error = new AdError(AdError.ShowFailedCode, "The ad failed to show", ad.AdUnitId);
            used = true;
            if (error is not null)
            {
                Fail(error);
                return;
            }
            onReward = reward;
            network.overlay.Open(this);
            network.Schedule(0, raiseOpened);
        }

        // Apart from Show: a closure over one of Show's locals would be made at every show, failed or not.
        private void Fail(AdError error) => network.Schedule(0, () => ad.RaiseFailed(error));

        /// <summary>The screen went away; an unfinished rewarded ad pays nothing.</summary>
        public void Closed()
        {
            onReward = null;
            network.Schedule(0, raiseClosed);
        }

        public void Clicked()
        {
            var creative = Creative;
            network.Schedule(0, ad.RaiseClicked);
            network.Schedule(0, () => HouseAdCatalogue.OpenTarget(creative));
        }

        /// <summary>The rewarded screen reached its end: pay once.</summary>
        public void Finished()
        {
            var pay = onReward;
            onReward = null;
            if (pay is null || RewardAmount is not { } amount) return;
            var reward = new Reward("money", amount);
            network.Schedule(0, () => pay(reward));
        }
    }

    /// <summary>
    /// Once destroyed it goes back to the network, which hands it out again, as a new ad with no handlers, for a
    /// later load; like any destroyed ad it must not be used after <see cref="Destroy"/>.
    /// </summary>
    private sealed class HouseInterstitial : InterstitialAd
    {
        private readonly HouseAdNetwork network;
        private readonly Session session;
        private string unit;
        private bool spare;

        public HouseInterstitial(HouseAdNetwork network, string unit, HouseAd creative)
        {
            this.network = network;
            this.unit = unit;
            session = new Session(network, this, creative, null);
        }

        public override string AdUnitId => unit;
        public override bool CanShowAd() => session.CanShow;
        public override void Show() => session.Show(null);

        public override void Destroy()
        {
            session.Destroy();
            if (spare) return;
            spare = true;
            network.spareInterstitials.Push(this);
        }

        public void Renew(string adUnit, HouseAd creative)
        {
            spare = false;
            unit = adUnit;
            ForgetHandlers();
            session.Renew(creative);
        }

        public override string? GetResponseInfo() => network.ResponseInfo(session.Creative);
    }

    private sealed class HouseRewarded : RewardedAd
    {
        private readonly HouseAdNetwork network;
        private readonly Session session;
        private readonly Reward reward;

        public HouseRewarded(HouseAdNetwork network, string unit, HouseAd creative, double amount)
        {
            this.network = network;
            AdUnitId = unit;
            reward = new Reward("money", amount);
            session = new Session(network, this, creative, amount);
        }

        public override string AdUnitId { get; }
        public override bool CanShowAd() => session.CanShow;
        public override void Show(Action<Reward> onReward) => session.Show(onReward ?? (static _ => { }));
        public override Reward GetRewardItem() => reward;
        public override void Destroy() => session.Destroy();
        public override string? GetResponseInfo() => network.ResponseInfo(session.Creative);
    }
}
