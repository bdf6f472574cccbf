using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Flow;

/// <summary>The game's scenes registered, an in-memory prefs store, and helpers to click through the menus.</summary>
public abstract class FlowFixture : GameFixture
{
    protected FlowFixture()
    {
        GameContent.Register();
        Log.ToConsole = false;
        Log.Clear();
        Services.App = new AppServices { ReachabilityOverride = false };
    }

    protected static void Click(string name)
    {
        var button = SceneObject.Find(name)?.GetComponent<Button>();
        Assert.True(button is not null, $"no button '{name}' is showing");
        button.Click();
    }

    protected static bool Showing(string name) => SceneObject.Find(name) is not null;

    /// <summary>Runs frames until the scene is active and its load has finished, or fails after a bound.</summary>
    protected void RunUntilScene(string scene, int maxFrames = 240)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (SceneManager.ActiveName == scene && SceneManager.PendingLoad is null && !Loading.IsLoading) { Frames(1); return; }
            Frames(1);
        }
        Assert.Fail($"'{scene}' never loaded; the scene is '{SceneManager.ActiveName}'");
    }

    protected static int InfoLines(string text) => Log.Entries.Count(e => e.Level == LogLevel.Info && e.Text.Contains(text, StringComparison.Ordinal));

    protected static int ErrorLines(string text) => Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains(text, StringComparison.Ordinal));

    public override void Dispose()
    {
        Runner.EscapeQuits = true;
        base.Dispose();
    }
}
