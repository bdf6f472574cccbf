/*
 * Checks the level registry and the scenes built from it. The registry tests read Levels directly,
 * while the others load a level by name, run a frame or two and compare the scene with the level's
 * own record. Content is registered in the constructor, so the level names can be loaded as
 * scenes.
 */
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Content;

public sealed class LevelTests : GameFixture
{
    public LevelTests() => GameContent.Register();

    [Fact]
    public void The_registry_names_each_level_once_and_the_garage_skips_the_proving_ground()
    {
        Assert.Equal(Levels.All.Count, Levels.All.Select(l => l.Name).Distinct().Count());
        // The order counts as well as the names.
        Assert.Equal(["City", "City Night", "Harbour", "Mountain"], Levels.InGarage.Select(l => l.Name));
        Assert.Same(Levels.CityNight, Levels.Find("City Night"));
        // An unknown name gives null rather than an exception.
        Assert.Null(Levels.Find("Garage"));
        Assert.All(Levels.All, l => Assert.False(string.IsNullOrWhiteSpace(l.TurkishName)));
    }

    [Fact]
    public void City_night_is_city_with_the_night_look()
    {
        // The names and the look may differ, so both copies get the same values there and record
        // equality compares the rest. A property added to the record later is covered without a
        // change here.
        Assert.Equal(Levels.City with { Name = "", DisplayName = "", TurkishName = "", Look = LevelLook.Day },
                     Levels.CityNight with { Name = "", DisplayName = "", TurkishName = "", Look = LevelLook.Day });
        Assert.True(Levels.CityNight.Look.Night);
        Assert.False(Levels.City.Look.Night);
    }

    /// <summary>
    /// One case per registered level, so a new level is tested as soon as it is in the registry.
    /// </summary>
    public static TheoryData<string> Driving => new(Levels.All.Select(l => l.Name));

    [Theory]
    [MemberData(nameof(Driving))]
    public void Every_level_gets_the_shared_rig_and_its_own_look(string name)
    {
        var level = Levels.Find(name)!;
        Assert.True(SceneManager.LoadNow(name));
        Loop.Frame();
        Assert.NotNull(SceneObject.FindWithTag("Player"));
        Assert.NotNull(SceneObject.Find("Close Chase"));
        // Checked both ways: the lever must be present with the in-race interface and absent
        // without it.
        Assert.Equal(level.InRaceInterface, SceneObject.Find("Gear Lever") is not null);
        Assert.NotNull(SceneObject.Find("Dashboard")); // every level shows speed, nitro and grip

        var scene = SceneManager.Active;
        Assert.Equal(level.Look.FogDensity, scene.RenderSettings.FogDensity);
        Assert.Equal(level.Look.SunIntensity, SceneObject.Find("Sun")!.GetComponent<Light>()!.Intensity);
        var cameras = new List<Engine.Camera>();
        SceneManager.FindAll(cameras);
        Assert.All(cameras, c => Assert.Equal(level.Look.SkyColor, c.ClearColor));
    }

    [Fact]
    public void A_night_level_lights_every_street_lamp_and_starts_with_headlights_on()
    {
        // Night is loaded first on purpose; in the other order, state left behind by it could not
        // show up in City.
        Assert.True(SceneManager.LoadNow("City Night"));
        Frames(2);
        var glows = new List<LensFlare>();
        SceneObject.Find("Street Lights")!.GetComponentsInChildren(glows);
        Assert.True(glows.Count > 100, $"{glows.Count} lamp glows");
        Assert.True(SceneObject.FindWithTag("Player")!.GetComponent<CarPhysics>()!.HeadLing);

        // Building City again after the night leaves its lamps dark: the night look does not leak.
        Assert.True(SceneManager.LoadNow("City"));
        Frames(2);
        Assert.Null(SceneObject.Find("Street Lights"));
        Assert.False(SceneObject.FindWithTag("Player")!.GetComponent<CarPhysics>()!.HeadLing);
    }
}
