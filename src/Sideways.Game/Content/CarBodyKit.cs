using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The meshes of a lofted body: painted panels with the cabin's inside faces, the glass, and a coarse shell of
/// the opaque panels that stands in for the body in the sun's shadow map.
/// </summary>
internal sealed record BodyMeshes(Mesh Paint, Mesh Glass, Mesh ShadowCaster);

/// <summary>
/// Builds a car body from a <see cref="CarShape"/>: cross-sections through the profile every few centimetres,
/// joined side by side into panels. Each section runs from the floor out to the sill, up the side to the
/// shoulder, up the window to the roof rail and across the roof. Panels come out flat-shaded; the windows and
/// screens go to the glass mesh, and the cabin's panels get inward-facing twins (a dark lining under the paint)
/// so the doors, pillars and roof are solid seen through a window or from the driver's seat.
/// </summary>
internal static class CarBodyKit
{
    // Points of the right half of a section, from the floor's middle to the roof's middle.
    private const int Points = 11;
    private const float Step = 0.1f;

    public static readonly Color Dark = new(0.05f, 0.05f, 0.055f);
    private static readonly Color LiningColor = new(0.16f, 0.16f, 0.17f);
    private static readonly Color Tonneau = new(0.09f, 0.09f, 0.1f);

    public static BodyMeshes Build(CarShape s, string name)
    {
        var stations = Stations(s);
        var rings = new Vector3[stations.Count][];
        var glassTop = new float[stations.Count];
        for (int i = 0; i < stations.Count; i++) rings[i] = Ring(s, stations[i], out glassTop[i]);

        var paint = new Facets();
        var glass = new Facets();
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            float z = (stations[i] + stations[i + 1]) / 2f;
            bool cabin = glassTop[i] > 0.5f && glassTop[i + 1] > 0.5f;
            for (int k = 0; k + 1 < Points; k++)
            {
                var kind = Panel(s, k, z, cabin);
                foreach (float side in Sides)
                {
                    var a = Mirror(rings[i][k], side); var b = Mirror(rings[i][k + 1], side);
                    var c = Mirror(rings[i + 1][k + 1], side); var d = Mirror(rings[i + 1][k], side);
                    var centre = (a + b + c + d) / 4f;
                    // Faces point away from the section's middle, halfway between floor and top.
                    float mid = (rings[i][0].Y + rings[i][Points - 1].Y + rings[i + 1][0].Y + rings[i + 1][Points - 1].Y) / 4f;
                    var outward = Outward(centre, mid, k, side);
                    if (kind == PanelKind.Glass) glass.Quad(a, b, c, d, Color.White, outward);
                    else paint.Quad(a, b, c, d, Colour(s, kind, z), outward);
                    // The cabin seen from inside: doors, pillars and roof (not the windows); the floor needs none.
                    if (k >= 2 && kind != PanelKind.Glass && z < s.Cowl + 0.05f && z > s.DeckZ - 0.3f)
                    {
                        var inset = -Vector3.Normalize(outward) * 0.012f;
                        paint.Quad(a + inset, b + inset, c + inset, d + inset, LiningColor, -outward);
                    }
                }
            }
        }
        Cap(paint, s, rings[0], front: true, inward: false);
        Cap(paint, s, rings[^1], front: false, inward: false);
        // The tail's inside, for cabins that run to the back (hatch, estate, kei car).
        Cap(paint, s, rings[^1], front: false, inward: true);
        return new BodyMeshes(paint.ToMesh(name + " body"), glass.ToMesh(name + " glass"), ShadowCaster(s, name));
    }

    // Sections of the shadow stand-in: a shadow on the road needs the outline, not the curvature.
    private const float CasterStep = 0.45f;

    /// <summary>
    /// The body's opaque panels lofted through far fewer sections and without the inside lining: about a
    /// sixth of the triangles, and the same outline on the ground (the windows stay see-through for the sun).
    /// </summary>
    private static Mesh ShadowCaster(CarShape s, string name)
    {
        var stations = CasterStations(s);
        var rings = new Vector3[stations.Count][];
        var glassTop = new float[stations.Count];
        for (int i = 0; i < stations.Count; i++) rings[i] = Ring(s, stations[i], out glassTop[i]);
        var f = new Facets();
        for (int i = 0; i + 1 < stations.Count; i++)
        {
            float z = (stations[i] + stations[i + 1]) / 2f;
            bool cabin = glassTop[i] > 0.5f && glassTop[i + 1] > 0.5f;
            // The floor lies under the sills' shadow anyway.
            for (int k = 1; k + 1 < Points; k++)
            {
                if (Panel(s, k, z, cabin) == PanelKind.Glass) continue;
                foreach (float side in Sides)
                {
                    var a = Mirror(rings[i][k], side); var b = Mirror(rings[i][k + 1], side);
                    var c = Mirror(rings[i + 1][k + 1], side); var d = Mirror(rings[i + 1][k], side);
                    float mid = (rings[i][0].Y + rings[i][Points - 1].Y + rings[i + 1][0].Y + rings[i + 1][Points - 1].Y) / 4f;
                    f.Quad(a, b, c, d, Color.White, Outward((a + b + c + d) / 4f, mid, k, side));
                }
            }
        }
        Cap(f, s, rings[0], front: true, inward: false);
        Cap(f, s, rings[^1], front: false, inward: false);
        return f.ToMesh(name + " body shadow");
    }

    /// <summary>Nose, tail, the cabin's corners and a few sections over each arch, about every <see cref="CasterStep"/> between.</summary>
    private static List<float> CasterStations(CarShape s)
    {
        float front = s.HalfLength, rear = -s.HalfLength;
        var z = new List<float>(32) { front, rear, s.Cowl, s.RoofFront, s.RoofRear, s.DeckZ };
        for (float v = front - CasterStep; v > rear; v -= CasterStep) z.Add(v);
        float b = s.BPillar ?? (s.RoofFront + s.RoofRear) / 2f - 0.1f;
        z.Add(b - 0.045f); z.Add(b + 0.045f);
        foreach (float axle in new[] { s.FrontAxle, s.RearAxle })
            for (int i = -2; i <= 2; i++) z.Add(axle + s.ArchRadius * i / 2f);
        z.Sort((x, y) => y.CompareTo(x));
        var result = new List<float>(z.Count);
        foreach (float v in z)
            if (v <= front && v >= rear && (result.Count == 0 || result[^1] - v > 0.05f)) result.Add(v);
        if (result[^1] > rear) result.Add(rear);
        return result;
    }

    private static readonly float[] Sides = [1f, -1f];

    private static Vector3 Mirror(Vector3 p, float side) => new(p.X * side, p.Y, p.Z);

    private enum PanelKind { Floor, Sill, Lower, Side, Upper, Glass, Roof, Bed }

    private static PanelKind Panel(CarShape s, int k, float z, bool cabin) => k switch
    {
        0 => PanelKind.Floor,
        1 => PanelKind.Sill,
        2 => PanelKind.Lower,
        3 or 4 or 5 => PanelKind.Side,
        6 => PanelKind.Upper,
        7 => cabin && s.SideGlassAt(z) ? PanelKind.Glass : PanelKind.Upper,
        8 => PanelKind.Upper,
        _ => cabin && s.ScreenAt(z) ? PanelKind.Glass : s.Bed && z < s.RoofRear - 0.06f ? PanelKind.Bed : PanelKind.Roof,
    };

    private static Color Colour(CarShape s, PanelKind kind, float z)
    {
        switch (kind)
        {
            case PanelKind.Floor: return Dark;
            case PanelKind.Bed: return Tonneau;
            case PanelKind.Sill:
            case PanelKind.Lower:
                if (!s.DarkBumpers) return Color.White;
                bool bumper = z > s.FrontAxle + s.ArchRadius || z < s.RearAxle - s.ArchRadius;
                return bumper || kind == PanelKind.Sill ? new Color(0.12f, 0.12f, 0.13f) : Color.White;
            default: return Color.White;
        }
    }

    private static Vector3 Outward(Vector3 centre, float mid, int k, float side)
    {
        if (k == 0) return -Vector3.UnitY;
        var o = new Vector3(centre.X, centre.Y - mid, 0f);
        if (k >= 9) o = new Vector3(centre.X * 0.3f, 1f, 0f);
        return o.LengthSquared() > 1e-6f ? o : new Vector3(side, 0, 0);
    }

    /// <summary>Sample positions from nose to tail, denser than <see cref="Step"/> nowhere, with the profile's corners included.</summary>
    private static List<float> Stations(CarShape s)
    {
        var z = new List<float>(64);
        float front = s.HalfLength, rear = -s.HalfLength;
        for (float v = front; v > rear; v -= Step) z.Add(v);
        z.Add(rear);
        float[] corners =
        [
            s.Cowl, s.RoofFront, s.RoofRear, s.DeckZ, front - 0.02f, front - 0.06f, front - 0.14f, rear + 0.03f, rear + 0.07f, rear + 0.12f,
            s.Cowl - 0.02f, s.RoofFront + 0.02f, s.RoofRear - 0.03f, s.DeckZ + 0.04f, s.Cowl - 0.1f, s.RoofRear + s.CPillar,
            s.RoofRear - 0.05f, s.RoofRear - 0.06f,
        ];
        foreach (float c in corners) if (c < front && c > rear) z.Add(c);
        float b = s.BPillar ?? (s.RoofFront + s.RoofRear) / 2f - 0.1f;
        z.Add(b - 0.045f); z.Add(b + 0.045f);
        // Round arches need close sections over the wheels.
        foreach (float axle in new[] { s.FrontAxle, s.RearAxle })
            for (int i = -8; i <= 8; i++) z.Add(axle + s.ArchRadius * i / 8f);
        z.Sort((x, y) => y.CompareTo(x));
        var result = new List<float>(z.Count);
        foreach (float v in z)
            if (v <= front && v >= rear && (result.Count == 0 || result[^1] - v > 0.012f)) result.Add(v);
        if (result[^1] > rear) result.Add(rear);
        return result;
    }

    /// <summary>The right half of the section at z; <paramref name="glassHouse"/> says how far it has a cabin (0 none, 1 full).</summary>
    private static Vector3[] Ring(CarShape s, float z, out float glassHouse)
    {
        float hw = s.HalfWidthAt(z);
        float top = s.TopAt(z);
        float bottom = s.BottomAt(z);
        float belt = s.Belt;
        // Over a wheel the wing stays a hand above the arch, rising as a ridge beside a hood lower than the tyre.
        float shoulder = MathF.Max(MathF.Min(belt, top), s.ArchAt(z) + 0.07f);
        glassHouse = Math.Clamp((top - belt) / 0.08f, 0f, 1f);
        var p = new Vector3[Points];
        // The floor's middle stays low; only its outer edge climbs into the wheel arch.
        p[0] = new Vector3(0f, MathF.Min(bottom, s.Sill + 0.05f), z);
        p[1] = new Vector3(hw - 0.07f, bottom, z);
        p[2] = new Vector3(hw - 0.01f, bottom + 0.05f, z);
        float lower = MathF.Min(bottom + 0.2f, shoulder - 0.12f);
        p[3] = new Vector3(hw, MathF.Max(lower, bottom + 0.06f), z);
        p[4] = new Vector3(hw + 0.005f, (p[3].Y + shoulder - 0.07f) / 2f, z);
        p[5] = new Vector3(hw, MathF.Max(shoulder - 0.07f, p[4].Y), z);
        p[6] = new Vector3(hw - 0.035f, shoulder, z);
        // The cabin form: window from the belt up to the roof rail, leaning in.
        float roofY = MathF.Max(top, belt + 0.01f);
        var windowBase = new Vector3(hw - 0.06f, belt + 0.005f, z);
        var railTop = new Vector3(hw - s.Tumble, roofY - 0.045f, z);
        var roofEdge = new Vector3(hw - s.Tumble - 0.08f, roofY, z);
        var roofMid = new Vector3(0f, roofY + s.Crown * 0.5f, z);
        // The deck form: a rounded shoulder rising to the hood's or boot's crown.
        // Over a wheel the hood's outer part stays above the tyre, like a wing beside a lower bonnet.
        float arch = s.ArchAt(z);
        var deck1 = new Vector3(hw - 0.08f, MathF.Max(top + 0.008f, arch + 0.05f), z);
        var deck2 = new Vector3(hw * 0.62f, MathF.Max(top + s.Crown * 0.55f, arch + 0.01f), z);
        var deck3 = new Vector3(hw * 0.3f, top + s.Crown * 0.9f, z);
        var deckMid = new Vector3(0f, top + s.Crown, z);
        float g = glassHouse;
        p[7] = MathX.LerpUnclamped(deck1, windowBase, g);
        p[8] = MathX.LerpUnclamped(deck2, railTop, g);
        p[9] = MathX.LerpUnclamped(deck3, roofEdge, g);
        p[10] = MathX.LerpUnclamped(deckMid, roofMid, g);
        return p;
    }

    /// <summary>The flat face closing the nose or the tail: a fan from the section's middle.</summary>
    private static void Cap(Facets paint, CarShape s, Vector3[] ring, bool front, bool inward)
    {
        float z = ring[0].Z + (inward ? (front ? -0.012f : 0.012f) : 0f);
        var outward = new Vector3(0, 0, (front ? 1f : -1f) * (inward ? -1f : 1f));
        var centre = new Vector3(0f, (ring[0].Y + ring[^1].Y) / 2f, z);
        foreach (float side in Sides)
            for (int k = 0; k + 1 < Points; k++)
            {
                var col = inward ? LiningColor : k < 3 && s.DarkBumpers ? new Color(0.12f, 0.12f, 0.13f) : Color.White;
                var shift = new Vector3(0, 0, z - ring[0].Z);
                paint.Triangle(centre, Mirror(ring[k], side) + shift, Mirror(ring[k + 1], side) + shift, col, outward);
            }
    }
}
