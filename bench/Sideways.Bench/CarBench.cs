using System.Diagnostics;
using System.Globalization;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Content;

namespace Sideways.Bench;

/// <summary>
/// The player car: the cost of one controller step with its four wheels, a minute of City driven
/// headless (City in the window is timed by the window bench).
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
    }

    /// <summary>Holds the car at a steady speed on the test track so no gear change starts a sequence.</summary>
    private static void ControllerStep()
    {
        var loop = Start("TestTrack", 1);
        var car = Player();
        // A steady speed whose whole number is no gear threshold: at a threshold every step starts a gear change,
        // and with no frames run here those would pile up and be counted as the controller's bytes.
        car.MaxSpeed = 25f;
        while (Array.IndexOf(car.GearRatio, (int)car.MaxSpeed) >= 0 || Array.IndexOf(car.GearRatio, (int)car.MaxSpeed + 1) >= 0) car.MaxSpeed += 1f;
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
    internal static void Script(float t)
    {
        float lap = t % 10f;
        var s = Input.State;
        s.SetKey(Key.W, lap is > 0.5f and < 7f);
        s.SetKey(Key.D, lap is > 4f and < 5.5f);
        s.SetKey(Key.Space, lap is > 4.2f and < 5f);
        s.SetKey(Key.S, lap is > 7.5f and < 9.5f);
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
