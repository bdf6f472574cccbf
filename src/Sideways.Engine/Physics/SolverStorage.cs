using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

/// <summary>
/// Sizes the solver's own per-body collections when a body is made. The solver keeps each body's shapes, its
/// contacts and the bodies it touches in lists and sets that start empty and grow at the first touch, and every island of
/// touching bodies in a set of its own; left alone, the first knock against each guard rail, tree or traffic car
/// of a level allocates in the middle of play. The library offers no capacity for them, so they are reached by
/// name; should a later version rename them, sizing is skipped and play goes on, only growing as before.
/// </summary>
internal static class SolverStorage
{
    /// <summary>Contacts a moving body keeps without growing (wheels are rays, not contacts).</summary>
    public const int MovingContacts = 16;
    /// <summary>Contacts a piece of static geometry keeps: the road under a queue of traffic, a wall being scraped.</summary>
    public const int StaticContacts = 8;
    /// <summary>Other moving bodies a moving body touches at once, and the bodies of its island.</summary>
    public const int MovingLinks = 8;

    /// <summary>Shapes a moving body holds without growing its list (a car's body, cabin and bumpers).</summary>
    public const int MovingShapes = 8;

    private static bool reachable = true;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> ShapesOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island Island, bool RaiseEvent)> FallingAsleep(World world);

    /// <summary>Sizes a new body's contact set (and, for a moving one, its links and its island).</summary>
    public static void Size(JBody body, bool isStatic)
    {
        if (!reachable) return;
        try
        {
            ContactsOf(body).EnsureCapacity(isStatic ? StaticContacts : MovingContacts);
            if (isStatic) return;
            ConnectionsOf(body).EnsureCapacity(MovingLinks);
            ShapesOf(body).EnsureCapacity(MovingShapes);
            BodiesOf(body.Island).EnsureCapacity(MovingLinks);
        }
        catch (MissingFieldException) { reachable = false; }
    }

    /// <summary>Sizes the queue of islands that fall asleep in one step: at most one per body.</summary>
    public static void SizeSleepQueue(World world, int bodies)
    {
        if (!reachable) return;
        try { FallingAsleep(world).EnsureCapacity(bodies); }
        catch (MissingFieldException) { reachable = false; }
    }
}
