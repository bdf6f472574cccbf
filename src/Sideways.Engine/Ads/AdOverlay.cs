/*
 * Puts the house network's ads on screen and reports what the player does with them. Update is the
 * per-frame path: it ticks the banners, picks one for the top and one for the bottom strip, then
 * advances the full-screen ad's clock and lets Refresh turn that clock into widgets. The session
 * field links the full-screen half: Open sets it, CloseByPlayer and Dismiss clear it, and results
 * go back through its Finished, Closed and Clicked. Ensure has to run before the widget fields are
 * used, since they stay null until it has built them.
 */
using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The house network's screens: a banner strip at the top and at the bottom and one full-screen ad, as UI
/// widgets on a canvas above every other one, kept across scene loads. Built on first need and rebuilt if a
/// reset of the world took it away. Timers run on real time, so a fuel stop's slowed clock does not stretch them.
/// </summary>
internal sealed class AdOverlay
{
    public const int SortOrder = 32000;
    public const string CloseButtonName = "Close Ad";
    /// <summary>Pixel heights and corner radii of the pictures' textures: the full-screen one at the reference size, the banner's at twice it.</summary>
    internal const int FramePixels = 360;
    internal const float FrameCorner = 18f;
    internal const int BannerPixels = 112;
    /// <summary>
    /// Radius in texture pixels. The strip shows the 112-pixel picture 56 units high, so 12 here
    /// appears as 6 on the reference canvas.
    /// </summary>
    internal const float BannerCorner = 12f;
    private static readonly Color Backdrop = new(0.03f, 0.035f, 0.05f, 1f);
    private static readonly Color StripColour = new(0.06f, 0.07f, 0.1f, 0.97f);
    private static readonly Color BadgeColour = new(1f, 0.78f, 0.2f, 1f);

    private readonly HouseAdNetwork network;
    /// <summary>
    /// Tested in two ways: "if (root)" asks whether the widgets can be used now, "root is null"
    /// whether they were ever built.
    /// </summary>
    private SceneObject? root;
    private Strip top = null!, bottom = null!;
    private SceneObject screen = null!;
    private Image picture = null!;
    private Label badgeText = null!, source = null!, closeLabel = null!;
    private Label title = null!, subtitle = null!, countdown = null!, rewardLine = null!, timeLeft = null!;
    private SceneObject countdownPill = null!, closeButton = null!, progress = null!;
    private Image progressFill = null!;
    private HouseAdNetwork.Session? session;
    private float elapsed;
    /// <summary>
    /// The whole second last written to a label. Computed seconds are clamped to 0 or more, so -1
    /// matches none of them and forces the next Refresh to write.
    /// </summary>
    private int shownSecond = -1;
    /// <summary>
    /// Latch that stops Refresh from calling the session's Finished again on later frames; Open
    /// clears it.
    /// </summary>
    private bool finished;
    /// <summary>
    /// The AdTexts.Version at which the fixed texts were last written; Update compares it to notice
    /// a change.
    /// </summary>
    private int textsVersion = -1;

    public AdOverlay(HouseAdNetwork network) { this.network = network; }

    public FullScreenAd? Current => session?.Ad;

    public bool HadScreenThisFrame { get; set; }

    /// <summary>Seconds the current full-screen ad has been up.</summary>
    public float Elapsed => elapsed;

    /// <summary>
    /// Null before the first build, when the strips do not exist yet, and afterwards whatever
    /// banner the last Update handed to that strip.
    /// </summary>
    public BannerView? BannerAt(AdPosition p) => (p == AdPosition.Top ? top : bottom)?.Banner;

    /// <summary>
    /// Resets the clock and the latches, then sets up the widgets for the kind of ad. Ensure comes
    /// before the session is stored, so a build it triggers does not already reopen the new session
    /// from inside.
    /// </summary>
    public void Open(HouseAdNetwork.Session s)
    {
        Ensure();
        session = s;
        elapsed = 0f;
        shownSecond = -1;
        finished = false;
        // May wait for a drawing still under way on a worker, and gives null while pictures are
        // off.
        picture.Sprite = AdPicture.For(s.Creative, FramePixels, FrameCorner);
        title.Text = s.Creative.LocalLine;
        subtitle.Text = AdTexts.TapToOpen;
        bool rewarded = s.IsRewarded;
        // The countdown and the close button occupy the same corner, so one of them is active at a
        // time. A rewarded ad can be closed from the start; an interstitial gets its button when
        // Refresh sees the lock run out.
        countdownPill.SetActive(!rewarded);
        closeButton.SetActive(rewarded);
        progress.SetActive(rewarded);
        rewardLine.SceneObject.SetActive(rewarded);
        if (rewarded) rewardLine.Text = AdTexts.WatchFor(s.RewardAmount ?? 0);
        progressFill.FillAmount = 0f;
        screen.SetActive(true);
        Refresh(0f);
    }

