/*
 * Reads a text script of timed actions into a list sorted by time. Parse strips comments and blank
 * lines and hands each remaining line to ParseLine, which peels off the time and the verb with
 * NextToken and reads the rest as that verb requires. The call verb has its own reader, ParseCall,
 * because its object name may contain spaces. A line that fails comes back as null with a reason,
 * which Parse records under its line number before going on, so one pass reports every bad line
 * and still keeps the good ones.
 */
using System.Globalization;

namespace Sideways.Engine;

/// <summary>
/// The kind decides which ScriptAction properties carry data: Key for the key kinds, X and Y for
/// the pointer kinds, and Target for the rest. Call adds Component, Operation and Argument, and Set
/// puts its number in X.
/// </summary>
public enum ScriptActionKind { KeyDown, KeyUp, Click, Press, Release, Call, PointerDown, PointerDrag, PointerUp, Scene, Screenshot, Set }

/// <summary>One line of an input script.</summary>
public sealed record ScriptAction(int Line, double Time, ScriptActionKind Kind)
{
    public Key Key { get; init; }

    /// <summary>The object name (click, press, release, call), the scene name or the screenshot file.</summary>
    public string Target { get; init; } = "";

    /// <summary>
    /// Filled only by call, like the next two; Argument stays null when the line gives none.
    /// </summary>
    public string Component { get; init; } = "";
    public string Operation { get; init; } = "";
    public string? Argument { get; init; }

    /// <summary>Pointer position in reference-canvas pixels (origin bottom-left).</summary>
    public float X { get; init; }
    public float Y { get; init; }
}

/// <summary>
/// A timed list of input actions, one a line: "&lt;seconds&gt; &lt;action&gt; ...", '#' starts a comment.
/// Actions are kept in time order; lines with the same time keep their order.
/// </summary>
public sealed class InputScript
{
    private InputScript(List<ScriptAction> actions) { Actions = actions; }

    public IReadOnlyList<ScriptAction> Actions { get; }

