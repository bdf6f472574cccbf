using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Holds the level's police car back for a while after the start, so the player gets a calm first lap.</summary>
public sealed class PoliceDispatch : Behaviour
{
    public SceneObject? Police;
    /// <summary>Seconds of game time before the police car sets off.</summary>
    public float Delay = 20f;

    private float clock;

    protected override void OnTick()
    {
        clock += GameTime.Delta;
        if (clock < Delay || Police is null) return;
        if (!Police.IsDestroyed) Police.SetActive(true);
        Enabled = false;
    }
}
