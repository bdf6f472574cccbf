using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The pause panel of a driving level: Esc, the gamepad's Start or the window losing focus stops the game
/// (time scale 0, audio paused) and shows the panel; Resume puts back the time scale that was in force before.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>The panel object tagged "Paused".</summary>
    public SceneObject? Panel;
    public LoadedLevel? Level;
    /// <summary>The level's settings panel, when it has one.</summary>
    public SettingsMenu? Settings;
    public Button? SettingsButton;

    public bool IsPaused { get; private set; }

    private float savedScale = 1f;
    private bool savedAudioPaused;
    private bool wasFocused;

    protected override void OnEnabled() => Runner.EscapeQuits = false;

    protected override void OnDisabled() => Runner.EscapeQuits = true;

    protected override void OnStart()
    {
        Panel?.SetActive(false);
        if (Settings is not null) Settings.Closed += BackFromSettings;
        if (SettingsButton is not null) SettingsButton.Interactable = Settings is not null;
        wasFocused = Input.State.WindowFocused;
    }

    protected override void OnTick()
    {
        bool focused = Input.State.WindowFocused;
        bool lostFocus = wasFocused && !focused;
        wasFocused = focused;
        // The settings panel takes Esc for itself while it is open, and in the frame it closes (whichever of us
        // ticks first); a load under way owns the screen.
        if (SettingsMenu.HoldsEscape || Loading.IsLoading || Engine.Ads.HoldsEscape) return;
        bool key = Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(GamepadButton.Start);
        if (!IsPaused && (key || lostFocus)) Pause();
        else if (IsPaused && key) Resume();
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        savedScale = GameTime.Scale;
        savedAudioPaused = AudioMaster.Paused;
        GameTime.Scale = 0f;
        AudioMaster.Paused = true;
        Panel?.SetActive(true);
    }

    /// <summary>"Resume": the game runs on at the speed it had (0.5 in slow motion).</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Panel?.SetActive(false);
        GameTime.Scale = savedScale;
        AudioMaster.Paused = savedAudioPaused;
    }

    /// <summary>"Restart": the same level again (the level change sets the time scale back to 1).</summary>
    public void Restart() => Level?.RestartGameAds();

    /// <summary>"Garage".</summary>
    public void Garage() => Level?.MapSelectedGameAds(Loading.GarageScene);

    /// <summary>"Settings": the level's settings panel takes the screen; closing it comes back here.</summary>
    public void OpenSettings()
    {
        if (Settings is null) return;
        Panel?.SetActive(false);
        Settings.Open();
    }

    /// <summary>"Quit".</summary>
    public void Quit() => Level?.ExitInGame();

    private void BackFromSettings()
    {
        if (IsPaused) Panel?.SetActive(true);
    }

    protected override void OnDestroyed()
    {
        if (Settings is not null) Settings.Closed -= BackFromSettings;
    }
}
