using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// A snowy pass: a road that climbs a valley side in five long legs joined by four hairpins, guard rails
/// along both edges, pines on the slopes, and a viewpoint car park at the top with room to drift.
/// </summary>
public static class MountainScene
{
    public const string Name = "Mountain";

    public const float RoadHalfWidth = 5f;
    public const float LegEnd = 140f;
    public const float HairpinRadius = 25f;
    /// <summary>The legs run along x at these z values, the lowest first.</summary>
    public static readonly float[] Legs = [-260f, -210f, -160f, -110f, -60f];
    /// <summary>Climb per metre of road.</summary>
    public const float Grade = 0.04f;
    /// <summary>The viewpoint car park at the top (x and z ranges).</summary>
    public static readonly (float X0, float X1, float Z0, float Z1) CarPark = (-40f, 40f, 10f, 60f);

    /// <summary>In the right-hand lane near the bottom of the pass, facing up the first leg.</summary>
    public static Vector3 StartPoint
    {
        get
        {
            var (p, d) = Road[8];
            return p + RightOf(d) * 2.5f;
        }
    }

    public const float StartYaw = 90f;

    private static readonly Color Asphalt = new(0.32f, 0.32f, 0.34f);
    private static readonly Color Rail = new(0.72f, 0.74f, 0.76f);
    private static readonly Color Post = new(0.4f, 0.4f, 0.42f);
    private static readonly Color LineWhite = new(0.92f, 0.92f, 0.9f);

    private static List<(Vector3 P, Vector3 Dir)>? road;

    /// <summary>The road's centreline every 3 m, with its heading, from the bottom to the car park.</summary>
    public static IReadOnlyList<(Vector3 P, Vector3 Dir)> Road => road ??= Centreline();

    public static float Top => Road[^1].P.Y;

    public static LevelSite Build(Scene scene)
    {
        var site = new LevelSite();
        foreach (var _ in Steps(scene, site)) { }
        return site;
    }

    /// <summary>The same build in steps, each yielding the share done, so the loading screen shows real progress.</summary>
    public static IEnumerable<float> Steps(Scene scene, LevelSite site)
    {
        var random = new Random(4321);
        var w = new StaticWorld("Mountain", tileSize: 150f);
        w.Surface("asphalt", new Material("pass asphalt", Color.White) { Texture = Textures.Asphalt, TextureScale = new Vector2(0.125f, 0.125f), Specular = 0.2f });
        w.Surface("snow", new Material("snow", Color.White) { Texture = Textures.Snow, TextureScale = new Vector2(0.05f, 0.05f), Specular = 0.15f });
        w.Surface("plain", Lit("pass plain", Color.White, 0.3f));
        w.Surface("foliage", Lit("pines", Color.White, 0.05f), DetailGroup.Foliage);
        RoadSurface(w);
        Rails(w);
        Viewpoint(w);
        yield return 0.25f;
        var terrain = Terrain();
        w.On("snow").Append(terrain, Matrix4x4.Identity, Color.White);
        w.MeshCollider(terrain, "Slope", tag: "Grass");
        yield return 0.6f;
        Pines(w, random);
        yield return 0.8f;
        w.Finish();
        _ = scene; _ = site;
        yield return 1f;
    }

    /// <summary>The police waits at the viewpoint and comes down the pass.</summary>
    public static void Fit(Scene scene, LevelSite site)
    {
        var top = Road[^1].P;
        PoliceCar.Add(new Vector3(0f, top.Y, 35f), 180f, RoadSpots(), RoadNetworks.Mountain(), delay: 15f);
        _ = scene; _ = site;
    }

