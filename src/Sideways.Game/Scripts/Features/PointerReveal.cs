using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Keeps on-screen buttons out of a keyboard player's view until the mouse is used on them: they stay live (so
/// scripts and bound keys still reach them by name) but are drawn only after the pointer moves or presses over
/// their area, and fade from view again after a few seconds without a pointer. With the touch controls on they
/// are always shown.
/// </summary>
public sealed class PointerReveal : Behaviour
{
    /// <summary>The widgets shown and hidden together.</summary>
    public SceneObject[] Targets = [];
    /// <summary>Seconds of real time without a pointer before they hide again.</summary>
    public float HideAfter = 4f;
    /// <summary>How far around a widget the pointer already counts as on it, reference pixels.</summary>
    public float Reach = 40f;
    /// <summary>Touch controls on: always shown.</summary>
    public bool AlwaysShown;

    /// <summary>Whether the widgets are drawn now.</summary>
    public bool Shown { get; private set; } = true;

    private readonly List<Graphic> graphics = new();
    private RectTransform[] areas = [];
    private Vector2 lastMouse = new(float.NaN);
    private float lastUse = float.NegativeInfinity;

    protected override void OnStart()
    {
        areas = new RectTransform[Targets.Length];
        for (int i = 0; i < Targets.Length; i++)
        {
            if (Targets[i] is not { } t) continue;
            areas[i] = t.GetComponent<RectTransform>()!;
            graphics.AddRange(t.GetComponentsInChildren<Graphic>(includeInactive: true));
        }
        Show(AlwaysShown);
    }

    protected override void OnTick()
    {
        if (AlwaysShown) { if (!Shown) Show(true); return; }
        var mouse = Input.MousePosition;
        bool moved = !float.IsNaN(lastMouse.X) && mouse != lastMouse;
        lastMouse = mouse;
        float now = GameTime.UnscaledNow;
        if ((moved || Input.State.MouseHeld) && Over(mouse)) lastUse = now;
        bool show = now - lastUse < HideAfter;
        if (show != Shown) Show(show);
    }

    /// <summary>Whether a mouse position (top-left origin) lies on or near one of the widgets.</summary>
    private bool Over(Vector2 mouse)
    {
        var p = new Vector2(mouse.X, Screen.Height - mouse.Y);
        foreach (var a in areas)
        {
            if (a is null || !a.SceneObject.ActiveInHierarchy) continue;
            float reach = Reach * (a.Canvas?.ScaleFactor ?? 1f);
            foreach (var d in Nudges)
                if (a.Contains(p + d * reach)) return true;
        }
        return false;
    }

    private static readonly Vector2[] Nudges = [Vector2.Zero, new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f)];

    private void Show(bool show)
    {
        Shown = show;
        foreach (var g in graphics) g.Enabled = show;
    }
}
