using System.Collections;
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game;

/// <summary>
/// The garage's car carousel: shows one car and its companion at a time, saves the shown index under the
/// selection key ("Playing") every frame, shows the balance and the car's name, opens the first panel, and
/// offers the money feature (from the fifth tap on the balance it is set to 1,000,000).
/// </summary>
public sealed class MainMenu : Behaviour
{
    /// <summary>The garage's panels: 0 is opened and 1 to 3 closed 0.2 s after start.</summary>
    public SceneObject?[] Paneling = new SceneObject?[2];
    /// <summary>Scroll views nudged sideways once at start.</summary>
    public ScrollView?[] Scrolling = new ScrollView?[4];
    /// <summary>Shows the selected car's object name.</summary>
    public Label? Header;
    /// <summary>Shows the balance.</summary>
    public Label? Moneying;
    /// <summary>The money key.</summary>
    public string Database0 = PrefKeys.Cashing;
    public bool Reset0;
    public int Cheatsing;
    /// <summary>The showroom cars in carousel order.</summary>
    public SceneObject?[] Cars = new SceneObject?[3];
    /// <summary>One companion per car, shown and hidden with it.</summary>
    public SceneObject?[] Features = new SceneObject?[3];
    /// <summary>The selection key.</summary>
    public string Database1 = PrefKeys.Playing;
    public bool Reset1;
    /// <summary>The selected car.</summary>
    public int Counting1;

    private const string MoneyPattern = "0$";
    private const int CheatTaps = 5;
    private const int CheatMoney = 1000000;
    private int shownMoney = int.MinValue;

    protected override void OnStart()
    {
        Counting1 = Services.Prefs.GetInt(Database1);
        // A saved index from a hand-edited save or an older catalogue shows the first car rather than none.
        if (Counting1 < 0 || Counting1 >= Cars.Length) Counting1 = 0;
        StartSequence(nameof(Beginsing));
        StartSequence(nameof(Panellings));
        foreach (var view in Scrolling)
            if (view is not null)
                view.NormalizedPosition = new Vector2(view.NormalizedPosition.X + 0.03f, view.NormalizedPosition.Y);
    }

    private IEnumerator Beginsing()
    {
        yield return new Wait(0.2f);
        HideAll();
    }

    private IEnumerator Panellings()
    {
        yield return new Wait(0.2f);
        for (int i = 0; i < Math.Min(4, Paneling.Length); i++) Paneling[i]?.SetActive(i == 0);
    }

    protected override void OnTick()
    {
        var prefs = Services.Prefs;
        if (Reset0) prefs.SetInt(Database0, 0);
        int money = prefs.GetInt(Database0);
        if (Moneying is not null && money != shownMoney)
        {
            shownMoney = money;
            // A hand-edited or damaged save can hold a debt; the game never lets money go below 0, so neither does the display.
            Moneying.Text = Format(Math.Max(0, money), MoneyPattern);
        }
        prefs.SetInt(Database1, Reset1 ? 0 : Counting1);

        if (Counting1 < 0 || Counting1 >= Cars.Length) return;
        var car = Cars[Counting1];
        if (car is null) return;
        if (!car.ActiveSelf) HideAll();
        car.SetActive(true);
        if (Counting1 < Features.Length) Features[Counting1]?.SetActive(true);
        if (Header is not null) Header.Text = car.Name;
    }

    /// <summary>Next car when true, previous when false, wrapping round.</summary>
    public void Changening(bool Inputing)
    {
        if (Cars.Length == 0) return;
        Counting1 += Inputing ? 1 : -1;
        if (Counting1 > Cars.Length - 1) Counting1 = 0;
        else if (Counting1 < 0) Counting1 = Cars.Length - 1;
        HideAll();
    }

    /// <summary>Turns every car to face 180 degrees when true, 0 when false.</summary>
    public void CaringTranslate(bool Inputing)
    {
        var rotation = MathX.Euler(0f, Inputing ? 180f : 0f, 0f);
        foreach (var car in Cars)
            if (car is not null) car.Transform.Rotation = rotation;
    }

    /// <summary>One tap of the money feature: from the fifth on the balance is set to 1,000,000.</summary>
    public void GameCheatsing()
    {
        Cheatsing++;
        if (Cheatsing >= CheatTaps) Services.Prefs.SetInt(Database0, CheatMoney);
    }

    private void HideAll()
    {
        foreach (var car in Cars) car?.SetActive(false);
        foreach (var companion in Features) companion?.SetActive(false);
    }

    /// <summary>A whole number in a pattern of <see cref="NumberFormat"/>, as a new string (made only when the number changes).</summary>
    internal static string Format(int value, string pattern)
    {
        Span<char> buffer = stackalloc char[NumberFormat.MaxLength];
        int n = NumberFormat.Format(value, pattern, buffer);
        return n < 0 ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : new string(buffer[..n]);
    }
}
