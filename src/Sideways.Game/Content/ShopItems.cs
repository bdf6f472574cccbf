using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Content;

/// <summary>
/// What the modification shop offers: the seven pages with their names, the seven fittings of each (0 and 1
/// free, 2 to 6 sold as shop items 0 to 4) with their names in both languages, the prices, and the swatch
/// colours of the coloured categories.
/// </summary>
public static class ShopItems
{
    public const int Pages = 7;
    public const int PerPage = ModificationSelectedSystem.Fittings;

    /// <summary>The pages' names, which are also their buttons' names.</summary>
    public static readonly string[] PageNames = ["Paint", "Wheels", "Spoiler", "Neon", "Hood", "Roof", "Glass"];
    public static readonly string[] PageNamesTurkish = ["Boya", "Jant", "Spoyler", "Neon", "Kaput", "Tavan", "Cam"];

    public static readonly string[][] Names =
    [
        ["Bronze", "Navy", "Crimson", "Forest", "Plum", "Black", "Silver"],
        WheelDesigns.Names,
        CarPartKit.SpoilerNames,
        ["No Neon", "Blue Neon", "Red Neon", "Green Neon", "Purple Neon", "Dark Neon", "Amber Neon"],
        CarPartKit.HoodNames,
        CarPartKit.RoofNames,
        ["Grey Glass", "Blue Glass", "Red Glass", "Green Glass", "Purple Glass", "Dark Glass", "Bronze Glass"],
    ];

    public static readonly string[][] NamesTurkish =
    [
        ["Bronz", "Lacivert", "Kızıl", "Orman", "Mürdüm", "Siyah", "Gümüş"],
        ["Yıldız", "Örgü", "Çelik", "Çanak", "Bıçak", "Türbin", "Ayrık"],
        ["Standart", "Dudak", "Ördek Kuyruk", "Alçak Kanat", "Yüksek Kanat", "GT Kanat", "Çift Kanat"],
        ["Neon Yok", "Mavi Neon", "Kırmızı Neon", "Yeşil Neon", "Mor Neon", "Koyu Neon", "Kehribar Neon"],
        ["Standart", "Kubbe", "Hava Girişi", "Menfez", "Karbon", "Tümsek", "Çift Giriş"],
        ["Standart", "Tavan Girişi", "Portbagaj", "Işık Çubuğu", "Siperlik", "Yüzgeç", "Açılır Tavan"],
        ["Gri Cam", "Mavi Cam", "Kırmızı Cam", "Yeşil Cam", "Mor Cam", "Koyu Cam", "Bronz Cam"],
    ];

    /// <summary>Prices of shop items 0 to 34 (page × 5 + item), the same in every car's shop.</summary>
    public static readonly int[] Prices =
    [
        120, 160, 200, 260, 320,   // paint
        200, 260, 320, 400, 500,   // wheels
        180, 240, 300, 380, 460,   // spoiler
        150, 200, 250, 300, 360,   // neon
        160, 220, 280, 340, 420,   // hood
        140, 190, 240, 300, 360,   // roof
        100, 130, 160, 200, 240,   // glass
    ];

    /// <summary>The colour a page's swatch shows for a fitting, or null for the pages of parts.</summary>
    public static Color? Swatch(int page, int fitting) => page switch
    {
        0 => ModificationSelectedSystem.PaintColors[fitting],
        3 => ModificationSelectedSystem.NeonColors[fitting],
        6 => ModificationSelectedSystem.GlassColors[fitting],
        _ => null,
    };

    /// <summary>The shop item of a page's fitting (2 to 6 are items 0 to 4 of that page), or -1 for a free fitting.</summary>
    public static int ShopItem(int page, int fitting) => fitting < 2 ? -1 : page * ModificationLockedSystem.ItemsPerCategory + fitting - 2;
}
