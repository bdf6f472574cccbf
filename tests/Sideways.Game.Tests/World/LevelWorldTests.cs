/*
 * Loads levels and checks both what they contain and how loading is spread over frames. The first
 * test loads in one go with LoadNow and runs 30 frames before it looks. The second starts
 * LoadAsync and advances it a frame at a time, noting the progress. Content has to be registered
 * before either kind of load.
 */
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
    public void Each_level_has_its_weather_a_police_car_and_what_its_place_needs(string level, string weather, bool water, bool traffic)
    {
        Log.ToConsole = false;
        // Emptied first, because the last check accepts no error entry and older ones would count.
        Log.Clear();
        GameContent.Register();
        Assert.Contains(Levels.InGarage, l => l.Name == level);
        Assert.True(SceneManager.LoadNow(level));
        Frames(30);
        Assert.Equal(weather, SceneObject.Find("Weather")!.GetComponent<WeatherSystem>()!.Weather);
        Assert.NotNull(SceneObject.Find("Police Dispatch")!.GetComponent<PoliceDispatch>()!.Police!.GetComponent<ArtificialPolis>());
        // A level with no Sea object gives null here, which counts as no water.
        Assert.Equal(water, SceneObject.Find("Sea")?.GetComponent<Water>() is not null);
        Assert.Equal(traffic, SceneObject.Find("Intelligence") is not null);
        // The car stands on the ground at the start, not in the air or under it.
        var car = SceneObject.FindWithTag("Player")!;
        Assert.All(car.GetComponentsInChildren<PhysicsWheel>(), w => Assert.True(w.IsGrounded, w.Name));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("Harbour")]
    [InlineData("Mountain")]
    public void Loads_in_steps_so_the_loading_bar_moves_through_the_scenery(string level)
    {
        GameContent.Register();
        SceneManager.BuildBudgetSeconds = 0f;   // one step a frame
        var load = SceneManager.LoadAsync(level)!;
        var seen = new List<float>();
        // The cap of 400 frames turns a load that never finishes into a failed check instead of a
        // hang.
        for (int i = 0; i < 400 && !load.IsDone; i++)
        {
            Frames(1);
            // Only changes are kept, so a bar standing still counts once, while a step backwards
            // is recorded and breaks the order check.
            if (seen.Count == 0 || seen[^1] != load.Progress) seen.Add(load.Progress);
        }
        Assert.True(load.IsDone);
        // Several distinct steps inside the scenery's share of the bar (0.05 to 0.6), in order.
        Assert.True(seen.Count(p => p > 0.05f && p < 0.6f) >= 3, string.Join(", ", seen));
        Assert.Equal(seen.OrderBy(p => p), seen);
    }
}
