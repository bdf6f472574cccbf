using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game;

/// <summary>Shows the frames-per-second label while "Show frame rate" is on; F4 flips that choice and stores it.</summary>
public sealed class FrameRateDisplay : Behaviour
{
    /// <summary>The object carrying the label and its <see cref="FPSCounter"/>.</summary>
    public SceneObject? Label;
    /// <summary>The settings panel's "Show frame rate" list, kept in step with F4 while the panel is open.</summary>
    public Dropdown? Choice;

    protected override void OnTick()
    {
        var prefs = Services.Prefs;
        bool on = prefs.GetInt(DesktopPrefKeys.ShowFrameRate) == 1;
        if (Input.GetKeyDown(Key.F4))
        {
            on = !on;
            prefs.SetInt(DesktopPrefKeys.ShowFrameRate, on ? 1 : 0);
            Choice?.SetValueWithoutNotify(on ? 1 : 0);
        }
        if (Label is not null && Label.ActiveSelf != on) Label.SetActive(on);
    }
}