    /// <summary>Parses a script. Every malformed line adds "input script line N: what" to errors.</summary>
    public static InputScript Parse(string text, out List<string> errors)
    {
        // A script is returned even when lines failed, so the caller has to look at errors to know
        // whether it is complete.
        errors = new List<string>();
        var actions = new List<ScriptAction>();
        // Splitting on '\n' alone also suits Windows line ends, because the later Trim removes the
        // '\r'. Blank and comment lines still count, so reported numbers match the file.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            // The first '#' cuts the line wherever it stands, so no object, scene or file name can
            // contain one.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var action = ParseLine(line, lineNo, out string? what);
            if (action is null) errors.Add($"input script line {lineNo}: {what}");
            else actions.Add(action);
        }
        // A stable sort: equal times keep their line order.
        var ordered = actions.OrderBy(a => a.Time).ToList();
        return new InputScript(ordered);
    }

    /// <summary>
    /// Expects a trimmed line that is not empty. "2.5 click Play Button" splits into time 2.5, verb
    /// "click" and args "Play Button". Verbs are case-sensitive, and what is null exactly when an
    /// action is returned.
    /// </summary>
    private static ScriptAction? ParseLine(string line, int n, out string? what)
    {
        what = null;
        var (timeText, rest) = NextToken(line);
        // Zero is a valid time. NaN and infinity parse as doubles, so they are refused separately.
        if (!double.TryParse(timeText, NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
            return Fail($"'{timeText}' is not a time in seconds", out what);
        var (verb, args) = NextToken(rest);
        if (verb.Length == 0) return Fail("an action is missing after the time", out what);
        switch (verb)
        {
            case "key-down" or "key-up":
            {
                var kind = verb == "key-down" ? ScriptActionKind.KeyDown : ScriptActionKind.KeyUp;
                var parts = Split(args);
                if (parts.Length != 1) return Fail($"{verb} needs one key name", out what);
                if (!KeyNames.TryParse(parts[0], out var key)) return Fail($"unknown key '{parts[0]}'", out what);
                return new ScriptAction(n, time, kind) { Key = key };
            }
            case "click" or "press" or "release":
            {
                // All the text after the verb is the name, so it may contain spaces without
                // quotes.
                if (args.Length == 0) return Fail($"{verb} needs an object name", out what);
                var kind = verb == "click" ? ScriptActionKind.Click : verb == "press" ? ScriptActionKind.Press : ScriptActionKind.Release;
                return new ScriptAction(n, time, kind) { Target = args };
            }
            case "call":
                return ParseCall(args, n, time, out what);
            case "set":
            {
                // "set <object name> <value>": the object name may hold spaces, the value is the last word.
                int space = args.LastIndexOf(' ');
                // args is already trimmed, so no space means a single word, with either the name
                // or the value missing. "Volume Slider 0.5" gives Target "Volume Slider" and X
                // 0.5.
                if (space <= 0) return Fail("set needs: <object name> <value>", out what);
                string valueText = args[(space + 1)..];
                if (!float.TryParse(valueText, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
                    return Fail($"set needs a number, not '{valueText}'", out what);
                return new ScriptAction(n, time, ScriptActionKind.Set) { Target = args[..space].Trim(), X = value };
            }
            case "pointer-down" or "pointer-drag" or "pointer-up":
            {
                var parts = Split(args);
                if (parts.Length != 2
                    || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                    || !float.IsFinite(x) || !float.IsFinite(y))
                    return Fail($"{verb} needs two numbers: x y in canvas pixels", out what);
                var kind = verb == "pointer-down" ? ScriptActionKind.PointerDown : verb == "pointer-drag" ? ScriptActionKind.PointerDrag : ScriptActionKind.PointerUp;
                return new ScriptAction(n, time, kind) { X = x, Y = y };
            }
            case "scene":
                if (args.Length == 0) return Fail("scene needs a scene name", out what);
                return new ScriptAction(n, time, ScriptActionKind.Scene) { Target = args };
            case "screenshot":
                if (args.Length == 0) return Fail("screenshot needs a file name", out what);
                return new ScriptAction(n, time, ScriptActionKind.Screenshot) { Target = args };
            default:
                return Fail($"unknown action '{verb}'", out what);
        }
    }

    /// <summary>
    /// "call &lt;object name&gt; &lt;Component&gt;.&lt;Operation&gt; [argument]". The object name may hold spaces,
    /// so the line is read from the right: the operation is the last or next-to-last word shaped like Name.Name.
    /// </summary>
    private static ScriptAction? ParseCall(string args, int n, double time, out string? what)
    {
        what = null;
        // Positions are kept instead of strings so that the object name can be cut from args with
        // its inner spacing intact.
        var words = WordSpans(args);
        int op = -1;
        // Next-to-last first, so an argument that itself holds a dot ("a.b") still works; the object name needs a word.
        if (words.Count >= 3 && IsOperation(args, words[^2])) op = words.Count - 2;
        else if (words.Count >= 2 && IsOperation(args, words[^1])) op = words.Count - 1;
        if (op < 0) return Fail("call needs: <object name> <Component>.<Operation> [argument]", out what);
        // "Main Car Engine.Start 2.5" has its operation next to last: Target "Main Car", Component
        // "Engine", Operation "Start", Argument "2.5". In "Gate Door.Open" it is the last word, so
        // Argument is null. If both of the last two words have the shape, the earlier one is taken
        // as the operation.
        var (start, length) = words[op];
        string target = args[..start].Trim();
        // IsOperation has accepted this word, so it holds exactly one dot and the split gives two
        // non-empty parts.
        string[] compOp = args.Substring(start, length).Split('.');
        string? argument = op == words.Count - 2 ? args.Substring(words[^1].Start, words[^1].Length) : null;
        return new ScriptAction(n, time, ScriptActionKind.Call)
        {
            Target = target, Component = compOp[0], Operation = compOp[1], Argument = argument,
        };
    }

    /// <summary>
    /// True for one dot with an identifier on each side. "Door.Open" passes; "2.5" does not, as an
    /// identifier cannot start with a digit, so a number is not taken for an operation.
    /// </summary>
    private static bool IsOperation(string s, (int Start, int Length) w)
    {
        var span = s.AsSpan(w.Start, w.Length);
        int dot = span.IndexOf('.');
        // IndexOf gives -1 without a dot and 0 for a leading one, so a single test covers both.
        if (dot <= 0 || dot == span.Length - 1 || span[(dot + 1)..].Contains('.')) return false;
        return IsIdentifier(span[..dot]) && IsIdentifier(span[(dot + 1)..]);
    }

    private static bool IsIdentifier(ReadOnlySpan<char> s)
    {
        if (s.Length == 0 || !(char.IsLetter(s[0]) || s[0] == '_')) return false;
        foreach (char c in s)
            if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        return true;
    }

    /// <summary>
    /// Gives the start and length of each run of non-blank characters: "a  bc" yields (0, 1) and
    /// (3, 2), and an empty string yields an empty list.
    /// </summary>
    private static List<(int Start, int Length)> WordSpans(string s)
    {
        var list = new List<(int, int)>();
        int i = 0;
        while (i < s.Length)
        {
            while (i < s.Length && char.IsWhiteSpace(s[i])) i++;
            int start = i;
            while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
            // Trailing blanks leave i equal to start, and this test keeps them from adding an
            // empty word.
            if (i > start) list.Add((start, i - start));
        }
        return list;
    }

    /// <summary>
    /// Returns the first word and the trimmed rest. Both are empty for blank input, which is how
    /// ParseLine notices a missing verb.
    /// </summary>
    private static (string Token, string Remainder) NextToken(string s)
    {
        s = s.TrimStart();
        int i = 0;
        while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
        return (s[..i], s[i..].Trim());
    }

    /// <summary>
    /// A null separator splits on any white space, and dropping empty entries lets several blanks
    /// count as one.
    /// </summary>
    private static string[] Split(string s) => s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Returns null in every case, so a failing branch can set the reason and leave in one
    /// statement.
    /// </summary>
    private static ScriptAction? Fail(string message, out string? what)
    {
        what = message;
        return null;
    }
}
