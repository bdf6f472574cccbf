/*
 * Plays particle emitters in a headless game loop and checks their counts, positions, lifetimes
 * and pooling. A test sets up an emitter, calls Play or lets it play on start, advances by Frames
 * at sixty frames a second, and reads back the particles or billboards. Quality is set to level 5,
 * where density is 1, so counts are unscaled unless a test picks another level. Engine state and
 * template registrations are static, and Dispose clears both for the next test.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the loop already exists when
    /// EngineState.Reset is called.
    /// </summary>
    private readonly GameLoop loop = new(new HeadlessBackend());

    public ParticleEmitterTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
        Quality.Level = 5;
    }

    public void Dispose()
    {
        EngineState.Reset();
        Templates.ClearRegistrations();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) loop.Frame();
    }

    /// <summary>
    /// Gives each emitter its own seeded random source, so its particles do not depend on what else
    /// has drawn random numbers.
    /// </summary>
    private static ParticleEmitter NewEmitter(string name = "fx", Transform? parent = null, ulong seed = 1)
    {
        var e = new SceneObject(name, parent).AddComponent<ParticleEmitter>();
        e.Random = new RandomSource(seed);
        return e;
    }

    [Fact]
    public void Play_and_stop_reach_child_emitters_unless_asked_not_to()
    {
        var root = NewEmitter("root");
        var child = NewEmitter("child", root.Transform);
        var grandchild = NewEmitter("grandchild", child.Transform);

        root.Play();
        Assert.True(root.IsPlaying && child.IsPlaying && grandchild.IsPlaying);

        root.Stop(withChildren: false);
        Assert.False(root.IsPlaying);
        Assert.True(child.IsPlaying && grandchild.IsPlaying);

        // The root has already stopped by itself here, yet stopping it again must still reach the
        // children that play on.
        root.Stop();
        Assert.False(child.IsPlaying || grandchild.IsPlaying);

        root.Play(withChildren: false);
        Assert.True(root.IsPlaying);
        Assert.False(child.IsPlaying);
    }

    [Theory]
    [InlineData(0, 0.25f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.75f)]
    [InlineData(5, 1f)]
    public void Rate_times_time_gives_the_count_scaled_by_the_quality_density(int level, float density)
    {
        Quality.Level = level;
        var e = NewEmitter();
        // 40 a second for two seconds is 80 at full density, and 20 at a density of 0.25. The long
        // lifetime and high maximum keep deaths and the cap out of the count.
        e.EmissionRate = 40f;
        e.Lifetime = 100f;
        e.MaxParticles = 1000;
        e.Play();
        Frames(120); // two seconds
        Assert.InRange(e.ParticleCount, 80 * density - 1, 80 * density + 1);
    }

    [Fact]
    public void A_prewarmed_emitter_starts_full_and_keeps_emitting_from_its_object()
    {
        var e = NewEmitter();
        e.EmissionRate = 100f;
        e.Lifetime = 2f;
        e.MaxParticles = 1000;
        e.Prewarm = true;
        e.Play();
        // Read before any frame has run: 100 a second times a lifetime of 2 s is 200 particles. A
        // second later births and deaths balance, so the same range holds.
        Assert.InRange(e.ParticleCount, 190, 210);
        Frames(60);
        Assert.InRange(e.ParticleCount, 190, 210);
    }

    [Theory]
    [InlineData(5, 50)]
    [InlineData(0, 13)] // a quarter of 50, rounded up
    public void The_live_count_never_exceeds_the_maximum_for_the_quality_level(int level, int expected)
    {
        Quality.Level = level;
        var e = NewEmitter();
        // The burst of 500 alone is ten times the cap, and the rate would add about 1000 in half a
        // second, so the count must sit exactly at the limit.
        e.EmissionRate = 2000f;
        e.Burst = 500;
        e.Lifetime = 100f;
        e.MaxParticles = 50;
        e.Play();
        Frames(30);
        Assert.Equal(expected, e.ParticleCount);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_a_one_shot_emitter_then_stops_playing()
    {
        var e = NewEmitter();
        e.EmissionRate = 0f;
        e.Burst = 10;
        e.Loop = false;
        e.Duration = 0.1f;
        e.Lifetime = 0.5f;
        e.Play();
        Frames(27); // 0.45 s
        Assert.Equal(10, e.ParticleCount);
        // Emission ended at 0.1 s, but a one-shot emitter counts as playing while its particles
        // live.
        Assert.True(e.IsPlaying);
        // 31 frames make 0.517 s, just past the lifetime of 0.5 s.
        Frames(4); // past 0.5 s
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        Assert.False(e.IsRunning);
    }

    [Fact]
    public void A_stopped_emitter_lets_its_particles_finish_unless_cleared()
    {
        var e = NewEmitter();
        e.EmissionRate = 60f;
        e.Lifetime = 1f;
        e.Play();
        Frames(30);
        int before = e.ParticleCount;
        e.Stop();
        Frames(1);
        // Stopping ends the births, so the count can only hold or fall from here.
        Assert.InRange(e.ParticleCount, 1, before);
        Assert.False(e.IsPlaying);
        // IsPlaying tells whether the emitter was left playing; IsRunning stays true while stopped
        // particles are still finishing.
        Assert.True(e.IsRunning);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_object_and_local_ones_move_with_it()
    {
        var world = NewEmitter("world");
        var local = NewEmitter("local");
        local.WorldSpace = false;
        foreach (var e in new[] { world, local })
        {
            e.EmissionRate = 0f;
            e.Burst = 1;
            e.StartSpeed = 0f;
            e.Lifetime = 10f;
            e.Play();
        }
        // Both particles must be born at the origin before the objects move, or there would be
        // nothing to tell the two spaces apart.
        Frames(1);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        // Turning the local emitter does not shift its particle, which sits at the emitter's own
        // origin and so ends at x = 5.
        local.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        Frames(1);

        world.GetBillboard(0, out var wp, out _, out _, out _);
        local.GetBillboard(0, out var lp, out _, out _, out _);
        Assert.Equal(0f, wp.X, 4);
        Assert.Equal(5f, lp.X, 4);
    }

    [Fact]
    public void Gravity_pulls_world_particles_down_even_in_a_tilted_local_emitter()
    {
        var e = NewEmitter();
        e.WorldSpace = false;
        e.Transform.EulerAngles = new Vector3(0f, 0f, 90f); // the emitter lies on its side
        e.EmissionRate = 0f;
        e.Burst = 1;
        e.StartSpeed = 0f;
        e.GravityMultiplier = 1f;
        e.Lifetime = 10f;
        e.Play();
        Frames(30);
        e.GetBillboard(0, out var p, out _, out _, out _);
        // Half a second of free fall is about 0.5 * 9.81 * 0.25 = 1.2 m. Gravity applied along the
        // tilted emitter's own axes would show up in x instead, which must stay at zero.
        Assert.True(p.Y < -1f, $"fell to {p}");
        Assert.Equal(0f, p.X, 3);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = NewEmitter("a", seed: 42);
        var b = NewEmitter("b", seed: 42);
        foreach (var e in new[] { a, b })
        {
            e.Shape = EmitterShape.Sphere;
            e.Radius = 0.5f;
            e.EmissionRate = 50f;
            // The variations and the sphere shape make the particles depend on random draws, so
            // equal results show that the seed decides them.
            e.LifetimeVariation = 0.5f;
            e.SpeedVariation = 0.5f;
            e.Play();
        }
        Frames(40);
        // 50 a second over 40 frames gives about 33 particles. Without this check two empty lists
        // would compare equal.
        Assert.True(a.ParticleCount > 10);
        Assert.True(a.Particles.SequenceEqual(b.Particles));
    }

    [Fact]
    public void Size_and_colour_follow_the_particle_through_its_life()
    {
        var e = NewEmitter();
        e.EmissionRate = 0f;
        e.Burst = 1;
        e.Lifetime = 1f;
        e.StartSize = 1f;
        e.EndSize = 3f;
        e.StartColor = new Color(1f, 0f, 0f, 1f);
        e.EndColor = new Color(0f, 0f, 1f, 0f);
        e.Play();
        Frames(30); // half-way
        e.GetBillboard(0, out _, out _, out float size, out var c);
        // Half-way the size is 1 + (3 - 1) * 0.5 = 2, while alpha falls from 1 to 0.5 and blue
        // rises from 0 to 0.5. One decimal leaves room for a frame more or less.
        Assert.Equal(2f, size, 1);
        Assert.Equal(0.5f, c.A, 1);
        Assert.Equal(0.5f, c.B, 1);
    }

    [Fact]
    public void A_one_shot_effect_at_the_root_removes_itself_when_it_and_its_children_are_done()
    {
        static ParticleEmitter Spark(string name, Transform? parent, float lifetime)
        {
            var e = NewEmitter(name, parent);
            e.EmissionRate = 0f;
            e.Burst = 5;
            e.Loop = false;
            e.Duration = 0.05f;
            e.Lifetime = lifetime;
            e.DestroyWhenDone = true;
            return e;
        }

        var loose = Spark("loose", null, 0.2f);
        var slowChild = Spark("slow child", loose.Transform, 0.6f);
        // The child does not ask for its own removal, so when it goes, it goes with the root.
        slowChild.DestroyWhenDone = false;
        var car = new SceneObject("car");
        var mounted = Spark("mounted", car.Transform, 0.2f);
        loose.Play();
        mounted.Play();

        // 0.4 s lies between the root's lifetime of 0.2 s and the child's 0.6 s; the next 24
        // frames reach 0.8 s, past both.
        Frames(24); // 0.4 s: the root's own particles are gone, its child's are not
        Assert.False(loose.SceneObject.IsDestroyed);
        Frames(24);
        Assert.True(loose.SceneObject.IsDestroyed);
        Assert.True(slowChild.SceneObject.IsDestroyed);

        // An effect mounted on another object stays for its next play.
        Assert.False(mounted.SceneObject.IsDestroyed);
        mounted.Play();
        // The burst is there as soon as Play returns, with no frame in between.
        Assert.Equal(5, mounted.ParticleCount);
    }

    [Fact]
    public void Pooled_copies_are_reused_once_played_and_knocks_stop_allocating()
    {
        // Shadows nothing of NewEmitter: these copies start by PlayOnStart and keep their default
        // random source. They are spent after 0.2 s, which sets the frame counts used below.
        static ParticleEmitter Burst(string name, Transform? parent, int burst)
        {
            var e = new SceneObject(name, parent).AddComponent<ParticleEmitter>();
            e.EmissionRate = 0f;
            e.Burst = burst;
            e.Loop = false;
            e.Duration = 0.05f;
            e.Lifetime = 0.2f;
            e.StartSpeed = 0f;
            e.PlayOnStart = true;
            e.DestroyWhenDone = true;
            return e;
        }
        Templates.Register("test knock", static () =>
        {
            var root = Burst("knock", null, 4);
            Burst("glow", root.Transform, 2);
            return root.SceneObject;
        });
        var first = EffectPool.Place("test knock", new Vector3(1f, 0f, 0f), Quaternion.Identity);
        // Two knocks close together: the second cannot take a copy that is still playing.
        var second = EffectPool.Place("test knock", new Vector3(2f, 0f, 0f), Quaternion.Identity);
        Assert.NotSame(first, second);
        Frames(30);
        // The template asks for DestroyWhenDone, but a pooled copy is switched off instead, so it
        // can be placed again.
        Assert.False(first.ActiveSelf);
        Assert.False(first.IsDestroyed);

        var again = EffectPool.Place("test knock", new Vector3(5f, 1f, 0f), Quaternion.Identity);
        // Both copies are spent by now, and the test leaves open which one the pool hands out.
        Assert.True(again == first || again == second);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(5f, 1f, 0f), again.Transform.Position);
        var root = again.GetComponent<ParticleEmitter>()!;
        Assert.Equal(4, root.ParticleCount);
        // Placing the copy must restart the child emitter too, not just the root.
        Assert.Equal(2, again.Transform.GetChild(0).SceneObject.GetComponent<ParticleEmitter>()!.ParticleCount);
        Assert.Equal(new Vector3(5f, 1f, 0f), root.Particles[0].Position);

        // Lets the last copy finish, so the counted loop begins with spare copies only.
        Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            EffectPool.Place("test knock", new Vector3(i, 0f, 0f), Quaternion.Identity);
            // 20 frames are 0.33 s, longer than the 0.2 s a copy plays, so the next round finds a
            // spare. The frames lie inside the measurement, so they may not allocate on this
            // thread either.
            Frames(20);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A scene change takes the spent copies with it; the next knock builds a fresh one.
        SceneManager.Register("test next", static _ => { });
        SceneManager.LoadNow("test next");
        var fresh = EffectPool.Place("test knock", Vector3.Zero, Quaternion.Identity);
        Assert.False(fresh.IsDestroyed);
        Assert.NotSame(first, fresh);
        Assert.NotSame(second, fresh);
    }

    [Fact]
    public void Copies_made_ahead_are_the_most_placed_and_a_knock_beyond_them_restarts_the_oldest()
    {
        Templates.Register("test spark", static () =>
        {
            var e = new SceneObject("spark").AddComponent<ParticleEmitter>();
            e.EmissionRate = 0f;
            e.Burst = 3;
            e.Loop = false;
            e.Duration = 0.05f;
            e.Lifetime = 0.5f;
            e.StartSpeed = 0f;
            e.PlayOnStart = true;
            e.DestroyWhenDone = true;
            return e.SceneObject;
        });
        EffectPool.Prewarm("test spark", 2);
        Assert.Equal(2, EffectPool.CopyCount("test spark"));
        Assert.Equal(2, EffectPool.SpareCount("test spark"));
        Frames(1);
        // Taken after the two copies exist, so any object added by a later knock would raise it.
        int objects = SceneManager.Active.ObjectCount;
        // A first round of the same, so the engine's own lists and cached delegates are made before the count.
        for (int i = 0; i < 3; i++) { EffectPool.Place("test spark", Vector3.Zero, Quaternion.Identity); Frames(1); }
        // One second outlasts the lifetime of 0.5 s, so both copies are spare again before the
        // count starts.
        Frames(60);
        Assert.Equal(2, EffectPool.SpareCount("test spark"));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var a = EffectPool.Place("test spark", new Vector3(1f, 0f, 0f), Quaternion.Identity);
        Frames(1);
        var b = EffectPool.Place("test spark", new Vector3(2f, 0f, 0f), Quaternion.Identity);
        Frames(1);
        // Both copies still play: the third knock takes the one placed first, afresh at its own spot.
        var c = EffectPool.Place("test spark", new Vector3(3f, 0f, 0f), Quaternion.Identity);
        Frames(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotSame(a, b);
        Assert.Same(a, c);
        var root = c.GetComponent<ParticleEmitter>()!;
        // Three and not six: the restarted copy drops the particles of its earlier play.
        Assert.Equal(3, root.ParticleCount);
        Assert.Equal(new Vector3(3f, 0f, 0f), root.Particles[0].Position);
        Assert.Equal(objects, SceneManager.Active.ObjectCount);
        Assert.Equal(2, EffectPool.CopyCount("test spark"));
    }

    [Fact]
    public void Play_on_start_emits_at_the_place_an_instance_is_created()
    {
        Templates.Register("test burst", static () =>
        {
            var e = new SceneObject("burst").AddComponent<ParticleEmitter>();
            e.EmissionRate = 0f;
            e.Burst = 3;
            e.StartSpeed = 0f;
            e.PlayOnStart = true;
            return e.SceneObject;
        });
        var so = Templates.Instantiate("test burst", new Vector3(3f, 1f, 2f), Quaternion.Identity);
        Frames(1);
        var e = so.GetComponent<ParticleEmitter>()!;
        Assert.Equal(3, e.ParticleCount);
        e.GetBillboard(0, out var p, out _, out _, out _);
        // The place must be set before the first emission, otherwise the burst would appear at the
        // origin where the template builds its object.
        Assert.Equal(new Vector3(3f, 1f, 2f), p);
    }

    [Fact]
    public void Only_live_emitters_are_listed_for_drawing()
    {
        var a = NewEmitter("a");
        var b = NewEmitter("b");
        // Neither emitter has played yet: being active in the scene is enough to be listed.
        Assert.Equal(2, ParticleEmitter.LiveCount);
        b.SceneObject.SetActive(false);
        Assert.Equal(1, ParticleEmitter.LiveCount);
        Assert.Same(a, ParticleEmitter.GetLive(0));
        SceneObject.Destroy(a.SceneObject);
        // No frame runs after Destroy, so the emitter has to leave the list at once.
        Assert.Equal(0, ParticleEmitter.LiveCount);
    }
}
