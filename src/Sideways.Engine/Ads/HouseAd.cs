namespace Sideways.Engine;

public enum HouseAdPicture { Car, Level }

/// <summary>
/// One of the game's own promotions served by the built-in network: a picture (a car in its paint, or a
/// level's skyline), a line in English and Turkish, and where a click takes the player (a target the game reads).
/// </summary>
public sealed record HouseAd(string Name, HouseAdPicture Picture, Color Colour, string Line, string LineTurkish, string Target)
{
    /// <summary>The line in the interface's language.</summary>
    public string LocalLine => AdTexts.Turkish ? LineTurkish : Line;
}

/// <summary>The promotions the built-in network serves, filled by the game at start-up.</summary>
public static class HouseAdCatalogue
{
    private static readonly List<HouseAd> ads = new();

    /// <summary>Served when the game registered nothing.</summary>
    public static readonly HouseAd Fallback = new("house", HouseAdPicture.Level, new Color(1f, 0.56f, 0.16f),
        "More to see in the game", "Oyunda görecek daha çok şey var", "levels");

    public static IReadOnlyList<HouseAd> All => ads;

    /// <summary>Runs when the player clicks a promotion: the game opens its page (never a browser).</summary>
    public static Action<HouseAd>? Open { get; set; }

    public static void Add(HouseAd ad)
    {
        ads.RemoveAll(a => a.Name == ad.Name);
        ads.Add(ad);
    }

    public static void Clear() => ads.Clear();

    internal static HouseAd At(int index) => ads.Count == 0 ? Fallback : ads[(int)((uint)index % (uint)ads.Count)];

    internal static void OpenTarget(HouseAd ad)
    {
        Log.Info($"Ad opened: {ad.Target}");
        try { Open?.Invoke(ad); }
        catch (Exception e) { Log.Error($"Opening the ad's page failed: {e}"); }
    }
}

/// <summary>The fixed texts of the ad screens, in English or Turkish; numbered ones are made once, not per frame.</summary>
public static class AdTexts
{
    private static bool turkish;
    private static readonly string[] closeIn = new string[11];
    private static readonly string[] secondsLeft = new string[11];

    static AdTexts() => Build();

    /// <summary>Show the ad screens in Turkish.</summary>
    public static bool Turkish
    {
        get => turkish;
        set
        {
            if (turkish == value) return;
            turkish = value;
            Build();
            Version++;
        }
    }

    /// <summary>Bumped when the language changes, so built screens refresh their texts.</summary>
    public static int Version { get; private set; }

    public static string CloseAd => turkish ? "Reklamı Kapat" : "Close Ad";
    public static string Badge => turkish ? "Reklam" : "Ad";
    /// <summary>Who the promotions come from, shown beside the ad badge; the game names itself here.</summary>
    public static (string English, string Turkish) Source { get; set; } = ("A house promotion", "Kendi tanıtımımız");

    public static string HouseLine => turkish ? Source.Turkish : Source.English;
    public static string TapToOpen => turkish ? "Görmek için tıkla" : "Click to have a look";
    public static string Forfeit => turkish ? "Şimdi kapatırsan ödülü kaybedersin" : "Closing now forfeits the reward";
    public static string Earned => turkish ? "Ödül kazanıldı!" : "Reward earned!";

    public static string WatchFor(double amount) =>
        turkish ? $"Sonuna kadar izle, ${Math.Floor(amount):0} kazan" : $"Watch to the end to earn ${Math.Floor(amount):0}";

    /// <summary>"Close in 5" for 0..10 seconds.</summary>
    public static string CloseIn(int seconds) => closeIn[Math.Clamp(seconds, 0, 10)];

    /// <summary>"7 s left" for 0..10 seconds.</summary>
    public static string SecondsLeft(int seconds) => secondsLeft[Math.Clamp(seconds, 0, 10)];

    private static void Build()
    {
        for (int i = 0; i <= 10; i++)
        {
            closeIn[i] = turkish ? $"{i} sn sonra kapatabilirsin" : $"Close in {i}";
            secondsLeft[i] = turkish ? $"{i} sn kaldı" : $"{i} s left";
        }
    }
}
