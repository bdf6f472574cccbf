using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Sideways.Engine;

/// <summary>
/// Plays an input script into the frame loop: due actions run in the input step of the frame
/// (screenshots at the end of the frame, once it has been drawn; an action timed after a screenshot waits for
/// the next frame, so a slow frame that reaches both still shows the picture of the screenshot's time). Keys and the pointer the script holds
/// are written again every frame, because a window backend rewrites the input state from the real devices.
/// A missing object or component is logged with the script's line number and the run goes on.
/// </summary>
public sealed class ScriptPlayer
{
    // Timestamps are read against the run clock, which is a float sum of frame lengths.
    private const double Slack = 1e-6;
    private readonly IReadOnlyList<ScriptAction> actions;
    private readonly IPlatformBackend backend;
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] changed = new bool[(int)Key.Count];
    private readonly List<string> screenshots = new();
    private int next;
    private bool pointerScripted;
    private bool pointerHeld;
    private Vector2 pointerCanvas;

    public ScriptPlayer(InputScript script, IPlatformBackend backend)
    {
        actions = script.Actions;
        this.backend = backend;
    }

    /// <summary>The input step (GameLoop.InputHook): applies every action due by the run clock.</summary>
    public void ApplyInput()
    {
        double now = GameTime.UnscaledNowPrecise;
        bool pointerChanged = false;
        bool shot = false;
        Array.Clear(changed);
        while (next < actions.Count && actions[next].Time <= now + Slack)
        {
            // A press and its release in one frame would cancel out unseen: the later one waits a frame
            // (and everything after it, so the order holds).
            var a = actions[next];
            bool isPointer = a.Kind is ScriptActionKind.PointerDown or ScriptActionKind.PointerDrag or ScriptActionKind.PointerUp;
            bool isKey = a.Kind is ScriptActionKind.KeyDown or ScriptActionKind.KeyUp;
            if ((isPointer && pointerChanged) || (isKey && changed[(int)a.Key])) break;
            // The screenshot is taken at the end of this frame: what comes after it must not be in the picture.
            bool isShot = a.Kind == ScriptActionKind.Screenshot;
            if (shot && !isShot) break;
            shot |= isShot;
            pointerChanged |= isPointer;
            if (isKey) changed[(int)a.Key] = true;
            next++;
            // Whatever one line does wrong, the run and the lines after it go on.
            try { Apply(a); }
            catch (Exception e) { Error(a, $"failed: {e.GetType().Name}: {e.Message}"); }
        }
        var state = Input.State;
        for (int i = 0; i < held.Length; i++)
            if (held[i]) state.SetKey((Key)i, true);
        if (pointerScripted)
        {
            state.MousePosition = CanvasToScreen(pointerCanvas, state.ScreenSize);
            state.MouseHeld = pointerHeld;
        }
    }

    /// <summary>The end of the frame: screenshots asked for in this frame.</summary>
    public void AfterFrame()
    {
        if (screenshots.Count == 0) return;
        // The backend logs the saved file (or why it could not) itself, as it does for F2.
        foreach (var path in screenshots) backend.SaveScreenshot(path);
        screenshots.Clear();
    }

    /// <summary>Reference-canvas pixels (origin bottom-left) to screen pixels (origin top-left).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas, Vector2 screenSize)
    {
        float scale = MathF.Min(screenSize.Y / Canvas.ReferenceHeight, screenSize.X / Canvas.ReferenceWidth);
        return new Vector2(canvas.X * scale, screenSize.Y - canvas.Y * scale);
    }

    private void Apply(ScriptAction a)
    {
        switch (a.Kind)
        {
            case ScriptActionKind.KeyDown:
                held[(int)a.Key] = true;
                Input.State.SetKey(a.Key, true);
                break;
            case ScriptActionKind.KeyUp:
                held[(int)a.Key] = false;
                Input.State.SetKey(a.Key, false);
                break;
            case ScriptActionKind.Click or ScriptActionKind.Press or ScriptActionKind.Release:
                ApplyButton(a);
                break;
            case ScriptActionKind.Call:
                ApplyCall(a);
                break;
            case ScriptActionKind.Set:
                ApplySet(a);
                break;
            case ScriptActionKind.PointerDown or ScriptActionKind.PointerDrag or ScriptActionKind.PointerUp:
                pointerScripted = true;
                pointerCanvas = new Vector2(a.X, a.Y);
                pointerHeld = a.Kind != ScriptActionKind.PointerUp;
                break;
            case ScriptActionKind.Scene:
                if (SceneManager.IsRegistered(a.Target)) SceneManager.Load(a.Target);
                else Error(a, $"there is no scene named '{a.Target}'");
                break;
            case ScriptActionKind.Screenshot:
                screenshots.Add(a.Target);
                break;
        }
    }

    /// <summary>Moves a slider or picks a drop-down entry, as the player would; the widget reports the change.</summary>
    private static void ApplySet(ScriptAction a)
    {
        var obj = SceneObject.Find(a.Target);
        if (obj is null) { Error(a, $"no active object named '{a.Target}'"); return; }
        if (obj.GetComponent<Slider>() is { } slider) { slider.Value = a.X; return; }
        if (obj.GetComponent<Dropdown>() is { } list)
        {
            if (a.X != MathF.Floor(a.X) || a.X < 0 || a.X >= list.Options.Count)
            {
                Error(a, $"'{a.Target}' has no entry {a.X}");
                return;
            }
            list.Value = (int)a.X;
            return;
        }
        Error(a, $"'{a.Target}' is neither a slider nor a drop-down list");
    }

    private static void ApplyButton(ScriptAction a)
    {
        var obj = SceneObject.Find(a.Target);
        if (obj is null) { Error(a, $"no active object named '{a.Target}'"); return; }
        if (a.Kind == ScriptActionKind.Click && obj.GetComponent<Dropdown>() is { } dropdown) { dropdown.Toggle(); return; }
        var button = obj.GetComponent<Button>() ?? obj.GetComponentInChildren<Button>();
        if (button is null) { Error(a, $"'{a.Target}' has no button"); return; }
        switch (a.Kind)
        {
            case ScriptActionKind.Click: button.Click(); break;
            case ScriptActionKind.Press: button.Press(); break;
            default: button.Release(); break;
        }
    }

    private static void ApplyCall(ScriptAction a)
    {
        var obj = SceneObject.Find(a.Target);
        if (obj is null) { Error(a, $"no active object named '{a.Target}'"); return; }
        Component? target = null;
        foreach (var c in obj.Components)
            if (!c.IsDestroyed && c.GetType().Name == a.Component) { target = c; break; }
        if (target is null) { Error(a, $"'{a.Target}' has no component {a.Component}"); return; }

        int wanted = a.Argument is null ? 0 : 1;
        var componentType = TypeOf(target);
        MethodInfo? method = null;
        foreach (var m in componentType.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == a.Operation && m.GetParameters().Length == wanted && IsOperation(m)) { method = m; break; }
        if (method is null)
        {
            Error(a, $"{a.Component} has no public operation {a.Operation} taking {(wanted == 0 ? "no argument" : "one argument")}");
            return;
        }
        if (method.DeclaringType == typeof(Behaviour) && a.Argument is { } sequence && !IsPublicSequence(componentType, sequence))
        {
            Error(a, $"{a.Component} has no public sequence {sequence}");
            return;
        }
        object?[]? args = null;
        if (wanted == 1)
        {
            var type = method.GetParameters()[0].ParameterType;
            if (!TryConvert(a.Argument!, type, out var value))
            {
                Error(a, $"'{a.Argument}' is not a {type.Name} for {a.Component}.{a.Operation}");
                return;
            }
            args = [value];
        }
        try { method.Invoke(target, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Error(a, $"{a.Component}.{a.Operation} on '{a.Target}' threw {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }

    /// <summary>
    /// What a script may call, as a scene's button would: a public, non-generic method of the component's own
    /// classes (the game's, or an engine widget's like a list's Pick), taking nothing or one number, flag or text.
    /// The plumbing every component inherits (finding components, destroying objects, delayed calls) is not an
    /// operation, except starting a timed sequence, which is checked for a public sequence of its own.
    /// </summary>
    private static bool IsOperation(MethodInfo m)
    {
        if (m.IsGenericMethodDefinition || m.ContainsGenericParameters || m.IsSpecialName) return false;
        foreach (var p in m.GetParameters())
            if (p.ParameterType != typeof(string) && p.ParameterType != typeof(int) && p.ParameterType != typeof(float)
                && p.ParameterType != typeof(double) && p.ParameterType != typeof(bool)) return false;
        var owner = m.DeclaringType;
        if (owner == typeof(Behaviour)) return m.Name == nameof(Behaviour.StartSequence);
        return owner is not null && owner != typeof(Component) && owner != typeof(object) && typeof(Component).IsAssignableFrom(owner);
    }

    // A component's own type keeps the members its class's annotation asks for.
    [return: DynamicallyAccessedMembers(Component.Members)]
    private static Type TypeOf(Component c) => c.GetType();

    private static bool IsPublicSequence([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return m is not null && !m.IsGenericMethodDefinition && m.DeclaringType != typeof(Behaviour)
            && typeof(System.Collections.IEnumerator).IsAssignableFrom(m.ReturnType);
    }

    internal static bool TryConvert(string text, Type type, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out int i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out float f)) { value = f; return true; }
        if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out double d)) { value = d; return true; }
        if (type == typeof(bool))
        {
            if (bool.TryParse(text, out bool b)) { value = b; return true; }
            if (text == "1" || text == "0") { value = text == "1"; return true; }
        }
        return false;
    }

    private static void Error(ScriptAction a, string what) => Log.Error($"input script line {a.Line}: {what}");
}
