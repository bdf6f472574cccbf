namespace Sideways.Engine;

/// <summary>
/// Numeric text patterns for the HUD and menus, written into a caller's buffer so per-frame updates allocate nothing.
/// In a pattern "0" is a digit place (the number is padded with zeros to at least that many digits, and rounded to the
/// nearest whole number, halves away from zero), a comma between digit places groups thousands, "%" multiplies the
/// value by 100 and shows itself, and every other character is copied as it stands ("$0,000", "0$", "%000").
/// Literal characters sit before or after the digit places.
/// </summary>
public static class NumberFormat
{
    /// <summary>Enough room for any pattern result with a short prefix.</summary>
    public const int MaxLength = 64;

    /// <summary>Writes the value in the pattern into the destination and returns the number of characters written, or -1 when it does not fit.</summary>
    public static int Format(double value, ReadOnlySpan<char> pattern, Span<char> destination)
    {
        int places = 0, first = -1, last = -1;
        bool percent = false;
        for (int i = 0; i < pattern.Length; i++)
        {
            char c = pattern[i];
            if (c == '0') { places++; if (first < 0) first = i; last = i; }
            else if (c == '%') percent = true;
        }
        if (percent) value *= 100.0;
        long n = RoundHalfAway(value);
        bool grouped = false;
        for (int i = first + 1; i < last; i++)
            if (pattern[i] == ',') { grouped = true; break; }

        ulong magnitude = n < 0 ? (ulong)(-(n + 1)) + 1UL : (ulong)n;
        Span<char> digits = stackalloc char[24];
        int dc = 0;
        do { digits[dc++] = (char)('0' + (int)(magnitude % 10)); magnitude /= 10; } while (magnitude > 0);
        // With no digit place at all the number still shows; padding only ever adds zeros.
        int width = Math.Max(dc, places);

        int w = 0;
        if (n < 0) { if (w >= destination.Length) return -1; destination[w++] = '-'; }
        for (int i = 0; i < pattern.Length; i++)
        {
            char c = pattern[i];
            if (first >= 0 && i >= first && i <= last)
            {
                if (i != first) { if (c is '0' or ',') continue; }
                else
                {
                    for (int k = width - 1; k >= 0; k--)
                    {
                        if (w >= destination.Length) return -1;
                        destination[w++] = k < dc ? digits[k] : '0';
                        if (grouped && k > 0 && k % 3 == 0)
                        {
                            if (w >= destination.Length) return -1;
                            destination[w++] = ',';
                        }
                    }
                    continue;
                }
            }
            if (w >= destination.Length) return -1;
            destination[w++] = c;
        }
        if (first < 0)
        {
            // A pattern of literals only ("%", "$") still shows the number after them.
            for (int k = dc - 1; k >= 0; k--)
            {
                if (w >= destination.Length) return -1;
                destination[w++] = digits[k];
            }
        }
        return w;
    }

    /// <summary>The value in the pattern as a new string (for one-off texts; per-frame code uses the span form or <see cref="LabelNumbers.SetNumber"/>).</summary>
    public static string Format(double value, string pattern)
    {
        Span<char> buffer = stackalloc char[MaxLength + pattern.Length];
        int n = Format(value, pattern, buffer);
        return new string(buffer[..Math.Max(0, n)]);
    }

    private static long RoundHalfAway(double v)
    {
        if (double.IsNaN(v)) return 0;
        // Decimal literals such as 0.285 * 100 land a hair below the half; treat them as the half they were written as.
        double r = Math.Round(v, MidpointRounding.AwayFromZero);
        double frac = Math.Abs(v - Math.Truncate(v));
        if (Math.Abs(frac - 0.5) < 1e-12 * Math.Max(1.0, Math.Abs(v))) r = Math.Truncate(v) + Math.Sign(v);
        if (r >= 9.2e18) return 9_200_000_000_000_000_000;
        if (r <= -9.2e18) return -9_200_000_000_000_000_000;
        return (long)r;
    }
}

/// <summary>Number texts on labels that allocate only when the shown text actually changes.</summary>
public static class LabelNumbers
{
    /// <summary>
    /// Shows prefix, the value in the pattern, then suffix. The text is formatted on the stack and compared with the
    /// label's current text, so an unchanged value costs no allocation; a changed one makes one new string.
    /// </summary>
    public static void SetNumber(this Label label, double value, string pattern, string? prefix = null, string? suffix = null)
    {
        prefix ??= "";
        suffix ??= "";
        Span<char> buffer = stackalloc char[NumberFormat.MaxLength + pattern.Length + prefix.Length + suffix.Length];
        prefix.AsSpan().CopyTo(buffer);
        int n = NumberFormat.Format(value, pattern, buffer[prefix.Length..]);
        if (n < 0) n = 0;
        int len = prefix.Length + n;
        suffix.AsSpan().CopyTo(buffer[len..]);
        len += suffix.Length;
        label.SetText(buffer[..len]);
    }
}
