using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game.Content;
using static Raylib_cs.Raylib;

namespace Sideways.Bench;

/// <summary>
/// The window: cold start of the game to its first frame (child processes), then steady frames of each case in one
/// window of this process (opening and closing windows one after another can lose an X server that resets).
/// City is also timed against a raw replay of its own draws, in alternating rounds so the ratio holds while the
/// machine's speed drifts. Without a display it runs its own X server, and says so when that fails.
/// </summary>
internal sealed class WindowBench : IBench
{
    private const int ColdRuns = 5;
    private const double WarmUpSeconds = 2.0;
    private const int MeasuredFrames = 600;
    private const float DrivenSeconds = 60f;
    private const float LongDriveSeconds = 600f;
    private const float LongDriveSpeed = 5f;
    private const float LongDriveWallLimit = 600f;
    private const int Rounds = 7;
    private const int FramesPerRound = 120;

    public string Name => "window";

    public void Run() => WithDisplay(display =>
    {
        ColdStart(display);
        SteadyFrames();
    });

    /// <summary>
    /// Runs a window bench on the display there is, or on an X server of its own that is stopped afterwards (and
    /// no longer named to the benches that follow); says so when neither can be had.
    /// </summary>
    internal static void WithDisplay(Action<string?> run)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Process? xvfb = null;
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            (xvfb, display) = StartXvfb();
            if (xvfb is null) { Console.WriteLine("   failed: no display, and Xvfb could not start"); return; }
            // raylib reads the native environment, which Environment.SetEnvironmentVariable does not touch.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            SetEnv("DISPLAY", display!, 1);
        }
        try { run(display); }
        finally
        {
            if (xvfb is not null)
            {
                try { xvfb.Kill(); xvfb.WaitForExit(2000); } catch (InvalidOperationException) { }
                xvfb.Dispose();
                Environment.SetEnvironmentVariable("DISPLAY", null);
                UnsetEnv("DISPLAY");
            }
        }
    }

    private static void ColdStart(string? display)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Sideways.dll");
        var dir = Directory.CreateTempSubdirectory("sideways-bench-");
        var report = Path.Combine(dir.FullName, "report.json");
        var total = new List<double>();
        var wall = new List<double>();
        try
        {
            for (int i = 0; i < ColdRuns; i++)
            {
                var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
                foreach (var a in new[] { game, "--scene", "Sandbox", "--frames", "1", "--report", report, "--prefs-dir", dir.FullName }) psi.ArgumentList.Add(a);
                if (display is not null) psi.Environment["DISPLAY"] = display;
                File.Delete(report);
                var sw = Stopwatch.StartNew();
                using var p = Process.Start(psi)!;
                p.StandardOutput.ReadToEnd();
                var err = p.StandardError.ReadToEnd();
                p.WaitForExit();
                sw.Stop();
                if (p.ExitCode != 0) { Console.WriteLine($"   cold start failed: the game exited with {p.ExitCode}: {err.Trim()}"); return; }
                total.Add(sw.Elapsed.TotalSeconds);
                if (File.Exists(report))
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(report));
                    if (doc.RootElement.TryGetProperty("wallTime", out var w) && w.TryGetDouble(out var s)) wall.Add(s);
                }
            }
        }
        finally { dir.Delete(recursive: true); }
        Print($"   cold start, launch to exit after the first frame: median {Median(total):F3} s (goal < 1.5 s, {ColdRuns} runs)");
        if (wall.Count > 0) Print($"   cold start, report wallTime of a one-frame run: median {Median(wall):F3} s");
    }

    private static void SteadyFrames()
    {
        GameLoop.ResetAll();
        Quality.VSync = false;
        Quality.TargetFrameRate = 0;
        var backend = RaylibBackend.TryCreate(out var error);
        if (backend is null) { Console.WriteLine($"   steady frames failed: the window did not open: {error}"); return; }
        try
        {
            Log.ToConsole = false;
            GameContent.Register();
            Measure(backend, "Sandbox", "Sandbox in the window", null);
            // City at the window's own size and at a quarter of the pixels: the difference is what filling pixels costs.
            Measure(backend, "City", "City 1280 x 720, quality 2", () => Quality.Level = 2);
            Measure(backend, "City", "City 640 x 360, quality 2", () => { Quality.Level = 2; Screen.SetResolution(640, 360, false); });
            // City at 1024 x 576 with its traffic and the police car sent off at once.
            Measure(backend, "City", "City 1024 x 576, quality 2, traffic and police", () =>
            {
                Quality.Level = 2;
                Screen.SetResolution(1024, 576, false);
                if (SceneObject.Find("Police Dispatch")?.GetComponent<PoliceDispatch>() is { } dispatch) dispatch.Delay = 0f;
            });
            // The gallery at quality 2 drawn at 1024 x 576 and stretched, without and with the colour grade.
            foreach (bool grade in new[] { false, true })
            {
                Measure(backend, GalleryScene.Name, grade ? "Gallery, 1024 x 576, quality 2, grade on " : "Gallery, 1024 x 576, quality 2, grade off", () =>
                {
                    Quality.Level = 2;
                    Screen.SetResolution(1024, 576, false);
                    var cams = new List<Camera>();
                    RenderWorld.CamerasInDrawOrder(cams);
                    foreach (var c in cams) c.ColorCorrection = grade;
                });
            }
            DrivenCity(backend);
            DrivenCityLong(backend);
            WorldInWindow(backend);
        }
        finally
        {
            Log.ToConsole = true;
            backend.Dispose();
            GameLoop.ResetAll();
        }
    }

    internal static GameLoop Load(RaylibBackend backend, string scene, Action? setup)
    {
        GameLoop.ResetAll();
        Quality.VSync = false;
        Quality.TargetFrameRate = 0;
        Services.Prefs = new Prefs();
        Services.Prefs.SetInt("Playing", 1);
        SceneManager.LoadNow(scene);
        setup?.Invoke();
        return new GameLoop(backend);
    }

    /// <summary>Frames until the code is optimised and the caches are full: by time, so a case run alone matches the full run.</summary>
    internal static void WarmUp(GameLoop loop)
    {
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < WarmUpSeconds || frames < 120) { loop.Frame(); frames++; }
    }

    private static void Measure(RaylibBackend backend, string scene, string title, Action? setup)
    {
        var loop = Load(backend, scene, setup);
        WarmUp(loop);
        // The stopwatch is made before the count starts: it is the bench's, not the frame's.
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < MeasuredFrames; i++) loop.Frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        double ms = sw.Elapsed.TotalMilliseconds / MeasuredFrames;
        Print($"   {title}: {ms:F2} ms/frame ({1000.0 / ms:F0} fps uncapped), {bytes / (double)MeasuredFrames:F1} bytes/frame (goal 0), {backend.MeshDrawCalls} mesh draws");
    }

    /// <summary>
    /// City driven at quality 2 in a 1024 x 576 window: the bytes a frame of plain driving, then in alternating rounds
    /// the car's sounds on against off; then, with the game frozen, the whole frame against a raw replay of the same
    /// draws, and the frame without its UI.
    /// </summary>
    internal static void DrivenCity(RaylibBackend backend)
    {
        SetWindowSize(1024, 576);
        try
        {
            var loop = Load(backend, "City", () => Quality.Level = 2);
            loop.InputHook = () => CarBench.Script(GameTime.Now);
            WarmUp(loop);
            if (GetScreenWidth() != 1024) Print($"   note: the window is {GetScreenWidth()} x {GetScreenHeight()}, not 1024 x 576");
            // The sounds case drives; the replay case freezes the game so both sides draw the very same frame.
            // The bytes of plain driving, apart from the rounds below, which switch the car's sounds on and off: the
            // first frames, and a whole minute from the same start (the police set off after 30 s, siren and all).
            float drivenFrom = GameTime.UnscaledNow;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredFrames; i++) loop.Frame();
            long firstFrames = GC.GetAllocatedBytesForCurrentThread() - before;
            int drivenFrames = MeasuredFrames;
            while (GameTime.UnscaledNow < drivenFrom + DrivenSeconds) { loop.Frame(); drivenFrames++; }
            long minute = GC.GetAllocatedBytesForCurrentThread() - before;
            Print($"   City driven, allocated: {firstFrames / (double)MeasuredFrames:F1} bytes/frame over the first {MeasuredFrames} frames, {minute / (double)drivenFrames:F1} over {DrivenSeconds:F0} s ({drivenFrames} frames) (goal 0)");
            var audio = SceneObject.FindWithTag("Player")?.Transform.FindChild("Audio")?.SceneObject;
            if (audio is not null)
            {
                var sound = Paired(() => { audio.SetActive(true); Frames(loop); }, () => { audio.SetActive(false); Frames(loop); }, framesInside: true);
                audio.SetActive(true);
                Print($"   City driven, car sounds on / off:  {Spread(sound.Ratio, "F3")} ({Spread(sound.A)} against {Spread(sound.B)} ms/frame{(backend.AudioReady ? "" : ", no sound device")})");
            }
            OverheadBench.Frozen(backend, loop);
        }
        finally { SetWindowSize(Engine.Raylib.RaylibBackend.DefaultWidth, Engine.Raylib.RaylibBackend.DefaultHeight); }
    }

    /// <summary>
    /// City driven for ten minutes of game time (30,000 physics steps) at quality 2 in a 1024 x 576 window, police and
    /// siren included: the bytes a frame over the whole drive. Game time runs at <see cref="LongDriveSpeed"/> times
    /// the clock, so each frame takes several physics steps and the drive takes a few minutes: the same steps, the
    /// same knocks, gear changes and chase, in fewer frames. It drives offline: online, the fuel runs out after a few minutes and the
    /// fuel stop's ad holds the drive (the alloc bench prices fuel stops). A drive that stops short (a pause) ends
    /// after <see cref="LongDriveWallLimit"/> and says how far it got.
    /// </summary>
    private static void DrivenCityLong(RaylibBackend backend)
    {
        SetWindowSize(1024, 576);
        var app = Services.App;
        Services.App = new AppServices { ReachabilityOverride = false };
        try
        {
            var loop = Load(backend, "City", () => Quality.Level = 2);
            loop.InputHook = () => CarBench.Script(GameTime.Now);
            WarmUp(loop);
            GameTime.Scale = LongDriveSpeed;
            // Counted in physics steps: a frame that would need more than the loop's most steps slows the game down
            // instead, so on a slow machine the clock of game time runs ahead of what was driven.
            int steps = 0, stepsWanted = (int)MathF.Round(LongDriveSeconds / GameTime.FixedStep);
            float wallFrom = GameTime.UnscaledNow;
            int frames = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            while (steps < stepsWanted && GameTime.UnscaledNow < wallFrom + LongDriveWallLimit) { loop.Frame(); frames++; steps += loop.StepsLastFrame; }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            float driven = steps * GameTime.FixedStep;
            GameTime.Scale = 1f;
            string shortOf = steps < stepsWanted ? $", stopped short after {driven:F0} s of game time" : "";
            Print($"   City driven {LongDriveSeconds:F0} s of game time at {LongDriveSpeed:F0} times speed, offline, allocated: {bytes / (double)frames:F1} bytes/frame over {frames} frames and {steps} physics steps, {bytes} bytes in all (goal 0){shortOf}");
        }
        finally
        {
            Services.App = app;
            SetWindowSize(Engine.Raylib.RaylibBackend.DefaultWidth, Engine.Raylib.RaylibBackend.DefaultHeight);
        }
    }

    /// <summary>City at 1024 x 576, quality 2: the traffic, lights and police in play against taken out, in alternating rounds.</summary>
    private static void WorldInWindow(RaylibBackend backend)
    {
        var loop = Load(backend, "City", () =>
        {
            Quality.Level = 2;
            Screen.SetResolution(1024, 576, false);
            if (SceneObject.Find("Police Dispatch")?.GetComponent<PoliceDispatch>() is { } dispatch) dispatch.Delay = 0f;
        });
        WarmUp(loop);
        var world = new[] { SceneObject.Find("Intelligence"), SceneObject.Find("Traffic Lights"), SceneObject.Find("Police") };
        void Set(bool on) { foreach (var o in world) o?.SetActive(on); }
        var (withWorld, without, ratio, _, _) = Paired(() => { Set(true); Frames(loop); }, () => { Set(false); Frames(loop); }, framesInside: true);
        Set(true);
        Print($"   City 1024 x 576, quality 2, with traffic, lights and police / without: {Spread(withWorld)} against {Spread(without)} ms/frame (ratio {Spread(ratio, "F3")}); {1000.0 / withWorld.OrderBy(x => x).ElementAt(withWorld.Count / 2):F0} fps with them (goal >= 60)");
    }

    private static void Frames(GameLoop loop)
    {
        for (int i = 0; i < FramesPerRound; i++) loop.Frame();
    }

    /// <summary>
    /// Per round: ms per frame of each side, their ratio by the clock, by the CPU time of the main thread and by the
    /// CPU time of the whole process.
    /// </summary>
    internal sealed record PairedTimes(List<double> A, List<double> B, List<double> Ratio, List<double> ThreadRatio, List<double> CpuRatio)
    {
        /// <summary>The three ratios on one line: min / median / max of each.</summary>
        public string Ratios => $"{Spread(Ratio, "F3")} by the clock, {Spread(ThreadRatio, "F3")} by the main thread's CPU time, {Spread(CpuRatio, "F3")} by the process's";
    }

    /// <summary>
    /// Rounds of A then B (B first in every other round, so neither always runs second). On a machine shared with
    /// other work the clock also counts the time the process waited for a core, so the CPU times are printed too:
    /// the main thread's holds the engine's own work (and the GL calls it makes) and leaves out the software
    /// renderer's worker threads, which draw the same pixels on both sides; the whole process's counts those too.
    /// </summary>
    internal static PairedTimes Paired(Action a, Action b, bool framesInside = false)
    {
        var la = new List<double>();
        var lb = new List<double>();
        var ratio = new List<double>();
        var thread = new List<double>();
        var cpu = new List<double>();
        int n = framesInside ? 1 : FramesPerRound;
        for (int r = 0; r < Rounds; r++)
        {
            (double Wall, double Thread, double Cpu) ta, tb;
            if (r % 2 == 0) { ta = Time(a, n); tb = Time(b, n); }
            else { tb = Time(b, n); ta = Time(a, n); }
            la.Add(ta.Wall / FramesPerRound);
            lb.Add(tb.Wall / FramesPerRound);
            ratio.Add(ta.Wall / tb.Wall);
            thread.Add(ta.Thread / tb.Thread);
            cpu.Add(ta.Cpu / tb.Cpu);
        }
        return new PairedTimes(la, lb, ratio, thread, cpu);
    }

    /// <summary>Allocates nothing, so the allocation figures taken around paired rounds stay the game's own.</summary>
    private static (double Wall, double Thread, double Cpu) Time(Action act, int times)
    {
        double cpu = CpuMilliseconds(ProcessCpuClock), thread = CpuMilliseconds(ThreadCpuClock);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < times; i++) act();
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return (wall, CpuMilliseconds(ThreadCpuClock) - thread, CpuMilliseconds(ProcessCpuClock) - cpu);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ProcessCpuClock = 2; // CLOCK_PROCESS_CPUTIME_ID
    private const int ThreadCpuClock = 3;  // CLOCK_THREAD_CPUTIME_ID

    private static double CpuMilliseconds(int clock)
    {
        ClockGetTime(clock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    internal static string Spread(List<double> v, string format = "F2")
    {
        var s = v.OrderBy(x => x).ToList();
        return string.Create(CultureInfo.InvariantCulture, $"{s[0].ToString(format, CultureInfo.InvariantCulture)} / {s[s.Count / 2].ToString(format, CultureInfo.InvariantCulture)} / {s[^1].ToString(format, CultureInfo.InvariantCulture)}");
    }

    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));

    /// <summary>An X server of our own on a display it picks itself (so busy display numbers do not matter), kept up between windows.</summary>
    internal static (Process?, string?) StartXvfb()
    {
        try
        {
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out int n)) return (p, $":{n}");
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        catch (System.ComponentModel.Win32Exception) { }
        return (null, null);
    }

    private static double Median(List<double> v)
    {
        v.Sort();
        return v[v.Count / 2];
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);
}
