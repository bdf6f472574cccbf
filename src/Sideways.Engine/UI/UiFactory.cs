using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// How the widget builders dress what they make: panel, control and track colours, the accent, text colours,
/// corner radii and font sizes. The engine's own is plain grey; a game sets its look in <see cref="UiFactory.Style"/>.
/// </summary>
public sealed record UiStyle
{
    public Color Panel { get; init; } = new(0.16f, 0.16f, 0.16f, 0.9f);
    public Color Control { get; init; } = new(0.3f, 0.3f, 0.3f, 1f);
    public Color ControlHover { get; init; } = new(0.4f, 0.4f, 0.4f, 1f);
    public Color ControlPressed { get; init; } = new(0.5f, 0.5f, 0.5f, 1f);
    public Color ControlDisabled { get; init; } = new(0.3f, 0.3f, 0.3f, 0.5f);
    public Color Track { get; init; } = new(0.24f, 0.24f, 0.24f, 1f);
    public Color Accent { get; init; } = new(0.85f, 0.85f, 0.85f, 1f);
    public Color Text { get; init; } = Color.White;
    public Color TextDim { get; init; } = new(0.7f, 0.7f, 0.7f, 1f);
    public float PanelRadius { get; init; }
    public float ControlRadius { get; init; }
    public float FontSize { get; init; } = 24f;
    public float SmallFontSize { get; init; } = 20f;
}

