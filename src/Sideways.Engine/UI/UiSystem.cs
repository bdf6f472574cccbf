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
    private static readonly IPointerHandler?[] captured = new IPointerHandler?[MaxPointers];
    private static readonly PointerEvents?[] relays = new PointerEvents?[MaxPointers];
    private static readonly Component?[] capturedOwner = new Component?[MaxPointers];
    private static readonly int[] capturedId = new int[MaxPointers];
    private static readonly Vector2[] downPosition = new Vector2[MaxPointers];
    private static readonly List<INavigable> controls = new(64);
    private static readonly List<int> controlCanvas = new(64);
    private static INavigable? hovered;

    /// <summary>Screen pixels a press on a button inside a scroll view must travel before the drag scrolls the view instead.</summary>
    public const float DragThreshold = 12f;

    /// <summary>Canvases in draw order, refreshed every frame.</summary>
    public static IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Every shown graphic in draw order (back to front), refreshed every frame.</summary>
    public static IReadOnlyList<Graphic> DrawList => drawList;

    // What the last walk was made under: while all of it holds, a walk would give the same lists.
    private static int walkedStructure = -1, walkedLive = -1;
    private static bool walkedMask;
    private static readonly List<int> walkedSortOrders = new(8);
    private static readonly List<bool> walkedNavigation = new(8);

    /// <summary>Rebuilds the draw order; the loop calls it before dispatch.</summary>
    public static void Refresh()
    {
        walkedStructure = SceneObject.StructureVersion;
        walkedLive = Component.LiveChanges;
        walkedMask = false;
        canvases.Clear();
        drawList.Clear();
        controls.Clear();
        controlCanvas.Clear();
        var made = Canvas.Live;
        // Insertion sort keeps creation order among equal sort orders and allocates nothing.
        for (int i = 0; i < made.Count; i++)
        {
            var c = made[i];
            int j = canvases.Count;
            while (j > 0 && canvases[j - 1].SortOrder > c.SortOrder) j--;
            canvases.Insert(j, c);
        }
        // A canvas without keyboard navigation lists its controls under -1: they still take tints, never focus.
        for (int i = 0; i < canvases.Count; i++) Collect(canvases[i].Transform, canvases[i].KeyboardNavigation ? i : -1, false, default, default);
        walkedSortOrders.Clear();
        walkedNavigation.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            walkedSortOrders.Add(canvases[i].SortOrder);
            walkedNavigation.Add(canvases[i].KeyboardNavigation);
        }
    }

    /// <summary>
    /// Before drawing (and before dispatch): walks the tree again only when what happened since the last walk may
    /// have changed what a walk finds (an object or component switched, made or removed, a canvas re-sorted), or
    /// when a mask clips, whose rectangle may have moved. Otherwise the lists of the last walk are still the ones a
    /// walk would give.
    /// </summary>
    public static void RefreshForDrawing()
    {
        if (!walkedMask && walkedStructure == SceneObject.StructureVersion && walkedLive == Component.LiveChanges
            && Canvas.Live.Count == canvases.Count && SortOrdersHold()) return;
        Refresh();
    }

    private static bool SortOrdersHold()
    {
        // Keyboard navigation decides which canvas each control is listed under.
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].SortOrder != walkedSortOrders[i] || canvases[i].KeyboardNavigation != walkedNavigation[i]) return false;
        return true;
    }

    private static void Collect(Transform t, int canvas, bool clipped, Vector2 clipMin, Vector2 clipMax)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        var comps = so.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not RectMask mask || mask.IsDestroyed) continue;
            walkedMask = true;
            RectGeometry.ScreenBounds(mask.Rect, out var mMin, out var mMax);
            if (clipped) { clipMin = Vector2.Max(clipMin, mMin); clipMax = Vector2.Min(clipMax, mMax); }
            else { clipMin = mMin; clipMax = mMax; clipped = true; }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is INavigable n && !c.IsDestroyed) { controls.Add(n); controlCanvas.Add(canvas); }
            if (c is not Graphic g || !g.IsShown) continue;
            g.IsClipped = clipped;
            if (clipped)
            {
                // Wholly outside the mask: not drawn, not hit.
                RectGeometry.ScreenBounds(g.Rect, out var gMin, out var gMax);
                if (gMax.X < clipMin.X || gMin.X > clipMax.X || gMax.Y < clipMin.Y || gMin.Y > clipMax.Y) continue;
                g.ClipMin = clipMin;
                g.ClipMax = clipMax;
            }
            drawList.Add(g);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], canvas, clipped, clipMin, clipMax);
    }

    /// <summary>The top shown graphic under a screen point (bottom-left origin) that takes the pointer, or null.</summary>
    public static Graphic? HitTest(Vector2 screenPoint)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var g = drawList[i];
            if (!g.RaycastTarget || !g.Rect.Contains(screenPoint)) continue;
            if (g.IsClipped && (screenPoint.X < g.ClipMin.X || screenPoint.X > g.ClipMax.X || screenPoint.Y < g.ClipMin.Y || screenPoint.Y > g.ClipMax.Y)) continue;
            return g;
        }
        return null;
    }

    /// <summary>Is the pointer over any hittable UI (so the game can ignore that touch)?</summary>
    public static bool IsOverUi(Vector2 screenPoint) => HitTest(screenPoint) is not null;

    internal static void Dispatch()
    {
        // A headless run draws nothing, so this walk was every frame's; most frames change nothing it finds.
        RefreshForDrawing();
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
        UiNavigator.Update(controls, controlCanvas);
        for (int i = 0; i < controls.Count; i++) controls[i].ApplyTint();
    }

    private static void UpdateHover()
    {
        INavigable? now = null;
        var g = HitTest(new Vector2(Input.MousePosition.X, Screen.Height - Input.MousePosition.Y));
        if (g is not null) now = FindUpControl(g.SceneObject);
        if (ReferenceEquals(now, hovered)) return;
        if (hovered is not null) hovered.IsHovered = false;
        hovered = now;
        if (now is not null) now.IsHovered = true;
    }

    private static INavigable? FindUpControl(SceneObject so)
    {
        for (var t = so.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is INavigable n && n.CanNavigate) return n;
        }
        return null;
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
        downPosition[slot] = d.Position;
        try { handler?.OnPointerDown(d); }
        catch (Exception e) { Report(e, owner); }
        try { relay?.RaiseDown(d); }
        catch (Exception e) { Report(e, relay); }
    }

    private static void DragTo(PointerData d)
    {
        int slot = Slot(d.PointerId, create: false);
        if (slot < 0) return;
        HandOffToScrollView(slot, d);
        var handler = captured[slot];
        var relay = relays[slot];
        try { handler?.OnPointerDrag(d); }
        catch (Exception e) { Report(e, capturedOwner[slot]); }
        try { relay?.RaiseDrag(d); }
        catch (Exception e) { Report(e, relay); }
    }

    /// <summary>A press on a button inside a scroll view that turns into a drag scrolls the view and cancels the button.</summary>
    private static void HandOffToScrollView(int slot, in PointerData d)
    {
        if (captured[slot] is not Button button || Vector2.Distance(d.Position, downPosition[slot]) < DragThreshold) return;
        var parent = button.Transform.Parent;
        var view = parent?.SceneObject.GetComponentInParent<ScrollView>();
        if (view is null || !view.IsLive) return;
        try { ((IPointerHandler)button).OnPointerUp(d, false); }
        catch (Exception e) { Report(e, button); }
        captured[slot] = view;
        capturedOwner[slot] = view;
        try { ((IPointerHandler)view).OnPointerDown(d); }
        catch (Exception e) { Report(e, view); }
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
        try { handler?.OnPointerUp(d, inside); }
        catch (Exception e) { Report(e, owner); }
        try { relay?.RaiseUp(d); }
        catch (Exception e) { Report(e, relay); }
    }

    private static void Report(Exception e, Component? c)
    {
        if (c is not null) Log.Exception(e, c, "pointer");
        else Log.Error($"UI pointer handler threw: {e}");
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
        walkedStructure = walkedLive = -1;
        canvases.Clear();
        Canvas.ResetLive();
        drawList.Clear();
        Array.Clear(captured);
        Array.Clear(relays);
        Array.Clear(capturedOwner);
        controls.Clear();
        controlCanvas.Clear();
        hovered = null;
        UiNavigator.Reset();
        Dropdown.ResetStatics();
    }
}
