using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// City's traffic: eighteen cars on eight loops through the street grid and round the roundabout, all
/// under "Intelligence" (the settings switch it off there), and traffic lights at six junctions.
/// The player's car gets a "Stop" box a little larger than itself, so traffic waits behind it.
/// </summary>
public static class CityTraffic
{
    /// <summary>Street corners of each loop as grid indices (x, z) into <see cref="CityScene.Grid"/>, and the cars on it.</summary>
    internal static readonly (int[] Corners, int Cars)[] Loops =
    [
        ([0, 0, 0, 6, 6, 6, 6, 0], 3),             // the outer ring, clockwise
        ([2, 0, 2, 2, 2, 6, 3, 6, 3, 0], 3),       // north through the roundabout, back down the avenue
        ([0, 2, 2, 2, 3, 2, 3, 3, 0, 3], 2),       // east through the roundabout, round the west blocks
        ([3, 3, 3, 5, 6, 5, 6, 3], 2),             // the north-east blocks
        ([0, 4, 5, 4, 5, 6, 0, 6], 3),             // the long northern loop
        ([3, 1, 5, 1, 5, 3, 3, 3], 2),             // round the car park
        ([0, 1, 2, 1, 2, 2, 0, 2], 2),             // the south-west corner, left round the roundabout
        ([3, 4, 1, 4, 1, 3, 3, 3], 1),             // beside the park
    ];

    /// <summary>Junctions with traffic lights, as grid indices.</summary>
    internal static readonly (int X, int Z)[] Signals = [(3, 3), (2, 4), (3, 5), (5, 3), (3, 1), (4, 4)];

    /// <summary>The police car starts in the southbound lane of the avenue, 150 m ahead of the player, facing it.</summary>
    public static readonly Vector3 PoliceStart = new(-TrafficRoutes.Lane, 0f, -90f);
    public const float PoliceYaw = 180f;
    /// <summary>Seconds before the police sets off: long enough for a first run down the avenue.</summary>
    public const float PoliceDelay = 30f;

    /// <summary>Lane centres every 15 m along every street, clear of junctions, the car park, the park and the roundabout.</summary>
    public static Vector3[] RoadSpots()
    {
        var grid = CityScene.Grid;
        var spots = new List<Vector3>();
        foreach (float g in grid)
            for (float t = grid[0]; t <= grid[^1]; t += 15f)
            {
                if (NearJunction(t)) continue;
                foreach (float lane in new[] { -TrafficRoutes.Lane, TrafficRoutes.Lane })
                {
                    TryAdd(spots, g + lane, t);
                    TryAdd(spots, t, g + lane);
                }
            }
        return spots.ToArray();
    }

    private static bool NearJunction(float t)
    {
        foreach (float g in CityScene.Grid)
            if (MathF.Abs(t - g) < 12f) return true;
        return false;
    }

    private static void TryAdd(List<Vector3> spots, float x, float z)
    {
        static bool In((float MinX, float MaxX, float MinZ, float MaxZ) r, float x, float z) => x > r.MinX && x < r.MaxX && z > r.MinZ && z < r.MaxZ;
        if (In(CityScene.CarPark, x, z) || In(CityScene.Park, x, z)) return;
        if (MathF.Abs(x - CityScene.Roundabout.X) < CityScene.RoundaboutClear && MathF.Abs(z - CityScene.Roundabout.Y) < CityScene.RoundaboutClear) return;
        spots.Add(new Vector3(x, 0f, z));
    }

    public static void Add(Scene scene)
    {
        var intelligence = new SceneObject(Names.Intelligence);
        var routes = new SceneObject("Routes", intelligence.Transform);
        var grid = CityScene.Grid;
        int count = 0;
        for (int l = 0; l < Loops.Length; l++)
        {
            var (corners, cars) = Loops[l];
            var plan = new List<Vector2>();
            for (int k = 0; k < corners.Length; k += 2) plan.Add(new Vector2(grid[corners[k]], grid[corners[k + 1]]));
            var points = TrafficRoutes.Loop(plan, CityScene.Roundabout);
            var route = new SceneObject($"Route {l}", routes.Transform);
            var marks = new Transform[points.Count];
            for (int i = 0; i < points.Count; i++)
            {
                var p = new SceneObject($"Point {i}", route.Transform);
                p.Transform.Position = points[i];
                marks[i] = p.Transform;
            }
            for (int c = 0; c < cars; c++)
            {
                var (at, yaw, next) = TrafficRoutes.At(points, (c + 0.3f + 0.17f * l) / cars);
                var shape = TrafficCars.Shapes[count % TrafficCars.Shapes.Length];
                var paint = TrafficCars.Paints[(count * 3 + l) % TrafficCars.Paints.Length];
                TrafficCars.Build(intelligence.Transform, shape, paint, $"Traffic {count}", marks, next, at, yaw);
                count++;
            }
        }
        var player = StopVolume.Add(intelligence.Transform, new Vector3(2.7f, 1.6f, 6.4f));
        player.FollowPlayer = true;
        player.Offset = new Vector3(0, 0.9f, 0);
        player.Transform.Position = new Vector3(0, -50f, 0);   // out of the way until the car exists

        var lights = new SceneObject("Traffic Lights");
        var w = new StaticWorld("Signal Poles", tileSize: 150f);
        // The poles fade with the glows of their lamps.
        w.Surface("plain", MeshKit.Lit("signal poles", Color.White, 0.2f), DetailGroup.LampGlows);
        foreach (var (x, z) in Signals)
            TrafficLights.Junction(lights.Transform, w, new Vector2(grid[x], grid[z]), CityScene.KerbHeight);
        w.Finish();
        _ = scene;
    }
}
