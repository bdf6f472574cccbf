namespace Sideways.Engine;

/// <summary>Something drawn on a canvas: a label or an image. Needs a <see cref="RectTransform"/> on its object.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>A disabled graphic is neither drawn nor hit by the pointer, but keeps its state.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Whether the pointer can hit this graphic (and so the controls on its object and parents).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Drawn and hittable this frame.</summary>
    public bool IsShown => Enabled && IsLive;
}
