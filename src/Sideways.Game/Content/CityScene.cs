using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// The first free-roam level: a 6 x 6 grid of blocks with 14 m streets, pavements and kerbs, road
/// markings, a park and grass verges, a large open car park with ramps for drifting and a roundabout.
/// Intersections are kept clear and the streets regular so traffic, lights and police can follow later.
/// </summary>
public static class CityScene
{
    /// <summary>Street centre lines run along these x and z values.</summary>
    public static readonly float[] Grid = [-270, -180, -90, 0, 90, 180, 270];
    public const float RoadHalfWidth = 7f;
    public const float KerbHeight = 0.1f;
    public const float Extent = 300f;

    /// <summary>The car park spans this rectangle (x and z ranges); the spawn point is inside it.</summary>
    public static readonly (float MinX, float MaxX, float MinZ, float MaxZ) CarPark = (7, 173, -173, -7);
    public static readonly (float MinX, float MaxX, float MinZ, float MaxZ) Park = (-263, -97, 97, 173);
    public static readonly Vector2 Roundabout = new(-90, -90);
    public const float RoundaboutClear = 31f;   // half-size of the open square round it
    public const float IslandRadius = 9f;

    /// <summary>In the northbound lane of the x = 0 avenue, beside the car park, with 500 m of straight ahead.</summary>
    public static readonly Vector3 StartPoint = new(0f, 0, -240);

    private static readonly Color Asphalt = new(0.36f, 0.36f, 0.38f);
    private static readonly Color Kerb = new(0.72f, 0.71f, 0.68f);
    private static readonly Color Pavement = new(0.66f, 0.64f, 0.6f);
    private static readonly Color GrassColor = new(0.34f, 0.55f, 0.22f);
    private static readonly Color LineWhite = new(0.93f, 0.93f, 0.9f);
    private static readonly Color LineYellow = new(0.95f, 0.76f, 0.16f);
    private static readonly Color Concrete = new(0.7f, 0.69f, 0.66f);
    private static readonly Color[] Facades =
    [
        new(0.82f, 0.76f, 0.66f), new(0.7f, 0.72f, 0.76f), new(0.78f, 0.58f, 0.48f), new(0.62f, 0.66f, 0.6f),
        new(0.88f, 0.86f, 0.8f), new(0.56f, 0.6f, 0.7f), new(0.76f, 0.7f, 0.56f),
    ];

    /// <summary>The city's scenery; the driving level's builder adds the car, cameras and interface.</summary>
    internal static LevelSite Build(Scene scene)
    {
        var site = new LevelSite { LampGround = KerbHeight };
        lampHeads.Clear();
        var random = new Random(2024);
        // 150 m tiles: a few dozen draws in view instead of the whole city in every draw.
        var w = new StaticWorld("City", tileSize: 150f);
        w.Surface("asphalt", new Material("city asphalt", Color.White) { Texture = Textures.Asphalt, TextureScale = new Vector2(0.125f, 0.125f), Specular = 0.05f });
        w.Surface("lines", Lit("road lines", Color.White, 0.1f));
        w.Surface("pavement", new Material("pavement", Color.White) { Texture = Textures.Paving, TextureScale = new Vector2(0.5f, 0.5f), Specular = 0.05f });
        w.Surface("grass", new Material("grass", Color.White) { Texture = Textures.Grass, TextureScale = new Vector2(0.1f, 0.1f), Specular = 0f });
        w.Surface("walls", new Material("facades", Color.White) { Texture = Textures.Windows, TextureScale = new Vector2(0.25f, 1f / 3f), Specular = 0.25f });
        w.Surface("plain", Lit("city plain", Color.White, 0.15f));
        site.LampGlass = new Material("lamp glass", new Color(0.95f, 0.92f, 0.8f)) { Emission = new Color(0.25f, 0.23f, 0.18f), Specular = 0.4f };
        w.Surface("lamps", site.LampGlass, DetailGroup.LampGlows);
        // Posts go with their heads and trunks with their crowns (in one mesh, a draw fewer per tile), so nothing is
        // left standing bare past its reach.
        w.Surface("posts", Lit("lamp posts", Color.White, 0.15f), DetailGroup.LampGlows);
        w.Surface("foliage", Lit("foliage", Color.White, 0f), DetailGroup.Foliage);
        w.Surface("props", Lit("street props", Color.White, 0.15f), DetailGroup.SmallProps);
        w.Surface("water", new Material("pond", new Color(0.25f, 0.45f, 0.6f, 0.9f)) { Transparent = true, Specular = 0.9f });

        // The ground: one slab of asphalt under everything, its top at y = 0.
        w.Box("asphalt", new Vector3(0, -0.5f, 0), new Vector3(2 * Extent + 4, 1, 2 * Extent + 4), Asphalt, name: "Ground");

        for (int bx = 0; bx < Grid.Length - 1; bx++)
            for (int bz = 0; bz < Grid.Length - 1; bz++)
                Block(w, random, Grid[bx] + RoadHalfWidth, Grid[bx + 1] - RoadHalfWidth, Grid[bz] + RoadHalfWidth, Grid[bz + 1] - RoadHalfWidth);

        RoadMarkings(w);
        CarParkArea(w);
        ParkArea(w, random);
        RoundaboutArea(w);
        Outskirts(w, random);
        w.Finish();
        site.LampHeads.AddRange(lampHeads);
        lampHeads.Clear();
        return site;
    }

