using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Shows a slider's value beside it ("80 %", "400 m"), rewriting the text only when the shown figure changes.</summary>
public sealed class SliderReadout : Behaviour
{
    public Slider? Source;
    public Label? Text;
    /// <summary>The figure shown is the value times this (100 for a percentage).</summary>
    public float Scale = 1f;
    public string Suffix = "";

    private int shown = int.MinValue;

    protected override void OnTick()
    {
        if (Source is null || Text is null) return;
        int figure = (int)MathF.Round(Source.Value * Scale);
        if (figure == shown) return;
        shown = figure;
        Text.Text = figure.ToString(System.Globalization.CultureInfo.InvariantCulture) + Suffix;
    }
}
