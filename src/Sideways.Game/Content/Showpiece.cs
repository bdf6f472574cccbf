using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// A car standing as a model: built from its template with every behaviour switched off and its body held
/// kinematic, so it neither drives, sounds, smokes nor falls, and no camera or dashboard mistakes it for the player.
/// </summary>
internal static class Showpiece
{
    public static SceneObject Place(string template, Vector3 position, float yaw, Transform? parent = null)
    {
        var car = Templates.Instantiate(template, position, MathX.Euler(0f, yaw, 0f), parent);
        car.Tag = SceneObject.Untagged;
        foreach (var b in car.GetComponentsInChildren<Behaviour>(includeInactive: true)) b.Enabled = false;
        if (car.GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        return car;
    }
}
