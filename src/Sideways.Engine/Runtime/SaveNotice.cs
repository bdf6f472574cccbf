using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A small line at the top of the screen, over every scene, while the run cannot save progress: the player
/// must not drive for an hour believing the money is kept. The game may give it the player's language.
/// </summary>
public static class SaveNotice
{
    public const string ObjectName = "Save Notice";

    /// <summary>Turns the reason into the shown line; the game may put in its own wording.</summary>
    public static Func<string, string> Wording { get; set; } = English;

    public static string English(string reason) => "Progress cannot be saved: " + reason;

    /// <summary>Shows the line, in the scene that survives loads, above every other canvas.</summary>
    public static Label Show(string reason)
    {
        var canvas = Canvas.Create(ObjectName, sortOrder: 10_000);
        SceneObject.KeepAlive(canvas.SceneObject);
        var strip = new SceneObject("Save Notice Strip", canvas.Transform);
        strip.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(1160f, 56f));
        strip.AddComponent<Image>().Color = new Color(0.45f, 0.06f, 0.05f, 0.88f);
        var text = new SceneObject("Save Notice Text", strip.Transform);
        text.AddComponent<RectTransform>().Stretch(8f);
        var label = text.AddComponent<Label>();
        label.Text = Wording(reason);
        label.FontSize = 18f;
        label.Wrap = true;
        label.Color = Color.White;
        return label;
    }
}
