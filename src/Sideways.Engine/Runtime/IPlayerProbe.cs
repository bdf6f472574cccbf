namespace Sideways.Engine;

/// <summary>
/// Which object is the player and what it reads, for the run report and the trace. The engine knows no
/// game, so the executable hands in the game's answer (<see cref="Report.Probe"/>); calls must not allocate,
/// as the trace asks every frame.
/// </summary>
public interface IPlayerProbe
{
    /// <summary>The player's root object this frame, or none.</summary>
    SceneObject? FindPlayer();

    /// <summary>The player's controller, whose public number and flag fields the report lists; none if it has none.</summary>
    Component? Controller(SceneObject player);

    /// <summary>The controller's speed reading for the trace, or NaN.</summary>
    float Speed(Component controller);
}
