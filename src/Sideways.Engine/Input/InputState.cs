using System.Numerics;

namespace Sideways.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended }

public struct Touch
{
    public int Id;
    /// <summary>Screen pixels, origin bottom-left (y up), as touch input reports it.</summary>
    public Vector2 Position;
    /// <summary>Movement since the last frame in screen pixels.</summary>
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight, Count }

/// <summary>
/// One frame of raw input. The window backend or an input script writes it at the start of the frame;
/// <see cref="Input"/> reads it.
/// </summary>
public sealed class InputState
{
    internal readonly bool[] held = new bool[(int)Key.Count];
    internal readonly bool[] previous = new bool[(int)Key.Count];
    internal readonly bool[] padHeld = new bool[(int)GamepadButton.Count];
    internal readonly bool[] padPrevious = new bool[(int)GamepadButton.Count];
    internal readonly Touch[] touches = new Touch[8];
    internal int touchCount;

    /// <summary>Mouse in screen pixels, origin top-left (y down).</summary>
    public Vector2 MousePosition;
    public bool MouseHeld;
    /// <summary>The right mouse button: no finger of its own, so the interface never takes it for a touch.</summary>
    public bool MouseRightHeld;
    internal bool mousePrevious;
    public float Scroll;
    public bool GamepadConnected;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    public float LeftTrigger;
    public float RightTrigger;
    /// <summary>A real accelerometer reading when the device has one (in g).</summary>
    public Vector3? Accelerometer;
    public Vector2 ScreenSize = new(1280, 720);
    /// <summary>The window has the keyboard focus (always true without a window).</summary>
    public bool WindowFocused = true;

    public void SetKey(Key key, bool down)
    {
        if (key is > Key.None and < Key.Count) held[(int)key] = down;
    }

    public bool IsHeld(Key key) => key is > Key.None and < Key.Count && held[(int)key];

    public void SetPad(GamepadButton b, bool down) => padHeld[(int)b] = down;

    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(padHeld);
        MouseHeld = false;
        MouseRightHeld = false;
    }

    /// <summary>Called at the start of every frame before the sources write this frame's state.</summary>
    internal void BeginFrame()
    {
        Array.Copy(held, previous, held.Length);
        Array.Copy(padHeld, padPrevious, padHeld.Length);
        mousePrevious = MouseHeld;
        Scroll = 0f;
    }
}
