/*
 * Checks NumberFormat.Format in its string and buffer forms, then the label that shows such
 * numbers. A table feeds one theory that puts a row through both forms, so the two must agree. The
 * label tests read Version before a step and compare it afterwards, which tells a real change of
 * text from a repeated one.
 */
using Sideways.Engine;

namespace Sideways.Engine.Tests.UI;

public sealed class NumberFormatTests : UiFixture
{
    /// <summary>
    /// Zeros in a pattern set the least number of digits: 52.4 rounds to 52 and "0,000" pads it to
    /// "0,052", while 12345 outgrows "000" and keeps its five digits. The 0.285 row is a trap:
    /// 0.285 * 100 in doubles lands just below 28.5, yet the text must be 29.
    /// </summary>
    public static TheoryData<double, string, string> Table => new()
    {
        // value, pattern, text
        { 0, "0,000", "0,000" }, { 0, "$0,000", "$0,000" }, { 0, "000", "000" }, { 0, "0$", "0$" }, { 0, "%000", "%000" }, { 0, "0", "0" },
        { 52.4, "0,000", "0,052" }, { 52.4, "$0,000", "$0,052" }, { 52.4, "000", "052" }, { 52.4, "0$", "52$" }, { 52.4, "0", "52" },
        { 250, "0,000", "0,250" }, { 250, "$0,000", "$0,250" }, { 250, "000", "250" }, { 250, "0$", "250$" }, { 250, "0", "250" },
        { 12345, "0,000", "12,345" }, { 12345, "$0,000", "$12,345" }, { 12345, "000", "12345" }, { 12345, "0$", "12345$" }, { 12345, "0", "12345" },
        { 7, "0,000", "0,007" }, { 7, "$0,000", "$0,007" }, { 7, "000", "007" }, { 7, "0$", "7$" }, { 7, "0", "7" },
        { 0.453 * 100, "000", "045" }, { 0.453 * 100, "0", "45" }, { 4.567 * 100, "000", "457" }, { 4.567 * 100, "0,000", "0,457" },
        // the percent pattern scales by 100 itself
        { 0.453, "%000", "%045" }, { 4.567, "%000", "%457" }, { 0.9, "%000", "%090" }, { 1, "%000", "%100" }, { 52.4, "%000", "%5240" },
        // halves round away from zero; a rounded zero carries no sign
        { 2.5, "0", "3" }, { 3.5, "0", "4" }, { -2.5, "0", "-3" }, { -0.4, "0", "0" }, { 0.285, "%000", "%029" },
        { -5, "$0,000", "-$0,005" }, { 1234567, "0,000", "1,234,567" }, { 999.5, "0,000", "1,000" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Patterns_write_the_rounded_padded_value(double value, string pattern, string expected)
    {
        Assert.Equal(expected, NumberFormat.Format(value, pattern));
        // The returned count says how much of the buffer was filled, so the comparison slices off
        // the rest.
        Span<char> buffer = stackalloc char[32];
        int n = NumberFormat.Format(value, pattern, buffer);
        Assert.Equal(expected, new string(buffer[..n]));
    }

    [Fact]
    public void Float_inputs_round_like_their_decimal_meaning()
    {
        // The game passes floats: progress 0.453f and a fuel figure 4.567f.
        Assert.Equal("045", NumberFormat.Format(0.453f * 100f, "000"));
        Assert.Equal("%457", NumberFormat.Format(4.567f, "%000"));
        Assert.Equal("0", NumberFormat.Format(double.NaN, "0"));
    }

    [Fact]
    public void A_buffer_too_small_is_reported_not_overrun()
    {
        // "12,345" needs six characters, so three cannot hold it and the result is -1 instead of a
        // count.
        Span<char> buffer = stackalloc char[3];
        Assert.Equal(-1, NumberFormat.Format(12345, "0,000", buffer));
    }

    [Fact]
    public void Label_numbers_keep_the_same_string_while_the_shown_text_is_unchanged()
    {
        var label = UiFactory.Label(Canvas, "Speed", "", default, new(100, 40));
        label.SetNumber(7.2, "000");
        // Kept as a reference so that Assert.Same can tell a reused string from an equal new one.
        var first = label.Text;
        int version = label.Version;
        label.SetNumber(6.8, "000"); // still shows 007
        Assert.Same(first, label.Text);
        Assert.Equal(version, label.Version);
        // The percent sign is in the prefix here, not in the pattern, so the value must come in
        // already multiplied by 100.
        label.SetNumber(0.453 * 100, "000", "Loading %");
        Assert.Equal("Loading %045", label.Text);
        label.SetNumber(12345, "0", suffix: "$");
        Assert.Equal("12345$", label.Text);
    }

    [Fact]
    public void A_number_changing_every_frame_is_written_into_the_label_without_making_strings()
    {
        var label = UiFactory.Label(Canvas, "Points", "", default, new(100, 40));
        for (int i = 0; i < 100; i++) label.SetNumber(i, "0,000"); // warm up and grow the label's characters
        // The values 1000 to 1999 give 1000 different texts, hence the rise of 1000 expected
        // below.
        int version = label.Version;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1000; i < 2000; i++) label.SetNumber(i, "0,000");
        // The difference is computed before the assertion runs, so the assertion's own allocations
        // stay out of it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(version + 1000, label.Version); // every change still reaches the drawing
        Assert.Equal("1,999", label.Chars.ToString());
        Assert.Equal("1,999", label.Text);

        // A string set afterwards wins, and the same text again changes nothing.
        label.Text = "done";
        label.SetText("done");
        Assert.Equal(version + 1001, label.Version);
        Assert.Equal("done", label.Text);
        label.SetText("1,999");
        label.Text = "1,999";
        Assert.Equal(version + 1002, label.Version);
    }
}
