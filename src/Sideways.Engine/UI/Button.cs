namespace Sideways.Engine;

/// <summary>
/// A clickable control. Click fires on release over the button; Pressed and Released fire for held controls
/// (pedals, nitro). Its target graphic takes the normal, hover, pressed and disabled tints.
/// </summary>
public sealed class Button : Component, IPointerHandler, INavigable
{
    private bool interactable = true;

    public event Action? Clicked;
    public event Action? Pressed;
    public event Action? Released;

    public Graphic? Target { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.9f, 0.95f, 1f);
    public Color PressedColor { get; set; } = new(0.7f, 0.75f, 0.8f);
    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.6f);

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; if (!value && IsHeld) Release(); }
    }

    /// <summary>True between press and release.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The pointer hovers over the button (set by the UI system).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Has keyboard or gamepad focus.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The tint the target graphic should carry now.</summary>
    public Color CurrentTint => !interactable ? DisabledColor : IsHeld ? PressedColor : (IsHovered || IsFocused) ? HoverColor : NormalColor;

    /// <summary>Clicks the button as a player would (press and release over it).</summary>
    public void Click()
    {
        if (!interactable || !IsLive) return;
        Press();
        Release(inside: true);
    }

    public void Press()
    {
        if (!interactable || !IsLive || IsHeld) return;
        IsHeld = true;
        Invoke(Pressed, "press");
    }

    public void Release() => Release(inside: false);

    private void Release(bool inside)
    {
        if (!IsHeld) return;
        IsHeld = false;
        Invoke(Released, "release");
        if (inside && interactable) Invoke(Clicked, "click");
    }

    private void Invoke(Action? handler, string what)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Log.Exception(e, this, what); }
    }

    void IPointerHandler.OnPointerDown(in PointerData d) => Press();
    void IPointerHandler.OnPointerDrag(in PointerData d) { }
    void IPointerHandler.OnPointerUp(in PointerData d, bool inside) => Release(inside);

    bool INavigable.CanNavigate => interactable && IsLive;
    bool INavigable.TakesFocus => true;
    bool INavigable.IsFocused { get => IsFocused; set => IsFocused = value; }
    bool INavigable.IsHovered { get => IsHovered; set => IsHovered = value; }
    RectTransform INavigable.NavigationRect => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
    bool INavigable.Navigate(NavDirection direction) => false;
    void INavigable.Submit() => Click();
    void INavigable.ApplyTint() { if (Target is not null) Target.Tint = CurrentTint; }

    protected internal override void OnDisabled() { if (IsHeld) { IsHeld = false; Invoke(Released, "release"); } }
}
