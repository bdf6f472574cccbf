using Sideways.Engine;
using Sideways.Game.Scripts.Features.Ads;

namespace Sideways.Game;

/// <summary>
/// The buttons that change level, restart the level and quit. Online, a change is preceded by an interstitial
/// and a one-second delay; each scene allows one change (<see cref="Onetime"/>), so a double press loads once.
/// </summary>
public sealed class LoadedLevel : Behaviour
{
    public const string AdsObject = Names.Admob;

    /// <summary>One level change per scene: cleared by the first change or restart.</summary>
    public bool Onetime;
    /// <summary>The scene the delayed call loads.</summary>
    public string Leveling = "";
    /// <summary>The persistent ads object; looked up again every frame while it is missing.</summary>
    public SceneObject? Admob;

    protected override void OnStart()
    {
        Onetime = true;
        Admob = SceneObject.Find(AdsObject);
    }

    protected override void OnTick()
    {
        if (!IsAlive(Admob)) Admob = SceneObject.Find(AdsObject);
    }

    public void MapSelectedGameAds(string Levels) => Change(Levels);

    public void RestartGameAds() => Change(SceneManager.ActiveName);

    public void ExitInGame() => Services.App.Quit();

    public void ChangeLevels()
    {
        // Un-paused first: the loading screen then holds the outgoing scene silent until the new one is up.
        AudioMaster.Paused = false;
        Loading.GameLoading(Leveling);
        // A load that could not start (an unknown name) leaves this scene running: let its buttons work again.
        if (!Loading.IsLoading) Onetime = true;
    }

    private void Change(string level)
    {
        if (!Onetime) return;
        // While "Admob" is missing the game counts as offline: no interstitial, no delay.
        var showing = IsAlive(Admob) ? Admob.GetComponent<Showing>() : null;
        Leveling = level;
        float delay = 0f;
        if (showing is { Internet: true })
        {
            showing.InterstitialShowadsGarage();
            delay = 1f;
        }
        // Normal speed first, so the delay lasts its real second even from slow motion or a pause.
        GameTime.Scale = 1f;
        CallLater(nameof(ChangeLevels), delay);
        Onetime = false;
    }
}
