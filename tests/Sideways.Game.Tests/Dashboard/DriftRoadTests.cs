using System.Text.Json;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Dashboard;

/// <summary>The whole road of one drift in City, run headless the way the command line runs it.</summary>
public sealed class DriftRoadTests : IDisposable
{
    // Up to speed on the keyboard, then a two-second handbrake turn that ends the slide at about 9.5 s.
    private const string Drift = """
        1 key-down W
        8 key-down D
        8 key-down Space
        10 key-up Space
        10 key-up D
        """;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "sideways-drift-" + Guid.NewGuid().ToString("N"));

    public DriftRoadTests() => Directory.CreateDirectory(folder);

    /// <summary>Runs City for 16 s with the script and returns the saved money the report shows, or null when none was saved.</summary>
    private int? Run(string script, string name)
    {
        string input = Path.Combine(folder, name + ".txt"), report = Path.Combine(folder, name + ".json");
        File.WriteAllText(input, script);
        GameContent.Register();
        Assert.True(CommandLine.Parse(
            ["--headless", "--scene", "City", "--seconds", "16", "--seed", "3", "--input", input, "--report", report, "--prefs-dir", folder],
            out var options, out var error), error);
        Assert.Equal(0, Runner.Run(options, "City", static (out string? e) => { e = null; return new HeadlessBackend(); }, TextWriter.Null));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.GetProperty("prefs").TryGetProperty("Cashing", out var cash) ? cash.GetInt32() : null;
    }

    [Fact]
    public void A_drift_is_banked_and_the_next_run_builds_on_the_saved_balance()
    {
        int first = Run(Drift, "first") ?? 0;
        Assert.InRange(first, 25, 1000);       // a slide of a second or so: a quarter of its few hundred points
        // The same drive again (the run is deterministic): its dashboard starts from the saved balance.
        int second = Run(Drift, "second") ?? 0;
        Assert.Equal(2 * first, second);
    }

    [Fact]
    public void Leaving_the_level_during_the_grace_period_banks_nothing()
    {
        Assert.Null(Run(Drift + "\n10.5 scene City\n", "leave"));
    }

    public void Dispose()
    {
        GameFixture.Fresh();
        Services.Prefs = new Prefs();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
