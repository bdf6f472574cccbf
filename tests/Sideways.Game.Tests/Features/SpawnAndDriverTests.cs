/*
 * Tests how the player's car is created, placed on its start point and given a driver. Most tests
 * go through LoadLevel, which loads a small hand-built level and runs one frame; others load City
 * or Garage, or build a car directly. The stored "Playing" and "Charactering" numbers choose the
 * car and the driver, so a test sets them before it loads the scene. Steps that depend on time
 * wait on GameTime.Now.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Features;

public sealed class SpawnAndDriverTests : GameFixture
{
    /// <summary>
    /// About 13.9 m from the spawn point at the origin (12 and 7 along the axes), so a car that has
    /// not been moved yet is easily told from one that has.
    /// </summary>
    private static readonly Vector3 Start = new(12f, 0f, 7f);

    public SpawnAndDriverTests()
    {
        GameContent.Register();
        Log.ToConsole = false;
        Log.Clear();
    }

    /// <summary>A flat floor, a spawn point with every car, a start point turned 90 degrees, and a probe that looks for the car at its start.</summary>
    private static void Level(Scene scene) => Level(CarTemplates.Catalogue);

    /// <summary>
    /// The template names are a parameter so that a test can offer a single broken car in place of
    /// the catalogue.
    /// </summary>
    private static void Level(string[] cars)
    {
        var floor = new SceneObject("Floor");
        // The box is 1 high and centred at -0.5, which puts its top at height 0, level with Start.
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var start = new SceneObject("Start");
        start.Transform.Position = Start;
        start.Transform.EulerAngles = new Vector3(0, 90f, 0);
        new SceneObject("Probe").AddComponent<PlayerProbe>();
        var spawn = new SceneObject("Spawn");
        spawn.Transform.Position = new Vector3(0, 0.3f, 0);
        var eggs = spawn.AddComponent<PlayingEggs>();
        eggs.Player = cars;
        eggs.Reseting = start.Transform;
    }

    /// <summary>
    /// Keeps what the tag search gives at the moment its own OnStart runs. A car created later
    /// would leave FoundAtStart null.
    /// </summary>
    private sealed class PlayerProbe : Behaviour
    {
        public SceneObject? FoundAtStart;
        protected override void OnStart() => FoundAtStart = SceneObject.FindWithTag("Player");
    }

    /// <summary>
    /// Store the wanted car and driver before calling this. The single frame lets the level's
    /// objects start; the time is then still well short of the move to the start point.
    /// </summary>
    private SceneObject LoadLevel()
    {
        SceneManager.Register("Spawn Test", Level);
        Assert.True(SceneManager.LoadNow("Spawn Test"));
        Loop.Frame();
        return SceneObject.FindWithTag("Player")!;
    }

    [Fact]
    public void The_chosen_car_exists_before_anything_starts_and_stands_on_the_start_point_from_half_a_second()
    {
        Services.Prefs.SetInt("Playing", 4);
        var car = LoadLevel();
        Assert.Equal(CarCatalogue.Cars[4].Name, car.Name);
        Assert.Same(car, SceneObject.Find("Probe")!.GetComponent<PlayerProbe>()!.FoundAtStart);
        Assert.Single(SceneObject.FindAllWithTag("Player"));
        var body = car.GetComponent<RigidBody>()!;
        Assert.Equal(RigidBodyInterpolation.None, body.Interpolation);

        while (GameTime.Now < 0.45f) Loop.Frame();
        // Just before half a second the car must still be away from Start; the next wait, to 0.55
        // s, brackets the move.
        Assert.True(Vector3.Distance(car.Transform.Position, Start) > 5f);
        while (GameTime.Now < 0.55f) Loop.Frame();
        var p = car.Transform.Position;
        // Only X and Z are compared, since the height depends on how the car rests on its wheels.
        Assert.True(new Vector2(p.X - Start.X, p.Z - Start.Z).Length() < 0.05f, $"at {p}");
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 0.5f);
        Assert.Equal(RigidBodyInterpolation.None, body.Interpolation);
        while (GameTime.Now < 1.05f) Loop.Frame();
        // Interpolation is still None just after the move and has to be on by 1.05 s, so the jump
        // itself is made without it.
        Assert.Equal(RigidBodyInterpolation.Interpolate, body.Interpolation);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(19)]
    [InlineData(-1)]
    [InlineData(1000)]
    public void An_index_outside_the_catalogue_creates_car_zero_and_logs_an_error(int stored)
    {
        Services.Prefs.SetInt("Playing", stored);
        var car = LoadLevel();
        Assert.Equal(CarCatalogue.Cars[0].Name, car.Name);
        // Exactly one error may carry the stored number, so the log tells which bad index was met.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(stored.ToString()));
    }

    [Fact]
    public void A_car_built_without_a_picture_has_the_same_parts_and_draws_the_same_geometry_when_read()
    {
        // Lists the renderers, hidden ones too, with path, vertex count and bounds; -1 stands for
        // a renderer with no mesh. The two lists are compared in order, so a part that is missing,
        // moved or reshaped shows.
        static List<(string Path, int Vertices, Vector3 Min, Vector3 Max)> Parts(SceneObject car) =>
            car.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
                .Select(r => (Path(r.Transform), r.Mesh?.Vertices.Length ?? -1, r.Mesh?.BoundsMin ?? default, r.Mesh?.BoundsMax ?? default))
                .ToList();
        static string Path(Transform t) => t.Parent is null ? t.SceneObject.Name : Path(t.Parent) + "/" + t.SceneObject.Name;

        var drawn = Parts(CarTemplates.Build(2));
        // The flag is static, so the finally block sets it back for later tests even if the build
        // or the comparison throws.
        RenderWorld.Presented = false;
        try
        {
            var unseen = Parts(CarTemplates.Build(2));
            Assert.Equal(drawn, unseen);
        }
        finally { RenderWorld.Presented = true; }
    }

    [Fact]
    public void A_car_missing_a_part_logs_one_error_naming_it_and_still_drives()
    {
        Templates.Register("Car Without Interior", () =>
        {
            var car = CarTemplates.Build(2);
            var marker = car.Transform.FindDescendant("Interior")!.SceneObject;
            // Detached before it is destroyed, so the car handed back lacks the part whenever the
            // destruction takes effect.
            marker.Transform.SetParent(null);
            SceneObject.Destroy(marker);
            return car;
        });
        SceneManager.Register("Broken Car Level", _ => Level(["Car Without Interior"]));
        Assert.True(SceneManager.LoadNow("Broken Car Level"));
        // The throttle goes down only after 1.2 s, when the car has been moved to its start point
        // and its interpolation is back on.
        Hold = s => s.SetKey(Key.W, GameTime.Now > 1.2f);
        Frames(180);
        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // One error over 180 frames also shows that the message is not repeated each frame.
        Assert.Single(errors);
        Assert.Contains(CarCatalogue.Cars[2].Name, errors[0].Text);
        Assert.Contains("Interior", errors[0].Text);
        Assert.True(SceneObject.FindWithTag("Player")!.GetComponent<CarPhysics>()!.Mph > 10f);
    }

    [Theory]
    [InlineData(null, true, false)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(7, true, false)]   // neither choice: the drivers stay as the car was built
    public void The_stored_character_chooses_the_driver(int? stored, bool first, bool second)
    {
        // With null nothing is stored, and the result must equal that of a stored 0.
        if (stored is { } v) Services.Prefs.SetInt("Charactering", v);
        var car = LoadLevel();
        Frames(2);
        var i = car.GetComponent<Interaction>()!;
        Assert.Equal(first, i.Interactions[0]!.ActiveSelf);
        Assert.Equal(second, i.Interactions[1]!.ActiveSelf);
    }

    [Fact]
    public void The_interior_camera_swaps_the_look_and_halves_the_lean()
    {
        Assert.True(SceneManager.LoadNow("City"));
        Loop.Frame();
        var car = SceneObject.FindWithTag("Player")!;
        var dash = SceneObject.FindWithTag("Features")!.GetComponent<DashboardDisplay>()!;
        var i = car.GetComponent<Interaction>()!;
        var physics = car.GetComponent<CarPhysics>()!;
        // Entry 2 is shown outside and entry 3 inside. Materials 0 and 1 belong to the outside
        // view, 2 and 3 to the inside one, and the lean goes from 3 to 1.5.
        void Check(bool inside)
        {
            Assert.Equal(!inside, i.Interactions[2]!.ActiveSelf);
            Assert.Equal(inside, i.Interactions[3]!.ActiveSelf);
            Assert.Same(i.Materials[inside ? 2 : 0], i.MeshRendererMaterials[0]!.SharedMaterial);
            Assert.Same(i.Materials[inside ? 3 : 1], i.MeshRendererMaterials[1]!.SharedMaterial);
            Assert.Equal(inside ? 1.5f : 3f, physics.ChassisHorizontalLean);
        }
        Frames(1);
        Check(inside: false);
        // View 3 is the interior. Going back to 0 must restore the full lean of 3, so the halving
        // must not build up from one switch to the next.
        dash.Cameraying = 3;
        Frames(1);
        Check(inside: true);
        dash.Cameraying = 0;
        Frames(1);
        Check(inside: false);
    }

    [Fact]
    public void The_drivers_hands_stay_on_the_wheels_grips_as_it_turns()
    {
        var car = LoadLevel();
        var grips = new[] { car.Transform.FindDescendant("Grip L")!, car.Transform.FindDescendant("Grip R")! };
        var driver = car.GetComponent<Interaction>()!.Interactions[0]!;
        var hands = new[] { driver.Transform.FindDescendant("Hand L")!, driver.Transform.FindDescendant("Hand R")! };
        var steering = car.GetComponent<CarPhysics>()!.SteeringWheeling!.Transform;
        float turned = 0f;
        Hold = s => s.SetKey(Key.D, GameTime.Now > 1.2f);
        for (int f = 0; f < 120; f++)
        {
            Frames(1);
            // Wrapping makes an angle of 350 count as a turn of 10 degrees.
            turned = MathF.Max(turned, MathF.Abs(MathX.WrapDegrees(steering.LocalEulerAngles.Z)));
            for (int h = 0; h < 2; h++)
                Assert.True(Vector3.Distance(hands[h].Position, grips[h].Position) < 0.01f, $"hand {h} is {Vector3.Distance(hands[h].Position, grips[h].Position):F3} m off its grip");
        }
        // Hands on a wheel that never moved would pass the distance check too, so the test also
        // requires a real turn.
        Assert.True(turned > 60f, $"the wheel turned only {turned} degrees");
    }

    [Fact]
    public void The_driver_choice_toggles_and_stores_zero_or_one()
    {
        var so = new SceneObject("Driver");
        var choice = so.AddComponent<DriverChoice>();
        Assert.Equal(0, choice.Chosen);
        choice.NextDriver();
        Assert.Equal(1, Services.Prefs.GetInt("Charactering"));
        choice.NextDriver();
        Assert.Equal(0, Services.Prefs.GetInt("Charactering"));
        // 5 is not a driver, so the stored 0 has to stay.
        choice.ChooseDriver(5);
        Assert.Equal(0, Services.Prefs.GetInt("Charactering"));
        choice.ChooseDriver(1);
        Assert.Equal(1, choice.Chosen);
    }

    [Fact]
    public void The_garages_driver_button_seats_the_other_driver_and_names_it()
    {
        // Language 1 is English, which the label texts below rely on. The label counts from one: a
        // stored 0 reads "Driver 1" and a stored 1 "Driver 2".
        Services.Prefs.SetInt("Language", 1);
        Assert.True(SceneManager.LoadNow("Garage"));
        Frames(2);
        var button = SceneObject.Find("Driver")!;
        // The same car object is checked after the click, so the driver must change in place.
        var car = SceneObject.Find("Turntable")!.Transform.GetChild(0).SceneObject.GetComponent<Interaction>()!;
        Assert.Equal("Driver 1", button.GetComponentInChildren<Label>()!.Text);
        button.GetComponent<Button>()!.Click();
        Frames(1);
        Assert.Equal(1, Services.Prefs.GetInt("Charactering"));
        Assert.Equal("Driver 2", button.GetComponentInChildren<Label>()!.Text);
        Assert.False(car.Interactions[0]!.ActiveSelf);
        Assert.True(car.Interactions[1]!.ActiveSelf);
    }
}
