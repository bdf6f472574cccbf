using System.Diagnostics;
using System.Text.Json;

namespace Sideways.Window.Tests;

/// <summary>
/// A garage purchase survives a hard kill whole or not at all: every prefs.json the running game leaves
/// behind has the bought flag, the charge and the fitting together, or none of them.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("sideways-kill-").FullName;

    public void Dispose() => GameProcess.DeleteFolder(dir);

    private const int Start = 5000;
    private const int CarPrice = 2500;  // car 3
    private const int PaintPrice = 120; // shop item 0: paint fitting 2

    [Fact]
    public void Killed_right_after_a_purchase_the_save_holds_all_of_it_or_none()
    {
        string prefs = Path.Combine(dir, "prefs");
        Directory.CreateDirectory(prefs);
        string file = Path.Combine(prefs, "prefs.json");
        File.WriteAllText(file, $"{{\"version\":1,\"ints\":{{\"Cashing\":{Start},\"Language\":1}}}}");
        string script = Path.Combine(dir, "buy.txt");
        File.WriteAllText(script, """
            1 call Showroom CaringLockedSystem.QueryChoice 3
            1 call Showroom CaringLockedSystem.Purchased
            2 call Shop ModificationLockedSystem.QueryControl 1
            2 call Shop ModificationLockedSystem.QueryChoice 0
            2 call Shop ModificationLockedSystem.PurchaseSelected
            """);
        using var game = GameProcess.Start(["--headless", "--scene", "Garage", "--seconds", "1000000", "--input", script], GameProcess.Display.None, dir, out _);
        var seen = new List<(int Cash, int Car, int Item, int Fitting)>();
        var clock = Stopwatch.StartNew();
        try
        {
            while (clock.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
            {
                if (Read(file) is { } state)
                {
                    seen.Add(state);
                    if (state.Item == 1) break;
                }
                Thread.Sleep(1);
            }
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        var last = Read(file);
        Assert.NotNull(last);
        seen.Add(last.Value);
        Assert.Contains(seen, s => s.Item == 1);
        foreach (var (cash, car, item, fitting) in seen)
        {
            Assert.Equal(Start - car * CarPrice - item * PaintPrice, cash);
            Assert.Equal(item == 1 ? 2 : 0, fitting);
        }
    }

    /// <summary>The purchase's keys as the file holds them now, or null while it is being replaced or not yet written.</summary>
    private static (int Cash, int Car, int Item, int Fitting)? Read(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var ints = doc.RootElement.GetProperty("ints");
            int Get(string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
            return (Get("Cashing"), Get("Caring 3"), Get("Shop 0 0"), Get("Coloring 0"));
        }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }
}
