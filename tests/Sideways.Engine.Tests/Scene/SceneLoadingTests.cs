/*
 * Checks how SceneManager replaces one scene with another, at once through LoadNow or over several
 * frames through LoadAsync. The constructor registers two small scenes, and the tests step the
 * loop while an asynchronous load is built, staged and activated. Staged objects must stay out of
 * lookups and receive no hooks until activation, which the tests check through Marker searches and
 * the lines in the shared Journal. Other tests cover loads that are cancelled, fail or name an
 * unknown scene, objects kept alive, and saving the prefs.
 */
namespace Sideways.Engine.Tests.Core;

/// <summary>Creates another object from its creation hook, as a spawner does.</summary>
internal sealed class Spawner : Behaviour
{
    protected internal override void OnCreate()
    {
        Journal.Lines.Add("create spawner");
        new SceneObject("spawned").AddComponent<Journal>();
    }
}

public sealed class SceneLoadingTests : EngineTest
{
    public SceneLoadingTests()
    {
        // Lines is static and shared by the tests that use Journal, so old lines would upset the
        // counts and empty checks below.
        Journal.Lines.Clear();
        SceneManager.Register("Garage", _ =>
        {
            new SceneObject("a").AddComponent<Journal>();
            new SceneObject("b").AddComponent<Journal>();
            new SceneObject("s").AddComponent<Spawner>();
            new SceneObject("m").AddComponent<Marker>();
        });
        SceneManager.Register("City", _ => new SceneObject("road"));
    }

    [Fact]
    public void Progress_holds_at_nine_tenths_until_activation_is_allowed()
    {
        SceneManager.LoadNow("City");
        var load = SceneManager.LoadAsync("Garage")!;
        load.AllowActivation = false;
        float last = 0f;
        bool rose = false;
        for (int i = 0; i < 60; i++)
        {
            Loop.Frame();
            // Using the last value as the lower bound lets progress stand still but never fall,
            // and 0.9 caps it while activation is held.
            Assert.InRange(load.Progress, last, 0.9f);
            // Needs at least one value strictly between the start and 0.9: a jump from 0 straight
            // to 0.9 would leave this false.
            rose |= load.Progress > last && load.Progress < 0.9f;
            last = load.Progress;
        }
        Assert.True(rose);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("City", SceneManager.ActiveName);
        Assert.NotNull(SceneObject.Find("road"));

        // The staged scene is not part of the world yet: no hooks, no lookups, no live components.
        Assert.Empty(Journal.Lines);
        Assert.Null(SceneObject.Find("a"));
        var found = new List<Marker>();
        SceneManager.FindAll(found);
        Assert.Empty(found);

        load.AllowActivation = true;
        Loop.Frame();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Garage", SceneManager.ActiveName);
        Assert.Null(SceneObject.Find("road"));
        // The list was empty up to here, so the single hit is the Marker that went live with
        // Garage.
        SceneManager.FindAll(found);
        Assert.Single(found);
    }

