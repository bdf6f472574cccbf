/*
 * Works out by reflection which Behaviour hooks a type overrides and packs the answer into a bit
 * mask, cached per type. For returns the cached mask or has Compute build it, asking Overrides
 * once per hook. SceneManager tests these bits to choose the frame lists a behaviour joins and
 * whether its create and start hooks are called.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Sideways.Engine;

/// <summary>
/// One bit per hook, so masks combine: overriding OnStart and OnTick gives 2 | 8 = 10. A new hook
/// needs an unused power of two and its own test in Compute.
/// </summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Create = 1,
    Start = 2,
    PhysicsStep = 4,
    Tick = 8,
    LateTick = 16,
    TriggerEnter = 32,
    TriggerExit = 64,
    CollisionEntered = 128,
    IkPass = 256,
}

/// <summary>Which hooks a behaviour type overrides, found once per type.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> cache = new();

    /// <summary>
    /// Threads racing on a new type may each run Compute, but the results are equal and one is
    /// kept.
    /// </summary>
    public static HookMask For([DynamicallyAccessedMembers(Component.Members)] Type t) =>
        cache.TryGetValue(t, out var mask) ? mask : cache.GetOrAdd(t, Compute(t));

    private static HookMask Compute([DynamicallyAccessedMembers(Component.Members)] Type t)
    {
        var mask = HookMask.None;
        if (Overrides(t, nameof(Behaviour.OnCreate))) mask |= HookMask.Create;
        if (Overrides(t, nameof(Behaviour.OnStart))) mask |= HookMask.Start;
        if (Overrides(t, nameof(Behaviour.OnPhysicsStep))) mask |= HookMask.PhysicsStep;
        if (Overrides(t, nameof(Behaviour.OnTick))) mask |= HookMask.Tick;
        if (Overrides(t, nameof(Behaviour.OnLateTick))) mask |= HookMask.LateTick;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter))) mask |= HookMask.TriggerEnter;
        if (Overrides(t, nameof(Behaviour.OnTriggerExit))) mask |= HookMask.TriggerExit;
        if (Overrides(t, nameof(Behaviour.OnCollisionEntered))) mask |= HookMask.CollisionEntered;
        if (Overrides(t, nameof(Behaviour.OnIkPass))) mask |= HookMask.IkPass;
        return mask;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every class between a behaviour and Behaviour is a Component, whose annotation keeps its methods.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class between a behaviour and Behaviour is a Component, whose annotation keeps its methods.")]
    private static bool Overrides([DynamicallyAccessedMembers(Component.Members)] Type t, string name)
    {
        // Stops before Behaviour, whose own empty hooks would otherwise match for every type.
        // Walking the bases lets an override inherited from an intermediate class count.
        for (var type = t; type is not null && type != typeof(Behaviour); type = type.BaseType)
        {
            // NonPublic is needed because the hooks are protected internal. The match is by name
            // alone, and two overloads in one class throw AmbiguousMatchException.
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null) return true;
        }
        return false;
    }
}
