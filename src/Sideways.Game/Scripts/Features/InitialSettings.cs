using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game;

/// <summary>
/// The launch scene's set-up: tells a first launch from a later one by the "InitialSettings" marker, records
/// the interface language on every launch, and offers the three presets, each of which writes the whole
/// first-run state and moves on to the garage. On later launches the continue element leads on instead.
/// </summary>
public sealed class InitialSettings : Behaviour
{
    public const string FirstLaunchLine = "Oyun ilk defa acildi.";

    /// <summary>The marker read when the object was created; 0 on a fresh install.</summary>
    public int Counting;
    /// <summary>The continue element, shown on later launches; its button calls <see cref="isOkey"/>.</summary>
    public SceneObject? Okey;

    /// <summary>True once a preset was chosen on an earlier launch.</summary>
    public bool SetUpBefore => Counting > 1;

    protected override void OnCreate()
    {
        Counting = Services.Prefs.GetInt(PrefKeys.InitialSettings);
        // Written before any start hook too: on a fresh install the key reads 0 (Turkish) until written, and the
        // scene's own Language component must not start on that and greet an English desktop in Turkish.
        WriteLanguage();
    }

    protected override void OnStart()
    {
        if (SetUpBefore) Okey?.SetActive(true);
        else Log.Info(FirstLaunchLine);
        Quality.VSync = false;
        WriteLanguage();
    }

    /// <summary>
    /// Stores the interface language from the system language (or --lang): 0 Turkish, 1 the built-in texts.
    /// The runner calls it before the first scene too, so a run opened straight into another scene on a fresh
    /// store does not read the missing key as 0 and show Turkish on an English desktop.
    /// </summary>
    public static void WriteLanguage() =>
        Services.Prefs.SetInt(PrefKeys.Language, Services.App.Language == SystemLanguage.Turkish ? 0 : 1);

    public void LowGraphics() => Preset(PrefKeys.Preset.Low);

    public void MediumGraphics() => Preset(PrefKeys.Preset.Medium);

    public void UltraGraphics() => Preset(PrefKeys.Preset.Ultra);

    /// <summary>On to the garage with the stored state; writes nothing.</summary>
    public void isOkey() => Leave();

    private void Preset(PrefKeys.Preset preset)
    {
        // A second press while the garage loads changes nothing: the values are the same, and the load is not restarted.
        PrefKeys.WriteFirstRun(Services.Prefs, preset);
        Leave();
    }

    private static void Leave()
    {
        Loading.GameLoading(Loading.GarageScene);
        GameTime.Scale = 1f;
        AudioMaster.Paused = false;
    }
}
