using System.Globalization;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Content;
using Sideways.Game.Scripts.Features.Ads;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Bench;

/// <summary>
/// Managed bytes a frame in the steady state of every scene the player spends time in, headless: the levels
/// driven (drifts, skids, gear changes, traffic and lights, the police chasing, the fuel gauge and banners), the
/// pause and settings panels open over City, the garage while browsing, and the Gallery. Goal 0.0 everywhere. The
/// levels also print their skid-trail and spark pools, which are made while loading and must not grow in play.
/// </summary>
internal sealed class AllocBench : IBench
{
    public string Name => "alloc";

    public void Run()
    {
        // One unmeasured pass, so the JIT and every first-use cache are behind the measured runs.
        foreach (var c in Cases()) Measure(c, 20f, out _);
        foreach (var c in Cases())
        {
            double minute = Measure(c, 60f, out _), tenMinutes = Measure(c, 600f, out var pools);
            Print($"   {c.Title}: {minute:F2} bytes/frame over a 60 s run, {tenMinutes:F2} over 600 s (goal 0.00){pools}");
        }
        Print($"   Settings saved to the file, one changed value a save: {SaveBytes():F0} bytes a save (the file handle of the temporary file is the runtime's own)");
    }

    /// <summary>The bytes of one save of the prefs file as a drive makes them: a banked value changed, then the save.</summary>
    private static double SaveBytes()
    {
        var folder = Directory.CreateTempSubdirectory("sideways-alloc-prefs-");
        try
        {
            var prefs = Prefs.Open(folder.FullName);
            PrefKeys.WriteFirstRun(prefs, PrefKeys.Preset.Medium);
            for (int i = 0; i < 20; i++) { prefs.SetInt("Cashing", i); prefs.SaveNow(); }
            const int saves = 200;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < saves; i++) { prefs.SetInt("Cashing", 1000 + i); prefs.SaveNow(); }
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)saves;
        }
        finally { folder.Delete(recursive: true); }
    }

    /// <summary>The pools a drive draws on: skid trails (all wheels) and spark copies.</summary>
    private static (int Trails, int Sparks) Pools()
    {
        var wheels = new List<WheelEffects>();
        SceneManager.FindAll(wheels);
        int trails = 0;
        foreach (var w in wheels) trails += w.TrailsMade;
        return (trails, EffectPool.CopyCount(EffectTemplates.Sparks));
    }

    private sealed record Case(string Title, string Scene, Action<GameLoop> Setup, Action<float> Script);

    private static readonly string[] Levels = ["City", "City Night", "Harbour", "Mountain"];

    private static IEnumerable<Case> Cases()
    {
        foreach (var level in Levels)
            yield return new Case($"{level}, driven with the police chasing", level, _ => Dispatch(), CarBench.Script);
        yield return new Case($"City, driven through a fuel stop every {FuelStopEvery:F0} s, its ad closed", "City", _ => Dispatch(), FuelStops);
        yield return new Case("City, pause panel open", "City", loop =>
        {
            Dispatch();
            Run(loop, 5f, CarBench.Script);
            SceneObject.Find("Level Scripts")!.GetComponent<PauseMenu>()!.Pause();
        }, _ => { });
        yield return new Case("City, settings panel open", "City", loop =>
        {
            Dispatch();
            Run(loop, 5f, CarBench.Script);
            var pause = SceneObject.Find("Level Scripts")!.GetComponent<PauseMenu>()!;
            pause.Pause();
            pause.OpenSettings();
        }, _ => { });
        yield return new Case("Garage, browsing a car every 2 s", GarageScene.Name, _ => { }, t =>
        {
            if (MathF.Abs(t % 2f) < 0.5f / 60f) SceneObject.Find("Showroom")?.GetComponent<MainMenu>()?.Changening(true);
        });
        yield return new Case("Gallery", "Gallery", _ => { }, _ => { });
    }

    /// <summary>
    /// Bytes a frame after the first second of a run of this length, as the runner's report counts them, and the
    /// pools' sizes at the end of the run against the start of the measured part (empty when there are none).
    /// </summary>
    private static double Measure(Case c, float seconds, out string pools)
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        var prefs = Services.Prefs = new Prefs();
        PrefKeys.WriteFirstRun(prefs, PrefKeys.Preset.Medium);
        prefs.SetInt("Playing", 1);
        // Online, so the fuel gauge and the banners are in play.
        Services.App = new AppServices { ReachabilityOverride = true };
        GameContent.Register();
        SceneManager.LoadNow(c.Scene);
        var loop = new GameLoop(new HeadlessBackend());
        c.Setup(loop);
        float start = GameTime.UnscaledNow;
        Run(loop, start + 1f, c.Script);
        var (trails, sparks) = Pools();
        int closedBefore = AdsClosed();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        while (GameTime.UnscaledNow < start + seconds) { loop.Frame(); frames++; }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var (trailsAfter, sparksAfter) = Pools();
        int closed = AdsClosed() - closedBefore;
        pools = trailsAfter + sparksAfter == 0 ? "" : FormattableString.Invariant(
            $"; pools at the end: skid trails {trailsAfter}, spark copies {sparksAfter} ({(trailsAfter == trails && sparksAfter == sparks ? "as loaded" : $"grew from {trails} and {sparks}")})");
        if (closed > 0) pools += FormattableString.Invariant($"; {closed} fuel-stop ads closed and loaded again");
        Log.ToConsole = true;
        GameLoop.ResetAll();
        return bytes / (double)frames;
    }

    private static void Run(GameLoop loop, float until, Action<float> script)
    {
        loop.InputHook = () => script(GameTime.Now);
        while (GameTime.UnscaledNow < until) loop.Frame();
    }

    private const float FuelStopEvery = 40f;

    private static int AdsClosed()
    {
        int n = 0;
        foreach (var e in Log.Entries)
            if (e.Text == "Interstitial ad full screen content closed.") n++;
        return n;
    }

    /// <summary>
    /// The drive, with the fuel count set low at the start of every period: the stop's interstitial comes about 12 s
    /// later (the count runs down at the stop's slowed time), Escape closes it at 24 s, when it may be closed, and the
    /// fuel panel's "Drive On" gives the drive back at 26 s. Each close loads the next interstitial.
    /// </summary>
    private static void FuelStops(float t)
    {
        CarBench.Script(t);
        if (Showing.NotDeleted is not { } showing) return;
        float u = GameTime.UnscaledNow % FuelStopEvery;
        if (u < 1f / 60f) showing.SetFuel(5.5f);
        Input.State.SetKey(Key.Escape, u is > 24f and < 24.1f);
        if (u is > 26f and < 26f + 1f / 60f) showing.ClosePanelling();
    }

    private static void Dispatch()
    {
        var dispatch = SceneObject.Find("Police Dispatch")?.GetComponent<PoliceDispatch>();
        if (dispatch is not null) dispatch.Delay = 0f;
    }

    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}
