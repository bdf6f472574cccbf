/*
 * Supplies the mesh and material of a wheel design by its index. The first call to Mesh or
 * Material fills that method's array, which is then kept and shared by later callers. The mesh
 * array holds deferred entries, each of which runs Build with its own proportions when its
 * geometry is needed. Build puts the tyre, rim, spokes and holes into one Facets and colours them
 * per face, so the material adds only the shine.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The seven wheel designs every car can wear (fitting index 0 to 6). Each is built once at unit size, radius 1
/// and width 1 along x, and shared: a car's wheel models are scaled to its tyre, so swapping the mesh keeps the size.
/// </summary>
internal static class WheelDesigns
{
    public const int Count = 7;
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.075f);
    private static readonly Color Sidewall = new(0.11f, 0.11f, 0.115f);

    /// <summary>
    /// The order is the design index: the shine values and the slots in BuildAll follow it. A new
    /// design needs an entry in all three and a higher Count; with Count alone raised,
    /// BuildMaterials would index past the end of these arrays.
    /// </summary>
    public static readonly string[] Names = ["Star", "Mesh", "Steel", "Dish", "Blade", "Turbine", "Split"];

    private static Mesh[]? meshes;
    private static Material[]? materials;

    /// <summary>
    /// An index outside 0 to 6 throws.
    /// </summary>
    public static Mesh Mesh(int design) => (meshes ??= BuildAll())[design];

    public static Material Material(int design) => (materials ??= BuildMaterials())[design];

    private static Material[] BuildMaterials()
    {
        var m = new Material[Count];
        float[] shine = [0.6f, 0.7f, 0.25f, 0.9f, 0.6f, 0.5f, 0.8f];
        for (int i = 0; i < Count; i++) m[i] = new Material("wheel " + Names[i]) { Specular = shine[i] };
        return m;
    }

    // Made at their first draw: a headless run, and a garage showing one design, never build the rest.
    private static Mesh[] BuildAll()
    {
        var all = new Mesh[Count];
        // The Engine prefix is needed because the Mesh method of this class hides the type's name
        // here.
        all[0] = Engine.Mesh.Deferred("wheel Star", () => Build("Star", new Color(0.78f, 0.79f, 0.82f), spokes: 5, spokeWidth: 0.2f, rimDepth: 0.04f, hub: 0.2f));
        all[1] = Engine.Mesh.Deferred("wheel Mesh", () => Build("Mesh", new Color(0.72f, 0.72f, 0.7f), spokes: 12, spokeWidth: 0.05f, rimDepth: 0.05f, hub: 0.18f, cross: true));
        all[2] = Engine.Mesh.Deferred("wheel Steel", () => Build("Steel", new Color(0.1f, 0.1f, 0.11f), spokes: 0, spokeWidth: 0f, rimDepth: 0.02f, hub: 0.3f, holes: 6));
        all[3] = Engine.Mesh.Deferred("wheel Dish", () => Build("Dish", new Color(0.9f, 0.9f, 0.93f), spokes: 8, spokeWidth: 0.08f, rimDepth: 0.16f, hub: 0.15f, lip: true));
        all[4] = Engine.Mesh.Deferred("wheel Blade", () => Build("Blade", new Color(0.85f, 0.62f, 0.18f), spokes: 6, spokeWidth: 0.09f, rimDepth: 0.06f, hub: 0.17f, twist: 22f));
        all[5] = Engine.Mesh.Deferred("wheel Turbine", () => Build("Turbine", new Color(0.93f, 0.93f, 0.95f), spokes: 16, spokeWidth: 0.05f, rimDepth: 0.05f, hub: 0.22f, twist: 35f));
        all[6] = Engine.Mesh.Deferred("wheel Split", () => Build("Split", new Color(0.25f, 0.26f, 0.3f), spokes: 10, spokeWidth: 0.06f, rimDepth: 0.08f, hub: 0.16f, lip: true));
        return all;
    }

    /// <summary>
    /// Lengths are shares of the tyre radius, or of its width along x. A rimDepth of 0.16 sets the
    /// rim face at x = 0.34 on either side, since the tyre ends at 0.5.
    /// </summary>
    private static Mesh Build(string name, Color rim, int spokes, float spokeWidth, float rimDepth, float hub,
        bool cross = false, int holes = 0, bool lip = false, float twist = 0f)
    {
        var f = new Facets();
        const int Segments = 18;
        const float Half = 0.5f, RimR = 0.66f;
        // Tyre: tread, and sidewalls as rings from the rim out to the tread.
        for (int i = 0; i < Segments; i++)
        {
            float a0 = i * MathF.Tau / Segments, a1 = (i + 1) * MathF.Tau / Segments;
            // Angle 0 points up +y and grows towards +z, with x along the axle.
            Vector3 R(float r, float x, float a) => new(x, MathF.Cos(a) * r, MathF.Sin(a) * r);
            var mid = new Vector3(0, MathF.Cos((a0 + a1) / 2f), MathF.Sin((a0 + a1) / 2f));
            // The tread stops 0.06 short of each side, at x = 0.44, leaving room for the bevelled
            // shoulder that drops to radius 0.93.
            f.Quad(R(1f, -Half + 0.06f, a0), R(1f, Half - 0.06f, a0), R(1f, Half - 0.06f, a1), R(1f, -Half + 0.06f, a1), Tyre, mid);
            foreach (float side in new[] { -1f, 1f })
            {
                f.Quad(R(1f, side * (Half - 0.06f), a0), R(0.93f, side * Half, a0), R(0.93f, side * Half, a1), R(1f, side * (Half - 0.06f), a1), Sidewall, mid + new Vector3(side, 0, 0));
                f.Quad(R(0.93f, side * Half, a0), R(RimR, side * Half, a0), R(RimR, side * Half, a1), R(0.93f, side * Half, a1), Sidewall, new Vector3(side, 0, 0));
                // The rim's barrel, seen inside the lip, and the face set back into the wheel.
                float face = side * (Half - rimDepth);
                // The barrel is seen from the axle side, hence the inward direction -mid.
                f.Quad(R(RimR, side * Half, a0), R(RimR, face, a0), R(RimR, face, a1), R(RimR, side * Half, a1), rim * 0.7f, -mid);
                // Behind spokes the face is darkened to a quarter so that they stand out; without
                // spokes it is itself the visible disc and keeps the full rim colour.
                f.Quad(R(RimR, face, a0), R(hub, face, a0), R(hub, face, a1), R(RimR, face, a1), spokes > 0 ? rim * 0.25f : rim, new Vector3(side, 0, 0));
                // The inner radius is 0, so each of these quads narrows to a triangle and together
                // they close the hub cap.
                f.Quad(R(hub, face + side * 0.03f, a0), R(0f, face + side * 0.03f, a0), R(0f, face + side * 0.03f, a1), R(hub, face + side * 0.03f, a1), rim * 0.85f, new Vector3(side, 0, 0));
                // The lip lies 0.005 outside the sidewall, because in the same plane the two would
                // flicker.
                if (lip)
                    f.Quad(R(RimR + 0.04f, side * (Half + 0.005f), a0), R(RimR - 0.03f, side * (Half + 0.005f), a0), R(RimR - 0.03f, side * (Half + 0.005f), a1), R(RimR + 0.04f, side * (Half + 0.005f), a1), rim, new Vector3(side, 0, 0));
            }
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // Spokes are 0.05 thick and centred 0.015 out from the rim face, so they sink 0.01
            // into it and leave no gap.
            float face = side * (Half - rimDepth + 0.015f);
            for (int s = 0; s < spokes; s++)
            {
                float a = s * MathF.Tau / spokes;
                var q = MathX.AxisAngle(Vector3.UnitX, a) * MathX.AxisAngle(Vector3.UnitZ, 0f);
                if (twist != 0f) q *= MathX.AxisAngle(Vector3.UnitX, twist * MathX.Deg2Rad * 0.5f);
                var centre = new Vector3(face, 0f, 0f) + MathX.Rotate(q, new Vector3(0, (hub + RimR) / 2f, 0));
                // The extra 0.02 of length overlaps hub and rim by 0.01 each: Star's spokes run
                // from radius 0.19 to 0.67.
                f.Box(centre, new Vector3(0.05f, RimR - hub + 0.02f, spokeWidth), rim, q);
                if (cross)
                {
                    // Half a spoke step, 15 degrees for 12 spokes, puts the bar midway between two
                    // neighbours; at 0.363 long it reaches across both.
                    var q2 = q * MathX.AxisAngle(Vector3.UnitX, MathF.PI / spokes);
                    var c2 = new Vector3(face, 0f, 0f) + MathX.Rotate(q2, new Vector3(0, RimR * 0.8f, 0));
                    f.Box(c2, new Vector3(0.04f, 0.05f, RimR * 0.55f), rim * 0.9f, q2);
                }
            }
            for (int h = 0; h < holes; h++)
            {
                float a = h * MathF.Tau / holes;
                var at = new Vector3(side * (Half - rimDepth + 0.006f), MathF.Cos(a) * 0.48f, MathF.Sin(a) * 0.48f);
                // Nothing is cut out: a hole is a thin tyre-coloured plate whose back sits 0.001
                // in front of the rim face.
                f.Box(at, new Vector3(0.01f, 0.1f, 0.1f), Tyre, MathX.AxisAngle(Vector3.UnitX, a));
            }
        }
        return f.ToMesh("wheel " + name);
    }
}
