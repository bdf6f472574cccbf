using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Each driving level's roads as a graph for the police car: City's street grid with its roundabout, the docks'
/// quay and back roads with the container yard's aisles, and the pass road from the bottom to the viewpoint.
/// </summary>
public static class RoadNetworks
{
    /// <summary>Lane points of the roundabout ring, wide enough that a car between two of them clears the island.</summary>
    public const float RingRadius = 17f;

    public static RoadGraph City()
    {
        var b = new RoadGraph.Builder();
        var grid = CityScene.Grid;
        var ring = CityScene.Roundabout;
        bool AtRing(float x, float z) => MathF.Abs(x - ring.X) < 1f && MathF.Abs(z - ring.Y) < 1f;
        // A street end at the roundabout stops at the ring, on the side the street comes from.
        Vector3 End(float x, float z, Vector2 from)
        {
            if (!AtRing(x, z)) return new Vector3(x, 0f, z);
            var d = Vector2.Normalize(from - ring) * RingRadius;
            return new Vector3(ring.X + d.X, 0f, ring.Y + d.Y);
        }
        for (int i = 0; i < grid.Length; i++)
            for (int j = 0; j + 1 < grid.Length; j++)
            {
                float g = grid[i], a = grid[j], c = grid[j + 1];
                // Along z at x = g; the park has no street through it.
                bool park = g > CityScene.Park.MinX && g < CityScene.Park.MaxX && a < CityScene.Park.MaxZ && c > CityScene.Park.MinZ;
                if (!park) b.Road(End(g, a, new Vector2(g, c)), End(g, c, new Vector2(g, a)));
                bool parkX = g > CityScene.Park.MinZ && g < CityScene.Park.MaxZ && a < CityScene.Park.MaxX && c > CityScene.Park.MinX;
                if (!parkX) b.Road(End(a, g, new Vector2(c, g)), End(c, g, new Vector2(a, g)));
            }
        const int RingPoints = 8;
        for (int k = 0; k < RingPoints; k++)
        {
            float a0 = k * MathF.Tau / RingPoints, a1 = (k + 1) * MathF.Tau / RingPoints;
            var p0 = new Vector3(ring.X + MathF.Cos(a0) * RingRadius, 0f, ring.Y + MathF.Sin(a0) * RingRadius);
            var p1 = new Vector3(ring.X + MathF.Cos(a1) * RingRadius, 0f, ring.Y + MathF.Sin(a1) * RingRadius);
            b.Link(b.Point(p0), b.Point(p1));
        }
        return b.Build();
    }

    /// <summary>
    /// The docks as a lattice of open lanes: the quay road, the back road, the yard's aisles and avenues and the open
    /// ground at both ends, keeping only the stretches that pass well clear of stacks, sheds, crane legs and walls.
    /// </summary>
    public static RoadGraph Harbour(IReadOnlyList<(float X0, float X1, float Z0, float Z1)> solids)
    {
        var xs = new List<float> { HarbourScene.West + 20f, 160f, 200f, 240f, HarbourScene.East - 20f };
        var zs = new List<float> { HarbourScene.QuayRoad, -110f, 130f, HarbourScene.BackRoad };
        foreach (float x in HarbourScene.YardAisles(alongZ: true)) xs.Add(x);
        foreach (float z in HarbourScene.YardAisles(alongZ: false)) zs.Add(z);
        xs.Sort();
        zs.Sort();
        const float Margin = 3f;
        bool Clear(Vector3 p)
        {
            foreach (var (x0, x1, z0, z1) in solids)
                if (p.X > x0 - Margin && p.X < x1 + Margin && p.Z > z0 - Margin && p.Z < z1 + Margin) return false;
            return p.X > HarbourScene.West + 6f && p.X < HarbourScene.East - 6f && p.Z > HarbourScene.Quay + 8f && p.Z < HarbourScene.North - 6f;
        }
        bool ClearLine(Vector3 a, Vector3 c)
        {
            int n = Math.Max(1, (int)Vector3.Distance(a, c));
            for (int i = 0; i <= n; i++)
                if (!Clear(MathX.LerpUnclamped(a, c, i / (float)n))) return false;
            return true;
        }
        var b = new RoadGraph.Builder();
        for (int i = 0; i < xs.Count; i++)
            for (int j = 0; j < zs.Count; j++)
            {
                var p = new Vector3(xs[i], 0f, zs[j]);
                if (!Clear(p)) continue;
                if (i + 1 < xs.Count && ClearLine(p, new Vector3(xs[i + 1], 0f, zs[j]))) b.Road(p, new Vector3(xs[i + 1], 0f, zs[j]));
                if (j + 1 < zs.Count && ClearLine(p, new Vector3(xs[i], 0f, zs[j + 1]))) b.Road(p, new Vector3(xs[i], 0f, zs[j + 1]));
            }
        return b.Build();
    }

    /// <summary>The pass road's centreline every 15 m, from the bottom to the viewpoint car park, with the car park's middle.</summary>
    public static RoadGraph Mountain()
    {
        var road = MountainScene.Road;
        var line = new List<Vector3>();
        for (int i = 0; i < road.Count; i += 5) line.Add(road[i].P);
        line.Add(road[^1].P);
        var (x0, x1, z0, z1) = MountainScene.CarPark;
        line.Add(new Vector3((x0 + x1) / 2f, MountainScene.Top, (z0 + z1) / 2f));
        var b = new RoadGraph.Builder();
        b.Chain(line);
        return b.Build();
    }
}
