using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Steps a renderer's colour through a palette and shows which one is on in a label.</summary>
public sealed class ColourCycler : Behaviour
{
    private static readonly string[] Names = ["1/5", "2/5", "3/5", "4/5", "5/5"];

    public Color[] Palette =
    [
        new(0.98f, 0.62f, 0.12f), // orange
        new(0.12f, 0.72f, 0.70f), // teal
        new(0.58f, 0.40f, 0.90f), // violet
        new(0.55f, 0.85f, 0.22f), // lime
        new(0.95f, 0.94f, 0.90f), // chalk
    ];

    public MeshRenderer? Target;
    public Label? Caption;

    public int Index { get; private set; }

    protected override void OnCreate() => Apply();

    /// <summary>The next colour of the palette (the button calls it).</summary>
    public void Next()
    {
        Index = (Index + 1) % Palette.Length;
        Apply();
    }

    private void Apply()
    {
        if (Target is not null) Target.Material.Color = Palette[Index];
        if (Caption is not null) Caption.Text = Index < Names.Length ? "Colour " + Names[Index] : $"Colour {Index + 1}/{Palette.Length}";
    }
}