    private static bool Inside((float MinX, float MaxX, float MinZ, float MaxZ) r, float x, float z) =>
        x >= r.MinX - 1 && x <= r.MaxX + 1 && z >= r.MinZ - 1 && z <= r.MaxZ + 1;

    private static void Block(StaticWorld w, Random random, float x0, float x1, float z0, float z1)
    {
        float cx = (x0 + x1) / 2, cz = (z0 + z1) / 2;
        if (Inside(CarPark, cx, cz) || Inside(Park, cx, cz)) return;
        bool lawn = (cx, cz) is (225, 225) or (-45, 135) or (135, 225);

        // Blocks at the roundabout give up the corner that faces it.
        float ox = Roundabout.X, oz = Roundabout.Y;
        bool atRoundabout = MathF.Abs(MathF.Min(MathF.Abs(x0 - ox), MathF.Abs(x1 - ox)) - RoadHalfWidth) < 0.1f
                            && MathF.Abs(MathF.Min(MathF.Abs(z0 - oz), MathF.Abs(z1 - oz)) - RoadHalfWidth) < 0.1f;
        var slabs = new List<(float X0, float X1, float Z0, float Z1)>();
        if (atRoundabout)
        {
            float cutX = MathF.Abs(x0 - ox) < MathF.Abs(x1 - ox) ? x0 : x1;
            float cutZ = MathF.Abs(z0 - oz) < MathF.Abs(z1 - oz) ? z0 : z1;
            float sx = MathF.Sign(cutX - ox), sz = MathF.Sign(cutZ - oz);
            float innerX = ox + sx * RoundaboutClear, innerZ = oz + sz * RoundaboutClear;
            // An L of two slabs: the strip beyond the cut in x, and the rest of the block beyond the cut in z.
            slabs.Add(Ordered(innerX, sx > 0 ? x1 : x0, z0, z1));
            slabs.Add(Ordered(cutX, innerX, innerZ, sz > 0 ? z1 : z0));
        }
        else slabs.Add((x0, x1, z0, z1));

        foreach (var s in slabs)
        {
            var centre = new Vector3((s.X0 + s.X1) / 2, KerbHeight / 2, (s.Z0 + s.Z1) / 2);
            var size = new Vector3(s.X1 - s.X0, KerbHeight, s.Z1 - s.Z0);
            if (lawn)
            {
                w.Box("grass", centre, size, GrassColor, tag: Names.Grass, name: "Lawn");
                w.On("pavement").Box(new Vector3(size.X + 0.3f, KerbHeight - 0.01f, size.Z + 0.3f), Kerb, At(centre - new Vector3(0, 0.005f, 0)));
            }
            else
            {
                w.Box("pavement", centre, size, Pavement, name: "Pavement");
                StreetTrees(w, random, s.X0, s.X1, s.Z0, s.Z1);
            }
            LampPosts(w, s.X0, s.X1, s.Z0, s.Z1);
        }

        if (lawn)
        {
            Building(w, random, cx + 12, cz + 12, 30, 30, random.Next(3, 6) * 3f);
            for (int i = 0; i < 10; i++) Tree(w, random, cx - 30 + random.NextSingle() * 28, cz - 30 + random.NextSingle() * 28);
            return;
        }
        // Two to four buildings per block, set back 5 m from the kerb.
        const float Set = 5f;
        float ax0 = x0 + Set, ax1 = x1 - Set, az0 = z0 + Set, az1 = z1 - Set;
        if (atRoundabout)
        {
            float sx = MathF.Sign(cx - ox), sz = MathF.Sign(cz - oz);
            // Keep buildings off the cut corner.
            Building(w, random, cx + sx * 14, cz + sz * 14, 32, 32, random.Next(4, 12) * 3f);
            Building(w, random, cx + sx * 14, cz - sz * 16, 30, 24, random.Next(3, 8) * 3f);
            Building(w, random, cx - sx * 16, cz + sz * 14, 24, 30, random.Next(3, 8) * 3f);
            return;
        }
        if (random.NextSingle() < 0.25f)
        {
            Building(w, random, cx, cz, ax1 - ax0 - 8, az1 - az0 - 8, random.Next(10, 22) * 3f);
            return;
        }
        float mx = (ax0 + ax1) / 2, mz = (az0 + az1) / 2;
        foreach (var (lx, lz) in new[] { (ax0, az0), (mx, az0), (ax0, mz), (mx, mz) })
        {
            if (random.NextSingle() < 0.08f)
            {
                // An empty lot becomes a small square with trees.
                for (int t = 0; t < 4; t++) Tree(w, random, lx + 6 + random.NextSingle() * ((mx - ax0) - 12), lz + 6 + random.NextSingle() * ((mz - az0) - 12));
                continue;
            }
            float wdt = (mx - ax0) - 3 - random.NextSingle() * 6, dep = (mz - az0) - 3 - random.NextSingle() * 6;
            Building(w, random, lx + (mx - ax0) / 2, lz + (mz - az0) / 2, wdt, dep, random.Next(2, 9) * 3f + 1f);
        }
    }

