using Sideways.Engine;

namespace Sideways.Game.Scripts.Features.Ads;

/// <summary>
/// In the garage: where a clicked promotion asked to go. A car promotion turns the showroom to that car, a level
/// promotion opens the level choice, whether the click came from another scene (the garage has just loaded)
/// or from a banner over the garage itself.
/// </summary>
public sealed class PromotionLanding : Behaviour
{
    public SceneObject? LevelChoice;
    public MainMenu? Menu;

    protected override void OnTick()
    {
        int car = HouseAdLinks.RequestedCar;
        if (car >= 0)
        {
            HouseAdLinks.RequestedCar = -1;
            // The showroom shows the car its index names; the level choice, if open, makes way for it.
            if (Menu is not null && car < Menu.Cars.Length)
            {
                Menu.Counting1 = car;
                LevelChoice?.SetActive(false);
            }
        }
        if (!HouseAdLinks.RequestedLevels) return;
        HouseAdLinks.RequestedLevels = false;
        LevelChoice?.SetActive(true);
    }
}
