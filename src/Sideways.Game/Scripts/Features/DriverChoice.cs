using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The garage's choice of driver: two buttons or one toggle call these, and the choice is kept under
/// "Charactering" (0 or 1) for the car's <see cref="Interaction"/> in the next level.
/// </summary>
public sealed class DriverChoice : Behaviour
{
    public const string Key = "Charactering";

    /// <summary>Shows which driver is chosen ("Driver 1" or "Driver 2").</summary>
    public Label? Caption;
    /// <summary>The showroom's car, which seats the chosen driver.</summary>
    public SceneObject? Car;
    /// <summary>The caption's words before the driver's number, by language: 0 Turkish, 1 English.</summary>
    public string[] Words = ["Sürücü", "Driver"];
    private int shown = -1;
    private readonly List<Content.CarParts> found = new(1);

    protected override void OnStart()
    {
        // Without a car set, the scene's car (the showroom's, whose own behaviours are switched off).
        if (Car is not null) return;
        SceneManager.FindAll(found);
        if (found.Count > 0) Car = found[0].SceneObject;
        found.Clear();
    }

    /// <summary>The chosen driver; anything stored outside 0 and 1 counts as 0.</summary>
    public int Chosen
    {
        get
        {
            int v = Services.Prefs.GetInt(Key);
            return v == 1 ? 1 : 0;
        }
    }

    public void ChooseDriver(int which) => Services.Prefs.SetInt(Key, which == 1 ? 1 : 0);

    public void NextDriver() => ChooseDriver(1 - Chosen);

    protected override void OnTick()
    {
        int c = Chosen;
        if (c == shown) return;
        shown = c;
        if (Car?.GetComponent<Interaction>() is { } seats)
            for (int i = 0; i < 2 && i < seats.Interactions.Length; i++) seats.Interactions[i]?.SetActive(i == c);
        if (Caption is null) return;
        // "Language" 0 picks the Turkish words; a missing key reads 0, so an English start needs 1 there.
        int lang = Services.Prefs.GetInt("Language") == 0 ? 0 : 1;
        Caption.Text = Words[Math.Min(lang, Words.Length - 1)] + " " + (c + 1);
    }
}
