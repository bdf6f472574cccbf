using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game;

/// <summary>
/// The one loading screen, made from the template "LoadingLevel" on the first scene change and kept alive
/// across every later one. Every scene change goes through <see cref="GameLoading"/>; the screen shows
/// "Loading %" with the progress while the next scene is built a step a frame, then hides itself.
/// </summary>
public sealed class Loading : Behaviour
{
    public const string Template = "LoadingLevel";
    public const string GarageScene = "Garage";
    public const string LaunchScene = "Start";

    public static Loading? Instance;
    public static SceneObject? LoadingInstance;

    /// <summary>The page image; while it is enabled the loaded scene may activate.</summary>
    public Image? Sayfa;
    /// <summary>The progress text.</summary>
    public Label? Yazi;
    public SceneLoad? LoadingQuery;

    /// <summary>The bar under the text, filled with the same progress.</summary>
    public Image? Bar;
    /// <summary>The line of driving tips that changes every few seconds.</summary>
    public Label? Tip;
    public string[] Tips = [];
    /// <summary>The tips in Turkish, shown when the stored language is 0.</summary>
    public string[] TipsAlternative = [];
    public float TipSeconds = 3.5f;

    /// <summary>The panel shown when a scene could not be built, its message and its way back.</summary>
    public SceneObject? Failure;
    public Label? FailureText;
    public SceneObject? FailureButton;
    public Label? BackCaption;
    public string CouldNotLoad = "Could not load ";
    public string CouldNotLoadAlternative = "Yüklenemedi: ";
    public string BackToGarage = "Back to the garage";
    public string BackToGarageAlternative = "Garaja dön";
    public string BackToStart = "Back to the start";
    public string BackToStartAlternative = "Başlangıca dön";

    // "Loading %000" to "Loading %100" (and the Turkish ones), made once so the text never allocates while the screen draws.
    private static readonly string[] texts = MakeTexts("Loading %");
    private static readonly string[] textsAlternative = MakeTexts("Yükleniyor %");
    private int shownPercent = -1;
    private int tipIndex;
    private float tipClock;
    private string backTo = GarageScene;

    private static string[] MakeTexts(string prefix)
    {
        var all = new string[101];
        for (int i = 0; i <= 100; i++) all[i] = prefix + NumberFormat.Format(i, "000");
        return all;
    }

    /// <summary>True while a load started here has not finished, failed or been replaced.</summary>
    public static bool IsLoading =>
        IsAlive(Instance) && Instance.LoadingQuery is { IsDone: false, Cancelled: false, Failed: false };

    /// <summary>Shows the loading screen and starts loading the scene. A second call while a load runs is ignored.</summary>
    public static void GameLoading(string SceneName)
    {
        if (IsLoading)
        {
            Log.Info($"Already loading '{Instance!.LoadingQuery!.Name}'; '{SceneName}' was not started.");
            return;
        }
        if (!IsAlive(Instance))
        {
            LoadingInstance = SceneObject.Instantiate(Template);
            Instance = LoadingInstance.GetComponent<Loading>();
            SceneObject.KeepAlive(LoadingInstance);
            if (Instance is null)
            {
                Log.Error($"The template '{Template}' has no loading screen on it.");
                SceneManager.LoadAsync(SceneName);
                return;
            }
        }
        var screen = Instance;
        screen.LoadingQuery = SceneManager.LoadAsync(SceneName);
        if (screen.LoadingQuery is null)
        {
            // The scene manager has logged the unknown name; the current scene simply goes on.
            LoadingInstance?.SetActive(false);
            return;
        }
        screen.LoadingQuery.AllowActivation = false;
        Log.Info($"Loading '{SceneName}'.");
        screen.Begin();
        LoadingInstance!.SetActive(true);
        screen.Silence();
    }

    // Whether the audio was paused before this load silenced it, for a load that is cancelled and leaves the scene as it was.
    private bool silenced;
    private bool pausedBefore;

