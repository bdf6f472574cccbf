using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>Registers every scene and template of the game.</summary>
public static class GameContent
{
    /// <summary>The scene a plain start opens: the first-run set-up, or Continue on later launches.</summary>
    public const string LaunchScene = StartScene.Name;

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
        CityScene.Register();
        NightLighting.Register();
        LoadingScreen.Register();
        StartScene.Register();
        GarageScene.Register();
    }
}
