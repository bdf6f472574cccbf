/*
 * Times a dashboard's tick on a small hand-built scene and prints microseconds and allocated bytes
 * per frame. Build makes the car and dashboard, then Run's local functions set the inputs and hand
 * over to Tick, while Measure loops over whichever one it is given. The cases share one dashboard
 * and car, so each starts from the values the previous one left. The last case runs the game
 * loop's whole frame instead.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>Cost of the dashboard's frame tick (drift, cameras, nitro, meters) with its labels held and changing.</summary>
internal sealed class DashboardBench : IBench
{
    public string Name => "dashboard";

    public void Run()
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        // Fresh preferences go in before Build, so nothing set by an earlier bench reaches the
        // dashboard.
        Services.Prefs = new Prefs();
        var (dash, car) = Build();
        var loop = new GameLoop(new HeadlessBackend());
        loop.Frame(); // start
        var sw = new Stopwatch();
        const int frames = 6000;

        // Lives outside Changing, so the measured run carries the sweep on from where the warm-up
        // stopped.
        int f = 0;
        void Held()
        {
            Tick(dash);
        }
        void Changing()
        {
            // Speed sweeps 0..160 and back, so every meter, needle and the gear change each frame.
            f++;
            // Frame 100 gives 37 mph and gear 1; frame 500 gives 185, which folds back to 135 and
            // gear 4.
            float mph = MathX.PingPong(f * 0.37f, 160f);
            car.Mph = mph;
            car.Kmh = mph * 1.65f;
            car.CurrentGear = (int)(mph / 30f);
            car.Engine!.Pitch = 0.5f + mph / 160f;
            // Steps of 7 within 900 and 3 within 500 share no factor with their range, so neither
            // value repeats on consecutive frames.
            dash.Resulting = (f * 7) % 900;
            dash.Moneying = (f * 3) % 500;
            dash.Kaymaying = 1f + (f * 5) % 2000;
            dash.Timering = 5f;
            Tick(dash);
        }
        void Drifting()
        {
            // A drift that never ends: its points label shows a new number every frame.
            dash.Kaymaying += 5f;
            dash.Timering = 5f;
            Tick(dash);
        }

        // The first run of each pair is thrown away: it absorbs JIT compilation and first-use
        // allocations that would otherwise inflate the second.
        Measure(sw, frames, Held, out _, out _);
        Measure(sw, frames, Held, out double heldUs, out double heldBytes);
        Measure(sw, frames, Changing, out _, out _);
        Measure(sw, frames, Changing, out double changeUs, out double changeBytes);
        // Runs after Changing, whose 12,000th frame leaves the car near 40 mph; Drifting never
        // writes the car, so only the points and timer move here.
        Measure(sw, 600, Drifting, out _, out _);
        Measure(sw, 600, Drifting, out double driftUs, out double driftBytes);
        Measure(sw, 600, loop.Frame, out _, out _);
        Measure(sw, 600, loop.Frame, out double frameUs, out double frameBytes);

        Console.WriteLine($"   tick, values held:                 {heldUs:F2} us/frame, {heldBytes:F1} bytes/frame (goal 0)");
        Console.WriteLine($"   tick, every label changing:        {changeUs:F2} us/frame, {changeBytes:F1} bytes/frame (goal 0)");
        Console.WriteLine($"   tick, a drift's points always new: {driftUs:F2} us/frame, {driftBytes:F1} bytes/frame (goal 0)");
        Console.WriteLine($"   whole headless frame, dashboard:   {frameUs:F2} us/frame, {frameBytes:F1} bytes/frame (goal 0)");
        GameLoop.ResetAll();
    }

    /// <summary>
    /// Calls the dashboard directly, without the loop, so the first three figures leave out the
    /// rest of the engine's frame.
    /// </summary>
    private static void Tick(DashboardDisplay d)
    {
        d.Drifting();
        d.Cameraing();
        d.NitroBoosting();
        d.SpeedoMetering();
    }

    private static void Measure(Stopwatch sw, int frames, Action frame, out double usPerFrame, out double bytesPerFrame)
    {
        // Counts this thread's allocations only. The caller has already created the delegate, so
        // its cost stays out. For example, 12 ms over 6,000 frames gives 2 us per frame; frames
        // must be above zero.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        usPerFrame = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
    }

    /// <summary>
    /// The car is not assigned to the dashboard here; its "Player" tag is all that marks it out.
    /// </summary>
    private static (DashboardDisplay, CarPhysics) Build()
    {
        var carObject = new SceneObject("Car") { Tag = "Player" };
        var car = carObject.AddComponent<CarPhysics>();
        // Disabled so that the bench's own speed and gear values stand, rather than ones the car
        // would compute.
        car.Enabled = false;
        // Changing writes Engine.Pitch without a null check, so the source must exist.
        car.Engine = carObject.AddComponent<AudioSource>();
        var features = new SceneObject("Features") { Tag = "Features" };
        var rect = features.AddComponent<RectTransform>().Stretch();
        features.AddComponent<Canvas>();
        features.AddComponent<AndroidPhone>();
        var dash = features.AddComponent<DashboardDisplay>();
        Label L(string name) => UiFactory.Label(rect, name, "", Vector2.Zero, new Vector2(100, 30));
        dash.TextingMeter = [L("Gear"), L("Speed")];
        dash.TextingDrift = [L("Score"), L("Money"), L("Points"), L("Rating")];
        dash.Panelling = UiFactory.Panel(rect, "Panel", Vector2.Zero, new Vector2(200, 100)).SceneObject;
        dash.RPMNeedle = UiFactory.Rect(rect, "Rev Needle", Vector2.Zero, new Vector2(4, 80));
        dash.KMHNeedle = UiFactory.Rect(rect, "Speed Needle", Vector2.Zero, new Vector2(4, 80));
        dash.Shifter = UiFactory.Gauge(rect, "Nitro", Vector2.Zero, new Vector2(200, 20));
        dash.Image = UiFactory.Image(rect, "Firing", Color.White, Vector2.Zero, new Vector2(20, 20)).SceneObject;
        dash.WheelsPhysics = UiFactory.Dropdown(rect, "Grip", Vector2.Zero, new Vector2(200, 40), null, "A", "B");
        dash.TextingKamera = L("Camera");
        var cams = new SceneObject[6];
        for (int i = 0; i < cams.Length; i++) { cams[i] = new SceneObject("Camera " + i); cams[i].SetActive(i == 0); }
        dash.Kameralar = cams;
        var views = new SceneObject[4];
        // The views hang under the sixth camera, so the camera array has to be filled first.
        for (int i = 0; i < views.Length; i++) views[i] = new SceneObject("View " + i, cams[5].Transform);
        dash.Randomation = views;
        var points = new SceneObject[12];
        for (int i = 0; i < points.Length; i++) points[i] = new SceneObject("Point " + i);
        dash.Actioning = points;
        return (dash, car);
    }
}
