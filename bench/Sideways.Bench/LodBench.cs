using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game.Content;
using static Raylib_cs.Raylib;

namespace Sideways.Bench;

/// <summary>
/// Detail by distance in City, in a 1024 x 576 window, uncapped, driven by the car bench's lap script: at quality
/// 1, 2 and 5 the frame time, the draws and the triangles in view by kind of detail; at quality 2 what each kind
/// costs (the frame without it against the frame with it, in alternating rounds). Needs a display (run it under xvfb-run).
/// </summary>
internal sealed class LodBench : IBench
{
    private const int Width = 1024, Height = 576;
    private const int Rounds = 6;
    private const int FramesPerRound = 100;

    public string Name => "lod";

    public void Run()
    {
        GameLoop.ResetAll();
        var backend = RaylibBackend.TryCreate(out var error, Width, Height);
        if (backend is null) { Console.WriteLine($"   failed: the window did not open: {error} (run under xvfb-run)"); return; }
        try
        {
            Log.ToConsole = false;
            GameContent.Register();
            foreach (int level in new[] { 1, 2, 5 }) Level(backend, level);
            Costs(backend);
        }
        finally
        {
            Log.ToConsole = true;
            backend.Dispose();
            GameLoop.ResetAll();
        }
    }

    // Uncapped, driven by the car bench's script, as the shadow bench loads it.
    private static GameLoop Load(RaylibBackend backend, int level) => ShadowBench.Load(backend, level, 0);

    private static void Level(RaylibBackend backend, int level)
    {
        var loop = Load(backend, level);
        var tally = new Dictionary<string, (int Draws, long Triangles)>();
        int samples = 0;
        var sw = new Stopwatch();
        int frames = 0;
        for (int i = 0; i < Rounds * FramesPerRound; i++)
        {
            sw.Start();
            loop.Frame();
            sw.Stop();
            frames++;
            if (i % 30 == 0) { Count(tally); samples++; }
        }
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        int draws = 0;
        long tris = 0;
        foreach (var (_, v) in tally) { draws += v.Draws; tris += v.Triangles; }
        Print($"   quality {level}: {ms:F2} ms/frame ({1000.0 / ms:F0} fps), in view on average {draws / (double)samples:F0} renderers, {tris / (double)samples:N0} triangles; {backend.MeshDrawCalls} mesh draws in the last frame");
        foreach (var (kind, v) in tally.OrderByDescending(kv => kv.Value.Triangles))
            Print($"      {kind,-36} {v.Draws / (double)samples,6:F1} renderers {v.Triangles / (double)samples,10:N0} triangles");
        if (casterSamples > 0)
        {
            Print($"      shadow casters on average: {casters.Sum(kv => kv.Value.Draws) / (double)casterSamples:F0} renderers, {casters.Sum(kv => kv.Value.Triangles) / (double)casterSamples:N0} triangles");
            foreach (var (kind, v) in casters.OrderByDescending(kv => kv.Value.Triangles).Take(8))
                Print($"         {kind,-33} {v.Draws / (double)casterSamples,6:F1} renderers {v.Triangles / (double)casterSamples,10:N0} triangles");
        }
        casters.Clear();
        casterSamples = 0;
    }

    /// <summary>What the main camera's queue holds now, by kind of detail (and, for what is always drawn, by the object it belongs to).</summary>
    private static void Count(Dictionary<string, (int Draws, long Triangles)> tally)
    {
        var cam = RenderWorld.MainCamera;
        if (cam is null) return;
        var queue = new RenderQueue();
        queue.Build(ViewFrustum.Of(cam, Width / (float)Height));
        foreach (var list in new[] { queue.Opaque.ToArray(), queue.Transparent.ToArray() })
            foreach (var r in list)
            {
                string kind = KindOf(r);
                tally.TryGetValue(kind, out var v);
                tally[kind] = (v.Draws + 1, v.Triangles + r.Mesh!.Indices.Length / 3);
            }
        queue.Clear();
        // What the sun's map draws at this quality, around the same view.
        var lighting = RenderWorld.Lighting(new RenderSettings());
        if (!Quality.Shadows || lighting.Sun is null) return;
        var sun = lighting.SunDirection;
        var shadow = ShadowView.Follow(cam.Transform.Position, cam.Transform.Forward, sun, Quality.ShadowDistance, Quality.ShadowMapSize);
        int n = shadow.SelectCasters(ref casterList);
        for (int i = 0; i < n; i++)
        {
            string kind = KindOf(casterList[i]);
            casters.TryGetValue(kind, out var v);
            casters[kind] = (v.Draws + 1, v.Triangles + casterList[i].Mesh!.Indices.Length / 3);
        }
        Array.Clear(casterList);
        casterSamples++;
    }

