using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Sideways.Bench;

/// <summary>
/// The engine's overhead: City at quality 2 in a 1024 x 576 window, driven for a while, then frozen and drawn by
/// the game against a raw replay of the very frame it drew (<see cref="RawReplay"/>), with the UI, without it, and
/// with neither UI nor shadow map. The two sides take turns every two frames (in turning order, so neither always
/// runs second) and each ratio is taken within a round of such turns, so a machine whose speed drifts moves both
/// sides alike; the load average is printed before and after. The window bench runs the same comparison.
/// </summary>
internal sealed class OverheadBench : IBench
{
    private const int Rounds = 15;
    private const int FramesPerRound = 48;
    private const double WarmUpSeconds = 4.0;

    public string Name => "window-overhead";

    public void Run() => WindowBench.WithDisplay(_ => ShadowBench.InWindow(backend =>
    {
        var loop = WindowBench.Load(backend, "City", () => Quality.Level = 2);
        loop.InputHook = () => CarBench.Script(GameTime.Now);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < WarmUpSeconds) loop.Frame();
        Frozen(backend, loop);
    }));

    /// <summary>Freezes the driven game <paramref name="loop"/> and prints the game's frame against its raw replay.</summary>
    internal static void Frozen(RaylibBackend backend, GameLoop loop)
    {
        Print($"   load average before: {LoadAverage()}");
        GameTime.Scale = 0f;
        loop.InputHook = null;
        // The replay plays no sound, and feeding the sound device is no part of drawing (the window bench's sounds
        // line prices it): the frozen rounds run with every source paused, on both sides.
        bool wasPaused = AudioMaster.Paused;
        AudioMaster.Paused = true;
        // The replay draws no particles or trails: the frozen frames leave them out on both sides.
        var effects = new List<Behaviour>();
        SceneManager.FindAll(effects);
        effects.RemoveAll(static b => b is not (ParticleEmitter or TrailEffect));
        void Effects(bool on) { foreach (var e in effects) e.Enabled = on; }
        var effectsCost = Paired(() => { Effects(true); loop.Frame(); }, () => { Effects(false); loop.Frame(); });
        Effects(false);
        loop.Frame();
        int engineDraws = backend.MeshDrawCalls;
        using var raw = new RawReplay(GetScreenWidth(), GetScreenHeight(), Path.Combine(AppContext.BaseDirectory, "assets", "DejaVuSans.ttf"));
        raw.Frame();
        var canvases = new List<Canvas>();
        SceneManager.FindAll(canvases);

        // A probe for a profiler: one side alone for a while, nothing printed but the side's frame time.
        var probe = Environment.GetEnvironmentVariable("SIDEWAYS_OVERHEAD_PROBE");
        if (probe is "game" or "raw")
        {
            var watch = Stopwatch.StartNew();
            int n = 0;
            while (watch.Elapsed.TotalSeconds < 20) { if (probe == "game") loop.Frame(); else raw.Frame(); n++; }
            Print($"   probe {probe}: {watch.Elapsed.TotalMilliseconds / n:F2} ms/frame");
            AudioMaster.Paused = wasPaused;
            return;
        }

        var whole = Paired(loop.Frame, raw.Frame);
        foreach (var c in canvases) c.SceneObject.SetActive(false);
        raw.Ui = false;
        var noUi = Paired(loop.Frame, raw.Frame);
        bool shadows = backend.ShadowStageEnabled;
        backend.ShadowStageEnabled = false;
        raw.Shadows = false;
        var meshesOnly = Paired(loop.Frame, raw.Frame);
        backend.ShadowStageEnabled = shadows;
        Effects(true);
        foreach (var c in canvases) c.SceneObject.SetActive(true);
        Print($"   City, frozen, sound paused, {GetScreenWidth()} x {GetScreenHeight()}, quality 2; min / median / max of {Rounds} rounds of {FramesPerRound} frames a side, in turns of {Chunk}:");
        Print($"      raw replay: {Spread(whole.B)} ms/frame, main thread {Spread(whole.ThreadB)} ms; {raw.DrawCalls} draws, {raw.Triangles:N0} triangles, {raw.CasterDraws} shadow casters, {raw.UiDraws} UI draws");
        Print($"      the game:   {Spread(whole.A)} ms/frame, main thread {Spread(whole.ThreadA)} ms; {engineDraws} mesh draws, {backend.ShadowDrawCalls} shadow casters last frame");
        Print($"      game / raw, shadows, meshes and UI:  {whole.Ratios} (goal <= 1.05)");
        Print($"      game / raw, shadows and meshes:      {noUi.Ratios}; main thread {Spread(noUi.ThreadA)} against {Spread(noUi.ThreadB)} ms");
        Print($"      game / raw, meshes only:             {meshesOnly.Ratios}; main thread {Spread(meshesOnly.ThreadA)} against {Spread(meshesOnly.ThreadB)} ms");
        Print($"      with particles and trails / without: {Spread(effectsCost.Ratio, "F3")} (the replay has none)");

        // The colour grade at the window's size: graded surface by surface as drawn, against the full-screen pass it replaces.
        var cams = new List<Camera>();
        RenderWorld.CamerasInDrawOrder(cams);
        var graded = cams[^1];
        bool wasGraded = graded.ColorCorrection;
        graded.ColorCorrection = true;
        var grade = Paired(() => { backend.GradeInPass = false; loop.Frame(); }, () => { backend.GradeInPass = true; loop.Frame(); });
        backend.GradeInPass = false;
        graded.ColorCorrection = wasGraded;
        AudioMaster.Paused = wasPaused;
        Print($"      grade on, graded as drawn / in a pass: {grade.Ratios} ({Spread(grade.A)} against {Spread(grade.B)} ms/frame)");
        Print($"   load average after: {LoadAverage()}");
    }

    /// <summary>Per round: each side's ms per frame and main-thread ms per frame, and their ratios by the clock, the main thread's and the process's CPU time.</summary>
    internal sealed record PairedTimes(List<double> A, List<double> B, List<double> ThreadA, List<double> ThreadB, List<double> Ratio, List<double> ThreadRatio, List<double> CpuRatio)
    {
        public string Ratios => $"{Spread(Ratio, "F3")} by the clock, {Spread(ThreadRatio, "F3")} by the main thread's CPU time, {Spread(CpuRatio, "F3")} by the process's";
    }

    /// <summary>
    /// Rounds in which the two sides take turns every <see cref="Chunk"/> frames (A first in even turns, B first in
    /// odd ones), each side's times summed over the round's <see cref="FramesPerRound"/> frames: the turns are short,
    /// so a change in the machine's speed (other work starting, a core shared with another thread) falls on both
    /// sides alike, and a round's ratio holds it out. The main thread's CPU time holds the engine's own work and the
    /// GL calls it makes; the clock and the process's time also count the software renderer's threads.
    /// </summary>
    internal static PairedTimes Paired(Action a, Action b)
    {
        var r = new PairedTimes(new(), new(), new(), new(), new(), new(), new());
        // Settle both sides first: a side's first frames after the other's may redraw the shadow map.
        for (int i = 0; i < 2 * Chunk; i++) { a(); b(); }
        for (int i = 0; i < Rounds; i++)
        {
            (double Wall, double Thread, double Cpu) ta = default, tb = default;
            for (int turn = 0; turn < FramesPerRound / Chunk; turn++)
            {
                if ((turn + i) % 2 == 0) { Add(ref ta, Time(a)); Add(ref tb, Time(b)); }
                else { Add(ref tb, Time(b)); Add(ref ta, Time(a)); }
            }
            r.A.Add(ta.Wall / FramesPerRound);
            r.B.Add(tb.Wall / FramesPerRound);
            r.ThreadA.Add(ta.Thread / FramesPerRound);
            r.ThreadB.Add(tb.Thread / FramesPerRound);
            r.Ratio.Add(ta.Wall / tb.Wall);
            r.ThreadRatio.Add(ta.Thread / tb.Thread);
            r.CpuRatio.Add(ta.Cpu / tb.Cpu);
        }
        return r;

        static void Add(ref (double Wall, double Thread, double Cpu) sum, (double Wall, double Thread, double Cpu) t) =>
            sum = (sum.Wall + t.Wall, sum.Thread + t.Thread, sum.Cpu + t.Cpu);
    }

    /// <summary>Frames of one side's turn: two, so each turn holds one redraw of the shadow map at quality 2.</summary>
    private const int Chunk = 2;

    /// <summary>Allocates nothing, so the window bench's allocation figures taken around these rounds stay the game's own.</summary>
    private static (double Wall, double Thread, double Cpu) Time(Action act)
    {
        double cpu = CpuMilliseconds(ProcessCpuClock), thread = CpuMilliseconds(ThreadCpuClock);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Chunk; i++) act();
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return (wall, CpuMilliseconds(ThreadCpuClock) - thread, CpuMilliseconds(ProcessCpuClock) - cpu);
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) + $" on {Environment.ProcessorCount} cores"; }
        catch (IOException) { return "unknown"; }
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

    private static string Spread(List<double> v, string format = "F2") => WindowBench.Spread(v, format);

    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}
