using System.Diagnostics;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Content;

namespace Sideways.Bench;

/// <summary>The lamps, sounds, smoke, exhaust, backfire and righting of one fitted car, per physics step.</summary>
internal sealed class CarEffectsBench : IBench
{
    public string Name => "car effects";

    public void Run()
    {
        GameLoop.ResetAll();
        GameContent.Register();
        var loop = new GameLoop(new HeadlessBackend());
        var car = SceneObject.Instantiate(CarCatalogue.TemplateName(1)).GetComponent<CarPhysics>()!;
        for (int i = 0; i < 120; i++) loop.Frame();   // settle on its wheels, start the loops
        car.Enabled = false;
        car.Handbrake = car.Smoke = true;
        car.Mph = 30f;
        car.InputMotoring = 1f;
        car.IndicatorNexting = 3f;
        car.HeadLing = true;

        const int Steps = 200_000;
        for (int i = 0; i < 2_000; i++) Effects(car);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) Effects(car);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"   effect sub-steps of one car: {sw.Elapsed.TotalMilliseconds * 1000.0 / Steps:F3} us per physics step, {bytes / (double)Steps:F1} bytes per step");

        // Whole frames with the car's own driver running, effects, particles and trails included.
        car.Enabled = true;
        for (int i = 0; i < 300; i++) loop.Frame();
        bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        const int Frames = 3_000;
        for (int i = 0; i < Frames; i++) loop.Frame();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"   one fitted car, whole headless frames: {sw.Elapsed.TotalMilliseconds * 1000.0 / Frames:F1} us per frame, {bytes / (double)Frames:F1} bytes per frame");
        GameLoop.ResetAll();
    }

    // The backfire is left out: without frames its delayed calls would only pile up; it runs in the frame figure.
    private static void Effects(CarPhysics car)
    {
        car.SkidMarksing();
        car.HeavyGasing();
        car.Lightsing();
        car.ResetCaring();
    }
}