    private static List<(Vector3, Vector3)> Centreline()
    {
        var pts = new List<Vector2>();
        void Line(Vector2 a, Vector2 b)
        {
            int n = Math.Max(1, (int)(Vector2.Distance(a, b) / 3f));
            for (int i = 0; i < n; i++) pts.Add(Vector2.Lerp(a, b, i / (float)n));
        }
        void Arc(Vector2 c, float r, float a0, float a1)
        {
            int n = Math.Max(2, (int)(MathF.Abs(a1 - a0) * r / 3f));
            for (int i = 0; i < n; i++)
            {
                float a = a0 + (a1 - a0) * i / n;
                pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
        Line(new Vector2(-180f, Legs[0]), new Vector2(LegEnd, Legs[0]));
        for (int k = 0; k < Legs.Length - 1; k++)
        {
            bool east = k % 2 == 0;
            float mid = (Legs[k] + Legs[k + 1]) / 2f;
            // Round the end of a leg to the next one up: anticlockwise at the east end, clockwise at the west.
            if (east) Arc(new Vector2(LegEnd, mid), HairpinRadius, -MathF.PI / 2f, MathF.PI / 2f);
            else Arc(new Vector2(-LegEnd, mid), HairpinRadius, -MathF.PI / 2f, -3f * MathF.PI / 2f);
            var from = new Vector2(east ? LegEnd : -LegEnd, Legs[k + 1]);
            var to = new Vector2(k + 1 == Legs.Length - 1 ? -30f : (east ? -LegEnd : LegEnd), Legs[k + 1]);
            Line(from, to);
        }
        // The last leg heads east and bends north up into the car park.
        Arc(new Vector2(-30f, Legs[^1] + 30f), 30f, -MathF.PI / 2f, 0f);
        Line(new Vector2(0f, Legs[^1] + 30f), new Vector2(0f, CarPark.Z0 + 10f));
        pts.Add(new Vector2(0f, CarPark.Z0 + 10f));

        var result = new List<(Vector3, Vector3)>(pts.Count);
        float h = 0f, along = 0f;
        for (int i = 0; i < pts.Count; i++)
        {
            // The first 45 m are level, so a car left standing at the start stays there.
            if (i > 0) along += Vector2.Distance(pts[i - 1], pts[i]);
            h = MathF.Max(0f, along - 45f) * Grade;
            var next = pts[Math.Min(i + 1, pts.Count - 1)];
            var prev = pts[Math.Max(i - 1, 0)];
            var d = Vector2.Normalize(next - prev);
            result.Add((new Vector3(pts[i].X, h, pts[i].Y), new Vector3(d.X, 0f, d.Y)));
        }
        return result;
    }

    private static Vector3 RightOf(Vector3 dir) => new(dir.Z, 0f, -dir.X);

    private static void RoadSurface(StaticWorld w)
    {
        var b = w.On("asphalt");
        var mesh = new MeshBuilder();
        var lines = w.On("plain");
        var r = Road;
        for (int i = 0; i < r.Count - 1; i++)
        {
            var (p0, d0) = r[i];
            var (p1, d1) = r[i + 1];
            var l0 = p0 - RightOf(d0) * RoadHalfWidth; var r0 = p0 + RightOf(d0) * RoadHalfWidth;
            var l1 = p1 - RightOf(d1) * RoadHalfWidth; var r1 = p1 + RightOf(d1) * RoadHalfWidth;
            var uv = new Vector2(2 * RoadHalfWidth, Vector3.Distance(p0, p1));
            b.Quad(l0, l1, r1, r0, Asphalt, null, uv);
            mesh.Quad(l0, l1, r1, r0, Asphalt, null, uv);
            // Centre dashes on every other stretch, edge lines all along.
            var lift = new Vector3(0f, 0.015f, 0f);
            if (i % 3 == 0) lines.Quad(p0 - RightOf(d0) * 0.08f + lift, p1 - RightOf(d1) * 0.08f + lift, p1 + RightOf(d1) * 0.08f + lift, p0 + RightOf(d0) * 0.08f + lift, LineWhite);
            foreach (float s in new[] { -1f, 1f })
            {
                var a0 = p0 + RightOf(d0) * (s * (RoadHalfWidth - 0.4f)); var a1 = p1 + RightOf(d1) * (s * (RoadHalfWidth - 0.4f));
                lines.Quad(a0 - RightOf(d0) * 0.06f + lift, a1 - RightOf(d1) * 0.06f + lift, a1 + RightOf(d1) * 0.06f + lift, a0 + RightOf(d0) * 0.06f + lift, LineWhite);
            }
        }
        w.MeshCollider(mesh.ToMesh("pass road"), "Pass Road");
    }

    /// <summary>Steel rails on posts along both edges; they stop short of the car park so the road opens into it.</summary>
    private static void Rails(StaticWorld w)
    {
        var r = Road;
        var b = w.On("plain");
        const int Every = 2;   // a rail section per 6 m of road
        for (int i = 0; i + Every < r.Count; i += Every)
        {
            var (p0, d0) = r[i];
            var (p1, d1) = r[i + Every];
            if (p1.Z > CarPark.Z0 - 4f) break;
            foreach (float s in new[] { -1f, 1f })
            {
                var a = p0 + RightOf(d0) * (s * (RoadHalfWidth + 0.3f));
                var c = p1 + RightOf(d1) * (s * (RoadHalfWidth + 0.3f));
                var mid = (a + c) / 2f;
                var along = c - a;
                float len = along.Length();
                float yaw = MathF.Atan2(along.X, along.Z) * MathX.Rad2Deg;
                float pitch = -MathF.Asin(Math.Clamp(along.Y / MathF.Max(len, 1e-3f), -1f, 1f)) * MathX.Rad2Deg;
                b.Box(new Vector3(0.08f, 0.32f, len + 0.05f), Rail, At(mid + new Vector3(0, 0.62f, 0), new Vector3(pitch, yaw, 0)));
                b.Box(new Vector3(0.12f, 0.8f, 0.12f), Post, At(a + new Vector3(0, 0.4f, 0)));
                var so = new SceneObject("Guard Rail", w.Root.GetChild(0));
                so.Transform.Position = mid + new Vector3(0, 0.5f, 0);
                so.Transform.EulerAngles = new Vector3(pitch, yaw, 0);
                so.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, len + 0.1f);
            }
        }
    }

    private static void Viewpoint(StaticWorld w)
    {
        var (x0, x1, z0, z1) = CarPark;
        float y = Top;
        w.Box("asphalt", new Vector3((x0 + x1) / 2f, y - 0.5f, (z0 + z1) / 2f), new Vector3(x1 - x0, 1f, z1 - z0), Asphalt, name: "Viewpoint");
        var lines = w.On("plain");
        for (float x = x0 + 4f; x < x1 - 2f; x += 3f) lines.Plane(0.12f, 5f, LineWhite, At(x, y + 0.012f, z1 - 4f));
        // A low stone wall round three sides; the open south side is where the road comes in.
        var stone = new Color(0.5f, 0.5f, 0.52f);
        w.Box("plain", new Vector3((x0 + x1) / 2f, y + 0.45f, z1 + 0.4f), new Vector3(x1 - x0 + 1.6f, 0.9f, 0.8f), stone, name: "Viewpoint Wall");
        w.Box("plain", new Vector3(x0 - 0.4f, y + 0.45f, (z0 + z1) / 2f), new Vector3(0.8f, 0.9f, z1 - z0), stone, name: "Viewpoint Wall");
        w.Box("plain", new Vector3(x1 + 0.4f, y + 0.45f, (z0 + z1) / 2f), new Vector3(0.8f, 0.9f, z1 - z0), stone, name: "Viewpoint Wall");
        foreach (float x in new[] { x0 + 2f, x1 - 2f })
        {
            w.Box("plain", new Vector3(x, y + 0.45f, z0 + 2f), new Vector3(3.2f, 0.9f, 0.8f), stone, name: "Viewpoint Wall");
        }
        // A telescope and two benches at the view.
        w.On("plain").Cylinder(0.08f, 1.2f, 8, Post, At(10f, y + 0.6f, z1 - 1.5f));
        w.On("plain").Box(new Vector3(0.2f, 0.2f, 0.6f), new Color(0.2f, 0.3f, 0.5f), At(new Vector3(10f, y + 1.3f, z1 - 1.4f), new Vector3(-15f, 0, 0)));
        foreach (float x in new[] { -15f, 20f })
            w.Box("plain", new Vector3(x, y + 0.25f, z1 - 2f), new Vector3(1.8f, 0.5f, 0.5f), new Color(0.42f, 0.3f, 0.2f), name: "Bench");
    }

    /// <summary>The natural slope: rising to the north, with valley walls east and west and peaks behind.</summary>
    private static float Natural(float x, float z)
    {
        float legHeight(int k, float xx)
        {
            // Height of leg k at x, measured along the road from its start.
            float start = 0f;
            var r = Road;
            int best = 0; float bestD = float.MaxValue;
            for (int i = 0; i < r.Count; i += 2)
            {
                float d = MathF.Abs(r[i].P.Z - Legs[k]) + MathF.Abs(r[i].P.X - Math.Clamp(xx, -LegEnd, LegEnd));
                if (d < bestD) { bestD = d; best = i; }
            }
            _ = start;
            return r[best].P.Y;
        }
        float h;
        if (z <= Legs[0]) h = legHeight(0, x) + (z - Legs[0]) * 0.03f;
        else if (z >= Legs[^1]) h = Top + MathF.Max(0f, z - CarPark.Z1) * 0.35f;
        else
        {
            int k = 0;
            while (k < Legs.Length - 2 && z > Legs[k + 1]) k++;
            float s = (z - Legs[k]) / (Legs[k + 1] - Legs[k]);
            s = Math.Clamp((s - 0.2f) / 0.6f, 0f, 1f);
            s = s * s * (3f - 2f * s);
            h = legHeight(k, x) + (legHeight(k + 1, x) - legHeight(k, x)) * s;
        }
        float wall = MathF.Max(0f, MathF.Abs(x) - 175f);
        h += wall * wall * 0.01f + wall * 0.25f;
        h += 1.5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.043f);
        return h;
    }

