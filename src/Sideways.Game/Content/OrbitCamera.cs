using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Circles a point at a fixed radius and height, always looking at it.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 Centre;
    public float Radius = 18f;
    public float Height = 7f;
    /// <summary>Height above the centre the camera looks at.</summary>
    public float LookHeight = 1.2f;
    public float DegreesPerSecond = 6f;
    /// <summary>Where the camera stands: at 0 it looks along +z, and it turns toward +x as the angle grows.</summary>
    public float Angle;

    protected override void OnCreate() => Place();

    protected override void OnTick()
    {
        Angle = MathX.WrapDegrees(Angle + DegreesPerSecond * GameTime.Delta);
        Place();
    }

    /// <summary>The camera's position for an angle: behind the centre along that heading.</summary>
    public Vector3 PositionAt(float angle)
    {
        float a = angle * MathX.Deg2Rad;
        var heading = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        return Centre - heading * Radius + new Vector3(0f, Height, 0f);
    }

    private void Place()
    {
        Transform.Position = PositionAt(Angle);
        Transform.LookAt(Centre + new Vector3(0f, LookHeight, 0f));
    }
}
