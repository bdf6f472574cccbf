using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Collects a scene's labels with their Turkish wording while the scene is built, then hands them to one <see cref="Language"/>.</summary>
internal sealed class TurkishTexts
{
    private readonly List<Label> texts = new();
    private readonly List<string> strings = new();

    public Label Add(Label label, string turkish)
    {
        texts.Add(label);
        strings.Add(turkish);
        return label;
    }

    /// <summary>The caption of a button made by the UI factory.</summary>
    public Button Add(Button button, string turkish)
    {
        if (button.GetComponentInChildren<Label>(includeInactive: true) is { } caption) Add(caption, turkish);
        return button;
    }

    public Language AttachTo(SceneObject holder)
    {
        var language = holder.AddComponent<Language>();
        language.Texts = texts.ToArray();
        language.Strings = strings.ToArray();
        return language;
    }
}
