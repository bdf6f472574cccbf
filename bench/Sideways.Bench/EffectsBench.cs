/*
 * Measures particle emitters and trails moving in circles, in three ways: simulation alone,
 * reading billboards out, and a whole headless frame. Run builds the scene and lets the loop fill
 * it before measuring, because an empty scene would look too cheap. Measure times each delegate,
 * with SimulateOnly and ReadOut as the isolated workloads. They all act on the same emitters, so
 * the read-out sees the particles the simulation runs left behind.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Bench;

/// <summary>Per-frame cost of simulating 2,000 particles and 8 trails, and of reading them out for drawing.</summary>
internal sealed class EffectsBench : IBench
{
    public string Name => "effects";

    /// <summary>
    /// Sets an absolute position from the clock, so no error builds up: radius 12, one lap in 2π /
    /// 1.5, about 4.2 s.
    /// </summary>
    private sealed class Circler : Behaviour
    {
        /// <summary>
        /// Offset in radians that keeps the objects apart on the shared circle.
        /// </summary>
        public float Phase;
        protected internal override void OnTick()
        {
            float a = GameTime.Now * 1.5f + Phase;
            Transform.Position = new Vector3(MathF.Sin(a) * 12f, 0f, MathF.Cos(a) * 12f);
        }
    }

    public void Run()
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        Quality.Level = 5;
        var emitters = new ParticleEmitter[4];
        for (int i = 0; i < emitters.Length; i++)
        {
            var so = new SceneObject("smoke " + i);
            so.AddComponent<Circler>().Phase = i;
            var e = so.AddComponent<ParticleEmitter>();
            // Seeds 1 to 4 give each emitter its own repeatable sequence.
            e.Random = new RandomSource((ulong)i + 1);
            e.MaxParticles = 500;
            // 600 a second for 1.5 s would keep 900 alive, so the cap of 500 is what binds: four
            // emitters make the 2,000.
            e.EmissionRate = 600f;
            e.Lifetime = 1.5f;
            e.StartSize = 0.4f;
            e.EndSize = 2f;
            e.GravityMultiplier = -0.05f;
            e.Drag = 1f;
            // Emitters 0 and 2 sway and emitter 3 is not in world space, so the total covers these
            // variants too.
            e.Sway = i % 2 == 0 ? 0.3f : 0f;
            e.WorldSpace = i != 3;
            e.Play();
            emitters[i] = e;
        }
        var trails = new TrailEffect[8];
        for (int i = 0; i < trails.Length; i++)
        {
            var so = new SceneObject("trail " + i);
            so.AddComponent<Circler>().Phase = i * 0.7f;
            var t = so.AddComponent<TrailEffect>();
            t.Lifetime = 4f;
            t.MinVertexDistance = 0.2f;
            // At 18 units a second for 4 s a trail spans 72 units, at most about 360 points 0.2
            // apart, which fits in 512.
            t.Capacity = 512;
            t.Alignment = i % 2 == 0 ? TrailAlignment.Flat : TrailAlignment.FaceCamera;
            trails[i] = t;
        }

        var loop = new GameLoop(new HeadlessBackend());
        for (int i = 0; i < 180; i++) loop.Frame(); // fill up to the steady state

        int particles = 0, points = 0;
        foreach (var e in emitters) particles += e.ParticleCount;
        foreach (var t in trails) points += t.PointCount;
        Console.WriteLine($"   live: {particles} particles, {trails.Length} trails with {points} points");

        const int frames = 600;
        // Printed with the results, so the read-out's sum counts as used.
        float sink = 0f;
        var sw = new Stopwatch();
        // Each part runs once unmeasured so the measured run sees optimised code.
        Measure(sw, frames, () => SimulateOnly(emitters, trails), out _, out _);
        Measure(sw, frames, () => SimulateOnly(emitters, trails), out double simMs, out double simBytes);
        Measure(sw, frames, () => sink += ReadOut(emitters), out _, out _);
        Measure(sw, frames, () => sink += ReadOut(emitters), out double readMs, out double readBytes);
        // Needs no discarded run, since the 180 filling frames have already exercised this path.
        Measure(sw, frames, loop.Frame, out double frameMs, out double frameBytes);

        Console.WriteLine($"   simulate (emitters + trails): {simMs * 1000:F1} us/frame, {simBytes:F1} bytes/frame (goal 0)");
        Console.WriteLine($"   read out billboards:          {readMs * 1000:F1} us/frame, {readBytes:F1} bytes/frame (goal 0)  [{sink:F0}]");
        Console.WriteLine($"   whole headless frame:         {frameMs * 1000:F1} us/frame, {frameBytes:F1} bytes/frame (goal 0)");
        GameLoop.ResetAll();
    }

    private static void Measure(Stopwatch sw, int frames, Action frame, out double msPerFrame, out double bytesPerFrame)
    {
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int f = 0; f < frames; f++) frame();
        sw.Stop();
        // Milliseconds here, unlike the dashboard bench; Run multiplies by 1000 when printing, so
        // 3 ms over 600 frames shows as 5.0 us.
        msPerFrame = sw.Elapsed.TotalMilliseconds / frames;
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
    }

    /// <summary>
    /// Circler gets no tick on this path, so the objects stay where the last loop frame put them.
    /// </summary>
    private static void SimulateOnly(ParticleEmitter[] emitters, TrailEffect[] trails)
    {
        float dt = HeadlessBackend.FrameSeconds;
        // The clock must advance before the trails step: they take an absolute time, while
        // emitters take only the elapsed dt.
        GameTime.NowPrecise += dt;
        for (int i = 0; i < emitters.Length; i++) emitters[i].Simulate(dt);
        for (int i = 0; i < trails.Length; i++) trails[i].Step(GameTime.Now);
    }

    /// <summary>What the renderer reads per particle, summed so the work is not optimised away.</summary>
    private static float ReadOut(ParticleEmitter[] emitters)
    {
        float sink = 0f;
        for (int i = 0; i < emitters.Length; i++)
        {
            var e = emitters[i];
            // Nothing simulates between read-outs, so the count holds steady and k stays within
            // the live particles.
            for (int k = 0; k < e.ParticleCount; k++)
            {
                e.GetBillboard(k, out var p, out _, out float size, out var c);
                sink += p.X + size + c.A;
            }
        }
        return sink;
    }
}
