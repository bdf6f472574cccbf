/*
 * Times PhysicsWorld.Step directly, with no GameLoop frame around it. For each car count Run
 * builds a fresh scene, lets it settle and prints the average time and bytes of a step. BuildCar
 * appends four wheels per car to one shared list, and Step relies on that order to pick the driven
 * ones.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Bench;

/// <summary>One physics step of 1, 10 and 100 four-wheel cars driving on a triangle-mesh floor, one thread.</summary>
internal sealed class PhysicsBench : IBench
{
    public string Name => "physics step";

    public void Run()
    {
        foreach (int cars in new[] { 1, 10, 100 })
        {
            GameLoop.ResetAll();
            var floor = new SceneObject("Ground");
            floor.AddComponent<MeshCollider>().Mesh = MeshBuilder.CreateGrid(160);
            var wheels = new List<PhysicsWheel>();
            // Ten cars to a row, 6 apart, with rows 8 apart: car 0 starts at x -27, z -60 and car
            // 99 at x 27, z 12.
            for (int c = 0; c < cars; c++) BuildCar(new Vector3((c % 10) * 6f - 27f, 1f, (c / 10) * 8f - 60f), wheels);
            var world = SceneManager.Active.Physics;
            // Settle, then warm up by time so the optimised code runs even when this case runs alone.
            for (int i = 0; i < 100; i++) Step(world, wheels);
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 1000) Step(world, wheels);
            const int steps = 300;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < steps; i++) Step(world, wheels);
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"   {cars,3} cars: {sw.Elapsed.TotalMilliseconds / steps:F3} ms a step, {bytes / (double)steps:F0} managed bytes a step");
        }
        GameLoop.ResetAll();
    }

    private static void Step(PhysicsWorld world, List<PhysicsWheel> wheels)
    {
        // The low two bits give a wheel's place within its car, so places 2 and 3, the pair at z
        // -1.3, are driven.
        for (int i = 0; i < wheels.Count; i++)
            if ((i & 3) >= 2) wheels[i].MotorTorque = 400f;
        world.Step(0.02f);
        world.DeliverReports();
    }

    private static void BuildCar(Vector3 at, List<PhysicsWheel> wheels)
    {
        var root = new SceneObject("Car");
        root.Transform.Position = at;
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1200f;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.6f, 4.2f);
        box.Center = new Vector3(0f, 0.35f, 0f);
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject("Wheel", root.Transform);
            o.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0f, i < 2 ? 1.3f : -1.3f);
            var w = o.AddComponent<PhysicsWheel>();
            w.Radius = 0.35f;
            // Everything scales with the sprung mass: for m = 300, k is 30,000 and the damping
            // 4,800. The distance comes to about 0.196 for any m, and half of it times k equals
            // the load m * 9.81.
            float m = w.SprungMass, k = 100f * m;
            w.Spring = new SuspensionSpring(k, 1.6f * MathF.Sqrt(m * k), 0.5f);
            w.SuspensionDistance = m * 9.81f / (0.5f * k);
            wheels.Add(w);
        }
    }
}
