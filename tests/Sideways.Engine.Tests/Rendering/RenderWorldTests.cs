/*
 * Places boxes, lights and cameras in a scene and checks what RenderWorld and RenderQueue select
 * from them and in which order. MeshRenderer.Attach enters a renderer in a shared registry;
 * RenderQueue.Build then takes a ViewFrustum and fills the opaque and transparent lists that the
 * tests read by name or count. Those exact lists hold only when the registry holds nothing from
 * another test.
 */
using System.Numerics;
using Sideways.Engine.Tests.Core;

namespace Sideways.Engine.Tests.Rendering;

/// <summary>The render world's registry, culling, transparent order and sun choice, without a window.</summary>
public sealed class RenderWorldTests : EngineTest
{
    /// <summary>
    /// Shared between tests, so it must stay unchanged. The test that moves vertices builds a mesh
    /// of its own.
    /// </summary>
    private static readonly Mesh Cube = MeshBuilder.CreateBox(Vector3.One);
    private static readonly Material Glass = new("glass", new Color(1f, 1f, 1f, 0.5f)) { Transparent = true };

    private static MeshRenderer Box(string name, Vector3 at, Material? material = null, float scale = 1f)
    {
        var so = new SceneObject(name);
        so.Transform.Position = at;
        so.Transform.LocalScale = new Vector3(scale);
        return MeshRenderer.Attach(so, Cube, material ?? MeshRenderer.DefaultMaterial);
    }

