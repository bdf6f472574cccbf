using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Every driving level the game has, in the order the garage offers them. A new level is one definition
/// here; <see cref="DrivingLevel"/> gives it the car, cameras, controls and in-race interface.
/// </summary>
public static class Levels
{
    public static readonly LevelDefinition City = new("City", "City", "Şehir", CityScene.Build, CityScene.StartPoint)
    {
        ViewDistance = 650f,
        Look = LevelLook.Day with { FogDensity = 0.0022f, Ambient = new Color(0.4f, 0.42f, 0.48f) },
        Fittings = static (scene, site) => { CityFittings.Add(scene, site); CityTraffic.Add(scene); PoliceCar.Add(CityTraffic.PoliceStart, CityTraffic.PoliceYaw, CityTraffic.RoadSpots(), RoadNetworks.City(), CityTraffic.PoliceDelay); },
    };

    /// <summary>City's streets after dark: lit street lamps, thin fog and the headlights on.</summary>
    public static readonly LevelDefinition CityNight = City with
    {
        Name = "City Night",
        DisplayName = "City Night",
        TurkishName = "Gece Şehir",
        Look = LevelLook.NightTime,
    };

    /// <summary>The docks in the rain: the quay and back road straights, the container yard's tight corners.</summary>
    public static readonly LevelDefinition Harbour = new("Harbour", "Harbour", "Liman", HarbourScene.Build, HarbourScene.StartPoint)
    {
        ScenerySteps = HarbourScene.Steps,
        StartYaw = 90f,
        ViewDistance = 450f,
        Weather = "Rainny",
        Look = WeatherRig.RainLook,
        Fittings = HarbourScene.Fit,
    };

    /// <summary>A snowy pass road with hairpins up to a viewpoint.</summary>
    public static readonly LevelDefinition Mountain = new("Mountain", "Mountain", "Dağ", MountainScene.Build, MountainScene.StartPoint)
    {
        ScenerySteps = MountainScene.Steps,
        StartYaw = MountainScene.StartYaw,
        ViewDistance = 550f,
        Weather = "Snowy",
        Look = WeatherRig.SnowLook,
        Fittings = MountainScene.Fit,
    };

    /// <summary>A proving ground for tests and tuning, kept out of the garage.</summary>
    public static readonly LevelDefinition TestTrack = new("TestTrack", "Test Track", "Test Pisti", TestTrackScene.Build, TestTrackScene.StartPoint)
    {
        Look = LevelLook.Day with { FogDensity = 0.0015f },
        InRaceInterface = false,
        InGarage = false,
    };

    /// <summary>Every driving level, garage order first.</summary>
    public static IReadOnlyList<LevelDefinition> All { get; } = [City, CityNight, Harbour, Mountain, TestTrack];

    /// <summary>The levels the garage's level choice lists, in order.</summary>
    public static IEnumerable<LevelDefinition> InGarage => All.Where(static l => l.InGarage);

    /// <summary>The level loaded under a scene name, or none.</summary>
    public static LevelDefinition? Find(string name)
    {
        foreach (var level in All)
            if (level.Name == name) return level;
        return null;
    }

    /// <summary>Registers every level's scene under its name.</summary>
    internal static void Register()
    {
        foreach (var level in All)
            SceneManager.RegisterStepped(level.Name, scene => DrivingLevel.Steps(level, scene));
    }
}
