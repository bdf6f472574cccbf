using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.World;

public sealed class LevelWorldTests : GameFixture
{
    [Theory]
    [InlineData("City", "Sunny", false, true)]
    [InlineData("City Night", "Sunny", false, true)]
    [InlineData("Harbour", "Rainny", true, false)]
    [InlineData("Mountain", "Snowy", false, false)]
    public void EachLevelHasItsWeatherAPoliceCarAndWhatItsPlaceNeeds(string level, string weather, bool water, bool traffic)
    {
        Log.ToConsole = false;
        Log.Clear();
        GameContent.Register();
        Assert.Contains(Levels.InGarage, l => l.Name == level);
        Assert.True(SceneManager.LoadNow(level));
        Frames(30);
        Assert.Equal(weather, SceneObject.Find("Weather")!.GetComponent<WeatherSystem>()!.Weather);
        Assert.NotNull(SceneObject.Find("Police Dispatch")!.GetComponent<PoliceDispatch>()!.Police!.GetComponent<ArtificialPolis>());
        Assert.Equal(water, SceneObject.Find("Sea")?.GetComponent<Water>() is not null);
        Assert.Equal(traffic, SceneObject.Find("Intelligence") is not null);
        // The car stands on the ground at the start, not in the air or under it.
        var car = SceneObject.FindWithTag("Player")!;
        Assert.All(car.GetComponentsInChildren<PhysicsWheel>(), w => Assert.True(w.IsGrounded, w.Name));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }
}
