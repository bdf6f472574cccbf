using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// An on-screen steering wheel turned with one finger: circular drags turn it, and a released wheel
/// springs back to the centre.
/// </summary>
public sealed class SteeringWheel : Behaviour
{
    private const float DeadZonePixels = 20f;
    private readonly Vector3[] corners = new Vector3[4];

    public Graphic? UI_Element;
    public RectTransform? rectT;
    /// <summary>Centre of the wheel in screen pixels (origin bottom-left).</summary>
    public Vector2 centerPoint;
    public float maximumSteeringAngle = 200f;
    /// <summary>Degrees per second at which a released wheel returns to the centre.</summary>
    public float wheelReleasedSpeed = 200f;
    /// <summary>Positive is clockwise on screen (steer right).</summary>
    public float wheelAngle;
    public float wheelPrevAngle;
    public bool wheelBeingHeld;

    protected override void OnStart()
    {
        if (UI_Element is null) return;
        rectT = UI_Element.Rect;
        InitEventsSystem();
        UpdateRect();
    }

    protected override void OnTick()
    {
        if (!wheelBeingHeld && wheelAngle != 0f)
        {
            float step = wheelReleasedSpeed * GameTime.Delta;
            if (MathF.Abs(step) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else wheelAngle -= MathF.Sign(wheelAngle) * step;
        }
        if (UI_Element is not null) UI_Element.Transform.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
    }

    /// <summary>The wheel's turn as a share of full lock, -1..1.</summary>
    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;

    public float GetAngle() => wheelAngle;

    public void InitEventsSystem()
    {
        if (UI_Element is null) return;
        var so = UI_Element.SceneObject;
        var relay = so.GetComponent<PointerEvents>() ?? so.AddComponent<PointerEvents>();
        relay.PointerDown += PressEvent;
        relay.Drag += DragEvent;
        relay.PointerUp += ReleaseEvent;
    }

    /// <summary>Takes the centre from the element's screen corners once; it is not refreshed on resize.</summary>
    public void UpdateRect()
    {
        if (rectT is null) return;
        rectT.GetWorldCorners(corners);
        var p0 = RectTransform.WorldToScreenPoint(corners[0]);
        var p2 = RectTransform.WorldToScreenPoint(corners[2]);
        centerPoint = new Vector2(p0.X + (p2.X - p0.X) / 2f, p2.Y - (p2.Y - p0.Y) / 2f);
    }

    public void PressEvent(PointerData eventData)
    {
        wheelBeingHeld = true;
        wheelPrevAngle = PointerAngle(eventData.Position);
    }

    public void DragEvent(PointerData eventData)
    {
        var p = eventData.Position;
        float a = PointerAngle(p);
        if (Vector2.Distance(p, centerPoint) > DeadZonePixels)
        {
            // The unsigned angle from straight up grows clockwise on the right and shrinks clockwise
            // on the left, so the side decides the sign and circular drags follow the finger.
            if (p.X > centerPoint.X) wheelAngle += a - wheelPrevAngle;
            else wheelAngle -= a - wheelPrevAngle;
        }
        wheelAngle = MathX.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = a;
    }

    public void ReleaseEvent(PointerData eventData)
    {
        DragEvent(eventData);
        wheelBeingHeld = false;
    }

    private float PointerAngle(Vector2 p) => MathX.Angle(Vector2.UnitY, p - centerPoint);
}
