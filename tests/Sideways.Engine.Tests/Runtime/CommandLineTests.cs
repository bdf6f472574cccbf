/*
 * Checks how CommandLine.Parse turns arguments into run options, and what it says when it refuses
 * them. Good input must fill the matching option and leave the unnamed ones null where that means
 * not chosen; bad input must return false with a one-line message that names the problem.
 */
using Sideways.Engine;

namespace Sideways.Engine.Tests.Runtime;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_lands_in_the_run_options()
    {
        string[] args = ["--headless", "--scene", "City", "--seconds", "2.5", "--frames", "90", "--input", "in.txt",
            "--report", "out.json", "--trace", "t.csv", "--prefs-dir", "/tmp/p", "--seed", "42", "--offline", "--touch"];
        // The parser's own message is passed as the assertion text, so a refusal shows its reason
        // in the test output.
        Assert.True(CommandLine.Parse(args, out var o, out var error), error);
        Assert.True(o.Headless && o.Touch && !o.Help);
        Assert.Equal(("City", 2.5, 90, "in.txt", "out.json", "t.csv", "/tmp/p", 42UL, false),
            (o.Scene, o.Seconds, o.Frames, o.InputFile, o.ReportFile, o.TraceFile, o.PrefsDir, o.Seed, o.Reachability));
        Assert.True(CommandLine.Parse(["--online"], out o, out _));
        Assert.True(o.Reachability);
        Assert.True(CommandLine.Parse([], out o, out _));
        // Reachability has three states: false from --offline, true from --online, and null when
        // neither is given.
        Assert.Null(o.Reachability);
        Assert.Null(o.Language);
        Assert.True(CommandLine.Parse(["--lang", "tr"], out o, out _));
        Assert.Equal(SystemLanguage.Turkish, o.Language);
        Assert.True(CommandLine.Parse(["--lang", "en"], out o, out _));
        // English has no value of its own here: en gives Other, while tr gives Turkish.
        Assert.Equal(SystemLanguage.Other, o.Language);
        Assert.Null(o.WindowSize);
        Assert.True(CommandLine.Parse(["--window", "1680x720"], out o, out _));
        Assert.Equal((1680, 720), o.WindowSize);
    }

    [Theory]
    [InlineData("--fast", "unknown option '--fast'")]
    [InlineData("City", "unexpected argument 'City'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--seconds 0", "--seconds needs a positive number of seconds, not '0'")]
    [InlineData("--seconds NaN", "--seconds needs a positive number")]
    [InlineData("--frames -3", "--frames needs a positive whole number, not '-3'")]
    [InlineData("--frames 1.5", "--frames needs a positive whole number")]
    [InlineData("--seed x", "--seed needs a whole number, not 'x'")]
    [InlineData("--offline --online", "--offline and --online cannot be used together")]
    [InlineData("--lang de", "--lang needs tr or en, not 'de'")]
    [InlineData("--lang", "--lang needs a value")]
    [InlineData("--window 1024", "--window needs a size such as 1024x576 (320x180 to 7680x4320), not '1024'")]
    [InlineData("--window 100x100", "--window needs a size such as 1024x576")]
    public void Bad_command_lines_name_the_problem(string line, string message)
    {
        // Splitting at spaces makes '--scene --headless' two arguments, and the second must not be
        // taken as the scene's name.
        Assert.False(CommandLine.Parse(line.Split(' '), out _, out var error));
        Assert.NotNull(error);
        // Some cases give only the start of the message, hence Contains and not Equal.
        Assert.Contains(message, error);
        Assert.DoesNotContain('\n', error);
    }
}
