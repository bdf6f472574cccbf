using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A value 0..1 shown by a handle that covers <see cref="Size"/> of the track. Dragging the handle moves it with the
/// pointer; pressing the track beside it jumps the handle's centre there. Also serves as a two-position lever.
/// </summary>
public sealed class Scrollbar : Selectable, IPointerHandler
{
    private float value;
    private float size = 0.2f;
    private float grab;

    /// <summary>Fires with the new value when it changes, not on SetValueWithoutNotify.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The handle, laid out over the scroll bar's own rectangle.</summary>
    public RectTransform? HandleRect { get; set; }

    public SlideDirection Direction { get; set; } = SlideDirection.BottomToTop;

    public float Value { get => value; set => SetValue(value, notify: true); }

    /// <summary>Share of the track the handle covers, 0..1.</summary>
    public float Size
    {
        get => size;
        set { size = float.IsFinite(value) ? MathX.Clamp01(value) : 0f; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float v) => SetValue(v, notify: false);

    private void SetValue(float v, bool notify)
    {
        v = float.IsFinite(v) ? MathX.Clamp01(v) : 0f;
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) Raise(ValueChanged, v, "value changed");
    }

    private bool Vertical => Direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom;
    private bool Reversed => Direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    /// <summary>Start of the handle along the track, 0..1 - size, in the track's own left-to-right or bottom-to-top sense.</summary>
    private float HandleStart => Reversed ? (1f - value) * (1f - size) : value * (1f - size);

    public void UpdateVisuals()
    {
        if (HandleRect is null) return;
        float s = HandleStart;
        var aMin = Vector2.Zero;
        var aMax = Vector2.One;
        if (Vertical) { aMin.Y = s; aMax.Y = s + size; }
        else { aMin.X = s; aMax.X = s + size; }
        HandleRect.AnchorMin = aMin;
        HandleRect.AnchorMax = aMax;
        HandleRect.AnchoredPosition = Vector2.Zero;
        HandleRect.SizeDelta = Vector2.Zero;
    }

    private float Along(Vector2 screen)
    {
        var n = RectGeometry.ScreenToNormalized(Rect, screen);
        return Vertical ? n.Y : n.X;
    }

    private void MoveHandleTo(float start)
    {
        float room = 1f - size;
        if (room <= 0f) return;
        float v = MathX.Clamp01(start / room);
        Value = Reversed ? 1f - v : v;
    }

    void IPointerHandler.OnPointerDown(in PointerData d)
    {
        if (!CanUse) return;
        IsHeld = true;
        float t = Along(d.Position);
        float s = HandleStart;
        if (t >= s && t <= s + size) grab = t - s;
        else { grab = size * 0.5f; MoveHandleTo(t - grab); }
    }

    void IPointerHandler.OnPointerDrag(in PointerData d)
    {
        if (!IsHeld || !CanUse) return;
        MoveHandleTo(Along(d.Position) - grab);
    }

    void IPointerHandler.OnPointerUp(in PointerData d, bool inside)
    {
        if (IsHeld && CanUse) MoveHandleTo(Along(d.Position) - grab);
        IsHeld = false;
    }

    /// <summary>Scroll bars follow their scroll view; focus skips them so arrows stay with the menu's buttons.</summary>
    protected override bool TakesFocus => false;
}
