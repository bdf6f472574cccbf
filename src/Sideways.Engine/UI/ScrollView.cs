using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A viewport onto a larger content rectangle, moved by dragging, by the scroll wheel over it and by bound scroll bars.
/// The normalised position is 0..1 on each axis: x 0 shows the content's left edge, y 1 shows its top edge.
/// The content is a child of the viewport (usually anchored to its top-left corner).
/// </summary>
public sealed class ScrollView : Behaviour, IPointerHandler
{
    private RectTransform? viewport;
    private RectTransform? rect;
    private Scrollbar? hBar, vBar;
    private Action<float>? hBarHandler, vBarHandler;
    private Vector2 lastNotified = new(float.NaN);

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle unless set.</summary>
    public RectTransform Viewport
    {
        get => viewport ?? (rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>());
        set => viewport = value;
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Reference pixels moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Fires with the new normalised position whenever the content moves.</summary>
    public event Action<Vector2>? ValueChanged;

    /// <summary>True while a pointer drags the content.</summary>
    public bool IsDragging { get; private set; }

    public Vector2 NormalizedPosition
    {
        get => new(GetAxis(0), GetAxis(1));
        set { SetAxis(0, value.X); SetAxis(1, value.Y); Notify(); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetAxis(0);
        set { SetAxis(0, value); Notify(); }
    }

    public float VerticalNormalizedPosition
    {
        get => GetAxis(1);
        set { SetAxis(1, value); Notify(); }
    }

    /// <summary>Binds a scroll bar to the horizontal axis (null unbinds); it then shows and drives the position.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => hBar;
        set => Bind(ref hBar, value, ref hBarHandler, 0);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => vBar;
        set => Bind(ref vBar, value, ref vBarHandler, 1);
    }

    private void Bind(ref Scrollbar? slot, Scrollbar? bar, ref Action<float>? handler, int axis)
    {
        if (slot is not null && handler is not null) slot.ValueChanged -= handler;
        slot = bar;
        if (bar is null) return;
        handler ??= axis == 0 ? v => HorizontalNormalizedPosition = v : v => VerticalNormalizedPosition = v;
        bar.ValueChanged += handler;
        UpdateBars();
    }

    /// <summary>Content size beyond the viewport on an axis, in canvas units (0 or less when it fits).</summary>
    private float Hidden(int axis)
    {
        if (Content is null) return 0f;
        var c = Content.CanvasRect.Size;
        var v = Viewport.CanvasRect.Size;
        return axis == 0 ? c.X - v.X : c.Y - v.Y;
    }

    private float GetAxis(int axis)
    {
        if (Content is null) return axis == 0 ? 0f : 1f;
        var (cMin, cSize) = Content.CanvasRect;
        var (vMin, vSize) = Viewport.CanvasRect;
        float hidden = axis == 0 ? cSize.X - vSize.X : cSize.Y - vSize.Y;
        if (hidden <= 0f) return axis == 0 ? 0f : 1f;
        float off = axis == 0 ? vMin.X - cMin.X : vMin.Y - cMin.Y;
        return off / hidden;
    }

    private void SetAxis(int axis, float n)
    {
        if (Content is null) return;
        n = float.IsFinite(n) ? MathX.Clamp01(n) : 0f;
        var (cMin, cSize) = Content.CanvasRect;
        var (vMin, vSize) = Viewport.CanvasRect;
        float delta;
        if (axis == 0)
        {
            float hidden = cSize.X - vSize.X;
            // Content that fits sits at the left edge.
            float want = hidden <= 0f ? vMin.X : vMin.X - n * hidden;
            delta = want - cMin.X;
            if (delta != 0f) Content.AnchoredPosition += new Vector2(delta, 0f);
        }
        else
        {
            float hidden = cSize.Y - vSize.Y;
            // Content that fits sits at the top edge.
            float want = hidden <= 0f ? vMin.Y + vSize.Y - cSize.Y : vMin.Y - n * hidden;
            delta = want - cMin.Y;
            if (delta != 0f) Content.AnchoredPosition += new Vector2(0f, delta);
        }
    }

    /// <summary>Moves the content by a distance in canvas units on the enabled axes, kept within bounds.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        if (Content is null) return;
        if (!Horizontal || Hidden(0) <= 0f) canvasDelta.X = 0f;
        if (!Vertical || Hidden(1) <= 0f) canvasDelta.Y = 0f;
        if (canvasDelta == Vector2.Zero) return;
        Content.AnchoredPosition += canvasDelta;
        SetAxis(0, GetAxis(0));
        SetAxis(1, GetAxis(1));
        Notify();
    }