    /// <summary>
    /// The outgoing scene falls silent under the screen: its engine, tyres and sirens would otherwise go on until
    /// the new scene replaces it. Held every frame of the load, since a level change un-pauses the audio.
    /// </summary>
    private void Silence()
    {
        if (!silenced) pausedBefore = AudioMaster.Paused;
        silenced = true;
        AudioMaster.Paused = true;
    }

    // The new scene sounds from its first frame, not from the screen's next tick.
    protected override void OnCreate() => SceneManager.SceneActivated += SceneArrived;

    protected override void OnDestroyed() => SceneManager.SceneActivated -= SceneArrived;

    private void SceneArrived(Scene scene) => Unsilence(cancelled: false);

    /// <summary>The load is over: the new scene starts with its sound on; a cancelled load gives the old scene its own state back.</summary>
    private void Unsilence(bool cancelled)
    {
        if (!silenced) return;
        silenced = false;
        AudioMaster.Paused = cancelled && pausedBefore;
    }

    private void Begin()
    {
        shownPercent = -1;
        tipClock = 0f;
        tipIndex++; // each load opens on the next tip
        if (Failure is not null) Failure.SetActive(false);
        if (Sayfa is not null) Sayfa.Enabled = true;
        ShowTip();
    }

    private bool Turkish => Services.Prefs.GetInt(PrefKeys.Language) == 0;

    protected override void OnTick()
    {
        var load = LoadingQuery;
        if (load is null) { SceneObject.SetActive(false); return; }
        if (load.Failed) { ShowFailure(load); return; }
        ShowProgress(load.Progress);
        if (load.IsDone || load.Cancelled)
        {
            Unsilence(!load.IsDone);
            SceneObject.SetActive(false);
            return;
        }
        Silence();
        if (Sayfa is not null && Sayfa.Enabled) load.AllowActivation = true;

        // Unscaled: a load asked for from a paused level still turns its tips.
        tipClock += GameTime.UnscaledDelta;
        if (tipClock >= TipSeconds)
        {
            tipClock = 0f;
            tipIndex++;
            ShowTip();
        }
    }

    private void ShowProgress(float progress)
    {
        int percent = (int)MathF.Round(Math.Clamp(progress, 0f, 1f) * 100f, MidpointRounding.AwayFromZero);
        if (percent == shownPercent) return;
        shownPercent = percent;
        if (Yazi is not null) Yazi.Text = (Turkish ? textsAlternative : texts)[percent];
        if (Bar is not null) Bar.FillAmount = percent / 100f;
    }

    private void ShowTip()
    {
        var list = Turkish && TipsAlternative.Length > 0 ? TipsAlternative : Tips;
        if (Tip is null || list.Length == 0) return;
        Tip.Text = list[(tipIndex % list.Length + list.Length) % list.Length];
    }

    private void ShowFailure(SceneLoad load)
    {
        if (Failure is null || Failure.ActiveSelf) return;
        // When the garage itself could not be built, the way back is the launch scene.
        backTo = load.Name == GarageScene ? LaunchScene : GarageScene;
        if (FailureText is not null) FailureText.Text = (Turkish ? CouldNotLoadAlternative : CouldNotLoad) + load.Name;
        // The button is named after its English caption, like every button of the game.
        string english = backTo == GarageScene ? BackToGarage : BackToStart;
        if (FailureButton is not null) FailureButton.Name = english;
        if (BackCaption is not null)
            BackCaption.Text = Turkish ? (backTo == GarageScene ? BackToGarageAlternative : BackToStartAlternative) : english;
        Failure.SetActive(true);
    }

    /// <summary>The failure panel's button: leave for the garage, or the launch scene if the garage failed.</summary>
    public void GoBack()
    {
        if (LoadingQuery is not { Failed: true }) return;
        string target = backTo;
        LoadingQuery = null;
        GameLoading(target);
    }
}
