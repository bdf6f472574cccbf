/*
 * Compares the engine's own walk of the broadphase tree with the solver's ray query over a random
 * scene. It scatters shapes, runs some frames, then sends each ray through both and demands the
 * same shape, distance and normal.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Physics;

/// <summary>Ray casts walk the broadphase tree themselves; they must find exactly what the solver's own query finds.</summary>
public sealed class RayWalkTests : IDisposable
{
    public RayWalkTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
    }

    public void Dispose() => EngineState.Reset();

    [Fact]
    public void The_tree_walk_finds_the_same_hit_as_the_solvers_query_for_every_ray()
    {
        // The fixed seed gives the same draws on each run, so a failure can be repeated. Adding or
        // reordering a draw changes all the shapes and rays after it.
        var rnd = new Random(7);
        float R(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);
        // Boxes, spheres and capsules, static and moving, some triggers (which rays skip), some touching.
        for (int i = 0; i < 300; i++)
        {
            var so = new SceneObject($"Shape {i}");
            so.Transform.Position = new Vector3(R(-40f, 40f), R(0f, 6f), R(-40f, 40f));
            so.Transform.EulerAngles = new Vector3(R(0f, 360f), R(0f, 360f), R(0f, 360f));
            Collider c = (i % 3) switch
            {
                0 => so.AddComponent<BoxCollider>(),
                1 => so.AddComponent<SphereCollider>(),
                _ => so.AddComponent<CapsuleCollider>(),
            };
            if (c is BoxCollider box) box.Size = new Vector3(R(0.2f, 6f), R(0.2f, 3f), R(0.2f, 6f));
            if (i % 7 == 0) c.IsTrigger = true;
            // The divisors 3, 4 and 7 share no factor, so every shape kind occurs with and without
            // a body and as a trigger or not.
            if (i % 4 == 0) so.AddComponent<RigidBody>().UseGravity = false;
        }
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        var loop = new GameLoop(new HeadlessBackend());
        for (int i = 0; i < 30; i++) loop.Frame();

        var world = SceneManager.Active.Physics;
        int hits = 0;
        for (int i = 0; i < 3000; i++)
        {
            var o = new JVector(R(-45f, 45f), R(-1f, 8f), R(-45f, 45f));
            // Every fourth ray points straight down, which leaves two direction components at
            // zero; the rest point at random, mostly downward.
            var d = i % 4 == 0 ? new JVector(0f, -1f, 0f) : JVector.Normalize(new JVector(R(-1f, 1f), R(-1f, 0.3f), R(-1f, 1f)));
            float max = (i % 3) switch { 0 => 1f, 1 => 30f, _ => float.PositiveInfinity };
            bool expected = world.SolverCast(in o, in d, max, out var p1, out var n1, out float l1);
            // The return value is separate from the hit, which comes back in found: it must be
            // true even for a ray that meets nothing.
            Assert.True(world.WalkCast(in o, in d, max, out bool found, out var p2, out var n2, out float l2));
            Assert.Equal(expected, found);
            if (!expected) continue;
            hits++;
            Assert.Same(p1, p2);
            // Distances and normals are compared exactly, with no tolerance.
            Assert.Equal(l1, l2);
            Assert.Equal(n1, n2);
        }
        // Rays that miss skip the detailed checks, so this makes sure that enough of the 3000 were
        // really compared.
        Assert.True(hits > 1000, $"only {hits} of the rays hit anything");
    }
}
