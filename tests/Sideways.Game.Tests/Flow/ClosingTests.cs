using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Flow;

/// <summary>Closing the window from any scene, or while a scene loads, saves the prefs and ends the run with 0.</summary>
public sealed class ClosingTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("sideways-closing-").FullName;

    public ClosingTests()
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        GameContent.Register();
    }

    public void Dispose()
    {
        GameLoop.ResetAll();
        Runner.EscapeQuits = true;
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A window whose close button is pressed as soon as the condition holds.</summary>
    private sealed class ClosingWindow(Func<bool> close) : IPlatformBackend
    {
        private readonly HeadlessBackend inner = new();
        public string Name => "closing window";
        public bool HasWindow => false; // no links are opened, no Esc-to-quit
        public bool CloseRequested => close();
        public bool AudioReady => false;
        public float BeginFrame() => inner.BeginFrame();
        public void PollInput(InputState state) => inner.PollInput(state);
        public void Render() { }
        public void UpdateAudio() => inner.UpdateAudio();
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }

    public static TheoryData<string, string> Moments => new()
    {
        { "Start", "after a second" },
        { "Garage", "after a second" },
        { "City", "after a second" },
        { "Start", "while the garage loads" },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Closing_saves_the_prefs_and_exits_with_0(string scene, string when)
    {
        File.WriteAllText(Path.Combine(dir, "in.txt"), "0.5 click Medium\n");
        string[] args = ["--headless", "--scene", scene, "--frames", "600", "--offline", "--lang", "en", "--prefs-dir", dir, "--input", Path.Combine(dir, "in.txt")];
        Assert.True(CommandLine.Parse(args, out var options, out var error), error);
        bool duringLoad = when.StartsWith("while", StringComparison.Ordinal);
        var backend = new ClosingWindow(() => duringLoad ? SceneManager.PendingLoad?.Name == "Garage" : GameTime.UnscaledNow >= 1f);
        int code = Runner.Run(options, GameContent.LaunchScene, (out string? e) => { e = null; return backend; }, new StringWriter());
        Assert.Equal(0, code);
        var saved = Prefs.Open(dir);
        Assert.Equal(1, saved.GetInt("Language"));
        if (scene == "Start") Assert.Equal(571, saved.GetInt("Cashing"));
        // Medium at 0.5 s has taken the launch scene on to the garage by the second; during the load it is still up.
        Assert.Equal(duringLoad ? "Start" : scene == "Start" ? "Garage" : scene, SceneManager.ActiveName);
    }
}
