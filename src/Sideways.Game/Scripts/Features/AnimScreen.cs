using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Lets a menu camera drift slowly back and forth and up and down so the showroom never looks frozen.</summary>
public sealed class AnimScreen : Behaviour
{
    private const float DriftDivisor = 25f; // 0.04 units per second
    private const float FixedX = 4.37286f;

    public Transform? Cam;
    private bool IncreaseZ;
    private bool SubtractZ;
    private bool IncreaseY;
    private bool SubtractY;
    private float PositionZ;
    private float PositionY;
    public bool Up;
    public bool LeftRight;

    internal float CurrentZ => PositionZ;
    internal float CurrentY => PositionY;

    protected override void OnStart()
    {
        IncreaseZ = true;
        IncreaseY = true;
        SubtractZ = false;
        SubtractY = false;
        PositionZ = 4f;
        PositionY = 0.7f;
    }

    protected override void OnTick()
    {
        float dt = GameTime.Delta;
        if (LeftRight) Drift(ref PositionZ, ref IncreaseZ, ref SubtractZ, 4f, 4.15f, dt);
        if (Up) Drift(ref PositionY, ref IncreaseY, ref SubtractY, 0.7f, 0.75f, dt);
        if (Cam is not null) Cam.Position = new Vector3(FixedX, PositionY, PositionZ);
    }

    // Both direction checks run in the same frame, in this order.
    private static void Drift(ref float value, ref bool increase, ref bool subtract, float low, float high, float dt)
    {
        if (increase)
        {
            value += dt / DriftDivisor;
            if (value > high) { increase = false; subtract = true; }
        }
        if (subtract)
        {
            value -= dt / DriftDivisor;
            if (value < low) { subtract = false; increase = true; }
        }
    }
}
