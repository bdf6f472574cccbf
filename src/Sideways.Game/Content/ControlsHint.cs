using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// A short card of the driving keys at the start of a level, fading out after a few seconds (or at once when the
/// player presses F1 again), so a first-time player on a keyboard knows how to drift.
/// </summary>
public sealed class ControlsHint : Behaviour
{
    public const string Text = "W / S  throttle, brake    A / D  steer    Space  handbrake    N  nitro\n" +
                               "C  camera    H  lights    R  reset    M  slow motion    F1  this help    Esc  pause";

    public const string TextTurkish = "W / S  gaz, fren    A / D  direksiyon    Space  el freni    N  nitro\n" +
                                      "C  kamera    H  farlar    R  düzelt    M  ağır çekim    F1  bu yardım    Esc  duraklat";

    /// <summary>Seconds the card stays fully visible before it fades.</summary>
    public float ShowFor = 7f;
    public float FadeFor = 1.5f;

    private Image? panel;
    private Label? label;
    private float shown;
    private Color panelColour, textColour;

    /// <summary>Adds the card to a level's interface; skipped with the touch panels, whose buttons explain themselves.</summary>
    public static void Add(Scene scene)
    {
        if (GameContent.TouchControls) return;
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        var features = roots.Find(static o => o.CompareTag(Names.Features));
        var rect = features?.GetComponent<RectTransform>();
        if (rect is null) return;
        var card = UiFactory.Panel(rect, "Controls Hint", new Vector2(0f, -160f), new Vector2(700f, 70f), new Vector2(0.5f, 1f));
        card.RaycastTarget = false;
        var text = UiFactory.FillLabel(card, Text, 17f, TextAlign.MiddleCenter, 8f);
        text.Wrap = true;
        var language = card.SceneObject.AddComponent<Language>();
        language.Texts = [text];
        language.Strings = [TextTurkish];
        var hint = card.SceneObject.AddComponent<ControlsHint>();
        hint.panel = card;
        hint.label = text;
    }

    protected override void OnStart()
    {
        if (panel is not null) panelColour = panel.Color;
        if (label is not null) textColour = label.Color;
    }

    protected override void OnTick()
    {
        if (Input.GetKeyDown(Key.F1)) shown = shown < ShowFor ? ShowFor + FadeFor : 0f;
        shown += GameTime.UnscaledDelta;
        float alpha = shown <= ShowFor ? 1f : MathF.Max(0f, 1f - (shown - ShowFor) / MathF.Max(0.01f, FadeFor));
        bool visible = alpha > 0f;
        if (panel is not null)
        {
            panel.Enabled = visible;
            panel.Color = panelColour.WithAlpha(panelColour.A * alpha);
        }
        if (label is not null)
        {
            label.Enabled = visible;
            label.Color = textColour.WithAlpha(textColour.A * alpha);
        }
    }
}
