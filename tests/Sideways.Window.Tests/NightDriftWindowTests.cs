using Sideways.Engine;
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

        // The street view between the dashboard's side columns, under its top row and over its bottom gauges:
        // mostly near-black under the moon and fog.
        var (x0, y0, x1, y1) = StreetBetweenPanels();
        int area = (x1 - x0) * (y1 - y0);
        int dark = p.Count(x0, y0, x1, y1, static (r, g, b) => Luma(r, g, b) < 40);
        Assert.True(dark > area * 6 / 10, $"only {dark} of {area} pixels are dark: the night looks like day");
        // Standing still the brake lights glow red, where the close chase camera puts the car's tail...
        int red = p.Count(CarTail.X0, CarTail.Y0, CarTail.X1, CarTail.Y1, static (r, g, b) => r > 200 && g < 110 && b < 110);
        Assert.True(red > 100, $"only {red} glowing brake-light pixels");
        // ...and the headlights throw a pool of light on the road ahead, well above the moonlit street.
        int lit = p.Count(x0, (y0 + y1) / 2, x1, y1, static (r, g, b) => Luma(r, g, b) > 70);
        Assert.True(lit > 2000, $"the headlights light only {lit} pixels of road");
    }

    /// <summary>The close chase camera's view of the car's tail at the start, in pixels of the 1280 x 720 window.</summary>
    private static readonly (int X0, int Y0, int X1, int Y1) CarTail = (500, 500, 780, 640);

    /// <summary>The part of the 1280 x 720 window the keyboard layout leaves to the street, in pixels from the top left.</summary>
    private static (int X0, int Y0, int X1, int Y1) StreetBetweenPanels()
    {
        var places = DashboardLayout.For(touch: false);
        var totals = places["Run Totals"];
        var camera = places["Camera Name Box"];
        var fuel = places["Fuel Gauge Panel"];
        int x0 = (int)(totals.Position.X + totals.Size.X) + 10;
        int x1 = (int)(Canvas.ReferenceWidth + camera.Position.X - camera.Size.X) - 10;
        int y0 = (int)(-totals.Position.Y + totals.Size.Y) + 10;
        int y1 = (int)(Canvas.ReferenceHeight - fuel.Position.Y - fuel.Size.Y) - 10;
        return (x0, y0, x1, y1);
    }
}
