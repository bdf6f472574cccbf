using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace Sideways.Engine;

/// <summary>
/// Keeps the broadphase's table of candidate pairs small. The solver walks every slot of that table each step to
/// find the pairs to test, and never makes it smaller than 16,384 slots, though a level in play holds a few dozen
/// pairs: that walk was a tenth of a City frame. A new world's empty table is resized to a small one by the
/// solver's own resize, and pairs of two static bodies (which the solver never tests) are kept out of it; it still
/// grows by itself should a pile-up need more. Where a pair sits in the table was never stable (the pair hash is
/// seeded per process): the solver sorts its contacts before it solves them, but it raises the contacts that begin
/// in a step in the order of the walk, so the world puts those in an order of its own before anything acts on them.
/// The members are reached by name; should a later version rename them, the table is left as it is.
/// </summary>
internal static class BroadphasePairs
{
    private const string SetType = "Jitter2.Collision.PairHashSet, Jitter2";

    /// <summary>Slots of the small table. The solver grows a table at half full, so it holds 512 pairs.</summary>
    public const int SmallSlots = 1024;

    private static bool reachable = true;

    private static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_Count")]
    private static extern int CountOf([UnsafeAccessorType(SetType)] object set);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType(SetType)] object set, int size);

    private static object? PairsOf(DynamicTree tree) => reachable ? PairsField?.GetValue(tree) : null;

    /// <summary>Found on first use, not when a world is made: finding the table's type by its name costs a few
    /// milliseconds of the start-up, and only the benches and tests read the slot count.</summary>
    private static class SlotsLookup
    {
        public static readonly FieldInfo? Field = Type.GetType(SetType)?.GetField("Slots");
    }

    private static int SlotsOf(object set) => SlotsLookup.Field?.GetValue(set) is Array a ? a.Length : 0;

    /// <summary>The table's slot count, or 0 where it cannot be reached.</summary>
    public static int Slots(DynamicTree tree) => PairsOf(tree) is { } set ? SlotsOf(set) : 0;

    /// <summary>The number of candidate pairs, or -1 where it cannot be reached.</summary>
    public static int Count(DynamicTree tree)
    {
        if (PairsOf(tree) is not { } set) return -1;
        try { return CountOf(set); }
        catch (Exception e) when (e is MissingMethodException or NotSupportedException or TypeLoadException) { reachable = false; return -1; }
    }

    /// <summary>Makes an empty world's table the small one (the table grows by itself when a pile-up needs more).</summary>
    public static void UseSmallTable(DynamicTree tree) => UseTable(tree, SmallSlots);

    /// <summary>
    /// Gives an empty world's table this many slots (a power of two). The same pairs then sit elsewhere in it and are
    /// walked in another order, as they are in another process: how a test shows that the order does not matter.
    /// </summary>
    internal static void UseTable(DynamicTree tree, int slots)
    {
        if (PairsOf(tree) is not { } set) return;
        try
        {
            // The solver's resize leaves a table that has this size already as it is.
            if (CountOf(set) == 0) Resize(set, slots);
        }
        catch (Exception e) when (e is MissingMethodException or NotSupportedException or TypeLoadException) { reachable = false; }
    }

    /// <summary>
    /// The broadphase's own filter (two shapes of one body never pair) that also leaves out pairs of two static
    /// bodies: the solver never tests those, yet every static collider of a level entered the table paired with
    /// each one it touched, thousands of pairs the solver then pruned over the first seconds.
    /// </summary>
    public static bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is Jitter2.Collision.Shapes.RigidBodyShape sa && b is Jitter2.Collision.Shapes.RigidBodyShape sb)
            return !ReferenceEquals(sa.RigidBody, sb.RigidBody)
                && !(sa.RigidBody.MotionType == Jitter2.Dynamics.MotionType.Static && sb.RigidBody.MotionType == Jitter2.Dynamics.MotionType.Static);
        return true;
    }
}
