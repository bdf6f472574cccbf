using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The rectangle of a UI element in canvas units (reference pixels, origin bottom-left, y up),
/// placed by anchors (fractions of the parent rectangle), a pivot, a position and a size.
/// Its rotation is the object's local Euler z angle (negative turns clockwise on screen).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point (or the anchored area's pivot point).</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the anchored area (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Places the element at a point of the parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the element over the parent, inset by a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }

    public RectTransform? ParentRect
    {
        get { LookUp(); return parentRect; }
    }

    public Canvas? Canvas
    {
        get { LookUp(); return canvas; }
    }

    // The parent's rectangle and the canvas above, looked up again only after a component or a parent changed
    // somewhere: a pointer test or a draw resolves a rectangle through all its parents, and the searches of their
    // components were most of what that cost.
    private int lookedUpAt = -1;
    private RectTransform? parentRect;
    private Canvas? canvas;

    private void LookUp()
    {
        int now = SceneObject.StructureVersion;
        if (lookedUpAt == now) return;
        parentRect = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        canvas = SceneObject.GetComponentInParent<Canvas>();
        lookedUpAt = now;
    }

    /// <summary>
    /// The rectangle in canvas units, before rotation: (x, y) bottom-left corner and size. An element's own scale
    /// (local scale x and y) grows it about its pivot; its children's offsets and sizes scale with it.
    /// </summary>
    public (Vector2 Min, Vector2 Size) CanvasRect
    {
        get
        {
            var (min, size, _) = Resolve();
            return (min, size);
        }
    }

    /// <summary>The product of this element's and its parents' local scales (x and y): how much bigger it draws.</summary>
    public Vector2 CanvasScale => Resolve().Scale;

    private (Vector2 Min, Vector2 Size, Vector2 Scale) Resolve()
    {
        Vector2 pMin, pSize, pScale;
        var parentRect = ParentRect;
        if (parentRect is not null) (pMin, pSize, pScale) = parentRect.Resolve();
        else
        {
            // The canvas above starts at this object, so it is this object's own where it has one.
            var above = Canvas;
            pMin = Vector2.Zero;
            pSize = above?.Size ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
            pScale = Vector2.One;
            if (above is not null && above.SceneObject == SceneObject) return (pMin, pSize, pScale);
        }
        var ls = Transform.LocalScale;
        var own = new Vector2(ls.X, ls.Y);
        var aMin = pMin + pSize * AnchorMin;
        var aMax = pMin + pSize * AnchorMax;
        var size = (aMax - aMin + SizeDelta * pScale) * own;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition * pScale;
        return (pivotPoint - size * Pivot, size, pScale * own);
    }

    /// <summary>Pivot point in canvas units.</summary>
    public Vector2 CanvasPivot
    {
        get
        {
            var (min, size) = CanvasRect;
            return min + size * Pivot;
        }
    }

    /// <summary>Total rotation in degrees (about the screen normal), including parents'.</summary>
    public float CanvasRotation
    {
        get
        {
            float a = 0f;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rt = t.SceneObject.GetComponent<RectTransform>();
                if (rt is null) break;
                a += NormalizeSigned(t.LocalEulerAngles.Z);
            }
            return a;
        }
    }

    private static float NormalizeSigned(float a) => a > 180f ? a - 360f : a;

    /// <summary>
    /// The four corners in screen pixels (origin bottom-left, y up): bottom-left, top-left, top-right, bottom-right.
    /// For the screen-space canvas these are also its world corners.
    /// </summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var (min, size) = CanvasRect;
        float scale = Canvas?.ScaleFactor ?? 1f;
        var pivot = min + size * Pivot;
        float rad = CanvasRotation * MathX.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        Span<Vector2> local = [min, new(min.X, min.Y + size.Y), min + size, new(min.X + size.X, min.Y)];
        for (int i = 0; i < 4; i++)
        {
            var d = local[i] - pivot;
            var r = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) + pivot;
            corners[i] = new Vector3(r * scale, 0f);
        }
    }

    /// <summary>Screen point of a world corner for a screen-space canvas: the same point.</summary>
    public static Vector2 WorldToScreenPoint(Vector3 world) => new(world.X, world.Y);

    /// <summary>Is a screen point (bottom-left origin) inside the rotated rectangle?</summary>
    public bool Contains(Vector2 screenPoint)
    {
        var (min, size) = CanvasRect;
        float scale = Canvas?.ScaleFactor ?? 1f;
        if (scale <= 0f) return false;
        var p = screenPoint / scale;
        var pivot = min + size * Pivot;
        // Turning about the pivot keeps a point's distance to it, and no point of the rectangle is farther from the
        // pivot than its farthest corner: a point beyond that (with room for rounding) is outside at any rotation,
        // found without walking the parents for their rotations.
        var far = Vector2.Max(Vector2.Abs(min - pivot), Vector2.Abs(min + size - pivot));
        if ((p - pivot).LengthSquared() > far.LengthSquared() * 1.001f + 1e-3f) return false;
        float rad = -CanvasRotation * MathX.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        var d = p - pivot;
        var q = new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c) + pivot;
        return q.X >= min.X && q.X <= min.X + size.X && q.Y >= min.Y && q.Y <= min.Y + size.Y;
    }
}
