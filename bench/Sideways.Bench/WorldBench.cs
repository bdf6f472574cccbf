using System.Diagnostics;
using System.Numerics;
using System.Globalization;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Content;

namespace Sideways.Bench;

/// <summary>
/// The living world headless: City with its eighteen traffic cars, lights and the police car as fast as the machine
/// allows, what the traffic and lights cost a frame and the police car a physics step (rounds with them on against
/// off), and ten-minute chases in every level. The window figure is in the window bench.
/// </summary>
internal sealed class WorldBench : IBench
{
    public string Name => "world";

    private const int Rounds = 8, FramesPerRound = 300;

    public void Run()
    {
        Processes();
        Warm();
        HeadlessCity();
        TrafficCost();
        PoliceCost();
        CatchUp();
        Ramming();
        Chases();
        Laps();
    }

    /// <summary>Ten minutes in each level with the player driving laps in its lane (the route the tests drive), the police chasing.</summary>
    private static void Laps()
    {
        foreach (var scene in new[] { "City", "Harbour", "Mountain" })
        {
            var loop = Start(scene);
            loop.InputHook = null;
            while (GameTime.Now < 1.2f) loop.Frame();
            var police = Dispatch();
            var car = SceneObject.FindWithTag("Player")!.GetComponent<CarPhysics>()!;
            var drive = Autopilot(car, Lap(scene));
            loop.InputHook = drive;
            float slowSince = -1f, longest = 0f, near = 0f, frames = 0f;
            int puts = police.PutBacks, seen = puts, whileMoving = 0;
            float playerMovedAt = 0f;
            while (GameTime.Now < 600f)
            {
                loop.Frame();
                frames++;
                if (car.Mph > 5f) playerMovedAt = GameTime.Now;
                // A put-back while the player has been standing for its reset time is the rule at work, not a fault of the chase.
                if (police.PutBacks != seen && GameTime.Now - playerMovedAt < 4f) whileMoving++;
                // A put-back starts the car again from rest: a new stretch.
                if (police.PutBacks != seen) slowSince = GameTime.Now;
                seen = police.PutBacks;
                if (Vector3.Distance(police.Transform.Position, car.Transform.Position) < 60f) near++;
                if (police.SpeedReading < 5f && !police.Waiting) { if (slowSince < 0f) slowSince = GameTime.Now; longest = MathF.Max(longest, GameTime.Now - slowSince); }
                else slowSince = -1f;
            }
            Print($"   {scene}, 10 min chasing a player driving laps: {police.PutBacks - puts} put-backs, {whileMoving} of them while the player was moving, within 60 m {near / frames:P0} of the time, longest standstill {longest:F2} s");
        }
    }

    /// <summary>Keys that drive the player's car round a loop of points in its lane, slowing for the corners.</summary>
    private static Action Autopilot(CarPhysics car, List<Vector3> route)
    {
        int next = 0;
        float best = float.MaxValue;
        var start = car.Transform.Position;
        for (int i = 0; i < route.Count; i++)
        {
            var d = route[i] - start;
            if (d.Z > 0 && d.Length() < best) { best = d.Length(); next = i; }
        }
        return () =>
        {
            var t = car.Transform;
            var to = route[next] - t.Position;
            to.Y = 0;
            if (to.Length() < 6f) { next = (next + 1) % route.Count; to = route[next] - t.Position; to.Y = 0; }
            var f = t.Forward;
            float angle = MathF.Atan2(f.X * to.Z - f.Z * to.X, f.X * to.X + f.Z * to.Z) * MathX.Rad2Deg;
            var ahead = route[(next + 1) % route.Count] - route[next];
            bool corner = to.Length() < 30f && MathF.Abs(Vector3.Dot(Vector3.Normalize(ahead), Vector3.Normalize(to))) < 0.9f;
            float target = corner || MathF.Abs(angle) > 20f ? 16f : 45f;
            var s = Input.State;
            s.SetKey(Key.A, angle > 2f);
            s.SetKey(Key.D, angle < -2f);
            bool sliding = car.WheelsColliders[3].GetGroundHit(out var hit) && MathF.Abs(hit.SidewaysSlip) > 0.15f;
            s.SetKey(Key.W, car.Mph < target && !sliding);
            s.SetKey(Key.S, car.Mph > target + 6f);
        };
    }

