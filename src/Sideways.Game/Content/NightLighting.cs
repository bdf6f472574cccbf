using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// City after dark: the same streets under a thin blue-black fog and a dim moon, so the car's own lamps,
/// smoke and skid marks carry the picture. The car starts with its headlights on.
/// </summary>
public static class NightLighting
{
    public const string Name = "City Night";

    private static readonly Color Night = new(0.02f, 0.03f, 0.06f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        CityScene.Build(scene);
        var look = scene.RenderSettings;
        look.FogColor = Night;
        look.SkyColor = Night;
        look.FogDensity = 0.012f;
        look.Ambient = new Color(0.07f, 0.08f, 0.12f);

        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            if (root.Name == "Sun" && root.GetComponent<Light>() is { } moon)
            {
                moon.Color = new Color(0.55f, 0.62f, 0.85f);
                moon.Intensity = 0.18f;
            }
            foreach (var camera in root.GetComponentsInChildren<Camera>(includeInactive: true))
                camera.ClearColor = Night;
        }
        new SceneObject("Night Driving").AddComponent<HeadlightsOn>();
    }

    /// <summary>The car only exists once the spawn point has made it, so the lamps are switched on at start.</summary>
    private sealed class HeadlightsOn : Behaviour
    {
        protected override void OnStart()
        {
            if (SceneObject.FindWithTag("Player")?.GetComponent<CarPhysics>() is { } car) car.HeadLing = true;
        }
    }
}
