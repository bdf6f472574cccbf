using System.Globalization;
using Sideways.Engine;

namespace Sideways.Game.Scripts.Features.Ads;

/// <summary>Where a click on one of the game's promotions leads: a car's page in the garage, or the level choice.</summary>
public static class HouseAdLinks
{
    public const string LevelsTarget = "levels";
    private const string CarPrefix = "car:";

    /// <summary>The car a promotion asked for, or -1; <see cref="PromotionLanding"/> turns the showroom to it and clears this.</summary>
    public static int RequestedCar { get; set; } = -1;

    /// <summary>A promotion asked for the level choice; <see cref="PromotionLanding"/> opens it and clears this.</summary>
    public static bool RequestedLevels { get; set; }

    public static string CarTarget(int index) => CarPrefix + index.ToString(CultureInfo.InvariantCulture);

    public static void Open(HouseAd ad)
    {
        if (ad.Target.StartsWith(CarPrefix, StringComparison.Ordinal)
            && int.TryParse(ad.Target.AsSpan(CarPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int car))
        {
            RequestedCar = car;
            RequestedLevels = false;
        }
        else
        {
            RequestedCar = -1;
            RequestedLevels = true;
        }
        if (SceneManager.ActiveName == Showing.GarageScene) return;
        if (!SceneManager.IsRegistered(Showing.GarageScene))
        {
            Log.Info("The garage is not part of this build, so the promotion stays on screen only.");
            return;
        }
        // Leaving a fuel stop by a click closes it as "Drive On" would; slow motion must not reach the garage either.
        if (SceneObject.Find(Names.Admob)?.GetComponent<Showing>() is { Advertisement: { ActiveSelf: true } } showing) showing.ClosePanelling();
        GameTime.Scale = 1f;
        AudioMaster.Paused = false;
        Loading.GameLoading(Showing.GarageScene);
    }
}
