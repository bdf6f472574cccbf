using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Sideways.Window.Tests;

/// <summary>Real processes on one save folder: a second copy is turned away, and a signal ends the first one cleanly.</summary>
public sealed partial class TwoCopiesTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("sideways-copies-").FullName;

    public void Dispose() => GameProcess.DeleteFolder(dir);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public async Task A_second_copy_is_refused_and_a_signal_saves_and_exits_0_within_a_second(int signal, string name)
    {
        if (OperatingSystem.IsWindows()) return;
        string prefs = Path.Combine(dir, "prefs");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, "prefs.json"), "{\"version\":1,\"ints\":{\"Cashing\":500}}");
        string report = Path.Combine(dir, "report.json");
        // Far longer than the test: only the signal ends this run.
        using var first = GameProcess.Start(["--headless", "--scene", "Sandbox", "--seconds", "1000000", "--report", report], GameProcess.Display.None, dir, out _);
        var firstErr = first.StandardError.ReadToEndAsync();
        try
        {
            // The folder is locked before the game says it is starting, but a signal is only answered within a frame
            // once the frame loop runs: on a starved machine the first scene can still be building when the second
            // copy is done, so wait for the first frame itself.
            string? line;
            while ((line = await first.StandardOutput.ReadLineAsync()) is not null && !line.Contains("Sideways running: the first frame is done")) { }
            Assert.NotNull(line);

            var second = GameProcess.Run(["--headless", "--scene", "Sandbox", "--frames", "5"], GameProcess.Display.None, TimeSpan.FromSeconds(60), dir);
            Assert.Equal(2, second.ExitCode);
            Assert.Equal($"sideways: Sideways is already running with this save folder ('{prefs}')", second.Stderr.Trim());

            var clock = Stopwatch.StartNew();
            Assert.Equal(0, Kill(first.Id, signal));
            var rest = first.StandardOutput.ReadToEndAsync();
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await first.WaitForExitAsync(cancel.Token);
            double seconds = clock.Elapsed.TotalSeconds;
            string output = await rest;
            Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{output}\n{await firstErr}");
            Assert.True(seconds < 1.0, $"stopping took {seconds:F2} s");
            Assert.Contains($"Sideways was asked to stop ({name})", output);
            Assert.Contains("Sideways stopping after", output);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
        using var r = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(r.RootElement.GetProperty("frames").GetInt32() > 0);
        Assert.Equal(500, r.RootElement.GetProperty("prefs").GetProperty("Cashing").GetInt32());
        var log = File.ReadAllText(Path.Combine(prefs, "sideways.log"));
        Assert.Contains("Sideways is already running with this save folder", log);
        Assert.Contains("Sideways stopping after", log);
        Assert.Contains("500", File.ReadAllText(Path.Combine(prefs, "prefs.json")));
    }
}
