/*
 * Checks when a car's wheels lay skid trails, where those trails sit, and how they are detached,
 * hidden and reused. The rig from CarRig supplies the car, the wheels and the ground; the
 * constructor puts one effect on each of four wheels, and Slide then drives them with a chosen
 * slip, speed and pedals. A trail rides under its wheel while the skid lasts, moves to a shared
 * static parent when it ends, and later goes back into use. A second class loads a small scene
 * twice to check that parent's lifetime.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Effects;

public sealed class WheelEffectsTests : CarRig
{
    /// <summary>
    /// Shares its index with Wheels, so effects[3] is the component on Wheels[3].
    /// </summary>
    private readonly WheelEffects[] effects = new WheelEffects[4];

    public WheelEffectsTests()
    {
        for (int i = 0; i < 4; i++)
        {
            effects[i] = Wheels[i].SceneObject.AddComponent<WheelEffects>();
            effects[i].skidTrailTemplate = EffectTemplates.SkidTrail;
        }
        // One frame runs before any test, so object counts taken in the tests already include
        // whatever the effects create at start.
        Frames(1);
    }

    private static Transform? Detached => WheelEffects.skidTrailsDetachedParent;

    /// <summary>
    /// Sets the slip once for the whole road, then hands speed and pedals to the step loop as a
    /// callback. A call with slip 0 and no pedals therefore ends a skid.
    /// </summary>
    private void Slide(int steps, float slip, float mph = 30f, bool brake = false, bool handbrake = false)
    {
        SetGround(Road, slip);
        Steps(steps, () => { Car.Mph = mph; Car.Brake = brake; Car.Handbrake = handbrake; });
    }

    /// <summary>
    /// The rows sit on both sides of each limit: slip counts by size, not sign, and must exceed
    /// 0.13, while either brake lays a trail without slip at 6 mph but not at 5.
    /// </summary>
    [Theory]
    // slip, mph, brake, handbrake → trails laid
    [InlineData(0.13f, 30f, false, false, false)]
    [InlineData(0.131f, 30f, false, false, true)]
    [InlineData(-0.131f, 30f, false, false, true)]
    [InlineData(0f, 6f, true, false, true)]
    [InlineData(0f, 5f, true, false, false)]
    [InlineData(0f, 6f, false, true, true)]
    [InlineData(0f, 5f, false, true, false)]
    public void WhenAWheelLaysATrail(float slip, float mph, bool brake, bool handbrake, bool laid)
    {
        Slide(3, slip, mph, brake, handbrake);
        Assert.All(effects, e => Assert.Equal(laid, e.CurrentTrail is not null));
    }

    [Fact]
    public void One_trail_per_skid_riding_under_the_tyre_then_detached_hidden_ten_seconds_later_and_laid_again()
    {
        // Twenty steps of unbroken slip must still give one trail per wheel, hence the count of 4
        // below.
        Slide(20, 0.5f);
        var trail = effects[3].CurrentTrail!;
        Assert.Same(Wheels[3].Transform, trail.Parent);
        // The rig's ground is 0.5 under the wheel object, which sits above the 0.3 m tyre's centre.
        Assert.True(Vector3.Distance(new Vector3(0, -(0.5f - 0.04f), 0), trail.LocalPosition) < 1e-5f);
        Assert.NotNull(trail.SceneObject.GetComponent<TrailEffect>());
        Assert.Equal(4, CountTrails());

        // A single step without slip ends the skid. The trail changes parent but must keep its
        // world position, 0.5 - 0.04 = 0.46 under the wheel.
        Slide(1, 0f);
        Assert.Null(effects[3].CurrentTrail);
        Assert.Same(Detached, trail.Parent);
        Assert.True(Vector3.Distance(Wheels[3].Transform.Position - new Vector3(0, 0.46f, 0), trail.Position) < 1e-5f);
        Assert.Equal(4, Detached!.ChildCount);

        // Brackets the hiding time: still shown after 570 frames, hidden by 630.
        Frames(60 * 10 - 30);
        Assert.True(trail.SceneObject.ActiveSelf);
        Frames(60);
        Assert.False(trail.SceneObject.ActiveSelf);
        Assert.Equal(0, CountTrails());

        // The next skid lays a kept trail again, emptied and under the tyre: no object is made.
        int objects = SceneManager.Active.ObjectCount;
        Slide(1, 0.5f);
        var again = effects[3].CurrentTrail!;
        Assert.Same(Wheels[3].Transform, again.Parent);
        Assert.True(again.SceneObject.GetComponent<TrailEffect>()!.PointCount <= 2);
        Assert.Equal(4, CountTrails());
        Assert.Equal(objects, SceneManager.Active.ObjectCount);
    }

    [Fact]
    public void Two_skids_leave_two_trails_and_leaving_the_ground_ends_one()
    {
        // Two skids with a gap on four wheels give 2 × 4 = 8 trails, all still visible.
        Slide(10, 0.5f);
        Slide(2, 0f);
        Slide(10, 0.5f);
        Assert.Equal(8, CountTrails());
        // Takes the ground from wheel 0 only. Steps is called directly because Slide would set the
        // ground again; the other wheels keep slipping and keep their trails.
        Contacts[Wheels[0]] = null;
        Steps(1, () => Car.Mph = 30f);
        Assert.Null(effects[0].CurrentTrail);
        Assert.NotNull(effects[1].CurrentTrail);
    }

    [Fact]
    public void More_skids_than_the_pool_holds_take_up_the_oldest_trail_instead_of_making_one()
    {
        // Counted before the first skid, so equality at the end means that no trail object was
        // made along the way.
        int objects = SceneManager.Active.ObjectCount;
        Transform? oldest = null, second = null;
        for (int i = 0; i < WheelEffects.PooledTrails; i++)
        {
            // Each pass is one complete skid, three steps on and one off, so wheel 0 uses up one
            // trail of its pool per pass.
            Slide(3, 0.5f);
            if (i == 0) oldest = effects[0].CurrentTrail;
            if (i == 1) second = effects[0].CurrentTrail;
            Slide(1, 0f);
        }
        // Every trail of the pool lies on the road, none hidden yet: the next skid takes the oldest up, emptied.
        Assert.True(oldest!.SceneObject.ActiveSelf);
        Slide(3, 0.5f);
        Assert.Same(oldest, effects[0].CurrentTrail);
        Assert.Same(Wheels[0].Transform, oldest.Parent);
        Assert.True(oldest.SceneObject.GetComponent<TrailEffect>()!.PointCount <= 3);
        Slide(1, 0f);
        Slide(3, 0.5f);
        // The second trail comes next, which shows that reuse goes by age and does not keep
        // returning the same trail.
        Assert.Same(second, effects[0].CurrentTrail);
        Assert.Equal(WheelEffects.PooledTrails, effects[0].TrailsMade);
        Assert.Equal(objects, SceneManager.Active.ObjectCount);
    }

    /// <summary>
    /// Counts visible trails, attached or detached: hidden ones drop out of the search, which is
    /// why the count can reach 0 while their objects still exist.
    /// </summary>
    private int CountTrails()
    {
        var all = new List<TrailEffect>();
        SceneManager.FindAll(all);
        return all.Count;
    }
}

public sealed class DetachedParentTests : GameFixture
{
    [Fact]
    public void Each_load_of_a_level_makes_its_own_collector()
    {
        // The smallest level that needs a collector: one object with the effect, built afresh on
        // each load.
        SceneManager.Register("Trail Test", _ =>
        {
            var w = new SceneObject("WheelRR");
            w.AddComponent<WheelEffects>();
        });
        SceneManager.LoadNow("Trail Test");
        Frames(1);
        var first = WheelEffects.skidTrailsDetachedParent;
        Assert.NotNull(first);
        Assert.Equal(WheelEffects.DetachedParentName, first.Name);
        Assert.Same(first.SceneObject, SceneObject.Find(WheelEffects.DetachedParentName));

        SceneManager.LoadNow("Trail Test");
        Frames(1);
        // The C# reference outlives the engine object, so the test asks IsAlive instead of
        // comparing with null.
        Assert.False(EngineObject.IsAlive(first));
        var second = WheelEffects.skidTrailsDetachedParent;
        Assert.True(EngineObject.IsAlive(second));
        Assert.NotSame(first, second);
    }
}
