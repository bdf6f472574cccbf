using System.Numerics;

namespace Sideways.Engine.Tests.Core;

public sealed class TransformTests : EngineTest
{
    public static TheoryData<float, float, float> EulerCases => new()
    {
        { 0, 0, 0 },
        { 10, 20, 30 },
        { -10, -20, -30 },
        { 350, 45, 300 },
        { 45, 180, 90 },
        { 180, 0, 0 },
        { 0, 360, 0 },
        { 90, 0, 0 },
        { -90, 0, 0 },
        { 90, 30, 40 },
        { -90, 30, 40 },
        { 270, 200, 10 },
        { 89.9f, 10, 20 },
        { -89.95f, 120, 250 },
        { 89.999f, 60, 15 },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_read_back_in_0_to_360_and_rebuild_the_same_rotation(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        SameRotation(q, MathX.Euler(e), 0.01f);

        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        SameRotation(q, t.Rotation, 0.01f);
        SameRotation(q, MathX.Euler(t.LocalEulerAngles), 0.01f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-10, -20, -30)]
    [InlineData(80, 359, 1)]
    public void Euler_angles_away_from_the_poles_read_back_as_written(float x, float y, float z)
    {
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        Near(new Vector3(MathX.WrapDegrees(x), MathX.WrapDegrees(y), MathX.WrapDegrees(z)), e, 1e-2f);
    }

    [Fact]
    public void Axis_convention_and_order_of_euler_angles()
    {
        // +y turns +z toward +x, +x pitches +z down, +z turns +x toward +y.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathX.Euler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathX.Euler(0, 0, 90)));
        // x before y: pitched straight down, the yaw no longer moves the forward axis.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathX.Euler(90, 90, 0)));
        // z before x: +x rolled up to +y, then pitched forward onto +z.
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, MathX.Euler(90, 0, 90)));

