using System.Diagnostics;
using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game;
using Sideways.Game.Content;

namespace Sideways.Bench;

/// <summary>
/// The player car: the cost of one controller step with its four wheels, a minute of City driven
/// headless, and City drawn in the window at quality 2 and 1024 x 576.
/// </summary>
internal sealed class CarBench : IBench
{
    public string Name => "car";

    public void Run()
    {
        // Unmeasured drives first, so the measured ones run the optimised code from their first frame.
        for (int i = 0; i < 2; i++)
        {
            foreach (var scene in new[] { "TestTrack", "City" })
            {
                var warm = Start(scene, 1);
                warm.InputHook = () => Script(GameTime.Now);
                while (GameTime.Now < 30f) warm.Frame();
            }
        }
        ControllerStep();
        HeadlessCity();
        WindowCity();
    }

    /// <summary>Holds the car at a steady 25 on the test track so no gear change starts a sequence.</summary>
    private static void ControllerStep()
    {
        var loop = Start("TestTrack", 1);
        var car = Player();
        car.MaxSpeed = 25f;
        loop.InputHook = () => Input.State.SetKey(Key.W, true);
        // 40 s of the 1,200 m pad to reach speed and let the optimised code in, 15 s measured before the far wall.
        while (GameTime.Now < 40f) loop.Frame();

        // A whole frame of the track with that car: hooks, the physics world with its wheel rays and tyres, reports.
        int steps = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        while (GameTime.Now < 55f) { loop.Frame(); steps += loop.StepsLastFrame; }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Print($"   car on the track, whole loop per physics step: {sw.Elapsed.TotalMicroseconds / steps:F2} us, {bytes / (double)steps:F1} bytes (goal 0); {car.Mph:F1} on the reading");

        // The controller's own work: every sub-step of the step driver, called as the driver calls them.
        const int Steps = 20000;
        GameTime.FixedStep = 0.02f;
        // Warm up by time, so the measured code is the optimised one. Forces gathered here pile up unstepped,
        // so this runs last.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 600) StepController(car);
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < Steps; i++) StepController(car);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Print($"   controller sub-steps, one physics step: {sw.Elapsed.TotalMicroseconds / Steps:F2} us, {bytes / (double)Steps:F1} bytes (goal 0)");

        GameLoop.ResetAll();
    }

    private static void StepController(CarPhysics car)
    {
        car.Controlling(); car.Steering(); car.Motoring(); car.Gearsing();
        car.WheelsMeshing(); car.ChassisPhysics(); car.AntiRollBars(); car.WheelCambering(); car.EasySuspensiong(); car.WheelingPhysics();
        car.SkidMarksing(); car.HeavyGasing(); car.Lightsing(); car.ExhaustFireing(); car.ResetCaring();
    }

    /// <summary>A minute of City: throttle, turns, handbrake slides and braking, as fast as the machine allows.</summary>
    private static void HeadlessCity()
    {
        var loop = Start("City", 1);
        loop.InputHook = () => Script(GameTime.Now);
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (GameTime.Now < 60f) { loop.Frame(); frames++; }
        sw.Stop();
        var car = Player();
        Print($"   headless City, 60 s driven: {60.0 / sw.Elapsed.TotalSeconds:F0} game seconds per wall second (goal >= 200), {frames} frames, ended at {car.Mph:F0} on the reading, {car.Transform.Position.Y:F2} m up");
        GameLoop.ResetAll();
    }

    // Ten-second laps of the script: accelerate, a right turn with a handbrake kick, straighten, brake.
    private static void Script(float t)
    {
        float lap = t % 10f;
        var s = Input.State;
        s.SetKey(Key.W, lap is > 0.5f and < 7f);
        s.SetKey(Key.D, lap is > 4f and < 5.5f);
        s.SetKey(Key.Space, lap is > 4.2f and < 5f);
        s.SetKey(Key.S, lap is > 7.5f and < 9.5f);
    }

    private static void WindowCity()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Print($"   window City skipped: no display (run the bench under xvfb-run)");
            return;
        }
        GameLoop.ResetAll();
        Quality.Level = 2;
        Quality.VSync = false;
        Quality.TargetFrameRate = 0;
        var backend = RaylibBackend.TryCreate(out var error);
        if (backend is null) { Print($"   window City skipped: {error}"); return; }
        try
        {
            Log.ToConsole = false;
            Screen.SetResolution(1024, 576, false);
            GameContent.Register();
            Services.Prefs.SetInt("Playing", 1);
            SceneManager.LoadNow("City");
            var loop = new GameLoop(backend) { InputHook = () => Script(GameTime.Now) };
            for (int i = 0; i < 300; i++) loop.Frame();
            Measure(loop, backend, "");
            // The same with the car silent, to tell drawing from sound output.
            SceneObject.FindWithTag("Player")!.Transform.FindChild("Audio")?.SceneObject.SetActive(false);
            Measure(loop, backend, ", car sounds off");
        }
        finally
        {
            Log.ToConsole = true;
            backend.Dispose();
            GameLoop.ResetAll();
        }
    }

    private static void Measure(GameLoop loop, RaylibBackend backend, string what)
    {
        const int Frames = 600;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) loop.Frame();
        sw.Stop();
        Print($"   window City, quality 2 at 1024 x 576{what}: {Frames / sw.Elapsed.TotalSeconds:F1} frames per second (goal >= 60), {sw.Elapsed.TotalMilliseconds / Frames:F2} ms a frame, {backend.MeshDrawCalls} mesh draws");
    }

    private static GameLoop Start(string scene, int car)
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        Services.Prefs = new Prefs();
        Services.Prefs.SetInt("Playing", car);
        GameContent.Register();
        SceneManager.LoadNow(scene);
        Log.ToConsole = true;
        return new GameLoop(new HeadlessBackend());
    }

    private static CarPhysics Player() => SceneObject.FindWithTag("Player")!.GetComponent<CarPhysics>()!;

    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}
