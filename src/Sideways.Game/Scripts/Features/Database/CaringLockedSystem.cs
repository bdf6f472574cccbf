using Sideways.Engine;

namespace Sideways.Game.Scripts.Features.Database;

/// <summary>
/// The garage's car purchases: one bought flag per car in the prefs store (cars 0, 1 and 2 always owned),
/// a lock cover over every car not bought, and a two-step purchase (choose the car, then confirm) that the
/// next frame tick carries out once, with a sound for success or refusal. An owned car is never charged again,
/// and a purchase writes its flag and the new balance in the same tick, so a save holds both or neither.
/// </summary>
public sealed class CaringLockedSystem : Behaviour
{
    /// <summary>One per car; only the selected car's is shown.</summary>
    public SceneObject?[] Nexting = new SceneObject?[19];
    /// <summary>One lock cover per car, shown while the car is not bought.</summary>
    public SceneObject?[] Lockeds = new SceneObject?[19];
    /// <summary>The bought-flag key of each car.</summary>
    public string[] Database = new string[19];
    /// <summary>The price of each car in dollars.</summary>
    public int[] Prices = new int[19];
    /// <summary>0: the purchase sound; 1: the refusal sound.</summary>
    public AudioSource?[] Audios = new AudioSource?[2];
    public bool Reset;
    public int Money;
    /// <summary>The car to buy.</summary>
    public int Secmek;
    /// <summary>The selected car, copied from the carousel every frame.</summary>
    public int Secilen;
    public bool Purchase;

    /// <summary>Counts of carried-out purchases and refusals, for the showroom's messages.</summary>
    public int Bought { get; private set; }
    public int Refused { get; private set; }

    private const string MoneyKey = PrefKeys.Cashing;
    private const int AlwaysOwned = 3;
    private MainMenu? menu;

    protected override void OnStart()
    {
        menu = GetComponent<MainMenu>();
        for (int i = 0; i < Math.Min(AlwaysOwned, Database.Length); i++)
            if (!string.IsNullOrEmpty(Database[i])) Services.Prefs.SetInt(Database[i], 1);
    }

    protected override void OnTick()
    {
        var prefs = Services.Prefs;
        if (Reset)
            foreach (var key in Database)
                if (!string.IsNullOrEmpty(key)) prefs.SetInt(key, 0);
        if (Purchase) Purchasing();

        for (int i = 0; i < Lockeds.Length && i < Database.Length; i++)
        {
            if (Lockeds[i] is not { } cover || string.IsNullOrEmpty(Database[i])) continue;
            int flag = prefs.GetInt(Database[i]);
            if (flag == 1) cover.SetActive(false);
            else if (flag == 0) cover.SetActive(true);
        }
        foreach (var next in Nexting) next?.SetActive(false);
        if (Secilen >= 0 && Secilen < Nexting.Length) Nexting[Secilen]?.SetActive(true);
        Money = prefs.GetInt(MoneyKey);
        if (menu is not null) Secilen = menu.Counting1;
    }

    /// <summary>Whether car <paramref name="car"/> is bought (false for an index that is no car).</summary>
    public bool IsOwned(int car) =>
        car >= 0 && car < Database.Length && !string.IsNullOrEmpty(Database[car]) && Services.Prefs.GetInt(Database[car]) == 1;

    private void Purchasing()
    {
        Purchase = false;
        // The balance as it is now, not as last frame read it: money paid in meanwhile (a reward, the other shop) is kept.
        Money = Services.Prefs.GetInt(MoneyKey);
        int car = Secmek;
        // Only a real car with a key and a price can be bought; anything else is refused like a short balance.
        bool known = car >= 0 && car < Database.Length && car < Prices.Length && !string.IsNullOrEmpty(Database[car]) && Prices[car] >= 0;
        if (known && IsOwned(car)) return; // already owned: never charged twice
        if (!known || Money < Prices[car])
        {
            Play(1);
            Secmek = 0;
            Refused++;
            return;
        }
        if (car < Lockeds.Length) Lockeds[car]?.SetActive(false);
        Services.Prefs.SetInt(Database[car], 1);
        Services.Prefs.SetInt(MoneyKey, Money - Prices[car]);
        Money -= Prices[car];
        Play(0);
        Bought++;
    }

    private void Play(int sound)
    {
        if (sound < Audios.Length) Audios[sound]?.Play();
    }

    /// <summary>Chooses the car to buy.</summary>
    public void QueryChoice(int Choice) => Secmek = Choice;

    /// <summary>Asks for the chosen car to be bought in the next frame tick.</summary>
    public void Purchased() => Purchase = true;

    /// <summary>Forgets the chosen car and any pending request.</summary>
    public void NotPurchased()
    {
        Secmek = 0;
        Purchase = false;
    }
}