        var t = new SceneObject("car").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Children_follow_the_parent_in_position_rotation_and_scale()
    {
        var parent = new SceneObject("parent").Transform;
        var a = new SceneObject("a", parent).Transform;
        var b = new SceneObject("b", parent).Transform;
        var grandchild = new SceneObject("c", b).Transform;

        Assert.Equal(2, parent.ChildCount);
        Assert.Same(a, parent.GetChild(0));
        Assert.Same(b, parent.GetChild(1));
        Assert.Same(parent, grandchild.Root);
        Assert.Same(b, grandchild.Parent);
        Assert.True(grandchild.IsChildOf(parent));
        Assert.Same(grandchild, parent.FindDescendant("c"));

        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        a.LocalPosition = new Vector3(1, 0, 0);
        a.LocalEulerAngles = new Vector3(0, 90, 0);

        // Local +x of the parent points to world -z; the parent's scale doubles the offset.
        Near(new Vector3(1, 2, 1), a.Position);
        Near(new Vector3(0, 180, 0), a.EulerAngles, 1e-3f);
        Near(new Vector3(2, 2, 2), a.LossyScale);

        // Moving the parent afterwards moves the cached child pose too.
        parent.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 0, -2), a.Position);

        // Writing a world pose on a child stores the matching local pose.
        a.Position = new Vector3(0, 4, 0);
        Near(new Vector3(0, 2, 0), a.LocalPosition);
        a.Rotation = Quaternion.Identity;
        SameRotation(MathX.Euler(0, -90, 0), a.LocalRotation);
    }

    [Fact]
    public void Points_and_directions_convert_between_local_and_world()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(5, 0, 0);
        t.EulerAngles = new Vector3(0, 90, 0);
        t.LocalScale = new Vector3(2, 1, 1);

        Near(new Vector3(5, 0, -2), t.TransformPoint(Vector3.UnitX));
        Near(new Vector3(6, 0, 0), t.TransformPoint(Vector3.UnitZ));
        var p = new Vector3(-3, 7, 11);
        Near(p, t.TransformPoint(t.InverseTransformPoint(p)), 1e-3f);

        // Directions turn but ignore position and scale.
        Near(Vector3.UnitX, t.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, t.InverseTransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void Translate_and_rotate_in_own_or_world_axes()
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), t.Position);

        // Pitch about its own right axis (world -z): the nose, along +x, goes down.
        t.Rotate(new Vector3(90, 0, 0));
        Near(-Vector3.UnitY, t.Forward);

        var w = new SceneObject("w").Transform;
        w.EulerAngles = new Vector3(0, 90, 0);
        // About world x the nose along +x does not move.
        w.Rotate(new Vector3(90, 0, 0), Space.World);
        Near(Vector3.UnitX, w.Forward);
        Near(Vector3.UnitZ, w.Up);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_keeps_up()
    {
        var t = new SceneObject("cam").Transform;
        t.Position = new Vector3(0, 1, 0);
        t.LookAt(new Vector3(3, 1, 3));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        Near(Vector3.UnitY, t.Up);

        // Straight down along the up vector: still a valid rotation.
        t.LookAt(new Vector3(0, -5, 0));
        Near(-Vector3.UnitY, t.Forward);
        Assert.False(float.IsNaN(t.Rotation.W));

        // Its own position: the pose is left alone.
        var before = t.Rotation;
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);

        // A camera with a positive pitch looks down.
        t.LookAt(new Vector3(0, 0, 1));
        Assert.InRange(t.EulerAngles.X, 44.9f, 45.1f);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_one()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 45, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        kept.EulerAngles = new Vector3(0, 10, 0);
        kept.SetParent(parent);
        Near(new Vector3(1, 2, 3), kept.Position, 1e-4f);
        Near(new Vector3(0, 10, 0), kept.EulerAngles, 1e-3f);
        Near(Vector3.One, kept.LossyScale);

        var local = new SceneObject("local").Transform;
        local.LocalPosition = new Vector3(1, 0, 0);
        local.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(1, 0, 0), local.LocalPosition);
        Near(parent.TransformPoint(Vector3.UnitX), local.Position);

        kept.SetParent(null);
        Near(new Vector3(1, 2, 3), kept.Position, 1e-4f);
        Assert.Equal(1, parent.ChildCount);

        Assert.Throws<InvalidOperationException>(() => parent.SetParent(local));
    }

    [Fact]
    public void LookRotation_and_Slerp()
    {
        var q = MathX.LookRotation(new Vector3(0, 0, -4), Vector3.UnitY);
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));

        var tilted = MathX.LookRotation(Vector3.UnitX, new Vector3(0, 1, 1));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, tilted));
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), Vector3.Transform(Vector3.UnitY, tilted));

        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero));

        var a = MathX.Euler(0, 0, 0);
        var b = MathX.Euler(0, 90, 0);
        SameRotation(MathX.Euler(0, 45, 0), MathX.Slerp(a, b, 0.5f));
        SameRotation(b, MathX.Slerp(a, b, 2f)); // t is clamped to 0..1
        SameRotation(a, MathX.Slerp(a, b, -1f));
    }

    [Fact]
    public void Rotation_helpers_match_the_library_to_the_bit()
    {
        // The helpers stand in for Vector3.Transform, Quaternion.CreateFromAxisAngle and Vector3.Lerp on hot paths, and
        // the headless trace must not change: the same inputs must give the same bits, not merely near values.
        var rng = new Random(7);
        float F(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(F(1), F(1), F(1), F(1)));
            if (i % 5 == 0) q = new Quaternion(F(3), F(3), F(3), F(3)); // not unit: the same operations all the same
            var v = new Vector3(F(500), F(500), F(500));
            Assert.Equal(Vector3.Transform(v, q), MathX.Rotate(q, v));
            var axis = Vector3.Normalize(new Vector3(F(1), F(1), F(1)));
            var angle = F(10);
            Assert.Equal(Quaternion.CreateFromAxisAngle(axis, angle), MathX.AxisAngle(axis, angle));
            var w = new Vector3(F(500), F(500), F(500));
            var t = i % 7 == 0 ? F(3) : (float)rng.NextDouble();
            Assert.Equal(Vector3.Lerp(v, w, t), MathX.LerpUnclamped(v, w, t));
        }
    }
}
