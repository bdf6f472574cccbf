using Sideways.Engine;

namespace Sideways.Game;

public sealed partial class DashboardDisplay
{
    /// <summary>
    /// A label's number, reformatted only when the value differs from the last one shown. Texts already made
    /// once are reused, so a needle-fast speed read-out settles to no new strings after the first drive.
    /// </summary>
    private struct NumberText
    {
        private const int MaxRemembered = 4096;
        private static readonly HashSet<string> made = new(StringComparer.Ordinal);
        private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> lookup = made.GetAlternateLookup<ReadOnlySpan<char>>();

        private double last;
        private bool shown;
        private Label? label;

        public void Show(Label target, double value, string pattern)
        {
            if (shown && ReferenceEquals(label, target) && last.Equals(value)) return;
            last = value;
            label = target;
            shown = true;
            Span<char> buffer = stackalloc char[NumberFormat.MaxLength + 8];
            int n = NumberFormat.Format(value, pattern, buffer);
            var text = buffer[..Math.Max(0, n)];
            if (text.SequenceEqual(target.Text)) return;
            if (lookup.TryGetValue(text, out var known)) { target.Text = known; return; }
            var fresh = new string(text);
            if (made.Count < MaxRemembered) made.Add(fresh);
            target.Text = fresh;
        }
    }
}
