using Sideways.Game.Content;

namespace Sideways.Window.Tests;

public sealed class NightDriftWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("sideways-night-").FullName;

    public void Dispose() => GameProcess.DeleteFolder(folder);

    private static int Luma(byte r, byte g, byte b) => (r * 3 + g * 6 + b) / 10;

    [WindowFact]
    public void The_night_city_is_dark_but_the_car_lamps_glow()
    {
        var shot = Path.Combine(folder, "night.png");
        var script = Path.Combine(folder, "input.txt");
        File.WriteAllText(script, $"""
            1.6 screenshot {shot}
            """);
        var run = GameProcess.Run(["--scene", Levels.CityNight.Name, "--seconds", "2", "--input", script], folder: folder);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot\n" + run.Stdout);
        var p = new Picture(shot);

        // The street view between the dashboard panels: mostly near-black under the moon and fog.
        const int x0 = 200, x1 = 1000, y0 = 150, y1 = 500;
        int area = (x1 - x0) * (y1 - y0);
        int dark = p.Count(x0, y0, x1, y1, static (r, g, b) => Luma(r, g, b) < 40);
        Assert.True(dark > area * 6 / 10, $"only {dark} of {area} pixels are dark: the night looks like day");
        // Standing still the brake lights glow red (looked for between the two dials, whose needles are red too)...
        int red = p.Count(500, 500, 780, 640, static (r, g, b) => r > 200 && g < 110 && b < 110);
        Assert.True(red > 100, $"only {red} glowing brake-light pixels");
        // ...and the headlights throw a pool of light on the road ahead, well above the moonlit street.
        int lit = p.Count(x0, 300, x1, y1, static (r, g, b) => Luma(r, g, b) > 70);
        Assert.True(lit > 2000, $"the headlights light only {lit} pixels of road");
    }
}
