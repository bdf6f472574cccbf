using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Turns its object about the vertical axis, like a car on a showroom turntable.</summary>
public sealed class Turntable : Behaviour
{
    public float DegreesPerSecond = 12f;

    protected override void OnTick()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, MathX.WrapDegrees(e.Y + DegreesPerSecond * GameTime.Delta), e.Z);
    }
}