    private static List<Vector3> Lap(string level)
    {
        static List<Vector3> Square(float x0, float z0, float x1, float z1)
        {
            // Corners of a clockwise loop, driven in the right-hand lane.
            const float Lane = 3.5f;
            return [new(x0 + Lane, 0, z0 + Lane), new(x0 + Lane, 0, z1 - Lane), new(x1 - Lane, 0, z1 - Lane), new(x1 - Lane, 0, z0 + Lane)];
        }
        switch (level)
        {
            case "City": return TrafficRoutes.Dense(Square(0, -270, 180, 90));
            case "Harbour": return TrafficRoutes.Dense(Square(-280, HarbourScene.QuayRoad, 280, HarbourScene.BackRoad));
            default:
                var up = MountainScene.Road.Select(r => r.P + new Vector3(r.Dir.Z, 0, -r.Dir.X) * 2.5f).ToList();
                var down = MountainScene.Road.Reverse().Select(r => r.P - new Vector3(r.Dir.Z, 0, -r.Dir.X) * 2.5f);
                return up.Concat(down).ToList();
        }
    }

    /// <summary>Where the player parks and where the police starts, 150 m apart by road (the scenario the tests run).</summary>
    private static IEnumerable<(string Scene, string What, Vector3 Parked, float ParkedYaw, Vector3 Start, float StartYaw)> Parked()
    {
        yield return ("City", "straight down the avenue", CityScene.StartPoint, 0f, CityTraffic.PoliceStart, CityTraffic.PoliceYaw);
        yield return ("City", "round a block's corner", CityScene.StartPoint, 0f, new Vector3(90f, 0f, -180f + 3.5f), -90f);
        yield return ("Harbour", "up an aisle and along the quay", new Vector3(-191f, 0f, HarbourScene.QuayRoad), 90f,
            new Vector3(HarbourScene.YardAisles(alongZ: true).ElementAt(1), 0f, HarbourScene.QuayRoad + 120f), 180f);
        var road = MountainScene.Road;
        var (p, d) = road[90];
        var (q, e) = road[140];
        static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathX.Rad2Deg;
        yield return ("Mountain", "round a hairpin", p + new Vector3(d.Z, 0, -d.X) * 2.5f, Yaw(d), q - new Vector3(e.Z, 0, -e.X) * 2.5f, Yaw(-e));
    }

    private static (GameLoop Loop, ArtificialPolis Police, CarPhysics Car) Park((string Scene, string What, Vector3 Parked, float ParkedYaw, Vector3 Start, float StartYaw) c)
    {
        var loop = Start(c.Scene);
        var police = Dispatch();
        loop.InputHook = null;
        while (GameTime.Now < 0.5f) loop.Frame();
        var car = SceneObject.FindWithTag("Player")!.GetComponent<CarPhysics>()!;
        Place(car.Transform, car.GetComponent<RigidBody>()!, c.Parked, c.ParkedYaw);
        Place(police.Transform, police.Body!, c.Start + new Vector3(0, 0.4f, 0), c.StartYaw);
        return (loop, police, car);
    }

    private static void Place(Transform t, RigidBody body, Vector3 at, float yaw) =>
        RoadSpot.PlaceAtRest(t, body, at + new Vector3(0, 0.1f, 0), MathX.Euler(0f, yaw, 0f));

    /// <summary>Time for the police to come within 10 m of a player parked 150 m away by road, in each level.</summary>
    private static void CatchUp()
    {
        foreach (var c in Parked())
        {
            var (loop, police, car) = Park(c);
            float t0 = GameTime.Now, minUp = 1f;
            float reached = float.NaN;
            while (GameTime.Now < t0 + 60f)
            {
                loop.Frame();
                minUp = MathF.Min(minUp, police.Transform.Up.Y);
                if (Vector3.Distance(police.Transform.Position, car.Transform.Position) < 10f) { reached = GameTime.Now - t0; break; }
            }
            Print($"   {c.Scene}, parked player 150 m away by road ({c.What}): reached within 10 m in {(float.IsNaN(reached) ? "never (60 s)" : reached.ToString("F1", CultureInfo.InvariantCulture) + " s")} (goal < 30), {police.PutBacks} put-backs, lowest up {minUp:F2}");
        }
    }

    /// <summary>
    /// The police told to ram a parked player (no pulling up) for 20 s: the collision reports of every knock, and the
    /// physics step with them, must not allocate.
    /// </summary>
    private static void Ramming()
    {
        var c = Parked().First();
        var (loop, police, car) = Park(c);
        police.CatchDistance = -20f;
        float t0 = GameTime.Now;
        while (GameTime.Now < t0 + 60f && Vector3.Distance(police.Transform.Position, car.Transform.Position) > 7f) loop.Frame();
        // Sparks are the car's own effect copies, not reports: leave them out of this count.
        car.Sparkleting = null;
        var counter = car.SceneObject.AddComponent<KnockCounter>();
        for (int i = 0; i < 60; i++) loop.Frame();
        int puts = police.PutBacks, knockFrames = 0;
        long knockBytes = 0, otherBytes = 0;
        const int Frames = 1200;
        for (int i = 0; i < Frames; i++)
        {
            int k = counter.Knocks;
            long b = GC.GetAllocatedBytesForCurrentThread();
            loop.Frame();
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            if (counter.Knocks != k) { knockFrames++; knockBytes += d; } else otherBytes += d;
        }
        Print($"   City, the police ramming a parked player for 20 s: {counter.Knocks} collision reports in {knockFrames} frames, {(knockFrames > 0 ? knockBytes / (double)knockFrames : 0):F1} bytes a frame with a report (goal 0); other frames {otherBytes / (double)(Frames - knockFrames):F1} bytes/frame (the shoved car's skid trails); {police.PutBacks - puts} put-backs");
    }

