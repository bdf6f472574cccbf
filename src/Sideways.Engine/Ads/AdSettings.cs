using System.Globalization;

namespace Sideways.Engine;

/// <summary>
/// How the built-in network behaves: the share of loads that fill, the load latency, the share of shows
/// that fail, the rewarded ad's amount, or off (every load fails with "No fill").
/// </summary>
public sealed record AdSettings
{
    public static readonly AdSettings Default = new();

    /// <summary>0..1: share of loads that succeed.</summary>
    public double Fill { get; init; } = 1.0;

    /// <summary>Seconds from a load request to its answer.</summary>
    public double Latency { get; init; } = 0.5;

    /// <summary>0..1: share of shows that fail.</summary>
    public double FailShow { get; init; }

    /// <summary>What a rewarded ad pays.</summary>
    public double Reward { get; init; } = 100.0;

    public bool Off { get; init; }

    /// <summary>
    /// Reads "fill=0.5,latency=2,fail-show=0.1,reward=250" or "off" (items in any order, commas between).
    /// On failure the error names the item at fault.
    /// </summary>
    public static bool TryParse(string text, out AdSettings settings, out string? error)
    {
        settings = Default;
        error = null;
        var s = Default;
        var items = text.Split(',', StringSplitOptions.TrimEntries);
        foreach (var item in items)
        {
            if (item.Length == 0) return Fail("an empty item", out error);
            if (item == "off") { s = s with { Off = true }; continue; }
            int eq = item.IndexOf('=');
            if (eq <= 0) return Fail($"'{item}' is not name=value or off", out error);
            string name = item[..eq], value = item[(eq + 1)..];
            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
                return Fail($"'{name}' needs a number, not '{value}'", out error);
            switch (name)
            {
                case "fill" when v is >= 0 and <= 1: s = s with { Fill = v }; break;
                case "fail-show" when v is >= 0 and <= 1: s = s with { FailShow = v }; break;
                case "latency" when v is >= 0 and <= 3600: s = s with { Latency = v }; break;
                case "reward" when v is >= 0 and <= 1_000_000: s = s with { Reward = v }; break;
                case "fill" or "fail-show": return Fail($"'{name}' must be between 0 and 1, not {value}", out error);
                case "latency": return Fail($"'latency' must be between 0 and 3600 seconds, not {value}", out error);
                case "reward": return Fail($"'reward' must be between 0 and 1000000, not {value}", out error);
                default: return Fail($"unknown item '{name}' (fill, latency, fail-show, reward, off)", out error);
            }
        }
        settings = s;
        return true;
    }

    private static bool Fail(string message, out string? error)
    {
        error = message;
        return false;
    }
}