    private static (float, float, float, float) Ordered(float a, float b, float c, float d) =>
        (MathF.Min(a, b), MathF.Max(a, b), MathF.Min(c, d), MathF.Max(c, d));

    private static void Building(StaticWorld w, Random random, float x, float z, float width, float depth, float height)
    {
        var colour = Facades[random.Next(Facades.Length)];
        var centre = new Vector3(x, KerbHeight + height / 2, z);
        w.On("walls").Box(new Vector3(width, height, depth), colour, At(centre));
        w.BoxCollider(centre, new Vector3(width, height, depth), name: "Building");
        // A roof cap and parapet cover the top, which would otherwise carry windows too.
        var roof = colour * 0.7f;
        w.On("plain").Box(new Vector3(width + 0.4f, 0.5f, depth + 0.4f), roof, At(x, KerbHeight + height + 0.2f, z));
        if (height > 15 && random.NextSingle() < 0.6f)
            w.On("plain").Box(new Vector3(width * 0.3f, 2.5f, depth * 0.3f), new Color(0.5f, 0.5f, 0.52f), At(x, KerbHeight + height + 1.6f, z));
    }

    private static void LampPosts(StaticWorld w, float x0, float x1, float z0, float z1)
    {
        const float Spacing = 26f, Inset = 1.2f;
        for (float x = x0 + 8; x < x1 - 4; x += Spacing)
        {
            LampPost(w, new Vector3(x, KerbHeight, z0 + Inset), 180);
            LampPost(w, new Vector3(x, KerbHeight, z1 - Inset), 0);
        }
        for (float z = z0 + 8; z < z1 - 4; z += Spacing)
        {
            LampPost(w, new Vector3(x0 + Inset, KerbHeight, z), -90);
            LampPost(w, new Vector3(x1 - Inset, KerbHeight, z), 90);
        }
    }

    /// <summary>Trees between the lamps, set in from the kerb, with gaps.</summary>
    private static void StreetTrees(StaticWorld w, Random random, float x0, float x1, float z0, float z1)
    {
        const float Spacing = 26f, Inset = 2.8f;
        for (float x = x0 + 21; x < x1 - 6; x += Spacing)
        {
            if (random.NextSingle() < 0.7f) Tree(w, random, x, z0 + Inset);
            if (random.NextSingle() < 0.7f) Tree(w, random, x, z1 - Inset);
        }
        for (float z = z0 + 21; z < z1 - 6; z += Spacing)
        {
            if (random.NextSingle() < 0.7f) Tree(w, random, x0 + Inset, z);
            if (random.NextSingle() < 0.7f) Tree(w, random, x1 - Inset, z);
        }
    }

    // Lamp heads placed by the build under way, handed to its site at the end.
    private static readonly List<Vector3> lampHeads = new();

