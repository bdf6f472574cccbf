using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.UI;

/// <summary>A fresh engine per test and a mouse driven in canvas pixels (1280 x 720 window, scale 1, origin bottom-left).</summary>
public abstract class UiFixture : IDisposable
{
    private readonly GameLoop loop = new(new HeadlessBackend());
    private readonly List<(Key Key, bool Down)> pendingKeys = new();
    private float pendingWheel;
    private readonly List<(GamepadButton Button, bool Down)> pendingPad = new();

    protected UiFixture()
    {
        // Keys go in after the frame has saved last frame's keys, as the backend writes them.
        loop.InputHook = () =>
        {
            foreach (var (key, down) in pendingKeys) Input.State.SetKey(key, down);
            pendingKeys.Clear();
            foreach (var (b, down) in pendingPad) Input.State.SetPad(b, down);
            pendingPad.Clear();
            Input.State.Scroll = pendingWheel;
            pendingWheel = 0f;
        };
        EngineState.Reset();
        Log.ToConsole = false;
        Log.Clear();
        Canvas = Canvas.Create();
    }

    public void Dispose() => EngineState.Reset();

    protected Canvas Canvas { get; }

    protected void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) loop.Frame();
    }

    protected void PointerDown(float x, float y) { MoveMouse(x, y); Input.State.MouseHeld = true; Frame(); }

    protected void PointerMove(float x, float y) { MoveMouse(x, y); Frame(); }

    protected void PointerUp(float x, float y) { MoveMouse(x, y); Input.State.MouseHeld = false; Frame(); }

    protected void Click(float x, float y) { PointerDown(x, y); PointerUp(x, y); }

    protected void Click(Vector2 p) => Click(p.X, p.Y);

    protected static void MoveMouse(float x, float y) => Input.State.MousePosition = new Vector2(x, Screen.Height - y);

    /// <summary>A key press of one frame followed by a release frame.</summary>
    protected void Tap(Key key)
    {
        pendingKeys.Add((key, true));
        Frame();
        pendingKeys.Add((key, false));
        Frame();
    }

    /// <summary>Puts a key down in the next frame and leaves it held.</summary>
    protected void Hold(Key key) => pendingKeys.Add((key, true));

    protected void TapPad(GamepadButton button)
    {
        pendingPad.Add((button, true));
        Frame();
        pendingPad.Add((button, false));
        Frame();
    }

    /// <summary>One frame with the wheel turned (positive away from the player) and the mouse at a point.</summary>
    protected void Wheel(float notches, float x, float y)
    {
        MoveMouse(x, y);
        pendingWheel = notches;
        Frame();
    }

    protected static Vector2 Center(Component c)
    {
        var (min, size) = c.GetComponent<RectTransform>()!.CanvasRect;
        return min + size / 2f;
    }
}
