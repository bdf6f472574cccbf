using System.Text.Json;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Scenarios;

/// <summary>
/// From a fresh save to a car fitted in the garage and seen again in City, through the command-line runner
/// headless, with the game restarted on the same save folder between the steps.
/// </summary>
public sealed class GarageRoadTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sideways-garage-" + Guid.NewGuid().ToString("N"));

    public GarageRoadTests() => Directory.CreateDirectory(folder);

    private JsonElement Run(string scene, float seconds, string script, string name)
    {
        string input = Path.Combine(folder, name + ".txt"), report = Path.Combine(folder, name + ".json");
        File.WriteAllText(input, script);
        GameFixture.Fresh();
        Services.Prefs = new Prefs();
        GameContent.Register();
        var length = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(CommandLine.Parse(
            ["--headless", "--offline", "--scene", scene, "--seconds", length, "--seed", "3", "--input", input, "--report", report, "--prefs-dir", folder],
            out var options, out var error), error);
        Assert.Equal(0, Runner.Run(options, scene, static (out string? e) => { e = null; return new HeadlessBackend(); }, TextWriter.Null));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.Clone();
    }

    private static int Int(JsonElement report, string key) =>
        report.GetProperty("prefs").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    [Fact]
    public void Money_drifted_in_City_buys_paint_and_a_car_that_stay_bought_after_a_restart()
    {
        // A preset, the level choice, a handbrake slide in City, then back to the garage through the pause panel.
        var first = Run("Start", 25f, """
            0.5 click Medium
            4 click Drive
            4.1 click City
            7 key-down W
            14 key-down D
            14 key-down Space
            16 key-up Space
            16 key-up D
            16 key-up W
            21 key-down Escape
            21.1 key-up Escape
            21.3 click Garage
            """, "drift");
        Assert.Equal("Garage", first.GetProperty("scene").GetString());
        int banked = Int(first, "Cashing");
        Assert.True(banked > 571, $"the slide banked nothing: {banked}");

        // Paint for car 0 from the drift money, then the money feature pays for a locked car.
        var second = Run("Garage", 3f, """
            0.5 click Paint
            0.6 click Crimson
            0.7 click Confirm
            1 click Money
            1 click Money
            1 click Money
            1 click Money
            1 click Money
            1.2 click Next
            1.2 click Next
            1.2 click Next
            1.3 click Buy
            1.4 click Confirm
            2 click Previous
            2 click Previous
            2 click Previous
            """, "buy");
        Assert.Equal(1000000 - CarCatalogue.Cars[3].Price, Int(second, "Cashing"));

        // Restarted: both still bought, car 0 chosen, and it wears the paint in City.
        var third = Run("City", 1f, "", "city");
        Assert.Equal(1, Int(third, "Caring 3"));
        Assert.Equal(1, Int(third, "Shop 0 0"));
        Assert.Equal(2, Int(third, "Coloring 0"));
        Assert.Equal(0, Int(third, "Playing"));
        var log = third.GetProperty("log").EnumerateArray().Select(e => e.GetProperty("text").GetString()).ToList();
        Assert.Contains(log, t => t!.StartsWith("'Kestrel' wears paint 2,", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        GameFixture.Fresh();
        Services.Prefs = new Prefs();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
