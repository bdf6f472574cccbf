using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The bolt-on parts of one body, fitting index 0 to 6 each: spoilers on the boot, hoods over the stock hood,
/// roof pieces, and the neon strip under the sills. Index 0 is the body as it comes and has no mesh.
/// Painted parts (hood scoops, roof scoop, duck tail) use white vertices, so the paint colour shows on them;
/// vents, slats and carbon are dark vertices, which stay dark under any paint.
/// </summary>
internal static class CarPartKit
{
    private static readonly Color Carbon = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Vent = new(0.03f, 0.03f, 0.03f);
    private static readonly Color Metal = new(0.55f, 0.56f, 0.58f);
    private static readonly Color Lens = new(0.95f, 0.93f, 0.8f);

    public static readonly string[] SpoilerNames = ["Stock", "Lip", "Duck Tail", "Low Wing", "High Wing", "GT Wing", "Twin Wing"];
    public static readonly string[] HoodNames = ["Stock", "Dome", "Scoop", "Vents", "Carbon", "Cowl", "Twin Scoop"];
    public static readonly string[] RoofNames = ["Stock", "Roof Scoop", "Rack", "Light Bar", "Visor", "Fin", "Sunroof"];

    /// <summary>Spoiler <paramref name="index"/> on the boot's rear edge, or null for none.</summary>
    public static Mesh? Spoiler(CarShape s, int index, string name)
    {
        if (index == 0) return null;
        var f = new Facets();
        float z = -s.HalfLength + 0.16f;
        float y = s.TopAt(z) + s.Crown * 0.6f;
        float span = s.HalfWidthAt(z) * 2f - 0.12f;
        switch (index)
        {
            case 1: // a thin lip along the edge
                f.Box(new Vector3(0, y + 0.02f, z - 0.04f), new Vector3(span, 0.03f, 0.14f), Color.White, Tilt(8f));
                break;
            case 2: // a swept-up tail in paint
                f.Box(new Vector3(0, y + 0.05f, z - 0.02f), new Vector3(span, 0.06f, 0.24f), Color.White, Tilt(16f));
                break;
            case 3:
                Wing(f, y, z, span * 0.95f, stand: 0.12f, chord: 0.24f, plates: false);
                break;
            case 4:
                Wing(f, y, z, span * 0.92f, stand: 0.32f, chord: 0.26f, plates: true);
                break;
            case 5:
                Wing(f, y, z - 0.05f, span + 0.06f, stand: 0.26f, chord: 0.34f, plates: true);
                break;
            default:
                Wing(f, y, z, span * 0.95f, stand: 0.2f, chord: 0.22f, plates: true);
                f.Box(new Vector3(0, y + 0.34f, z - 0.12f), new Vector3(span * 0.95f, 0.025f, 0.16f), Carbon, Tilt(14f));
                break;
        }
        return f.ToMesh(name);
    }

    private static void Wing(Facets f, float y, float z, float span, float stand, float chord, bool plates)
    {
        float top = y + stand;
        f.Box(new Vector3(0, top, z - 0.04f), new Vector3(span, 0.035f, chord), Carbon, Tilt(7f));
        foreach (float x in new[] { -span * 0.32f, span * 0.32f })
            f.Box(new Vector3(x, y + stand / 2f, z), new Vector3(0.04f, stand, 0.1f), Carbon);
        if (plates)
            foreach (float x in new[] { -span / 2f, span / 2f })
                f.Box(new Vector3(x, top + 0.02f, z - 0.05f), new Vector3(0.015f, 0.14f, chord + 0.06f), Carbon);
    }

    /// <summary>Hood <paramref name="index"/>, laid over the stock hood, or null for the stock one.</summary>
    public static Mesh? Hood(CarShape s, int index, string name)
    {
        if (index == 0) return null;
        var f = new Facets();
        float front = s.HalfLength - 0.2f, back = s.Cowl - 0.04f;
        float mid = (front + back) / 2f, len = front - back;
        float YAt(float z) => s.TopAt(z) + s.Crown;
        float slope = MathF.Atan2(YAt(front) - YAt(back), len) * MathX.Rad2Deg;
        var along = Tilt(-slope);
        switch (index)
        {
            case 1: // a low power dome
                f.Box(new Vector3(0, YAt(mid) + 0.025f, mid - len * 0.1f), new Vector3(0.6f, 0.05f, len * 0.6f), Color.White, along);
                break;
            case 2: // one scoop with a dark mouth
                f.Box(new Vector3(0, YAt(mid) + 0.05f, mid), new Vector3(0.46f, 0.1f, 0.55f), Color.White, along);
                f.Box(new Vector3(0, YAt(mid) + 0.06f, mid + 0.28f), new Vector3(0.38f, 0.07f, 0.02f), Vent, along);
                break;
            case 3: // two banks of vents
                foreach (float x in new[] { -0.35f, 0.35f })
                    for (int i = 0; i < 4; i++)
                        f.Box(new Vector3(x, YAt(mid) + 0.006f, mid - 0.15f + i * 0.1f), new Vector3(0.32f, 0.012f, 0.045f), Vent, along);
                break;
            case 4: // a carbon panel over the whole hood
                f.Box(new Vector3(0, YAt(mid) + 0.01f, mid), new Vector3(s.HalfWidthAt(mid) * 1.5f, 0.012f, len * 0.94f), Carbon, along);
                break;
            case 5: // a cowl that rises toward the windscreen
                f.Box(new Vector3(0, YAt(back + 0.3f) + 0.05f, back + 0.3f), new Vector3(0.55f, 0.1f, 0.6f), Color.White, Tilt(-slope + 6f));
                f.Box(new Vector3(0, YAt(back + 0.05f) + 0.07f, back + 0.02f), new Vector3(0.48f, 0.08f, 0.02f), Vent);
                break;
            default: // twin scoops
                foreach (float x in new[] { -0.32f, 0.32f })
                {
                    f.Box(new Vector3(x, YAt(mid) + 0.04f, mid), new Vector3(0.26f, 0.08f, 0.45f), Color.White, along);
                    f.Box(new Vector3(x, YAt(mid) + 0.05f, mid + 0.23f), new Vector3(0.2f, 0.05f, 0.02f), Vent, along);
                }
                break;
        }
        return f.ToMesh(name);
    }

