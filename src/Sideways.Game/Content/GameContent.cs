using Sideways.Game.Scripts.Features.Ads;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Registers every scene and template of the game.</summary>
public static class GameContent
{
    /// <summary>The scene a plain start opens: the first-run set-up, or Continue on later launches.</summary>
    public const string LaunchScene = StartScene.Name;

    private static bool registered;

    /// <summary>The player asked for the touch controls on this desktop (--touch): the levels build the touch panels.</summary>
    public static bool TouchControls { get; private set; }

    /// <summary>Registers the content once; the touch choice and the widgets' look are taken on every call.</summary>
    public static void Register(bool touch = false)
    {
        TouchControls = touch;
        UiFactory.Style = UiTheme.Style;
        SaveNotice.Wording = SaveNoticeText.For;
        // Before any scene reads the stored language, even a run opened straight into the garage or a level.
        Runner.BeforeFirstScene = BeforeFirstScene;
        // Once per process, unless a fresh engine forgot the registrations (tests reset it between runs).
        if (registered && SceneManager.IsRegistered(StartScene.Name)) return;
        registered = true;
        // The car catalogue and the effects are read on workers while this thread registers the rest.
        ThreadPool.UnsafeQueueUserWorkItem<object?>(static _ => { try { _ = CarCatalogue.Cars; } catch (Exception) { } }, null, preferLocal: false);
        EffectTemplates.ReadSoon();
        SceneManager.Register(SandboxScene.Name, SandboxScene.Build);
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
        CarTemplates.Register();
        Levels.Register();
        LoadingScreen.Register();
        StartScene.Register();
        GarageScene.Register();
        AdmobObject.Register();
        CarLineupScene.Register();
        EffectTemplates.Register();
    }

    private static void BeforeFirstScene()
    {
        InitialSettings.WriteLanguage();
        // Only a sound device reads the clips' samples: a silent run (headless, or no device) never synthesises them.
        if (AudioMaster.Device is not null) Sounds.Prefetch();
    }

    /// <summary>
    /// The game's own run-time statics back to a fresh start (the engine's are <see cref="EngineState"/>): the
    /// single instances and requests that would otherwise point into a world that is gone.
    /// </summary>
    public static void ResetStatics()
    {
        WheelEffects.skidTrailsDetachedParent = null;
        WheelContact.Override = null;
        AdsManager.instance = null;
        Showing.NotDeleted = null;
        Loading.Instance = null;
        Loading.LoadingInstance = null;
        HouseAdLinks.RequestedCar = -1;
        HouseAdLinks.RequestedLevels = false;
        TouchControls = false;
    }
}
