/*
 * Checks that the broadphase pair table begins at its small size and leaves out pairs of two
 * static colliders. Two overlapping walls are stepped alone, then a crate with a body is added and
 * the pairs are counted again.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Physics;

public sealed class BroadphasePairTests : IDisposable
{
    public BroadphasePairTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
    }

    public void Dispose() => EngineState.Reset();

    [Fact]
    public void The_pair_table_starts_small_and_holds_no_pairs_of_two_static_colliders()
    {
        static SceneObject Box(string name, Vector3 at, bool body)
        {
            var so = new SceneObject(name);
            so.Transform.Position = at;
            so.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
            if (body) so.AddComponent<RigidBody>().UseGravity = false;
            return so;
        }
        var tree = SceneManager.Active.Physics.jw.DynamicTree;
        // Zero would mean the solver's members were renamed and the table silently stays at its large size.
        Assert.Equal(BroadphasePairs.SmallSlots, BroadphasePairs.Slots(tree));
        Box("Wall A", Vector3.Zero, body: false);
        // The walls are 2 wide with centres 1 apart, so they do overlap and only the static rule
        // keeps them out.
        Box("Wall B", new Vector3(1f, 0f, 0f), body: false);
        var loop = new GameLoop(new HeadlessBackend());
        loop.Frame();
        Assert.Equal(0, BroadphasePairs.Count(tree));
        Box("Crate", new Vector3(0.5f, 1f, 0f), body: true);
        loop.Frame();
        // The crate touches both walls, giving two pairs; a wall-to-wall pair would make it three.
        Assert.Equal(2, BroadphasePairs.Count(tree));
    }
}
