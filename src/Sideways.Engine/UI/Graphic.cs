namespace Sideways.Engine;

/// <summary>Something drawn on a canvas: a label or an image. Needs a <see cref="RectTransform"/> on its object.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>The state tint a control (button, slider) lays over the colour; white when no control drives it.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>What the backend draws: the colour times the control's tint.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>Set by the UI system each frame when a mask above this graphic clips it to <see cref="ClipMin"/>..<see cref="ClipMax"/>.</summary>
    public bool IsClipped { get; internal set; }

    /// <summary>Clip rectangle in screen pixels (origin bottom-left); meaningful only while <see cref="IsClipped"/>.</summary>
    public System.Numerics.Vector2 ClipMin { get; internal set; }
    public System.Numerics.Vector2 ClipMax { get; internal set; }

    /// <summary>A disabled graphic is neither drawn nor hit by the pointer, but keeps its state.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // Shown or not changes what the UI system's walk finds.
            LiveChanges++;
        }
    }
    private bool enabled = true;

    /// <summary>Whether the pointer can hit this graphic (and so the controls on its object and parents).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Drawn and hittable this frame.</summary>
    public bool IsShown => Enabled && IsLive;
}