    /// <summary>Takes the screen away without a closed event (the ad was destroyed).</summary>
    public void Dismiss()
    {
        // Clearing the session directly skips its Closed call. The root check below matters
        // because the screen field is unset until the first build.
        session = null;
        RenderWorld.SceneCovered = false;
        if (root) screen.SetActive(false);
    }

    public void Update(float dt)
    {
        // Written ahead of the early return, so the flag drops once no session is left. If a
        // session's widgets are gone it is false here and set again below, after Ensure has
        // rebuilt them.
        RenderWorld.SceneCovered = session is not null && root;
        var list = network.BannerList;
        // Ticked before Pick reads IsVisible and IsLoaded, so the choice rests on this frame's
        // state.
        for (int i = 0; i < list.Count; i++) list[i].Tick();
        var topBanner = Pick(AdPosition.Top);
        var bottomBanner = Pick(AdPosition.Bottom);
        // Avoids building anything until there is an ad to show. Once built, the strips must still
        // be given null to hide themselves, so the method carries on.
        if (root is null && topBanner is null && bottomBanner is null && session is null) return;
        Ensure();
        if (textsVersion != AdTexts.Version) ApplyTexts();
        top.Set(topBanner);
        bottom.Set(bottomBanner);
        if (session is null) return;
        RenderWorld.SceneCovered = true;
        // A NaN, infinite, zero or negative step is ignored, so the clock does not run backwards
        // or get stuck at NaN.
        if (float.IsFinite(dt) && dt > 0f) elapsed += dt;
        Refresh(elapsed);
        // Checked after Refresh, so in the frame where a rewarded ad's time runs out, Finished is
        // reported before Escape can close it.
        bool canClose = session.IsRewarded || elapsed >= HouseAdNetwork.InterstitialLockSeconds;
        if (canClose && (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(GamepadButton.East))) CloseByPlayer();
    }

