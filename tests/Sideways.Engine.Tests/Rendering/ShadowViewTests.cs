using System.Numerics;
using Sideways.Engine.Tests.Core;

namespace Sideways.Engine.Tests.Rendering;

/// <summary>Where the sun's shadow map lies, which renderers it draws, and what each quality level turns on.</summary>
public sealed class ShadowViewTests : EngineTest
{
    private static readonly Mesh Cube = MeshBuilder.CreateBox(Vector3.One);
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));

    private static MeshRenderer Box(string name, Vector3 at, Material? material = null)
    {
        var so = new SceneObject(name);
        so.Transform.Position = at;
        return MeshRenderer.Attach(so, Cube, material ?? MeshRenderer.DefaultMaterial);
    }

    [Fact]
    public void The_map_lies_ahead_of_the_camera_and_moves_in_whole_texels()
    {
        var view = ShadowView.Follow(new Vector3(10f, 3f, 20f), Vector3.UnitZ, Sun, 32f, 1024);
        Assert.Equal(64f / 1024f, view.TexelSize, 5);
        // Ahead of the eye: a car 10 m in front of a chase camera lies well inside.
        Assert.True(view.Covers(new Vector3(10f, 0.5f, 30f), 2f));
        Assert.False(view.Covers(new Vector3(10f, 0.5f, 20f + 32f * 0.55f + 60f), 2f));
        // The axes across the light are square to it and to each other.
        Assert.Equal(0f, Vector3.Dot(view.Right, view.Direction), 4);
        Assert.Equal(0f, Vector3.Dot(view.Up, view.Direction), 4);

        // A move of a fraction of a texel leaves the centre's place across the light where it was, or a whole texel on.
        var moved = ShadowView.Follow(new Vector3(10.013f, 3f, 20.007f), Vector3.UnitZ, Sun, 32f, 1024);
        foreach (var axis in new[] { view.Right, view.Up })
        {
            float steps = Vector3.Dot(moved.Centre - view.Centre, axis) / view.TexelSize;
            Assert.Equal(MathF.Round(steps), steps, 3);
        }

        // Sunlight from straight above still gives a usable square.
        var noon = ShadowView.Follow(Vector3.Zero, Vector3.UnitZ, -Vector3.UnitY, 32f, 1024);
        Assert.True(float.IsFinite(noon.Right.X) && noon.Right.LengthSquared() > 0.99f);
    }

    [Fact]
    public void A_kept_wider_square_serves_the_followed_squares_inside_it_at_the_same_depth()
    {
        var first = ShadowView.Follow(new Vector3(10f, 3f, 20f), Vector3.UnitZ, Sun, 32f, 1024);
        var kept = first.Widened(128);
        Assert.Equal(1280, kept.MapSize);
        Assert.Equal(first.TexelSize, kept.TexelSize, 6);
        Assert.True(first.PlaceIn(kept, out int x, out int y));
        Assert.Equal((128, 128), (x, y));

        // Driven on a few metres: whole texels along the square's own axes, and the light's eye level with the kept one.
        var later = ShadowView.Follow(new Vector3(13.3f, 3f, 25.1f), Vector3.UnitZ, Sun, 32f, 1024);
        Assert.True(later.PlaceIn(kept, out x, out y));
        Assert.Equal(128 + Vector3.Dot(later.Centre - first.Centre, first.Right) / first.TexelSize, x, 2);
        Assert.Equal(128 + Vector3.Dot(later.Centre - first.Centre, first.Up) / first.TexelSize, y, 2);
        var level = later.AtDepthOf(kept);
        Assert.Equal(Vector3.Dot(kept.Centre, Sun), Vector3.Dot(level.Centre, Sun), 3);
        Assert.Equal(Vector3.Dot(later.Centre, later.Right), Vector3.Dot(level.Centre, level.Right), 3);

        // Out of the margin, another light or another map size: the kept square no longer serves.
        var gone = ShadowView.Follow(new Vector3(30f, 3f, 20f), Vector3.UnitZ, Sun, 32f, 1024);
        Assert.False(gone.PlaceIn(kept, out _, out _));
        var turned = ShadowView.Follow(new Vector3(10f, 3f, 20f), Vector3.UnitZ, Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)), 32f, 1024);
        Assert.False(turned.PlaceIn(kept, out _, out _));
        var finer = ShadowView.Follow(new Vector3(10f, 3f, 20f), Vector3.UnitZ, Sun, 32f, 2048);
        Assert.False(finer.PlaceIn(kept, out _, out _));
    }

    [Fact]
    public void Casters_are_the_opaque_shadow_casting_renderers_near_the_view_and_stand_ins_draw_only_there()
    {
        var near = Box("near", new Vector3(0f, 1f, 15f));
        Box("far", new Vector3(300f, 1f, 15f));
        Box("no shadow", new Vector3(2f, 1f, 15f)).CastShadows = false;
        Box("glass", new Vector3(3f, 1f, 15f), new Material("glass", new Color(1f, 1f, 1f, 0.5f)) { Transparent = true });
        Box("glow", new Vector3(4f, 1f, 15f), new Material("glow") { Unlit = true });
        var hidden = Box("hidden", new Vector3(5f, 1f, 15f));
        hidden.Visible = false;
        var stand = Box("stand-in", new Vector3(6f, 1f, 15f));
        stand.ShadowsOnly = true;

        var view = ShadowView.Follow(new Vector3(0f, 3f, 0f), Vector3.UnitZ, Sun, 32f, 1024);
        var casters = new MeshRenderer[1];
        int n = view.SelectCasters(ref casters);
        Assert.Equal(["near", "stand-in"], casters.Take(n).Select(r => r.Name));

        // No camera view draws a stand-in.
        var queue = new RenderQueue();
        queue.Build(new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 1f, 0.1f, 500f));
        Assert.DoesNotContain(queue.Opaque.ToArray(), r => r == stand);
        Assert.Contains(queue.Opaque.ToArray(), r => r == near);
    }

    [Fact]
    public void Only_surfaces_reaching_into_the_square_read_the_map_and_a_large_one_reaches_by_its_size()
    {
        var view = ShadowView.Follow(new Vector3(0f, 3f, 0f), Vector3.UnitZ, Sun, 32f, 1024);
        Assert.True(view.Reaches(Box("near", new Vector3(0f, 1f, 15f))));
        var far = Box("far", new Vector3(0f, 1f, 200f));
        Assert.False(view.Reaches(far));
        // A street slab whose middle lies far off still reaches in with its near end.
        far.Transform.LocalScale = new Vector3(10f, 1f, 400f);
        Assert.True(view.Reaches(far));
    }

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, false, 0)]
    [InlineData(2, true, 1024)] // the Medium and Ultra presets store level 2: a player who keeps one sees shadows
    [InlineData(3, true, 1024)]
    [InlineData(4, true, 2048)]
    [InlineData(5, true, 2048)]
    public void Shadows_start_at_level_two_and_grow_larger_and_softer_at_four(int level, bool shadows, int mapSize)
    {
        Quality.Level = level;
        Assert.Equal(shadows, Quality.Shadows);
        Assert.Equal(mapSize, Quality.ShadowMapSize);
        Assert.True(Quality.ContactShadows);
        Assert.Equal(level >= 4 ? 1 : 2, Quality.ShadowUpdateInterval);
        if (level >= 4)
        {
            Quality.Level = 3;
            float area = Quality.ShadowDistance, soft = Quality.ShadowSoftness;
            int taps = Quality.ShadowFilterTaps;
            Quality.Level = level;
            Assert.True(Quality.ShadowDistance > area && Quality.ShadowSoftness > soft && Quality.ShadowFilterTaps > taps);
        }
    }
}
