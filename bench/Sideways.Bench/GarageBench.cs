/*
 * Measures the garage scene in a real window and prints frame times, ratios and the cost of
 * stepping through the cars. Run opens the window and registers the content, hands over to
 * Measure, and puts logging and the static game state back whatever happens. Measure goes through
 * its stages in a fixed order on one GameLoop: warm-up, plain frame rate, paired comparisons at
 * lower settings, a frozen comparison with RawReplay, then browsing. Later stages rely on earlier
 * ones having restored quality, resolution and time scale. Time supplies the block timings behind
 * the ratios, and Print keeps number formatting independent of the machine's culture.
 */
using System.Diagnostics;
using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game;
using Sideways.Game.Content;
using Sideways.Game.Scripts.Features.Database;
using static Raylib_cs.Raylib;

namespace Sideways.Bench;

/// <summary>
/// The garage in the window at quality 2, 1024 x 576: frames per second with the shown car and the showroom, the
/// frame against a raw replay of its own draws in alternating rounds (a ratio, so other work on the machine cancels
/// out), and browsing: the longest frame while stepping through all the cars, on the first pass (each car drawn for
/// the first time) and on a second one.
/// </summary>
internal sealed class GarageBench : IBench
{
    public string Name => "garage";

    public void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("   skipped: needs a display (run the bench under xvfb-run)");
            return;
        }
        GameLoop.ResetAll();
        var backend = RaylibBackend.TryCreate(out var error);
        if (backend is null) { Console.WriteLine($"   failed: the window did not open: {error}"); return; }
        try
        {
            // Log output is kept off the console during the measurement so it neither mixes with
            // the results nor adds console writes to the timed frames.
            Log.ToConsole = false;
            GameContent.Register();
            Measure(backend);
        }
        finally
        {
            Log.ToConsole = true;
            backend.Dispose();
            GameLoop.ResetAll();
        }
    }

    /// <summary>
    /// Odd, so that index Rounds / 2 (3 of 0 to 6) of the sorted ratios is the true median.
    /// </summary>
    private const int Rounds = 7;
    private const int FramesPerRound = 120;

    private static void Measure(RaylibBackend backend)
    {
        SetWindowSize(1024, 576);
        try
        {
            GameLoop.ResetAll();
            // Set here directly and again through the preferences below; a cap left in either
            // place could hide the real frame time.
            Quality.VSync = false;
            Quality.TargetFrameRate = 0;
            var prefs = Services.Prefs = new Prefs();
            PrefKeys.WriteFirstRun(prefs, PrefKeys.Preset.Medium);
            prefs.SetInt(PrefKeys.Resolutions, 7);
            prefs.SetInt(PrefKeys.Graphics, 2);
            prefs.SetInt(PrefKeys.Language, 1);
            // Uncapped, or the saved frame-rate limit would hold every frame at 60.
            prefs.SetInt(DesktopPrefKeys.FrameRateLimit, -1);
            prefs.SetInt(DesktopPrefKeys.VerticalSync, 0);
            SceneManager.LoadNow(GarageScene.Name);
            Quality.Level = 2;
            var loop = new GameLoop(backend);
            // Two seconds of untimed frames let loading and code warm-up pass before anything is
            // measured.
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 2.0) loop.Frame();
            // A window of another size only earns a note: the run goes on, so the figures below
            // then belong to that size.
            if (GetScreenWidth() != 1024) Print($"   note: the window is {GetScreenWidth()} x {GetScreenHeight()}, not 1024 x 576");

            // Counts allocations of this thread only; 600 frames taking 3000 ms would print as
            // 5.00 ms and 200 fps.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var frame = Stopwatch.StartNew();
            for (int i = 0; i < 600; i++) loop.Frame();
            double ms = frame.Elapsed.TotalMilliseconds / 600;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Print($"   Garage 1024 x 576, quality 2: {ms:F2} ms/frame ({1000.0 / ms:F0} fps uncapped, goal >= 60), {bytes / 600.0:F1} bytes/frame, {backend.MeshDrawCalls} mesh draws");
            // In the same run: the same view at quality 0 (no shadows) and at a quarter of the pixels, to show where the time goes.
            foreach (var (title, apply, undo) in new (string, Action, Action)[]
            {
                ("quality 0", () => Quality.Level = 0, () => Quality.Level = 2),
                ("512 x 288", () => Screen.SetResolution(512, 288, false), () => Screen.SetResolution(1024, 576, false)),
            })
            {
                var pair = new List<double>();
                for (int r = 0; r < Rounds; r++)
                {
                    double a = Time(loop.Frame);
                    apply();
                    // One untimed frame after each switch keeps the cost of changing the setting
                    // out of the next block.
                    loop.Frame();
                    double b = Time(loop.Frame);
                    undo();
                    loop.Frame();
                    // Below 1 means the reduced setting is faster: 450 ms against 600 ms gives
                    // 0.750.
                    pair.Add(b / a);
                }
                pair.Sort();
                Print($"   Garage, {title} / quality 2 at 1024 x 576: {pair[0]:F3} / {pair[Rounds / 2]:F3} / {pair[^1]:F3}");
            }
            int activeCars = SceneObject.Find("Showroom")!.GetComponent<MainMenu>()!.Cars.Count(c => c is { ActiveSelf: true });
            Print($"   Garage, cars drawn: {activeCars} of {CarCatalogue.Count}");

            // With the game frozen both sides draw the very same frame.
            GameTime.Scale = 0f;
            loop.Frame();
            using (var raw = new RawReplay(GetScreenWidth(), GetScreenHeight(), Path.Combine(AppContext.BaseDirectory, "assets", "DejaVuSans.ttf")))
            {
                // An untimed first replay frame, so its one-off costs stay out of round 0.
                raw.Frame();
                var ratio = new List<double>();
                for (int r = 0; r < Rounds; r++)
                {
                    double a, b;
                    // The side that goes first alternates, so drift within a round does not always
                    // favour the same one.
                    if (r % 2 == 0) { a = Time(loop.Frame); b = Time(raw.Frame); }
                    else { b = Time(raw.Frame); a = Time(loop.Frame); }
                    ratio.Add(a / b);
                }
                ratio.Sort();
                Print($"   Garage, frozen, whole frame / raw replay of its shadow map, UI and {raw.DrawCalls} draws ({raw.Triangles:N0} triangles): {ratio[0]:F3} / {ratio[Rounds / 2]:F3} / {ratio[^1]:F3}");
            }
            GameTime.Scale = 1f;

            var menu = SceneObject.Find("Showroom")!.GetComponent<MainMenu>()!;
            foreach (string pass in new[] { "first pass", "second pass" })
            {
                var times = new List<double>();
                for (int i = 0; i < menu.Cars.Length; i++)
                {
                    // Called before the stopwatch starts, so the time covers the frame that
                    // follows and not this call.
                    menu.Changening(true);
                    var one = Stopwatch.StartNew();
                    loop.Frame();
                    times.Add(one.Elapsed.TotalMilliseconds);
                }
                times.Sort();
                Print($"   Garage, browsing all {menu.Cars.Length} cars ({pass}): frame with the next car median {times[times.Count / 2]:F2} ms, longest {times[^1]:F2} ms (goal < 50)");
            }
        }
        finally
        {
            // Repeated here because an exception during the frozen stage would otherwise leave the
            // game time stopped.
            GameTime.Scale = 1f;
            SetWindowSize(RaylibBackend.DefaultWidth, RaylibBackend.DefaultHeight);
        }
    }

    /// <summary>
    /// Returns the milliseconds of the whole block of FramesPerRound frames, not of one frame;
    /// callers only divide two such results, so the count cancels out.
    /// </summary>
    private static double Time(Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerRound; i++) frame();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Taking a FormattableString leaves the formatting to this method; a string parameter would
    /// arrive already formatted in the current culture.
    /// </summary>
    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}
