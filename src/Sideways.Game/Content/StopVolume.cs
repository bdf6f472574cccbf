using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// A trigger box named "Stop" that rides with a car (behind a traffic car, or round the player's car) so
/// traffic that runs into it waits, and moves on when it has gone. It carries its own weightless body
/// rather than a shape on the car: a traffic car is kinematic, and the solver only sees overlaps that
/// involve a moving body; on the player's car it would change the mass and the inertia.
/// </summary>
public sealed class StopVolume : Behaviour
{
    /// <summary>The car to follow; without one the box stays where it was put.</summary>
    public Transform? Target;
    /// <summary>Follow the object tagged "Player", found at start (the car is made when the level loads).</summary>
    public bool FollowPlayer;
    /// <summary>Lamps the box stands with: while all are dark the box waits far below the level. One box serves
    /// a head's red and yellow lamps, so the change from yellow to red does not let a waiting car go.</summary>
    public SceneObject[] Lamps = [];

    /// <summary>How far below its place a box waits while its lamp is dark.</summary>
    public const float Parked = 1000f;

    private Vector3 home;
    private Quaternion homeRotation;
    /// <summary>The box's centre in the car's own axes.</summary>
    public Vector3 Offset;

    /// <summary>Makes a "Stop" box of this size under a parent, with its body and trigger.</summary>
    public static StopVolume Add(Transform? parent, Vector3 size)
    {
        var so = new SceneObject(Names.Stop, parent);
        var body = so.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.KeepAwake = true;
        body.Mass = 1f;
        var box = so.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return so.AddComponent<StopVolume>();
    }

    protected override void OnStart()
    {
        if (FollowPlayer) Target ??= SceneObject.FindWithTag(Names.Player)?.Transform;
        home = Transform.Position;
        homeRotation = Transform.Rotation;
        // A stop line's box moves only when its lamps change, and each move wakes it: between moves it may sleep,
        // so the solver does not carry two dozen idle bodies through every substep.
        if (Lamps.Length > 0 && GetComponent<RigidBody>() is { } body) body.KeepAwake = false;
        Follow();
    }

    protected override void OnLateTick() => Follow();

    private void Follow()
    {
        if (Lamps.Length > 0)
        {
            bool lit = false;
            for (int i = 0; i < Lamps.Length; i++) lit |= Lamps[i].ActiveInHierarchy;
            // Moved, not switched off: a body made again every phase would cost the solver an allocation each time.
            var at = lit ? home : home - new Vector3(0f, Parked, 0f);
            if (Transform.Position != at) Transform.SetPositionAndRotation(at, homeRotation);
            return;
        }
        if (Target is null || Target.IsDestroyed) return;
        if (!Target.SceneObject.ActiveInHierarchy)
        {
            // A car not yet in play (the police before it sets off) holds nobody up.
            var away = Target.Position - new Vector3(0f, Parked, 0f);
            if (Transform.Position != away) Transform.Position = away;
            return;
        }
        var rotation = Target.Rotation;
        Transform.SetPositionAndRotation(Target.Position + MathX.Rotate(rotation, Offset), rotation);
    }
}
