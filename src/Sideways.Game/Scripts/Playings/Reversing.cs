using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// On the in-race interface: shows the drive or the reverse marker by the lever's end stop. Display only:
/// reverse driving comes from the throttle.
/// </summary>
public sealed class Reversing : Behaviour
{
    public SceneObject? Reverse;
    public SceneObject? Drive;
    /// <summary>The lever: 0 is drive, 1 is reverse; anything in between keeps the marker shown.</summary>
    public Scrollbar? Gearing;

    protected override void OnStart()
    {
        Drive?.SetActive(true);
        Reverse?.SetActive(false);
    }

    protected override void OnTick()
    {
        if (Gearing == null || Drive == null || Reverse == null) return;
        float value = Gearing.Value;
        if (value == 0f && !Drive.ActiveSelf)
        {
            Drive.SetActive(true);
            Reverse.SetActive(false);
        }
        else if (value == 1f && !Reverse.ActiveSelf)
        {
            Drive.SetActive(false);
            Reverse.SetActive(true);
        }
    }

    /// <summary>Puts the lever back to drive; the next frame shows the drive marker.</summary>
    public void ResetGearing()
    {
        if (Gearing != null) Gearing.Value = 0f;
    }
}
