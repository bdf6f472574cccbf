using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game.Content;

namespace Sideways.Bench;

/// <summary>
/// The window: cold start of the game to its first frame (child processes), then steady frames of the
/// Sandbox in this process. Without a display it runs its own X server.
/// </summary>
internal sealed class WindowBench : IBench
{
    private const int ColdRuns = 5;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 1000;

    public string Name => "window";

    public void Run()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Process? xvfb = null;
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            (xvfb, display) = StartXvfb();
            if (xvfb is null) { Console.WriteLine("   skipped: no display and Xvfb could not start"); return; }
            // raylib reads the native environment, which Environment.SetEnvironmentVariable does not touch.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            SetEnv("DISPLAY", display!, 1);
        }
        try
        {
            ColdStart(display);
            SteadyFrames();
        }
        finally
        {
            if (xvfb is not null) { try { xvfb.Kill(); xvfb.WaitForExit(2000); } catch (InvalidOperationException) { } xvfb.Dispose(); }
        }
    }

    private static void ColdStart(string? display)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Sideways.dll");
        var report = Path.Combine(Path.GetTempPath(), $"sideways-bench-{Environment.ProcessId}.json");
        var total = new List<double>();
        var wall = new List<double>();
        for (int i = 0; i < ColdRuns; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
            foreach (var a in new[] { game, "--scene", "Sandbox", "--frames", "1", "--report", report }) psi.ArgumentList.Add(a);
            if (display is not null) psi.Environment["DISPLAY"] = display;
            File.Delete(report);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            sw.Stop();
            if (p.ExitCode != 0) { Console.WriteLine($"   cold start: the game exited with {p.ExitCode}"); return; }
            total.Add(sw.Elapsed.TotalSeconds);
            if (File.Exists(report))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(report));
                if (doc.RootElement.TryGetProperty("wallTime", out var w) && w.TryGetDouble(out var s)) wall.Add(s);
            }
        }
        File.Delete(report);
        Console.WriteLine($"   cold start, launch to exit after the first frame: median {Median(total):F3} s (goal < 1.5 s, {ColdRuns} runs)");
        if (wall.Count > 0) Console.WriteLine($"   cold start, report wallTime of a one-frame run: median {Median(wall):F3} s");
    }

    private static void SteadyFrames()
    {
        Measure("Sandbox", "Sandbox in the window", null);
        // City at the window's own size and at a quarter of the pixels: the difference is what filling pixels costs.
        Measure("City", "City 1280 x 720, quality 2", () => Quality.Level = 2);
        Measure("City", "City 640 x 360, quality 2", () => { Quality.Level = 2; Screen.SetResolution(640, 360, false); });
        // The gallery at quality 2 drawn at 1024 x 576, without and with the colour grade.
        foreach (bool grade in new[] { false, true })
        {
            Measure(GalleryScene.Name, grade ? "Gallery, 1024 x 576, quality 2, grade on " : "Gallery, 1024 x 576, quality 2, grade off", () =>
            {
                Quality.Level = 2;
                Screen.SetResolution(1024, 576, false);
                var cams = new List<Camera>();
                SceneManager.FindAll(cams);
                foreach (var c in cams) c.ColorCorrection = grade;
            });
        }
    }

    private static void Measure(string scene, string title, Action? setup)
    {
        GameLoop.ResetAll();
        Quality.VSync = false;
        Quality.TargetFrameRate = 0;
        var backend = RaylibBackend.TryCreate(out var error);
        if (backend is null) { Console.WriteLine($"   steady frames skipped: {error}"); return; }
        try
        {
            Log.ToConsole = false;
            GameContent.Register();
            SceneManager.LoadNow(scene);
            setup?.Invoke();
            var loop = new GameLoop(backend);
            for (int i = 0; i < WarmupFrames; i++) loop.Frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < MeasuredFrames; i++) loop.Frame();
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            double ms = sw.Elapsed.TotalMilliseconds / MeasuredFrames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"   {title}: {ms:F2} ms/frame ({1000.0 / ms:F0} fps uncapped), {bytes / (double)MeasuredFrames:F1} bytes/frame (goal 0), {backend.MeshDrawCalls} mesh draws"));
        }
        finally
        {
            Log.ToConsole = true;
            backend.Dispose();
            GameLoop.ResetAll();
        }
    }

    private static (Process?, string?) StartXvfb()
    {
        for (int n = 91; n < 120; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock")) continue;
            try
            {
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                var socket = $"/tmp/.X11-unix/X{n}";
                var sw = Stopwatch.StartNew();
                while (!File.Exists(socket) && !p.HasExited && sw.ElapsedMilliseconds < 5000) Thread.Sleep(20);
                if (!p.HasExited && File.Exists(socket)) return (p, $":{n}");
                p.Dispose();
            }
            catch (System.ComponentModel.Win32Exception) { return (null, null); }
        }
        return (null, null);
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}
