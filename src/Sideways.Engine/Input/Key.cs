/*
 * Keys are numbered consecutively so that they can index the per-key arrays of the input state,
 * with None and Count as bounds rather than real keys. KeyNames relies on the letters and the
 * digits each staying in unbroken order, and turns text into keys and back.
 */
namespace Sideways.Engine;

/// <summary>Keyboard keys by the name printed on them.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace, Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public static class KeyNames
{
    /// <summary>Parses a key as printed: "A".."Z", "0".."9", "Space", "Enter", "F1"...</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(text)) return false;
        if (text.Length == 1 && text[0] is >= '0' and <= '9') { key = Key.D0 + (text[0] - '0'); return true; }
        if (text.Length == 1 && char.IsAsciiLetter(text[0])) { key = Key.A + (char.ToUpperInvariant(text[0]) - 'A'); return true; }
        // Digits are spelled "7", so the enum's own spelling "D7" is refused before the name
        // lookup, which would accept it.
        if (text.StartsWith('D') && text.Length == 2 && char.IsAsciiDigit(text[1])) return false;
        if (Enum.TryParse(text, ignoreCase: false, out Key k) && k is not Key.None and not Key.Count) { key = k; return true; }
        return false;
    }

    public static string Name(Key key) => key is >= Key.D0 and <= Key.D9 ? ((char)('0' + (key - Key.D0))).ToString() : key.ToString();
}
