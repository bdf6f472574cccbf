using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game;
using Sideways.Game.Content;

namespace Sideways.Bench;

/// <summary>
/// Scene changes as a player feels them: from the click on a level card in the garage to the end of the level's
/// first frame, and the longest frame the loading screen showed meanwhile (goal under 100 ms); headless, then in
/// the window when there is a display. Then the time from process start to the launch scene's first frame.
/// </summary>
internal sealed class SceneSwitchBench : IBench
{
    private const int Runs = 4;

    public string Name => "scene-switch";

    public void Run()
    {
        Switch("headless", () => new HeadlessBackend());
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (display) Switch("window", () => RaylibBackend.TryCreate(out _));
        else Console.WriteLine("   window: skipped (no display; run under xvfb-run)");
        LaunchFirstFrame();
    }

    private static void Switch(string where, Func<IPlatformBackend?> makeBackend)
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        GameContent.Register();
        Services.Prefs = new Prefs();
        Services.App = new AppServices { ReachabilityOverride = false };
        var backend = makeBackend();
        if (backend is null) { Console.WriteLine($"   {where}: no backend"); return; }
        try
        {
            var loop = new GameLoop(backend);
            for (int run = 0; run < Runs; run++)
            {
                Loading.GameLoading(GarageScene.Name);
                for (int i = 0; i < 600 && (SceneManager.ActiveName != GarageScene.Name || Loading.IsLoading); i++) loop.Frame();
                for (int i = 0; i < 30; i++) loop.Frame();

                var levels = SceneObject.FindWithTag(Names.Scripts)!.GetComponent<LoadedLevel>()!;
                var total = Stopwatch.StartNew();
                levels.MapSelectedGameAds("City");
                double longestLoading = 0, activation = 0, first = 0;
                int frames = 0;
                while (frames < 2000)
                {
                    bool wasCity = SceneManager.ActiveName == "City";
                    var sw = Stopwatch.StartNew();
                    loop.Frame();
                    double ms = sw.Elapsed.TotalMilliseconds;
                    frames++;
                    if (wasCity) { first = ms; break; }
                    if (SceneManager.ActiveName == "City") activation = ms; // the frame that swapped the scenes in
                    // The screen is drawn in the frame that shows it, so that frame and its build step count too.
                    else if (Loading.LoadingInstance is { ActiveSelf: true }) longestLoading = Math.Max(longestLoading, ms);
                }
                total.Stop();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"   {where} run {run + 1}{(run == 0 ? " (cold)" : "")}: Garage -> City {total.Elapsed.TotalMilliseconds:F0} ms in {frames} frames; " +
                    $"longest loading-screen frame {longestLoading:F1} ms, swap frame {activation:F1} ms, City's first frame {first:F1} ms (goal < 100 each)"));
            }
        }
        finally
        {
            Log.ToConsole = true;
            backend.Dispose();
            GameLoop.ResetAll();
        }
    }

    private static void LaunchFirstFrame()
    {
        // The game's own build (precompiled in Release), as a player starts it; the bench's copy is not precompiled.
        var game = HeadlessProcessBench.GameExecutable() ?? Path.Combine(AppContext.BaseDirectory, "Sideways.dll");
        // The native build beside it, where there is one, launched in turn with it.
        var native = game.EndsWith(".dll", StringComparison.Ordinal) ? null : HeadlessProcessBench.NativeExecutable(game, out _);
        var builds = native is null ? new[] { game } : new[] { game, native };
        var prefs = Directory.CreateTempSubdirectory("sideways-bench-start-");
        var report = Path.Combine(prefs.FullName, "report.json");
        var figures = builds.Select(_ => new List<double>()).ToArray();
        try
        {
            foreach (bool headless in new[] { true, false })
            {
                if (!headless && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) continue;
                foreach (var list in figures) list.Clear();
                for (int i = 0; i < 5; i++)
                for (int k = 0; k < builds.Length; k++)
                {
                    var build = builds[k];
                    bool dll = build.EndsWith(".dll", StringComparison.Ordinal);
                    var psi = new ProcessStartInfo(dll ? "dotnet" : build) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                    if (dll) psi.ArgumentList.Add(build);
                    foreach (var a in new[] { "--frames", "1", "--prefs-dir", prefs.FullName, "--report", report }) psi.ArgumentList.Add(a);
                    if (headless) psi.ArgumentList.Add("--headless");
                    File.Delete(report);
                    using var p = Process.Start(psi)!;
                    p.StandardOutput.ReadToEnd();
                    p.StandardError.ReadToEnd();
                    p.WaitForExit();
                    if (p.ExitCode != 0 || !File.Exists(report)) { Console.WriteLine($"   launch scene: the game exited with {p.ExitCode}"); return; }
                    using var doc = JsonDocument.Parse(File.ReadAllText(report));
                    if (doc.RootElement.TryGetProperty("firstFrameSeconds", out var f) && f.TryGetDouble(out var s)) figures[k].Add(s);
                }
                for (int k = 0; k < builds.Length; k++)
                {
                    var w = figures[k];
                    w.Sort();
                    string which = builds.Length == 1 ? "" : k == 0 ? ", ReadyToRun" : ", native";
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"   launch scene \"Start\" ({(headless ? "headless" : "window")}{which}): process start to end of first frame, median {w[w.Count / 2]:F3} s, " +
                        $"min {w[0]:F3}, max {w[^1]:F3} (goal < 1.5 s, 5 runs)"));
                }
            }
        }
        finally { prefs.Delete(recursive: true); }
    }
}
