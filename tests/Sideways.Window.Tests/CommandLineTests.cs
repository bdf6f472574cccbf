/*
 * Launches the built game as a child process, with arguments it must refuse or with --help, and
 * checks the exit code and the printed text. Both paths go through GameProcess.Run with
 * Display.None, which strips the inherited display variables, so the outcome does not depend on
 * the desktop the tests run under. xUnit builds a new instance for each case, so each has its own
 * folder until Dispose deletes it.
 */
namespace Sideways.Window.Tests;

/// <summary>The real executable's exit codes and messages for runs that must stop before the first frame.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("sideways-cli-").FullName;

    public void Dispose() => GameProcess.DeleteFolder(dir);

    private (int Code, string Out, string Err) Start(string script, params string[] args)
    {
        File.WriteAllText(Path.Combine(dir, "bad.txt"), script);
        var r = GameProcess.Run(args, GameProcess.Display.None, TimeSpan.FromSeconds(60), dir);
        return (r.ExitCode, r.Stdout, r.Stderr);
    }

    [Theory]
    [InlineData("--headless --bogus", "sideways: unknown option '--bogus' (try --help)")]
    [InlineData("--headless --frames", "sideways: --frames needs a value")]
    [InlineData("--headless --frames 5 --scene Nowhere", "sideways: unknown scene 'Nowhere'")]
    [InlineData("--headless --frames 5 --input $DIR/missing.txt", "sideways: cannot read the input script")]
    [InlineData("--headless --frames 5 --input $DIR/bad.txt", "input script line 3: unknown key 'Shift'")]
    [InlineData("--frames 5", "sideways: no display found; run under a desktop session or xvfb-run")]
    public void Runs_that_cannot_start_exit_with_2_and_one_line_on_stderr(string args, string message)
    {
        var (code, _, err) = Start("# ok\n0 key-down W\n1 key-down Shift\n", args.Split(' '));
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(message, line);
    }

    [Theory]
    [InlineData(":987", null)]          // a server that does not answer
    [InlineData(null, "wayland-0")]     // a Wayland session without an X fallback
    public void A_display_that_cannot_be_reached_is_refused_like_no_display(string? display, string? wayland)
    {
        var env = new Dictionary<string, string>();
        if (display is not null) env["DISPLAY"] = display;
        if (wayland is not null) env["WAYLAND_DISPLAY"] = wayland;
        // The env entries are applied after Display.None has removed both variables, so the child
        // sees just the one under test.
        var r = GameProcess.Run(["--scene", "Sandbox", "--frames", "5"], GameProcess.Display.None, TimeSpan.FromSeconds(60), dir, env);
        Assert.Equal(2, r.ExitCode);
        // Where the X library itself is missing (a bare machine), that is what the line names.
        bool x11 = display is null || System.Runtime.InteropServices.NativeLibrary.TryLoad(Sideways.Engine.Raylib.DisplayConnection.X11, out _);
        // With DISPLAY unset x11 is true without probing the library, so only the :987 case can
        // expect the missing-library message.
        Assert.Equal(x11 ? "sideways: no display found; run under a desktop session or xvfb-run"
            : "sideways: " + Sideways.Engine.Raylib.DisplayConnection.MissingX11Message, r.Stderr.Trim());
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var (code, output, _) = Start("", "--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--scene", "--seconds", "--frames", "--input", "--report", "--trace", "--prefs-dir", "--seed", "--offline", "--online", "--touch" })
            Assert.Contains(option, output);
    }
}
