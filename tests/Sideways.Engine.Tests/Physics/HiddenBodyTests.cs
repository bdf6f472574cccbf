using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Physics;

/// <summary>
/// A body whose object is hidden keeps its solver body and shapes, so showing it again (a garage car browsed back
/// to) builds nothing; a prepared hidden body takes what was made for it at its first show.
/// </summary>
public sealed class HiddenBodyTests : IDisposable
{
    public HiddenBodyTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
    }

    public void Dispose() => EngineState.Reset();

    private static (SceneObject Car, RigidBody Body, BoxCollider Box) Setup(bool hidden = false)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var car = new SceneObject("Car");
        // Hidden from the start, as a garage car not shown yet: never in the world before it is prepared.
        if (hidden) car.SetActive(false);
        car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var body = car.AddComponent<RigidBody>();
        body.Mass = 100f;
        var shell = new SceneObject("Shell", car.Transform);
        var box = shell.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 4f);
        return (car, body, box);
    }

    [Fact]
    public void Shown_again_it_takes_its_solver_body_and_shape_back_lands_where_it_was_put_and_allocates_nothing()
    {
        var (car, body, box) = Setup();
        var loop = new GameLoop(new HeadlessBackend());
        for (int i = 0; i < 30; i++) loop.Frame();
        var solver = body.body!;
        var shape = box.parts[0].Shape;

        // Hidden, moved over another spot in the air and shown: the same solver body and shape, and it falls there.
        car.SetActive(false);
        loop.Frame();
        car.Transform.Position = new Vector3(6f, 3f, 2f);
        car.SetActive(true);
        for (int i = 0; i < 120; i++) loop.Frame();
        Assert.Same(solver, body.body);
        Assert.Same(shape, box.parts[0].Shape);
        Assert.Equal(6f, car.Transform.Position.X, 1);
        Assert.Equal(2f, car.Transform.Position.Z, 1);
        Assert.Equal(0.5f, car.Transform.Position.Y, 1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
        {
            car.SetActive(false);
            loop.Frame();
            car.SetActive(true);
            loop.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_prepared_hidden_body_takes_what_was_made_for_it_and_one_destroyed_while_hidden_leaves_the_solver()
    {
        var (car, body, box) = Setup(hidden: true);
        var world = SceneManager.Active.Physics;
        world.Prepare(body);
        var prepared = body.parked;
        Assert.NotNull(prepared);
        var shape = box.spare;
        Assert.NotNull(shape);
        var loop = new GameLoop(new HeadlessBackend());
        loop.Frame();
        car.SetActive(true);
        for (int i = 0; i < 60; i++) loop.Frame();
        Assert.Same(prepared, body.body);
        Assert.Same(shape, box.parts[0].Shape);
        Assert.Equal(0.5f, car.Transform.Position.Y, 1);

        car.SetActive(false);
        loop.Frame();
        int withHidden = world.jw.RigidBodies.Count;
        SceneObject.Destroy(car);
        loop.Frame();
        Assert.Equal(withHidden - 1, world.jw.RigidBodies.Count);
    }
}
