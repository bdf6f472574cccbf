using System.Collections;
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game;

/// <summary>
/// The level's spawn point: creates the car chosen in the garage before anything starts, then
/// stands it level on the start point, facing the start point's way.
/// </summary>
public sealed class PlayingEggs : Behaviour
{
    /// <summary>The car templates by name, in the garage's car order.</summary>
    public string[] Player = [];
    /// <summary>The start point: where the car stands and which way it faces.</summary>
    public Transform? Reseting;
    private int Playing;
    private bool Spawning = true;
    private Transform? Caring;

    protected override void OnCreate()
    {
        Playing = Services.Prefs.GetInt(PrefKeys.Playing);
        if (!Spawning || Player.Length == 0) return;
        // A stored index from an older catalogue falls back to the first car rather than none.
        int index = Playing >= 0 && Playing < Player.Length ? Playing : 0;
        SceneObject.Instantiate(Player[index], Transform.Position, System.Numerics.Quaternion.Identity);
        Spawning = false;
    }

    protected override void OnStart() => StartSequence(nameof(Placing));

    private IEnumerator Placing()
    {
        var body = SceneObject.FindWithTag(Names.Player)?.GetComponent<RigidBody>();
        if (body is not null) body.Interpolation = RigidBodyInterpolation.None;
        yield return new Wait(0.5f);
        Caring = SceneObject.FindWithTag(Names.Player)?.Transform;
        if (Caring is not null && Reseting is not null)
        {
            Caring.Position = Reseting.Position;
            Caring.EulerAngles = new System.Numerics.Vector3(0f, Reseting.EulerAngles.Y, 0f);
        }
        yield return new Wait(0.5f);
        if (body is not null) body.Interpolation = RigidBodyInterpolation.Interpolate;
    }
}
