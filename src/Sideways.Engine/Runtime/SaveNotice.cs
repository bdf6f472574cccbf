using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A small line at the top of the screen, over every scene, while the run cannot save progress: the player
/// must not drive for an hour believing the money is kept. The game may give it the player's language.
/// </summary>
public static class SaveNotice
{
    public const string ObjectName = "Save Notice";

    /// <summary>Turns the reason into the shown line; the game may put in its own wording (its languages).</summary>
    public static Func<SaveBlock, string> Wording { get; set; } = English;

    public static string English(SaveBlock block) => "Progress cannot be saved: " + block.Reason;

    /// <summary>Shows the line, in the scene that survives loads, above every other canvas.</summary>
    public static Label Show(SaveBlock reason)
    {
        var canvas = Canvas.Create(ObjectName, sortOrder: 10_000);
        SceneObject.KeepAlive(canvas.SceneObject);
        var strip = new SceneObject("Save Notice Strip", canvas.Transform);
        // Top centre, narrow: the corners of the screen belong to the scenes' own panels and buttons.
        strip.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(620f, 64f));
        var back = strip.AddComponent<Image>();
        back.Color = new Color(0.45f, 0.06f, 0.05f, 0.88f);
        back.CornerRadius = 8f;
        var text = new SceneObject("Save Notice Text", strip.Transform);
        text.AddComponent<RectTransform>().Stretch(6f);
        var label = text.AddComponent<Label>();
        label.Text = Wording(reason);
        label.FontSize = 17f;
        label.Wrap = true;
        label.Color = Color.White;
        return label;
    }
}