    /// <summary>Scrolls just enough that a descendant of the content is inside the viewport.</summary>
    public void Reveal(RectTransform target)
    {
        if (Content is null || !target.Transform.IsChildOf(Content.Transform)) return;
        var (tMin, tSize) = target.CanvasRect;
        var (vMin, vSize) = Viewport.CanvasRect;
        var tMax = tMin + tSize;
        var vMax = vMin + vSize;
        var d = Vector2.Zero;
        if (tMax.Y > vMax.Y) d.Y = vMax.Y - tMax.Y;
        else if (tMin.Y < vMin.Y) d.Y = vMin.Y - tMin.Y;
        if (tMin.X < vMin.X) d.X = vMin.X - tMin.X;
        else if (tMax.X > vMax.X) d.X = vMax.X - tMax.X;
        ScrollBy(d);
    }

    private void Notify()
    {
        UpdateBars();
        var n = NormalizedPosition;
        if (n == lastNotified) return;
        lastNotified = n;
        var handler = ValueChanged;
        if (handler is null) return;
        try { handler(n); }
        catch (Exception e) { Log.Exception(e, this, "value changed"); }
    }

    private void UpdateBars()
    {
        if (Content is null) return;
        var c = Content.CanvasRect.Size;
        var v = Viewport.CanvasRect.Size;
        if (hBar is not null)
        {
            float size = c.X > 0f ? MathX.Clamp01(v.X / c.X) : 1f;
            if (hBar.Size != size) hBar.Size = size;
            hBar.SetValueWithoutNotify(GetAxis(0));
        }
        if (vBar is not null)
        {
            float size = c.Y > 0f ? MathX.Clamp01(v.Y / c.Y) : 1f;
            if (vBar.Size != size) vBar.Size = size;
            vBar.SetValueWithoutNotify(GetAxis(1));
        }
    }

    protected internal override void OnTick()
    {
        float wheel = Input.ScrollAxis;
        if (wheel != 0f && Content is not null && IsUnderMouse())
        {
            float step = wheel * ScrollSensitivity;
            // The wheel scrolls vertically when it can, else sideways; away from the player shows what is above or to the left.
            if (Vertical && Hidden(1) > 0f) ScrollBy(new Vector2(0f, -step));
            else if (Horizontal) ScrollBy(new Vector2(step, 0f));
        }
        else if (hBar is not null || vBar is not null) UpdateBars();
    }

    private bool IsUnderMouse()
    {
        var mouse = Input.MousePosition;
        var g = UiSystem.HitTest(new Vector2(mouse.X, Screen.Height - mouse.Y));
        if (g is null) return false;
        // The innermost scroll view under the pointer takes the wheel.
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            var sv = t.SceneObject.GetComponent<ScrollView>();
            if (sv is not null && sv.IsLive) return ReferenceEquals(sv, this);
        }
        return false;
    }

    private float Scale => Viewport.Canvas?.ScaleFactor ?? 1f;

    void IPointerHandler.OnPointerDown(in PointerData d) => IsDragging = true;

    void IPointerHandler.OnPointerDrag(in PointerData d)
    {
        if (IsDragging) ScrollBy(d.Delta / Scale);
    }

    void IPointerHandler.OnPointerUp(in PointerData d, bool inside)
    {
        if (IsDragging) ScrollBy(d.Delta / Scale);
        IsDragging = false;
    }

    protected internal override void OnDisabled() => IsDragging = false;
}
