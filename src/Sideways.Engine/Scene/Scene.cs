namespace Sideways.Engine;

/// <summary>A loaded scene: its objects, its tag index, its render settings and its physics world.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> objects = new(256);
    private readonly List<ISceneSystem> systems = new(2);
    private readonly Dictionary<string, List<SceneObject>> byTag = new();
    private int removedCount;

    internal Scene(string name, bool live)
    {
        Name = name;
        IsLive = live;
    }

    public string Name { get; }

    /// <summary>While false (being built or staged) no hooks run; activation makes it live.</summary>
    internal bool IsLive { get; set; }

    /// <summary>While above 0, a template is being built and hooks wait for it to finish.</summary>
    internal int deferDepth;

    public RenderSettings RenderSettings { get; } = new();

    internal PhysicsWorld? physicsWorld;

    /// <summary>This scene's physics, made and registered as one of its systems on first use.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (physicsWorld is null) AddSystem(physicsWorld = new PhysicsWorld());
            return physicsWorld;
        }
    }

    /// <summary>The systems the frame loop steps for this scene, in the order they were added.</summary>
    public IReadOnlyList<ISceneSystem> Systems => systems;

    /// <summary>Adds a system to be stepped with this scene and disposed when it is unloaded.</summary>
    public void AddSystem(ISceneSystem system) => systems.Add(system);

    /// <summary>Every live object of the scene, children included, in creation order.</summary>
    public int ObjectCount => objects.Count - removedCount;

    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var o in objects)
            if (!o.destroyed && o.Transform.Parent is null && o.Scene == this) results.Add(o);
    }

    internal void Add(SceneObject o)
    {
        objects.Add(o);
        AddTag(o, o.Tag);
    }

    internal void Remove(SceneObject o)
    {
        // Removal from the object list is deferred to Compact so iteration stays valid.
        removedCount++;
        RemoveTag(o, o.Tag);
        SceneManager.MarkCompactNeeded();
    }

    internal void Retag(SceneObject o, string oldTag, string newTag)
    {
        RemoveTag(o, oldTag);
        AddTag(o, newTag);
    }

    private void AddTag(SceneObject o, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<SceneObject>(4);
        list.Add(o);
    }

    private void RemoveTag(SceneObject o, string tag)
    {
        if (byTag.TryGetValue(tag, out var list)) EngineObject.RemoveFrom(list, o);
    }

    internal SceneObject? FirstWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) return list[i];
        return null;
    }

    internal void AllWithTag(string tag, List<SceneObject> results)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy) results.Add(list[i]);
    }

    internal SceneObject? FirstWithName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    internal void Compact()
    {
        if (removedCount == 0) return;
        objects.RemoveAll(static o => o.destroyed);
        removedCount = 0;
    }

    /// <summary>Moves an object (with its subtree) into this scene's lists.</summary>
    internal void Adopt(SceneObject o)
    {
        var old = o.Scene;
        if (old == this) return;
        old.objects.Remove(o);
        old.RemoveTag(o, o.Tag);
        o.Scene = this;
        Add(o);
        foreach (var child in o.Transform.Children) Adopt(child.SceneObject);
    }

    internal void ComponentAdded(Component c)
    {
        SceneManager.Register(c);
        if (!IsLive || deferDepth > 0) return;
        var so = c.SceneObject;
        if (c is Behaviour b && so.ActiveInHierarchy) SceneManager.Create(b);
        c.RefreshLive();
    }

    internal void ComponentRemoved(Component c) => SceneManager.MarkCompactNeeded();

    internal void ActivationChanged(SceneObject root)
    {
        if (!IsLive || deferDepth > 0) return;
        SceneManager.RunActivation(root);
    }

    /// <summary>Destroys every object of the scene.</summary>
    internal void DestroyAll()
    {
        // Destroy hooks may spawn objects into this scene; they go down with it instead of leaking.
        int done = 0;
        while (done < objects.Count)
        {
            int end = objects.Count;
            for (int i = end - 1; i >= done; i--)
            {
                if (i >= objects.Count) continue; // a hook moved objects to another scene
                var o = objects[i];
                if (!o.destroyed && o.Transform.Parent is null && o.Scene == this) o.DestroyNow();
            }
            done = end;
        }
        DisposeSystems();
        objects.Clear();
        byTag.Clear();
        removedCount = 0;
    }

    private void DisposeSystems()
    {
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            try { systems[i].Dispose(); }
            catch (Exception e) { Log.Error($"Closing a system of scene '{Name}' failed: {e.Message}"); }
        }
        systems.Clear();
        physicsWorld = null;
    }

    public override string ToString() => Name;
}
