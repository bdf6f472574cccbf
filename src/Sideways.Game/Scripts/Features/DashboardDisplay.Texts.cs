using Sideways.Engine;

namespace Sideways.Game;

public sealed partial class DashboardDisplay
{
    /// <summary>
    /// A label's number, reformatted only when the value differs from the last one shown and written into the
    /// label's own characters, so a needle-fast speed read-out or a drift's climbing points make no strings.
    /// </summary>
    private struct NumberText
    {
        /// <summary>The longest figure a read-out writes.</summary>
        public const int Room = NumberFormat.MaxLength + 8;
        private double last;
        private bool shown;
        private Label? label;

        public void Show(Label target, double value, string pattern)
        {
            if (shown && ReferenceEquals(label, target) && last.Equals(value)) return;
            last = value;
            label = target;
            shown = true;
            Span<char> buffer = stackalloc char[Room];
            int n = NumberFormat.Format(value, pattern, buffer);
            target.SetText(buffer[..Math.Max(0, n)]);
        }
    }
}
