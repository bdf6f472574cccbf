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
        // A stored index from an older catalogue or a hand-edited save falls back to the first car rather than none.
        int index = Playing;
        if (index < 0 || index >= Player.Length)
        {
            Log.Error($"The chosen car {Playing} is not one of the {Player.Length} cars; car 0 is used instead.");
            index = 0;
        }
        var car = SceneObject.Instantiate(Player[index], Transform.Position, System.Numerics.Quaternion.Identity);
        Spawning = false;
        // The car wears the paint, parts, ride height and tilt saved for it in the garage.
        ModificationSelectedSystem.Attach(car);
        foreach (var missing in MissingParts(car))
            Log.Error($"The car '{car.Name}' ({Player[index]}) has no {missing}; it drives without it.");
    }

    /// <summary>What the car's components look for and this car lacks, by the name a maintainer would search for.</summary>
    public static IEnumerable<string> MissingParts(SceneObject car)
    {
        if (car.Tag != "Player") yield return "\"Player\" tag";
        var c = car.GetComponent<CarPhysics>();
        if (c is null) { yield return "CarPhysics"; yield break; }
        if (car.GetComponent<RigidBody>() is null) yield return "rigid body";
        if (c.WheelsColliders.Length < 4) yield return "four physics wheels";
        else
        {
            if (c.WheelsColliders[0]?.Name != "WheelFL") yield return "front-left wheel \"WheelFL\"";
            if (c.WheelsColliders[1]?.Name != "WheelFR") yield return "front-right wheel \"WheelFR\"";
        }
        if (c.WheelsTransforms.Length < 4) yield return "four wheel models";
        if (c.CenterOfMass is null || c.CenterOfMass.Tag != "CenterofMass") yield return "\"CenterofMass\" marker";
        if (car.Transform.FindDescendant("Interior") is not { Tag: "Interior" }) yield return "\"Interior\" marker";
        if (c.Chassis is null) yield return "chassis";
        if (c.SteeringWheeling is null) yield return "steering wheel";
        if (c.Heading is null || c.Braking is null || c.Reversing is null || c.Indicatoring.Length < 4) yield return "lamps";
        if (c.Engine is null || c.Skidmarksing.Length < 2 || c.Impacting.Length == 0) yield return "sounds";
        if (c.SkidingSmoker.Length < c.WheelsColliders.Length || c.NormalExhaustGas.Length == 0 || c.HeavyExhaustGas.Length == 0) yield return "smoke and exhaust";
        if (car.GetComponent<Interaction>() is null) yield return "Interaction";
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
