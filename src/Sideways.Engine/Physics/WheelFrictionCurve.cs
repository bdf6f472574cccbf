namespace Sideways.Engine;

/// <summary>
/// Tyre force per unit load against slip, in two pieces: a rise that is flat at the extremum, then a
/// smooth move to the asymptote value, held beyond the asymptote slip (or beyond twice the extremum slip
/// when the asymptote slip is not above it). Signed by the slip, times stiffness.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    public readonly float Evaluate(float slip)
    {
        if (!float.IsFinite(slip))
        {
            if (float.IsNaN(slip)) return 0f;
            return MathF.Sign(slip) * Finite(AsymptoteValue * Stiffness);
        }
        float s = MathF.Abs(slip);
        float es = MathF.Max(0f, ExtremumSlip);
        float f;
        if (s <= es)
        {
            // es is above 0 here unless s is 0 too, so the division is safe.
            float u = es > 0f ? s / es : 0f;
            f = ExtremumValue * u * (2f - u);
        }
        else
        {
            // An asymptote slip at or below the extremum slip would make the force jump at the top; the
            // fall then spans one extremum slip instead, as a tyre's grip fades once it slides.
            float end = AsymptoteSlip > es ? AsymptoteSlip : 2f * es;
            float v = (s - es) / (end - es);
            f = v >= 1f ? AsymptoteValue : ExtremumValue + (AsymptoteValue - ExtremumValue) * (v * v * (3f - 2f * v));
        }
        return MathF.Sign(slip) * Finite(f * Stiffness);
    }

    /// <summary>The largest value the curve reaches (its grip limit for the friction ellipse).</summary>
    internal readonly float Peak => Finite(MathF.Max(MathF.Abs(ExtremumValue), MathF.Abs(AsymptoteValue)) * MathF.Abs(Stiffness));

    /// <summary>
    /// Friction coefficients per curve value for a tyre whose top of <paramref name="referenceGrip"/> grips at
    /// <paramref name="referenceFriction"/>: the curve's top maps to a coefficient through the exponent, and the
    /// rest of the curve scales with it.
    /// </summary>
    public readonly float FrictionPerValue(float referenceGrip, float referenceFriction, float exponent)
    {
        float top = Peak;
        if (!(top > 1e-6f) || !(referenceGrip > 0f)) return 0f;
        float mu = referenceFriction * MathF.Pow(top / referenceGrip, exponent);
        return Finite(mu / top);
    }

    /// <summary>Force per slip through the origin at this slip: bounded, never negative, for the implicit spin update.</summary>
    internal readonly float Secant(float slip)
    {
        float s = MathF.Max(MathF.Abs(slip), 1e-3f);
        return MathF.Max(0f, Evaluate(s) / s);
    }

    private static float Finite(float f) => float.IsFinite(f) ? f : 0f;

    public override readonly string ToString() =>
        $"(extremum {ExtremumSlip}, {ExtremumValue}; asymptote {AsymptoteSlip}, {AsymptoteValue}; stiffness {Stiffness})";
}

/// <summary>The suspension spring of a physics wheel.</summary>
public struct SuspensionSpring
{
    /// <summary>Stiffness, newtons per metre of compression from full extension.</summary>
    public float Spring;
    /// <summary>Newtons per metre per second of compression speed.</summary>
    public float Damper;
    /// <summary>0 fully extended .. 1 fully compressed: the rest point the suspension length is tuned for.</summary>
    public float TargetPosition;

    public SuspensionSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}

/// <summary>What a grounded physics wheel touches.</summary>
public struct WheelHit
{
    public System.Numerics.Vector3 Point;
    public System.Numerics.Vector3 Normal;
    /// <summary>The suspension force, newtons.</summary>
    public float Force;
    public System.Numerics.Vector3 ForwardDir;
    public System.Numerics.Vector3 SidewaysDir;
    /// <summary>Slip ratio: (wheel surface speed - ground speed) / max(|ground speed|, a small speed).</summary>
    public float ForwardSlip;
    /// <summary>Slip angle in radians, positive when the contact patch slides toward the wheel's right.</summary>
    public float SidewaysSlip;
    public Collider? Collider;
}
