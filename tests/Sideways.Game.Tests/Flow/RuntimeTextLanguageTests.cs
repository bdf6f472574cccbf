/*
 * Checks that text written while the game runs follows the stored Language value, where 0 is
 * Turkish and 1 is English. Most tests store the language, load City and then trigger the text by
 * switching cameras, lowering the fuel or starting a load. The drift ratings need no scene and are
 * checked directly against Wording. The touch pedal class registers the game content again with
 * touch controls before loading, so that City is built with the pedals.
 */
using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Game.Scripts.Features.Ads;

namespace Sideways.Game.Tests.Flow;

/// <summary>
/// Texts that components write while the level runs (camera names, drift ratings, the fuel stop, the loading
/// screen) follow the stored language like the texts built into the scenes.
/// </summary>
public sealed class RuntimeTextLanguageTests : FlowFixture
{
    /// <summary>
    /// Language and reachability are set before the load so that the level's components start with
    /// them; two frames then let them write their first texts.
    /// </summary>
    private void OpenCity(int language, bool online = false)
    {
        Services.Prefs.SetInt("Language", language);
        Services.App.ReachabilityOverride = online;
        Assert.True(SceneManager.LoadNow("City"));
        Frames(2);
    }

    private static DashboardDisplay Dashboard => SceneObject.FindWithTag("Features")!.GetComponent<DashboardDisplay>()!;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_camera_name_reads_in_the_stored_language(int language)
    {
        OpenCity(language);
        var dash = Dashboard;
        var shown = new List<string> { dash.TextingKamera!.Text };
        // Starts at 1 because the first camera's name is already in the list. With n cameras, n -
        // 1 switches collect n names without coming round to the first again.
        for (int i = 1; i < dash.Kameralar.Length; i++)
        {
            dash.ChangeKameraing();
            Frames(1);
            shown.Add(dash.TextingKamera!.Text);
        }
        var names = dash.Kameralar.Select(static c => c.Name).ToList();
        // Checked in both languages, so a camera added without a translation fails here under its
        // own name.
        Assert.All(names, static n => Assert.True(Wording.Knows(n), $"the camera '{n}' has no Turkish name"));
        if (language == 1) Assert.Equal(names, shown);
        else
        {
            // In Turkish no shown text may equal any of the cameras' own names. The Yakın takip
            // check adds one exact translation.
            Assert.All(shown, s => Assert.DoesNotContain(s, names));
            Assert.Contains("Yakın takip", shown);
        }
    }

    [Fact]
    public void Every_drift_rating_has_its_Turkish_wording()
    {
        // Sample scores from low to high. Each must yield a rating, since null would fail, and
        // that rating must have an entry in Wording.
        foreach (float points in new[] { 500f, 5000f, 15000f, 25000f, 35000f, 45000f, 60000f })
        {
            var rating = DashboardDisplay.Rating(points)!;
            Assert.True(Wording.Knows(rating), $"'{rating}' has no Turkish wording");
        }
        // Wording.Of takes the language at the moment of the call, so switching the stored value
        // is enough and nothing is reloaded.
        Services.Prefs.SetInt("Language", 0);
        Assert.Equal("İyi Drift!", Wording.Of("Good Drift!"));
        Services.Prefs.SetInt("Language", 1);
        Assert.Equal("Good Drift!", Wording.Of("Good Drift!"));
    }

    [Fact]
    public void A_Turkish_fuel_stop_and_loading_screen_speak_Turkish()
    {
        OpenCity(0, online: true);
        var showing = SceneObject.Find("Admob")!.GetComponent<Showing>()!;
        // Low fuel starts the stop. It then runs in stages, the warning, the advertisement panel
        // and the exit button, and each loop waits for the next stage to appear.
        showing.SetFuel(8f);
        Frames(30);
        Assert.True(showing.FuelingOver!.Enabled);
        Assert.StartsWith("Yakıt bitiyor, lütfen bekle. ", showing.FuelingOver.Text);
        // Waits at most 400 frames, about 6.7 seconds. If the panel never opens, the loop ends and
        // the text check below fails instead of hanging.
        for (int i = 0; i < 400 && !showing.Advertisement!.ActiveSelf; i++) Frames(1);
        Frames(2);
        Assert.StartsWith("Yakıt alınıyor, lütfen bekle. %", showing.Loadings!.Text);
        // Up to 20 seconds for the exit to appear; only then must the text have changed from a
        // percentage to the finished message.
        for (int i = 0; i < 1200 && !showing.Exit!.ActiveSelf; i++) Frames(1);
        Assert.Equal("Yakıt alındı!", showing.Loadings.Text);

        showing.ClosePanelling();
        Loading.GameLoading("Garage");
        Frames(1);
        var text = SceneObject.FindWithTag("Loading")!.GetComponent<Loading>()!.Yazi!.Text;
        Assert.StartsWith("Yükleniyor %", text);
    }
}

public sealed class TouchPedalLanguageTests : FlowFixture
{
    [Fact]
    public void Every_touch_pedal_of_every_scheme_reads_Turkish()
    {
        // Has to come before the load, because the registration decides whether City is built with
        // touch controls.
        GameContent.Register(touch: true);
        Services.Prefs.SetInt("Language", 0);
        Assert.True(SceneManager.LoadNow("City"));
        Frames(2);
        var features = SceneObject.FindWithTag("Features")!;
        // Inactive labels are included so that pedals of schemes not currently shown are counted
        // too.
        var captions = features.GetComponentsInChildren<Label>(includeInactive: true)
            .Where(static l => l.SceneObject.Name is "Gas Text" or "Brake Text" or "HandBrake Text" or "Back Text").ToList();
        Assert.Equal(15, captions.Count); // four schemes: three with a gas pedal, each with brake, handbrake and reverse
        // Compares whole captions, not parts of them: a label fails only if its text is exactly
        // one of the English words.
        Assert.All(captions, static l => Assert.DoesNotContain(l.Text, new[] { "GAS", "BRAKE", "HAND", "REV" }));
        Assert.Contains(captions, static l => l.Text == "EL FRENİ");
    }
}
