using System.Diagnostics;
using System.Globalization;

namespace Sideways.Bench;

/// <summary>
/// Headless City as a whole process, as a command line runs it: the wall time from starting the game's executable
/// to its exit, for a start-up-only run (0.02 s of game time, two frames), a 60 s and a 600 s run, and the empty
/// scene "Bos" for the floor that process, runtime and content registration set. Runs of the four alternate, so a
/// busy machine slows each alike. It runs the game's own build (precompiled in Release), not the bench's copy.
/// </summary>
internal sealed class HeadlessProcessBench : IBench
{
    public string Name => "headless-process";

    private sealed record Case(string Label, string Scene, double Seconds, int Runs, double GoalWall);

    private static readonly Case[] Cases =
    [
        new("Bos, start-up only", "Bos", 0.02, 7, double.NaN),
        new("City, start-up only", "City", 0.02, 7, 0.12),
        new("City, 60 s", "City", 60, 5, 60.0 / 200),
        new("City, 600 s", "City", 600, 3, 600.0 / 300),
    ];

    public void Run()
    {
        var game = GameExecutable();
        if (game is null) { Console.WriteLine("   the game's build was not found next to the bench's (build src/Sideways first)"); return; }
        Console.WriteLine($"   {Path.GetRelativePath(Environment.CurrentDirectory, game)}; machine load {Load()}");
        var prefs = Directory.CreateTempSubdirectory("sideways-bench-process-");
        try
        {
            // One untimed run first: the file cache and the runtime's own start-up files are warm for every case alike.
            if (Time(game, Cases[1], prefs.FullName) is null) return;
            var walls = Cases.Select(_ => new List<double>()).ToArray();
            int rounds = Cases.Max(c => c.Runs);
            for (int round = 0; round < rounds; round++)
                for (int i = 0; i < Cases.Length; i++)
                {
                    if (round >= Cases[i].Runs) continue;
                    if (Time(game, Cases[i], prefs.FullName) is not { } wall) return;
                    walls[i].Add(wall);
                }
            for (int i = 0; i < Cases.Length; i++)
            {
                var c = Cases[i];
                var w = walls[i];
                w.Sort();
                double median = w[w.Count / 2];
                string speed = c.Seconds >= 1 ? $", {c.Seconds / median:F0} times real time" : "";
                string goal = double.IsNaN(c.GoalWall) ? "" : $" (goal <= {c.GoalWall:0.00} s{(c.Seconds >= 1 ? $", {c.Seconds / c.GoalWall:F0} times" : "")})";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"   {c.Label,-20} wall median {median:F3} s, min {w[0]:F3}, max {w[^1]:F3}{speed}{goal}, {w.Count} runs"));
            }
        }
        finally { prefs.Delete(recursive: true); }
    }

    private static double? Time(string game, Case c, string prefs)
    {
        var psi = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--headless", "--scene", c.Scene, "--seconds", c.Seconds.ToString(CultureInfo.InvariantCulture), "--prefs-dir", prefs, "--seed", "1" })
            psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Read both streams to the end so a full pipe never holds the game up.
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        sw.Stop();
        if (p.ExitCode == 0) return sw.Elapsed.TotalSeconds;
        Console.WriteLine($"   {c.Label}: the game exited with {p.ExitCode}: {error.Result.Trim()}");
        return null;
    }

    /// <summary>The game's executable of the same configuration: src/Sideways/bin/CONFIG/TFM/ beside this bench's bin/CONFIG/TFM/.</summary>
    internal static string? GameExecutable()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent?.Name ?? "";
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Sideways.sln"))) continue;
            string exe = Path.Combine(dir.FullName, "src", "Sideways", "bin", config, tfm, OperatingSystem.IsWindows() ? "Sideways.exe" : "Sideways");
            return File.Exists(exe) ? exe : null;
        }
        return null;
    }

    private static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
