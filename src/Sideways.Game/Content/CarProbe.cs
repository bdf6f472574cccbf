using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Tells the run report and trace that the player is the car tagged "Player", read through its <see cref="CarPhysics"/>.</summary>
public sealed class CarProbe : IPlayerProbe
{
    public SceneObject? FindPlayer() => SceneObject.FindWithTag(Names.Player);

    public Component? Controller(SceneObject player) => player.GetComponent<CarPhysics>();

    public float Speed(Component controller) => controller is CarPhysics car ? car.Mph : float.NaN;
}
