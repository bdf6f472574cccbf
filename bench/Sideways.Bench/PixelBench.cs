/*
 * Times the driven City scene with one rendering switch flipped at a time and prints how much each
 * alternative costs against the renderer's own setting. Run gets a display, and Measure opens the
 * window and lists the cases, each with a freshly loaded loop. Compare alternates the two settings
 * by calling its delegates, has Time run a batch of frames under each, and reduces each pair to
 * ratios. The switches are static members or properties of the backend, shared with whatever runs
 * next in the process, so every case has to end on the renderer's own values.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Sideways.Bench;

/// <summary>
/// Where City's frame goes on the rasterizer at quality 2 (1024 x 576, uncapped, driven): each of the renderer's
/// choices against its alternative in alternating rounds, as frame time, the main thread's processor time and the
/// whole process's processor time (the software renderer's threads included), each a ratio within a pair of rounds.
/// Without a display it runs its own X server.
/// </summary>
internal sealed class PixelBench : IBench
{
    /// <summary>
    /// An even count gives both running orders the same share: 12 rounds are 6 with the own setting
    /// first and 6 with the alternative first.
    /// </summary>
    private const int Rounds = 12;
    /// <summary>
    /// Also sets the resolution of the rasterizer figure: the kernel counts in 10 ms ticks, so over
    /// 100 frames one tick is 0.1 ms per frame.
    /// </summary>
    private const int FramesPerRound = 100;

    public string Name => "window-pixels";

    public void Run() => WindowBench.WithDisplay(_ => Measure());

    private static void Measure() => ShadowBench.InWindow(backend =>
    {
        // Program catches a failing benchmark and goes on to the next, so a throw in the middle of
        // a case must not leave an alternative switched on.
        try
        {
            GameLoop Loop() => ShadowBench.Load(backend, 2, 0); // fresh for each case, so no fuel stop comes in the middle
            Print($"   City driven, 1024 x 576, quality 2; ratios are the alternative's over the renderer's own (min / median / max of {Rounds} pairs of rounds, {FramesPerRound} frames each):");
            // The alternative comes first and the own setting second. The own value has to match
            // the one restored in the finally block, so a changed default must be changed in both
            // places.
            Compare(Loop(), "flat layers (roads, pavements, lawns) sorted in with the standing ones, not after them", () => RenderQueue.FlatLast = false, () => RenderQueue.FlatLast = true);
            Compare(Loop(), "puffs big on screen drawn as square quads, not as octagons round their texture's circle", () => EffectsRenderer.SquarePuffs = true, () => EffectsRenderer.SquarePuffs = false);
            Compare(Loop(), "opaque surfaces blended as see-through ones", () => SceneRenderer.AlwaysBlend = true, () => SceneRenderer.AlwaysBlend = false);
            Compare(Loop(), "one shadow tap instead of 4", () => SceneRenderer.TapsOverride = 1, () => SceneRenderer.TapsOverride = 0);
            Compare(Loop(), "the spread taps at every pixel in the map, not only near a shadow's edge", () => SceneRenderer.EveryTap = true, () => SceneRenderer.EveryTap = false);
            Compare(Loop(), "every lit draw reads the map, not only those reaching its square", () => SceneRenderer.AllShadowed = true, () => SceneRenderer.AllShadowed = false);
            Compare(Loop(), "one lit variant with every feature for all draws", () => SceneRenderer.OneVariant = true, () => SceneRenderer.OneVariant = false);
            Compare(Loop(), "every mesh lit per pixel with its vertex colours, not flat faces per face and white colours left out", () => SceneRenderer.MeshVariants = false, () => SceneRenderer.MeshVariants = true);
            Compare(Loop(), "no shadow stage", () => backend.ShadowStageEnabled = false, () => backend.ShadowStageEnabled = true);
            Compare(Loop(), "the shadow map drawn but read nowhere", () => backend.ShadowLookupsEnabled = false, () => backend.ShadowLookupsEnabled = true);
            Compare(Loop(), "every caster drawn into the map at each redraw, not only those that moved lately over the kept still ones", () => ShadowStage.KeepStill = false, () => ShadowStage.KeepStill = true);
            Compare(Loop(), "the casters' faces turned from the sun drawn into the map too", () => ShadowStage.BothFaces = true, () => ShadowStage.BothFaces = false);
            // The default window (1280 x 720) with the scene drawn at 1024 x 576 and scaled into it, as a player with
            // that render size has it.
            void Scaled() { SetWindowSize(RaylibBackend.DefaultWidth, RaylibBackend.DefaultHeight); Screen.SetResolution(1024, 576, false); }
            // Undoes both halves of Scaled: the window shrinks to the scene's size and the
            // separate render size is dropped.
            void Direct() { SetWindowSize(1024, 576); Screen.SetResolution(0, 0, false); }
            Print($"   the same, with the default window and the scene scaled into it where said:");
            Compare(Loop(), "own: scaled into the default window; alternative: a 1024 x 576 window, drawn straight", Direct, Scaled);
            // The next case's delegates touch only GradeInPass, so the scaled setup must already
            // be in force when its loop is loaded and timed.
            Scaled();
            Compare(Loop(), "scaled, graded in the stretch instead of surface by surface", () => backend.GradeInPass = true, () => backend.GradeInPass = false);
        }
        finally
        {
            RenderQueue.FlatLast = true;
            EffectsRenderer.SquarePuffs = false;
            SceneRenderer.OneVariant = false;
            SceneRenderer.MeshVariants = true;
            SceneRenderer.TapsOverride = 0;
            SceneRenderer.EveryTap = false;
            SceneRenderer.AllShadowed = false;
            SceneRenderer.AlwaysBlend = false;
            backend.ShadowStageEnabled = true;
            backend.ShadowLookupsEnabled = true;
            backend.GradeInPass = false;
            ShadowStage.BothFaces = false;
            ShadowStage.KeepStill = true;
            Screen.SetResolution(0, 0, false);
        }
    });

    /// <summary>
    /// Holds milliseconds per frame in one list and plain ratios in the other. Process covers only
    /// the threads that ProcessCpu counts.
    /// </summary>
    private readonly record struct Cost(double Frame, double Main, double Process);

    internal static void Compare(GameLoop loop, string what, Action alternative, Action own)
    {
        var ownCosts = new List<Cost>();
        var ratios = new List<Cost>();
        for (int r = 0; r < Rounds; r++)
        {
            Cost a, b;
            // Swapping the order each round keeps a steady drift, such as the drive reaching a
            // heavier part of the city, from always counting against the same setting.
            if (r % 2 == 0) { own(); a = Time(loop); alternative(); b = Time(loop); }
            else { alternative(); b = Time(loop); own(); a = Time(loop); }
            // Even rounds finish on the alternative, so this puts the own setting back before the
            // next round or the caller's next case.
            own();
            ownCosts.Add(a);
            // Dividing within the round compares neighbouring stretches of the drive. With 20 ms
            // for own and 25 ms for the alternative the ratio is 1.25; above 1 the alternative is
            // dearer.
            ratios.Add(new Cost(b.Frame / a.Frame, b.Main / a.Main, b.Process / a.Process));
        }
        Print($"      {what}:");
        Print($"         own: frame {Spread(ownCosts.Select(c => c.Frame))} ms, main thread {Spread(ownCosts.Select(c => c.Main))} ms, rasterizer threads {Spread(ownCosts.Select(c => c.Process))} ms of processor time per frame");
        Print($"         alternative / own: frame {Spread(ratios.Select(c => c.Frame), "F3")}, main thread {Spread(ratios.Select(c => c.Main), "F3")}, rasterizer threads {Spread(ratios.Select(c => c.Process), "F3")}");
    }

    private static Cost Time(GameLoop loop)
    {
        double main0 = ThreadCpu(), proc0 = ProcessCpu();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerRound; i++) loop.Frame();
        // Read before the processor counters, so the walk through /proc does not count as frame
        // time.
        double ms = sw.Elapsed.TotalMilliseconds;
        return new Cost(ms / FramesPerRound, (ThreadCpu() - main0) / FramesPerRound, (ProcessCpu() - proc0) / FramesPerRound);
    }

    /// <summary>Processor time of the calling thread, milliseconds.</summary>
    internal static double ThreadCpu()
    {
        // Filled with seconds, then nanoseconds: 2 and 500,000,000 become 2000 + 500 = 2500 ms.
        var ts = new long[2];
        // This clock belongs to the calling thread, so it has to be read on the thread that runs
        // the frames.
        ClockGetTime(3, ts); // CLOCK_THREAD_CPUTIME_ID
        return ts[0] * 1e3 + ts[1] * 1e-6;
    }

    /// <summary>
    /// Processor time of the software renderer's rasterizing threads, milliseconds (read from the kernel's per-thread
    /// counters; the audio thread and the runtime's own are left out, since they follow the wall clock, not the work).
    /// </summary>
    internal static double ProcessCpu()
    {
        double ticks = 0;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            // A thread can end between the listing and the reads; its files are then gone and it
            // is skipped.
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                // The thread name sits in parentheses and may itself hold spaces or parentheses,
                // so splitting starts after the last one. Index 0 is then the state, and 11 and 12
                // are the user and system ticks.
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += double.Parse(f[11], CultureInfo.InvariantCulture) + double.Parse(f[12], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
        }
        return ticks * 10.0; // 100 ticks a second
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, long[] ts);

    private static string Spread(IEnumerable<double> v, string format = "F2") => LodBench.Spread(v.ToList(), format);

    /// <summary>
    /// Taking a FormattableString leaves the formatting to this method, so numbers print alike
    /// under any system culture.
    /// </summary>
    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}
