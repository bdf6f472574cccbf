using System.Collections;

namespace Sideways.Engine;

/// <summary>
/// A component with the hooks of the frame loop. Override only the hooks you need:
/// the loop calls each hook only on types that override it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool created;
    internal bool started;
    internal HookMask hooks;

    /// <summary>A disabled behaviour gets no hooks but keeps its state.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            RefreshLive();
        }
    }

    public override bool IsLive => enabled && base.IsLive;

    /// <summary>Creation: once, when the object is created active or first activated.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Start: once, before the first physics step or frame tick.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every fixed physics step, before the world steps. Frame time reads as the fixed step.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Frame tick.</summary>
    protected internal virtual void OnTick() { }

    /// <summary>After every frame tick and the due timed sequences.</summary>
    protected internal virtual void OnLateTick() { }

    /// <summary>Another collider started overlapping a trigger on this side.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>An overlap with a trigger ended (also by deactivation or destruction).</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>This body started touching another collider.</summary>
    protected internal virtual void OnCollisionEntered(Collision collision) { }

    /// <summary>The inverse-kinematics pass of an animated body on this object.</summary>
    protected internal virtual void OnIkPass(int layer) { }

    /// <summary>Starts a timed sequence from an iterator method of this behaviour, found by name.</summary>
    public TimedSequence StartSequence(string methodName) =>
        Sequencer.Start(this, MethodCache.Sequence(GetType(), methodName)(this), methodName);

    /// <summary>Starts a timed sequence from an iterator.</summary>
    public TimedSequence StartSequence(IEnumerator routine) => Sequencer.Start(this, routine, null);

    public void StopSequence(TimedSequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Sequencer.StopAll(this);

    /// <summary>Calls a method of this behaviour by name after a number of seconds of game time.</summary>
    public void CallLater(string methodName, float seconds) =>
        DelayedCalls.Schedule(this, MethodCache.Action(GetType(), methodName), methodName, seconds);

    /// <summary>
    /// Finds a method for <see cref="CallLater"/> now, for a behaviour that first calls it in play: the first call of
    /// each method by name looks it up and builds its delegate (about 2.4 KB), later ones reuse that.
    /// </summary>
    protected void PrepareCall(string methodName) => MethodCache.Action(GetType(), methodName);

    public void CancelCalls(string? methodName = null) => DelayedCalls.Cancel(this, methodName);

    public bool IsCallPending(string methodName) => DelayedCalls.IsPending(this, methodName);
}
