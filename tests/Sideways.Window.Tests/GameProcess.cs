using System.Runtime.CompilerServices;
using System.Diagnostics;

namespace Sideways.Window.Tests;

/// <summary>
/// Starts the built game as a child process. Every run gets a private folder for its saves, its log and its
/// sound settings (a null ALSA device), so a test never touches the player's own files or speakers; without
/// a display the run goes under a private X server.
/// </summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, string Folder);

    public enum Display
    {
        /// <summary>The display of the test run, or a private Xvfb when there is none.</summary>
        Window,
        /// <summary>No display at all: DISPLAY and WAYLAND_DISPLAY are removed.</summary>
        None,
    }

    public const string NoWindowReason = "window tests skipped: no display and no xvfb-run; install xvfb";

    public static string Folder => AppContext.BaseDirectory;

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>xvfb-run found on PATH, or null.</summary>
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>Why a test that opens the game's window cannot run here, or null when it can.</summary>
    public static string? WindowSkipReason => HasDisplay || XvfbRun is not null ? null : NoWindowReason;

    /// <summary>The .NET host that runs the tests, so the child uses the same runtime.</summary>
    private static string Host =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
        : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";

    /// <summary>
    /// Runs `dotnet Sideways.dll args` and waits for it. "$DIR" in an argument stands for the run's private folder,
    /// which is also given as --prefs-dir unless the arguments name one.
    /// </summary>
    public static Result Run(IEnumerable<string> args, Display display = Display.Window, TimeSpan? timeout = null, string? folder = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using var p = Start(args, display, folder, out var runFolder, environment);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not finish in time.\n" + stdout.Result + stderr.Result);
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result, runFolder);
    }

    /// <summary>Starts the game with redirected output and returns at once (the caller waits and disposes).</summary>
    public static Process Start(IEnumerable<string> args, Display display, string? folder, out string runFolder,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var game = Path.Combine(Folder, "Sideways.dll");
        if (!File.Exists(game)) throw new FileNotFoundException("The game was not built beside the tests.", game);
        string dir = runFolder = folder ?? Directory.CreateTempSubdirectory("sideways-run-").FullName;
        var list = args.Select(a => a.Replace("$DIR", dir)).ToList();
        if (!list.Contains("--prefs-dir")) list.AddRange(["--prefs-dir", Path.Combine(runFolder, "prefs")]);

        var psi = new ProcessStartInfo { WorkingDirectory = runFolder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display == Display.Window && !HasDisplay)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException(NoWindowReason);
            // -noreset: the server must outlive the game's first connection (the display check) closing.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24 -noreset", Host }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = Host;
        if (display == Display.None)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        Isolate(psi, runFolder);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        psi.ArgumentList.Add(game);
        foreach (var a in list) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("Could not start the game.");
    }

    /// <summary>The data folder, the config folder and ALSA all point into the run's folder.</summary>
    private static void Isolate(ProcessStartInfo psi, string runFolder)
    {
        string config = Path.Combine(runFolder, "config");
        string asoundrc = Path.Combine(config, "alsa", "asoundrc");
        Directory.CreateDirectory(Path.GetDirectoryName(asoundrc)!);
        File.WriteAllText(asoundrc, "pcm.!default { type null }\nctl.!default { type null }\n");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(runFolder, "data");
        psi.Environment["XDG_CONFIG_HOME"] = config;
        psi.Environment["ALSA_CONFIG_PATH"] = asoundrc;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A test that opens the game's window: skipped, with the reason, where no display and no Xvfb exist.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerMemberName] string test = "") => this.SkipBecause(GameProcess.WindowSkipReason, test);
}

public static class SkipReasons
{
    /// <summary>Skips the test when a reason is given; the test runner lists a skipped test by its name alone, so the name carries the reason.</summary>
    public static void SkipBecause(this FactAttribute fact, string? why, string test)
    {
        if (why is null) return;
        fact.Skip = why;
        fact.DisplayName = $"{test} ({why})";
    }
}
