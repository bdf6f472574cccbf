using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Opens and closes the settings panel from the garage's settings button or the pause panel, and closes it again on
/// Escape or the gamepad's East button; whoever opened it gets control back through <see cref="Closed"/>.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    /// <summary>The panel object "Settings".</summary>
    public SceneObject? Panel;
    /// <summary>The full-screen list, brought in line with the window when the panel opens (F11 may have changed it).</summary>
    public Dropdown? FullScreenList;
    /// <summary>The first control to focus when the panel opens.</summary>
    public Component? FirstControl;
    public KeyRebinder? Rebinder;

    /// <summary>Called after the panel closed.</summary>
    public event System.Action? Closed;

    /// <summary>Whether a settings panel is open in the running scene.</summary>
    public static bool AnyOpen => open is { Panel.ActiveInHierarchy: true };
    private static SettingsMenu? open;
    private static int closedFrame = -1;

    /// <summary>
    /// Whether Escape belongs to the settings panel this frame: it is open, or it closed during this frame (so the
    /// pause panel or the quit question behind it does not take the same press, whichever ticks first).
    /// </summary>
    public static bool HoldsEscape => AnyOpen || closedFrame == GameTime.FrameCount;

    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public void Open()
    {
        if (Panel is null || IsOpen) return;
        FullScreenList?.SetValueWithoutNotify(Screen.FullScreen ? 1 : 0);
        Panel.SetActive(true);
        open = this;
        UiNavigator.Focus(FirstControl);
    }

    public void Close()
    {
        if (!IsOpen) return;
        Rebinder?.CancelWaiting();
        Dropdown.OpenOne?.Close();
        Panel!.SetActive(false);
        if (ReferenceEquals(open, this)) open = null;
        closedFrame = GameTime.FrameCount;
        UiNavigator.Focus(null);
        Closed?.Invoke();
    }

    private bool listWasOpen;

    protected override void OnTick()
    {
        if (!IsOpen) { listWasOpen = false; return; }
        // Escape first closes an open list (the navigator already did, before this tick) or a key prompt;
        // only a plain Escape closes the panel.
        bool back = Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(GamepadButton.East);
        bool consumed = listWasOpen || Dropdown.OpenOne is not null;
        listWasOpen = Dropdown.OpenOne is not null;
        if (!back || consumed || (Rebinder?.ConsumeEscape() ?? false)) return;
        Close();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(open, this)) open = null;
        // The frame counter starts again with a fresh world (tests); a stale close must not hold Escape there.
        closedFrame = -1;
    }
}
