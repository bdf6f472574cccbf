using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// The docks in the rain: a long quay with gantry cranes over the water, two piers and a moored ship, a
/// container yard whose stacks make tight corners, and a row of warehouses along the back road. The quay
/// road and the back road are 600 m straights.
/// </summary>
public static class HarbourScene
{
    public const string Name = "Harbour";

    /// <summary>The land spans these x and z ranges; the quay edge is its south side.</summary>
    public const float West = -300f, East = 300f, Quay = -150f, North = 260f;
    public const float QuayRoad = -134f, BackRoad = 152f;

    /// <summary>At the west end of the quay road, facing east along it.</summary>
    public static readonly Vector3 StartPoint = new(-270f, 0f, QuayRoad);
    public static readonly Vector3 PoliceStart = new(270f, 0f, BackRoad);

    private static readonly Color Asphalt = new(0.3f, 0.31f, 0.33f);
    private static readonly Color Concrete = new(0.6f, 0.6f, 0.58f);
    private static readonly Color LineWhite = new(0.9f, 0.9f, 0.86f);
    private static readonly Color LineYellow = new(0.92f, 0.72f, 0.12f);
    private static readonly Color[] ContainerColours =
    [
        new(0.7f, 0.16f, 0.12f), new(0.13f, 0.33f, 0.6f), new(0.16f, 0.48f, 0.3f), new(0.85f, 0.55f, 0.12f),
        new(0.55f, 0.55f, 0.57f), new(0.45f, 0.2f, 0.45f), new(0.85f, 0.85f, 0.82f), new(0.2f, 0.55f, 0.6f),
    ];

    /// <summary>Ground plans of everything solid, for the police car's road spots.</summary>
    private static readonly List<(float X0, float X1, float Z0, float Z1)> solids = new();

    public static LevelSite Build(Scene scene)
    {
        var site = new LevelSite();
        foreach (var _ in Steps(scene, site)) { }
        return site;
    }

    /// <summary>The same build in steps, each yielding the share done, so the loading screen shows real progress.</summary>
    public static IEnumerable<float> Steps(Scene scene, LevelSite site)
    {
        solids.Clear();
        var random = new Random(1907);
        var w = new StaticWorld("Harbour", tileSize: 150f);
        w.Surface("asphalt", new Material("harbour asphalt", Color.White) { Texture = Textures.Asphalt, TextureScale = new Vector2(0.125f, 0.125f), Specular = 0.35f });
        w.Surface("lines", Lit("harbour lines", Color.White, 0.3f));
        w.Surface("plain", Lit("harbour plain", Color.White, 0.25f));
        w.Surface("metal", new Material("ribbed metal", Color.White) { Texture = Textures.Ribs, TextureScale = new Vector2(4f, 1f), Specular = 0.45f });

        // The land, wet asphalt from the quay edge to the back wall.
        w.Box("asphalt", new Vector3(0, -0.5f, (Quay + North) / 2f), new Vector3(East - West, 1f, North - Quay), Asphalt, name: "Ground");
        Piers(w);
        QuayEdge(w);
        Markings(w);
        for (int i = 0; i < 3; i++) Crane(w, -90f + i * 90f);
        yield return 0.2f;
        ContainerYard(w, random);
        yield return 0.5f;
        Warehouses(w, random);
        Walls(w);
        Ship(w);
        yield return 0.6f;
        w.Finish();
        yield return 0.95f;
        WaterSurface();
        _ = scene; _ = site;
        yield return 1f;
    }

    /// <summary>What the level adds once the shared rig stands: the police car.</summary>
    public static void Fit(Scene scene, LevelSite site)
    {
        PoliceCar.Add(PoliceStart, -90f, RoadSpots(), Roads(), delay: 15f);
        _ = scene; _ = site;
    }

    private static void Solid(StaticWorld w, string surface, Vector3 centre, Vector3 size, Color colour, string name, float yaw = 0f)
    {
        w.Box(surface, centre, size, colour, yaw, name: name);
        solids.Add((centre.X - size.X / 2f, centre.X + size.X / 2f, centre.Z - size.Z / 2f, centre.Z + size.Z / 2f));
    }

