namespace Sideways.Window.Tests;

/// <summary>The sun's shadow map in the real window: at quality 2 the car and the scenery throw shadows that level 1 lacks.</summary>
public sealed class ShadowWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sideways-shadow-").FullName;

    public void Dispose() => GameProcess.DeleteFolder(folder);

    private static int Luma(byte r, byte g, byte b) => (r * 3 + g * 6 + b) / 10;

    private Picture Shot(int level)
    {
        string dir = Path.Combine(folder, "q" + level);
        string prefs = Path.Combine(dir, "prefs");
        Directory.CreateDirectory(prefs);
        // A player who chose this level on the settings panel (the stored settings hold from the first frame).
        File.WriteAllText(Path.Combine(prefs, "prefs.json"),
            "{\"ints\":{\"Graphics\":" + level + ",\"InitialSettings\":2,\"Distance\":650,\"Resolutions\":9},\"floats\":{\"Music\":0.5,\"Sounds\":0.5},\"strings\":{}}");
        var shot = Path.Combine(dir, "shot.png");
        var script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, $"1.6 screenshot {shot}\n");
        var run = GameProcess.Run(["--scene", "City", "--seconds", "2", "--input", script, "--offline", "--prefs-dir", prefs], folder: dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot\n" + run.Stdout);
        Assert.DoesNotContain("Shadows are off", run.Stdout);
        Assert.DoesNotContain("shader failed", run.Stdout);
        return new Picture(shot);
    }

    [WindowFact]
    public void At_quality_two_the_car_throws_a_shadow_that_level_one_does_without()
    {
        // Around the standing car in the chase view: the road under and beside it.
        static int Dark(Picture p) => p.Count(380, 420, 900, 700, static (r, g, b) => Luma(r, g, b) < 70);
        int without = Dark(Shot(1)), with = Dark(Shot(2));
        Assert.True(with > without + 1500, $"{with} dark pixels with the shadow map against {without} without");
    }
}
