using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>What the traffic and the police car do alike at start: cap the spin and move the centre of mass to a marker.</summary>
internal static class MassMarker
{
    /// <summary>Maximum angular speed 5 rad/s; centre of mass at the marker's local position scaled by the car's own scale.</summary>
    public static void Apply(RigidBody? body, Transform? marker, Transform car)
    {
        if (body is null) return;
        body.MaxAngularVelocity = 5f;
        if (marker is null) return;
        var p = marker.LocalPosition;
        var s = car.LocalScale;
        body.CenterOfMass = new Vector3(p.X * s.X, p.Y * s.Y, p.Z * s.Z);
    }
}
