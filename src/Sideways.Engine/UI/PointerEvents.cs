using System.Numerics;

namespace Sideways.Engine;

/// <summary>A pointer event: the pointer's position in screen pixels (origin bottom-left) and its id.</summary>
public readonly record struct PointerData(int PointerId, Vector2 Position, Vector2 Delta);

/// <summary>Relays pointer down, drag and up on its element (hit by a graphic on it or its children) to handlers.</summary>
public sealed class PointerEvents : Component
{
    public event Action<PointerData>? PointerDown;
    public event Action<PointerData>? Drag;
    public event Action<PointerData>? PointerUp;

    internal void RaiseDown(in PointerData d) => PointerDown?.Invoke(d);
    internal void RaiseDrag(in PointerData d) => Drag?.Invoke(d);
    internal void RaiseUp(in PointerData d) => PointerUp?.Invoke(d);
}

/// <summary>A UI control that takes pointer presses (buttons, sliders, scroll views).</summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerData d);
    void OnPointerDrag(in PointerData d);
    void OnPointerUp(in PointerData d, bool inside);
}
