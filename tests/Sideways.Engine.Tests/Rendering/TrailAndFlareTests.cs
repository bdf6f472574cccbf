/*
 * Drives a TrailEffect through a headless GameLoop to check where its points lie and when they go,
 * and checks which settings let a LensFlare show. NewTrail puts a Mover on the same object as the
 * trail, Frames runs the loop so that the Mover shifts the object by Step, and Points copies the
 * laid positions for comparison. Engine state is static, so the constructor and Dispose both reset
 * it around a test.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Rendering;

public sealed class TrailAndFlareTests : IDisposable
{
    private readonly GameLoop loop = new(new HeadlessBackend());

    public TrailAndFlareTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
    }

    public void Dispose() => EngineState.Reset();

    private sealed class Mover : Behaviour
    {
        public Vector3 Step;
        protected internal override void OnTick() => Transform.Position += Step;
    }

    private static TrailEffect NewTrail(out Mover mover, Transform? parent = null)
    {
        var so = new SceneObject("trail", parent);
        mover = so.AddComponent<Mover>();
        var t = so.AddComponent<TrailEffect>();
        t.MinVertexDistance = 0.5f;
        t.Lifetime = 1f;
        return t;
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) loop.Frame();
    }

    private static Vector3[] Points(TrailEffect t)
    {
        var result = new Vector3[t.PointCount];
        for (int i = 0; i < result.Length; i++) result[i] = t.GetPoint(i).Position;
        return result;
    }

    [Fact]
    public void Points_are_laid_every_min_vertex_distance_and_dropped_after_their_lifetime()
    {
        var t = NewTrail(out var mover);
        mover.Step = new Vector3(0.1f, 0f, 0f);
        Frames(30); // 3 m in half a second
        Assert.InRange(t.PointCount, 6, 7);
        var pts = Points(t);
        // The small tolerance allows for rounding in the summed 0.1 m moves.
        for (int i = 1; i < pts.Length; i++) Assert.True(Vector3.Distance(pts[i - 1], pts[i]) >= 0.5f - 1e-4f);

        mover.Step = Vector3.Zero;
        // 45 frames are 0.75 s, so 1.25 s have passed and points laid in the first quarter second
        // have outlived their 1 s.
        Frames(45); // the first points are now over a second old; the object stands still
        Assert.InRange(t.PointCount, 1, 4);
        Assert.True(GameTime.Now - t.GetPoint(0).Time <= t.Lifetime);
        Frames(30);
        // Only the point under the standing object itself is left.
        Assert.Equal(1, t.PointCount);
        Assert.Equal(t.Transform.Position, t.GetPoint(0).Position);
    }

    [Fact]
    public void Laid_points_stay_in_the_world_when_the_object_is_moved_under_another_parent()
    {
        var wheel = new SceneObject("wheel");
        var t = NewTrail(out var mover, wheel.Transform);
        // Long enough that no point expires in the 30 frames run here, so a changed list can only
        // come from the move.
        t.Lifetime = 10f;
        mover.Step = new Vector3(0f, 0f, 0.2f);
        Frames(20);
        var before = Points(t);
        Assert.True(before.Length > 3);

        // Finished: hand the trail to a collector elsewhere, keeping its world pose, and move the collector.
        mover.Step = Vector3.Zero;
        var collector = new SceneObject("collector");
        collector.Transform.Position = new Vector3(40f, 0f, 0f);
        t.Transform.SetParent(collector.Transform, keepWorldPose: true);
        // Emission stops before the collector's second move; otherwise the jump could lay a new
        // point and the lists would differ.
        t.Emitting = false;
        collector.Transform.Position = new Vector3(80f, 5f, 0f);
        Frames(10);

        Assert.Equal(before, Points(t));
        Assert.False(t.HasHead);
    }

    [Fact]
    public void A_full_ring_gives_up_its_oldest_points()
    {
        var t = NewTrail(out var mover);
        t.Capacity = 4;
        t.Lifetime = 100f;
        mover.Step = new Vector3(1f, 0f, 0f);
        Frames(10);
        Assert.Equal(4, t.PointCount);
        var pts = Points(t);
        Assert.Equal(t.Transform.Position, pts[^1]);
        // Four points 1 m apart span three gaps, so the oldest lies 3 m behind the head.
        Assert.Equal(t.Transform.Position.X - 3f, pts[0].X, 4);
    }

    [Theory]
    [InlineData(1f, 0.5f, 1f, true, true)]
    [InlineData(0f, 0.5f, 1f, true, false)]
    [InlineData(0.35f, 0.5f, 1f, true, true)]
    [InlineData(1f, 0f, 1f, true, false)]
    [InlineData(1f, 0.5f, 0f, true, false)]
    [InlineData(1f, 0.5f, 1f, false, false)]
    public void A_flare_shows_only_when_live_bright_sized_and_opaque(float brightness, float size, float alpha, bool active, bool visible)
    {
        var so = new SceneObject("lamp");
        var f = so.AddComponent<LensFlare>();
        f.Brightness = brightness;
        f.Size = size;
        f.Color = Color.Yellow.WithAlpha(alpha);
        so.SetActive(active);
        Assert.Equal(visible, f.IsVisible);
        // A visible flare is drawn at size times brightness: 0.5 at brightness 0.35 gives 0.175. A
        // hidden one has size 0.
        Assert.Equal(visible ? size * brightness : 0f, f.DrawnSize, 5);
    }
}
