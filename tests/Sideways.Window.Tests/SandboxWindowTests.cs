/*
 * Checks one short Sandbox run in a real window through its output and a single screenshot.
 * SandboxRun is a class fixture: xUnit creates it once, before the tests, and disposes it after
 * the last, so the tests share one game process and one folder. Each test calls Shot first, which
 * turns a failed run into an assertion showing the game's output.
 */
using Sideways.Game.Content;

namespace Sideways.Window.Tests;

/// <summary>Runs the Sandbox in a real window once and keeps its screenshot for the checks.</summary>
public sealed class SandboxRun : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("sideways-window-").FullName;
    public string ShotPath => Path.Combine(Folder, "shots", "sandbox.png");
    public GameProcess.Result? Result { get; }

    public SandboxRun()
    {
        if (GameProcess.WindowSkipReason is not null) return; // every test here is skipped
        var script = Path.Combine(Folder, "input.txt");
        // The shot folder does not exist yet: saving must create it.
        File.WriteAllText(script, $"# one picture early in the run\n0.1 screenshot {ShotPath}\n");
        // The shot is timed in seconds but the run is limited in frames, so 0.1 s has to pass
        // before the tenth frame; a later shot needs more frames.
        Result = GameProcess.Run(["--scene", "Sandbox", "--frames", "10", "--input", script, "--report", Path.Combine(Folder, "report.json")], folder: Folder);
    }

    public void Dispose() => GameProcess.DeleteFolder(Folder);
}

public sealed class SandboxWindowTests : IClassFixture<SandboxRun>
{
    private readonly SandboxRun run;

    public SandboxWindowTests(SandboxRun run) { this.run = run; }

    private Picture Shot()
    {
        // Result is null only when WindowSkipReason is set, and WindowFact skips the tests for
        // that same reason.
        var r = run.Result!;
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(run.ShotPath), "no screenshot was written\n" + r.Stdout + r.Stderr);
        return new Picture(run.ShotPath);
    }

    [WindowFact]
    public void A_script_screenshot_is_logged_once_with_its_full_path()
    {
        // Called for its assertions alone; the picture is not used.
        Shot();
        var lines = run.Result!.Stdout.Split('\n').Where(static l => l.Contains("Screenshot saved", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"[info] Screenshot saved: {run.ShotPath}"], lines.Select(static l => l.TrimEnd('\r')));
    }

    private static bool IsMarkerRed(byte r, byte g, byte b) => r > 160 && g < 80 && b < 80;

    [WindowFact]
    public void Screenshot_is_the_whole_window_and_not_blank()
    {
        var p = Shot();
        Assert.Equal((1280, 720), (p.Width, p.Height));
        // A step of 8 samples 160 x 90 = 14,400 pixels of the 1280 x 720 picture.
        Assert.True(p.DistinctColours(step: 8) > 50, "the picture is nearly one colour");
    }

    [WindowFact]
    public void Title_text_is_drawn_on_its_panel()
    {
        var p = Shot();
        // The panel is given in units of a 720-high canvas, so s is 1 at the expected size.
        float s = p.Height / 720f;
        var (x, y, w, h) = SandboxScene.TitlePanel;
        int x0 = (int)(x * s), y0 = (int)(y * s), x1 = (int)((x + w) * s), y1 = (int)((y + h) * s);
        int white = p.Count(x0, y0, x1, y1, static (r, g, b) => r > 235 && g > 235 && b > 235);
        int panel = p.Count(x0, y0, x1, y1, static (r, g, b) => r < 110 && g < 120 && b < 140);
        Assert.True(white > 400, $"only {white} text pixels in the title panel");
        Assert.True(panel > white, "the panel behind the text is missing");
        // The text is confined to the panel: the band just below it has no white.
        Assert.True(p.Count(x0, y1 + 4, x1, y1 + 40, static (r, g, b) => r > 245 && g > 245 && b > 245) < 20);
    }

    [WindowFact]
    public void Object_right_of_the_camera_forward_appears_on_the_right()
    {
        var p = Shot();
        int left = p.Count(0, 0, p.Width / 2, p.Height, IsMarkerRed);
        int right = p.Count(p.Width / 2, 0, p.Width, p.Height, IsMarkerRed);
        Assert.True(right > 500, $"the marker is missing ({right} red pixels on the right)");
        // Integer division makes this strict: with 501 red pixels on the right, 501 / 50 is 10, so
        // at most 9 may lie on the left.
        Assert.True(left < right / 50, $"red on the left ({left}) against the right ({right}): the picture is mirrored");
    }
}
