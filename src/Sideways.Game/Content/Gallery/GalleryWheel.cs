using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Turns its ring with the pointer's horizontal drag, like the on-screen steering wheel, and springs back on release.</summary>
public sealed class GalleryWheel : Behaviour
{
    public float DegreesPerPixel = 0.6f;
    public float MaxAngle = 200f;
    private float angle;
    private bool held;

    protected override void OnCreate()
    {
        var relay = GetComponent<PointerEvents>();
        if (relay is null) return;
        relay.PointerDown += _ => held = true;
        relay.Drag += d => angle = Math.Clamp(angle - d.Delta.X * DegreesPerPixel, -MaxAngle, MaxAngle);
        relay.PointerUp += _ => held = false;
    }

    protected override void OnTick()
    {
        if (!held) angle = MathX.MoveTowards(angle, 0f, 400f * GameTime.Delta);
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, angle);
    }
}