    private static void Piers(StaticWorld w)
    {
        foreach (float x in new[] { -160f, 120f })
        {
            w.Box("asphalt", new Vector3(x, -0.5f, Quay - 55f), new Vector3(40f, 1f, 110f), Concrete * 0.9f, name: "Pier");
            w.On("plain").Box(new Vector3(40f, 2.5f, 110f), Concrete * 0.7f, At(x, -2.25f, Quay - 55f));
            foreach (float s in new[] { -1f, 1f })
                Barrier(w, new Vector3(x + s * 19.5f, 0, Quay - 55f), 110f, alongX: false);
            Barrier(w, new Vector3(x, 0, Quay - 109.5f), 40f, alongX: true);
        }
    }

    /// <summary>Concrete blocks along the quay edge so nobody drives into the sea; gaps only where the piers start.</summary>
    private static void QuayEdge(StaticWorld w)
    {
        w.On("plain").Box(new Vector3(East - West, 3f, 1f), Concrete * 0.65f, At(0, -1.5f, Quay - 0.5f));
        float x = West;
        foreach (var (a, b) in new[] { (-180f, -140f), (100f, 140f) })
        {
            Barrier(w, new Vector3((x + a) / 2f, 0, Quay + 0.6f), a - x, alongX: true);
            x = b;
        }
        Barrier(w, new Vector3((x + East) / 2f, 0, Quay + 0.6f), East - x, alongX: true);
    }

    private static void Barrier(StaticWorld w, Vector3 centre, float length, bool alongX)
    {
        var size = alongX ? new Vector3(length, 0.8f, 0.6f) : new Vector3(0.6f, 0.8f, length);
        w.Box("plain", centre + new Vector3(0, 0.4f, 0), size, new Color(0.75f, 0.74f, 0.7f), name: "Quay Barrier");
        // Yellow and black stripes along the top.
        var stripe = alongX ? new Vector3(length, 0.06f, 0.62f) : new Vector3(0.62f, 0.06f, length);
        w.On("lines").Box(stripe, LineYellow, At(centre + new Vector3(0, 0.78f, 0)));
    }

    private static void Markings(StaticWorld w)
    {
        var b = w.On("lines");
        const float Y = 0.012f;
        foreach (float z in new[] { QuayRoad, BackRoad })
        {
            for (float x = West + 10; x < East - 10; x += 9f) b.Plane(3f, 0.16f, LineWhite, At(x, Y, z));
            b.Plane(East - West - 20, 0.14f, LineYellow, At(0, Y, z - 9.5f));
            b.Plane(East - West - 20, 0.14f, LineYellow, At(0, Y, z + 9.5f));
        }
        // Hatched no-parking boxes under each crane.
        for (int i = 0; i < 3; i++)
            for (float k = -8; k <= 8; k += 2.5f)
                b.Plane(0.5f, 18f, LineYellow, At(-90f + i * 90f + k, Y, QuayRoad));
    }

    /// <summary>A gantry crane straddling the quay road, its boom reaching out over the water.</summary>
    private static void Crane(StaticWorld w, float x)
    {
        var red = new Color(0.78f, 0.22f, 0.1f);
        var dark = new Color(0.2f, 0.2f, 0.22f);
        float zs = Quay + 2.5f, zn = QuayRoad + 12f;
        foreach (float lx in new[] { x - 7f, x + 7f })
            foreach (float lz in new[] { zs, zn })
            {
                Solid(w, "plain", new Vector3(lx, 11f, lz), new Vector3(1.2f, 22f, 1.2f), red, "Crane Leg");
                w.On("plain").Box(new Vector3(1.8f, 1f, 3f), dark, At(lx, 0.5f, lz));
            }
        var b = w.On("plain");
        foreach (float lz in new[] { zs, zn })
            b.Box(new Vector3(16f, 1.4f, 1.4f), red, At(x, 22f, lz));
        foreach (float lx in new[] { x - 7f, x + 7f })
            b.Box(new Vector3(1.4f, 1.4f, zn - zs), red, At(lx, 22f, (zs + zn) / 2f));
        // The boom over the water and the short back-reach over the land, with the trolley and machine house.
        b.Box(new Vector3(3f, 2f, 62f), red, At(x, 26f, Quay - 18f));
        b.Box(new Vector3(6f, 4f, 8f), dark, At(x, 28.5f, zn - 2f));
        b.Box(new Vector3(2.6f, 1.6f, 3f), new Color(0.9f, 0.75f, 0.2f), At(x, 24.6f, Quay - 24f));
        for (float t = 0; t < 1f; t += 0.25f)
            b.Box(new Vector3(0.5f, 0.5f, 16f), red, At(new Vector3(x, 30f - t * 3f, zn - 8f - t * 30f), new Vector3(-12f, 0, 0)));
        b.Cylinder(0.05f, 18f, 4, dark, At(x, 15.5f, Quay - 24f));
    }

