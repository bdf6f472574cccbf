using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Registers every scene and template of the game.</summary>
public static class GameContent
{
    /// <summary>The scene a plain start opens.</summary>
    // Until the garage and the first-run set-up exist, a plain start drops the player straight into City.
    public const string LaunchScene = "City";

    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        EffectTemplates.Register();
        SceneManager.Register(SandboxScene.Name, SandboxScene.Build);
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
        CarTemplates.Register();
        TestTrackScene.Register();
        CarLineupScene.Register();
        CityScene.Register();
        NightLighting.Register();
    }
}
