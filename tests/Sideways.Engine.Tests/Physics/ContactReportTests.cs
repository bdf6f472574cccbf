/*
 * Drops bodies onto floors and through trigger zones and checks which enter, exit and collision
 * reports reach the behaviours on each side. Recorders turn the hooks into ordered strings, so the
 * tests compare both the number of events and their order. Engine state is shared between tests,
 * so it is reset before and after each one.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Physics;

public sealed class ContactReportTests : IDisposable
{
    public ContactReportTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
        Log.Clear();
    }

    public void Dispose() => EngineState.Reset();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        // Copies: the report handed to a hook is refilled for the next one.
        public readonly List<Collision> Collisions = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
        protected internal override void OnCollisionEntered(Collision c) { Events.Add("hit " + c.Collider.Name); Collisions.Add(new Collision(c.Collider, c.Contacts.ToArray(), c.RelativeVelocity)); }
    }

    /// <summary>
    /// Counts a second as 60 frames and drops any fraction, so 0.5 gives 30 frames.
    /// </summary>
    private static void Run(GameLoop loop, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++) loop.Frame();
    }

    /// <summary>A falling body whose sphere collider sits on a child object, as a car's colliders do.</summary>
    private static (SceneObject root, SceneObject shape) Ball(Vector3 at)
    {
        var root = new SceneObject("Ball");
        root.Transform.Position = at;
        root.AddComponent<RigidBody>().Mass = 10f;
        var shape = new SceneObject("BallShape", root.Transform);
        shape.AddComponent<SphereCollider>().Radius = 0.5f;
        return (root, shape);
    }

    private static SceneObject Zone(Vector3 at, Vector3 size)
    {
        var zone = new SceneObject("Zone");
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return zone;
    }

    [Fact]
    public void A_body_falling_through_a_trigger_enters_once_and_exits_once_on_both_sides()
    {
        TestCar.BuildFloor(Floor.FlatBox);
        // The zone spans heights 3.5 to 4.5. The ball starts with its underside at 7.5 and comes
        // to rest with its top near 1, so it begins and ends clear of the zone.
        var zone = Zone(new Vector3(0f, 4f, 0f), new Vector3(3f, 1f, 3f));
        var zoneRec = zone.AddComponent<Recorder>();
        var (root, shape) = Ball(new Vector3(0f, 8f, 0f));
        var bodyRec = root.AddComponent<Recorder>();
        var shapeRec = shape.AddComponent<Recorder>();
        var loop = new GameLoop(new HeadlessBackend());
        Run(loop, 3f);
        // Events name the collider's own object, so the zone hears of BallShape and not of the
        // root that carries the body.
        Assert.Equal(["enter BallShape", "exit BallShape"], zoneRec.Events);
        Assert.Equal(["enter Zone", "exit Zone", "hit Ground"], shapeRec.Events);
        // The root with the body and the child with the collider must both get the same events in
        // the same order.
        Assert.Equal(shapeRec.Events, bodyRec.Events);
        Assert.True(root.Transform.Position.Y < 1f, "a trigger must not hold the body up");
    }

    [Fact]
    public void Deactivating_either_side_ends_the_overlap_with_one_exit()
    {
        TestCar.BuildFloor(Floor.FlatBox);
        // This zone spans heights -0.5 to 1.5, so it holds the resting ball, whose centre is near
        // 0.5. It also cuts into the floor, yet the recorder must list only the ball: two static
        // colliders report nothing to each other.
        var zone = Zone(new Vector3(0f, 0.5f, 0f), new Vector3(4f, 2f, 4f));
        var zoneRec = zone.AddComponent<Recorder>();
        var (root, _) = Ball(new Vector3(0f, 0.6f, 0f));
        var bodyRec = root.AddComponent<Recorder>();
        var loop = new GameLoop(new HeadlessBackend());
        Run(loop, 3f); // long enough for the ball to come to rest (and sleep) inside
        Assert.Equal(["enter BallShape"], zoneRec.Events);

        // Hiding the root takes the child collider with it, and the zone must still hear an exit
        // though nothing moved apart.
        root.SetActive(false);
        Run(loop, 0.5f);
        Assert.Equal(["enter BallShape", "exit BallShape"], zoneRec.Events);

        root.SetActive(true);
        Run(loop, 0.5f);
        zone.SetActive(false);
        Run(loop, 0.5f);
        // The side that is hidden hears no exit itself: the ball has two enters but one exit, from
        // when the zone was hidden. The filter leaves out the hits on the ground.
        Assert.Equal(["enter Zone", "enter Zone", "exit Zone"], bodyRec.Events.Where(e => e.StartsWith("enter") || e.StartsWith("exit")));
        // The zone likewise has no exit for its own deactivation, so its list ends with the second
        // enter.
        Assert.Equal(["enter BallShape", "exit BallShape", "enter BallShape"], zoneRec.Events);
    }

    [Fact]
    public void A_collision_is_reported_once_per_contact_start_with_points_and_relative_velocity()
    {
        TestCar.BuildFloor(Floor.TriangleMesh);
        var box = new SceneObject("Crate");
        // At this offset the 1.5 wide crate reaches from -0.5 to 1 on X and Z, so it lies across
        // several 1 m cells.
        box.Transform.Position = new Vector3(0.25f, 3f, 0.25f);
        box.AddComponent<RigidBody>().Mass = 50f;
        box.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 1.5f);
        var rec = box.AddComponent<Recorder>();
        var loop = new GameLoop(new HeadlessBackend());
        Run(loop, 3f); // lands on several triangles of the mesh and settles there

        // Touching many triangles of one mesh collider must still count as one collision.
        var c = Assert.Single(rec.Collisions);
        Assert.Equal("Ground", c.Collider.Name);
        Assert.NotEmpty(c.Contacts);
        Assert.All(c.Contacts, p => Assert.True(MathF.Abs(p.Point.Y) < 0.05f, $"point {p.Point}"));
        Assert.All(c.Contacts, p => Assert.True(p.Normal.Y > 0.9f, $"normal {p.Normal}"));
        // Falling 2.5 m before touching: about 7 m/s downward, measured before the impact was resolved.
        Assert.InRange(c.RelativeVelocity.Y, -7.6f, -6.4f);

        // Lifting the crate ends the contact, so the second landing is a new start and adds one
        // more report.
        box.Transform.Position = new Vector3(0.25f, 2f, 0.25f);
        Run(loop, 2f);
        Assert.Equal(2, rec.Collisions.Count);
    }
}
