using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Sweeps the gauges and number labels through their range so every fill and pattern is seen moving.</summary>
public sealed class GallerySweep : Behaviour
{
    public Image[] Fills = [];
    public Label[] Numbers = [];
    public string[] Patterns = [];

    protected override void OnTick()
    {
        float t = 0.5f + 0.5f * MathF.Sin(GameTime.Now * 0.8f);
        for (int i = 0; i < Fills.Length; i++) Fills[i].FillAmount = t;
        for (int i = 0; i < Numbers.Length && i < Patterns.Length; i++)
        {
            // Percent patterns take a share; the others a money-like amount.
            double value = Patterns[i].Contains('%') ? t : MathF.Round(t * 12345f);
            Numbers[i].SetNumber(value, Patterns[i]);
        }
    }
}