    /// <summary>A street lamp whose arm reaches over the road the given way (yaw 0 = +z).</summary>
    private static void LampPost(StaticWorld w, Vector3 foot, float yaw)
    {
        var b = w.On("posts");
        var dark = new Color(0.22f, 0.23f, 0.25f);
        b.Cylinder(0.09f, 6.5f, 8, dark, At(foot + new Vector3(0, 3.25f, 0)), bottom: false);
        var arm = MathX.Rotate(MathX.Euler(0, yaw, 0), new Vector3(0, 0, 0.9f));
        b.Box(new Vector3(0.08f, 0.08f, 1.8f), dark, At(foot + new Vector3(0, 6.4f, 0) + arm, yaw));
        var head = foot + new Vector3(0, 6.3f, 0) + arm * 1.8f;
        w.On("lamps").Box(new Vector3(0.35f, 0.12f, 0.6f), Color.White, At(head, yaw));
        lampHeads.Add(head);
        w.BoxCollider(foot + new Vector3(0, 3.25f, 0), new Vector3(0.22f, 6.5f, 0.22f), name: "Lamp Post");
    }

    private static void Tree(StaticWorld w, Random random, float x, float z, float ground = KerbHeight)
    {
        float h = 3.5f + random.NextSingle() * 3f;
        // Open at both ends: the foot stands on the ground and the top is inside the crown.
        w.On("foliage").Cylinder(0.18f, h, 6, new Color(0.36f, 0.26f, 0.17f), At(x, ground + h / 2, z), top: false, bottom: false);
        var leaf = new Color(0.2f + random.NextSingle() * 0.1f, 0.42f + random.NextSingle() * 0.15f, 0.16f);
        float r = 1.6f + random.NextSingle() * 1.2f;
        w.On("foliage").Sphere(r, 7, 4, leaf, At(x, ground + h + r * 0.5f, z));
        w.On("foliage").Sphere(r * 0.7f, 6, 3, leaf * 1.1f, At(x + r * 0.4f, ground + h + r * 1.1f, z - r * 0.2f));
        w.BoxCollider(new Vector3(x, ground + h / 2, z), new Vector3(0.36f, h, 0.36f), name: "Tree");
    }

    private static bool Marked(float x, float z) =>
        !Inside(CarPark, x, z) && !Inside(Park, x, z)
        && !(MathF.Abs(x - Roundabout.X) < RoundaboutClear + 2 && MathF.Abs(z - Roundabout.Y) < RoundaboutClear + 2);

    private static void RoadMarkings(StaticWorld w)
    {
        var b = w.On("lines");
        const float Y = 0.017f; // paint is a flat quad where a 1 cm box's top would be
        for (int i = 0; i < Grid.Length; i++)
        {
            float g = Grid[i];
            for (int j = 0; j < Grid.Length - 1; j++)
            {
                float a = Grid[j] + RoadHalfWidth, c = Grid[j + 1] - RoadHalfWidth;
                // Dashed centre lines, along z at x = g and along x at z = g.
                for (float t = a + 4; t < c - 4; t += 9)
                {
                    if (Marked(g, t + 1.5f)) b.Plane(0.16f, 3f, LineWhite, At(g, Y, t + 1.5f));
                    if (Marked(t + 1.5f, g)) b.Plane(3f, 0.16f, LineWhite, At(t + 1.5f, Y, g));
                }
                // Edge lines a little inside the kerbs.
                foreach (float s in new[] { -1f, 1f })
                {
                    float e = g + s * (RoadHalfWidth - 0.5f), mid = (a + c) / 2;
                    if (Marked(e, mid)) b.Plane(0.12f, c - a - 2, LineYellow, At(e, Y, mid));
                    if (Marked(mid, e)) b.Plane(c - a - 2, 0.12f, LineYellow, At(mid, Y, e));
                }
                // Zebra crossings at both ends of each street.
                foreach (float end in new[] { a + 2.5f, c - 2.5f })
                    for (float k = -RoadHalfWidth + 1.2f; k < RoadHalfWidth - 0.8f; k += 1.3f)
                    {
                        if (Marked(g + k, end)) b.Plane(0.65f, 3f, LineWhite, At(g + k, Y, end));
                        if (Marked(end, g + k)) b.Plane(3f, 0.65f, LineWhite, At(end, Y, g + k));
                    }
            }
        }
    }