    private sealed class KnockCounter : Behaviour
    {
        public int Knocks;
        protected internal override void OnCollisionEntered(Collision collision) => Knocks++;
    }

    private static void Warm()
    {
        foreach (var scene in new[] { "City", "Harbour", "Mountain" })
        {
            var loop = Start(scene);
            Dispatch();
            loop.InputHook = () => CarBench.Script(GameTime.Now);
            while (GameTime.Now < 20f) loop.Frame();
        }
    }

    /// <summary>
    /// The game itself, headless City for 60 s and 600 s of run time, timed from outside as whole processes (start-up
    /// included): 5 runs each after one unmeasured, a fresh save folder every run. A run that is not offline meets the
    /// fuel stop, whose ad then holds the game still until it is closed, so the game seconds it simulated are printed
    /// too; the offline run simulates every second.
    /// </summary>
    private static void Processes()
    {
        var game = GameExecutable();
        if (game is null) { Console.WriteLine("   whole process: the game's Release build was not found (build it with dotnet build -c Release)"); return; }
        foreach (var (seconds, offline) in new[] { (60, false), (600, false), (600, true) })
        {
            var walls = new List<double>();
            double simulated = 0;
            for (int i = 0; i < 6; i++)
            {
                var prefs = Directory.CreateTempSubdirectory("sideways-bench-city-");
                try
                {
                    var report = Path.Combine(prefs.FullName, "report.json");
                    var psi = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                    foreach (var a in new[] { "--headless", "--scene", "City", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--prefs-dir", prefs.FullName, "--seed", "1", "--report", report })
                        psi.ArgumentList.Add(a);
                    if (offline) psi.ArgumentList.Add("--offline");
                    var sw = Stopwatch.StartNew();
                    using var p = Process.Start(psi)!;
                    var output = p.StandardOutput.ReadToEndAsync();
                    p.StandardError.ReadToEnd();
                    output.Wait();
                    p.WaitForExit();
                    sw.Stop();
                    if (p.ExitCode != 0 || !File.Exists(report)) { Console.WriteLine($"   whole process: the game exited with {p.ExitCode}"); return; }
                    using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
                    simulated = doc.RootElement.GetProperty("gameTime").GetDouble();
                    if (i > 0) walls.Add(sw.Elapsed.TotalSeconds);
                }
                finally { prefs.Delete(recursive: true); }
            }
            walls.Sort();
            double median = walls[walls.Count / 2];
            string goal = seconds == 60 ? "goal >= 200" : offline ? "" : ", goal >= 300";
            Print($"   headless City as a process, {seconds} s{(offline ? " offline" : "")}: wall median {median:F3} s (min {walls[0]:F3}, max {walls[^1]:F3}, 5 runs), {seconds / median:F0} times real time{(seconds == 60 ? " (" + goal + ")" : goal)}; {simulated:F0} game seconds simulated");
        }
    }

    /// <summary>The game's own Release executable (compiled ahead of time), found from the bench's folder up.</summary>
    private static string? GameExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var exe = Path.Combine(dir.FullName, "src", "Sideways", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Sideways.exe" : "Sideways");
            if (File.Exists(exe)) return exe;
        }
        return null;
    }

    private static void HeadlessCity()
    {
        var loop = Start("City");
        Dispatch();
        loop.InputHook = () => CarBench.Script(GameTime.Now);
        while (GameTime.Now < 5f) loop.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (GameTime.Now < 125f) { loop.Frame(); frames++; }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Print($"   headless City, 120 s with 18 traffic cars, 12 lights and the police: {120.0 / sw.Elapsed.TotalSeconds:F0} game seconds per wall second (goal >= 200), {bytes / (double)frames:F1} bytes/frame");
    }

    /// <summary>Traffic, its stop boxes and the lights on against off, in alternating rounds of the same City.</summary>
    private static void TrafficCost()
    {
        var loop = Start("City");
        var traffic = SceneObject.Find("Intelligence")!;
        var lights = SceneObject.Find("Traffic Lights")!;
        loop.InputHook = () => CarBench.Script(GameTime.Now);
        while (GameTime.Now < 5f) loop.Frame();
        var on = new List<double>();
        var off = new List<double>();
        long bytesOn = 0;
        for (int r = 0; r < Rounds; r++)
        {
            foreach (bool state in r % 2 == 0 ? new[] { true, false } : new[] { false, true })
            {
                traffic.SetActive(state);
                lights.SetActive(state);
                for (int i = 0; i < 30; i++) loop.Frame();
                long b = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < FramesPerRound; i++) loop.Frame();
                double ms = sw.Elapsed.TotalMilliseconds / FramesPerRound;
                if (state) { on.Add(ms); bytesOn += GC.GetAllocatedBytesForCurrentThread() - b; } else off.Add(ms);
            }
        }
        double diff = Median(on) - Median(off);
        Print($"   City frame with traffic and lights / without: {Median(on):F3} / {Median(off):F3} ms; traffic and lights cost {diff * 1000:F0} us a frame (goal < 100); {bytesOn / (double)(Rounds * FramesPerRound):F1} bytes/frame with them");
    }

