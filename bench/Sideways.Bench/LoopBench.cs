/*
 * Measures what a frame costs in time and in bytes allocated, in two parts. Run first drives a
 * GameLoop directly over a crowd of do-nothing behaviours, then calls RunnerWithTrace, which sends
 * a small scene through the command-line parser and Runner and prints a figure from the report it
 * writes. Car, Wheel and CarProbe serve only the second part. Both parts use the engine's static
 * state, so GameLoop.ResetAll stands before, between and after them.
 */
using System.Diagnostics;
using Sideways.Engine;

namespace Sideways.Bench;

/// <summary>Frame-loop overhead: 10,000 live behaviours with empty hooks, headless, one thread.</summary>
internal sealed class LoopBench : IBench
{
    private const int Behaviours = 10_000;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 2_000;

    public string Name => "loop";

    private sealed class Empty : Behaviour
    {
        protected internal override void OnTick() { }
        protected internal override void OnPhysicsStep() { }
    }

    public void Run()
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        for (int i = 0; i < Behaviours; i++) new SceneObject("b").AddComponent<Empty>();
        var loop = new GameLoop(new HeadlessBackend());
        // These frames run before either counter starts, so first-call compilation and first-use
        // allocations stay out of the averages.
        for (int i = 0; i < WarmUpFrames; i++) loop.Frame();

        // Counts this thread's allocations only. The Stopwatch created next falls inside the
        // count, but its few dozen bytes spread over 2,000 frames still print as 0.0.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < MeasuredFrames; i++) loop.Frame();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        double ms = sw.Elapsed.TotalMilliseconds / MeasuredFrames;
        double bytes = (double)allocated / MeasuredFrames;
        Console.WriteLine($"   {Behaviours:N0} behaviours, empty tick and physics hooks: {ms:F3} ms per frame (goal < 0.5)");
        Console.WriteLine($"   allocated per frame in steady state: {bytes:F1} bytes (goal 0)");
        GameLoop.ResetAll();
        RunnerWithTrace();
        Log.ToConsole = true;
    }

    private sealed class Wheel : Component, IWheelReport
    {
        public bool Grounded => true;
        public float ForwardSlip => 0.1f;
        public float SidewaysSlip => 0.2f;
        public float Force => 1f;
        public string? GroundColliderName => "Road";
    }

    // A stand-in for the game's car controller, read through the probe below.
    private sealed class Car : Behaviour
    {
        public float Mph;
        protected internal override void OnTick() => Mph += 0.01f;
    }

    private sealed class CarProbe : IPlayerProbe
    {
        public SceneObject? FindPlayer() => SceneObject.FindWithTag("Player");
        public Component? Controller(SceneObject player) => player.GetComponent<Car>();
        /// <summary>
        /// The cast holds because Controller hands out nothing but a Car or null.
        /// </summary>
        public float Speed(Component controller) => ((Car)controller).Mph;
    }

    /// <summary>The runner's own per-frame work (script, trace, bounds) must not allocate either.</summary>
    private static void RunnerWithTrace()
    {
        // The process id keeps two benches running at once out of each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "sideways-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            SceneManager.Register("BenchTrace", _ =>
            {
                // The tag must match the one CarProbe.FindPlayer looks up.
                var car = new SceneObject("Car") { Tag = "Player" };
                car.AddComponent<Car>();
                for (int i = 0; i < 4; i++) new SceneObject("Wheel", car.Transform).AddComponent<Wheel>();
            });
            File.WriteAllText(Path.Combine(dir, "in.txt"), "0 key-down W\n0.5 pointer-down 100 100\n0.6 pointer-up 100 100\n");
            // The 2000 frames asked for here are also the divisor in the time printed below, so
            // change both together.
            string[] args = ["--headless", "--scene", "BenchTrace", "--frames", "2000", "--input", Path.Combine(dir, "in.txt"),
                "--trace", Path.Combine(dir, "t.csv"), "--report", Path.Combine(dir, "r.json"), "--prefs-dir", dir];
            CommandLine.Parse(args, out var options, out _);
            Report.Probe = new CarProbe();
            // Runs until the result is printed, so the time per frame also carries a share of the
            // run's start-up and of reading the report.
            var sw = Stopwatch.StartNew();
            int code = Runner.Run(options, "BenchTrace", (out string? e) => { e = null; return new HeadlessBackend(); });
            using var report = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "r.json")));
            var perFrame = report.RootElement.GetProperty("allocatedBytesPerFrame");
            Console.WriteLine($"   headless runner with script and trace: exit {code}, {sw.Elapsed.TotalMilliseconds / 2000:F3} ms per frame, {perFrame} bytes allocated per frame after warm-up (goal 0)");
        }
        finally
        {
            // Reached on an exception too, so the static probe does not outlive this run.
            Report.Probe = null;
            GameLoop.ResetAll();
            Directory.Delete(dir, recursive: true);
        }
    }
}
