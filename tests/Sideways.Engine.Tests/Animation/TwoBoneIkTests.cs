/*
 * Checks the two-bone solver on its own, then the animator pass that applies it to a limb and its
 * skin. The solver tests share one arm with bones of 0.3 and 0.25, so the hand can be anywhere
 * from 0.05 to 0.55 from the shoulder, and targets are grouped by that range. The last test builds
 * the same arm from scene objects and sets its goal from a small behaviour during the IK pass.
 */
using System.Numerics;
using Sideways.Engine.Tests.Core;

namespace Sideways.Engine.Tests.Animation;

public sealed class TwoBoneIkTests : EngineTest
{
    // A shoulder at the origin, upper arm 0.3 and forearm 0.25 long, hanging straight down.
    private static readonly Vector3 Root = Vector3.Zero, Mid = new(0, -0.3f, 0), End = new(0, -0.55f, 0);
    /// <summary>
    /// Decides to which side the elbow bends. With the shoulder at the origin, the same vector
    /// works as a point and as a direction.
    /// </summary>
    private static readonly Vector3 Hint = new(1f, 0f, 0f);

    /// <summary>
    /// Distances from the shoulder are about 0.374, 0.5, 0.374 and 0.087, which lie between 0.05
    /// and 0.55.
    /// </summary>
    public static TheoryData<Vector3> Reachable => new()
    {
        new Vector3(0.2f, -0.3f, 0.1f),
        new Vector3(0f, 0f, 0.5f),
        new Vector3(-0.1f, 0.2f, 0.3f),
        new Vector3(0.05f, -0.05f, 0.05f),   // close in: the arm folds, not quite onto it
    };

    [Theory]
    [MemberData(nameof(Reachable))]
    public void A_reachable_target_is_met_with_both_bones_keeping_their_length(Vector3 target)
    {
        TwoBoneIk.Solve(Root, Mid, End, target, Hint, out var mid, out var end);
        Assert.Equal(0.3f, Vector3.Distance(Root, mid), 4);
        Assert.Equal(0.25f, Vector3.Distance(mid, end), 4);
        float d = target.Length();
        // A target nearer than 0.3 - 0.25 = 0.05 cannot be touched, so the hand would stay 0.05
        // from the shoulder.
        if (d >= 0.05f + 1e-4f) Assert.True(Vector3.Distance(end, target) < 1e-4f, $"hand at {end}, target {target}");
        else Assert.Equal(0.05f, end.Length(), 4);
        // The elbow bends to the hint's side of the line to the target.
        var dir = Vector3.Normalize(target);
        // Removes the part of the elbow's position that lies along the target line. What is left
        // points to the side of the bend, and a dot product with the hint's own sideways part that
        // is not negative means both are on the same side.
        var off = mid - dir * Vector3.Dot(mid, dir);
        Assert.True(Vector3.Dot(off, Hint - dir * Vector3.Dot(Hint, dir)) >= -1e-5f);
    }

    [Theory]
    [InlineData(0f, 0f, 2f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0f, -0.56f, 0f)]
    public void An_unreachable_target_gets_a_straight_arm_pointing_at_it(float x, float y, float z)
    {
        // The targets are 2, about 1.41 and 0.56 away. The last is only 0.01 beyond full reach,
        // which tests the border.
        var target = new Vector3(x, y, z);
        TwoBoneIk.Solve(Root, Mid, End, target, Hint, out var mid, out var end);
        var dir = Vector3.Normalize(target);
        Assert.True(Vector3.Distance(mid, dir * 0.3f) < 1e-4f);
        Assert.True(Vector3.Distance(end, dir * 0.55f) < 1e-4f);
    }

    [Fact]
    public void A_target_on_the_shoulder_keeps_the_arms_own_direction()
    {
        TwoBoneIk.Solve(Root, Mid, End, Vector3.Zero, Hint, out var mid, out var end);
        // A target at the shoulder gives no direction, and normalising a zero vector yields NaN,
        // hence the check for finite numbers.
        Assert.All(new[] { mid, end }, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        Assert.Equal(0.3f, mid.Length(), 4);
    }

    [Fact]
    public void An_animator_puts_the_hand_on_its_goal_after_the_ik_pass_and_moves_its_skin()
    {
        var body = new SceneObject("Body");
        var shoulder = new SceneObject("Shoulder", body.Transform);
        var elbow = new SceneObject("Elbow", shoulder.Transform);
        elbow.Transform.LocalPosition = Mid;
        var hand = new SceneObject("Hand", elbow.Transform);
        // Local to the elbow, so this is the forearm alone: (0, -0.25, 0).
        hand.Transform.LocalPosition = End - Mid;
        var hint = new SceneObject("Hint", body.Transform);
        hint.Transform.LocalPosition = Hint;
        var mesh = new MeshBuilder().Box(new Vector3(0.05f), Color.White, Matrix4x4.CreateTranslation(End)).ToMesh("hand");
        var animator = body.AddComponent<Animator>();
        animator.Limbs[(int)IkGoal.RightHand] = new IkLimb { Upper = shoulder.Transform, Lower = elbow.Transform, End = hand.Transform, Hint = hint.Transform };
        // The index array is all zeros, which ties each vertex to bone 0, the hand. The box was
        // built around the hand's rest position, so the centre of its bounds tells where the skin
        // went.
        animator.Skin = new Skin(mesh, [hand.Transform], new int[mesh.Vertices.Length]);
        var goal = new Vector3(0.2f, -0.2f, 0.25f);
        body.AddComponent<Reacher>().Goal = goal;
        // The version rises when the skin rewrites the mesh, so comparing it shows whether a frame
        // touched the vertices.
        int version = mesh.Version;
        Frames(2);
        Assert.True(Vector3.Distance(hand.Transform.Position, goal) < 1e-3f, $"hand at {hand.Transform.Position}");
        Assert.True(mesh.Version > version);
        var centre = (mesh.BoundsMin + mesh.BoundsMax) / 2f;
        Assert.True(Vector3.Distance(centre, goal) < 1e-3f, $"skin at {centre}");
        // Held on the goal the pose stays put: the skin is left as it is, so there is nothing to upload again.
        version = mesh.Version;
        Frames(2);
        Assert.Equal(version, mesh.Version);
        // The goal goes, the weight drops to 0: the arm hangs as built again, and so does its skin.
        body.GetComponent<Reacher>()!.Weight = 0f;
        Frames(1);
        Assert.True(Vector3.Distance(hand.Transform.Position, End) < 1e-4f);
        Assert.True(mesh.Version > version);
        centre = (mesh.BoundsMin + mesh.BoundsMax) / 2f;
        Assert.True(Vector3.Distance(centre, End) < 1e-3f, $"skin at {centre}");
    }

    /// <summary>
    /// Sits on the animator's own object, because it looks the animator up there.
    /// </summary>
    private sealed class Reacher : Behaviour
    {
        public Vector3 Goal;
        public float Weight = 1f;

        protected internal override void OnIkPass(int layer)
        {
            // Weight and goal are given again on each pass; at weight 0 the arm returns to its
            // built pose.
            var a = GetComponent<Animator>()!;
            a.SetIKPositionWeight(IkGoal.RightHand, Weight);
            a.SetIKPosition(IkGoal.RightHand, Goal);
        }
    }
}
