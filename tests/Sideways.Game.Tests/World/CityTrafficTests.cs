using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Game.Tests.Scenarios;

namespace Sideways.Game.Tests.World;

public sealed class CityTrafficTests : GameFixture
{
    [Fact]
    public void Traffic_drives_its_loops_stops_at_red_and_goes_at_green()
    {
        var drive = new Drive("City", 1);
        var cars = SceneObject.Find("Intelligence")!.GetComponentsInChildren<Artificial>();
        Assert.True(cars.Length >= 16);
        var last = cars.Select(c => c.Transform.Position).ToArray();
        var travelled = new float[cars.Length];
        var stopLines = SceneObject.Find("Traffic Lights")!.GetComponentsInChildren<StopVolume>(includeInactive: true)
            .Select(v => (Volume: v, Lamp: v.Lamps[0])).ToArray();
        var stoppedSince = new Dictionary<Artificial, float>();
        var atRed = new List<(Artificial Car, float Stood, bool Green)>();
        drive.Until(45f, _ => [], () =>
        {
            for (int i = 0; i < cars.Length; i++)
            {
                travelled[i] += Vector3.Distance(last[i], cars[i].Transform.Position);
                last[i] = cars[i].Transform.Position;
            }
            foreach (var car in cars)
            {
                if (!car.Moving) { stoppedSince.TryAdd(car, GameTime.Now); continue; }
                if (!stoppedSince.Remove(car, out float since)) continue;
                var p = car.Transform.Position;
                // A stop counts as one at a light when the car stood with its nose in a stop line's box.
                foreach (var (volume, _) in stopLines)
                    if (Vector3.Distance(volume.Transform.Position with { Y = 0 }, p) < 5f)
                        atRed.Add((car, GameTime.Now - since, !Array.Exists(volume.Lamps, l => l.ActiveInHierarchy)));
            }
            return false;
        });
        for (int i = 0; i < cars.Length; i++)
        {
            // Full speed is 13 m/s: 45 s less a few stops.
            Assert.True(travelled[i] > 300f, $"{cars[i].Name} only went {travelled[i]} m, to {cars[i].Transform.Position}");
            Assert.InRange(cars[i].Transform.Position.Y, -0.05f, 0.05f);
        }
        // Some cars waited at red and went on when it turned green: never longer than the red and yellow phases.
        Assert.True(atRed.Count >= 3, $"only {atRed.Count} stops at red lights");
        Assert.All(atRed, s => Assert.InRange(s.Stood, 0.2f, 6.2f));
        Assert.All(atRed, s => Assert.True(s.Green, $"{s.Car.Name} went before green"));
        // Nobody is stuck for good: every car moving now or stopped for less than a light's cycle.
        Assert.All(stoppedSince, s => Assert.True(GameTime.Now - s.Value < 11f, $"{s.Key.Name} stuck since {s.Value}"));
    }
}
