using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// What game code reads: keys, the horizontal and vertical axes, scroll, touches (the mouse acts as one touch)
/// and the device acceleration (a gamepad's right stick where there is no accelerometer).
/// </summary>
public static class Input
{
    public const float DefaultDeadZone = 0.15f;
    private const float AxisSensitivity = 3f; // units per second toward a held direction
    private const float AxisGravity = 3f;     // units per second back to rest
    private static InputState state = new();
    private static float horizontal, vertical;
    private static Vector2 lastMouse;
    private static bool mouseTouchActive;
    private static Touch mouseTouch;

    public static InputState State => state;

    // Logical key -> the physical key that stands for it; identity until the game rebinds its controls.
    private static readonly Key[] keyMap = IdentityMap();

    private static Key[] IdentityMap()
    {
        var map = new Key[(int)Key.Count];
        for (int i = 0; i < map.Length; i++) map[i] = (Key)i;
        return map;
    }

    /// <summary>Makes every query of <paramref name="logical"/> read the physical key <paramref name="physical"/> instead.</summary>
    public static void MapKey(Key logical, Key physical)
    {
        if (logical is <= Key.None or >= Key.Count || physical is <= Key.None or >= Key.Count) return;
        keyMap[(int)logical] = physical;
    }

    /// <summary>Every key reads itself again.</summary>
    public static void ClearKeyMap()
    {
        for (int i = 0; i < keyMap.Length; i++) keyMap[i] = (Key)i;
    }

    /// <summary>The physical key that a logical key reads.</summary>
    public static Key MappedKey(Key logical) => logical is > Key.None and < Key.Count ? keyMap[(int)logical] : logical;

