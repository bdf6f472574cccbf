using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Switches the player car's headlights on at night (the car only exists once the spawn point has made it), and the traffic's night lamps.</summary>
public sealed class HeadlightsOn : Behaviour
{
    protected override void OnStart()
    {
        if (SceneObject.FindWithTag(Names.Player)?.GetComponent<CarPhysics>() is { } car) car.HeadLing = true;
        if (SceneObject.Find(Names.Intelligence) is { } traffic)
            foreach (var other in traffic.GetComponentsInChildren<Artificial>(includeInactive: true)) other.Nights = true;
    }
}