    /// <summary>A camera at the origin looking along +z, 60 degrees tall, square picture, 0.1 to 100 m.</summary>
    private static ViewFrustum View() => new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 1f, 0.1f, 100f);

    /// <summary>
    /// A span cannot go through LINQ or be compared with a string array directly, so the names are
    /// copied out.
    /// </summary>
    private static string[] Names(ReadOnlySpan<MeshRenderer> rs)
    {
        var names = new string[rs.Length];
        for (int i = 0; i < rs.Length; i++) names[i] = rs[i].Name;
        return names;
    }

    [Fact]
    public void Renderers_join_when_live_and_leave_when_hidden_or_destroyed_keeping_their_order()
    {
        var a = Box("a", Vector3.Zero);
        var b = Box("b", Vector3.Zero);
        var c = Box("c", Vector3.Zero);
        Assert.Equal(["a", "b", "c"], Names(RenderWorld.Renderers));
        b.SceneObject.SetActive(false);
        Assert.Equal(["a", "c"], Names(RenderWorld.Renderers));
        b.SceneObject.SetActive(true); // back at the end: it joined again
        SceneObject.Destroy(a.SceneObject);
        // Switching an object off takes effect at once, while the destroyed one is given a frame
        // before the list is read.
        Frames(1);
        Assert.Equal(["c", "b"], Names(RenderWorld.Renderers));

        // A renderer under an inactive parent never joins.
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        MeshRenderer.Attach(child, Cube, MeshRenderer.DefaultMaterial);
        // Still the two from before: the child is active itself, but its parent is not.
        Assert.Equal(2, RenderWorld.RendererCount);
    }

    /// <summary>
    /// At 10 m the view reaches 10 * tan(30°) = 5.77 m to each side. A unit box centred at 6.2
    /// starts at 5.7 and is kept; one centred at 12 starts at 11.5 and is dropped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind
    [InlineData(0f, 0f, 150f, false)]    // beyond the far plane
    [InlineData(0f, 0f, 100.5f, true)]   // its near face still inside the far plane
    [InlineData(20f, 0f, 10f, false)]    // far off to the right
    [InlineData(6.2f, 0f, 10f, true)]    // just outside the edge, but its bounds reach in
    [InlineData(0f, 12f, 10f, false)]    // above the view
    public void The_view_sees_what_reaches_into_it(float x, float y, float z, bool seen)
    {
        Box("box", new Vector3(x, y, z));
        var q = new RenderQueue();
        q.Build(View());
        Assert.Equal(seen ? 1 : 0, q.OpaqueCount);
    }

    [Fact]
    public void A_scaled_renderer_is_culled_by_its_scaled_bounds()
    {
        // Scaled by 40 the box spans x from 10 to 50 and z up to 30, where the view is 17.3 m wide
        // to each side. Unscaled it would lie wholly outside.
        Box("big", new Vector3(30f, 0f, 10f), scale: 40f);
        var q = new RenderQueue();
        q.Build(View());
        Assert.Equal(1, q.OpaqueCount);
    }

    [Fact]
    public void Culling_and_the_drawn_matrix_follow_what_moved_changed_mesh_or_changed_shape_since_the_last_build()
    {
        var parent = new SceneObject("parent");
        var so = new SceneObject("box", parent.Transform);
        so.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var mesh = MeshBuilder.CreateBox(Vector3.One);
        var r = MeshRenderer.Attach(so, mesh, MeshRenderer.DefaultMaterial);
        var q = new RenderQueue();
        // Builds the same queue again each time, so bounds or a matrix kept from the last build
        // without being refreshed would show as a wrong count or a wrong world matrix.
        int Seen()
        {
            q.Build(View());
            Assert.Equal(RenderedSet.WorldOf(so.Transform), RenderWorld.World(r));
            return q.OpaqueCount;
        }
        Assert.Equal(1, Seen());
        // Half a turn about y takes the box from z = 10 to z = -10, though its own local position
        // has not changed.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // the parent turns it behind the eye
        Assert.Equal(0, Seen());
        parent.Transform.Rotation = Quaternion.Identity;
        Assert.Equal(1, Seen());
        parent.Transform.Position = new Vector3(0f, 0f, -50f); // and carries it there
        Assert.Equal(0, Seen());
        parent.Transform.Position = Vector3.Zero;
        Assert.Equal(1, Seen());
        so.Transform.LocalPosition = new Vector3(30f, 0f, 10f); // off to the right
        Assert.Equal(0, Seen());
        // At 60 m wide the box reaches from x = 0 to x = 60, back into the view.
        so.Transform.LocalScale = new Vector3(60f); // grown back into view
        Assert.Equal(1, Seen());
        so.Transform.LocalScale = Vector3.One;
        Assert.Equal(0, Seen());
        var v = mesh.Vertices; // vertices moved in place, as a skin does: its bounds follow
        // The object stands at x = 30, so vertices moved by -30 bring the shape back to x = 0. The
        // write goes straight into the mesh's vertices, and MarkChanged is what announces it.
        for (int i = 0; i < v.Length; i++) v[i].X -= 30f;
        mesh.MarkChanged();
        Assert.Equal(1, Seen());
        r.Mesh = MeshBuilder.CreateBox(Vector3.One); // another mesh, round its own origin off to the right
        Assert.Equal(0, Seen());
        r.Mesh = mesh;
        Assert.Equal(1, Seen());
        mesh.Set([], [], [], []); // no triangles left
        Assert.Equal(0, Seen());

        // Moves made while no frames are presented are not queued: presenting again takes every sphere anew.
        var other = Box("other", new Vector3(0f, 0f, 10f));
        // The first box has no triangles any more, so the one seen is the new box.
        Assert.Equal(1, Seen());
        RenderWorld.Presented = false;
        other.Transform.Position = new Vector3(0f, 0f, -10f);
        RenderWorld.Presented = true;
        Assert.Equal(0, Seen());
    }

    [Fact]
    public void Blended_renderers_are_drawn_farthest_first_after_the_opaque_ones()
    {
        Box("near glass", new Vector3(0f, 0f, 5f), Glass);
        Box("wall", new Vector3(0f, 0f, 30f));
        Box("far glass", new Vector3(0f, 0f, 50f), Glass);
        Box("mid glass", new Vector3(1f, 0f, 20f), Glass);
        var hidden = Box("hidden", new Vector3(0f, 0f, 8f));
        // Two ways to stay out of both lists while the object is active: Visible set to false, and
        // no mesh.
        hidden.Visible = false;
        Box("empty", new Vector3(0f, 0f, 8f)).Mesh = null;
        var q = new RenderQueue();
        q.Build(View());
        Assert.Equal(["wall"], Names(q.Opaque));
        Assert.Equal(["far glass", "mid glass", "near glass"], Names(q.Transparent));
    }

    [Fact]
    public void Opaque_renderers_are_drawn_nearest_first_by_their_centres_and_in_joining_order_at_equal_distance()
    {
        // 40 m across and only 0.2 m thick, so its orientation decides whether it lies like a road
        // or stands like a sign.
        var slab = MeshBuilder.CreateBox(new Vector3(40f, 0.2f, 40f));
        MeshRenderer Slab(string name, Vector3 at, Vector3 euler)
        {
            var so = new SceneObject(name);
            so.Transform.Position = at;
            so.Transform.EulerAngles = euler;
            return MeshRenderer.Attach(so, slab, MeshRenderer.DefaultMaterial);
        }
        Box("far wall", new Vector3(0f, 0f, 60f));
        Box("ground", new Vector3(0f, -1f, 40f), scale: 100f); // holds the eye, but what stands on it nearer goes first
        Box("car", new Vector3(0f, 0f, 6f));
        Box("left post", new Vector3(-2f, 0f, 20f));
        Box("right post", new Vector3(2f, 0f, 20f));
        // Flat and level, a road goes after everything standing however near; stood on its edge, the same slab stands.
        Slab("road", new Vector3(0f, -1f, 3f), Vector3.Zero);
        Slab("far road", new Vector3(0f, -1f, 30f), new Vector3(0f, 45f, 0f));
        Slab("sign", new Vector3(0f, 0f, 10f), new Vector3(90f, 0f, 0f));
        var q = new RenderQueue();
        // The ground encloses the eye but sorts by its centre at about 40 m, before the wall at 60
        // m. The posts are equally far away and keep joining order. The road, 3 m ahead, still
        // comes after the wall.
        string[] order = ["car", "sign", "left post", "right post", "ground", "far wall", "road", "far road"];
        q.Build(View());
        Assert.Equal(order, Names(q.Opaque));
        // A second build of an unchanged scene must not disturb the order, ties included.
        q.Build(View());
        Assert.Equal(order, Names(q.Opaque));
    }

    [Fact]
    public void The_sun_is_the_brightest_directional_light_and_without_one_light_falls_straight_down()
    {
        var settings = new RenderSettings { FogDensity = -1f };
        var none = RenderWorld.Lighting(settings);
        Assert.Null(none.Sun);
        Assert.Equal(-Vector3.UnitY, none.SunDirection);
        Assert.Equal(Vector3.Zero, none.SunColor);
        Assert.Equal(0f, none.FogDensity); // a negative density means no fog

        Light Add(string name, LightKind kind, float intensity, Color colour)
        {
            var l = new SceneObject(name).AddComponent<Light>();
            l.Kind = kind; l.Intensity = intensity; l.Color = colour;
            return l;
        }
        Add("moon", LightKind.Directional, 0.3f, Color.White);
        var sun = Add("sun", LightKind.Directional, 1f, new Color(1f, 0.9f, 0.8f));
        Add("lamp", LightKind.Point, 50f, Color.White);
        var dim = Add("dim red", LightKind.Directional, 1.2f, new Color(1f, 0f, 0f)); // brighter number, less light
        // Pitching by 90 degrees turns the light's forward direction from +z to straight down.
        sun.Transform.EulerAngles = new Vector3(90f, 0f, 0f);

        var lit = RenderWorld.Lighting(settings);
        // Summing the channels times intensity gives 2.7 for the sun, 1.2 for the red light and
        // 0.9 for the moon, so intensity alone would choose wrongly. The lamp is stronger still
        // but not directional.
        Assert.Same(sun, lit.Sun);
        Near(-Vector3.UnitY, lit.SunDirection);
        Near(new Vector3(1f, 0.9f, 0.8f), lit.SunColor);

        sun.SceneObject.SetActive(false);
        Assert.Same(dim, RenderWorld.Lighting(settings).Sun);
    }

    [Fact]
    public void Cameras_draw_lowest_depth_first_and_the_last_is_the_main_one()
    {
        Camera Cam(string name, float depth)
        {
            var c = new SceneObject(name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        Cam("overlay", 5f);
        var main = Cam("main", 10f);
        Cam("sky", -1f);
        Cam("second sky", -1f);
        var list = new List<Camera>();
        RenderWorld.CamerasInDrawOrder(list);
        // The two skies share a depth of -1 and keep the order in which they were added.
        Assert.Equal(["sky", "second sky", "overlay", "main"], list.Select(c => c.Name));
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        RenderWorld.CamerasInDrawOrder(list);
        // The same list is passed again, so the call has to replace its contents; adding to them
        // would give seven.
        Assert.Equal(3, list.Count);
        Assert.Equal("overlay", Camera.Main!.Name);
    }

    [Fact]
    public void Detail_is_dropped_only_when_its_nearest_point_is_past_its_reach_at_the_quality_level()
    {
        Quality.Level = 2;
        // Read at the level just set, so the distances below follow the reach table instead of
        // fixed numbers.
        float end = DrawReach.For(DetailGroup.Foliage).End;
        // A far plane at 5000 m keeps the frustum from dropping anything here, leaving the reach
        // as the only reason.
        var far = new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, 60f, 1f, 0.1f, 5000f);
        Box("road", new Vector3(0f, 0f, end + 50f));
        Box("near tree", new Vector3(0f, 0f, end - 10f)).Detail = DetailGroup.Foliage;
        Box("far tree", new Vector3(0f, 0f, end + 50f)).Detail = DetailGroup.Foliage;
        // A big tile whose centre is past the reach but whose near edge is inside: drawn, the shader fades its far part.
        Box("big tile", new Vector3(0f, 0f, end + 50f), scale: 150f).Detail = DetailGroup.Foliage;
        // The tile is 150 m wide, so its near face lies at end + 50 - 75 = end - 25, inside the
        // reach. The far tree is centred at the same distance but only reaches back half a metre.
        var q = new RenderQueue();
        q.Build(far);
        Assert.Equal(["near tree", "road", "big tile"], Names(q.Opaque)); // nearest first, joining order at a tie

        Quality.Level = 5; // a higher level reaches farther
        q.Build(far);
        Assert.Equal(4, q.OpaqueCount);
    }

    [Fact]
    public void Reaches_grow_with_quality_and_fade_over_their_last_stretch()
    {
        // Starts at level 1 because each level is compared with the one below it.
        foreach (var g in new[] { DetailGroup.Foliage, DetailGroup.SmallProps, DetailGroup.LampGlows, DetailGroup.Traffic, DetailGroup.FarBuildings })
            for (int level = 1; level <= Quality.MaxLevel; level++)
                Assert.True(DrawReach.For(g, level).End > DrawReach.For(g, level - 1).End, $"{g} at {level}");
        Assert.False(DrawReach.For(DetailGroup.Always, 0).IsLimited);

        var r = DrawReach.For(DetailGroup.Foliage, 2);
        Assert.Equal(1f, r.Keep(r.FadeStart));
        // Half-way through the fade half is kept, and beyond the end the value stays at 0 and does
        // not turn negative.
        Assert.Equal(0.5f, r.Keep((r.FadeStart + r.End) / 2f), 4);
        Assert.Equal(0f, r.Keep(r.End));
        Assert.Equal(0f, r.Keep(r.End + 100f));
    }
}
