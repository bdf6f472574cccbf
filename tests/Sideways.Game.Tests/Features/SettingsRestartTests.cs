/*
 * Runs the game twice over one temporary save folder. A scripted headless run changes the settings
 * panel, then the store is reopened from disk and a fresh loop runs a single City frame, in which
 * the chosen values must already hold.
 */
using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game.Tests.Features;

/// <summary>Settings chosen on the panel in one run hold from the first frame of the next run on the same save folder.</summary>
public sealed class SettingsRestartTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sideways-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsRestartTests() => Directory.CreateDirectory(folder);

    [Fact]
    public void Settings_set_on_the_panel_are_in_force_from_the_first_frame_after_a_restart()
    {
        GameContent.Register();
        GameLoop.ResetAll();
        var first = Prefs.Open(folder);
        // The first-run set has to be on disk before the run, which opens the folder for itself
        // through --prefs-dir.
        PrefKeys.WriteFirstRun(first, PrefKeys.Preset.Medium);
        Assert.True(first.SaveNow());

        // Each line starts with its time in seconds. The widgets are set at 1.5, between the
        // opening at 1 and the closing at 2, because a closed panel stores nothing.
        const string script = """
            1 call Features SettingsMenu.Open
            1.5 set Sound 0.3
            1.5 set Graphics 1
            1.5 set Resolution 3
            1.5 set Traffic 0
            2 call Features SettingsMenu.Close
            """;
        string input = Path.Combine(folder, "settings.txt");
        File.WriteAllText(input, script);
        Assert.True(CommandLine.Parse(["--headless", "--scene", "City", "--seconds", "3", "--input", input, "--prefs-dir", folder],
            out var options, out var error), error);
        Assert.Equal(0, Runner.Run(options, "City", static (out string? e) => { e = null; return new HeadlessBackend(); }, TextWriter.Null));

        // A new start on the same folder: one frame of City.
        GameLoop.ResetAll();
        Services.Prefs = Prefs.Open(folder);
        var loop = new GameLoop(new HeadlessBackend());
        SceneManager.LoadNow("City");
        loop.Frame();
        Assert.Equal(0.3f, AudioMaster.MasterVolume, 3);
        Assert.Equal(1, Quality.Level);
        Assert.Equal((640, 360), (Screen.RenderWidth, Screen.RenderHeight));
        Assert.True(SceneObject.Find("Intelligence")?.ActiveInHierarchy);
        // A panel that Find does not return counts as closed.
        Assert.False(SceneObject.Find("Settings")?.ActiveInHierarchy ?? false);
    }

    public void Dispose()
    {
        GameLoop.ResetAll();
        // The static store is replaced before its folder is deleted.
        Services.Prefs = new Prefs();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
