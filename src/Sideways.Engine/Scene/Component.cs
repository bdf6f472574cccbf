using System.Diagnostics.CodeAnalysis;

namespace Sideways.Engine;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
// The engine finds a component's hooks, delayed calls, script operations and report fields by name, and makes
// effect components from their type: this keeps those members of every component class, base classes included,
// when the native build trims the game.
[DynamicallyAccessedMembers(Members)]
public abstract class Component : EngineObject
{
    internal const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;

    private SceneObject? owner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    internal void Attach(SceneObject so) => owner = so;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called when the component becomes live (its object active in the hierarchy and, for behaviours, enabled).</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Called when the component stops being live, including just before it is destroyed.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Called once when the component is destroyed, after <see cref="OnDisabled"/>.</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>The engine's own bookkeeping when the component is destroyed, whether or not it was ever created.</summary>
    internal virtual void Discarded() { }

    /// <summary>True while the component takes part in the frame: its object is active in the hierarchy (and, for behaviours, it is enabled).</summary>
    /// A scene still being loaded is not live yet, so its cameras and renderers stay out of the frame.
    public virtual bool IsLive => !destroyed && owner is not null && owner.ActiveInHierarchy && owner.Scene.IsLive;

    internal bool wasLive;

    /// <summary>A behaviour that was never created (its object never went live) is not told it is destroyed.</summary>
    internal bool ShouldHearDestroy => this is not Behaviour { created: false };

    /// <summary>Counts components going live or leaving: while it and the structure hold, what is live is as it was.</summary>
    internal static int LiveChanges;

    /// <summary>Re-evaluates liveness after an activation change and fires the transition hooks.</summary>
    internal void RefreshLive()
    {
        bool live = IsLive;
        if (live == wasLive) return;
        wasLive = live;
        LiveChanges++;
        SafeCall(this, live ? LifeHook.Enable : LifeHook.Disable);
    }

    internal enum LifeHook { Enable, Disable, Destroy, Create, Start }

    /// <summary>
    /// Runs one lifetime hook, logging what it throws with the object's name. Named by a value rather than handed a
    /// delegate: a lambda's cached delegate is made at its first use, which for a disable or a destroy is mid-drive.
    /// </summary>
    internal static void SafeCall(Component c, LifeHook hook)
    {
        try
        {
            switch (hook)
            {
                case LifeHook.Enable: c.OnEnabled(); break;
                case LifeHook.Disable: c.OnDisabled(); break;
                case LifeHook.Destroy: c.OnDestroyed(); break;
                case LifeHook.Create: ((Behaviour)c).OnCreate(); break;
                default: ((Behaviour)c).OnStart(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, c, hook switch
            {
                LifeHook.Enable => "enable",
                LifeHook.Disable => "disable",
                LifeHook.Destroy => "destroy",
                LifeHook.Create => "create",
                _ => "start",
            });
        }
    }
}
