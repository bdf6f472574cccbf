using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Picks where a chasing car may reappear: on the road, behind the player and out of its view, not on top of it.</summary>
public static class RoadSpot
{
    /// <summary>Nothing solid stands on the spot: no car, wall or crate between 0.3 m and 4 m above it.</summary>
    public static bool Clear(Vector3 spot) => !Physics.Raycast(spot + new Vector3(0f, 4f, 0f), -Vector3.UnitY, 3.7f, out _);

    /// <summary>Sets a car down at a spot and heading, at rest: a car put back must not carry on at its old speed.</summary>
    public static void PlaceAtRest(Transform car, RigidBody body, Vector3 at, Quaternion rotation)
    {
        car.Rotation = rotation;
        car.Position = at;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Nearer than this to the player a spot would be in sight or in the way.</summary>
    public const float MinDistance = 35f;

    /// <summary>
    /// The nearest spot at least <see cref="MinDistance"/> from the player that lies behind it (more than 60
    /// degrees off its heading). False when no spot qualifies.
    /// </summary>
    public static bool Behind(ReadOnlySpan<Vector3> spots, Vector3 player, Vector3 heading, out Vector3 spot) =>
        Behind(spots, player, heading, null, out spot);

    /// <summary>As above, skipping spots the test says are taken (a car standing there, say).</summary>
    public static bool Behind(ReadOnlySpan<Vector3> spots, Vector3 player, Vector3 heading, Func<Vector3, bool>? free, out Vector3 spot)
    {
        var flat = new Vector2(heading.X, heading.Z);
        if (flat.LengthSquared() > 1e-6f) flat = Vector2.Normalize(flat);
        spot = default;
        float best = float.PositiveInfinity;
        for (int i = 0; i < spots.Length; i++)
        {
            var d = new Vector2(spots[i].X - player.X, spots[i].Z - player.Z);
            float dist = d.Length();
            if (dist < MinDistance || dist >= best) continue;
            // Behind: the spot is more than 60 degrees off the way the player faces.
            if (flat != Vector2.Zero && Vector2.Dot(d / dist, flat) > 0.5f) continue;
            if (free is not null && !free(spots[i])) continue;
            best = dist;
            spot = spots[i];
        }
        return best < float.PositiveInfinity;
    }
}
