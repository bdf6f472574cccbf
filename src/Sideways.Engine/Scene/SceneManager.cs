using System.Diagnostics;
using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The loaded scenes (the current one and the keep-alive set), scene builders by name,
/// asynchronous loads, lookups and the lists of behaviours the frame loop runs.
/// A builder may be stepped: an iterator that yields its progress (0..1) between steps, so a
/// load builds a little each frame and a loading screen keeps drawing while the scene grows.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Func<Scene, IEnumerable<float>>> builders = new();
    private static Scene active = new("(none)", live: true);
    private static Scene persistent = new("(keep alive)", live: true);
    private static Scene? staging;
    private static SceneLoad? pending;
    private static bool compactNeeded;

    internal static readonly List<Behaviour> physicsList = new(256);
    internal static readonly List<Behaviour> tickList = new(256);
    internal static readonly List<Behaviour> lateList = new(64);
    internal static readonly List<Behaviour> ikList = new(8);
    // A garage car shown for the first time brings a few hundred behaviours to start at once.
    internal static readonly List<Behaviour> pendingStart = new(1024);
    internal static readonly List<Component> allComponents = new(1024);

    /// <summary>Minimum time a load takes before it can activate, in unscaled seconds, so loading screens get a frame or two.</summary>
    public static float MinimumLoadSeconds { get; set; } = 0.2f;

    /// <summary>
    /// Wall-clock time a stepped build may take per frame, in seconds. A step already begun always finishes,
    /// so the frame grows by at most one step beyond this.
    /// </summary>
    public static float BuildBudgetSeconds { get; set; } = 0.008f;

    /// <summary>
    /// False in a headless run: a stepped build then takes one step a frame instead of what fits in
    /// <see cref="BuildBudgetSeconds"/> of the wall clock, so the frame a scene arrives on, and so the whole run,
    /// does not depend on how fast the machine is or how busy.
    /// </summary>
    public static bool BuildByWallClock { get; set; } = true;

    /// <summary>The current scene.</summary>
    public static Scene Active => active;

    /// <summary>The scene holding the objects kept alive across loads.</summary>
    public static Scene Persistent => persistent;

    public static string ActiveName => active.Name;

    /// <summary>Where a new object goes: the scene being built, else the current scene.</summary>
    internal static Scene SceneForNewObjects => staging ?? active;

    /// <summary>The load in progress, if any.</summary>
    public static SceneLoad? PendingLoad => pending;

    /// <summary>Raised after a scene has been activated (its creation hooks have run).</summary>
    public static event Action<Scene>? SceneActivated;

    /// <summary>Registers a builder that makes the whole scene in one go.</summary>
    public static void Register(string name, Action<Scene> builder) => builders[name] = scene => InOneStep(builder, scene);

    /// <summary>Registers a stepped builder: each yield ends a step and reports the share built so far (0..1).</summary>
    public static void RegisterStepped(string name, Func<Scene, IEnumerable<float>> builder) => builders[name] = builder;

    private static IEnumerable<float> InOneStep(Action<Scene> builder, Scene scene)
    {
        builder(scene);
        yield break;
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>The builder registered under a name, or null: a test that stands in for a scene puts it back after.</summary>
    public static Func<Scene, IEnumerable<float>>? BuilderOf(string name) => builders.GetValueOrDefault(name);

    public static void Unregister(string name) => builders.Remove(name);

    public static IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>Starts loading a scene by name. Unknown names log an error and change nothing.</summary>
    public static SceneLoad? LoadAsync(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' does not exist.");
            return null;
        }
        if (pending is not null) Cancel(pending);
        pending = new SceneLoad(name);
        return pending;
    }

    /// <summary>Loads a scene with activation allowed; it replaces the current one at the end of this frame.</summary>
    public static SceneLoad? Load(string name)
    {
        var load = LoadAsync(name);
        if (load is not null) load.Immediate = true;
        return load;
    }

    /// <summary>Builds and activates a scene at once (start-up and tests).</summary>
    public static bool LoadNow(string name)
    {
        var load = LoadAsync(name);
        if (load is null) return false;
        BuildSteps(load, budgetTicks: long.MaxValue);
        if (load.Failed || load != pending) return false;
        Activate(load);
        return true;
    }

    /// <summary>Advances the pending load; called once a frame by the loop.</summary>
    internal static void UpdateLoad(float unscaledDelta)
    {
        var load = pending;
        if (load is null) return;
        // The clock share counts from the frame after the load was first seen, like the build itself.
        if (MinimumLoadSeconds <= 0f) load.TimeShare = 1f;
        else if (load.Started) load.TimeShare = MathF.Min(1f, load.TimeShare + unscaledDelta / MinimumLoadSeconds);
        if (!load.Built)
        {
            long budget = load.Immediate ? long.MaxValue
                : BuildByWallClock ? (long)(Math.Max(0f, BuildBudgetSeconds) * Stopwatch.Frequency)
                : 0L;
            BuildSteps(load, budget);
            if (load != pending || load.Failed) return;
        }
        if (load.Immediate) { if (load.Built) Activate(load); return; }
        float share = MathF.Min(load.Built ? 1f : load.BuildShare, load.TimeShare);
        load.Progress = MathF.Max(load.Progress, 0.9f * share);
        if (load.Built && load.TimeShare >= 1f && load.AllowActivation) Activate(load);
    }

    private static void Cancel(SceneLoad load)
    {
        load.Cancelled = true;
        load.DropSteps();
        // Its half-loaded objects were never live; drop them so they do not linger in the lookups.
        load.Scene?.DestroyAll();
        load.Scene = null;
    }

    /// <summary>Runs build steps until the scene is built or the wall-clock budget is spent (at least one step).</summary>
    private static void BuildSteps(SceneLoad load, long budgetTicks)
    {
        if (!load.Started)
        {
            load.Started = true;
            load.Scene = new Scene(load.Name, live: false);
        }
        var scene = load.Scene!;
        long begin = Stopwatch.GetTimestamp();
        while (!load.Built && load == pending)
        {
            var previous = staging;
            staging = scene;
            bool more;
            try
            {
                load.Steps ??= builders[load.Name](scene).GetEnumerator();
                more = load.Steps.MoveNext();
                if (more && float.IsFinite(load.Steps.Current))
                    load.BuildShare = Math.Clamp(load.Steps.Current, load.BuildShare, 1f);
            }
            catch (Exception e)
            {
                staging = previous;
                Fail(load, e);
                return;
            }
            finally { staging = previous; }
            if (!more)
            {
                load.Built = true;
                load.DropSteps();
                load.BuildShare = 1f;
            }
            if (budgetTicks != long.MaxValue && Stopwatch.GetTimestamp() - begin >= budgetTicks) break;
        }
    }

    /// <summary>A builder threw: the half-built scene is dropped and the current scene stays.</summary>
    private static void Fail(SceneLoad load, Exception e)
    {
        Log.Error($"Building scene '{load.Name}' failed: {e}");
        load.Failed = true;
        load.Error = e.Message;
        load.DropSteps();
        load.Scene?.DestroyAll();
        load.Scene = null;
        if (pending == load) pending = null;
    }

    private static void Activate(SceneLoad load)
    {
        if (load.Scene is null) return;
        var old = active;
        old.DestroyAll();
        active = load.Scene;
        pending = null;
        DelayedCalls.DropDestroyed();
        Compact();
        active.IsLive = true;
        // Creation hooks of the whole scene run before any start hook.
        var snapshot = active.objects.ToArray();
        foreach (var o in snapshot)
            if (!o.destroyed && o.Scene == active && o.Transform.Parent is null) RunActivation(o);
        // Objects the builder kept alive moved to the keep-alive set before the scene went live.
        var kept = persistent.objects.ToArray();
        foreach (var o in kept)
            if (!o.destroyed && o.Scene == persistent && o.Transform.Parent is null) RunActivation(o);
        load.Progress = 1f;
        load.IsDone = true;
        Services.Prefs.SaveNow();
        SceneActivated?.Invoke(active);
    }

    // ---- keep alive ----

    internal static void KeepAlive(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == persistent) return;
        root.Scene.Adopt(root);
        persistent.Adopt(root);
    }

    // ---- lookups (active objects only) ----

    internal static SceneObject? FindByName(string name) => active.FirstWithName(name) ?? persistent.FirstWithName(name);

    internal static SceneObject? FindByTag(string tag) => active.FirstWithTag(tag) ?? persistent.FirstWithTag(tag);

    internal static SceneObject[] FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        active.AllWithTag(tag, list);
        persistent.AllWithTag(tag, list);
        return list.ToArray();
    }

    // ---- behaviour lists ----

    internal static void Register(Component c)
    {
        allComponents.Add(c);
        if (c is not Behaviour b) return;
        if ((b.hooks & HookMask.PhysicsStep) != 0) physicsList.Add(b);
        if ((b.hooks & HookMask.Tick) != 0) tickList.Add(b);
        if ((b.hooks & HookMask.LateTick) != 0) lateList.Add(b);
        if ((b.hooks & HookMask.IkPass) != 0) ikList.Add(b);
    }

    internal static void Create(Behaviour b)
    {
        if (b.created || b.destroyed) return;
        b.created = true;
        if ((b.hooks & HookMask.Create) != 0) Component.SafeCall(b, Component.LifeHook.Create);
        if (!b.destroyed) pendingStart.Add(b);
    }

    /// <summary>Runs creation hooks and liveness changes over a subtree that just changed activation.</summary>
    internal static void RunActivation(SceneObject root)
    {
        if (root.destroyed) return;
        var comps = root.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Re-read each time: a creation hook may deactivate its own object, and then the rest wait.
            if (root.ActiveInHierarchy && c is Behaviour b) Create(b);
            if (!c.destroyed) c.RefreshLive();
        }
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) RunActivation(children[i].SceneObject);
    }

    /// <summary>Start hooks for every created, live behaviour that has not started yet.</summary>
    internal static void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.destroyed || b.started) { pendingStart.RemoveAt(i--); continue; }
            if (!b.IsLive) continue;
            b.started = true;
            pendingStart.RemoveAt(i--);
            if ((b.hooks & HookMask.Start) != 0) Component.SafeCall(b, Component.LifeHook.Start);
        }
    }

    internal static void MarkCompactNeeded() => compactNeeded = true;

    /// <summary>Drops destroyed entries from every list; once a frame, outside iteration.</summary>
    internal static void Compact()
    {
        if (!compactNeeded) return;
        compactNeeded = false;
        physicsList.RemoveAll(static b => b.destroyed);
        tickList.RemoveAll(static b => b.destroyed);
        lateList.RemoveAll(static b => b.destroyed);
        ikList.RemoveAll(static b => b.destroyed);
        allComponents.RemoveAll(static c => c.destroyed);
        active.Compact();
        persistent.Compact();
    }

    /// <summary>Every live component of a type in the loaded scenes (used by renderers and systems).</summary>
    public static void FindAll<T>(List<T> results) where T : class
    {
        var all = allComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T t && all[i].IsLive) results.Add(t);
    }

    /// <summary>Clears everything: a fresh world for a new run or a test.</summary>
    public static void Reset()
    {
        active.DestroyAll();
        persistent.DestroyAll();
        active = new Scene("(none)", live: true);
        persistent = new Scene("(keep alive)", live: true);
        staging = null;
        pending = null;
        physicsList.Clear(); tickList.Clear(); lateList.Clear(); ikList.Clear();
        pendingStart.Clear(); allComponents.Clear();
        compactNeeded = false;
        Sequencer.Clear();
        DelayedCalls.Clear();
    }

    /// <summary>Forgets every registered scene builder (tests).</summary>
    public static void ClearRegistrations() => builders.Clear();

    internal static Vector3 Zero => Vector3.Zero;
}

/// <summary>The handle of an asynchronous scene load.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) { Name = name; }

    public string Name { get; }

    /// <summary>0..1; holds at 0.9 while activation is not allowed.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false the load waits at 0.9 and the current scene stays.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>A newer load replaced this one; it will never finish.</summary>
    public bool Cancelled { get; internal set; }

    /// <summary>The builder threw; the load ended and the current scene stayed.</summary>
    public bool Failed { get; internal set; }

    /// <summary>Why the build failed, or null.</summary>
    public string? Error { get; internal set; }

    internal bool Immediate;
    internal bool Started;
    internal bool Built;
    internal float BuildShare;
    internal float TimeShare;
    internal IEnumerator<float>? Steps;
    internal Scene? Scene;

    internal void DropSteps()
    {
        var steps = Steps;
        Steps = null;
        try { steps?.Dispose(); }
        catch (Exception e) { Log.Error($"Closing the build of scene '{Name}' failed: {e.Message}"); }
    }
}
