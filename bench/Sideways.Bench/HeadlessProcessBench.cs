using System.Diagnostics;
using System.Globalization;

namespace Sideways.Bench;

/// <summary>
/// Headless City as a whole process, as a command line runs it: the wall time from starting the game's executable
/// to its exit, for a start-up-only run (0.02 s of game time, two frames), a 60 s and a 600 s run, and the empty
/// scene "Bos" for the floor that process, runtime and content registration set. Runs of the four alternate, so a
/// busy machine slows each alike. It runs the game's own build (precompiled in Release), not the bench's copy, and,
/// where it has been built, the native build beside it, each run of one followed by the same run of the other, with
/// the ratio of the two medians.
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
        var native = NativeExecutable(game, out var nativeNote);
        var builds = native is null ? new[] { game } : new[] { game, native };
        Console.WriteLine($"   {string.Join(" and ", builds.Select(b => Path.GetRelativePath(Environment.CurrentDirectory, b)))}; machine load {Load()}");
        if (nativeNote is not null) Console.WriteLine($"   {nativeNote}");
        var prefs = Directory.CreateTempSubdirectory("sideways-bench-process-");
        try
        {
            // One untimed run first: the file cache and the runtime's own start-up files are warm for every case alike.
            foreach (var b in builds)
                if (Time(b, Cases[1], prefs.FullName) is null) return;
            // walls[build][case]; a round runs every case once with every build, the builds in turn case by case.
            var walls = builds.Select(_ => Cases.Select(_ => new List<double>()).ToArray()).ToArray();
            int rounds = Cases.Max(c => c.Runs);
            for (int round = 0; round < rounds; round++)
                for (int i = 0; i < Cases.Length; i++)
                {
                    if (round >= Cases[i].Runs) continue;
                    for (int k = 0; k < builds.Length; k++)
                    {
                        if (Time(builds[k], Cases[i], prefs.FullName) is not { } wall) return;
                        walls[k][i].Add(wall);
                    }
                }
            for (int i = 0; i < Cases.Length; i++)
            {
                var c = Cases[i];
                for (int k = 0; k < builds.Length; k++)
                {
                    var w = walls[k][i];
                    w.Sort();
                    double median = w[w.Count / 2];
                    string speed = c.Seconds >= 1 ? $", {c.Seconds / median:F0} times real time" : "";
                    string goal = double.IsNaN(c.GoalWall) ? "" : $" (goal <= {c.GoalWall:0.00} s{(c.Seconds >= 1 ? $", {c.Seconds / c.GoalWall:F0} times" : "")})";
                    string label = builds.Length == 1 ? c.Label : $"{c.Label}, {(k == 0 ? "ReadyToRun" : "native")}";
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"   {label,-40} wall median {median:F3} s, min {w[0]:F3}, max {w[^1]:F3}{speed}{goal}, {w.Count} runs"));
                }
                if (builds.Length == 2)
                {
                    // Run k of the native build came right after run k of the other: the ratios pair them.
                    var ratios = walls[1][i].Zip(walls[0][i]).Select(r => r.First / r.Second).ToList();
                    ratios.Sort();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"   {c.Label + ", native / ReadyToRun",-40} wall ratio median {ratios[ratios.Count / 2]:F2}, min {ratios[0]:F2}, max {ratios[^1]:F2}"));
                }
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

    /// <summary>The build's command, for the figures' notes.</summary>
    internal const string NativeCommand = "dotnet publish src/Sideways -c Release -p:Native=true";

    /// <summary>
    /// The native build (src/Sideways/bin/CONFIG/native/Sideways) beside the game's build, or null with a note on how
    /// to make it; a native build older than the newest source file is timed with a note that it may lag them.
    /// </summary>
    internal static string? NativeExecutable(string game, out string? note)
    {
        note = null;
        var tfmDir = Path.GetDirectoryName(game)!;
        var exe = Path.Combine(Path.GetDirectoryName(tfmDir)!, "native", Path.GetFileName(game));
        if (!File.Exists(exe))
        {
            note = $"no native build at {Path.GetRelativePath(Environment.CurrentDirectory, exe)}: `{NativeCommand}` makes one, timed beside this one";
            return null;
        }
        // src/Sideways/bin/CONFIG/TFM: three folders up is src.
        var src = Path.GetFullPath(Path.Combine(tfmDir, "..", "..", "..", ".."));
        var newest = Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(f => f.EndsWith(".cs", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".csproj", StringComparison.Ordinal))
            .Select(File.GetLastWriteTimeUtc).DefaultIfEmpty(DateTime.MinValue).Max();
        if (File.GetLastWriteTimeUtc(exe) < newest)
            note = $"the native build is older than the newest source file: `{NativeCommand}` brings it up to date";
        return exe;
    }

    private static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
