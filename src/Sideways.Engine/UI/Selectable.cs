namespace Sideways.Engine;

public enum NavDirection { Up, Down, Left, Right }

/// <summary>Which way a slider or scroll bar grows.</summary>
public enum SlideDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>What the focus navigator and the hover and tint pass need from a control.</summary>
internal interface INavigable
{
    /// <summary>Live and interactable: can be hovered and pressed.</summary>
    bool CanNavigate { get; }
    /// <summary>Focus navigation may land on it.</summary>
    bool TakesFocus { get; }
    bool IsFocused { get; set; }
    bool IsHovered { get; set; }
    RectTransform NavigationRect { get; }
    /// <summary>Lets the control use an arrow itself (a slider's left and right); true when it did.</summary>
    bool Navigate(NavDirection direction);
    /// <summary>Enter or the gamepad's South button.</summary>
    void Submit();
    /// <summary>Copies the state tint onto the target graphic.</summary>
    void ApplyTint();
}

/// <summary>
/// Shared state of the controls other than buttons: interactable flag, focus and hover, and the state tints of a
/// target graphic (normal, hover or focus, pressed, disabled).
/// </summary>
public abstract class Selectable : Component, INavigable
{
    private bool interactable = true;
    private RectTransform? rect;

    public Graphic? Target { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(1f, 0.85f, 0.6f);
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.8f);
    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.6f);

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value) { IsHeld = false; OnInteractableLost(); } }
    }

    /// <summary>True while a pointer holds the control.</summary>
    public bool IsHeld { get; protected set; }

    public bool IsHovered { get; internal set; }

    /// <summary>Has keyboard or gamepad focus.</summary>
    public bool IsFocused { get; internal set; }

    public Color CurrentTint => !interactable ? DisabledColor : IsHeld ? PressedColor : (IsHovered || IsFocused) ? HoverColor : NormalColor;

    public RectTransform Rect => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected bool CanUse => interactable && IsLive;

    protected virtual void OnInteractableLost() { }

    protected virtual bool TakesFocus => true;

    protected virtual bool Navigate(NavDirection direction) => false;

    protected virtual void Submit() { }

    bool INavigable.CanNavigate => CanUse;
    bool INavigable.TakesFocus => TakesFocus;
    bool INavigable.IsFocused { get => IsFocused; set => IsFocused = value; }
    bool INavigable.IsHovered { get => IsHovered; set => IsHovered = value; }
    RectTransform INavigable.NavigationRect => Rect;
    bool INavigable.Navigate(NavDirection direction) => CanUse && Navigate(direction);
    void INavigable.Submit() { if (CanUse) Submit(); }

    void INavigable.ApplyTint()
    {
        if (Target is not null) Target.Tint = CurrentTint;
    }

    /// <summary>Runs a user handler so a throwing one is logged with this object's name and the control stays usable.</summary>
    protected void Raise<T>(Action<T>? handler, T value, string what)
    {
        if (handler is null) return;
        try { handler(value); }
        catch (Exception e) { Log.Exception(e, this, what); }
    }

    protected internal override void OnDisabled() { IsHeld = false; IsHovered = false; }
}
