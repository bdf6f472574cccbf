using System.Numerics;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.World;

public sealed class RoadGraphTests : GameFixture
{
    /// <summary>
    /// Three streets each way, 100 m apart (points 0..8, row by row from the south-west), with one stretch missing:
    /// the middle of the south street, 0-1, as if a building stood on it. A lone point 9 is on no road.
    /// </summary>
    private static RoadGraph Grid()
    {
        var b = new RoadGraph.Builder();
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 3; x++) b.Point(new Vector3(x * 100f, 0f, z * 100f));
        for (int z = 0; z < 3; z++)
            for (int x = 0; x < 3; x++)
            {
                int i = z * 3 + x;
                if (x < 2 && i != 0) b.Link(i, i + 1);
                if (z < 2) b.Link(i, i + 3);
            }
        b.Point(new Vector3(500f, 0f, 500f));
        return b.Build();
    }

    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(40f, 0f, 0)]
    [InlineData(60f, 0f, 1)]
    [InlineData(210f, 190f, 8)]
    [InlineData(110f, 95f, 4)]
    public void Nearest_lane_point_is_measured_flat(float x, float z, int expected)
    {
        // Height does not count: a car on a pass road high above a lane point is still beside it.
        Assert.Equal(expected, Grid().Nearest(new Vector3(x, 35f, z)));
    }

    [Theory]
    // Along one street.
    [InlineData(3, 5, 200f, new[] { 3, 4, 5 })]
    // The straight stretch 0-1 is blocked: round the block by the west and middle streets.
    [InlineData(0, 1, 300f, new[] { 0, 3, 4, 1 })]
    // Diagonally across: two sides of the blocks, never through them.
    [InlineData(0, 8, 400f, null)]
    [InlineData(2, 2, 0f, new[] { 2 })]
    public void ShortestWayFollowsTheStreets(int from, int to, float length, int[]? expected)
    {
        var g = Grid();
        var path = new int[16];
        int n = g.Path(from, to, path, out float distance);
        Assert.Equal(length, distance, 3);
        Assert.Equal(from, path[0]);
        Assert.Equal(to, path[n - 1]);
        if (expected is not null) Assert.Equal(expected, path[..n]);
        for (int i = 1; i < n; i++) Assert.Contains(path[i], g.Links(path[i - 1]).ToArray());
    }

    [Fact]
    public void No_way_to_a_point_off_the_roads_or_with_a_too_short_buffer()
    {
        var g = Grid();
        Assert.Equal(0, g.Path(0, 9, new int[16], out _));
        Assert.Equal(0, g.Path(0, 8, new int[3], out _));
        Assert.Equal(0, g.Path(-1, 8, new int[16], out _));
    }

    [Fact]
    public void Builder_merges_junctions_and_splits_long_roads()
    {
        var b = new RoadGraph.Builder();
        b.Road(new Vector3(0, 0, 0), new Vector3(100, 0, 0), step: 30f);
        b.Road(new Vector3(100, 0, 0.2f), new Vector3(100, 0, 100), step: 30f);
        var g = b.Build();
        // 4 stretches of 25 m, then 4 more; the corner is one point.
        Assert.Equal(9, g.Count);
        Assert.Equal(200f, PathLength(g, g.Nearest(new Vector3(0, 0, 0)), g.Nearest(new Vector3(100, 0, 100))), 0.5f);
    }

    private static float PathLength(RoadGraph g, int a, int b)
    {
        Assert.True(g.Path(a, b, new int[g.Count], out float d) > 0);
        return d;
    }

    [Fact]
    public void City_streets_go_round_the_park_and_the_roundabout_island()
    {
        var g = RoadNetworks.City();
        // No street crosses the park: from its south side to its north side is the long way round.
        Assert.True(PathLength(g, g.Nearest(new Vector3(-180, 0, 90)), g.Nearest(new Vector3(-180, 0, 180))) > 200f);
        // The police's first corner: from the street south of the car park to the player's start, 150 m by road.
        Assert.Equal(150f, PathLength(g, g.Nearest(new Vector3(90, 0, -180)), g.Nearest(CityScene.StartPoint)), 16f);
        // Every stretch near the roundabout passes clear of its island.
        var island = new Vector3(CityScene.Roundabout.X, 0, CityScene.Roundabout.Y);
        for (int i = 0; i < g.Count; i++)
            foreach (int j in g.Links(i).ToArray())
                Assert.True(DistanceToSegment(island, g[i], g[j]) > CityScene.IslandRadius + 2f, $"{g[i]} to {g[j]}");
    }

    [Fact]
    public void Harbour_and_mountain_roads_join_up()
    {
        var harbour = Load(HarbourScene.Name);
        float dock = PathLength(harbour, harbour.Nearest(HarbourScene.StartPoint), harbour.Nearest(HarbourScene.PoliceStart));
        Assert.InRange(dock, 600f, 1000f);
        var pass = RoadNetworks.Mountain();
        var bottom = MountainScene.Road[0].P;
        var top = MountainScene.Road[^1].P;
        var path = new int[pass.Count];
        int n = pass.Path(pass.Nearest(bottom), pass.Nearest(top), path, out float up);
        // The whole pass, point after point; never a short cut across a hairpin.
        Assert.Equal(pass.Count - 1, n);
        Assert.InRange(up, 1500f, 3000f);
    }

    private static RoadGraph Load(string scene)
    {
        Sideways.Engine.Log.ToConsole = false;
        GameContent.Register();
        Assert.True(Sideways.Engine.SceneManager.LoadNow(scene));
        return HarbourScene.Roads();
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
