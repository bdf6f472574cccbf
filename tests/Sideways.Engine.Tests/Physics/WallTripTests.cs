using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Physics;

/// <summary>A car sliding broadside into static geometry stops against it and scrapes along, rather than tripping over it.</summary>
public sealed class WallTripTests : IDisposable
{
    public WallTripTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
        Log.Clear();
    }

    public void Dispose() => EngineState.Reset();

    [Theory]
    [InlineData(0.2f, 8f, 0.2f)]  // a kerb-high wall meets the body below its centre of mass
    [InlineData(0.3f, 12f, 0f)]   // a low wall, hit harder
    [InlineData(2f, 8f, 0f)]      // a building's wall
    public void A_box_car_sliding_broadside_into_a_wall_does_not_roll_over_it(float wallHeight, float intoWall, float comHeight)
    {
        TestCar.BuildFloor(Floor.FlatBox);
        var car = new SceneObject("Box Car");
        car.Transform.Position = new Vector3(0f, 0.45f, 0f);
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1200f;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.9f, 4.2f);
        body.CenterOfMass = new Vector3(0f, comHeight, 0f);
        var loop = new GameLoop(new HeadlessBackend());
        for (int i = 0; i < 60; i++) loop.Frame();

        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(3f, wallHeight / 2f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, wallHeight, 200f);
        // Sideways into the wall while still sliding along it, as a car does at the end of a handbrake turn.
        body.Velocity = new Vector3(intoWall, 0f, 10f);
        float worst = 0f;
        for (int i = 0; i < 180; i++)
        {
            loop.Frame();
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(car.Transform.Up.Y, -1f, 1f)) * 180f / MathF.PI);
        }
        Assert.True(worst < 30f, $"tilted {worst:F0} degrees against a {wallHeight} m wall");
        Assert.True(car.Transform.Position.X < 2f, $"went over the wall to x {car.Transform.Position.X:F2}");
    }
}
