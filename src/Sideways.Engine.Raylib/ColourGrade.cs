using System.Numerics;

namespace Sideways.Engine.Raylib;

/// <summary>
/// The colour grade (warmer, a little more contrast and saturation). It is affine in the colour, so it commutes
/// with blending: grading each surface as it is drawn, and blending premultiplied colours, gives the picture that
/// grading the finished scene in a full-screen pass would, without that pass. Light added on top adds only the
/// grade's linear part, since the offset is already in what lies below. The GLSL and C# forms are one function;
/// neither clamps, so a bright surface seen through its alpha keeps the brightness the pass would have seen.
/// </summary>
internal static class ColourGrade
{
    private static readonly Vector3 Warmth = new(1.07f, 1f, 0.88f);
    private const float Contrast = 1.15f;
    private const float Saturation = 1.12f;
    private static readonly Vector3 Luma = new(0.299f, 0.587f, 0.114f);

    /// <summary>GLSL: <c>vec3 gradeColour(vec3 c)</c>, not clamped.</summary>
    public const string Glsl = """
        vec3 gradeColour(vec3 c)
        {
            c *= vec3(1.07, 1.0, 0.88);
            c = (c - 0.5) * 1.15 + 0.5;
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            return mix(vec3(luma), c, 1.12);
        }
        """;

    /// <summary>The graded colour, not clamped.</summary>
    public static Vector3 Apply(Vector3 c)
    {
        c *= Warmth;
        c = (c - new Vector3(0.5f)) * Contrast + new Vector3(0.5f);
        return Saturate(c);
    }

    /// <summary>The grade's linear part: what light added over a graded picture adds once graded.</summary>
    public static Vector3 ApplyLinear(Vector3 c) => Saturate(c * Warmth * Contrast);

    private static Vector3 Saturate(Vector3 c)
    {
        float luma = Vector3.Dot(c, Luma);
        return new Vector3(luma) + (c - new Vector3(luma)) * Saturation;
    }
}
