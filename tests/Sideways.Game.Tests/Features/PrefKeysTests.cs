/*
 * Checks the values that choosing a graphics preset writes into an empty or already used set of
 * preferences. Each test builds its own Prefs, so nothing carries over between them.
 */
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Tests.Features;

public sealed class PrefKeysTests
{
    [Theory]
    [InlineData(PrefKeys.Preset.Low, 1, 150, 3, 1)]
    [InlineData(PrefKeys.Preset.Medium, 2, 400, 5, 0)]
    [InlineData(PrefKeys.Preset.Ultra, 2, 1000, 7, 0)] // Ultra shares Medium's quality level
    public void Presets_write_their_first_run_values(PrefKeys.Preset preset, int graphics, int distance, int resolution, int colorCorrection)
    {
        var prefs = new Prefs();
        PrefKeys.WriteFirstRun(prefs, preset);
        Assert.Equal(graphics, prefs.GetInt(PrefKeys.Graphics));
        Assert.Equal(distance, prefs.GetInt(PrefKeys.Distance));
        Assert.Equal(resolution, prefs.GetInt(PrefKeys.Resolutions));
        Assert.Equal(colorCorrection, prefs.GetInt(PrefKeys.ColorCorrection));
        // The initial settings mark and the controls do not depend on the preset, so they are not
        // row parameters.
        Assert.Equal(5, prefs.GetInt(PrefKeys.InitialSettings));
        Assert.Equal(1, prefs.GetInt(PrefKeys.Controls));
    }

    [Fact]
    public void Picking_a_preset_again_puts_money_and_ride_heights_back()
    {
        var prefs = new Prefs();
        // Starts from values unlike the defaults, so that the assertions prove they were
        // overwritten. The two cars chosen, 16 and 4, sample the per-car keys.
        prefs.SetInt(PrefKeys.Cashing, 5000);
        prefs.SetFloat("UpDowning 16", 0.3f);
        prefs.SetFloat("LeftRighting 4", 7f);
        PrefKeys.WriteFirstRun(prefs, PrefKeys.Preset.Low);
        Assert.Equal(571, prefs.GetInt(PrefKeys.Cashing));
        Assert.Equal(-0.09f, prefs.GetFloat("UpDowning 16"));
        Assert.Equal(0f, prefs.GetFloat("LeftRighting 4"));
        // A key that was not written reads as 0.
        Assert.Equal(0, prefs.GetInt(PrefKeys.Charactering)); // never written: driver 0
    }
}
