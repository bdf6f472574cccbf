/*
 * Moves its object each tick along an ellipse round the position it had at start.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Drives its object round a circle so its trail draws a loop.</summary>
public sealed class GalleryCircler : Behaviour
{
    public float Radius = 2.5f;
    public float DegreesPerSecond = 90f;
    private Vector3 centre;
    private float angle;

    protected override void OnStart() => centre = Transform.Position;

    protected override void OnTick()
    {
        angle = MathX.WrapDegrees(angle + DegreesPerSecond * GameTime.Delta);
        float a = angle * MathX.Deg2Rad;
        // The 1.6 and 0.6 stretch the circle: radius 2.5 reaches 4 along X and 1.5 along Z.
        Transform.Position = centre + new Vector3(MathF.Sin(a) * Radius * 1.6f, 0f, MathF.Cos(a) * Radius * 0.6f);
    }
}
