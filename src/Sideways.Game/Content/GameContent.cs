using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Registers every scene and template of the game.</summary>
public static class GameContent
{
    /// <summary>The scene a plain start opens.</summary>
    // Until the garage and the first-run set-up exist, a plain start drops the player straight into City.
    public const string LaunchScene = "City";

    private static bool registered;

    /// <summary>The player asked for the touch controls on this desktop (--touch): the levels build the touch panels.</summary>
    public static bool TouchControls { get; private set; }

    /// <summary>Registers the content once; the touch choice is taken on every call.</summary>
    public static void Register(bool touch = false)
    {
        TouchControls = touch;
        if (registered) return;
        registered = true;
        EffectTemplates.Register();
        SceneManager.Register(SandboxScene.Name, SandboxScene.Build);
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
        CarTemplates.Register();
        Levels.Register();
        AdmobObject.Register();
    }
}