    private static void CarParkArea(StaticWorld w)
    {
        var (x0, x1, z0, z1) = CarPark;
        var b = w.On("lines");
        const float Y = 0.017f; // paint is a flat quad where a 1 cm box's top would be
        // Bays along the south and north edges and a painted boundary; the middle stays open for drifting.
        for (float x = x0 + 6; x < x1 - 6; x += 2.7f)
        {
            b.Plane(0.12f, 5.2f, LineWhite, At(x, Y, z0 + 4.6f));
            b.Plane(0.12f, 5.2f, LineWhite, At(x, Y, z1 - 4.6f));
        }
        b.Plane(x1 - x0 - 4, 0.14f, LineWhite, At((x0 + x1) / 2, Y, z0 + 7.3f));
        b.Plane(x1 - x0 - 4, 0.14f, LineWhite, At((x0 + x1) / 2, Y, z1 - 7.3f));
        // A big painted circle to drift round.
        const int Dashes = 48;
        for (int i = 0; i < Dashes; i++)
        {
            float a = i * 360f / Dashes;
            var p = new Vector3(95, Y, -95) + MathX.Rotate(MathX.Euler(0, a, 0), new Vector3(0, 0, 24));
            b.Plane(0.25f, 1.8f, LineYellow, At(p, a + 90));
        }
        // Lamps round the edge, clear of the bays.
        for (float x = x0 + 12; x < x1; x += 36)
        {
            LampPost(w, new Vector3(x, 0, z0 + 0.8f), 0);
            LampPost(w, new Vector3(x, 0, z1 - 0.8f), 180);
        }
        // Ramps: a kicker, a long launch ramp with a deck, and a low pair of wedges to hop.
        w.Ramp("plain", new Vector3(120, 0.6f, -150), new Vector3(6, 1.2f, 8), 90, Concrete, "Kicker");
        w.Ramp("plain", new Vector3(140, 1.25f, -60), new Vector3(10, 2.5f, 22), -90, Concrete, "Launch Ramp");
        w.Box("plain", new Vector3(123, 1.25f, -60), new Vector3(12, 2.5f, 10), Concrete * 0.95f, name: "Launch Deck");
        w.Ramp("plain", new Vector3(150, 0.3f, -140), new Vector3(8, 0.6f, 6), 90, Concrete, "Hop");
        w.Ramp("plain", new Vector3(140, 0.3f, -140), new Vector3(8, 0.6f, 6), -90, Concrete, "Hop Back");
        // Bollards mark the corners.
        foreach (var (x, z) in new[] { (x0, z0), (x1, z0), (x0, z1), (x1, z1) })
            for (int i = -1; i <= 1; i += 2)
                w.Box("props", new Vector3(x + i * 1.5f, 0.45f, z), new Vector3(0.3f, 0.9f, 0.3f), new Color(0.9f, 0.75f, 0.15f), name: "Bollard");
    }

    private static void ParkArea(StaticWorld w, Random random)
    {
        var (x0, x1, z0, z1) = Park;
        const float GrassTop = 0.12f;
        w.Box("grass", new Vector3((x0 + x1) / 2, GrassTop / 2, (z0 + z1) / 2), new Vector3(x1 - x0, GrassTop, z1 - z0), GrassColor, tag: Names.Grass, name: "Park");
        w.On("pavement").Box(new Vector3(x1 - x0 + 0.4f, GrassTop - 0.01f, z1 - z0 + 0.4f), Kerb, At((x0 + x1) / 2, GrassTop / 2 - 0.005f, (z0 + z1) / 2));
        // Paths across the park, flush with the grass.
        w.On("pavement").Box(new Vector3(x1 - x0 - 4, 0.02f, 3.5f), Pavement * 1.08f, At((x0 + x1) / 2, GrassTop, (z0 + z1) / 2));
        w.On("pavement").Box(new Vector3(3.5f, 0.02f, z1 - z0 - 4), Pavement * 1.08f, At(-180, GrassTop, (z0 + z1) / 2));
        // A pond, benches and trees.
        w.On("water").Cylinder(14f, 0.04f, 32, Color.White, At(-222, GrassTop + 0.005f, 120));
        w.On("plain").Cylinder(14.6f, 0.1f, 32, Kerb, At(-222, GrassTop - 0.02f, 120));
        for (int i = 0; i < 6; i++)
        {
            float x = -250 + i * 28;
            w.Box("props", new Vector3(x, GrassTop + 0.25f, 138), new Vector3(1.8f, 0.5f, 0.5f), new Color(0.45f, 0.3f, 0.18f), name: "Bench");
        }
        for (int i = 0; i < 40; i++)
        {
            float x = x0 + 4 + random.NextSingle() * (x1 - x0 - 8), z = z0 + 4 + random.NextSingle() * (z1 - z0 - 8);
            if (MathF.Abs(z - (z0 + z1) / 2) < 4 || MathF.Abs(x + 180) < 4) continue;
            if (Vector2.Distance(new Vector2(x, z), new Vector2(-222, 120)) < 17) continue;
            Tree(w, random, x, z, GrassTop);
        }
    }

