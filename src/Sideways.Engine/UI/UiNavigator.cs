using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Keyboard and gamepad focus for menus: the arrows or the D-pad move focus to the nearest control in that direction
/// on the topmost canvas that has any, Enter or the gamepad's South button presses it, Escape or East closes an open
/// drop-down list. The first arrow press focuses the top-left control. Runs in the UI dispatch of every frame.
/// </summary>
public static class UiNavigator
{
    private const float RepeatDelay = 0.4f;
    private const float RepeatInterval = 0.12f;
    // Out of line, sideways distance counts double, and beyond about 63 degrees off the arrow a control is not "that way".
    private const float SidewaysWeight = 2f;
    private const float OutOfLinePenalty = 1e6f;

    private static INavigable? focused;
    private static int heldDirection = -1;
    private static float repeatTimer;

    /// <summary>Switch off where the arrows mean something else (driving with the in-race buttons on screen).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The focused button, slider or drop-down, or null.</summary>
    public static Component? Focused => focused as Component;

    /// <summary>Gives focus to a button, slider or drop-down (null clears it); other components clear it too.</summary>
    public static void Focus(Component? control)
    {
        var n = control as INavigable;
        if (ReferenceEquals(n, focused)) return;
        if (focused is not null) focused.IsFocused = false;
        focused = n;
        if (n is null) return;
        n.IsFocused = true;
        // A focused entry of a long list scrolls into view.
        control!.SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<ScrollView>()?.Reveal(n.NavigationRect);
    }

    internal static void Update(List<INavigable> controls, List<int> canvasOf)
    {
        int top = -1;
        int focusedCanvas = -2;   // -2: not listed yet, -1: on a canvas without keyboard navigation
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            if (ReferenceEquals(c, focused)) focusedCanvas = canvasOf[i];
            if (c.TakesFocus && c.CanNavigate && canvasOf[i] > top) top = canvasOf[i];
        }
        // Focus made during this frame's dispatch (a list that just opened) is not in the list yet; keep it.
        if (focused is not null && (!focused.CanNavigate || focusedCanvas == -1 || (focusedCanvas >= 0 && focusedCanvas < top))) Focus(null);
        if (!Enabled) { heldDirection = -1; return; }

        if (Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(GamepadButton.East)) Dropdown.OpenOne?.Close();
        if (focused is not null && (Input.GetKeyDown(Key.Enter) || Input.GetPadButtonDown(GamepadButton.South)))
        {
            focused.Submit();
            return;
        }
        int dir = ReadDirection();
        if (dir >= 0) Move((NavDirection)dir, controls, canvasOf, top);
    }

    private static int ReadDirection()
    {
        int pressed = Pressed();
        if (pressed >= 0)
        {
            heldDirection = pressed;
            repeatTimer = RepeatDelay;
            return pressed;
        }
        int held = Held();
        if (held < 0 || held != heldDirection) { heldDirection = -1; return -1; }
        repeatTimer -= GameTime.UnscaledDelta;
        if (repeatTimer > 0f) return -1;
        repeatTimer += RepeatInterval;
        return held;
    }

    private static int Pressed()
    {
        if (Input.GetKeyDown(Key.Up) || Input.GetPadButtonDown(GamepadButton.DpadUp)) return (int)NavDirection.Up;
        if (Input.GetKeyDown(Key.Down) || Input.GetPadButtonDown(GamepadButton.DpadDown)) return (int)NavDirection.Down;
        if (Input.GetKeyDown(Key.Left) || Input.GetPadButtonDown(GamepadButton.DpadLeft)) return (int)NavDirection.Left;
        if (Input.GetKeyDown(Key.Right) || Input.GetPadButtonDown(GamepadButton.DpadRight)) return (int)NavDirection.Right;
        return -1;
    }

    private static int Held()
    {
        if (Input.GetKey(Key.Up) || Input.GetPadButton(GamepadButton.DpadUp)) return (int)NavDirection.Up;
        if (Input.GetKey(Key.Down) || Input.GetPadButton(GamepadButton.DpadDown)) return (int)NavDirection.Down;
        if (Input.GetKey(Key.Left) || Input.GetPadButton(GamepadButton.DpadLeft)) return (int)NavDirection.Left;
        if (Input.GetKey(Key.Right) || Input.GetPadButton(GamepadButton.DpadRight)) return (int)NavDirection.Right;
        return -1;
    }

    private static void Move(NavDirection dir, List<INavigable> controls, List<int> canvasOf, int top)
    {
        if (focused is not null && focused.Navigate(dir)) return;
        if (top < 0) return;   // only canvases without keyboard navigation are up
        INavigable? best = null;
        float bestScore = float.MaxValue;
        if (focused is null)
        {
            // Start at the top-left control.
            for (int i = 0; i < controls.Count; i++)
            {
                var c = controls[i];
                if (canvasOf[i] != top || !c.TakesFocus || !c.CanNavigate) continue;
                var p = RectGeometry.CanvasCenter(c.NavigationRect);
                float score = -p.Y * 10000f + p.X;
                if (score < bestScore) { bestScore = score; best = c; }
            }
        }
        else
        {
            var (fMin, fSize) = focused.NavigationRect.CanvasRect;
            var origin = fMin + fSize * 0.5f;
            bool horizontal = dir is NavDirection.Left or NavDirection.Right;
            var d = dir switch
            {
                NavDirection.Up => Vector2.UnitY,
                NavDirection.Down => -Vector2.UnitY,
                NavDirection.Left => -Vector2.UnitX,
                _ => Vector2.UnitX,
            };
            for (int i = 0; i < controls.Count; i++)
            {
                var c = controls[i];
                if (ReferenceEquals(c, focused) || canvasOf[i] != top || !c.TakesFocus || !c.CanNavigate) continue;
                var (cMin, cSize) = c.NavigationRect.CanvasRect;
                var v = cMin + cSize * 0.5f - origin;
                float along = Vector2.Dot(v, d);
                if (along <= 0.5f) continue;
                // Controls in the same row (or column) as the focused one come first.
                bool inLine = horizontal
                    ? cMin.Y < fMin.Y + fSize.Y && cMin.Y + cSize.Y > fMin.Y
                    : cMin.X < fMin.X + fSize.X && cMin.X + cSize.X > fMin.X;
                float sideways = MathF.Abs(v.X * d.Y - v.Y * d.X);
                if (!inLine && sideways > along * 2f) continue;
                float score = inLine ? along : OutOfLinePenalty + along + SidewaysWeight * sideways;
                if (score < bestScore) { bestScore = score; best = c; }
            }
        }
        if (best is not null) Focus(best as Component);
    }

    internal static void Reset()
    {
        focused = null;
        heldDirection = -1;
        repeatTimer = 0f;
        Enabled = true;
    }
}