    /// <summary>The police car in play against held back, in Harbour (no traffic), per physics step.</summary>
    private static void PoliceCost()
    {
        var loop = Start("Harbour");
        var police = Dispatch();
        loop.InputHook = () => CarBench.Script(GameTime.Now);
        while (GameTime.Now < 5f) loop.Frame();
        var on = new List<double>();
        var off = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            foreach (bool state in r % 2 == 0 ? new[] { true, false } : new[] { false, true })
            {
                police.SceneObject.SetActive(state);
                for (int i = 0; i < 30; i++) loop.Frame();
                int steps = 0;
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < FramesPerRound; i++) { loop.Frame(); steps += loop.StepsLastFrame; }
                double us = sw.Elapsed.TotalMicroseconds / steps;
                (state ? on : off).Add(us);
            }
        }
        Print($"   Harbour physics step with the police / without: {Median(on):F1} / {Median(off):F1} us; the police car costs {Median(on) - Median(off):F1} us a step (goal < 100), its own hooks and body included");
    }

    /// <summary>Ten minutes in each level with the police chasing a car driving the bench script.</summary>
    private static void Chases()
    {
        foreach (var scene in new[] { "City", "Harbour", "Mountain" })
        {
            var loop = Start(scene);
            var police = Dispatch();
            loop.InputHook = () => CarBench.Script(GameTime.Now);
            float slowSince = -1f, longest = 0f, lowest = float.MaxValue, playerMovedAt = 0f;
            int puts = 0, whileMoving = 0;
            var car = SceneObject.FindWithTag("Player")!.GetComponent<CarPhysics>()!;
            var sw = Stopwatch.StartNew();
            while (GameTime.Now < 600f)
            {
                loop.Frame();
                lowest = MathF.Min(lowest, police.Transform.Position.Y);
                if (car.Mph > 5f) playerMovedAt = GameTime.Now;
                if (police.PutBacks != puts) { puts = police.PutBacks; slowSince = GameTime.Now; if (GameTime.Now - playerMovedAt < 4f) whileMoving++; }
                if (police.SpeedReading < 5f && !police.Waiting) { if (slowSince < 0f) slowSince = GameTime.Now; longest = MathF.Max(longest, GameTime.Now - slowSince); }
                else slowSince = -1f;
            }
            Print($"   {scene}, 10 min chased: {600.0 / sw.Elapsed.TotalSeconds:F0} game s per wall s, {puts} put-backs ({whileMoving} while the player was moving), longest standstill {longest:F2} s (goal <= 4 + a frame), lowest {lowest:F1} m");
        }
    }

    private static ArtificialPolis Dispatch()
    {
        var dispatch = SceneObject.Find("Police Dispatch")!.GetComponent<PoliceDispatch>()!;
        dispatch.Delay = 0f;
        return dispatch.Police!.GetComponent<ArtificialPolis>()!;
    }

    internal static GameLoop Start(string scene)
    {
        GameLoop.ResetAll();
        // The police's chase distance and the impact sounds draw from it: seeded, every chase repeats.
        RandomSource.Shared = new RandomSource(EngineState.Seed);
        Log.ToConsole = false;
        Services.Prefs = new Prefs();
        Services.Prefs.SetInt("Playing", 1);
        // Offline: a fuel stop would slow the game to a crawl in the middle of a measurement.
        Services.App = new AppServices { ReachabilityOverride = false };
        GameContent.Register();
        SceneManager.LoadNow(scene);
        Log.ToConsole = true;
        // As a headless run of the game: no picture, so none of the work only a picture needs.
        RenderWorld.Presented = false;
        AdPicture.Enabled = false;
        return new GameLoop(new HeadlessBackend());
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}
