using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Dashboard;

/// <summary>What counts as a drift: a sideways slip above a quarter on the reference wheel, wheel 3, read as 0 off the ground.</summary>
public sealed class DriftThresholdTests : DashboardFixture
{
    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(-0.25f, false)]
    [InlineData(0.2501f, true)]
    [InlineData(-0.2501f, true)]
    public void Only_slip_above_a_quarter_scores(float slip, bool scores)
    {
        Dash.SlipOverride = slip;
        Frames(60);
        Assert.Equal(scores ? 300f : 0f, Dash.Kaymaying, 0);
    }

    [Theory]
    [InlineData(true)]      // the reference wheel slides: a drift
    [InlineData(false)]     // wheel 3 off the ground reads as no slide, whatever the other three do
    public void The_reference_wheel_is_wheel_three_and_off_the_ground_it_reads_no_slide(bool referenceOnGround)
    {
        var rig = Sideways.Game.Tests.Car.TestCar.Build();
        rig.SceneObject.Tag = "Untagged";
        rig.Enabled = false;
        // A wheel far above the ground, on its own body, stands in for a lifted wheel.
        var lifted = new SceneObject("Lifted");
        lifted.Transform.Position = new Vector3(0f, 50f, 0f);
        lifted.AddComponent<RigidBody>().UseGravity = false;
        var air = new SceneObject("Lifted Wheel", lifted.Transform).AddComponent<PhysicsWheel>();
        var w = rig.WheelsColliders;
        Physics.WheelsColliders = referenceOnGround ? w : [w[0], w[1], w[2], air];
        Frames(120);
        Dash.SlipOverride = null;
        Dash.Kaymaying = 0f;
        for (int i = 0; i < 20; i++)
        {
            rig.GetComponent<RigidBody>()!.Velocity = rig.Transform.Right * 4f;   // shoved sideways every frame: every grounded wheel slides
            do Frames(1); while (Loop.StepsLastFrame == 0);
        }
        Assert.True(MathF.Abs(w[2].GetGroundHit(out var hit) ? hit.SidewaysSlip : 0f) > 0.25f);
        Assert.Equal(referenceOnGround, Dash.Kaymaying > 0f);
    }
}
