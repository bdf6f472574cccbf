using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Game.Tests.Scenarios;

namespace Sideways.Game.Tests.World;

public sealed class PoliceChaseTests : GameFixture
{
    /// <summary>A fallen car is put back as soon as it is below -100, so it is never seen much lower.</summary>
    private const float PutBackFloor = ArtificialPolis.PutBackHeight - 1f;

    /// <summary>Sends the level's police car off now instead of after its delay.</summary>
    internal static ArtificialPolis Dispatch()
    {
        var dispatch = SceneObject.Find("Police Dispatch")!.GetComponent<PoliceDispatch>()!;
        dispatch.Delay = 0f;
        return dispatch.Police!.GetComponent<ArtificialPolis>()!;
    }

    /// <summary>
    /// Where the player parks and where the police starts, 150 m apart by road: City straight down the avenue and
    /// round the corner of a block, Harbour up a container aisle and along the quay, Mountain round a hairpin.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, float> Parked()
    {
        var data = new TheoryData<string, Vector3, float, Vector3, float>
        {
            { "City", CityScene.StartPoint, 0f, CityTraffic.PoliceStart, CityTraffic.PoliceYaw },
            { "City", CityScene.StartPoint, 0f, new Vector3(90f, 0f, -180f + TrafficRoutes.Lane), -90f },
            { "Harbour", new Vector3(-191f, 0f, HarbourScene.QuayRoad), 90f, new Vector3(HarbourScene.YardAisles(alongZ: true).ElementAt(1), 0f, HarbourScene.QuayRoad + 120f), 180f },
        };
        var road = MountainScene.Road;
        var (p, d) = road[90];
        var (q, e) = road[140];
        data.Add("Mountain", p + new Vector3(d.Z, 0, -d.X) * 2.5f, Yaw(d), q - new Vector3(e.Z, 0, -e.X) * 2.5f, Yaw(-e));
        return data;
    }

    private static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;

    [Theory]
    [MemberData(nameof(Parked))]
    public void Reaches_a_player_parked_150_m_away_by_road_within_30_s(string level, Vector3 parked, float parkedYaw, Vector3 start, float startYaw)
    {
        var drive = new Drive(level, 1);
        var police = Dispatch();
        drive.Until(0.5f, _ => []);
        var car = drive.Car;
        Place(car.Transform, car.Body!, parked, parkedYaw);
        Place(police.Transform, police.Body!, start + new Vector3(0, 0.4f, 0), startYaw);
        float t0 = GameTime.Now;
        float reached = float.NaN, minUp = 1f;
        drive.Until(t0 + 31f, _ => [], () =>
        {
            minUp = MathF.Min(minUp, police.Transform.Up.Y);
            if (Vector3.Distance(police.Transform.Position, drive.Car.Transform.Position) < 10f) reached = GameTime.Now - t0;
            return !float.IsNaN(reached);
        });
        Assert.False(float.IsNaN(reached), $"still {Vector3.Distance(police.Transform.Position, drive.Car.Transform.Position)} m away, at {police.Transform.Position}");
        Assert.True(reached < 30f);
        Assert.Equal(0, police.PutBacks);
        Assert.True(minUp > 0.8f, "it stays on its wheels");

        // Then it pulls up instead of ramming, and stays: at most one put-back (from in front of the parked car, in
        // its way, to behind it), never the round of reappearances of a car counted stuck while it waits.
        float closest = float.MaxValue;
        drive.Until(GameTime.Now + 12f, _ => [], () =>
        {
            closest = MathF.Min(closest, Vector3.Distance(police.Transform.Position, drive.Car.Transform.Position));
            return false;
        });
        Assert.True(closest > 3.5f, $"came within {closest} m");
        Assert.InRange(police.PutBacks, 0, 1);
    }

    private static void Place(Transform t, RigidBody body, Vector3 at, float yaw) =>
        RoadSpot.PlaceAtRest(t, body, at + new Vector3(0, 0.1f, 0), MathX.Euler(0f, yaw, 0f));

    /// <summary>Keys that drive the player's car round a loop of route points in its lane, slowing for the corners.</summary>
    internal static Func<float, Key[]> Autopilot(Drive drive, List<Vector3> route)
    {
        int next = 0;
        float best = float.MaxValue;
        var start = drive.Car.Transform.Position;
        for (int i = 0; i < route.Count; i++)
        {
            var d = route[i] - start;
            if (d.Z > 0 && d.Length() < best) { best = d.Length(); next = i; }
        }
        return _ =>
        {
            var car = drive.Car.Transform;
            var to = route[next] - car.Position;
            to.Y = 0;
            if (to.Length() < 6f) { next = (next + 1) % route.Count; to = route[next] - car.Position; to.Y = 0; }
            var f = car.Forward;
            float angle = MathF.Atan2(f.X * to.Z - f.Z * to.X, f.X * to.X + f.Z * to.Z) * MathX.Rad2Deg;
            // Positive: the point is to the left (seen from above, +x is right of +z).
            var ahead = route[(next + 1) % route.Count] - route[next];
            bool corner = to.Length() < 30f && MathF.Abs(Vector3.Dot(Vector3.Normalize(ahead), Vector3.Normalize(to))) < 0.9f;
            float target = corner || MathF.Abs(angle) > 20f ? 16f : 45f;
            var keys = new List<Key>(3);
            if (angle > 2f) keys.Add(Key.A);
            else if (angle < -2f) keys.Add(Key.D);
            float mph = drive.Car.Mph;
            // Off the throttle while the rear steps out, as a driver would, so the lap stays a lap.
            bool sliding = drive.Car.WheelsColliders[3].GetGroundHit(out var hit) && MathF.Abs(hit.SidewaysSlip) > 0.15f;
            if (mph < target && !sliding) keys.Add(Key.W);
            else if (mph > target + 6f) keys.Add(Key.S);
            return keys.ToArray();
        };
    }