    /// <summary>
    /// Searches from the end, so the later banner in the list wins. With visible, loaded top
    /// banners at 0 and 2, number 2 shows; hide it and number 0 takes over.
    /// </summary>
    private HouseAdNetwork.HouseBanner? Pick(AdPosition p)
    {
        var list = network.BannerList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var b = list[i];
            if (b.Position == p && b.IsVisible && b.IsLoaded) return b;
        }
        return null;
    }

    private void Refresh(float t)
    {
        if (session is null) return;
        if (session.IsRewarded)
        {
            float total = HouseAdNetwork.RewardedSeconds;
            progressFill.FillAmount = MathF.Min(1f, t / total);
            // Rounded up, so 2.3 seconds left reads 3, and 0 appears just when the full time has
            // passed.
            int left = (int)MathF.Ceiling(MathF.Max(0f, total - t));
            if (left != shownSecond)
            {
                shownSecond = left;
                timeLeft.Text = AdTexts.SecondsLeft(left);
            }
            if (!finished && t >= total)
            {
                finished = true;
                rewardLine.Text = AdTexts.Earned;
                subtitle.Text = AdTexts.TapToOpen;
                session.Finished();
            }
            else if (!finished) subtitle.Text = AdTexts.Forfeit;
            return;
        }
        float lockTime = HouseAdNetwork.InterstitialLockSeconds;
        int remaining = (int)MathF.Ceiling(MathF.Max(0f, lockTime - t));
        // Within the same second the label, pill and button are already right. Remaining reaches 0
        // exactly when the lock time has passed, the same condition Update and ClickPicture test.
        if (remaining == shownSecond) return;
        shownSecond = remaining;
        countdown.Text = AdTexts.CloseIn(remaining);
        bool open = remaining == 0;
        countdownPill.SetActive(!open);
        closeButton.SetActive(open);
    }

    /// <summary>
    /// Shared by the close button, Escape, the pad's East button and a picture click. The session
    /// is cleared and the screen hidden before Closed runs, so an ad opened in response to it is
    /// not wiped out afterwards.
    /// </summary>
    private void CloseByPlayer()
    {
        var s = session;
        if (s is null) return;
        session = null;
        RenderWorld.SceneCovered = false;
        screen.SetActive(false);
        s.Closed();
    }

    private void ClickPicture()
    {
        var s = session;
        if (s is null) return;
        // Early on an interstitial the picture is not a way out; the countdown has to run first.
        if (!s.IsRewarded && elapsed < HouseAdNetwork.InterstitialLockSeconds) return;
        // Clears the session field, hence the local copy for the next call. Closed is therefore
        // reported before Clicked.
        CloseByPlayer();
        s.Clicked();
    }

    // ---- building ----

    public void Prepare() => Ensure();

    private void Ensure()
    {
        if (root) return;
        var so = new SceneObject("Ad Overlay", SceneManager.Persistent, null);
        so.AddComponent<RectTransform>().Stretch();
        var canvas = so.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var rect = so.GetComponent<RectTransform>()!;
        top = new Strip(rect, "Banner Top", new Vector2(0.5f, 1f));
        bottom = new Strip(rect, "Banner Bottom", new Vector2(0.5f, 0f));
        BuildScreen(rect);
        // Set before Open below, which calls Ensure again; that inner call must find a root and
        // return, or the build would recurse.
        root = so;
        textsVersion = -1;
        ApplyTexts();
        // A rebuilt overlay shows what was on screen before.
        if (session is { } s) Open(s);
    }

    private void BuildScreen(RectTransform parent)
    {
        var back = UiFactory.Stretched(parent, "Ad Screen").SceneObject.AddComponent<Image>();
        back.Color = Backdrop;
        screen = back.SceneObject;

        picture = UiFactory.Image(back, "Ad Picture", Color.White, AdLayout.PictureOffset, AdLayout.PictureArea);
        picture.SceneObject.AddComponent<Button>().Clicked += ClickPicture;

        title = UiFactory.Label(back, "Ad Title", "", new Vector2(0f, -150f), new Vector2(1000f, 50f), null, 40f);
        title.Bold = true;
        subtitle = UiFactory.Label(back, "Ad Subtitle", "", new Vector2(0f, -196f), new Vector2(1000f, 30f), null, 22f);
        subtitle.Color = UiFactory.Style.TextDim;

        var badge = UiFactory.Image(back, "Ad Badge", BadgeColour, new Vector2(28f, -24f), new Vector2(96f, 32f), new Vector2(0f, 1f), 8f);
        badge.RaycastTarget = false;
        badgeText = UiFactory.FillLabel(badge, "", 18f);
        badgeText.Bold = true;
        badgeText.Color = new Color(0.1f, 0.08f, 0.02f);
        source = UiFactory.Label(back, "Ad Source", "", new Vector2(138f, -24f), new Vector2(420f, 32f), new Vector2(0f, 1f), 20f, TextAlign.MiddleLeft);
        source.Color = UiFactory.Style.TextDim;

        var pill = UiFactory.Image(back, "Ad Countdown", UiFactory.Style.Control, new Vector2(-28f, -24f), new Vector2(220f, 44f), new Vector2(1f, 1f), 22f);
        pill.RaycastTarget = false;
        countdown = UiFactory.FillLabel(pill, "", 20f);
        countdownPill = pill.SceneObject;
        var close = UiFactory.Button(back, CloseButtonName, "", new Vector2(-28f, -24f), new Vector2(220f, 44f), new Vector2(1f, 1f), CloseByPlayer, 22f);
        closeButton = close.SceneObject;
        closeLabel = closeButton.GetComponentInChildren<Label>(true)!;

        rewardLine = UiFactory.Label(back, "Ad Reward", "", new Vector2(0f, -240f), new Vector2(800f, 34f), null, 26f);
        rewardLine.Color = UiFactory.Style.Accent;
        rewardLine.Bold = true;
        var bar = UiFactory.Image(back, "Ad Progress", UiFactory.Style.Track, new Vector2(0f, 40f), new Vector2(720f, 14f), new Vector2(0.5f, 0f), 7f);
        bar.RaycastTarget = false;
        progressFill = UiFactory.Stretched(bar, "Fill").SceneObject.AddComponent<Image>();
        progressFill.Color = UiFactory.Style.Accent;
        progressFill.CornerRadius = 7f;
        progressFill.RaycastTarget = false;
        // A child of the bar, so switching the bar on or off takes it along; the reward line hangs
        // on the screen and needs its own switch.
        timeLeft = UiFactory.Label(bar, "Ad Time Left", "", new Vector2(0f, 30f), new Vector2(200f, 24f), new Vector2(1f, 0.5f), 18f, TextAlign.MiddleRight);
        timeLeft.Color = UiFactory.Style.TextDim;
        progress = bar.SceneObject;
        screen.SetActive(false);
    }

    private void ApplyTexts()
    {
        textsVersion = AdTexts.Version;
        closeLabel.Text = AdTexts.CloseAd;
        badgeText.Text = AdTexts.Badge;
        source.Text = AdTexts.HouseLine;
        top.ApplyTexts();
        bottom.ApplyTexts();
        // Makes the next Refresh rewrite the seconds label in the new texts even if the second has
        // not changed.
        shownSecond = -1;
    }

    /// <summary>One banner strip: 1280 x 64 with a small picture, the promotion's line and the ad badge.</summary>
    private sealed class Strip
    {
        private static readonly Vector2 PictureSize = new(112f, 56f);
        private readonly SceneObject so;
        private readonly Image picture;
        private readonly Label line, hint, badge;
        private HouseAdNetwork.HouseBanner? banner;
        private HouseAd? shown;

        public Strip(RectTransform parent, string name, Vector2 anchor)
        {
            var img = UiFactory.Image(parent, name, StripColour, Vector2.Zero, new Vector2(AdSize.Banner.Width, AdSize.Banner.Height), anchor);
            so = img.SceneObject;
            // Reads the field at the moment of the click, so the click reaches the banner now in
            // the strip, or nothing if it is empty.
            so.AddComponent<Button>().Clicked += () => banner?.Click();
            // A thin line on the edge facing the game: the top strip (anchor Y 1) gets it at its
            // bottom, the bottom strip at its top.
            var accent = UiFactory.Image(img, "Accent", UiFactory.Style.Accent, Vector2.Zero, new Vector2(1280f, 3f), new Vector2(0.5f, anchor.Y > 0.5f ? 0f : 1f));
            accent.RaycastTarget = false;
            // Drawn in an order that changes texture as seldom as possible: plain shapes, the picture, the bold
            // texts, then the regular one (each change of texture is one more draw call).
            var tag = UiFactory.Image(img, "Banner Badge", BadgeColour, new Vector2(-AdLayout.BannerBadgeInset, 0f), AdLayout.BannerBadgeSize, new Vector2(1f, 0.5f), 7f);
            tag.RaycastTarget = false;
            picture = UiFactory.Image(img, "Picture", Color.White, new Vector2(24f, 0f), PictureSize, new Vector2(0f, 0.5f));
            picture.RaycastTarget = false;
            line = UiFactory.Label(img, "Banner Line", "", new Vector2(156f, 9f), new Vector2(820f, 32f), new Vector2(0f, 0.5f), 24f, TextAlign.MiddleLeft);
            line.Bold = true;
            badge = UiFactory.Label(img, "Banner Badge Text", "", new Vector2(-AdLayout.BannerBadgeInset, 0f), AdLayout.BannerBadgeSize, new Vector2(1f, 0.5f), 16f);
            badge.Bold = true;
            badge.Color = new Color(0.1f, 0.08f, 0.02f);
            hint = UiFactory.Label(img, "Banner Hint", "", new Vector2(156f, -16f), new Vector2(820f, 22f), new Vector2(0f, 0.5f), 16f, TextAlign.MiddleLeft);
            hint.Color = UiFactory.Style.TextDim;
            so.SetActive(false);
        }

        public BannerView? Banner => banner;

        /// <summary>
        /// Runs every frame, so it touches widgets just on a change. A banner without a creative
        /// counts as none, and forgetting the shown ad makes the picture and line be set afresh
        /// when one returns.
        /// </summary>
        public void Set(HouseAdNetwork.HouseBanner? b)
        {
            banner = b;
            var ad = b?.Creative;
            if (ad is null) { if (so.ActiveSelf) so.SetActive(false); shown = null; return; }
            if (!ReferenceEquals(ad, shown))
            {
                shown = ad;
                picture.Sprite = AdPicture.For(ad, BannerPixels, BannerCorner);
                line.Text = ad.LocalLine;
            }
            if (!so.ActiveSelf) so.SetActive(true);
        }

        public void ApplyTexts()
        {
            hint.Text = AdTexts.TapToOpen;
            badge.Text = AdTexts.Badge;
            // An empty strip has no line to rewrite; Set fills it in when the next ad arrives.
            if (shown is not null) line.Text = shown.LocalLine;
        }
    }
}
