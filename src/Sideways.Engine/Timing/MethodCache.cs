/*
 * Turns a behaviour type and a method name into a delegate that takes the instance as its
 * argument. Both lookups go through FindMethod, then close a generic wrapper over the type that
 * declares the method and store the result under (type, name). A failed lookup throws out of
 * GetOrAdd and stores nothing, so it is searched again next time.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Sideways.Engine;

/// <summary>Delegates for methods called by name, built once per type and name so later calls cost no reflection.</summary>
internal static class MethodCache
{
    private const string KeptWrapper = "The type argument is a behaviour, a class: the shared code for classes serves it.";
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>> actions = new();
    private static readonly ConcurrentDictionary<(Type, string), Func<Behaviour, IEnumerator>> sequences = new();

    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = KeptWrapper)]
    public static Action<Behaviour> Action([DynamicallyAccessedMembers(Component.Members)] Type type, string name) => actions.GetOrAdd((type, name), static key =>
    {
        var m = FindMethod(key.Item1, key.Item2, typeof(void));
        var wrap = typeof(MethodCache).GetMethod(nameof(WrapAction), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(m.DeclaringType!);
        return (Action<Behaviour>)wrap.Invoke(null, [m])!;
    });

    /// <summary>
    /// For an iterator method, calling the delegate only creates the enumerator; its body starts at
    /// the first MoveNext.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = KeptWrapper)]
    public static Func<Behaviour, IEnumerator> Sequence([DynamicallyAccessedMembers(Component.Members)] Type type, string name) => sequences.GetOrAdd((type, name), static key =>
    {
        var m = FindMethod(key.Item1, key.Item2, typeof(IEnumerator));
        var wrap = typeof(MethodCache).GetMethod(nameof(WrapSequence), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(m.DeclaringType!);
        return (Func<Behaviour, IEnumerator>)wrap.Invoke(null, [m])!;
    });

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every behaviour class and each of its base classes is a Component, whose annotation keeps its methods.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every behaviour class and each of its base classes is a Component, whose annotation keeps its methods.")]
    private static MethodInfo FindMethod(Type type, string name, Type returnType)
    {
        // Reflection on a derived type doesn't return a base class's private methods, so each
        // level is searched by itself. The most derived match wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            // Only parameterless methods get here. void matches just void, while IEnumerator also
            // accepts a type that implements it, such as IEnumerator<int>; on a mismatch the
            // search goes on in the base class.
            if (m is not null && returnType.IsAssignableFrom(m.ReturnType)) return m;
        }
        throw new MissingMethodException($"{type.Name} has no method {name}() returning {returnType.Name}.");
    }

    private static Action<Behaviour> WrapAction<T>(MethodInfo m) where T : Behaviour
    {
        // The delegate is bound to no instance, so one serves all objects of T and its subclasses.
        var d = m.CreateDelegate<Action<T>>();
        // Action<T> can't stand in for Action<Behaviour>, hence the cast; an object that isn't a T
        // throws InvalidCastException.
        return b => d((T)b);
    }

    private static Func<Behaviour, IEnumerator> WrapSequence<T>(MethodInfo m) where T : Behaviour
    {
        var d = (Func<T, IEnumerator>)Delegate.CreateDelegate(typeof(Func<T, IEnumerator>), m);
        return b => d((T)b);
    }
}
