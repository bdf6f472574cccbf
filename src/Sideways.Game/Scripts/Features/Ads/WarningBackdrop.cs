using Sideways.Engine;

namespace Sideways.Game.Scripts.Features.Ads;

/// <summary>A dark strip behind the low-fuel warning that shows exactly while the warning does, so it reads over any street.</summary>
public sealed class WarningBackdrop : Behaviour
{
    public Label? Warning;
    public Image? Backdrop;

    protected override void OnLateTick()
    {
        if (Warning is null || Backdrop is null) return;
        bool shown = Warning.Enabled;
        if (Backdrop.Enabled != shown) Backdrop.Enabled = shown;
    }
}
