using System.Numerics;

namespace Sideways.Game.Content;

/// <summary>
/// The side profile and plan of a car body, in metres, in the body's frame: x right, y up from the ground at
/// rest, z forward from the centre. The kit lofts a body through it: hood, windscreen, roof, rear screen and
/// boot from the top line; wheel arches cut into the sides around each axle.
/// </summary>
internal sealed record BodyShape
{
    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float WheelBase { get; init; }
    public required float WheelRadius { get; init; }
    /// <summary>Both axles moved forward by this much (a mid-engined car sits its cabin forward).</summary>
    public float AxleShift { get; init; }

    /// <summary>Bottom edge of the sides.</summary>
    public float Sill { get; init; } = 0.2f;
    /// <summary>Beltline: where the side windows begin.</summary>
    public required float Belt { get; init; }
    public required float Roof { get; init; }
    /// <summary>Top of the front face.</summary>
    public required float Nose { get; init; }
    /// <summary>Hood height at the windscreen's foot.</summary>
    public required float Hood { get; init; }
    /// <summary>Boot height at the rear screen's foot.</summary>
    public required float Deck { get; init; }
    /// <summary>Top of the rear face.</summary>
    public required float Tail { get; init; }

    /// <summary>Windscreen foot, windscreen top, roof end and rear screen foot, as z.</summary>
    public required float Cowl { get; init; }
    public required float RoofFront { get; init; }
    public required float RoofRear { get; init; }
    public required float DeckZ { get; init; }

    /// <summary>How far the glasshouse leans in at the roof, each side.</summary>
    public float Tumble { get; init; } = 0.14f;
    /// <summary>Half-width lost at the very nose and tail.</summary>
    public float NoseTaper { get; init; } = 0.12f;
    public float TailTaper { get; init; } = 0.08f;
    /// <summary>Extra half-width over the wheels.</summary>
    public float Flare { get; init; }
    /// <summary>Gap between the tyre and the arch at rest.</summary>
    public float ArchGap { get; init; } = 0.05f;
    /// <summary>How much higher the middle of the hood and roof is than their edges.</summary>
    public float Crown { get; init; } = 0.035f;
    /// <summary>B-pillar centre as z; the side glass ends this far ahead of the roof's end (C-pillar).</summary>
    public float? BPillar { get; init; }
    public float CPillar { get; init; } = 0.12f;
    /// <summary>Dark plastic bumpers and sills instead of painted ones.</summary>
    public bool DarkBumpers { get; init; }
    /// <summary>An open load bed from the cab's back to the tail (a pickup), with a dark cover.</summary>
    public bool Bed { get; init; }

    public float HalfLength => Length / 2f;
    public float FrontAxle => WheelBase / 2f + AxleShift;
    public float RearAxle => -WheelBase / 2f + AxleShift;
    public float ArchRadius => WheelRadius + ArchGap;

    /// <summary>Height of the top line at z: nose, hood, windscreen, roof, rear screen, boot, tail.</summary>
    public float TopAt(float z)
    {
        float front = HalfLength, rear = -HalfLength;
        if (z >= front - 0.14f) return Nose - 0.05f * Smooth((z - (front - 0.14f)) / 0.14f);
        if (z >= Cowl) return Lerp(Hood, Nose, (z - Cowl) / (front - 0.14f - Cowl), 0.85f);
        if (z >= RoofFront) return Lerp(Roof, Hood, (z - RoofFront) / (Cowl - RoofFront), 1.25f);
        if (z >= RoofRear)
        {
            // A little higher in the middle of the roof.
            float t = (z - RoofRear) / MathF.Max(0.01f, RoofFront - RoofRear);
            return Roof + 0.025f * MathF.Sin(MathF.PI * t);
        }
        if (Bed) return z >= RoofRear - 0.05f ? Lerp(Belt + 0.02f, Roof, (z - (RoofRear - 0.05f)) / 0.05f, 1f) : Belt + 0.02f;
        if (z >= DeckZ) return Lerp(Deck, Roof, (z - DeckZ) / MathF.Max(0.01f, RoofRear - DeckZ), 0.8f);
        if (z >= rear + 0.12f) return Lerp(Tail, Deck, (z - (rear + 0.12f)) / MathF.Max(0.01f, DeckZ - rear - 0.12f), 1f);
        return Tail - 0.06f * Smooth(((rear + 0.12f) - z) / 0.12f);
    }

    /// <summary>Bottom edge of the side at z: the sill, raised at the bumpers and around the arches.</summary>
    public float BottomAt(float z)
    {
        float y = Sill;
        float fromFront = HalfLength - z, fromRear = z + HalfLength;
        if (fromFront < 0.35f) y += 0.07f * Smooth(1f - fromFront / 0.35f);
        if (fromRear < 0.3f) y += 0.06f * Smooth(1f - fromRear / 0.3f);
        y = MathF.Max(y, Arch(z, FrontAxle));
        y = MathF.Max(y, Arch(z, RearAxle));
        return y;
    }

    private float Arch(float z, float axle)
    {
        float dz = z - axle, r = ArchRadius;
        if (MathF.Abs(dz) >= r) return 0f;
        return WheelRadius + MathF.Sqrt(r * r - dz * dz);
    }

    /// <summary>Half the body's width at z: tapered at the ends, flared over the wheels.</summary>
    public float HalfWidthAt(float z)
    {
        float hw = Width / 2f;
        float fromFront = HalfLength - z, fromRear = z + HalfLength;
        if (fromFront < 0.7f) hw -= NoseTaper * Square(1f - fromFront / 0.7f);
        if (fromRear < 0.5f) hw -= TailTaper * Square(1f - fromRear / 0.5f);
        if (Flare > 0f)
        {
            float span = ArchRadius + 0.25f;
            hw += Flare * Bump(z - FrontAxle, span) + Flare * Bump(z - RearAxle, span);
        }
        return hw;
    }

    /// <summary>Whether the roof's top at z is glass: the windscreen or the rear screen.</summary>
    public bool ScreenAt(float z) =>
        (z < Cowl - 0.02f && z > RoofFront + 0.02f) || (!Bed && z < RoofRear - 0.03f && z > DeckZ + 0.04f);

    /// <summary>Whether the side between belt and roof rail at z is a window (not a pillar).</summary>
    public bool SideGlassAt(float z)
    {
        if (z > Cowl - 0.1f || z < RoofRear + CPillar) return false;
        float b = BPillar ?? (RoofFront + RoofRear) / 2f - 0.1f;
        return MathF.Abs(z - b) > 0.045f;
    }

    private static float Lerp(float a, float b, float t, float power)
    {
        t = Math.Clamp(t, 0f, 1f);
        // A power above 1 keeps the line near its lower end longer: a curved windscreen or nose.
        return a + (b - a) * MathF.Pow(t, power);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Square(float t) => t * t;

    private static float Bump(float dz, float span)
    {
        float t = MathF.Abs(dz) / span;
        return t >= 1f ? 0f : Smooth(1f - t);
    }

    /// <summary>A spot on the body's side surface at height y (for mirrors, handles and lines).</summary>
    public Vector3 SideAt(float z, float y, float side) => new(side * HalfWidthAt(z), y, z);
}