    /// <summary>Whether a hood fitting is painted (listed with the body parts) rather than dark.</summary>
    public static bool HoodIsPainted(int index) => index is 1 or 2 or 3 or 5 or 6;

    /// <summary>Roof piece <paramref name="index"/>, or null for the plain roof.</summary>
    public static Mesh? Roof(CarShape s, int index, string name)
    {
        if (index == 0) return null;
        var f = new Facets();
        float mid = (s.RoofFront + s.RoofRear) / 2f, len = s.RoofFront - s.RoofRear;
        float y = s.Roof + s.Crown * 0.5f + 0.025f;
        float hw = s.HalfWidthAt(mid) - s.Tumble - 0.1f;
        switch (index)
        {
            case 1: // an intake facing forward
                f.Box(new Vector3(0, y + 0.05f, mid + len * 0.15f), new Vector3(0.36f, 0.09f, 0.42f), Color.White);
                f.Box(new Vector3(0, y + 0.05f, mid + len * 0.15f + 0.215f), new Vector3(0.3f, 0.06f, 0.01f), Vent);
                break;
            case 2: // a rack of two bars on rails
                foreach (float x in new[] { -hw, hw }) f.Box(new Vector3(x, y + 0.02f, mid), new Vector3(0.04f, 0.04f, len * 0.85f), Carbon);
                foreach (float z in new[] { mid - len * 0.3f, mid + len * 0.3f }) f.Box(new Vector3(0, y + 0.06f, z), new Vector3(hw * 2f + 0.08f, 0.035f, 0.05f), Metal);
                break;
            case 3: // four lamps on a bar at the front of the roof
                f.Box(new Vector3(0, y + 0.06f, s.RoofFront - 0.12f), new Vector3(hw * 2f, 0.04f, 0.06f), Carbon);
                for (int i = 0; i < 4; i++)
                {
                    float x = -hw * 0.75f + i * hw * 0.5f;
                    f.Box(new Vector3(x, y + 0.11f, s.RoofFront - 0.1f), new Vector3(0.16f, 0.11f, 0.07f), Carbon);
                    f.Box(new Vector3(x, y + 0.11f, s.RoofFront - 0.063f), new Vector3(0.12f, 0.08f, 0.01f), Lens);
                }
                break;
            case 4: // a visor over the rear screen
                f.Box(new Vector3(0, y, s.RoofRear - 0.06f), new Vector3(hw * 2f + 0.1f, 0.025f, 0.22f), Carbon, Tilt(-8f));
                break;
            case 5: // a fin antenna and thin rails
                f.Box(new Vector3(0, y + 0.05f, s.RoofRear + 0.15f), new Vector3(0.05f, 0.1f, 0.22f), Carbon, Tilt(-12f));
                foreach (float x in new[] { -hw, hw }) f.Box(new Vector3(x, y + 0.012f, mid), new Vector3(0.03f, 0.024f, len * 0.9f), Metal);
                break;
            default: // a dark glass sunroof
                f.Box(new Vector3(0, y - 0.012f, mid + len * 0.08f), new Vector3(hw * 1.3f, 0.01f, len * 0.5f), new Color(0.06f, 0.08f, 0.1f));
                break;
        }
        return f.ToMesh(name);
    }

    public static bool RoofIsPainted(int index) => index == 1;

    /// <summary>Glowing strips under both sills and both bumpers.</summary>
    public static Mesh Neon(CarShape s, string name)
    {
        var f = new Facets();
        float y = s.Sill - 0.03f;
        float front = s.FrontAxle - s.ArchRadius - 0.05f, rear = s.RearAxle + s.ArchRadius + 0.05f;
        float x = s.Width / 2f - 0.14f;
        foreach (float side in new[] { -1f, 1f })
            f.Box(new Vector3(side * x, y, (front + rear) / 2f), new Vector3(0.05f, 0.03f, front - rear), Color.White);
        f.Box(new Vector3(0, y + 0.04f, s.HalfLength - 0.3f), new Vector3(s.Width * 0.6f, 0.03f, 0.05f), Color.White);
        f.Box(new Vector3(0, y + 0.04f, -s.HalfLength + 0.3f), new Vector3(s.Width * 0.6f, 0.03f, 0.05f), Color.White);
        return f.ToMesh(name);
    }

    private static Quaternion Tilt(float degrees) => MathX.AxisAngle(Vector3.UnitX, degrees * MathX.Deg2Rad);
}
