/*
 * Casts the same downward ray before and after a named change to the scene and checks that the
 * distance follows the change. Each case starts from a ground slab with a floating slab above it,
 * and the ray is cast twice first so that a remembered answer exists. Some cases run a frame
 * before casting again, while others cast at once and so need the change to count without a step.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Physics;

/// <summary>
/// The same ray cast again after the world changed in between must see the change: repeated wheel rays are
/// answered from what the last identical ray found, and nothing a ray can hit may slip past that.
/// </summary>
public sealed class RayQueryTests : IDisposable
{
    public RayQueryTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
    }

    public void Dispose() => EngineState.Reset();

    private static readonly Vector3 From = new(0f, 5f, 0f);

    /// <summary>
    /// Gives null on a miss, so the callers' Value throws and fails the test if the ray finds
    /// nothing.
    /// </summary>
    private static float? Down(RigidBody? ignore = null) =>
        Sideways.Engine.Physics.Raycast(From, -Vector3.UnitY, 10f, out var hit, ignore) ? hit.Distance : null;

    /// <summary>
    /// The slab is 1 high, so its centre sits half a unit below the top asked for. With the ray
    /// starting at height 5, the expected distance is 5 minus that top: 3 for a top at 2.
    /// </summary>
    private static SceneObject Slab(string name, float top, bool body = false)
    {
        var so = new SceneObject(name);
        so.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        so.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        if (body)
        {
            var rb = so.AddComponent<RigidBody>();
            rb.IsKinematic = false;
            rb.UseGravity = false;
        }
        return so;
    }

    public static TheoryData<string> Changes => new() { "static moved", "static's parent moved", "body teleported", "body stepped", "collider destroyed", "made a trigger", "collider added", "ignored body" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_repeated_ray_sees_what_changed_since_the_last_one(string change)
    {
        var ground = Slab("Ground", 0f);
        var upper = Slab("Upper", 2f, body: true);
        var loop = new GameLoop(new HeadlessBackend());
        loop.Frame();
        Assert.Equal(3f, Down()!.Value, 3);
        Assert.Equal(3f, Down()!.Value, 3);
        float? expected;
        switch (change)
        {
            case "static moved":
                // With the upper slab hidden the ray reaches the ground at 5, and this new answer
                // is the one the move must then replace.
                upper.SetActive(false);
                Assert.Equal(5f, Down()!.Value, 3);
                // Raising the centre to 0.5 puts the top at 1, hence 5 - 1 = 4.
                ground.Transform.Position = new Vector3(0f, 0.5f, 0f);
                loop.Frame();
                expected = 4f;
                break;
            case "static's parent moved":
                upper.SetActive(false);
                var holder = new SceneObject("Holder");
                ground.Transform.SetParent(holder.Transform);
                loop.Frame();
                Assert.Equal(5f, Down()!.Value, 3);
                // Only the parent moves here; the ground's own local position is left alone, yet
                // its top rises to 1.
                holder.Transform.Position = new Vector3(0f, 1f, 0f);
                // Read before the step, as a renderer or a script would: the pose is fresh again when the step looks.
                Assert.Equal(0.5f, ground.Transform.Position.Y, 3);
                loop.Frame();
                expected = 4f;
                break;
            case "body teleported":
                // A centre at 2.5 puts the top at 3, so the distance drops from 3 to 2.
                upper.Transform.Position = new Vector3(0f, 2.5f, 0f);
                loop.Frame();
                expected = 2f;
                break;
            case "body stepped":
                upper.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 1f, 0f);
                float before = Down()!.Value;
                // A short frame can pass without a physics step, so two are run. The distance
                // moved depends on the steps taken, so the check only asks for a different answer.
                loop.Frame();
                loop.Frame();
                Assert.NotEqual(before, Down()!.Value);
                return;
            case "collider destroyed":
                // No frame runs between this and the next ray, so the removal must show at once;
                // the two cases below work the same way.
                SceneObject.Destroy(upper.GetComponent<BoxCollider>()!);
                expected = 5f;
                break;
            case "made a trigger":
                upper.GetComponent<BoxCollider>()!.IsTrigger = true;
                expected = 5f;
                break;
            case "collider added":
                Slab("Top", 4f);
                expected = 1f;
                break;
            default:
                expected = 5f;
                // The same ray with another body to ignore is a different question: it must pass
                // through to the ground at 5, and the plain ray after it must still give 3.
                Assert.Equal(expected.Value, Down(upper.GetComponent<RigidBody>())!.Value, 3);
                Assert.Equal(3f, Down()!.Value, 3);
                return;
        }
        Assert.Equal(expected.Value, Down()!.Value, 3);
    }
}