    private const float Half = 360f, Cell = 10f;

    /// <summary>The snow slope: a height grid that follows the natural slope away from the road and lies just under it near it.</summary>
    private static Mesh Terrain()
    {
        int n = (int)(2 * Half / Cell) + 1;
        var r = Road;
        var verts = new Vector3[n * n];
        var cols = new Color[n * n];
        var uvs = new Vector2[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float x = -Half + i * Cell, z = -Half + j * Cell + 80f;
                float nat = Natural(x, z);
                float best = float.MaxValue, roadH = 0f;
                for (int k = 0; k < r.Count; k += 2)
                {
                    float dx = r[k].P.X - x, dz = r[k].P.Z - z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 < best) { best = d2; roadH = r[k].P.Y; }
                }
                float d = MathF.Sqrt(best);
                var (cx0, cx1, cz0, cz1) = CarPark;
                if (x > cx0 - 12f && x < cx1 + 12f && z > cz0 - 12f && z < cz1 + 12f) { d = MathF.Min(d, 0f); roadH = Top; }
                float h = d < 20f ? roadH - 0.25f : d < 40f ? MathX.Lerp(roadH - 0.25f, nat, (d - 20f) / 20f) : nat;
                verts[j * n + i] = new Vector3(x, h, z);
                uvs[j * n + i] = new Vector2(x, z);
            }
        var normals = new Vector3[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float hl = verts[j * n + Math.Max(i - 1, 0)].Y, hr = verts[j * n + Math.Min(i + 1, n - 1)].Y;
                float hd = verts[Math.Max(j - 1, 0) * n + i].Y, hu = verts[Math.Min(j + 1, n - 1) * n + i].Y;
                var nrm = Vector3.Normalize(new Vector3(hl - hr, 2f * Cell, hd - hu));
                normals[j * n + i] = nrm;
                // Rock shows through where the slope is steep.
                float rock = Math.Clamp((0.92f - nrm.Y) * 4f, 0f, 0.6f);
                cols[j * n + i] = Color.Lerp(Color.White, new Color(0.45f, 0.45f, 0.48f), rock);
            }
        var idx = new int[(n - 1) * (n - 1) * 6];
        int t = 0;
        for (int j = 0; j < n - 1; j++)
            for (int i = 0; i < n - 1; i++)
            {
                int a = j * n + i, b = a + 1, c = a + n, d = c + 1;
                // Wound so the faces point up.
                idx[t++] = a; idx[t++] = c; idx[t++] = d;
                idx[t++] = a; idx[t++] = d; idx[t++] = b;
            }
        var mesh = new Mesh("slope");
        mesh.Set(verts, normals, uvs, idx, cols);
        return mesh;
    }

    private static void Pines(StaticWorld w, Random random)
    {
        var r = Road;
        var (cx0, cx1, cz0, cz1) = CarPark;
        int placed = 0;
        for (int tries = 0; tries < 2000 && placed < 340; tries++)
        {
            float x = -Half + 20f + random.NextSingle() * (2 * Half - 40f);
            float z = -Half + 100f + random.NextSingle() * (2 * Half - 60f);
            if (x > cx0 - 15f && x < cx1 + 15f && z > cz0 - 15f && z < cz1 + 15f) continue;
            float best = float.MaxValue;
            for (int k = 0; k < r.Count; k += 3)
            {
                float dx = r[k].P.X - x, dz = r[k].P.Z - z;
                best = MathF.Min(best, dx * dx + dz * dz);
            }
            if (best < 15f * 15f) continue;
            float ground = Natural(x, z);
            if (best < 40f * 40f) ground = MathF.Min(ground, GroundNear(x, z)) - 0.3f;
            Pine(w, random, new Vector3(x, ground - 0.2f, z));
            placed++;
        }
    }

    private static float GroundNear(float x, float z)
    {
        var r = Road;
        float best = float.MaxValue, h = 0f;
        for (int k = 0; k < r.Count; k += 2)
        {
            float dx = r[k].P.X - x, dz = r[k].P.Z - z;
            float d2 = dx * dx + dz * dz;
            if (d2 < best) { best = d2; h = r[k].P.Y; }
        }
        float d = MathF.Sqrt(best);
        return d < 20f ? h : MathX.Lerp(h, Natural(x, z), (d - 20f) / 20f);
    }

    private static void Pine(StaticWorld w, Random random, Vector3 foot)
    {
        float h = 7f + random.NextSingle() * 6f;
        var needles = new Color(0.12f + 0.05f * random.NextSingle(), 0.28f + 0.06f * random.NextSingle(), 0.18f);
        w.On("plain").Cylinder(0.22f, h * 0.35f, 5, new Color(0.3f, 0.22f, 0.15f), At(foot + new Vector3(0, h * 0.175f, 0)));
        var f = w.On("foliage");
        for (int k = 0; k < 3; k++)
        {
            float y = h * (0.25f + k * 0.24f), r = h * (0.28f - k * 0.07f), tier = h * 0.36f;
            Cone(f, foot + new Vector3(0, y, 0), r, tier, needles);
            // Snow lying on each tier.
            Cone(f, foot + new Vector3(0, y + tier * 0.45f, 0), r * 0.55f, tier * 0.55f, new Color(0.92f, 0.93f, 0.96f));
        }
    }

    /// <summary>A cone standing on its base: a ring of triangles to a tip, for pine tiers.</summary>
    private static void Cone(MeshBuilder b, Vector3 baseCentre, float radius, float height, Color colour)
    {
        const int Sides = 7;
        var tip = baseCentre + new Vector3(0, height, 0);
        for (int i = 0; i < Sides; i++)
        {
            float a0 = i * MathF.Tau / Sides, a1 = (i + 1) * MathF.Tau / Sides;
            var p0 = baseCentre + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = baseCentre + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            // Wound so the face points outward.
            b.Triangle(p0, tip, p1, colour);
        }
    }

    /// <summary>Road centre points every 12 m and the car park, for putting the police back.</summary>
    public static Vector3[] RoadSpots()
    {
        var spots = new List<Vector3>();
        for (int i = 0; i < Road.Count; i += 4) spots.Add(Road[i].P);
        var (x0, x1, z0, z1) = CarPark;
        for (float x = x0 + 8f; x < x1 - 4f; x += 12f)
            for (float z = z0 + 8f; z < z1 - 4f; z += 12f) spots.Add(new Vector3(x, Top, z));
        return spots.ToArray();
    }
}
