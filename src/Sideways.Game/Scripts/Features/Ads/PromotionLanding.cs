using Sideways.Engine;

namespace Sideways.Game.Scripts.Features.Ads;

/// <summary>
/// In the garage: where a clicked promotion asked to go. A level promotion opens the level choice, whether the
/// click came from another scene (the garage has just loaded) or from a banner over the garage itself.
/// </summary>
public sealed class PromotionLanding : Behaviour
{
    public SceneObject? LevelChoice;

    protected override void OnTick()
    {
        if (!HouseAdLinks.RequestedLevels) return;
        HouseAdLinks.RequestedLevels = false;
        LevelChoice?.SetActive(true);
    }
}
