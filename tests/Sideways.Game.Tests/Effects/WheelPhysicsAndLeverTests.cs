/*
 * Checks two small components against hand-built scenes: the one that places a traffic car's wheel
 * model from its physics wheel, and the one that turns a lever's scrollbar value into drive and
 * reverse markers. Each test sets inputs, runs frames so that the components update, then reads
 * back transforms, the steering angle or the markers' active state.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Effects;

public sealed class WheelPhysicsTests : GameFixture
{
    /// <summary>
    /// Wheel and model are siblings under a car standing at x = 5, so mixing up local and world
    /// positions would show. The steering starts at 7 to tell an untouched angle from one forced to
    /// -20.
    /// </summary>
    private (PhysicsWheel wheel, WheelPhysics model) Rig(string wheelName)
    {
        var car = new SceneObject("Traffic Car");
        car.Transform.Position = new Vector3(5, 0, 0);
        var w = new SceneObject(wheelName, car.Transform);
        w.Transform.LocalPosition = new Vector3(0.8f, 0.6f, 1.2f);
        var wheel = w.AddComponent<PhysicsWheel>();
        wheel.Radius = 0.3f;
        wheel.SuspensionDistance = 0.2f;
        wheel.SteerAngle = 7f;
        var model = new SceneObject("Model", car.Transform).AddComponent<WheelPhysics>();
        model.WheelingColliders = wheel;
        return (wheel, model);
    }

    /// <summary>
    /// The lower-case row keeps its 7 degrees: the name match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("WheelFL", -20f)]
    [InlineData("WheelFR", -20f)]
    [InlineData("WheelRL", 7f)]
    [InlineData("wheelfl", 7f)]
    public void Front_wheels_by_name_are_held_at_minus_twenty(string name, float steer)
    {
        var (wheel, _) = Rig(name);
        Frames(3);
        Assert.Equal(steer, wheel.SteerAngle);
    }

    [Fact]
    public void With_nothing_below_the_model_hangs_at_full_travel_and_turns_with_the_steering()
    {
        var (wheel, model) = Rig("WheelRL");
        Frames(2);
        // With no ground the model drops by the full SuspensionDistance: the wheel is at (5.8,
        // 0.6, 1.2), so the model belongs at (5.8, 0.4, 1.2).
        Assert.Equal(wheel.Transform.Position - new Vector3(0, 0.2f, 0), model.Transform.Position);
        // Spin is read back from the model, so this pins the steering and the order of rotations,
        // not how far the wheel has rolled.
        var expected = wheel.Transform.Rotation * MathX.Euler(model.Spin, 7f, 0f);
        Assert.True(Quaternion.Dot(expected, model.Transform.Rotation) > 0.9999f);
    }
}

public sealed class ReversingTests : GameFixture
{
    private readonly Reversing lever;
    private readonly Scrollbar bar;

    public ReversingTests()
    {
        var ui = new SceneObject("Lever");
        bar = ui.AddComponent<Scrollbar>();
        lever = ui.AddComponent<Reversing>();
        lever.Drive = new SceneObject("D");
        lever.Reverse = new SceneObject("R");
        // Drive starts hidden, so the first assertion on the markers proves that the component
        // itself switched it on.
        lever.Drive.SetActive(false);
        lever.Gearing = bar;
        Frames(1);
    }

    private (bool drive, bool reverse) Markers => (lever.Drive!.ActiveSelf, lever.Reverse!.ActiveSelf);

    [Fact]
    public void The_markers_follow_the_levers_end_stops_and_hold_in_between()
    {
        Assert.Equal((true, false), Markers);
        bar.Value = 1f;
        Frames(1);
        Assert.Equal((false, true), Markers);
        // Halfway is tried after each end stop, because the expected markers depend on the stop
        // last reached and not on the value alone.
        bar.Value = 0.5f;
        Frames(1);
        Assert.Equal((false, true), Markers);
        bar.Value = 0f;
        Frames(1);
        Assert.Equal((true, false), Markers);
        bar.Value = 0.5f;
        Frames(1);
        Assert.Equal((true, false), Markers);
    }

    [Fact]
    public void Reset_gearing_puts_the_lever_back_to_drive()
    {
        bar.Value = 1f;
        Frames(1);
        lever.ResetGearing();
        // The bar moves within the call itself; the markers are read only after another frame,
        // since they follow the bar's value.
        Assert.Equal(0f, bar.Value);
        Frames(1);
        Assert.Equal((true, false), Markers);
    }
}
