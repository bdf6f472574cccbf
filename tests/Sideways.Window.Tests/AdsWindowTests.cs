/*
 * Runs the game once in a real window with a timed input script, then judges the two screenshots
 * and the printed output. AdsRun is a class fixture, so both tests share that single run and its
 * temporary folder, which is deleted after them. The tests count pixels of given colours in
 * regions worked out from the ad layout, scaled to the size of the picture.
 */
using Sideways.Engine;

namespace Sideways.Window.Tests;

/// <summary>The house ad network in a real window: an interstitial over the garage, then the banners over its level choice.</summary>
public sealed class AdsRun : IDisposable
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("sideways-ads-").FullName;
    public string Interstitial => Path.Combine(Folder, "interstitial.png");
    public string Banners => Path.Combine(Folder, "banners.png");
    /// <summary>
    /// Stays null where a window cannot be used, so a test may read it only after a run took place.
    /// </summary>
    public GameProcess.Result? Result { get; }

    public AdsRun()
    {
        if (GameProcess.WindowSkipReason is not null) return;
        var script = Path.Combine(Folder, "input.txt");
        // Each line starts with its time in seconds. The order matters: the ad is shot while open,
        // then closed so that Drive can be clicked, and the second shot falls before the run ends
        // at 7.5.
        File.WriteAllText(script, $"""
            0.5 call Admob AdsManager.ShowInterstitialAd
            1.2 screenshot {Interstitial}
            6 click Close Ad
            6.2 click Drive
            7 screenshot {Banners}
            """);
        Result = GameProcess.Run(["--scene", "Garage", "--online", "--ads", "latency=0", "--seconds", "7.5", "--input", script], folder: Folder);
    }

    public void Dispose() => GameProcess.DeleteFolder(Folder);
}

public sealed class AdsWindowTests : IClassFixture<AdsRun>
{
    private readonly AdsRun run;

    public AdsWindowTests(AdsRun run) { this.run = run; }

    /// <summary>
    /// Checks the exit code and the file first, so a failed run is reported with the game's own
    /// output and not as a wrong picture.
    /// </summary>
    private Picture Shot(string path)
    {
        var r = run.Result!;
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(path), "no screenshot was written\n" + r.Stdout + r.Stderr);
        return new Picture(path);
    }

    [WindowFact]
    public void An_interstitial_covers_the_garage_with_its_picture()
    {
        var p = Shot(run.Interstitial);
        // Layout sizes are for a height of 720: a shot 1080 high gives 1.5, and a corner of 200
        // becomes 300 pixels.
        float s = p.Height / 720f;
        // The backdrop hides the scene: the lower corners are the backdrop's near black.
        int corner = (int)(200 * s);
        int dark = p.Count(0, p.Height - corner, corner, p.Height, static (r, g, b) => r < 20 && g < 22 && b < 28);
        Assert.True(dark > corner * corner * 0.95, $"only {dark} backdrop pixels in a corner");
        // The promotion's picture: a bright, many-coloured frame in the middle (20 px in from its edges, whose
        // corners are rounded).
        var centre = new System.Numerics.Vector2(640f, 360f) - AdLayout.PictureOffset * new System.Numerics.Vector2(1f, -1f);
        var half = AdLayout.PictureArea / 2f - new System.Numerics.Vector2(20f, 20f);
        int x0 = (int)((centre.X - half.X) * s), x1 = (int)((centre.X + half.X) * s);
        int y0 = (int)((centre.Y - half.Y) * s), y1 = (int)((centre.Y + half.Y) * s);
        int lit = p.Count(x0, y0, x1, y1, static (r, g, b) => r + g + b > 150);
        Assert.True(lit > (x1 - x0) * (y1 - y0) / 2, $"the picture is mostly dark ({lit} lit pixels)");
        Assert.Contains("Showing interstitial ad.", run.Result!.Stdout);
    }

    [WindowFact]
    public void Banners_show_over_the_open_level_choice()
    {
        var p = Shot(run.Banners);
        float s = p.Height / 720f;
        // The badges sit at the right end of each strip.
        int left = p.Width - (int)((AdLayout.BannerBadgeInset + AdLayout.BannerBadgeSize.X + 16f) * s);
        // Counts badge-coloured pixels at the right end between two rows; the low limit on blue
        // keeps white out.
        int yellow(int y0, int y1) => p.Count(left, y0, p.Width, y1, static (r, g, b) => r > 220 && g > 160 && b < 90);
        int band = (int)(AdSize.Banner.Height * s);
        Assert.True(yellow(0, band) > 300, "no ad badge in the top banner");
        Assert.True(yellow(p.Height - band, p.Height) > 300, "no ad badge in the bottom banner");
        Assert.Contains("Interstitial ad full screen content closed.", run.Result!.Stdout);
    }
}
