/*
 * Checks that a weather's name switches four sounds and two effects, that an active effect stays
 * above the car, and that water scrolls with game time. The constructor sets up the car, sounds
 * and effects in a known starting state and hands the last two to the weather system. The weather
 * tests then set a name, step some frames and compare switches and positions with that state; the
 * water test builds its own pool.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.World;

public sealed class WeatherTests : GameFixture
{
    private readonly SceneObject car;
    private readonly SceneObject[] sounds = new SceneObject[4];
    private readonly SceneObject snow, rain;
    private readonly WeatherSystem weather;

    public WeatherTests()
    {
        car = new SceneObject("Car") { Tag = "Player" };
        car.Transform.Position = new Vector3(10, 1, -20);
        for (int i = 0; i < 4; i++) sounds[i] = new SceneObject("Sound " + i);
        snow = new SceneObject("Snow");
        rain = new SceneObject("Rain");
        // A pattern no known weather gives, so a name that changes nothing shows.
        sounds[0].SetActive(false);
        sounds[2].SetActive(false);
        rain.SetActive(false);
        // The two parking heights differ from each other and from any height over the car, so an
        // effect that was not moved can be told.
        snow.Transform.Position = new Vector3(0, -5, 0);
        rain.Transform.Position = new Vector3(0, -6, 0);
        weather = new SceneObject("Weather").AddComponent<WeatherSystem>();
        weather.Audios = sounds;
        weather.Effects = [snow, rain];
    }

    /// <summary>
    /// Gives the sounds in array order, then the effects: the starting state reads "0101 S-", which
    /// the unknown names must leave as it is.
    /// </summary>
    private string Shown() => string.Concat(sounds.Select(s => s.ActiveSelf ? "1" : "0")) + " " + (snow.ActiveSelf ? "S" : "-") + (rain.ActiveSelf ? "R" : "-");

    [Theory]
    [InlineData("Sunny", "1001 --", float.NaN, float.NaN)]
    [InlineData("Rainny", "0101 -R", float.NaN, 8f)]
    [InlineData("Snowy", "0011 S-", 7.43f, float.NaN)]
    [InlineData("More", "1111 SR", 7.43f, 7.43f)]
    [InlineData("Rainy", "0101 S-", float.NaN, float.NaN)]    // one n: nothing changes
    [InlineData("sunny", "0101 S-", float.NaN, float.NaN)]
    [InlineData("", "0101 S-", float.NaN, float.NaN)]
    public void Each_weather_sets_its_sounds_and_effects_and_other_names_change_nothing(string name, string shown, float snowHeight, float rainHeight)
    {
        weather.Weather = name;
        Frames(2);
        Assert.Equal(shown, Shown());
        // NaN stands for an effect left where it was parked; a number is its height over the car,
        // so 7.43 over a car at 1 gives 8.43.
        Assert.Equal(float.IsNaN(snowHeight) ? new Vector3(0, -5, 0) : car.Transform.Position + new Vector3(0, snowHeight, 0), snow.Transform.Position);
        Assert.Equal(float.IsNaN(rainHeight) ? new Vector3(0, -6, 0) : car.Transform.Position + new Vector3(0, rainHeight, 0), rain.Transform.Position);
    }

    [Fact]
    public void Active_effects_follow_the_car_every_frame()
    {
        weather.Weather = "Rainny";
        Frames(2);
        car.Transform.Position = new Vector3(-40, 3, 75);
        Frames(1);
        // Rain keeps 8 m above the car, and 3 + 8 = 11; the inactive snow stays parked.
        Assert.Equal(new Vector3(-40, 11, 75), rain.Transform.Position);
        Assert.Equal(new Vector3(0, -5, 0), snow.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 0.03f)]
    [InlineData(0.01f, 0.0003f)]
    [InlineData(0f, 0f)]
    public void Water_flows_with_game_time(float timeScale, float perSecond)
    {
        var pool = new SceneObject("Water");
        var surface = MeshRenderer.Attach(pool, MeshBuilder.CreatePlane(4, 4), new Material("water"));
        pool.AddComponent<Water>();
        Frames(60);
        float before = surface.Material.TextureOffset.X;
        Assert.Equal(0.03f, before, 2);
        GameTime.Scale = timeScale;
        Frames(120);
        // Subtracting the first second leaves two seconds at the new scale: 0.0006 at a scale of
        // 0.01, which needs five decimals to differ from a stopped surface.
        Assert.Equal(perSecond * 2f, surface.Material.TextureOffset.X - before, 5);
        Assert.Equal(0f, surface.Material.TextureOffset.Y);
        GameTime.Scale = 1f;
    }
}
