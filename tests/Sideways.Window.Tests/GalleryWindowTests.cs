using Sideways.Game.Content;

namespace Sideways.Window.Tests;

/// <summary>
/// One gallery run: a plain picture, one with the colour grade on, and at a 640 x 360 render resolution one without
/// and one with the grade (graded by the pass that stretches the picture, where the first is graded as drawn).
/// </summary>
public sealed class GalleryRun : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("sideways-gallery-").FullName;
    public string Plain => Path.Combine(Folder, "plain.png");
    public string Graded => Path.Combine(Folder, "graded.png");
    public string Small => Path.Combine(Folder, "small.png");
    public string SmallGraded => Path.Combine(Folder, "small-graded.png");
    public GameProcess.Result? Result { get; }

    public GalleryRun()
    {
        if (GameProcess.WindowSkipReason is not null) return; // every test here is skipped
        var script = Path.Combine(Folder, "input.txt");
        File.WriteAllText(script, $"""
            0.3 screenshot {Plain}
            0.4 click {GalleryScene.GradeButton}
            0.7 screenshot {Graded}
            0.8 click {GalleryScene.GradeButton}
            0.9 call Resolution Dropdown.Pick 1
            1.2 screenshot {Small}
            1.3 click {GalleryScene.GradeButton}
            1.6 screenshot {SmallGraded}
            """);
        Result = GameProcess.Run(["--scene", GalleryScene.Name, "--seconds", "1.8", "--input", script], folder: Folder);
    }

    public void Dispose() => GameProcess.DeleteFolder(Folder);
}

public sealed class GalleryWindowTests : IClassFixture<GalleryRun>
{
    private readonly GalleryRun run;

    public GalleryWindowTests(GalleryRun run) { this.run = run; }

    private Picture Load(string path)
    {
        var r = run.Result!;
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(path), "no screenshot " + Path.GetFileName(path) + "\n" + r.Stdout);
        return new Picture(path);
    }

    private static bool IsAccent(byte r, byte g, byte b) => r > 220 && g is > 110 and < 170 && b < 80;

    [WindowFact]
    public void The_widgets_are_drawn()
    {
        var p = Load(run.Plain);
        // Control column: slider fill and the three gauges in the accent colour, on a dark panel.
        var c = GalleryScene.Controls;
        int accent = p.Count(c with { Height = GalleryScene.CarList.Y - c.Y }, IsAccent);
        Assert.True(accent > 3000, $"only {accent} accent pixels in the control column");
        int dark = p.Count(c, static (r, g, b) => r < 60 && g < 60 && b < 70);
        Assert.True(dark > 40_000, "the control panel is missing");
        // The list's buttons: light text on control-coloured rows.
        int text = p.Count(GalleryScene.CarList, static (r, g, b) => r > 170 && g > 170 && b > 170);
        Assert.True(text > 150, $"the list's labels are missing ({text} pixels)");
        // The sound panel on the right carries a button per clip.
        int buttons = p.Count(GalleryScene.Sounds, static (r, g, b) => Math.Abs(r - 43) < 12 && Math.Abs(g - 48) < 12 && Math.Abs(b - 58) < 14);
        Assert.True(buttons > 20_000, $"the sound buttons are missing ({buttons} pixels)");
    }

    [WindowFact]
    public void The_colour_grade_visibly_changes_the_scene()
    {
        var plain = Load(run.Plain);
        var graded = Load(run.Graded);
        // Compare the warmth of the stage (right of the controls, below the sound panel), away from the UI.
        var sounds = GalleryScene.Sounds;
        int x0 = (int)GalleryScene.Controls.Right + 24, x1 = (int)sounds.X, y0 = (int)sounds.Bottom + 40;
        double Warmth(Picture p)
        {
            double sum = 0; int n = 0;
            for (int y = y0; y < 700; y += 4)
                for (int x = x0; x < x1; x += 4) { var (r, _, b) = p[x, y]; sum += r - b; n++; }
            return sum / n;
        }
        double before = Warmth(plain), after = Warmth(graded);
        Assert.True(after - before > 4, $"warmth {before:F1} before the grade, {after:F1} after");
    }

    [WindowFact]
    public void The_grade_drawn_with_the_scene_gives_the_colours_of_the_grade_pass()
    {
        // At the window's size each surface is graded as it is drawn; at a smaller size the stretching pass grades
        // the finished picture. Flat stretches of the sky and the floor must come out the same colour both ways.
        var asDrawn = Load(run.Graded);
        var byPass = Load(run.SmallGraded);
        var plain = Load(run.Plain);
        int x0 = (int)GalleryScene.Controls.Right + 24, x1 = (int)GalleryScene.Sounds.X - 24;
        (double R, double G, double B) Mean(Picture p, int y0, int y1)
        {
            double r = 0, g = 0, b = 0; int n = 0;
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2) { var c = p[x, y]; r += c.R; g += c.G; b += c.B; n++; }
            return (r / n, g / n, b / n);
        }
        foreach (var (name, y0, y1) in new[] { ("sky", 60, 250), ("floor", 640, 700) })
        {
            var a = Mean(asDrawn, y0, y1);
            var p = Mean(byPass, y0, y1);
            var o = Mean(plain, y0, y1);
            double off = Math.Max(Math.Abs(a.R - p.R), Math.Max(Math.Abs(a.G - p.G), Math.Abs(a.B - p.B)));
            double graded = Math.Max(Math.Abs(a.R - o.R), Math.Max(Math.Abs(a.G - o.G), Math.Abs(a.B - o.B)));
            Assert.True(off < 2.0, $"{name}: graded as drawn {a}, by the pass {p}");
            Assert.True(graded > 6.0, $"{name}: graded {a} hardly differs from plain {o}");
        }
    }

    [WindowFact]
    public void A_smaller_render_resolution_still_fills_the_window()
    {
        var p = Load(run.Small);
        Assert.Equal((1280, 720), (p.Width, p.Height));
        // The far corners of the scene are drawn, not left black.
        int black = p.Count(1090, 380, 1270, 520, static (r, g, b) => r < 8 && g < 8 && b < 8)
                  + p.Count(430, 600, 700, 715, static (r, g, b) => r < 8 && g < 8 && b < 8);
        Assert.True(black < 100, $"{black} black pixels: the picture does not fill the window");
    }
}