    /// <summary>A lap the player's car drives in each level: round City's blocks, round the docks, up the pass and down again.</summary>
    private static List<Vector3> Lap(string level)
    {
        switch (level)
        {
            case "City":
                return TrafficRoutes.Dense(TrafficRoutes.Loop([new(0, 90), new(180, 90), new(180, -270), new(0, -270)]));
            case "Harbour":
                return TrafficRoutes.Dense(TrafficRoutes.Loop([new(280, HarbourScene.QuayRoad), new(280, HarbourScene.BackRoad), new(-280, HarbourScene.BackRoad), new(-280, HarbourScene.QuayRoad)]));
            default:
                var up = MountainScene.Road.Select(r => r.P + new Vector3(r.Dir.Z, 0, -r.Dir.X) * 2.5f).ToList();
                var down = MountainScene.Road.Reverse().Select(r => r.P - new Vector3(r.Dir.Z, 0, -r.Dir.X) * 2.5f);
                return up.Concat(down).ToList();
        }
    }

    [Theory]
    [InlineData("City")]
    [InlineData("Harbour")]
    [InlineData("Mountain")]
    public void Chases_a_player_driving_a_lap_and_is_never_stuck_past_its_reset(string level)
    {
        // Offline, so no fuel stop slows the game to a crawl halfway through.
        Services.App = new AppServices { ReachabilityOverride = false };
        var drive = new Drive(level, 1);
        drive.Until(1.2f, _ => []);
        var police = Dispatch();
        var route = Lap(level);
        var keys = Autopilot(drive, route);
        float slowSince = -1f, longestSlow = 0f, near = 0f, frames = 0f, lowest = float.MaxValue;
        int lastPut = 0;
        drive.Until(600f, keys, () =>
        {
            frames++;
            // A put-back starts the car again from rest: a new stretch.
            if (police.PutBacks != lastPut) { lastPut = police.PutBacks; slowSince = GameTime.Now; }
            lowest = MathF.Min(lowest, police.Transform.Position.Y);
            if (Vector3.Distance(police.Transform.Position, drive.Car.Transform.Position) < 60f) near++;
            // Standing close behind a player who has stopped is waiting, not being stuck.
            if (police.SpeedReading < 5f && !police.Waiting) { if (slowSince < 0) slowSince = GameTime.Now; longestSlow = MathF.Max(longestSlow, GameTime.Now - slowSince); }
            else slowSince = -1f;
            return false;
        });
        Assert.True(longestSlow < 4.3f, $"slow for {longestSlow} s");
        Assert.True(near / frames > 0.3f, $"near the player only {near / frames:P0} of the time");
        Assert.True(lowest > PutBackFloor, $"fell to {lowest}");
    }

    /// <summary>
    /// Ten-second laps of a drifter in a car park: accelerate, a right turn with a handbrake kick, brake, stand. The
    /// police used to stop short beside such a player, be run into and pushed about, and be put back every 25 s.
    /// </summary>
    private static Key[] Circling(float t)
    {
        float lap = t % 10f;
        var keys = new List<Key>(3);
        if (lap is > 0.5f and < 7f) keys.Add(Key.W);
        if (lap is > 4f and < 5.5f) keys.Add(Key.D);
        if (lap is > 4.2f and < 5f) keys.Add(Key.Space);
        if (lap is > 7.5f and < 9.5f) keys.Add(Key.S);
        return keys.ToArray();
    }

    [Fact]
    public void Follows_a_circling_player_without_being_put_back()
    {
        var drive = new Drive("City", 1);
        var police = Dispatch();
        float slowSince = -1f, longestSlow = 0f, near = 0f, frames = 0f;
        drive.Until(70f, Circling, () =>
        {
            if (GameTime.Now > 15f)
            {
                frames++;
                if (Vector3.Distance(police.Transform.Position, drive.Car.Transform.Position) < 20f) near++;
            }
            if (police.SpeedReading < 5f && !police.Waiting) { if (slowSince < 0) slowSince = GameTime.Now; longestSlow = MathF.Max(longestSlow, GameTime.Now - slowSince); }
            else slowSince = -1f;
            return false;
        });
        Assert.Equal(0, police.PutBacks);
        Assert.True(longestSlow < 4f, $"slow for {longestSlow} s");
        Assert.True(near / frames > 0.6f, $"within 20 m only {near / frames:P0} of the time");
    }
}