    private static void RoundaboutArea(StaticWorld w)
    {
        var centre = new Vector3(Roundabout.X, 0, Roundabout.Y);
        const float IslandTop = 0.2f;
        var island = new MeshBuilder().Cylinder(IslandRadius, IslandTop, 32, Color.White, At(centre + new Vector3(0, IslandTop / 2, 0))).ToMesh("island");
        w.On("grass").Append(island, Matrix4x4.Identity, GrassColor);
        w.On("pavement").Cylinder(IslandRadius + 0.4f, IslandTop - 0.02f, 32, Kerb, At(centre + new Vector3(0, IslandTop / 2 - 0.01f, 0)));
        w.MeshCollider(island, "Island", tag: Names.Grass);
        // A monument in the middle.
        w.Box("plain", centre + new Vector3(0, IslandTop + 0.75f, 0), new Vector3(3.2f, 1.5f, 3.2f), Concrete, name: "Plinth");
        w.On("plain").Cylinder(0.55f, 7f, 16, new Color(0.8f, 0.78f, 0.72f), At(centre + new Vector3(0, IslandTop + 1.5f + 3.5f, 0)));
        w.On("plain").Sphere(1.1f, 14, 8, new Color(0.75f, 0.6f, 0.25f), At(centre + new Vector3(0, IslandTop + 9.6f, 0)));
        w.BoxCollider(centre + new Vector3(0, IslandTop + 5f, 0), new Vector3(1.1f, 7f, 1.1f), name: "Column");
        // Lane rings and give-way marks.
        var b = w.On("lines");
        const int Dashes = 40;
        for (int i = 0; i < Dashes; i++)
        {
            float a = i * 360f / Dashes;
            var p = centre + new Vector3(0, 0.017f, 0) + MathX.Rotate(MathX.Euler(0, a, 0), new Vector3(0, 0, 16f));
            b.Plane(0.15f, 1.4f, LineWhite, At(p, a + 90));
        }
        // Give-way triangles across each entry, pointing at the ring.
        var lift = new Vector3(0, 0.013f, 0);
        foreach (float a in new[] { 0f, 90f, 180f, 270f })
        {
            var turn = MathX.Euler(0, a, 0);
            var dir = MathX.Rotate(turn, Vector3.UnitZ);
            var right = MathX.Rotate(turn, Vector3.UnitX);
            for (float k = -6; k <= 6; k += 1.5f)
            {
                var tip = centre + lift + dir * 24.6f + right * k;
                var l = centre + lift + dir * 25.7f + right * (k - 0.45f);
                var r = centre + lift + dir * 25.7f + right * (k + 0.45f);
                // Wound so the face points up.
                if (Vector3.Cross(l - tip, r - tip).Y > 0) b.Triangle(tip, l, r, LineWhite);
                else b.Triangle(tip, r, l, LineWhite);
            }
        }
    }

    private static void Outskirts(StaticWorld w, Random random)
    {
        // A grass verge belt inside a low wall round the whole city.
        const float Inner = 277f, Outer = 298f;
        float mid = (Inner + Outer) / 2, width = Outer - Inner;
        foreach (float s in new[] { -1f, 1f })
        {
            w.Box("grass", new Vector3(s * mid, 0.06f, 0), new Vector3(width, 0.12f, 2 * Outer), GrassColor, tag: Names.Grass, name: "Verge");
            w.Box("grass", new Vector3(0, 0.06f, s * mid), new Vector3(2 * Inner, 0.12f, width), GrassColor, tag: Names.Grass, name: "Verge");
            w.Box("plain", new Vector3(s * (Outer + 1), 0.6f, 0), new Vector3(2, 1.2f, 2 * Outer + 4), Concrete, name: "City Wall");
            w.Box("plain", new Vector3(0, 0.6f, s * (Outer + 1)), new Vector3(2 * Outer + 4, 1.2f, 2), Concrete, name: "City Wall");
        }
        for (float t = -290; t <= 290; t += 17)
        {
            Tree(w, random, -292, t, 0.12f);
            Tree(w, random, 292, t, 0.12f);
            if (MathF.Abs(t) < 285)
            {
                Tree(w, random, t, -292, 0.12f);
                Tree(w, random, t, 292, 0.12f);
            }
        }
    }
}
