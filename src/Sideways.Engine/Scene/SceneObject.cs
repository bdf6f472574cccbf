using System.Diagnostics.CodeAnalysis;

namespace Sideways.Engine;

/// <summary>
/// A node of the scene tree: a name, a tag, an active flag, a transform, children and components.
/// New objects join the scene that is being built, or else the current scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private string tag = Untagged;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    internal readonly List<Component> components = new(4);

    public SceneObject(string name = "Object", Transform? parent = null)
        : this(name, SceneManager.SceneForNewObjects, parent) { }

    internal SceneObject(string name, Scene scene, Transform? parent)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene.Add(this);
        if (parent is not null) Transform.SetParent(parent, keepWorldPose: false);
        else RecomputeActive();
    }

    public string Name { get; set; }

    public string Tag
    {
        get => tag;
        set
        {
            value = string.IsNullOrEmpty(value) ? Untagged : value;
            if (tag == value) return;
            Scene.Retag(this, tag, value);
            tag = value;
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    /// <summary>The name of the template this object was built from, or null.</summary>
    public string? TemplateName { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        StructureVersion++;
        RecomputeActive();
    }

    /// <summary>
    /// Bumped whenever what <see cref="GetComponentsInChildren{T}(List{T}, bool)"/> finds anywhere may have changed:
    /// an object switched on or off, moved under another parent, made or destroyed, a component added or removed.
    /// A list gathered under the same number is still the list that call would give.
    /// </summary>
    public static int StructureVersion { get; private set; }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Attach(this);
        components.Add(c);
        StructureVersion++;
        if (c is Behaviour b) b.hooks = HookTable.For(b.GetType());
        Scene.ComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of a type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of a type on this object and its descendants, depth first, added to results.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first component of a type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- statics used by game code ----

    /// <summary>The first live object with this name in the loaded scenes, or null.</summary>
    public static SceneObject? Find(string name) => SceneManager.FindByName(name);

    /// <summary>The first active object with this tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag) => SceneManager.FindByTag(tag);

    /// <summary>All active objects with this tag.</summary>
    public static SceneObject[] FindAllWithTag(string tag) => SceneManager.FindAllByTag(tag);

    /// <summary>Builds a new object from a template of the resource store.</summary>
    public static SceneObject Instantiate(string templateName) => Templates.Instantiate(templateName, null, null, null);

    public static SceneObject Instantiate(string templateName, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Templates.Instantiate(templateName, position, rotation, null);

    /// <summary>A copy of an object: it is rebuilt from the template it was made from.</summary>
    public static SceneObject Instantiate(SceneObject original) =>
        Templates.Instantiate(TemplateOf(original), null, null, null);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        Templates.Instantiate(TemplateOf(original), position, rotation, null);

    public static SceneObject Instantiate(SceneObject original, Transform parent) =>
        Templates.Instantiate(TemplateOf(original), null, null, parent);

    private static string TemplateOf(SceneObject original) =>
        original.TemplateName ?? throw new InvalidOperationException($"'{original.Name}' was not built from a template, so it cannot be copied.");

    /// <summary>Destroys an object, its descendants and their components now.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Destroys an object after a number of seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj is null || obj.destroyed) return;
        if (delaySeconds <= 0f) { obj.DestroyNow(); return; }
        DelayedCalls.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Removes one component now.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.destroyed) return;
        var so = component.SceneObject;
        component.destroyed = true;
        StructureVersion++;
        component.Discarded();
        if (component.wasLive) { component.wasLive = false; Component.SafeCall(component, Component.LifeHook.Disable); }
        if (component.ShouldHearDestroy) Component.SafeCall(component, Component.LifeHook.Destroy);
        EngineObject.RemoveFrom(so.components, component);
        so.Scene.ComponentRemoved(component);
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public static void KeepAlive(SceneObject obj) => SceneManager.KeepAlive(obj);

    // ---- internals ----

    internal void DestroyNow()
    {
        if (destroyed) return;
        StructureVersion++;
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].SceneObject.DestroyNow();
        activeInHierarchy = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.wasLive) { c.wasLive = false; Component.SafeCall(c, Component.LifeHook.Disable); }
        }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.destroyed = true;
            c.Discarded();
            if (c.ShouldHearDestroy) Component.SafeCall(c, Component.LifeHook.Destroy);
            Scene.ComponentRemoved(c);
        }
        destroyed = true;
        Transform.destroyed = true;
        Transform.DetachForDestroy();
        Scene.Remove(this);
    }

    internal void OnParentChanged()
    {
        StructureVersion++;
        RecomputeActive();
    }

    internal void RecomputeActive()
    {
        if (!UpdateActiveFlags()) return;
        Scene.ActivationChanged(this);
    }

    private bool UpdateActiveFlags()
    {
        bool parentActive = Transform.Parent is null || Transform.Parent.SceneObject.activeInHierarchy;
        bool now = activeSelf && parentActive;
        if (now == activeInHierarchy) return false;
        activeInHierarchy = now;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.UpdateActiveFlags();
        return true;
    }

    public override string ToString() => $"{Name} ({tag})";
}
