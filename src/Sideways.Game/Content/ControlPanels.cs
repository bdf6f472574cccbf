using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Content;

/// <summary>
/// The in-race controls object tagged "Features": the four touch panels laid out for thumbs (steering on
/// the left, pedals on the right) with each button bound to its handler pair, and the on-screen wheel.
/// </summary>
internal static class ControlPanels
{
    private static readonly Color Plate = new(0.05f, 0.06f, 0.08f, 0.45f);
    private static readonly Color GasColor = new(0.18f, 0.62f, 0.3f, 0.7f);
    private static readonly Color BrakeColor = new(0.75f, 0.16f, 0.14f, 0.7f);
    private static readonly Color HandColor = new(0.9f, 0.52f, 0.1f, 0.7f);
    private static Texture? wheelSprite;

    public static AndroidPhone Build(bool touch)
    {
        var root = new SceneObject(Names.Features) { Tag = Names.Features };
        root.AddComponent<RectTransform>().Stretch();
        // The arrows steer here: the in-race buttons take the mouse and touches, not keyboard focus.
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        canvas.KeyboardNavigation = false;
        var phone = root.AddComponent<AndroidPhone>();
        phone.Android = touch;
        phone.Controls = Services.Prefs.GetInt(PrefKeys.Controls);

        var buttons = Panel("ButtonUI", root.Transform);
        Steer(buttons.Transform, phone);
        Pedals(buttons.Transform, phone, gas: true);

        var wheelPanel = Panel("SteeringUI", root.Transform);
        OnScreenWheel(wheelPanel.Transform);
        Pedals(wheelPanel.Transform, phone, gas: true);

        var automatic = Panel("AutomaticUI", root.Transform);
        Steer(automatic.Transform, phone);
        Pedals(automatic.Transform, phone, gas: false);

        var tilt = Panel("AccelerometerUI", root.Transform);
        Pedals(tilt.Transform, phone, gas: true);
        // Tilt shows only when chosen; with the touch controls off it keeps this state.
        tilt.SetActive(false);

        phone.ButtonUI = buttons;
        phone.SteeringUI = wheelPanel;
        phone.AutomaticUI = automatic;
        phone.AccelerometerUI = tilt;
        return phone;
    }

    private static SceneObject Panel(string name, Transform parent)
    {
        var so = new SceneObject(name, parent);
        so.AddComponent<RectTransform>().Stretch();
        return so;
    }

    /// <summary>Height above the bottom edge that the panels keep clear for the ad banner.</summary>
    private const float Floor = DashboardLayout.BannerStrip + 12f;

    private static void Steer(Transform panel, AndroidPhone phone)
    {
        var bottomLeft = Vector2.Zero;
        Hold(panel, "Left", "<", bottomLeft, new Vector2(36, Floor), new Vector2(150, 150), Plate, phone.LeftTrue, phone.LeftFalse);
        Hold(panel, "Right", ">", bottomLeft, new Vector2(206, Floor), new Vector2(150, 150), Plate, phone.RightTrue, phone.RightFalse);
    }

    private static void Pedals(Transform panel, AndroidPhone phone, bool gas)
    {
        var bottomRight = new Vector2(1, 0);
        // Kept under the in-race buttons of the top right corner.
        if (gas) Hold(panel, "Gas", "GAS", bottomRight, new Vector2(-36, Floor), new Vector2(130, 220), GasColor, phone.GasTrue, phone.GasFalse);
        Hold(panel, "Brake", "BRAKE", bottomRight, new Vector2(-186, Floor), new Vector2(130, 130), BrakeColor, phone.BrakeTrue, phone.BrakeFalse);
        Hold(panel, "HandBrake", "HAND", bottomRight, new Vector2(-186, Floor + 140), new Vector2(130, 90), HandColor, phone.HandBrakeTrue, phone.HandBrakeFalse);
        Hold(panel, "Back", "REV", bottomRight, gas ? new Vector2(-36, Floor + 230) : new Vector2(-36, Floor), new Vector2(130, gas ? 60 : 80), Plate, phone.BackTrue, phone.BackFalse);
    }

    private static void Hold(Transform panel, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action press, Action release)
    {
        var so = new SceneObject(name, panel);
        so.AddComponent<RectTransform>().Place(anchor, position, size);
        var image = so.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 18f;
        var button = so.AddComponent<Button>();
        button.Target = image;
        // A held pedal lights up, so a thumb can see what it is holding.
        button.PressedColor = new Color(1.45f, 1.45f, 1.45f, 1.3f);
        button.Pressed += press;
        button.Released += release;

        var caption = new SceneObject(name + " Text", so.Transform);
        caption.AddComponent<RectTransform>().Stretch();
        var label = caption.AddComponent<Label>();
        label.Text = text;
        label.FontSize = text.Length > 1 ? 26f : 56f;
        label.Color = new Color(1f, 1f, 1f, 0.92f);
    }

    private static void OnScreenWheel(Transform panel)
    {
        var so = new SceneObject("Steering Wheel", panel) { Tag = Names.Steering };
        // Right of the gear lever, so the lever's P stays free to touch.
        so.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(130, Floor), new Vector2(260, 260));
        var image = so.AddComponent<Image>();
        image.Sprite = wheelSprite ??= WheelSprite();
        image.Color = new Color(1f, 1f, 1f, 0.85f);
        var wheel = so.AddComponent<SteeringWheel>();
        wheel.UI_Element = image;
    }

    /// <summary>A rim with three spokes and a top mark, so the turn is easy to read.</summary>
    private static Texture WheelSprite() => Texture.Generate(256, 256, static (u, v) =>
    {
        float x = u * 2f - 1f, y = 1f - v * 2f;
        float r = MathF.Sqrt(x * x + y * y);
        var rim = new Color(0.12f, 0.13f, 0.15f, 0.95f);
        var mark = new Color(0.95f, 0.55f, 0.1f, 1f);
        if (r > 0.98f) return Color.Clear;
        if (r > 0.8f) return MathF.Abs(x) < 0.07f && y > 0 ? mark : rim;
        if (r < 0.2f) return new Color(0.3f, 0.32f, 0.35f, 0.95f);
        bool horizontal = MathF.Abs(y) < 0.08f;
        bool down = MathF.Abs(x) < 0.08f && y < 0f;
        return horizontal || down ? rim : Color.Clear;
    }, "steering wheel");
}
