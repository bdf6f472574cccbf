using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Builds a driving level from its definition: the look, the scenery, then what every driving level has
/// (sun, spawn point and car, chase cameras, controls, dashboard, gear lever, key card), the level's own
/// fittings, and the street lights when the look is a night one.
/// </summary>
public static class DrivingLevel
{
    /// <summary>Spark copies a level makes ahead: the most that show at once.</summary>
    public const int SparkCopies = 16;

    public static void Build(LevelDefinition level, Scene scene)
    {
        foreach (var _ in Steps(level, scene)) { }
    }

    /// <summary>
    /// The same build in steps, each yielding the share done so far: a load builds one step a frame or so,
    /// and the loading screen keeps drawing between them. The scenery is the largest step.
    /// </summary>
    public static IEnumerable<float> Steps(LevelDefinition level, Scene scene)
    {
        // First, while the world is empty: the solver's contact storage is made now, not at the first knock.
        scene.Physics.ReserveContacts();
        var look = level.Look;
        look.ApplyTo(scene.RenderSettings);
        yield return 0.05f;
        LevelSite site;
        if (level.ScenerySteps is { } steps)
        {
            // A large scenery reports its own progress, so the loading bar moves while it builds.
            site = new LevelSite();
            foreach (float done in steps(scene, site)) yield return 0.05f + 0.55f * Math.Clamp(done, 0f, 1f);
        }
        else site = level.Scenery(scene);
        yield return 0.6f;
        DrivingRig.Add(level.StartPoint, level.StartYaw, look, level.ViewDistance);
        yield return 0.7f;
        // Every level, the proving ground too, shows the car's speed, nitro and grip mode.
        DashboardUi.Build(scene);
        yield return 0.8f;
        level.Fittings?.Invoke(scene, site);
        if (level.InRaceInterface) WeatherRig.Add(level.Weather);
        yield return 0.9f;
        if (level.InRaceInterface)
        {
            GearLever.Add(scene);
            ControlsHint.Add(scene);
            FuelGauge.Add(scene);
        }
        DashboardUi.Finish(scene);

        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        foreach (var root in roots)
            foreach (var camera in root.GetComponentsInChildren<Camera>(includeInactive: true))
                camera.ClearColor = look.SkyColor;

        if (look.Night)
        {
            StreetLights.Add(site);
            NightWindows.Light(scene);
            new SceneObject("Night Driving").AddComponent<HeadlightsOn>();
        }

        // Made now, so the knocks of a drive take copies instead of building them: up to four contacts a knock,
        // each a copy that plays for about half a second.
        EffectPool.Prewarm(EffectTemplates.Sparks, SparkCopies);
        // With a sound device, every clip is made by now (the workers started at launch have long done most), so
        // the siren's first wail does not synthesise ten seconds of sound in the middle of a chase.
        if (AudioMaster.Device is not null) Sounds.WarmUp();

        // Last, so it sets the view distance and colour correction of every camera the level built.
        if (level.InRaceInterface) SettingsPanel.AddToLevel(scene);
        if (level.InRaceInterface) LevelInterface.Add(scene);
    }
}
