/*
 * Copies the state of raylib's devices into an engine InputState, and separately reports which
 * window keys went down. The constructor fills a table from engine key to raylib key, and Poll
 * walks that table instead of translating each key on every call. RaylibBackend runs Poll from
 * PollInput, while its BeginFrame asks PressedWindowKeys, which reads the engine's Input and not
 * raylib. A window key pressed on the keyboard therefore works only if its Key has an entry in the
 * table.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sideways.Engine.Raylib;

/// <summary>The window's keys this frame, read from the engine's input so scripts can press them too.</summary>
[Flags]
internal enum WindowKeys { None = 0, Screenshot = 1, PhysicsOverlay = 2, FullScreen = 4 }

/// <summary>
/// Live input from the window: keyboard, mouse, gamepad and the window's size, written into the engine's input
/// state; and the window's own keys (F2 screenshot, F3 physics overlay, F11 full screen), read in this one place.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// Indexed by the numeric value of Key; KeyboardKey.Null marks a key with no raylib
    /// counterpart.
    /// </summary>
    private readonly KeyboardKey[] keyMap = new KeyboardKey[(int)Key.Count];

    /// <summary>
    /// Poll writes just the buttons listed here, whether a pad is present or not, so a button
    /// without a row is never set by it.
    /// </summary>
    private static readonly (GamepadButton Ours, Raylib_cs.GamepadButton Theirs)[] PadMap =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    public RaylibInput()
    {
        for (int i = 0; i < keyMap.Length; i++) keyMap[i] = ToRaylibKey((Key)i);
    }

    /// <summary>
    /// The three ranges rely on both enums numbering these keys consecutively: Key.D3 is 3 past
    /// Key.D0, so it gives KeyboardKey.Zero + 3, the 3 key.
    /// </summary>
    internal static KeyboardKey ToRaylibKey(Key k) => k switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (k - Key.A),
        >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (k - Key.D0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (k - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        _ => KeyboardKey.Null,
    };

    public void Poll(InputState state)
    {
        // Starts at 1, so the key whose value is 0 is never written.
        for (int i = 1; i < keyMap.Length; i++)
        {
            var rk = keyMap[i];
            // An unmapped key is left as it was, not written as released.
            if (rk != KeyboardKey.Null) state.SetKey((Key)i, IsKeyDown(rk));
        }
        state.MousePosition = GetMousePosition();
        state.MouseHeld = IsMouseButtonDown(MouseButton.Left);
        state.MouseRightHeld = IsMouseButtonDown(MouseButton.Right);
        state.Scroll = GetMouseWheelMove();

        // Only the first gamepad, index 0, is read.
        bool pad = IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (pad)
        {
            state.LeftStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            state.RightStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.RightX), GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers rest at -1 and read 1 fully pressed.
            state.LeftTrigger = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
            // A raw 0 becomes 0.5, and the clamp holds a reading slightly beyond -1 or 1 within 0
            // to 1.
            state.RightTrigger = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
            foreach (var (ours, theirs) in PadMap) state.SetPad(ours, IsGamepadButtonDown(0, theirs));
        }
        else
        {
            // Without this reset, a stick or button held when the pad is unplugged would stay held
            // in the state.
            state.LeftStick = state.RightStick = Vector2.Zero;
            state.LeftTrigger = state.RightTrigger = 0f;
            foreach (var (ours, _) in PadMap) state.SetPad(ours, false);
        }
        state.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
        state.WindowFocused = IsWindowFocused();
    }

    /// <summary>The window keys pressed in the last frame (scripted presses included).</summary>
    public static WindowKeys PressedWindowKeys()
    {
        // Presses combine as bits: F2 and F11 in one frame give 1 | 4 = 5, and HandleWindowKeys
        // tests each bit on its own.
        var k = WindowKeys.None;
        if (Input.GetKeyDown(Key.F2)) k |= WindowKeys.Screenshot;
        if (Input.GetKeyDown(Key.F3)) k |= WindowKeys.PhysicsOverlay;
        if (Input.GetKeyDown(Key.F11)) k |= WindowKeys.FullScreen;
        return k;
    }
}
