/*
 * Checks the shared loading screen: its progress text, its reuse between loads and what it shows
 * when a scene is unknown or fails to build. The constructor registers one scene whose build can
 * be halted at a chosen share and one that throws, then opens the scene named by BosName as a
 * neutral start. Tests call Loading.GameLoading, step frames and read the live Loading instance.
 * The static held value links the test body to the halted build, so it must be set before the
 * frames that should see it.
 */
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Flow;

public sealed class LoadingTests : FlowFixture
{
    /// <summary>
    /// Build progress fills the first 0.9 of the bar, so this share, about 0.503, reads as 0.453
    /// overall. The extra 0.003 shows that the screen cuts to two decimals: text 045 and fill 0.45.
    /// </summary>
    private static float held = 0.453f / 0.9f;

    /// <summary>A scene whose build stops at a chosen share until released, so the progress can be read exactly.</summary>
    private static IEnumerable<float> Held(Scene scene)
    {
        // The build yields the same share each step and ends once held reaches 1, which is how a
        // test releases it.
        new SceneObject("held scene");
        while (held < 1f) yield return held;
    }

    public LoadingTests()
    {
        // The field is static and one test sets it to 1, so it is put back before each test.
        held = 0.453f / 0.9f;
        SceneManager.RegisterStepped("Held", Held);
        SceneManager.Register("Broken", _ => throw new InvalidOperationException("no road mesh"));
        Services.Prefs.SetInt("Language", 1); // as the launch scene writes it on an English desktop
        SceneManager.LoadNow(GarageScene.BosName);
    }

    private static Loading Screen => Loading.Instance!;

    private static string Text => Screen.Yazi!.Text;

    [Fact]
    public void The_text_follows_the_progress_in_three_digits_and_holds_at_090_while_the_page_is_off()
    {
        float minimum = SceneManager.MinimumLoadSeconds;
        // A minimum load time would delay the switch beyond the few frames counted here. The
        // finally block restores it even when an assert fails.
        SceneManager.MinimumLoadSeconds = 0f;
        try
        {
            Loading.GameLoading("Held");
            Frames(3);
            Assert.Equal("Loading %045", Text);
            Assert.Equal(0.45f, Screen.Bar!.FillAmount, 3);

            // With the page off and activation refused, a finished build must wait at 090 for all
            // 30 frames. Later the test turns only the page back on, so allowing activation is
            // left to the loading screen.
            Screen.Sayfa!.Enabled = false;
            Screen.LoadingQuery!.AllowActivation = false;
            held = 1f;
            Frames(30);
            Assert.Equal("Loading %090", Text);
            Assert.Equal(GarageScene.BosName, SceneManager.ActiveName);

            Screen.Sayfa.Enabled = true;
            Frames(2);
            Assert.Equal("Held", SceneManager.ActiveName);
            Assert.Equal("Loading %100", Text);
            Assert.False(Loading.LoadingInstance!.ActiveSelf);
        }
        finally { SceneManager.MinimumLoadSeconds = minimum; }
    }

    [Fact]
    public void One_loading_screen_serves_every_load()
    {
        Loading.GameLoading(GarageScene.Name);
        // Kept from the first load and compared after two more. The same object must come back,
        // which it can because it lives in the persistent scene and outlasts scene changes.
        var first = Loading.LoadingInstance;
        RunUntilScene(GarageScene.Name);
        Loading.GameLoading(StartScene.Name);
        RunUntilScene(StartScene.Name);
        Loading.GameLoading(GarageScene.Name);
        Frames(1);
        Assert.Same(first, Loading.LoadingInstance);
        Assert.Single(SceneObject.FindAllWithTag("Loading"));
        Assert.Equal(SceneManager.Persistent, first!.Scene);
    }

    [Fact]
    public void An_unknown_scene_is_logged_hides_the_screen_and_leaves_the_scene_running()
    {
        Loading.GameLoading(GarageScene.Name);
        RunUntilScene(GarageScene.Name);
        Loading.GameLoading("Atlantis");
        Frames(2);
        Assert.Equal(1, ErrorLines("Atlantis"));
        Assert.Null(SceneObject.FindWithTag("Loading"));
        Assert.Equal(GarageScene.Name, SceneManager.ActiveName);
        Assert.False(Loading.IsLoading);
    }

    [Theory]
    [InlineData("Broken", "Back to the garage", "Garage")]
    [InlineData("Garage", "Back to the start", "Start")] // the garage itself failed: back to the launch scene
    public void A_scene_that_fails_to_build_says_so_and_offers_a_way_back(string scene, string button, string backTo)
    {
        // Overrides the garage's builder for this row only; the finally block registers the real
        // one again.
        if (scene == "Garage") SceneManager.Register("Garage", _ => throw new InvalidOperationException("no floor"));
        try
        {
            Loading.GameLoading(scene);
            Frames(3);
            Assert.Equal(1, ErrorLines($"'{scene}'"));
            Assert.Equal(GarageScene.BosName, SceneManager.ActiveName);
            Assert.Equal("Could not load " + scene, Screen.FailureText!.Text);
            Assert.True(Showing(button));
            Click(button);
            RunUntilScene(backTo);
        }
        finally { GarageScene.Register(); }
    }

    [Fact]
    public void Kapat_hides_its_object_after_two_tenths_of_game_time()
    {
        GameTime.Scale = 0.5f;
        var cover = new SceneObject("cover");
        cover.AddComponent<Kapat>();
        Frames(23); // 0.38 s of real time is 0.19 s of game time
        Assert.True(cover.ActiveSelf);
        // 26 frames in all are 0.43 s of real time, or 0.217 s of game time at half speed, just
        // past the 0.2 s limit.
        Frames(3);
        Assert.False(cover.ActiveSelf);
    }
}