    private static MeshRenderer[] casterList = new MeshRenderer[64];
    private static readonly Dictionary<string, (int Draws, long Triangles)> casters = new();
    private static int casterSamples;

    /// <summary>The detail group, and for what is always drawn the object it belongs to and the surface of merged scenery.</summary>
    private static string KindOf(MeshRenderer r)
    {
        string kind = r.Detail.ToString().ToLowerInvariant();
        string owner = r.Transform.Root.SceneObject.Name;
        // Merged scenery names its pieces "surface n tile x,z".
        string surface = r.Mesh?.Name is { } n && n.Contains(" tile ", StringComparison.Ordinal) ? " " + n[..n.IndexOf(' ')] : "";
        // The player's car by its parts.
        if (r.Transform.Root.SceneObject.Tag == "Player") surface = " " + r.SceneObject.Name;
        return $"{kind}: {owner}{surface}";
    }

    /// <summary>At quality 2: the frame without each kind of detail against the frame with it, and without the shadow stage.</summary>
    private static void Costs(RaylibBackend backend)
    {
        var loop = Load(backend, 2);
        var groups = new Dictionary<string, List<MeshRenderer>>();
        foreach (var r in RenderWorld.Renderers)
        {
            if (!r.Visible) continue;
            string kind = r.Detail == DetailGroup.Always ? "always: " + r.Transform.Root.SceneObject.Name : r.Detail.ToString().ToLowerInvariant();
            if (!groups.TryGetValue(kind, out var list)) groups[kind] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        Print($"   quality 2, what each kind costs (frame without it / with it, min / median / max of {Rounds} pairs of rounds):");
        var shadow = Paired(loop, () => backend.ShadowStageEnabled = false, () => backend.ShadowStageEnabled = true);
        Print($"      {"the shadow stage",-28} {Spread(shadow.Ratio, "F3")} ({Spread(shadow.With)} ms/frame with it)");
        var order = Paired(loop, () => RenderQueue.NearFirst = false, () => RenderQueue.NearFirst = true);
        Print($"      {"opaque in joining order, not nearest first",-28} {Spread(order.Ratio, "F3")}");
        // A quarter of the pixels: what filling them costs, against what the geometry costs.
        var pixels = Paired(loop, () => Screen.SetResolution(Width / 2, Height / 2, false), () => Screen.SetResolution(0, 0, false));
        Print($"      {"three quarters of the pixels",-28} {Spread(pixels.Ratio, "F3")}");
        foreach (var (kind, list) in groups.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            if (list.Count < 1) continue;
            var p = Paired(loop, () => { foreach (var r in list) r.Visible = false; }, () => { foreach (var r in list) r.Visible = true; });
            Print($"      {kind,-28} {Spread(p.Ratio, "F3")}");
        }
    }

    private static (List<double> With, List<double> Ratio) Paired(GameLoop loop, Action off, Action on)
    {
        var with = new List<double>();
        var ratio = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            double a, b;
            if (r % 2 == 0) { on(); a = Time(loop); off(); b = Time(loop); }
            else { off(); b = Time(loop); on(); a = Time(loop); }
            on();
            with.Add(a);
            ratio.Add(b / a);
        }
        return (with, ratio);
    }

    private static double Time(GameLoop loop)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerRound; i++) loop.Frame();
        return sw.Elapsed.TotalMilliseconds / FramesPerRound;
    }


    internal static string Spread(List<double> v, string format = "F2")
    {
        var s = v.OrderBy(x => x).ToList();
        return string.Create(CultureInfo.InvariantCulture, $"{s[0].ToString(format, CultureInfo.InvariantCulture)} / {s[s.Count / 2].ToString(format, CultureInfo.InvariantCulture)} / {s[^1].ToString(format, CultureInfo.InvariantCulture)}");
    }

    internal static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}

