using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Buttons that open another of our games in the desktop's software centre, from a list of application ids.</summary>
public sealed class ZorvathGamesPlaying : Behaviour
{
    /// <summary>Application ids in reverse-DNS form, one per button.</summary>
    public string[] ApplicationGames = [];

    public void OpenApplicationGames(int Gaming)
    {
        if (Gaming < 0 || Gaming >= ApplicationGames.Length)
        {
            Log.Error($"There is no game number {Gaming} to open ({ApplicationGames.Length} listed).");
            return;
        }
        // The id is checked before anything is run, and the link goes to the opener as one argument.
        Services.App.OpenStorePage(ApplicationGames[Gaming]);
    }
}