    private const float L = 12.2f, Wd = 2.44f, H = 2.6f, Aisle = 9f;

    /// <summary>
    /// Centre lines of the container yard's aisles: those running along z (as x values) or along x (as z values),
    /// one before the first row of stacks and one after each; the avenues lie on them too.
    /// </summary>
    public static IEnumerable<float> YardAisles(bool alongZ)
    {
        if (alongZ)
        {
            yield return -250f - Aisle / 2f;
            for (float x0 = -250f; x0 < 130f; x0 += 2 * L + Aisle) yield return x0 + 2 * L + Aisle / 2f;
        }
        else
        {
            yield return -95f - Aisle / 2f;
            for (float z0 = -95f; z0 < 115f; z0 += 3 * Wd + Aisle) yield return z0 + 3 * Wd + Aisle / 2f;
        }
    }

    /// <summary>The docks' open lanes as a road graph for the police car; valid once the level is built.</summary>
    public static RoadGraph Roads() => RoadNetworks.Harbour(solids);

    private static void ContainerYard(StaticWorld w, Random random)
    {
        // Blocks two containers long and three wide; 9 m aisles, a 16 m avenue down the middle each way.
        for (float x0 = -250f; x0 < 130f; x0 += 2 * L + Aisle)
        {
            if (x0 > -75f && x0 < -45f) continue;      // the cross avenue
            for (float z0 = -95f; z0 < 115f; z0 += 3 * Wd + Aisle)
            {
                if (z0 > 5f && z0 < 20f) continue;      // the long avenue
                if (random.NextSingle() < 0.12f) continue;  // an empty slot to cut through
                float top = 0f;
                for (int i = 0; i < 2; i++)
                    for (int j = 0; j < 3; j++)
                    {
                        int tiers = 1 + random.Next(3);
                        for (int k = 0; k < tiers; k++)
                        {
                            var c = ContainerColours[random.Next(ContainerColours.Length)] * (0.85f + 0.15f * random.NextSingle());
                            var centre = new Vector3(x0 + L * (i + 0.5f), H * (k + 0.5f), z0 + Wd * (j + 0.5f));
                            w.On("metal").Box(new Vector3(L - 0.06f, H - 0.04f, Wd - 0.06f), c, At(centre));
                        }
                        top = MathF.Max(top, tiers * H);
                    }
                var size = new Vector3(2 * L, top, 3 * Wd);
                w.BoxCollider(new Vector3(x0 + L, top / 2f, z0 + 1.5f * Wd), size, name: "Containers");
                solids.Add((x0, x0 + 2 * L, z0, z0 + 3 * Wd));
            }
        }
    }

    private static void Warehouses(StaticWorld w, Random random)
    {
        Color[] walls = [new(0.55f, 0.6f, 0.62f), new(0.7f, 0.62f, 0.5f), new(0.45f, 0.5f, 0.58f), new(0.62f, 0.64f, 0.6f)];
        for (int i = 0; i < 5; i++)
        {
            float x = -240f + i * 120f, z = 210f;
            float h = 12f + random.Next(3) * 2f;
            var colour = walls[i % walls.Length];
            w.On("metal").Box(new Vector3(90f, h, 60f), colour, At(x, h / 2f, z));
            w.BoxCollider(new Vector3(x, h / 2f, z), new Vector3(90f, h, 60f), name: "Warehouse");
            solids.Add((x - 45f, x + 45f, z - 30f, z + 30f));
            // A pitched roof, loading doors on the road side and a band of high windows.
            var roof = colour * 0.6f;
            w.On("plain").Wedge(new Vector3(90f, 3f, 30f), roof, At(new Vector3(x, h + 1.5f, z - 15f), 0f));
            w.On("plain").Wedge(new Vector3(90f, 3f, 30f), roof, At(new Vector3(x, h + 1.5f, z + 15f), 180f));
            for (int d = -3; d <= 3; d++)
                w.On("plain").Box(new Vector3(7f, 6f, 0.2f), new Color(0.3f, 0.32f, 0.34f), At(x + d * 12f, 3f, z - 30.05f));
            w.On("plain").Box(new Vector3(86f, 1.2f, 0.2f), new Color(0.2f, 0.26f, 0.32f), At(x, h - 2f, z - 30.05f));
        }
    }

