using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A screen-space root for UI. Layout happens in reference pixels (1280 x 720); the canvas matches
/// the window's height, so wider windows get more room at the sides and the layout keeps its anchors.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Higher orders draw on top and get pointer events first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Whether the arrows, Enter and the D-pad move through this canvas's controls. Off for an in-race panel,
    /// where those keys steer and a highlight hopping over its buttons would only get in the way.
    /// </summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            float byHeight = Screen.Height / ReferenceHeight;
            float byWidth = Screen.Width / ReferenceWidth;
            // Narrow windows (4:3) fit by width so nothing at the sides is cut off.
            return MathF.Max(0.01f, MathF.Min(byHeight, byWidth));
        }
    }

    /// <summary>Size of the canvas in reference pixels.</summary>
    public Vector2 Size => new(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);

    // The live canvases in the order they were made, kept as they come and go, so the UI pass each frame need not
    // look through every component of the scene for them.
    private static readonly List<Canvas> live = new(16);
    private static long made;
    private readonly long serial = made++;

    internal static List<Canvas> Live => live;

    protected internal override void OnEnabled()
    {
        int i = live.Count;
        while (i > 0 && live[i - 1].serial > serial) i--;
        live.Insert(i, this);
    }

    protected internal override void OnDisabled() => live.Remove(this);

    internal static void ResetLive() => live.Clear();

    /// <summary>Makes a canvas object with a stretched rectangle.</summary>
    public static Canvas Create(string name = "Canvas", int sortOrder = 0)
    {
        var so = new SceneObject(name);
        so.AddComponent<RectTransform>().Stretch();
        var c = so.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }
}
