using Sideways.Engine;

namespace Sideways.Game.Scripts.Features.Database;

/// <summary>
/// Every fixed key the game keeps in the prefs store, with its first-run values. Components read and write
/// these directly; this class only keeps the names in one place and writes the first-run state of a preset.
/// </summary>
public static class PrefKeys
{
    public const string Cashing = "Cashing";                 // int, whole dollars
    public const string InitialSettings = "InitialSettings"; // int, above 1 once a preset was chosen
    public const string Language = "Language";               // int, 0 Turkish, 1 built-in texts
    public const string Music = "Music";                     // float 0..1
    public const string Sounds = "Sounds";                   // float 0..1, master volume
    public const string Distance = "Distance";               // int, far view distance in metres
    public const string Trafik = "Trafik";                   // int, 0 traffic shown, 1 hidden
    public const string Graphics = "Graphics";               // int, quality level 0..5
    public const string Controls = "Controls";               // int, control scheme 0..3
    public const string Resolutions = "Resolutions";         // int, resolution entry 0..13
    public const string ColorCorrection = "Color Correction"; // int, 0 on, 1 off
    public const string Today = "Today";                     // int, day of month of the last rewarded-ad reset
    public const string RewardeAdEnd = "RewardeAdEnd";       // int, rewarded ads started today
    public const string Playing = "Playing";                 // int, chosen car index 0..18
    public const string Charactering = "Charactering";       // int, driver character 0 or 1

    public const int CarCount = 19;
    public const int FirstRunMoney = 571;

    /// <summary>The three presets of the first-run set-up.</summary>
    public enum Preset { Low = 0, Medium = 1, Ultra = 2 }

    /// <summary>Ride heights written for every car on first run; cars 10 and 14 hold negative zero.</summary>
    public static readonly float[] FirstRunRideHeights =
    [
        0f, -0.05f, -0.05f, -0.05f, -0.04f, -0.03f, -0.03f, -0.03f, -0.04f, -0.06f,
        -0f, -0.05f, -0.05f, -0.05f, -0f, -0.06f, -0.09f, -0.09f, -0.09f,
    ];

    private static readonly string[] upDowning = MakeNames("UpDowning ");
    private static readonly string[] leftRighting = MakeNames("LeftRighting ");

    private static string[] MakeNames(string prefix)
    {
        var names = new string[CarCount];
        for (int i = 0; i < CarCount; i++) names[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>"UpDowning n": the ride height key of car n (cached, so reading it every frame allocates nothing).</summary>
    public static string UpDowning(int car) => upDowning[car];

    /// <summary>"LeftRighting n": the chassis tilt key of car n.</summary>
    public static string LeftRighting(int car) => leftRighting[car];

    /// <summary>The seven fitting categories, in shop order: the words of each car's fitting keys ("Coloring 3" is car 3's paint).</summary>
    public static readonly string[] FittingWords = ["Coloring", "Wheeling", "Spoilering", "Neoning", "Hooding", "Roofing", "Caming"];

    /// <summary>Items in the modification shop of one car: seven categories of five.</summary>
    public const int ShopItems = 35;

    /// <summary>"Caring n": car n's bought flag.</summary>
    public static string CarBought(int car) => "Caring " + car.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"&lt;word&gt; n": the fitting key of category 0 (paint) to 6 (glass) of car n.</summary>
    public static string Fitting(int category, int car) => FittingWords[category] + " " + car.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Shop n k": the bought flag of shop item k (0 to 34) in car n's modification shop; each car has its own shop.</summary>
    public static string ShopItem(int car, int item) =>
        "Shop " + car.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + item.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Writes every first-run value of a preset, putting money, heights and tilts back as well.</summary>
    public static void WriteFirstRun(Prefs prefs, Preset preset)
    {
        int p = (int)preset;
        prefs.SetInt(Cashing, FirstRunMoney);
        prefs.SetInt(InitialSettings, 5);
        prefs.SetFloat(Music, 1f);
        prefs.SetFloat(Sounds, 1f);
        prefs.SetInt(Distance, p switch { 0 => 150, 1 => 400, _ => 1000 });
        prefs.SetInt(Trafik, 1);
        // Ultra stores the same quality level as Medium; it differs in distance and resolution.
        prefs.SetInt(Graphics, p == 0 ? 1 : 2);
        prefs.SetInt(Controls, 1);
        prefs.SetInt(Resolutions, p switch { 0 => 3, 1 => 5, _ => 7 });
        prefs.SetInt(ColorCorrection, p == 0 ? 1 : 0);
        for (int i = 0; i < CarCount; i++)
        {
            prefs.SetFloat(UpDowning(i), FirstRunRideHeights[i]);
            prefs.SetFloat(LeftRighting(i), 0f);
        }
    }
}

/// <summary>Desktop settings that the mobile first-run table does not have; a missing key reads as the default.</summary>
public static class DesktopPrefKeys
{
    public const string FullScreen = "Full Screen";             // int, 1 full screen, 0 windowed (default)
    public const string FrameRateLimit = "Frame Rate Limit";    // int, frames per second 30/60/120, -1 unlimited, 0 the default 60
    public const string VerticalSync = "Vertical Sync";         // int, 1 on, 0 off (default)
    public const string ShowFrameRate = "Show Frame Rate";      // int, 1 shows the FPS label, 0 hides it (default)
    public const string StickDeadZone = "Stick Dead Zone";      // float 0..0.9, 0 the default 0.15
    public const string StickSensitivity = "Stick Sensitivity"; // float 0.25..4, 0 the default 1
    /// <summary>"Key &lt;action&gt;": the key bound to a driving action, as the engine's key number; 0 the default.</summary>
    public const string KeyPrefix = "Key ";
}
