using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Scripts.Features.Ads;

/// <summary>
/// The garage's offer to watch an ad for money, five a day. It picks which of the five panels shows: 0 an ad
/// has just started, 1 today's limit is reached, 2 the offer, 3 no ad ready yet, 4 no internet. The money itself
/// is paid by <see cref="AdsManager"/>; this only counts the ads under "RewardeAdEnd" and the day under "Today".
/// </summary>
public sealed class Rewarded : Behaviour
{
    public const int DailyLimit = 5;

    public AdsManager? adsManager;
    /// <summary>The panels by index: 0 started, 1 limit reached, 2 offer, 3 not ready, 4 no internet.</summary>
    public SceneObject?[] Sorgular = new SceneObject?[5];
    private bool Internet;
    private int rewardeAdEnd;

    protected override void OnStart()
    {
        adsManager = SceneObject.Find(Names.Admob)?.GetComponent<AdsManager>();
        rewardeAdEnd = Services.Prefs.GetInt(PrefKeys.RewardeAdEnd);
    }

    protected override void OnTick()
    {
        var prefs = Services.Prefs;
        int today = Services.App.Today.Day;
        if (prefs.GetInt(PrefKeys.Today) != today)
        {
            prefs.SetInt(PrefKeys.RewardeAdEnd, 0);
            prefs.SetInt(PrefKeys.Today, today);
            rewardeAdEnd = prefs.GetInt(PrefKeys.RewardeAdEnd);
        }
        IsthereInternet();
    }

    public void IsthereInternet() => Internet = Services.App.IsOnline;

    /// <summary>"Free Money": the offer, or the limit-reached panel.</summary>
    public void QueryObjects()
    {
        Set(0, false);
        bool limit = rewardeAdEnd >= DailyLimit;
        Set(1, limit);
        Set(2, !limit);
        Set(3, false);
        Set(4, false);
    }

    /// <summary>"Watch Ad": start the rewarded ad, or show why it cannot start.</summary>
    public void ReklamGoster()
    {
        // The manager may have come to life after this scene started (a launch straight into the garage).
        if (adsManager == null) adsManager = SceneObject.Find(Names.Admob)?.GetComponent<AdsManager>();
        var ad = adsManager?.rewardedAd;
        if (Internet && ad is not null && ad.CanShowAd())
        {
            var prefs = Services.Prefs;
            prefs.SetInt(PrefKeys.RewardeAdEnd, prefs.GetInt(PrefKeys.RewardeAdEnd) + 1);
            rewardeAdEnd = prefs.GetInt(PrefKeys.RewardeAdEnd);
            Set(0, true);
            adsManager!.ShowRewardedAd();
            return;
        }
        Set(0, false);
        if (Internet)
        {
            Set(1, false);
            Set(2, false);
            Set(4, false);
            Set(3, true);
            return;
        }
        Set(1, false);
        Set(2, false);
        Set(3, false);
        Set(4, true);
    }

    private void Set(int index, bool active)
    {
        if (Sorgular is { } panels && index < panels.Length) panels[index]?.SetActive(active);
    }
}
