/*
 * Keeps the game's widget colours, corner radii and font sizes in one shared style, with shortcuts
 * that read straight from it.
 */
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>The game's look for every widget: dark translucent panels, soft corners, one warm accent.</summary>
public static class HouseTheme
{
    /// <summary>
    /// ControlDisabled repeats Control's colour with alpha cut from 0.95 to 0.45, so change both
    /// together to keep their hue matched.
    /// </summary>
    public static readonly UiStyle Style = new()
    {
        Panel = new Color(0.07f, 0.08f, 0.10f, 0.82f),
        Control = new Color(0.17f, 0.19f, 0.23f, 0.95f),
        ControlHover = new Color(0.30f, 0.34f, 0.42f, 1f),
        ControlPressed = new Color(0.62f, 0.34f, 0.10f, 1f),
        ControlDisabled = new Color(0.17f, 0.19f, 0.23f, 0.45f),
        Track = new Color(0.26f, 0.28f, 0.33f, 1f),
        Accent = new Color(1f, 0.56f, 0.16f, 1f),
        Text = new Color(0.95f, 0.96f, 0.98f, 1f),
        TextDim = new Color(0.70f, 0.73f, 0.78f, 1f),
        PanelRadius = 14f,
        ControlRadius = 8f,
        FontSize = 24f,
        SmallFontSize = 20f,
    };

    /// <summary>
    /// Computed from Style at each read, so the value is set once, in the initialiser above.
    /// </summary>
    public static Color Accent => Style.Accent;
    public static Color Text => Style.Text;
    public static Color TextDim => Style.TextDim;
    public static float SmallFontSize => Style.SmallFontSize;
}
