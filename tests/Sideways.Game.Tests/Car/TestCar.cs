/*
 * Builds the car that the controller tests share, from the root body and hull down to wheels,
 * models and the objects the controller moves. Build only assembles and wires the parts; the
 * caller must run frames before the car has started. Wheels are ordered front left, front right,
 * rear left, rear right, and tests index them by that order.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Car;

/// <summary>
/// A plain four-wheeled car for the controller's tests: about 2,000 N on each wheel at rest,
/// optionally on a floor, with the few scene objects the sub-steps touch.
/// </summary>
internal static class TestCar
{
    /// <summary>
    /// 815.5 x 9.81 is about 8,000 N, shared by four wheels.
    /// </summary>
    public const float Mass = 815.5f;   // a quarter of its weight is 2,000 N

    /// <summary>
    /// A kinematic car is not moved by forces, which suits tests that call single sub-steps without
    /// a floor.
    /// </summary>
    public static CarPhysics Build(bool floor = true, bool kinematic = false)
    {
        if (floor)
        {
            var ground = new SceneObject("Floor");
            // The box is 1 high, so its top lies at exactly 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        }
        var root = new SceneObject("Car") { Tag = "Player" };
        root.Transform.Position = new Vector3(0, 0.02f, 0);
        var body = root.AddComponent<RigidBody>();
        body.Mass = Mass;
        body.KeepAwake = true;
        body.IsKinematic = kinematic;
        var hull = new SceneObject("Hull", root.Transform).AddComponent<BoxCollider>();
        hull.Size = new Vector3(1.6f, 0.5f, 3.6f);
        hull.Center = new Vector3(0, 0.6f, 0);

        var wheels = new PhysicsWheel[4];
        var models = new Transform[4];
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (int i = 0; i < 4; i++)
        {
            var so = new SceneObject(names[i], root.Transform);
            // Even indexes go left and the first two go in front. With the root at 0.02 the wheel
            // centre is at 0.44, so the tyre starts 0.12 above the floor, within the 0.2 of
            // suspension travel.
            so.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.75f : 0.75f, 0.42f, i < 2 ? 1.3f : -1.3f);
            var w = so.AddComponent<PhysicsWheel>();
            w.Radius = 0.32f;
            w.SuspensionDistance = 0.2f;
            wheels[i] = w;
            models[i] = new SceneObject("Model " + i, root.Transform).Transform;
        }
        var com = new SceneObject("Centre", root.Transform) { Tag = "CenterofMass" };
        com.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var car = root.AddComponent<CarPhysics>();
        car.WheelsColliders = wheels;
        car.WheelsTransforms = models;
        car.GearRatio = [30, 60, 90, 200];
        car.CenterOfMass = com.Transform;
        car.Chassis = new SceneObject("Chassis", root.Transform);
        car.SteeringWheeling = new SceneObject("Steering Wheel", car.Chassis.Transform);
        car.ExhaustBoost = new SceneObject("Boost", root.Transform);
        return car;
    }
}
