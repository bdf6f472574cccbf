using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The showroom's camera: it circles the turntable at a height and distance the player sets by dragging
/// (sideways turns round the car, up and down raises or lowers the view) and with the scroll wheel (zoom).
/// While the player drags, the turntable stops; a few seconds after the last touch it turns on again.
/// </summary>
public sealed class ShowroomCamera : Behaviour
{
    public Vector3 Centre = new(0f, 0.55f, 0f);
    /// <summary>Where the camera looks, a little below the car so it sits above the shop's panels.</summary>
    public float LookDrop = 0.45f;
    public float Yaw = 35f;
    public float Pitch = 12f;
    public float Distance = 7.2f;
    public float MinDistance = 4.2f;
    public float MaxDistance = 11f;
    public float MinPitch = 2f;
    public float MaxPitch = 40f;
    /// <summary>Degrees per pixel of drag.</summary>
    public float DragSpeed = 0.3f;
    public Turntable? Turntable;
    /// <summary>The invisible surface behind the interface that takes the drags; the wheel zooms over it too.</summary>
    public Graphic? DragArea;
    /// <summary>Seconds without a drag before the turntable turns again.</summary>
    public float ResumeAfter = 5f;

    private float yaw, pitch, distance;
    private float idle = float.MaxValue;

    protected override void OnStart()
    {
        yaw = Yaw;
        pitch = Pitch;
        distance = Distance;
        Place();
    }

    /// <summary>A drag of the pointer, in screen pixels.</summary>
    public void Drag(Vector2 delta)
    {
        Yaw += delta.X * DragSpeed;
        Pitch = Math.Clamp(Pitch - delta.Y * DragSpeed * 0.5f, MinPitch, MaxPitch);
        HoldTurntable();
    }

    /// <summary>Zooms in for positive steps, out for negative.</summary>
    public void Zoom(float steps) => Distance = Math.Clamp(Distance * MathF.Pow(0.9f, steps), MinDistance, MaxDistance);

    /// <summary>Stops the turntable for a while, as a drag does.</summary>
    public void HoldTurntable()
    {
        idle = 0f;
        if (Turntable is not null) Turntable.Enabled = false;
    }

    protected override void OnLateTick()
    {
        float dt = GameTime.UnscaledDelta;
        if (Input.ScrollAxis != 0f)
        {
            var hit = UiSystem.HitTest(new Vector2(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y));
            if (hit is null || hit == DragArea) Zoom(Input.ScrollAxis);
        }
        idle += dt;
        if (idle > ResumeAfter && Turntable is not null && !Turntable.Enabled) Turntable.Enabled = true;
        float k = 1f - MathF.Exp(-10f * dt);
        yaw += (Yaw - yaw) * k;
        pitch += (Pitch - pitch) * k;
        distance += (Distance - distance) * k;
        Place();
    }

    private void Place()
    {
        float y = yaw * MathX.Deg2Rad, p = pitch * MathX.Deg2Rad;
        var offset = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p)) * distance;
        Transform.Position = Centre + offset;
        Transform.LookAt(Centre - new Vector3(0f, LookDrop, 0f));
    }
}
