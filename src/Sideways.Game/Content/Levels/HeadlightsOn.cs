using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Switches the player car's headlights on at night; the car only exists once the spawn point has made it.</summary>
public sealed class HeadlightsOn : Behaviour
{
    protected override void OnStart()
    {
        if (SceneObject.FindWithTag("Player")?.GetComponent<CarPhysics>() is { } car) car.HeadLing = true;
    }
}
