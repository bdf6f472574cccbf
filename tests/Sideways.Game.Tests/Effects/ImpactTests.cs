/*
 * Checks what the car does when it is knocked: impact sounds, its own spark emitter, and a spark
 * copy at each contact point. Hit builds a collision and passes it straight to the car's
 * non-public handler, so no bodies have to meet and speed and contacts are exact. SparkCopies and
 * ImpactsPlaying then read the result from the scene and the car.
 */
using System.Numerics;
using System.Reflection;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Effects;

public sealed class ImpactTests : CarRig
{
    /// <summary>
    /// Found by name, so renaming the handler still compiles but leaves null here, and each Hit
    /// then throws.
    /// </summary>
    private static readonly MethodInfo Entered =
        typeof(CarPhysics).GetMethod("OnCollisionEntered", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly SceneObject wall;

    public ImpactTests()
    {
        wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The speed lies wholly along the contact normal, as in a head-on knock. Calling it without
    /// points makes a report with no contacts.
    /// </summary>
    private void Hit(Collider other, float speed, params Vector3[] points) =>
        Entered.Invoke(Car, [new Collision(other, points.Select(p => new ContactPoint(p, Vector3.UnitZ)).ToArray(), new Vector3(0, 0, -speed))]);

    private List<SceneObject> SparkCopies()
    {
        var roots = new List<SceneObject>();
        SceneManager.Active.GetRootObjects(roots);
        // The car's own emitter comes from the same template but is a child of the car, so a
        // search of the root objects leaves it out.
        return roots.Where(o => o.TemplateName == EffectTemplates.Sparks).ToList();
    }

    private int ImpactsPlaying => Car.Impacting.Count(s => s.IsPlaying);

    /// <summary>
    /// The threshold is strict: exactly 2.5 does nothing, while 2.51 with two contacts leaves two
    /// copies.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0)]
    [InlineData(2.51f, 2)]
    public void A_knock_above_the_threshold_bangs_and_sparks_at_every_contact(float speed, int copies)
    {
        var a = new Vector3(1, 0.4f, 2);
        var b = new Vector3(-1, 0.4f, 2);
        Hit(wall.GetComponent<Collider>()!, speed, a, b);
        Assert.Equal(copies, SparkCopies().Count);
        Assert.Equal(copies > 0, ImpactsPlaying > 0);
        Assert.Equal(copies > 0, Car.Sparkleting!.GetComponent<ParticleEmitter>()!.IsPlaying);
        if (copies > 0)
        {
            Assert.Equal([a, b], SparkCopies().Select(s => s.Transform.Position));
            Assert.All(SparkCopies(), s => Assert.Equal(Quaternion.Identity, s.Transform.Rotation));
        }
    }

    [Fact]
    public void Its_own_collider_and_contactless_reports_are_ignored()
    {
        var own = CarObject.AddComponent<BoxCollider>();
        // A speed of 20 is far above the threshold, so only the collider here, and the missing
        // contacts below, can be why nothing happens.
        Hit(own, 20f, Vector3.Zero);
        Hit(wall.GetComponent<Collider>()!, 20f);
        Assert.Empty(SparkCopies());
        Assert.Equal(0, ImpactsPlaying);
    }

    [Fact]
    public void Ten_minutes_of_knocks_leave_a_bounded_number_of_sparks()
    {
        // A knock every half second for ten minutes of game time; spent copies must clear themselves away.
        var collider = wall.GetComponent<Collider>()!;
        int peak = 0;
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            if (frame % 30 == 0) Hit(collider, 8f, new Vector3(frame % 7, 0.4f, 3));
            Frames(1);
            // Sampled every 10 s, on frames that have just had a knock, so the newest copy is
            // included.
            if (frame % 600 == 0) peak = Math.Max(peak, SparkCopies().Count);
        }
        // 36,000 frames with a knock every 30 make 1,200 knocks, and as many copies if none were
        // removed.
        Assert.InRange(SparkCopies().Count, 0, 3);
        Assert.InRange(peak, 0, 3);
        // The car keeps its own emitter for the next knock.
        Assert.True(EngineObject.IsAlive(Car.Sparkleting));
        // Counts objects of every kind, so leftovers under another template name show too. The rig
        // and the wall alone create at least 33.
        Assert.True(SceneManager.Active.ObjectCount < 40);
    }
}
