using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Game.Scripts.Features.Ads;

namespace Sideways.Game.Tests.Ads;

/// <summary>
/// A small level or garage with the objects the ad schedule looks up by tag, the real "Admob" object, the
/// built-in network answering at once (unless a test asks otherwise) and the network reported as reachable.
/// </summary>
public abstract class AdsFixture : IDisposable
{
    private float frameSeconds = HeadlessBackend.FrameSeconds;

    protected AdsFixture()
    {
        GameFixture.Fresh();
        Log.ToConsole = false;
        Log.Clear();
        Services.Prefs = new Prefs();
        Services.Prefs.SetInt("Language", 1); // the texts as built: English, as the launch scene writes it on an English desktop
        Services.App = new AppServices { ReachabilityOverride = true, DateOverride = new DateTime(2026, 5, 14, 12, 0, 0) };
        Services.Random.Reseed(11);
        Network = new HouseAdNetwork(AdSettings.Default with { Latency = 0 });
        Engine.Ads.Network = Network;
        Loop = new GameLoop(new SteppedBackend(() => frameSeconds));
    }

    protected GameLoop Loop { get; }
    protected HouseAdNetwork Network { get; private set; }
    protected SceneObject Admob { get; private set; } = null!;
    protected AdsManager Manager => Admob.GetComponent<AdsManager>()!;
    protected Showing Showing => Admob.GetComponent<Showing>()!;
    protected SceneObject Interface { get; private set; } = null!;
    protected SceneObject PausePanel { get; private set; } = null!;
    protected SceneObject LoadingScreen { get; private set; } = null!;
    protected SceneObject LevelChoice { get; private set; } = null!;
    protected Image Gauge { get; private set; } = null!;
    protected AndroidPhone Controls { get; private set; } = null!;

    protected void UseNetwork(AdSettings settings)
    {
        Network = new HouseAdNetwork(settings);
        Engine.Ads.Network = Network;
    }

    protected static void Online(bool online) => Services.App.ReachabilityOverride = online;

    /// <summary>Loads a scene of that name with the level's tagged objects (or the garage's, for "Garage") and "Admob".</summary>
    protected void Open(string scene, Action<Scene>? extra = null, int admobCopies = 1)
    {
        // Stand in for the game's scene of that name for this test only.
        if (!replaced.Any(r => r.Name == scene)) replaced.Add((scene, SceneManager.BuilderOf(scene)));
        SceneManager.Register(scene, s =>
        {
            for (int i = 0; i < admobCopies; i++) AdmobObject.Build();
            if (scene == Showing.GarageScene)
            {
                LevelChoice = new SceneObject("Level Choice") { Tag = "Levels" };
                LevelChoice.SetActive(false);
            }
            else
            {
                Interface = new SceneObject("Level Interface") { Tag = "Canvas" };
                PausePanel = new SceneObject("Pause Panel", Interface.Transform) { Tag = "Paused" };
                PausePanel.SetActive(false);
                var gauge = new SceneObject("Fuel Gauge", Interface.Transform) { Tag = "Fueling" };
                gauge.AddComponent<RectTransform>();
                Gauge = gauge.AddComponent<Image>();
                var features = new SceneObject("Features") { Tag = "Features" };
                Controls = features.AddComponent<AndroidPhone>();
            }
            // The kept-alive loading screen, hidden between loads.
            LoadingScreen = new SceneObject("Loading Screen") { Tag = "Loading" };
            LoadingScreen.SetActive(false);
            extra?.Invoke(s);
        });
        SceneManager.LoadNow(scene);
        Admob = SceneObject.Find(AdmobObject.Name)!;
        Frames(2); // start-up, the network's answer
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame();
    }

    protected void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    /// <summary>One frame of the given real length (the loop caps a frame at 0.25 s).</summary>
    protected void LongFrame(float seconds)
    {
        frameSeconds = seconds;
        Loop.Frame();
        frameSeconds = HeadlessBackend.FrameSeconds;
    }

    protected static int Count(string text) => Log.Entries.Count(e => e.Text == text);

    protected static bool Logged(LogLevel level, string prefix) => Log.Entries.Any(e => e.Level == level && e.Text.StartsWith(prefix, StringComparison.Ordinal));

    protected static void Click(string name) => SceneObject.Find(name)!.GetComponent<Button>()!.Click();

    private readonly List<(string Name, Func<Scene, IEnumerable<float>>? Builder)> replaced = new();

    public void Dispose()
    {
        GameLoop.ResetAll();
        foreach (var (name, builder) in replaced)
            if (builder is null) SceneManager.Unregister(name);
            else SceneManager.RegisterStepped(name, builder);
        GameTime.Scale = 1f;
        GC.SuppressFinalize(this);
    }

    /// <summary>The headless backend with a frame length the test chooses.</summary>
    private sealed class SteppedBackend(Func<float> seconds) : IPlatformBackend
    {
        private readonly HeadlessBackend inner = new();
        public string Name => "stepped";
        public bool HasWindow => false;
        public bool CloseRequested => false;
        public bool AudioReady => false;
        public float BeginFrame() => seconds();
        public void PollInput(InputState state) => inner.PollInput(state);
        public void Render() { }
        public void UpdateAudio() => inner.UpdateAudio();
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }
}
