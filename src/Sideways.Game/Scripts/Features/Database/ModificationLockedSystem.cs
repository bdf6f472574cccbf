using Sideways.Engine;

namespace Sideways.Game.Scripts.Features.Database;

/// <summary>
/// One car's modification shop: 35 items (seven categories of five), a bought flag and a lock cover for each,
/// and a three-step purchase (category, item, confirm) carried out once in the next frame tick. A bought item is
/// saved as the car's fitting for its category (item k is fitting k + 2). An item already bought is never charged
/// again: buying it once more only fits it. Flag, balance and fitting are written in the same tick.
/// </summary>
public sealed class ModificationLockedSystem : Behaviour
{
    public const int Categories = 7;
    public const int ItemsPerCategory = 5;

    /// <summary>One lock cover per shop item.</summary>
    public SceneObject?[] Lockeds = [];
    /// <summary>The bought-flag key of each shop item.</summary>
    public string[] Database = [];
    /// <summary>The price of each shop item in dollars.</summary>
    public int[] Prices = new int[35];
    /// <summary>0: the purchase sound; 1: the refusal sound.</summary>
    public AudioSource?[] Audios = [];
    /// <summary>The car whose fittings a purchase writes.</summary>
    public SceneObject? Modifications;
    public bool Reset;
    public int Money;
    /// <summary>The shop item number, 0 to 4, within the chosen category.</summary>
    public int Choice;
    public bool Color;
    public bool Wheel;
    public bool Spoiler;
    public bool Neon;
    public bool Hood;
    public bool Roof;
    public bool Glass;
    public bool Purchase;

    /// <summary>Counts of carried-out purchases and refusals, for the showroom's messages.</summary>
    public int Bought { get; private set; }
    public int Refused { get; private set; }

    private const string MoneyKey = PrefKeys.Cashing;

    protected override void OnStart() => ClearCategories();

    protected override void OnTick()
    {
        var prefs = Services.Prefs;
        if (Reset)
        {
            foreach (var key in Database)
                if (!string.IsNullOrEmpty(key)) prefs.SetInt(key, 0);
        }
        else Money = prefs.GetInt(MoneyKey);
        if (Purchase) Purchasing();

        for (int i = 0; i < Lockeds.Length && i < Database.Length; i++)
        {
            if (Lockeds[i] is not { } cover || string.IsNullOrEmpty(Database[i])) continue;
            int flag = prefs.GetInt(Database[i]);
            if (flag == 1) cover.SetActive(false);
            else if (flag == 0) cover.SetActive(true);
        }
    }

    /// <summary>The chosen category, 1 (paint) to 7 (glass), or 0 when none is chosen.</summary>
    public int Category =>
        Color ? 1 : Wheel ? 2 : Spoiler ? 3 : Neon ? 4 : Hood ? 5 : Roof ? 6 : Glass ? 7 : 0;

    /// <summary>Whether shop item <paramref name="item"/> (0 to 34) is bought.</summary>
    public bool IsOwned(int item) =>
        item >= 0 && item < Database.Length && !string.IsNullOrEmpty(Database[item]) && Services.Prefs.GetInt(Database[item]) == 1;

    private void Purchasing()
    {
        int category = Category;
        if (category == 0) return; // waits for a category
        int item = (category - 1) * ItemsPerCategory + Choice;
        bool known = Choice is >= 0 and < ItemsPerCategory && item < Database.Length && item < Prices.Length
            && !string.IsNullOrEmpty(Database[item]) && Prices[item] >= 0;
        string? fittingKey = known ? FittingKey(category) : null;
        if (known && IsOwned(item))
        {
            // Bought before: fit it again, free.
            if (!string.IsNullOrEmpty(fittingKey)) Services.Prefs.SetInt(fittingKey, Choice + 2);
            Purchase = false;
            return;
        }
        if (!known || Money < Prices[item] || string.IsNullOrEmpty(fittingKey))
        {
            Play(1);
            ClearCategories();
            Choice = 0;
            Purchase = false;
            Refused++;
            return;
        }
        if (item < Lockeds.Length) Lockeds[item]?.SetActive(false);
        var prefs = Services.Prefs;
        prefs.SetInt(Database[item], 1);
        prefs.SetInt(MoneyKey, Money - Prices[item]);
        Money -= Prices[item];
        prefs.SetInt(fittingKey, Choice + 2);
        Play(0);
        Purchase = false;
        Bought++;
    }

    private string? FittingKey(int category)
    {
        var fitting = Modifications?.GetComponent<ModificationSelectedSystem>();
        return fitting?.FittingKey(category - 1);
    }

    private void Play(int sound)
    {
        if (sound < Audios.Length) Audios[sound]?.Play();
    }

    private void ClearCategories() => Color = Wheel = Spoiler = Neon = Hood = Roof = Glass = false;

    /// <summary>Chooses the category: 1 paint, 2 wheels, 3 spoiler, 4 neon, 5 hood, 6 roof, 7 glass; anything else clears all.</summary>
    public void QueryControl(int LockQuery)
    {
        ClearCategories();
        switch (LockQuery)
        {
            case 1: Color = true; break;
            case 2: Wheel = true; break;
            case 3: Spoiler = true; break;
            case 4: Neon = true; break;
            case 5: Hood = true; break;
            case 6: Roof = true; break;
            case 7: Glass = true; break;
        }
    }

    /// <summary>Chooses the item number within the category.</summary>
    public void QueryChoice(int _Choice) => Choice = _Choice;

    /// <summary>Asks for the chosen item to be bought in the next frame tick.</summary>
    public void PurchaseSelected() => Purchase = true;

    /// <summary>Cancels: no category, item 0, no pending request.</summary>
    public void NotPurchaseSelected()
    {
        ClearCategories();
        Choice = 0;
        Purchase = false;
    }

    /// <summary>Does nothing; kept for the buttons that call it.</summary>
    public void DatabaseModifySave() { }
}
