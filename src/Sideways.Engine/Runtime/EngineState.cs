namespace Sideways.Engine;

/// <summary>
/// Everything the engine keeps in static state, back to how a fresh process starts: for test fixtures and tools
/// that run many worlds one after another in one process. Forgetting one piece here is how one test's world leaks
/// into the next, so every static the engine adds belongs in this list.
/// </summary>
public static class EngineState
{
    /// <summary>The shared random source's seed after a reset, so runs that use it repeat.</summary>
    public const ulong Seed = 20_240_601;

    /// <summary>Scenes, time, input, UI, quality, screen, audio sources, render world; registrations; prefs (in memory),
    /// app services, the random source, the log and the runner's switches.</summary>
    public static void Reset()
    {
        GameLoop.ResetAll();
        SceneManager.ClearRegistrations();
        Templates.ClearRegistrations();
        SceneManager.MinimumLoadSeconds = 0.2f;
        SceneManager.BuildBudgetSeconds = 0.008f;
        SceneManager.BuildByWallClock = true;
        Services.Prefs = new Prefs();
        Services.App = new AppServices();
        RandomSource.Shared = new RandomSource(Seed);
        Log.Clear();
        Log.ToConsole = false;
        Report.Probe = null;
        Report.Sections.Clear();
        Runner.EscapeQuits = true;
        Runner.BeforeFirstScene = null;
        UiNavigator.Enabled = true;
        HouseAdCatalogue.Clear();
        HouseAdCatalogue.Open = null;
    }
}
