/*
 * Holds the widgets' colours, corner radii and font sizes, both as single values and bundled in
 * Style for the engine's widget builders. Static fields are initialised in the order they are
 * written, so Style has to stay below the colours: placed above them, it would copy their unset
 * defaults. A new value reaches Style only when it is also assigned there.
 */
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>The game's look for every widget: dark translucent panels, soft corners, one warm accent.</summary>
public static class UiTheme
{
    public static readonly Color Panel = new(0.07f, 0.08f, 0.10f, 0.82f);
    public static readonly Color Control = new(0.17f, 0.19f, 0.23f, 0.95f);
    public static readonly Color ControlHover = new(0.30f, 0.34f, 0.42f, 1f);
    public static readonly Color ControlPressed = new(0.62f, 0.34f, 0.10f, 1f);
    /// <summary>
    /// Same colour as Control with alpha 0.45 instead of 0.95, so a disabled control fades rather
    /// than changing hue.
    /// </summary>
    public static readonly Color ControlDisabled = new(0.17f, 0.19f, 0.23f, 0.45f);
    public static readonly Color Track = new(0.26f, 0.28f, 0.33f, 1f);
    public static readonly Color Accent = new(1f, 0.56f, 0.16f, 1f);
    public static readonly Color Text = new(0.95f, 0.96f, 0.98f, 1f);
    public static readonly Color TextDim = new(0.70f, 0.73f, 0.78f, 1f);
    public const float PanelRadius = 14f;
    public const float ControlRadius = 8f;
    public const float FontSize = 24f;
    public const float SmallFontSize = 20f;

    /// <summary>The look handed to the engine's widget builders when the content registers.</summary>
    public static readonly UiStyle Style = new()
    {
        Panel = Panel, Control = Control, ControlHover = ControlHover, ControlPressed = ControlPressed,
        ControlDisabled = ControlDisabled, Track = Track, Accent = Accent, Text = Text, TextDim = TextDim,
        PanelRadius = PanelRadius, ControlRadius = ControlRadius, FontSize = FontSize, SmallFontSize = SmallFontSize,
    };
}