/// <summary>
/// With SIDEWAYS_LOD_BASE naming an older build's Sideways.dll: that build and this one as whole processes, alternately
/// (in a turning order), each a window City run at quality 2 and a 1024 x 576 render size, uncapped, on one settings
/// file and the car bench's lap script; this build runs both the older build's way and with a window of the render size.
/// The frame rate is read from each run's per-frame trace after its first seconds.
/// </summary>
internal sealed class LodAgainstBaseBench : IBench
{
    private const int Width = 1024, Height = 576;
    private const int ProcessPairs = 5;
    private const float ProcessSeconds = 25f;
    /// <summary>Seconds of each process run left out of its frame rate: the load and the code warming up.</summary>
    private const float ProcessSkip = 5f;

    public string Name => "lod-vs-base";

    public void Run()
    {
        string? basePath = Environment.GetEnvironmentVariable("SIDEWAYS_LOD_BASE");
        if (!string.IsNullOrEmpty(basePath)) AgainstBase(basePath);
        else Console.WriteLine("   skipped: set SIDEWAYS_LOD_BASE to an older build's Sideways.dll to time it against this one");
    }

    /// <summary>
    /// The older build and this one (twice: the older build's way and into a window of the render size) as whole
    /// processes in rounds, each a window City run at quality 2 and a 1024 x 576 render size, uncapped, on one
    /// settings file and the lap script; the frame rate is taken from each run's per-frame trace after its first seconds.
    /// </summary>
    private static void AgainstBase(string basePath)
    {
        if (!File.Exists(basePath)) { Console.WriteLine($"   {basePath} does not exist"); return; }
        var thisGame = Path.Combine(AppContext.BaseDirectory, "Sideways.dll");
        var dir = Directory.CreateTempSubdirectory("sideways-lod-");
        try
        {
            string script = Path.Combine(dir.FullName, "laps.txt");
            File.WriteAllText(script, LapScript(ProcessSeconds));
            bool baseSizes = Accepts(basePath, "--window");
            // This build runs twice in each round: the base's way (no --window: the default window, the render size
            // from the settings file, scaled into the window) and straight into a window of the render size. When the
            // base has no --window option only the first is like for like.
            var older = new List<double>();
            var same = new List<double>();
            var sized = new List<double>();
            var sameRatio = new List<double>();
            var sizedRatio = new List<double>();
            var olderCpu = new List<double>();
            var sameCpu = new List<double>();
            var sizedCpu = new List<double>();
            for (int i = 0; i < ProcessPairs; i++)
            {
                (double Fps, double Cpu) o = default, a = default, b = default;
                // The three runs of a round in a turning order, so none always follows the same one.
                for (int k = 0; k < 3; k++)
                {
                    switch ((i + k) % 3)
                    {
                        case 0: o = RunGame(basePath, baseSizes, dir.FullName, script); break;
                        case 1: a = RunGame(thisGame, baseSizes, dir.FullName, script); break;
                        default: b = RunGame(thisGame, true, dir.FullName, script); break;
                    }
                }
                if (double.IsNaN(o.Fps) || double.IsNaN(a.Fps) || double.IsNaN(b.Fps)) return;
                older.Add(o.Fps);
                same.Add(a.Fps);
                sized.Add(b.Fps);
                sameRatio.Add(a.Fps / o.Fps);
                sizedRatio.Add(b.Fps / o.Fps);
                olderCpu.Add(o.Cpu);
                sameCpu.Add(a.Cpu);
                sizedCpu.Add(b.Cpu);
            }
            string baseWay = baseSizes ? $"--window {Width}x{Height}" : $"its default window, {Width} x {Height} scaled into it";
            Print($"   whole processes, City window at quality 2, render size {Width} x {Height}, uncapped, driven laps, fps after the first {ProcessSkip:F0} s of {ProcessSeconds:F0} s (min / median / max of {ProcessPairs} rounds):");
            Print($"      older build ({baseWay}) {Spread(older, "F1")} fps, {Spread(olderCpu)} ms of processor time per frame");
            Print($"      this build the same way {Spread(same, "F1")} fps, {Spread(sameCpu)} ms; this / older {Spread(sameRatio, "F3")} (like for like, goal >= 1.30)");
            if (!baseSizes)
                Print($"      this build with --window {Width}x{Height} {Spread(sized, "F1")} fps, {Spread(sizedCpu)} ms; this / older {Spread(sizedRatio, "F3")} (a smaller window and no scaling pass: not like for like)");
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>The car bench's ten-second laps written as an input script: accelerate, a right turn with a handbrake kick, straighten, brake.</summary>
    private static string LapScript(float seconds)
    {
        var sb = new System.Text.StringBuilder();
        for (int lap = 0; lap * 10f < seconds; lap++)
        {
            float b = lap * 10f;
            foreach (var (t, what) in new[] { (0.5f, "key-down W"), (4f, "key-down D"), (4.2f, "key-down Space"), (5f, "key-up Space"), (5.5f, "key-up D"), (7f, "key-up W"), (7.5f, "key-down S"), (9.5f, "key-up S") })
                sb.Append(CultureInfo.InvariantCulture, $"{b + t} {what}\n");
        }
        return sb.ToString();
    }

    private static bool Accepts(string game, string option)
    {
        var (code, output) = Start(game, ["--help"]);
        return code >= 0 && output.Contains(option, StringComparison.Ordinal);
    }

    /// <summary>
    /// One window run of a build: its frame rate after the first seconds and the processor time it used per frame
    /// over the whole run; NaN after printing why it failed.
    /// </summary>
    private static (double Fps, double Cpu) RunGame(string game, bool sized, string dir, string script)
    {
        var prefs = Directory.CreateTempSubdirectory("sideways-lod-prefs-");
        try
        {
            // The Ultra preset's picture (quality 2, 1024 x 576, 1000 m of view) with traffic on, no grade, no frame cap.
            File.WriteAllText(Path.Combine(prefs.FullName, "prefs.json"), """
                {
                  "version": 1,
                  "ints": {
                    "Language": 1, "InitialSettings": 5, "Cashing": 571, "Playing": 0,
                    "Graphics": 2, "Resolutions": 7, "Distance": 1000, "Trafik": 0, "Controls": 1,
                    "Color Correction": 1, "Frame Rate Limit": -1, "Vertical Sync": 0, "Show Frame Rate": 0
                  },
                  "floats": { "Music": 1, "Sounds": 1 },
                  "strings": {}
                }
                """);
            string trace = Path.Combine(dir, "trace.csv");
            File.Delete(trace);
            var args = new List<string> { "--scene", "City", "--seconds", ProcessSeconds.ToString(CultureInfo.InvariantCulture), "--input", script, "--prefs-dir", prefs.FullName, "--trace", trace };
            if (sized) args.AddRange(["--window", $"{Width}x{Height}"]);
            double cpu = ChildrenCpuSeconds();
            var (code, output) = Start(game, args);
            cpu = ChildrenCpuSeconds() - cpu;
            if (code != 0 || !File.Exists(trace)) { Console.WriteLine($"   {game} failed (exit {code}): {output.Trim()}"); return (double.NaN, double.NaN); }
            // Each line starts with the frame's game time, which in the window is the real frame length summed.
            var all = File.ReadLines(trace).Skip(1).Select(l => double.Parse(l[..l.IndexOf(',')], CultureInfo.InvariantCulture)).ToList();
            var times = all.Where(t => t >= ProcessSkip).ToList();
            if (times.Count < 2)
            {
                Console.WriteLine($"   {game} drew {all.Count} frames, {times.Count} after the first {ProcessSkip:F0} s: too few to time; its output: {output.Trim()}");
                return (double.NaN, double.NaN);
            }
            return ((times.Count - 1) / (times[^1] - times[0]), 1000.0 * cpu / all.Count);
        }
        finally { prefs.Delete(recursive: true); }
    }

    private static (int Code, string Output) Start(string game, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>User and system time of every child process waited for so far, seconds.</summary>
    private static double ChildrenCpuSeconds()
    {
        var u = new long[18];
        if (GetRusage(-1, u) != 0) return double.NaN; // RUSAGE_CHILDREN
        return u[0] + u[1] * 1e-6 + u[2] + u[3] * 1e-6;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRusage(int who, long[] usage);

    private static string Spread(List<double> v, string format = "F2") => LodBench.Spread(v, format);

    private static void Print(FormattableString s) => LodBench.Print(s);
}
