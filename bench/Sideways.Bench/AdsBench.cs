/*
 * Measures ad cost in two parts that Run calls in order: a headless loop calling only the
 * network's update, then real window frames if a display is found. Both parts get a network and
 * two banners from Prepare and switch between cases with Put. The window part also goes through
 * Step, which shows or hides the banners and runs one frame. Each part resets the game loop before
 * it starts and again in its finally block, where console logging is turned back on too.
 */
using System.Diagnostics;
using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game.Content;

namespace Sideways.Bench;

/// <summary>
/// What the house ad network's banners and full-screen screens cost a frame: their update without drawing,
/// then whole window frames of the Sandbox with nothing, two banners, an interstitial and a rewarded ad up
/// (the difference to the bare frame is what the ads add). The window part needs a display (xvfb-run).
/// </summary>
internal sealed class AdsBench : IBench
{
    private const int Warmup = 120;
    /// <summary>
    /// Blocks times BlockFrames gives 40 * 30 = 1200 timed frames for each case in the window part.
    /// </summary>
    private const int Blocks = 40;
    private const int BlockFrames = 30;
    private const int SettleFrames = 5;

    public string Name => "ads";

    /// <summary>
    /// Enum.GetValues returns these in declaration order, so a window block runs from None to
    /// Rewarded. In all but None both banners stay up as well.
    /// </summary>
    private enum Screen { None, Banners, Interstitial, Rewarded }