    /// <summary>Stick travel ignored around the centre, 0..0.9.</summary>
    public static float StickDeadZone
    {
        get => deadZone;
        set => deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.9f) : DefaultDeadZone;
    }

    /// <summary>Steering stick sensitivity: 1 is linear, above 1 reaches full lock with less travel.</summary>
    public static float StickSensitivity
    {
        get => sensitivity;
        set => sensitivity = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : 1f;
    }

    private static float deadZone = DefaultDeadZone;
    private static float sensitivity = 1f;

    internal static void Reset()
    {
        ConsumePhysicsPresses();
        state = new InputState();
        horizontal = vertical = 0f;
        mouseTouchActive = false;
        mouseDelta = Vector2.Zero;
        ClearKeyMap();
        deadZone = DefaultDeadZone;
        sensitivity = 1f;
    }

    public static bool GetKey(Key key) => key is > Key.None and < Key.Count && state.held[(int)keyMap[(int)key]];

    /// <summary>
    /// Pressed this frame. Inside a physics step it means pressed since the last physics step instead, so a press
    /// acts exactly once there whether the frame runs no step, one or several.
    /// </summary>
    public static bool GetKeyDown(Key key)
    {
        if (key is <= Key.None or >= Key.Count) return false;
        int k = (int)keyMap[(int)key];
        if (GameTime.InPhysicsStep) return stepDown[k];
        return state.held[k] && !state.previous[k];
    }

    /// <summary>Released this frame (inside a physics step: since the last physics step).</summary>
    public static bool GetKeyUp(Key key)
    {
        if (key is <= Key.None or >= Key.Count) return false;
        int k = (int)keyMap[(int)key];
        if (GameTime.InPhysicsStep) return stepUp[k];
        return !state.held[k] && state.previous[k];
    }

    private static readonly bool[] stepDown = new bool[(int)Key.Count];
    private static readonly bool[] stepUp = new bool[(int)Key.Count];

    /// <summary>Collects this frame's presses and releases for the next physics step.</summary>
    private static void LatchForPhysics()
    {
        var held = state.held;
        var previous = state.previous;
        for (int i = 1; i < stepDown.Length; i++)
        {
            if (held[i] && !previous[i]) stepDown[i] = true;
            if (!held[i] && previous[i]) stepUp[i] = true;
        }
    }

    /// <summary>A physics step has seen the latched presses; the loop calls this after each step's hooks.</summary>
    internal static void ConsumePhysicsPresses()
    {
        Array.Clear(stepDown);
        Array.Clear(stepUp);
    }

    /// <summary>The key itself went down this frame, whatever the key map says (for choosing a new binding).</summary>
    public static bool GetPhysicalKeyDown(Key key) =>
        key is > Key.None and < Key.Count && state.held[(int)key] && !state.previous[(int)key];

    public static bool GetPadButton(GamepadButton b) => state.padHeld[(int)b];

    public static bool GetPadButtonDown(GamepadButton b) => state.padHeld[(int)b] && !state.padPrevious[(int)b];

    /// <summary>Steering axis -1..1: arrows, A/D and the gamepad's left stick.</summary>
    public static float Horizontal => horizontal;

    /// <summary>Drive axis -1..1: arrows, W/S and the gamepad's triggers (right forward, left back) or left stick.</summary>
    public static float Vertical => vertical;

    /// <summary>The scroll wheel this frame, in notches (positive away from the user).</summary>
    public static float ScrollAxis => state.Scroll;

    public static Vector2 MousePosition => state.MousePosition;

    public static int TouchCount => state.touchCount;

    public static Touch GetTouch(int index) => state.touches[index];

    /// <summary>The phone tipped this far sideways, in g, when the mouse sits at a side of the window.</summary>
    public const float MouseTilt = 0.5f;

    /// <summary>
    /// Device acceleration in g: the accelerometer, else the right stick (x right, y up), else the mouse's
    /// horizontal position across the window (from -<see cref="MouseTilt"/> at the left edge to + at the right;
    /// level while the mouse is outside the window or has never been seen).
    /// </summary>
    public static Vector3 Acceleration
    {
        get
        {
            if (state.Accelerometer.HasValue) return state.Accelerometer.Value;
            if (state.GamepadConnected) return new Vector3(ApplyDeadZone(state.RightStick.X), ApplyDeadZone(state.RightStick.Y), -1f);
            var m = state.MousePosition;
            float w = state.ScreenSize.X;
            if (!(w > 0f) || m == Vector2.Zero || m.X < 0f || m.X > w || m.Y < 0f || m.Y > state.ScreenSize.Y) return Vector3.Zero;
            return new Vector3((m.X / w * 2f - 1f) * MouseTilt, 0f, -1f);
        }
    }

    /// <summary>How far the mouse moved since the last frame, in reference-free screen pixels with y up (as touches).</summary>
    public static Vector2 MouseDelta => mouseDelta;

    private static Vector2 mouseDelta;

    internal static void BeginFrame() => state.BeginFrame();

    /// <summary>Derives the axes and the mouse touch after the sources wrote the frame; unscaled time.</summary>
    internal static void EndPoll(float dt)
    {
        LatchForPhysics();
        horizontal = Axis(horizontal, Digital(Key.Left, Key.A, Key.Right, Key.D), dt);
        vertical = Axis(vertical, Digital(Key.Down, Key.S, Key.Up, Key.W), dt);
        if (state.GamepadConnected)
        {
            float sx = Math.Clamp(ApplyDeadZone(state.LeftStick.X) * sensitivity, -1f, 1f);
            if (MathF.Abs(sx) > MathF.Abs(horizontal)) horizontal = sx;
            float trig = ApplyDeadZone(state.RightTrigger) - ApplyDeadZone(state.LeftTrigger);
            float sy = ApplyDeadZone(-state.LeftStick.Y);
            float pad = MathF.Abs(trig) >= MathF.Abs(sy) ? trig : sy;
            if (MathF.Abs(pad) > MathF.Abs(vertical)) vertical = pad;
        }
        UpdateMouseTouch();
    }

    private static float Digital(Key neg1, Key neg2, Key pos1, Key pos2)
    {
        float v = 0f;
        if (GetKey(neg1) || GetKey(neg2)) v -= 1f;
        if (GetKey(pos1) || GetKey(pos2)) v += 1f;
        return v;
    }

    private static float Axis(float current, float target, float dt)
    {
        if (target != 0f)
        {
            // Pressing the other way snaps through zero so a change of direction is immediate.
            if (MathF.Sign(current) != 0 && MathF.Sign(current) != MathF.Sign(target)) current = 0f;
            return MathX.MoveTowards(current, target, AxisSensitivity * dt);
        }
        return MathX.MoveTowards(current, 0f, AxisGravity * dt);
    }

    private static float ApplyDeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a < deadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - deadZone) / (1f - deadZone));
    }

    private static void UpdateMouseTouch()
    {
        // The mouse button is one finger.
        var pos = new Vector2(state.MousePosition.X, state.ScreenSize.Y - state.MousePosition.Y);
        if (state.MouseHeld)
        {
            mouseTouch.Id = 0;
            mouseTouch.Phase = mouseTouchActive ? (pos != lastMouse ? TouchPhase.Moved : TouchPhase.Stationary) : TouchPhase.Began;
            mouseTouch.DeltaPosition = mouseTouchActive ? pos - lastMouse : Vector2.Zero;
            mouseTouch.Position = pos;
            mouseTouchActive = true;
            state.touches[0] = mouseTouch;
            state.touchCount = 1;
        }
        else if (mouseTouchActive)
        {
            mouseTouch.Phase = TouchPhase.Ended;
            mouseTouch.DeltaPosition = pos - lastMouse;
            mouseTouch.Position = pos;
            state.touches[0] = mouseTouch;
            state.touchCount = 1;
            mouseTouchActive = false;
        }
        else state.touchCount = 0;
        mouseDelta = pos - lastMouse;
        lastMouse = pos;
    }

    internal static bool MouseWentDown => state.MouseHeld && !state.mousePrevious;
    internal static bool MouseWentUp => !state.MouseHeld && state.mousePrevious;
}
