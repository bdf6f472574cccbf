using Sideways.Engine;

namespace Sideways.Game.Scripts.Features.Ads;

/// <summary>
/// The "Admob" object's content that fills the two banner slots: once the manager has made them (after the
/// network started), it asks each for an ad, as a scene's button would. Without this nothing ever loads a banner.
/// </summary>
public sealed class BannerRequests : Behaviour
{
    private AdsManager? manager;
    private BannerView? askedTop;
    private BannerView? askedBottom;

    protected override void OnTick()
    {
        manager ??= GetComponent<AdsManager>();
        if (manager is null) return;
        // A slot made again (the manager replaced it) is asked again.
        if (manager.bannerTop is { } top && !ReferenceEquals(top, askedTop))
        {
            askedTop = top;
            manager.ShowBannerTopAd();
        }
        if (manager.bannerBottom is { } bottom && !ReferenceEquals(bottom, askedBottom))
        {
            askedBottom = bottom;
            manager.ShowBannerBottomAd();
        }
    }
}
