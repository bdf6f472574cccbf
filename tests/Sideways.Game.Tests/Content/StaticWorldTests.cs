/*
 * Checks how StaticWorld turns scenery into tile meshes: which shapes share a tile, how finely
 * detail is cut and what remains when nothing is presented. Each test declares surfaces, adds
 * shapes at chosen positions, calls Finish and then looks at the renderers under the world's root.
 * The positions are picked so that the tile of each shape can be worked out from the tile size.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Content;

public sealed class StaticWorldTests : GameFixture
{
    /// <summary>
    /// Filters the global renderer list by direct parent, so renderers belonging to other objects
    /// do not count.
    /// </summary>
    private static List<MeshRenderer> Renderers(Transform root)
    {
        var list = new List<MeshRenderer>();
        foreach (var r in RenderWorld.Renderers)
            if (r.Transform.Parent == root) list.Add(r);
        return list;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tiles_too_small_to_pay_for_a_draw_join_the_nearest_big_tile_and_keep_their_detail_group(bool smallFirst)
    {
        // Detail is cut into tiles of a third of the side: 10 m here.
        var w = new StaticWorld("Tiles", tileSize: 30f);
        w.Surface("trees", MeshKit.Lit("trees", Color.White), DetailGroup.Foliage);
        var trees = w.On("trees");
        // A dense tile (a fine sphere), a neighbour holding one box (12 triangles) and a far lone box; the small
        // tiles are met before or after the big one.
        if (!smallFirst) trees.Sphere(3f, 24, 12, Color.White, MeshKit.At(5f, 0f, 5f));
        trees.Box(Vector3.One, Color.White, MeshKit.At(15f, 0f, 5f));
        trees.Box(Vector3.One, Color.White, MeshKit.At(95f, 0f, 95f));
        if (smallFirst) trees.Sphere(3f, 24, 12, Color.White, MeshKit.At(5f, 0f, 5f));
        w.Finish();

        var drawn = Renderers(w.Root);
        var tile = Assert.Single(drawn);
        Assert.Equal(DetailGroup.Foliage, tile.Detail);
        // The expected total comes from the same shapes built at the origin, since moving a shape
        // does not change its index count. The two boxes add 36 indices each.
        int all = new MeshBuilder().Sphere(3f, 24, 12, Color.White).ToMesh("s").Indices.Length
                  + 2 * MeshBuilder.CreateBox(Vector3.One).Indices.Length;
        var m = tile.Mesh!;
        Assert.Equal(all, m.Indices.Length); // nothing was dropped on the way
        // Triangles are compared by corner positions rather than by index, so a shape added twice
        // with fresh vertices is noticed as well.
        var corners = m.Indices.Chunk(3).Select(t => (m.Vertices[t[0]], m.Vertices[t[1]], m.Vertices[t[2]]));
        Assert.Equal(all / 3, corners.Distinct().Count()); // nor drawn twice
    }

    [Fact]
    public void Big_tiles_stay_separate_so_the_view_can_cull_them()
    {
        var w = new StaticWorld("Tiles", tileSize: 10f);
        w.Surface("ground", MeshKit.Lit("ground", Color.White));
        // The centres at x = 5, 25 and 45 lie in the first, third and fifth tile of 10 m, each
        // dense enough to keep its own draw.
        for (int i = 0; i < 3; i++) w.On("ground").Sphere(3f, 24, 12, Color.White, MeshKit.At(5f + 20f * i, 0f, 5f));
        w.Finish();
        Assert.Equal(3, Renderers(w.Root).Count);
        Assert.All(Renderers(w.Root), r => Assert.Equal(DetailGroup.Always, r.Detail));
    }

    [Fact]
    public void Detail_is_cut_into_finer_tiles_than_what_is_always_drawn_so_its_reach_and_the_view_leave_out_its_vertices()
    {
        var w = new StaticWorld("Tiles", tileSize: 60f);
        w.Surface("ground", MeshKit.Lit("ground", Color.White));
        w.Surface("trees", MeshKit.Lit("trees", Color.White), DetailGroup.Foliage);
        for (int i = 0; i < 3; i++)
        {
            // Centres at x = 10, 30 and 50 share one 60 m ground tile, while detail tiles of 20 m
            // put each tree sphere in its own.
            w.On("ground").Sphere(3f, 24, 12, Color.White, MeshKit.At(10f + 20f * i, 0f, 10f));
            w.On("trees").Sphere(3f, 24, 12, Color.White, MeshKit.At(10f + 20f * i, 0f, 10f));
        }
        w.Finish();
        var drawn = Renderers(w.Root).Where(r => !r.ShadowsOnly).ToList();
        Assert.Single(drawn, r => r.Detail == DetailGroup.Always);
        Assert.Equal(3, drawn.Count(r => r.Detail == DetailGroup.Foliage));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_picture_the_scenery_keeps_its_colliders_and_builds_no_meshes(bool presented)
    {
        // The flag is global, so the finally block sets it back to true even when an assertion
        // fails; otherwise later tests would build no meshes.
        RenderWorld.Presented = presented;
        try
        {
            var w = new StaticWorld("Yard", tileSize: 10f);
            w.Surface("walls", MeshKit.Lit("walls", Color.White));
            w.Box("walls", new Vector3(0, 1, 0), new Vector3(2, 2, 2), Color.White, name: "Shed");
            // Adds geometry through the mesh builder as well, so both ways of filling a surface
            // are tried with and without a picture.
            w.On("walls").Sphere(1f, 12, 6, Color.White, MeshKit.At(20f, 0f, 0f));
            w.Finish();
            Assert.Equal(presented, Renderers(w.Root).Count > 0);
            // Checked in both cases, because physics needs the collider whether or not the shed is
            // drawn.
            Assert.NotNull(w.Root.FindDescendant("Shed")?.SceneObject.GetComponent<BoxCollider>());
        }
        finally { RenderWorld.Presented = true; }
    }
}
