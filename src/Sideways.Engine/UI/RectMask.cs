namespace Sideways.Engine;

/// <summary>
/// Clips the graphics below it to its rectangle: graphics wholly outside are neither drawn nor hit, partly
/// outside ones carry the clip rectangle for the backend and are hit only inside it. Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask : Component
{
    private RectTransform? rect;

    public RectTransform Rect => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
}
