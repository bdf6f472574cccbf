/*
 * Plays a timed input script against the real window in a fresh folder, then judges the run from
 * what it leaves behind: the JSON report for the final scene, saved values and log, and a
 * screenshot for the loading screen.
 */
using System.Text.Json;

namespace Sideways.Window.Tests;

public sealed class FlowWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sideways-flow-").FullName;

    public void Dispose() => GameProcess.DeleteFolder(folder);

    [WindowFact]
    public void A_first_run_in_turkish_goes_from_the_presets_through_the_loading_screen_into_city_and_back_to_the_garage()
    {
        var loading = Path.Combine(folder, "loading.png");
        var script = Path.Combine(folder, "input.txt");
        var report = Path.Combine(folder, "report.json");
        // Times are seconds into the run. The screenshot comes 0.02 s after the Medium click so
        // that it catches the loading screen; a later one could show the loaded scene.
        File.WriteAllText(script, $"""
            0.8 click Medium
            0.82 screenshot {loading}
            2.5 click Drive
            2.6 click City
            5 key-down Escape
            5.1 key-up Escape
            5.5 click Garage
            """);
        // The last click is at 5.5, which leaves 2.5 s of the 8 for the Garage to load before the
        // report is checked.
        var run = GameProcess.Run(["--seconds", "8", "--lang", "tr", "--offline", "--input", script, "--report", report], folder: folder);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");

        var root = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal("Garage", root.GetProperty("scene").GetString());
        var prefs = root.GetProperty("prefs");
        Assert.Equal(0, prefs.GetProperty("Language").GetInt32());
        Assert.Equal(571, prefs.GetProperty("Cashing").GetInt32());
        var loads = root.GetProperty("log").EnumerateArray().Select(e => e.GetProperty("text").GetString()).Where(t => t!.StartsWith("Loading '", StringComparison.Ordinal));
        // Compares the whole sequence, so a missing, repeated or reordered load fails.
        Assert.Equal(["Loading 'Garage'.", "Loading 'City'.", "Loading 'Garage'."], loads);

        // The loading screen covers the window with its dark page.
        var p = new Picture(loading);
        int dark = p.Count(0, 0, 1280, 720, static (r, g, b) => r < 30 && g < 30 && b < 40);
        Assert.True(dark > 1280 * 720 * 8 / 10, $"only {dark} dark pixels: the loading screen did not cover the scene");
    }
}
