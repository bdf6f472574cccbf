using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Registers every scene and template of the game.</summary>
public static class GameContent
{
    /// <summary>The scene a plain start opens.</summary>
    public const string LaunchScene = "Sandbox";

    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        EffectTemplates.Register();
        SceneManager.Register(SandboxScene.Name, SandboxScene.Build);
        CarTemplates.Register();
        TestTrackScene.Register();
        CityScene.Register();
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
    }
}
