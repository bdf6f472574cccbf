using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Esc (or the gamepad's Start) in a menu scene asks "Quit Sideways?" instead of closing the game at once.
/// A scene with its own sub-panels gets the key first through <see cref="Back"/>.
/// </summary>
public sealed class QuitPrompt : Behaviour
{
    public SceneObject? Panel;

    /// <summary>Closes the scene's open sub-panel, if any, and returns true; then Esc does nothing more.</summary>
    public Func<bool>? Back;

    public bool IsOpen => Panel is not null && Panel.ActiveSelf;

    protected override void OnEnabled() => Runner.EscapeQuits = false;

    protected override void OnDisabled() => Runner.EscapeQuits = true;

    protected override void OnTick()
    {
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetPadButtonDown(GamepadButton.Start)) return;
        // Under the loading screen the scene is on its way out: a question there would wait behind the screen.
        if (SettingsMenu.HoldsEscape || Engine.Ads.HoldsEscape || Loading.IsLoading) return;
        if (IsOpen) { Cancel(); return; }
        if (Back?.Invoke() == true) return;
        Panel?.SetActive(true);
    }

    /// <summary>The panel's "Quit" button.</summary>
    public void Quit() => Services.App.Quit();

    /// <summary>The panel's "Cancel" button.</summary>
    public void Cancel() => Panel?.SetActive(false);

    /// <summary>The confirmation panel, centred over the scene's interface, with its Turkish wording.</summary>
    internal static QuitPrompt Add(RectTransform canvas, TurkishTexts turkish)
    {
        var panel = Dialog(canvas, "Quit Sideways", new System.Numerics.Vector2(520f, 200f));
        turkish.Add(UiFactory.Label(panel, "Question", "Quit Sideways?", new System.Numerics.Vector2(0f, 45f), new System.Numerics.Vector2(480f, 50f), fontSize: 30f),
            "Sideways'ten çıkılsın mı?");
        var prompt = canvas.SceneObject.AddComponent<QuitPrompt>();
        prompt.Panel = panel.Transform.Parent!.SceneObject;
        turkish.Add(UiFactory.Button(panel, "Quit", "Quit", new System.Numerics.Vector2(-110f, -45f), new System.Numerics.Vector2(190f, 56f), onClick: prompt.Quit), "Çık");
        turkish.Add(UiFactory.Button(panel, "Cancel", "Cancel", new System.Numerics.Vector2(110f, -45f), new System.Numerics.Vector2(190f, 56f), onClick: prompt.Cancel), "Vazgeç");
        prompt.Panel.SetActive(false);
        return prompt;
    }

    /// <summary>
    /// A modal dialog: a shade over the whole interface, which dims the scene and keeps clicks from the controls
    /// behind it, named for the dialog, and the dialog's card in its middle (returned).
    /// </summary>
    internal static Image Dialog(RectTransform canvas, string name, System.Numerics.Vector2 size)
    {
        var shade = UiFactory.Stretched(canvas, name).SceneObject.AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, 0.5f);
        var card = UiFactory.Panel(shade, "Dialog", System.Numerics.Vector2.Zero, size);
        card.Color = UiTheme.Panel.WithAlpha(0.97f);
        return card;
    }
}