    [Fact]
    public void Every_creation_hook_of_the_new_scene_runs_before_any_start()
    {
        SceneManager.LoadAsync("Garage");
        Frames(20);
        Assert.Equal("Garage", SceneManager.ActiveName);
        int lastCreate = Journal.Lines.FindLastIndex(l => l.StartsWith("create", StringComparison.Ordinal));
        int firstStart = Journal.Lines.FindIndex(l => l.StartsWith("start", StringComparison.Ordinal));
        // Objects a and b, the spawner's own line and the object it spawns make four; Marker
        // writes nothing. The count also guards the comparison below, since a lastCreate of -1 for
        // no match would pass it.
        Assert.Equal(4, Journal.Lines.FindAll(l => l.StartsWith("create", StringComparison.Ordinal)).Count);
        Assert.True(lastCreate < firstStart, string.Join(", ", Journal.Lines));
        // The object made inside a creation hook is started with the scene's own objects.
        Assert.Contains("start spawned", Journal.Lines);
        // IndexOf gives -1 for a missing line, which would pass this comparison, so the Contains
        // check above has to come first.
        Assert.True(Journal.Lines.IndexOf("start spawned") < Journal.Lines.FindIndex(l => l.StartsWith("tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_changes_nothing()
    {
        SceneManager.LoadNow("City");
        var load = SceneManager.LoadAsync("Garage")!;
        Assert.Null(SceneManager.LoadAsync("Atlantis"));
        Assert.False(SceneManager.LoadNow("Atlantis"));
        // One error from each of the two calls: LoadAsync answers an unknown name with null,
        // LoadNow with false.
        Assert.Equal(2, ErrorsContaining("Atlantis"));
        Assert.Same(load, SceneManager.PendingLoad);
        Assert.False(load.Cancelled);
        Assert.Equal("City", SceneManager.ActiveName);
        // Running on proves that the pending Garage load still works after the failed requests,
        // not merely that it is still listed.
        Frames(20);
        Assert.Equal("Garage", SceneManager.ActiveName);
    }

    [Fact]
    public void A_newer_load_cancels_the_staged_one_and_drops_its_objects()
    {
        var first = SceneManager.LoadAsync("Garage")!;
        // Without this hold Garage could go live before the second load arrives, and there would
        // be no staged scene to cancel.
        first.AllowActivation = false;
        Frames(2); // built and staged
        var second = SceneManager.LoadAsync("City")!;
        Assert.True(first.Cancelled);
        Frames(20);
        Assert.True(second.IsDone);
        // A cancelled load never becomes done here, so code that waits on a load must look at
        // Cancelled as well as IsDone.
        Assert.False(first.IsDone);
        Assert.Equal("City", SceneManager.ActiveName);
        // Journal also writes a line when destroyed, so an empty list means the dropped objects
        // got neither a creation hook nor a destruction hook.
        Assert.Empty(Journal.Lines);
        var found = new List<Marker>();
        SceneManager.FindAll(found);
        Assert.Empty(found);
    }

    [Fact]
    public void An_object_kept_alive_by_the_builder_is_created_with_the_scene_and_survives()
    {
        SceneManager.Register("Start", _ =>
        {
            var ads = new SceneObject("Admob");
            ads.AddComponent<Journal>();
            SceneObject.KeepAlive(ads);
        });
        SceneManager.LoadNow("Start");
        // LoadNow activates within the call, so the line is there before any frame has run. The
        // exact match also shows that keeping the object alive did not create it twice.
        Assert.Equal(["create Admob 0"], Journal.Lines);
        SceneManager.LoadNow("City");
        Frames(1);
        Assert.Contains("tick Admob", Journal.Lines);
        Assert.NotNull(SceneObject.Find("Admob"));
    }

    [Fact]
    public void Activation_saves_the_prefs()
    {
        var dir = Directory.CreateTempSubdirectory("sideways-load-");
        try
        {
            Services.Prefs = Prefs.Open(dir.FullName);
            Services.Prefs.SaveInterval = 1000; // only the load may save here
            Services.Prefs.SetInt("Cashing", 1);
            Frames(1); // the first change saves at once; the next waits for the interval
            Services.Prefs.SetInt("Cashing", 571);
            Frames(1);
            // Confirms that the second value is still unsaved; otherwise the clean state after the
            // load would prove nothing.
            Assert.True(Services.Prefs.IsDirty);
            SceneManager.LoadAsync("City");
            Frames(20);
            Assert.False(Services.Prefs.IsDirty);
            // Opening the folder again reads what was written to disk, not the value held in
            // memory.
            Assert.Equal(571, Prefs.Open(dir.FullName).GetInt("Cashing"));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Each advance of this iterator makes one object and yields the share done: 0.25, 0.5, 0.75,
    /// then 1. The constructor names no scene, so where an object lands depends on its being made
    /// while a step runs.
    /// </summary>
    private static IEnumerable<float> FourSteps(Engine.Scene scene)
    {
        for (int i = 1; i <= 4; i++)
        {
            new SceneObject($"part {i}").AddComponent<Journal>();
            // Objects made between steps by the running scene must not land in the staged one.
            yield return i / 4f;
        }
    }

    [Theory]
    [InlineData(0f, true)]   // no wall-clock budget: one step a frame
    [InlineData(10f, false)] // a headless run: one step a frame however much time the budget would allow
    public void A_stepped_builder_builds_a_step_a_frame_and_its_progress_follows_the_steps(float budget, bool byWallClock)
    {
        SceneManager.LoadNow("City");
        SceneManager.RegisterStepped("Harbour", FourSteps);
        // The budget and the clock choice are static, so the finally block puts them back even
        // when an assertion throws.
        SceneManager.BuildBudgetSeconds = budget;
        SceneManager.BuildByWallClock = byWallClock;
        // With no minimum time, the progress read below depends on the builder's steps alone.
        SceneManager.MinimumLoadSeconds = 0f;
        try
        {
            var load = SceneManager.LoadAsync("Harbour")!;
            var seen = new List<float>();
            for (int i = 0; i < 3; i++)
            {
                Loop.Frame();
                seen.Add(load.Progress);
                new SceneObject("made by City"); // the running scene keeps its own objects
            }
            // Building fills the first 0.9 of the progress, so the yielded shares are scaled: 0.25
            // * 0.9 = 0.225, 0.5 * 0.9 = 0.45 and 0.75 * 0.9 = 0.675. Rounding takes out the float
            // error before the exact comparison.
            Assert.Equal([0.225f, 0.45f, 0.675f], seen.Select(p => MathF.Round(p, 4)));
            Assert.Equal("City", SceneManager.ActiveName);
            Assert.Empty(Journal.Lines);
            // Leaves room for the fourth step and the activation.
            Frames(3);
            Assert.True(load.IsDone);
            Assert.Equal("Harbour", SceneManager.ActiveName);
            Assert.NotNull(SceneObject.Find("part 4"));
            // These objects were made between steps, so they belonged to City and went away with
            // it.
            Assert.Null(SceneObject.Find("made by City"));
            Assert.Equal(4, Journal.Lines.FindAll(l => l.StartsWith("create part", StringComparison.Ordinal)).Count);
        }
        finally { SceneManager.BuildBudgetSeconds = 0.008f; SceneManager.BuildByWallClock = true; }
    }

    /// <summary>
    /// Leaves a Marker behind before it throws on the second advance, so the test can tell whether
    /// half-built objects leak into the running scene.
    /// </summary>
    private static IEnumerable<float> BreaksHalfway(Engine.Scene scene)
    {
        new SceneObject("half built").AddComponent<Marker>();
        yield return 0.5f;
        throw new InvalidOperationException("no road mesh");
    }

    [Fact]
    public void A_builder_that_throws_ends_the_load_as_failed_and_the_current_scene_stays()
    {
        SceneManager.LoadNow("City");
        SceneManager.RegisterStepped("Broken", BreaksHalfway);
        var load = SceneManager.LoadAsync("Broken")!;
        Frames(20);
        Assert.True(load.Failed);
        Assert.False(load.IsDone);
        Assert.Equal("no road mesh", load.Error);
        Assert.Null(SceneManager.PendingLoad);
        // Exactly one error over twenty frames: the failed builder is not tried again on later
        // frames. This is counted before the LoadNow below, which runs into the same failure.
        Assert.Equal(1, ErrorsContaining("'Broken'"));
        Assert.Equal("City", SceneManager.ActiveName);
        Assert.NotNull(SceneObject.Find("road"));
        var found = new List<Marker>();
        SceneManager.FindAll(found);
        Assert.Empty(found);
        // LoadNow turns the builder's exception into false instead of letting it out to the
        // caller.
        Assert.False(SceneManager.LoadNow("Broken"));
        Assert.Equal("City", SceneManager.ActiveName);
    }
}