/// <summary>
/// Builds the common widgets in the house look in one call each. Positions follow <see cref="RectTransform.Place"/>:
/// the anchor is also the pivot, so an element anchored top-left at (20, -20) sits 20 pixels in from that corner.
/// </summary>
public static class UiFactory
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The look of every widget built from now on.</summary>
    public static UiStyle Style { get; set; } = new();

    /// <summary>A new child object with a placed rectangle, in the parent's scene.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var so = new SceneObject(name, parent.SceneObject.Scene, parent.Transform);
        return so.AddComponent<RectTransform>().Place(anchor ?? Center, position, size);
    }

    /// <summary>A new child object stretched over the parent, inset by a margin.</summary>
    public static RectTransform Stretched(Component parent, string name, float margin = 0f)
    {
        var so = new SceneObject(name, parent.SceneObject.Scene, parent.Transform);
        return so.AddComponent<RectTransform>().Stretch(margin);
    }

    public static Image Image(Component parent, string name, Color color, Vector2 position, Vector2 size, Vector2? anchor = null, float cornerRadius = 0f)
    {
        var img = Rect(parent, name, position, size, anchor).SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        return img;
    }

    /// <summary>A dark translucent panel with soft corners.</summary>
    public static Image Panel(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null) =>
        Image(parent, name, Style.Panel, position, size, anchor, Style.PanelRadius);

    public static Label Label(Component parent, string name, string text, Vector2 position, Vector2 size, Vector2? anchor = null,
        float? fontSize = null, TextAlign alignment = TextAlign.MiddleCenter)
    {
        var label = Rect(parent, name, position, size, anchor).SceneObject.AddComponent<Label>();
        Dress(label, text, fontSize ?? Style.FontSize, alignment);
        return label;
    }

    /// <summary>A label filling its parent, inset by a margin (button captions, list items).</summary>
    public static Label FillLabel(Component parent, string text, float? fontSize = null, TextAlign alignment = TextAlign.MiddleCenter, float margin = 0f)
    {
        var label = Stretched(parent, "Label", margin).SceneObject.AddComponent<Label>();
        Dress(label, text, fontSize ?? Style.FontSize, alignment);
        return label;
    }

    private static void Dress(Label label, string text, float fontSize, TextAlign alignment)
    {
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = Style.Text;
    }

    /// <summary>A button with a caption; its image takes the state colours as tints.</summary>
    public static Button Button(Component parent, string name, string text, Vector2 position, Vector2 size, Vector2? anchor = null,
        Action? onClick = null, float? fontSize = null)
    {
        var img = Image(parent, name, Color.White, position, size, anchor, Style.ControlRadius);
        var button = img.SceneObject.AddComponent<Button>();
        button.Target = img;
        button.NormalColor = Style.Control;
        button.HoverColor = Style.ControlHover;
        button.PressedColor = Style.ControlPressed;
        button.DisabledColor = Style.ControlDisabled;
        img.Tint = Style.Control;
        FillLabel(img, text, fontSize ?? Style.FontSize, TextAlign.MiddleCenter, 6f);
        if (onClick is not null) button.Clicked += onClick;
        return button;
    }

    private static void StyleSelectable(Selectable s, Image target)
    {
        s.Target = target;
        s.NormalColor = Color.White;
        s.HoverColor = new Color(1f, 0.86f, 0.7f);
        s.PressedColor = new Color(0.8f, 0.6f, 0.45f);
        s.DisabledColor = new Color(0.55f, 0.55f, 0.55f, 0.6f);
    }

    /// <summary>A slider: a rounded track, an accent fill and a light handle.</summary>
    public static Slider Slider(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null,
        float min = 0f, float max = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var track = Image(parent, name, Style.Track, position, size, anchor, size.Y * 0.5f);
        var slider = track.SceneObject.AddComponent<Slider>();
        var fill = Stretched(track, "Fill").SceneObject.AddComponent<Image>();
        fill.Color = Style.Accent;
        fill.CornerRadius = size.Y * 0.5f;
        fill.RaycastTarget = false;
        float knob = size.Y + 12f;
        var handle = Rect(track, "Handle", Vector2.Zero, new Vector2(knob, 12f), Center).SceneObject.AddComponent<Image>();
        handle.Color = Style.Text;
        handle.CornerRadius = knob * 0.5f;
        StyleSelectable(slider, handle);
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        slider.UpdateVisuals();
        return slider;
    }

    /// <summary>A scroll bar: a dark track with a light handle; vertical directions make a vertical bar.</summary>
    public static Scrollbar Scrollbar(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null,
        SlideDirection direction = SlideDirection.BottomToTop)
    {
        float thickness = direction is SlideDirection.BottomToTop or SlideDirection.TopToBottom ? size.X : size.Y;
        var track = Image(parent, name, Style.Track.WithAlpha(0.8f), position, size, anchor, thickness * 0.5f);
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.Direction = direction;
        var handle = Stretched(track, "Handle").SceneObject.AddComponent<Image>();
        handle.Color = Style.TextDim;
        handle.CornerRadius = thickness * 0.5f;
        StyleSelectable(bar, handle);
        bar.HandleRect = handle.Rect;
        bar.UpdateVisuals();
        return bar;
    }

    /// <summary>
    /// A scroll view with a masked viewport and a content rectangle of the given size anchored to its top-left corner;
    /// put children under <see cref="ScrollView.Content"/>. Scroll bars are added along the scrolling axes when asked.
    /// </summary>
    public static ScrollView ScrollView(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor, Vector2 contentSize,
        bool horizontal = false, bool vertical = true, bool scrollbars = true)
    {
        const float bar = 12f;
        var bg = Image(parent, name, Style.Panel, position, size, anchor, Style.PanelRadius);
        var view = bg.SceneObject.AddComponent<ScrollView>();
        view.Horizontal = horizontal;
        view.Vertical = vertical;
        var viewport = Stretched(bg, "Viewport", 6f);
        if (scrollbars)
        {
            // Leave room for the bars so they do not cover the content.
            viewport.SizeDelta -= new Vector2(vertical ? bar + 4f : 0f, horizontal ? bar + 4f : 0f);
            viewport.AnchoredPosition += new Vector2(vertical ? -(bar + 4f) / 2f : 0f, horizontal ? (bar + 4f) / 2f : 0f);
        }
        viewport.SceneObject.AddComponent<RectMask>();
        var content = UiFactory.Rect(viewport, "Content", Vector2.Zero, contentSize, new Vector2(0f, 1f));
        view.Viewport = viewport;
        view.Content = content;
        if (scrollbars && vertical)
        {
            var vb = Scrollbar(bg, "Scrollbar Vertical", new Vector2(-4f, horizontal ? bar / 2f : 0f), new Vector2(bar, size.Y - 8f - (horizontal ? bar : 0f)),
                new Vector2(1f, 0.5f), SlideDirection.BottomToTop);
            view.VerticalScrollbar = vb;
        }
        if (scrollbars && horizontal)
        {
            var hb = Scrollbar(bg, "Scrollbar Horizontal", new Vector2(vertical ? -bar / 2f : 0f, 4f), new Vector2(size.X - 8f - (vertical ? bar : 0f), bar),
                new Vector2(0.5f, 0f), SlideDirection.LeftToRight);
            view.HorizontalScrollbar = hb;
        }
        view.NormalizedPosition = new Vector2(0f, 1f);
        return view;
    }

    /// <summary>A drop-down list with a caption and an arrow; the open list draws above every other canvas.</summary>
    public static Dropdown Dropdown(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null,
        params string[] options)
    {
        var img = Image(parent, name, Style.Control, position, size, anchor, Style.ControlRadius);
        var dd = img.SceneObject.AddComponent<Dropdown>();
        StyleSelectable(dd, img);
        dd.HoverColor = new Color(1.35f, 1.35f, 1.4f);
        var caption = FillLabel(img, "", Style.SmallFontSize, TextAlign.MiddleLeft, 0f);
        caption.Rect.SizeDelta = new Vector2(-(size.Y + 20f), 0f);
        caption.Rect.AnchoredPosition = new Vector2(2f - size.Y / 2f, 0f); // 12 px in from the left, clear of the arrow
        var arrow = Label(img, "Arrow", "v", new Vector2(-8f, 0f), new Vector2(size.Y, size.Y), new Vector2(1f, 0.5f), Style.SmallFontSize);
        arrow.Color = Style.Accent;
        dd.CaptionLabel = caption;
        dd.SetOptions(options);
        return dd;
    }

    /// <summary>A fill gauge: a dim background and an accent image filled by the returned image's FillAmount.</summary>
    public static Image Gauge(Component parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null,
        FillMethod method = FillMethod.Horizontal)
    {
        var bg = Image(parent, name, Style.Track.WithAlpha(0.7f), position, size, anchor, method == FillMethod.Radial ? MathF.Min(size.X, size.Y) * 0.5f : 6f);
        bg.RaycastTarget = false;
        var fill = Stretched(bg, "Fill").SceneObject.AddComponent<Image>();
        fill.Color = Style.Accent;
        fill.FillMethod = method;
        fill.CornerRadius = bg.CornerRadius;
        fill.RaycastTarget = false;
        return fill;
    }
}