    private static void Walls(StaticWorld w)
    {
        Solid(w, "plain", new Vector3(West - 1f, 1.2f, (Quay + North) / 2f), new Vector3(2f, 2.4f, North - Quay), Concrete, "Harbour Wall");
        Solid(w, "plain", new Vector3(East + 1f, 1.2f, (Quay + North) / 2f), new Vector3(2f, 2.4f, North - Quay), Concrete, "Harbour Wall");
        Solid(w, "plain", new Vector3(0f, 1.2f, North + 1f), new Vector3(East - West + 4f, 2.4f, 2f), Concrete, "Harbour Wall");
        // Floodlight masts along the back road.
        for (float x = West + 30f; x < East; x += 60f)
        {
            var b = w.On("plain");
            b.Cylinder(0.25f, 18f, 8, new Color(0.5f, 0.5f, 0.52f), At(x, 9f, BackRoad + 12f));
            b.Box(new Vector3(3f, 0.8f, 0.6f), new Color(0.85f, 0.85f, 0.8f), At(x, 18f, BackRoad + 11.8f));
            Solid(w, "plain", new Vector3(x, 1f, BackRoad + 12f), new Vector3(0.8f, 2f, 0.8f), Concrete, "Mast Base");
        }
    }

    /// <summary>A cargo ship moored along the east pier.</summary>
    private static void Ship(StaticWorld w)
    {
        var hull = new Color(0.12f, 0.16f, 0.22f);
        float x = 160f, z = Quay - 60f;
        w.Box("plain", new Vector3(x, 2f, z), new Vector3(18f, 8f, 100f), hull, name: "Ship");
        var b = w.On("plain");
        b.Box(new Vector3(18.2f, 1.2f, 100.2f), new Color(0.6f, 0.12f, 0.1f), At(x, -1.8f, z));
        b.Wedge(new Vector3(18f, 8f, 14f), hull, At(new Vector3(x, 2f, z - 57f), 180f));
        b.Box(new Vector3(14f, 9f, 12f), new Color(0.9f, 0.9f, 0.88f), At(x, 10.5f, z + 40f));
        b.Box(new Vector3(2.5f, 6f, 2.5f), new Color(0.7f, 0.2f, 0.12f), At(x, 18f, z + 43f));
        for (int i = 0; i < 6; i++)
            b.Box(new Vector3(14f, 2.6f * (1 + i % 3), 12f), ContainerColours[i], At(x, 6f + 1.3f * (1 + i % 3), z - 35f + i * 12.5f));
    }

    private static void WaterSurface()
    {
        var mesh = new MeshBuilder().Plane(1400f, 600f, Color.White, At(0, -1.2f, Quay - 300f), uvPerMetre: 1f / 16f).ToMesh("sea");
        var material = new Material("sea", new Color(0.2f, 0.3f, 0.36f, 0.92f)) { Texture = Textures.Water, Specular = 0.9f, Transparent = true };
        var sea = Draw("Sea", mesh, material);
        sea.AddComponent<Water>();
        // A sea floor, so a car that ends up in the water rests there until it is put back on the road.
        var floor = new SceneObject("Sea Floor");
        floor.Transform.Position = new Vector3(0, -6f, Quay - 300f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(1400f, 1f, 600f);
    }

    /// <summary>Open asphalt every 10 m, clear of stacks, sheds, cranes and the quay edge.</summary>
    public static Vector3[] RoadSpots()
    {
        var spots = new List<Vector3>();
        for (float x = West + 8f; x < East - 8f; x += 10f)
            for (float z = Quay + 8f; z < North - 8f; z += 10f)
            {
                bool clear = true;
                foreach (var (x0, x1, z0, z1) in solids)
                    if (x > x0 - 4f && x < x1 + 4f && z > z0 - 4f && z < z1 + 4f) { clear = false; break; }
                if (clear) spots.Add(new Vector3(x, 0f, z));
            }
        return spots.ToArray();
    }
}