    public void Run()
    {
        UpdateOnly();
        // Either variable is enough, so both X11 and Wayland sessions count as a display; an empty
        // value counts as unset.
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                       || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!display) { Console.WriteLine("   window frames skipped: no display (run the bench under xvfb-run)"); return; }
        WindowFrames();
    }

    /// <summary>The network's own work per frame (timers, banner choice, widget state), no drawing.</summary>
    private static void UpdateOnly()
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        try
        {
            var sample = new HouseAd("bench car", HouseAdPicture.Car, new Color(0.2f, 0.5f, 0.9f), "bench", "bench", "levels");
            AdPicture.Enabled = true;
            var watch = Stopwatch.StartNew();
            // This is the first picture drawn here, so one-off costs such as JIT compilation land
            // in the full-screen figure rather than the banner's.
            AdPicture.For(sample, AdOverlay.FramePixels, AdOverlay.FrameCorner);
            double full = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            AdPicture.For(sample, AdOverlay.BannerPixels, AdOverlay.BannerCorner);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"   drawing a promotion's picture once, on a worker when its ad is requested: full screen {full:F1} ms, banner {watch.Elapsed.TotalMilliseconds:F1} ms"));
            var network = Prepare(out var top, out var bottom);
            var loop = new GameLoop(new HeadlessBackend());
            foreach (var screen in new[] { Screen.Banners, Screen.Rewarded })
            {
                Put(network, screen, loop);
                // 120 updates of 1/60 s move the ads on by two seconds before anything is counted.
                for (int i = 0; i < Warmup; i++) { top.Show(); bottom.Show(); network.Update(1f / 60f); }
                // The counter covers this thread alone, so memory allocated on a worker thread
                // does not show up in the figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                const int n = 20000;
                // The step is a tenth of a 60 Hz frame, so 20000 updates cover about 33 s of ad
                // time instead of 333 s.
                for (int i = 0; i < n; i++) { top.Show(); bottom.Show(); network.Update(1f / 600f); }
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"   network update with {Label(screen)}: {sw.Elapsed.TotalMilliseconds * 1000.0 / n:F2} us/frame, {bytes / (double)n:F1} bytes/frame (goal 0)"));
            }
        }
        finally
        {
            Log.ToConsole = true;
            GameLoop.ResetAll();
        }
    }

    private static void WindowFrames()
    {
        GameLoop.ResetAll();
        // With vertical sync on, a frame would wait for the screen, and the median would show the
        // refresh interval instead of the work.
        Quality.VSync = false;
        Quality.TargetFrameRate = 0;
        var backend = RaylibBackend.TryCreate(out var error);
        if (backend is null) { Console.WriteLine($"   window frames skipped: {error}"); return; }
        try
        {
            Log.ToConsole = false;
            GameContent.Register();
            SceneManager.LoadNow(SandboxScene.Name);
            AdPicture.Enabled = true;
            var network = Prepare(out var top, out var bottom);
            var loop = new GameLoop(backend);
            var cases = Enum.GetValues<Screen>();
            // Each list gets its full capacity of 1200 up front. The Add below runs inside the
            // span whose bytes are counted, so a growing list would be charged to the ads.
            var times = cases.ToDictionary(c => c, _ => new List<double>(Blocks * BlockFrames));
            var bytes = cases.ToDictionary(c => c, _ => 0L);
            // Short blocks of each case in turn, timed frame by frame: other work on the machine lands on every
            // case alike, and the medians of single frames shrug off the frames it hits.
            for (int block = 0; block < Blocks; block++)
                foreach (var screen in cases)
                {
                    Put(network, screen, loop);
                    // Untimed frames after each switch keep the cost of loading and opening the ad
                    // out of the samples.
                    for (int i = 0; i < SettleFrames; i++) Step(loop, screen, top, bottom);
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    for (int i = 0; i < BlockFrames; i++)
                    {
                        // Raw timestamps are plain numbers; a new Stopwatch for each frame would
                        // be an allocation inside the counted span.
                        long t0 = Stopwatch.GetTimestamp();
                        Step(loop, screen, top, bottom);
                        times[screen].Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }
                    // The first block's bytes are left out, though its times are kept. That is why
                    // the report divides by (Blocks - 1) * BlockFrames = 1170 frames and not by
                    // 1200.
                    if (block > 0) bytes[screen] += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            // Taken before the loop because each ad case is printed as its difference from this:
            // 2.2 ms against a bare 2.0 ms reads as 0.2 ms added.
            double bare = Median(times[Screen.None]);
            foreach (var screen in cases)
            {
                double ms = Median(times[screen]);
                string extra = screen == Screen.None ? "" : string.Create(CultureInfo.InvariantCulture, $", ads add {ms - bare:F3} ms (goal < 0.3)");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"   Sandbox window frame, {Label(screen)}: median {ms:F3} ms{extra}, {bytes[screen] / (double)((Blocks - 1) * BlockFrames):F1} bytes/frame (goal 0)"));
            }
            Console.WriteLine("   (a full-screen ad hides the 3D scene, which is then not drawn at all)");
        }
        finally
        {
            Log.ToConsole = true;
            backend.Dispose();
            GameLoop.ResetAll();
        }
    }

    /// <summary>
    /// Show or Hide is called on every frame, so those calls are part of the timed frame.
    /// </summary>
    private static void Step(GameLoop loop, Screen screen, BannerView top, BannerView bottom)
    {
        if (screen != Screen.None) { top.Show(); bottom.Show(); }
        else { top.Hide(); bottom.Hide(); }
        loop.Frame();
    }

    /// <summary>
    /// The last arm catches every value not named above it, so a new Screen member would be
    /// labelled as a rewarded ad until it gets its own arm.
    /// </summary>
    private static string Label(Screen s) => s switch
    {
        Screen.None => "no ads",
        Screen.Banners => "two banners",
        Screen.Interstitial => "two banners and an interstitial",
        _ => "two banners and a rewarded ad",
    };

    /// <summary>A network that answers at once, with both banners loaded.</summary>
    private static HouseAdNetwork Prepare(out BannerView top, out BannerView bottom)
    {
        // The with expression changes a copy, so the shared default settings keep their own
        // latency.
        var network = new HouseAdNetwork(AdSettings.Default with { Latency = 0 });
        Engine.Ads.Network = network;
        top = network.CreateBanner("bench/top", AdSize.Banner, AdPosition.Top);
        bottom = network.CreateBanner("bench/bottom", AdSize.Banner, AdPosition.Bottom);
        top.LoadAd(new AdRequest());
        bottom.LoadAd(new AdRequest());
        // A zero-length update gives the network a turn to handle both requests without moving its
        // timers on.
        network.Update(0f);
        return network;
    }

    /// <summary>Puts the wanted full-screen ad up (closing what was there), loading a fresh one each time.</summary>
    private static void Put(HouseAdNetwork network, Screen screen, GameLoop loop)
    {
        // None and Banners need nothing beyond this, since neither loads a full-screen ad.
        if (network.Showing is { } shown) shown.Destroy();
        if (screen == Screen.Interstitial)
            network.LoadInterstitial("bench/interstitial", new AdRequest(), (ad, _) => ad?.Show());
        else if (screen == Screen.Rewarded)
            network.LoadRewarded("bench/rewarded", new AdRequest(), (ad, _) => ad?.Show(static _ => { }));
        // Two zero-length turns follow the request, so an ad shown during the first still gets an
        // update before the caller starts measuring, and no ad time passes.
        network.Update(0f);
        network.Update(0f);
        _ = loop;
    }

    private static double Median(IEnumerable<double> values)
    {
        // Sorting makes a new list and leaves the caller's samples in order. An even count
        // averages the middle pair, so 1, 2, 4, 10 gives 3; an empty input gives 0.
        var v = values.Order().ToList();
        return v.Count == 0 ? 0 : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }
}
