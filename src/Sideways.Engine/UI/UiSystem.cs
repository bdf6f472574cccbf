using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Keeps the UI's draw order (canvases by sort order, then the hierarchy depth first) and routes pointers:
/// the top graphic under a new touch picks the control; that control then gets the drag and the release.
/// </summary>
public static class UiSystem
{
    private const int MaxPointers = 8;
    private static readonly List<Canvas> canvases = new(8);
    private static readonly List<Graphic> drawList = new(256);
    private static readonly List<Canvas> scratch = new(8);
    private static readonly IPointerHandler?[] captured = new IPointerHandler?[MaxPointers];
    private static readonly PointerEvents?[] relays = new PointerEvents?[MaxPointers];
    private static readonly Component?[] capturedOwner = new Component?[MaxPointers];
    private static readonly int[] capturedId = new int[MaxPointers];
    private static Button? hovered;

    /// <summary>Canvases in draw order, refreshed every frame.</summary>
    public static IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Every shown graphic in draw order (back to front), refreshed every frame.</summary>
    public static IReadOnlyList<Graphic> DrawList => drawList;

    /// <summary>Rebuilds the draw order; the loop calls it before dispatch and before drawing.</summary>
    public static void Refresh()
    {
        canvases.Clear();
        drawList.Clear();
        scratch.Clear();
        SceneManager.FindAll(scratch);
        // Insertion sort keeps creation order among equal sort orders and allocates nothing.
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            int j = canvases.Count;
            while (j > 0 && canvases[j - 1].SortOrder > c.SortOrder) j--;
            canvases.Insert(j, c);
        }
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].Transform);
    }

    private static void Collect(Transform t)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsShown) drawList.Add(g);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i]);
    }

    /// <summary>The top shown graphic under a screen point (bottom-left origin) that takes the pointer, or null.</summary>
    public static Graphic? HitTest(Vector2 screenPoint)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (g.RaycastTarget && g.Rect.Contains(screenPoint)) return g;
        }
        return null;
    }

    /// <summary>Is the pointer over any hittable UI (so the game can ignore that touch)?</summary>
    public static bool IsOverUi(Vector2 screenPoint) => HitTest(screenPoint) is not null;

    internal static void Dispatch()
    {
        Refresh();
        UpdateHover();
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            var data = new PointerData(t.Id, t.Position, t.DeltaPosition);
            switch (t.Phase)
            {
                case TouchPhase.Began: Down(data); break;
                case TouchPhase.Moved: DragTo(data); break;
                case TouchPhase.Ended: Up(data); break;
            }
        }
    }

    private static void UpdateHover()
    {
        Button? now = null;
        var g = HitTest(new Vector2(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y));
        if (g is not null) now = FindUp<Button>(g.SceneObject);
        if (now == hovered) return;
        if (hovered is not null) hovered.IsHovered = false;
        hovered = now;
        if (now is not null) now.IsHovered = true;
    }

    private static int Slot(int id, bool create)
    {
        for (int i = 0; i < MaxPointers; i++)
            if (capturedOwner[i] is not null && capturedId[i] == id) return i;
        if (!create) return -1;
        for (int i = 0; i < MaxPointers; i++)
            if (capturedOwner[i] is null) return i;
        return -1;
    }

    private static void Down(PointerData d)
    {
        var g = HitTest(d.Position);
        if (g is null) return;
        int slot = Slot(d.PointerId, create: true);
        if (slot < 0) return;
        var handler = FindUpHandler(g.SceneObject, out var owner);
        var relay = FindUp<PointerEvents>(g.SceneObject);
        if (handler is null && relay is null) return;
        captured[slot] = handler;
        relays[slot] = relay;
        capturedOwner[slot] = owner ?? relay;
        capturedId[slot] = d.PointerId;
        Guard(() => handler?.OnPointerDown(d), owner);
        Guard(() => relay?.RaiseDown(d), relay);
    }

    private static void DragTo(PointerData d)
    {
        int slot = Slot(d.PointerId, create: false);
        if (slot < 0) return;
        var handler = captured[slot];
        var relay = relays[slot];
        var copy = d;
        Guard(() => handler?.OnPointerDrag(copy), capturedOwner[slot]);
        Guard(() => relay?.RaiseDrag(copy), relay);
    }

    private static void Up(PointerData d)
    {
        int slot = Slot(d.PointerId, create: false);
        if (slot < 0) return;
        var handler = captured[slot];
        var relay = relays[slot];
        var owner = capturedOwner[slot];
        captured[slot] = null;
        relays[slot] = null;
        capturedOwner[slot] = null;
        bool inside = owner is Component c && !c.IsDestroyed && c.GetComponent<RectTransform>() is { } rt && rt.Contains(d.Position);
        var copy = d;
        Guard(() => handler?.OnPointerUp(copy, inside), owner);
        Guard(() => relay?.RaiseUp(copy), relay);
    }

    private static void Guard(Action a, Component? c)
    {
        try { a(); }
        catch (Exception e)
        {
            if (c is not null) Log.Exception(e, c, "pointer");
            else Log.Error($"UI pointer handler threw: {e}");
        }
    }

    private static IPointerHandler? FindUpHandler(SceneObject so, out Component? owner)
    {
        for (var t = so.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerHandler h && comps[i].IsLive) { owner = comps[i]; return h; }
        }
        owner = null;
        return null;
    }

    private static T? FindUp<T>(SceneObject so) where T : Component
    {
        for (var t = so.Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null && c.IsLive) return c;
        }
        return null;
    }

    internal static void Reset()
    {
        canvases.Clear();
        drawList.Clear();
        Array.Clear(captured);
        Array.Clear(relays);
        Array.Clear(capturedOwner);
        hovered = null;
    }
}
