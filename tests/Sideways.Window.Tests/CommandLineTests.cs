using System.Diagnostics;

namespace Sideways.Window.Tests;

/// <summary>The real executable's exit codes and messages for runs that must stop before the first frame.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sideways-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private (int Code, string Out, string Err) Start(string script, bool withDisplay, params string[] args)
    {
        File.WriteAllText(Path.Combine(dir, "bad.txt"), script);
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH")
            ?? (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet");
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Sideways.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a.Replace("$DIR", dir));
        // Keep the child's saves and logs out of the user's data folder.
        psi.Environment["XDG_DATA_HOME"] = dir;
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException("Sideways did not exit"); }
        return (p.ExitCode, stdout.Result, stderr.Result);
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
        var (code, _, err) = Start("# ok\n0 key-down W\n1 key-down Shift\n", withDisplay: false, args.Split(' '));
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(message, line);
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var (code, output, _) = Start("", withDisplay: false, "--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--scene", "--seconds", "--frames", "--input", "--report", "--trace", "--prefs-dir", "--seed", "--offline", "--online", "--touch" })
            Assert.Contains(option, output);
    }
}
