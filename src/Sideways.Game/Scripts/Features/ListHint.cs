using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A line under a drop-down list that says what its shown entry does. It follows the entry the list shows, not
/// its change events: the stored settings are put into the lists without notifying anyone.
/// </summary>
public sealed class ListHint : Behaviour
{
    public Dropdown? Source;
    public Label? Text;
    /// <summary>The line for an entry.</summary>
    public Func<int, string>? For;

    private int shown = int.MinValue;

    protected override void OnTick()
    {
        if (Source is null || Text is null || For is null) return;
        int value = Source.Value;
        if (value == shown) return;
        shown = value;
        Text.Text = For(value);
    }
}
