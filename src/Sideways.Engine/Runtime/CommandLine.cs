/*
 * Turns the argument array into a RunOptions in a single pass from left to right. Parse switches
 * on each argument: a flag sets its property at once, while an option with a value first calls
 * Value, which moves the shared index onto that value. A problem goes through Fail, which stores
 * the message and returns false, so parsing ends at the first one found. Numbers are read with the
 * invariant culture, so the desktop's language does not change what is accepted. The clash between
 * --offline and --online is checked after the loop, when every argument has been accepted.
 */
using System.Globalization;

namespace Sideways.Engine;

/// <summary>Parses the game's command line. Every problem is one line naming the option at fault.</summary>
public static class CommandLine
{
    /// <summary>Exit code for a bad command line, an unknown scene or an unreadable input script.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Nothing ties this text to the switch in Parse, so an option added there needs its line here
    /// by hand.
    /// </summary>
    public const string Usage =
        """
        Usage: Sideways [options]
          --headless         run without a window at 60 frames a second, as fast as the machine allows
          --scene NAME       start in this scene instead of the launch scene
          --seconds S        stop after S seconds of run time
          --frames N         stop after N frames
          --input FILE       play an input script (one action a line)
          --report FILE      write a JSON report at the end
          --trace FILE       write one CSV line per frame (time, player position, speed, wheel slips)
          --prefs-dir DIR    keep prefs.json and sideways.log in DIR
          --seed N           seed the random source
          --offline          report the network as unreachable
          --online           report the network as reachable
          --touch            use the touch controls
          --window WxH       open the window at this size, for example 1024x576
          --ads SETTINGS     the built-in ad network: fill=0..1, latency=S, fail-show=0..1, reward=N, off
          --lang tr|en       show the game in Turkish or English instead of the desktop's language
          --help             print this help
        """;

    /// <summary>
    /// Options is a new object even on failure, when it holds whatever was read before the fault,
    /// so use it only after true. A repeated option overwrites the earlier one: "--frames 10
    /// --frames 20" leaves 20. --help does not end the parse, so a bad argument after it still
    /// fails.
    /// </summary>
    public static bool Parse(string[] args, out RunOptions options, out string? error)
    {
        options = new RunOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": options.Headless = true; break;
                case "--offline": options.Reachability = false; break;
                case "--online": options.Reachability = true; break;
                case "--touch": options.Touch = true; break;
                case "--help" or "-h": options.Help = true; break;
                case "--scene":
                    // On success i rests on the value, and the loop's own i++ then steps past it;
                    // without that move the value would be read as an option.
                    if (!Value(args, ref i, out var scene, out error)) return false;
                    options.Scene = scene;
                    break;
                case "--input":
                    if (!Value(args, ref i, out var input, out error)) return false;
                    options.InputFile = input;
                    break;
                case "--report":
                    if (!Value(args, ref i, out var report, out error)) return false;
                    options.ReportFile = report;
                    break;
                case "--trace":
                    if (!Value(args, ref i, out var trace, out error)) return false;
                    options.TraceFile = trace;
                    break;
                case "--prefs-dir":
                    if (!Value(args, ref i, out var dir, out error)) return false;
                    options.PrefsDir = dir;
                    break;
                case "--lang":
                    if (!Value(args, ref i, out var lang, out error)) return false;
                    // Only all-lower or all-upper spellings match, so "Tr" is refused. English is
                    // stored as SystemLanguage.Other.
                    if (lang is "tr" or "TR") options.Language = SystemLanguage.Turkish;
                    else if (lang is "en" or "EN") options.Language = SystemLanguage.Other;
                    else return Fail($"--lang needs tr or en, not '{lang}'", out error);
                    break;
                case "--seconds":
                    if (!Value(args, ref i, out var s, out error)) return false;
                    // TryParse also accepts "NaN" and "Infinity", and NaN passes a test for <= 0,
                    // so IsFinite has to refuse them. Fractions and exponents are fine: "1e3"
                    // gives 1000.
                    if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds <= 0)
                        return Fail($"--seconds needs a positive number of seconds, not '{s}'", out error);
                    options.Seconds = seconds;
                    break;
                case "--frames":
                    if (!Value(args, ref i, out var f, out error)) return false;
                    // NumberStyles.None takes digits only, so "+5" and "5.0" fail, as does a
                    // number above int.MaxValue.
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                        return Fail($"--frames needs a positive whole number, not '{f}'", out error);
                    options.Frames = frames;
                    break;
                case "--ads":
                    if (!Value(args, ref i, out var ads, out error)) return false;
                    if (!AdSettings.TryParse(ads, out var adSettings, out var adError))
                        return Fail($"--ads: {adError}", out error);
                    options.Ads = adSettings;
                    break;
                case "--window":
                    if (!Value(args, ref i, out var size, out error)) return false;
                    if (!TryWindowSize(size, out var windowSize))
                        return Fail($"--window needs a size such as 1024x576 (320x180 to 7680x4320), not '{size}'", out error);
                    options.WindowSize = windowSize;
                    break;
                case "--seed":
                    if (!Value(args, ref i, out var n, out error)) return false;
                    // Trying ulong first covers the whole unsigned range. A negative number falls
                    // through to long and keeps its bit pattern, so -1 becomes
                    // 18446744073709551615, the same seed as writing that number out.
                    if (ulong.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)) options.Seed = seed;
                    else if (long.TryParse(n, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long signed)) options.Seed = unchecked((ulong)signed);
                    else return Fail($"--seed needs a whole number, not '{n}'", out error);
                    break;
                default:
                    return Fail(a.StartsWith('-') ? $"unknown option '{a}' (try --help)" : $"unexpected argument '{a}' (try --help)", out error);
            }
        }
        // Looks at the raw arguments because the later flag has already overwritten Reachability,
        // leaving no sign of the clash in options. A match here is a real flag, since Value
        // refuses to take anything starting with "--" as a value.
        if (args.Contains("--offline") && args.Contains("--online"))
            return Fail("--offline and --online cannot be used together", out error);
        return true;
    }

    /// <summary>
    /// Needs exactly two digit-only parts around one x: "1024x576" gives (1024, 576), while "1024x"
    /// and "1x2x3" fail. The size stays (0, 0) on failure.
    /// </summary>
    private static bool TryWindowSize(string s, out (int Width, int Height) size)
    {
        size = default;
        var parts = s.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        // Both limits are inclusive, and the error text in Parse repeats them, so change the two
        // together.
        if (w is < 320 or > 7680 || h is < 180 or > 4320) return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// Reads the argument after args[i]. On success i points at the value; on failure it is left
    /// alone and value is empty. A single leading dash is allowed, which is what lets "--seed -1"
    /// through.
    /// </summary>
    private static bool Value(string[] args, ref int i, out string value, out string? error)
    {
        string name = args[i];
        // "--scene --headless" means the value was forgotten, not a scene called "--headless".
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = "";
            return Fail($"{name} needs a value", out error);
        }
        value = args[++i];
        error = null;
        return true;
    }

    /// <summary>
    /// The result is false in every case, so a caller can set the error and leave in one return
    /// statement.
    /// </summary>
    private static bool Fail(string message, out string? error)
    {
        error = message;
        return false;
    }
}
