namespace Sideways.Engine;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label. Setting the same text again costs nothing, and a text that changes every frame (a counter, a
/// gauge's figure) can be written into the label's own characters with <see cref="SetText(ReadOnlySpan{char})"/>,
/// which makes no string unless someone reads <see cref="Text"/>.
/// </summary>
public sealed class Label : Graphic
{
    private string text = "";
    private char[] chars = [];
    private int charCount = -1; // -1: the text is the string; otherwise the first charCount of chars

    public Label() { RaycastTarget = false; }

    public string Text
    {
        get
        {
            if (charCount >= 0)
            {
                text = new string(chars, 0, charCount);
                charCount = -1;
            }
            return text;
        }
        set
        {
            value ??= "";
            if (charCount < 0 && (ReferenceEquals(text, value) || text == value)) return;
            if (charCount >= 0 && value.AsSpan().SequenceEqual(chars.AsSpan(0, charCount))) { text = value; charCount = -1; return; }
            text = value;
            charCount = -1;
            Version++;
        }
    }

    /// <summary>The text as characters, without making a string (what drawing reads).</summary>
    public ReadOnlySpan<char> Chars => charCount >= 0 ? chars.AsSpan(0, charCount) : text.AsSpan();

    /// <summary>Writes the text into the label's own characters: no string is made, and an equal text costs nothing.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(16, Math.Max(value.Length, chars.Length * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
        Version++;
    }

    /// <summary>Makes room for a text this long now, so the first <see cref="SetText(ReadOnlySpan{char})"/> of play allocates nothing.</summary>
    public void ReserveChars(int count)
    {
        if (chars.Length >= count) return;
        var grown = new char[Math.Max(16, count)];
        if (charCount > 0) chars.AsSpan(0, charCount).CopyTo(grown);
        chars = grown;
    }

    /// <summary>How many characters <see cref="SetText(ReadOnlySpan{char})"/> can write without making room.</summary>
    public int CharRoom => chars.Length;

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Drawn with the bold face.</summary>
    public bool Bold { get; set; }

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Bumped on every text change so the backend re-encodes only then.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's cache for the encoded text.</summary>
    public object? BackendHandle { get; set; }
}
