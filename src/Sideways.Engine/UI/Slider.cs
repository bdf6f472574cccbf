using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A value between a minimum and a maximum, set by dragging along the slider's rectangle or, when focused, with the
/// arrows along its direction. Drawn as a background image on the slider, a fill image and a handle image on children.
/// </summary>
public sealed class Slider : Selectable, IPointerHandler
{
    private float min;
    private float max = 1f;
    private float value;
    private bool wholeNumbers;

    /// <summary>Fires with the new value whenever it changes (by code, pointer or keys), not on SetValueWithoutNotify.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Sits at the value; its size along the track is its SizeDelta.</summary>
    public RectTransform? HandleRect { get; set; }

    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    public float MinValue { get => min; set { min = value; SetValue(this.value, notify: true); } }

    public float MaxValue { get => max; set { max = value; SetValue(this.value, notify: true); } }

    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; SetValue(this.value, notify: true); } }

    public float Value { get => value; set => SetValue(value, notify: true); }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get => min == max ? 0f : MathX.Clamp01((value - min) / (max - min));
        set => SetValue(min + (max - min) * MathX.Clamp01(value), notify: true);
    }

    /// <summary>Step of one arrow press: 1 for whole numbers, else a tenth of the range.</summary>
    public float KeyStep => wholeNumbers ? 1f : MathF.Abs(max - min) * 0.1f;

    public void SetValueWithoutNotify(float v) => SetValue(v, notify: false);

    private void SetValue(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = min;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) Raise(ValueChanged, v, "value changed");
    }

    private bool Vertical => Direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom;
    private bool Reversed => Direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    /// <summary>Lays the fill and the handle out for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        float t = Reversed ? 1f - n : n;
        int axis = Vertical ? 1 : 0;
        if (FillRect is not null)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            if (Reversed) Set(ref aMin, axis, t); else Set(ref aMax, axis, t);
            FillRect.AnchorMin = aMin;
            FillRect.AnchorMax = aMax;
            FillRect.AnchoredPosition = Vector2.Zero;
            FillRect.SizeDelta = Vector2.Zero;
        }
        if (HandleRect is not null)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            Set(ref aMin, axis, t);
            Set(ref aMax, axis, t);
            HandleRect.AnchorMin = aMin;
            HandleRect.AnchorMax = aMax;
            HandleRect.Pivot = new Vector2(0.5f, 0.5f);
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    private void SetFromPointer(Vector2 screen)
    {
        var n = RectGeometry.ScreenToNormalized(Rect, screen);
        float t = MathX.Clamp01(Vertical ? n.Y : n.X);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    void IPointerHandler.OnPointerDown(in PointerData d)
    {
        if (!CanUse) return;
        IsHeld = true;
        UiNavigator.Focus(this);
        SetFromPointer(d.Position);
    }

    void IPointerHandler.OnPointerDrag(in PointerData d)
    {
        if (!IsHeld || !CanUse) return;
        SetFromPointer(d.Position);
    }

    void IPointerHandler.OnPointerUp(in PointerData d, bool inside)
    {
        if (IsHeld && CanUse) SetFromPointer(d.Position);
        IsHeld = false;
    }

    protected override bool Navigate(NavDirection direction)
    {
        float sign = direction switch
        {
            NavDirection.Right when !Vertical => 1f,
            NavDirection.Left when !Vertical => -1f,
            NavDirection.Up when Vertical => 1f,
            NavDirection.Down when Vertical => -1f,
            _ => 0f,
        };
        if (sign == 0f) return false;
        if (Reversed) sign = -sign;
        Value = value + sign * KeyStep * MathF.Sign(max - min == 0f ? 1f : max - min);
        return true;
    }
}
