using System.Diagnostics;
using System.Globalization;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game.Content;
using static Raylib_cs.Raylib;

namespace Sideways.Bench;

/// <summary>
/// What the sun's shadow map costs: City driven in a 1024 x 576 window, uncapped at quality 2 and 5 with the map,
/// the same frames with the shadow stage skipped and with its map drawn but never read (in turning rounds, so the ratio holds while the machine's
/// speed drifts), and quality 2 with the frame cap of 60. Without a display it runs its own X server.
/// </summary>
internal sealed class ShadowBench : IBench
{
    private const int Rounds = 6;
    private const int FramesPerRound = 150;

    public string Name => "window-shadows";

    public void Run() => WindowBench.WithDisplay(_ => Shadows());

    private static void Shadows() => InWindow(backend =>
    {
        try
        {
            foreach (int level in new[] { 2, 5 }) Uncapped(backend, level);
            Capped(backend);
        }
        finally { backend.ShadowStageEnabled = true; }
    });

    /// <summary>
    /// Opens the game's window at 1024 x 576 with the content registered and the log off the console, runs
    /// <paramref name="measure"/>, then puts the window size, the log and the game loop back and closes the window.
    /// </summary>
    internal static void InWindow(Action<RaylibBackend> measure)
    {
        GameLoop.ResetAll();
        var backend = RaylibBackend.TryCreate(out var error);
        if (backend is null) { Console.WriteLine($"   failed: the window did not open: {error}"); return; }
        try
        {
            Log.ToConsole = false;
            GameContent.Register();
            SetWindowSize(1024, 576);
            measure(backend);
        }
        finally
        {
            Log.ToConsole = true;
            SetWindowSize(RaylibBackend.DefaultWidth, RaylibBackend.DefaultHeight);
            backend.Dispose();
            GameLoop.ResetAll();
        }
    }

    internal static GameLoop Load(RaylibBackend backend, int level, int fps)
    {
        GameLoop.ResetAll();
        Services.Prefs = new Prefs();
        Services.Prefs.SetInt("Playing", 1);
        Services.Prefs.SetInt("Graphics", level);
        SceneManager.LoadNow("City");
        Quality.Level = level;
        Quality.VSync = false;
        Quality.TargetFrameRate = fps;
        var loop = new GameLoop(backend) { InputHook = () => CarBench.Script(GameTime.Now) };
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 2.5) loop.Frame();
        return loop;
    }

    private static void Uncapped(RaylibBackend backend, int level)
    {
        var loop = Load(backend, level, 0);
        var on = new List<double>();
        var off = new List<double>();
        var unread = new List<double>();
        var stage = new List<double>();
        int casters = 0;
        int redraws0 = backend.ShadowRedraws, kept0 = backend.ShadowKeptRedraws;
        for (int r = 0; r < Rounds; r++)
        {
            // The three states in a turning order: the stage on, off, and drawing its map that nothing reads.
            for (int k = 0; k < 3; k++)
            {
                int state = (k + r) % 3;
                backend.ShadowStageEnabled = state != 1;
                backend.ShadowLookupsEnabled = state != 2;
                double stageMs = 0;
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < FramesPerRound; i++)
                {
                    loop.Frame();
                    stageMs += backend.ShadowMilliseconds;
                    casters = Math.Max(casters, backend.ShadowDrawCalls);
                }
                double ms = sw.Elapsed.TotalMilliseconds / FramesPerRound;
                if (state == 0) { on.Add(ms); stage.Add(stageMs / FramesPerRound); }
                else (state == 1 ? off : unread).Add(ms);
            }
        }
        backend.ShadowStageEnabled = true;
        backend.ShadowLookupsEnabled = true;
        int redraws = backend.ShadowRedraws - redraws0, keptRedraws = backend.ShadowKeptRedraws - kept0;
        double mOn = Median(on), mOff = Median(off), mUnread = Median(unread);
        Print($"   City driven, 1024 x 576, quality {level}, shadow map {Quality.ShadowMapSize} redrawn every {Quality.ShadowUpdateInterval} frame(s), {Quality.ShadowFilterTaps} taps: {mOn:F2} ms/frame ({1000 / mOn:F0} fps uncapped; goal {(level == 2 ? ">= 75" : ">= 45")}), {backend.MeshDrawCalls} mesh draws");
        Print($"   same frames without the shadow stage: {mOff:F2} ms/frame ({1000 / mOff:F0} fps); the stage costs {mOn - mOff:F2} ms/frame in all ({mOn / mOff:F3} times the frame), {Median(stage):F2} ms of it on the CPU (a frame's average), up to {casters} caster draws");
        Print($"   of that, drawing the map {mUnread - mOff:F2} ms/frame and reading it in the lit surfaces {mOn - mUnread:F2} ms/frame (the map drawn but not read: {mUnread:F2} ms/frame)");
        Print($"   the still casters' kept depth drawn again {keptRedraws} times in {redraws} redraws of the map (the rest copied it and drew only what moved lately)");
    }

    /// <summary>Quality 2 with the frame cap of 60, the shadow stage on and off in alternating rounds.</summary>
    private static void Capped(RaylibBackend backend)
    {
        var loop = Load(backend, 2, 60);
        var on = new List<double>();
        var off = new List<double>();
        for (int r = 0; r < 4; r++)
            foreach (bool shadows in r % 2 == 0 ? new[] { true, false } : new[] { false, true })
            {
                backend.ShadowStageEnabled = shadows;
                var sw = Stopwatch.StartNew();
                int frames = 0;
                while (sw.Elapsed.TotalSeconds < 1.5) { loop.Frame(); frames++; }
                (shadows ? on : off).Add(frames / sw.Elapsed.TotalSeconds);
            }
        backend.ShadowStageEnabled = true;
        Print($"   City driven, 1024 x 576, quality 2, capped at 60: {Median(on):F1} fps with the shadow map (goal 60), {Median(off):F1} fps without");
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}
