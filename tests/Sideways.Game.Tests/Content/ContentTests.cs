/*
 * Checks the built game content against what the car controller, the garage and the levels rely
 * on. The constructor registers the content, so catalogue templates and scene names resolve before
 * a test body runs. The car tests instantiate a template and inspect its components without
 * running frames, while the scene tests load a scene by name and then read what it contains. Where
 * time has to pass, the test steps the loop inherited from GameFixture, and any preference that
 * picks the car is written before the scene is loaded.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Content;

public sealed class ContentTests : GameFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the registration runs again ahead of each
    /// one.
    /// </summary>
    public ContentTests() => GameContent.Register();

    /// <summary>
    /// One case per catalogue index, so a car added to the catalogue is covered without touching
    /// the tests. xUnit reads this static member before it constructs an instance, so the count has
    /// to be available without the registration.
    /// </summary>
    public static TheoryData<int> Cars => [.. Enumerable.Range(0, CarCatalogue.Count)];

    [Theory]
    [MemberData(nameof(Cars))]
    public void Car_templates_carry_what_the_controller_expects(int index)
    {
        var design = CarCatalogue.Cars[index];
        var car = SceneObject.Instantiate(CarCatalogue.TemplateName(index));
        var c = car.GetComponent<CarPhysics>()!;
        Assert.Equal(design.Name, car.Name);
        Assert.Equal("Player", car.Tag);
        Assert.NotNull(car.GetComponent<RigidBody>());
        // Order is part of the check: sequences are compared element by element, so the same four
        // wheels listed rear first would fail.
        Assert.Equal(["WheelFL", "WheelFR", "WheelRL", "WheelRR"], c.WheelsColliders.Select(w => w.Name));
        Assert.Equal(4, c.WheelsTransforms.Length);
        Assert.Equal(design.Drive, c._wheelTypeChoise);
        Assert.Equal(4, c.Indicatoring.Length);
        Assert.Equal(2, c.Skidmarksing.Length);
        // At least one smoke emitter for each wheel; extra ones are allowed.
        Assert.True(c.SkidingSmoker.Length >= c.WheelsColliders.Length);
        Assert.NotEmpty(c.NormalExhaustGas);
        Assert.NotEmpty(c.HeavyExhaustGas);
        Assert.NotEmpty(c.Impacting);
        // The object array lets components and scene objects of different types share one null
        // check.
        Assert.All(new object?[] { c.Chassis, c.SteeringWheeling, c.CenterOfMass, c.Heading, c.Braking, c.Reversing, c.Engine, c.Gearing, c.Speeding,
            c.Indicator, c.Skidmarks, c.Sparkleting, c.ExhaustFire, c.ExhaustBoost }, Assert.NotNull);
        Assert.Equal("CenterofMass", c.CenterOfMass!.Tag);
        Assert.Equal("Interior", car.Transform.FindDescendant("Interior")?.Tag);
        // Ascending, and the last threshold lies above the nitro top speed (the car's own plus 50).
        Assert.Equal(c.GearRatio.Order(), c.GearRatio);
        // With a MaxSpeed of 200 the last entry has to exceed 250; exactly 250 fails.
        Assert.True(c.GearRatio[^1] > c.MaxSpeed + 50);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_carries_its_modification_parts_and_drivers_within_thirteen_draws(int number)
    {
        var car = SceneObject.Instantiate(CarCatalogue.TemplateName(number));
        var parts = car.GetComponent<CarParts>()!;
        Assert.Equal(number, parts.CarNumber);
        // The key ends in the car's number, so car 3 must use "UpDowning 3" and no two cars share
        // a ride height key.
        Assert.Equal("UpDowning " + number, parts.RideHeightKey);
        foreach (var list in new[] { parts.SpoilerModels, parts.HoodModels, parts.RoofModels, parts.WheelsTemplates })
            Assert.Equal(CarParts.Fittings, list.Length);
        Assert.All(parts.WheelsTemplates, t => Assert.NotNull(t.GetComponent<MeshRenderer>()?.Mesh));
        // Both components must list the same wheel objects in the same order, so that a change
        // made through the parts reaches the wheels the physics refers to.
        Assert.Equal(car.GetComponent<CarPhysics>()!.WheelsTransforms.Select(t => t.SceneObject), parts.WheelsModels);
        Assert.All(parts.BodyModels.Concat(parts.NeonModels).Concat(parts.CamModels), m => Assert.NotNull(m.GetComponent<MeshRenderer>()));
        Assert.Single(parts.ChassisModels);
        // Fitting 0 is the car as it comes: shown, and every other fitting hidden.
        foreach (var list in new[] { parts.SpoilerModels, parts.HoodModels, parts.RoofModels })
            Assert.Equal([true, false, false, false, false, false, false], list.Select(m => m.ActiveSelf));

        var interaction = car.GetComponent<Interaction>()!;
        Assert.Equal(4, interaction.Interactions.Length);
        Assert.All(interaction.Interactions, Assert.NotNull);
        // The comparison is by material name, so two separate materials carrying the same name
        // would still fail.
        Assert.NotEqual(interaction.Interactions[0]!.GetComponent<MeshRenderer>()!.SharedMaterial.Name, interaction.Interactions[1]!.GetComponent<MeshRenderer>()!.SharedMaterial.Name);
        Assert.All(interaction.MeshRendererMaterials, Assert.NotNull);
        Assert.All(interaction.Materials, Assert.NotNull);

        // Headlights, their pool on the road and the brake lights on: still no more than thirteen draws
        // (the neon of fitting 0 is fully see-through and not drawn; the contact shadow is one quad).
        var c = car.GetComponent<CarPhysics>()!;
        // Both lamp groups are switched on before counting because Draws skips inactive objects;
        // left off, they could push the car over the limit unnoticed.
        c.Heading!.SetActive(true);
        c.Braking!.SetActive(true);
        // The lower bound of 1 stops a car that draws nothing from passing as a cheap one.
        Assert.InRange(Draws(car), 1, 13);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_casts_the_suns_shadow_through_a_coarse_shell_of_its_body_and_its_wheels(int number)
    {
        var car = SceneObject.Instantiate(CarCatalogue.TemplateName(number));
        // Keeps what is active and has at least one triangle. The pattern also rejects a null
        // mesh, which is why the later sums can use r.Mesh without a check.
        var all = car.GetComponentsInChildren<MeshRenderer>().Where(r => r.SceneObject.ActiveInHierarchy && r.Mesh is { TriangleCount: > 0 }).ToList();
        // The flag alone does not make a caster here: transparent and unlit surfaces are left out
        // even when CastShadows is set.
        var casting = all.Where(r => r.CastShadows && !r.SharedMaterial.Transparent && !r.SharedMaterial.Unlit).ToList();
        var body = car.Transform.FindDescendant("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        // Returns the one shadow-only caster and fails on none as well as on two.
        var shell = Assert.Single(casting, r => r.ShadowsOnly);
        Assert.Same(body.Transform, shell.Transform.Parent);
        Assert.False(body.CastShadows);
        // The same outline on the ground: the shell spans the body to within a few centimetres.
        Assert.True(Vector3.Distance(body.Mesh!.BoundsMin, shell.Mesh!.BoundsMin) < 0.05f && Vector3.Distance(body.Mesh.BoundsMax, shell.Mesh.BoundsMax) < 0.05f,
            $"{body.Mesh.BoundsMin} {body.Mesh.BoundsMax} against {shell.Mesh.BoundsMin} {shell.Mesh.BoundsMax}");
        // Nothing from inside the body, nor the lamps and trim.
        Assert.DoesNotContain(casting, r => r.SceneObject.Name is "Details" or "Steering Wheel Model" || r.SceneObject.Name.StartsWith("Driver", StringComparison.Ordinal));
        Assert.Equal(4, casting.Count(r => r.SceneObject.Name.StartsWith("Wheel Model", StringComparison.Ordinal)));
        // The shell is left out of the drawn total and counted in the cast total, since no view
        // draws it.
        int drawn = all.Where(r => !r.ShadowsOnly).Sum(r => r.Mesh!.TriangleCount), cast = casting.Sum(r => r.Mesh!.TriangleCount);
        // The casters must stay strictly below half of the drawn triangles: 4000 of 10000 passes,
        // 5000 of 10000 fails.
        Assert.True(cast * 2 < drawn, $"{cast} of {drawn} triangles cast");
        // The shell comes and goes with the body.
        body.SceneObject.SetActive(false);
        // Only the body is switched off; the shell follows because it is the body's child and
        // ActiveInHierarchy takes the parents into account.
        Assert.False(shell.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Counts one draw for each renderer that is active, visible, not shadow-only and has
    /// triangles. A transparent surface still counts unless its alpha is 0 or less, so tinted glass
    /// is included and a fully clear neon is not.
    /// </summary>
    private static int Draws(SceneObject car) =>
        car.GetComponentsInChildren<MeshRenderer>().Count(r => r.SceneObject.ActiveInHierarchy && r.Visible && !r.ShadowsOnly && r.Mesh is { TriangleCount: > 0 }
            && !(r.SharedMaterial.Transparent && r.SharedMaterial.Color.A <= 0f));

    [Theory]
    [InlineData(CarLineupScene.Name, 19)]
    [InlineData(CarLineupScene.CloseupName, 1)]
    [InlineData(CarLineupScene.PartsName, 7)]
    public void The_car_looking_scenes_show_their_cars_standing_still(string scene, int cars)
    {
        Services.Prefs.SetInt("Playing", 42);   // out of range: the single-car scenes show car 0
        // Cleared ahead of the load, so errors raised while the scene is built count and older
        // ones do not.
        Log.Clear();
        Assert.True(SceneManager.LoadNow(scene));
        var shown = new List<CarParts>();
        SceneManager.FindAll(shown);
        // ToList takes the positions now. A lazy query would read them after the frames and
        // compare each car with itself.
        var start = shown.Select(p => p.Transform.Position).ToList();
        Frames(60);
        Assert.Equal(cars, shown.Count);
        // Each car is paired with its own starting position and may drift by less than a
        // millimetre in 60 frames.
        Assert.All(shown.Zip(start), p => Assert.True(Vector3.Distance(p.First.Transform.Position, p.Second) < 1e-3f));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The lists are compared in order, so entry i of the first-run heights belongs to car i and
    /// both must have the same length.
    /// </summary>
    [Fact]
    public void Each_body_is_drawn_for_the_ride_height_the_first_run_writes()
    {
        // The body sits right at its car's first-run ride height: the two lists must not drift apart.
        Assert.Equal(Sideways.Game.Scripts.Features.Database.PrefKeys.FirstRunRideHeights, CarCatalogue.Cars.Select(c => c.Body.RideHeight));
    }

    [Fact]
    public void The_starter_is_a_light_rear_drive_car_and_prices_climb()
    {
        var starter = SceneObject.Instantiate(CarCatalogue.TemplateName(0));
        Assert.Equal(CarPhysics.WheelType.RWD, starter.GetComponent<CarPhysics>()!._wheelTypeChoise);
        Assert.True(starter.GetComponent<RigidBody>()!.Mass <= 1100f);
        Assert.Equal([0, 0, 0], Enumerable.Range(0, 3).Select(i => CarCatalogue.Cars[i].Price));
        // The first three cars are free, so the climb is checked from the third one, whose 0 is
        // the base. Equal neighbours pass, because sorting leaves them where they are.
        var prices = CarCatalogue.Cars.Skip(2).Select(c => c.Price).ToList();
        Assert.Equal(prices.Order(), prices);
        // Distinct drops repeated names, so a name used twice makes the count fall short.
        Assert.Equal(CarCatalogue.Count, CarCatalogue.Cars.Select(c => c.Name).Distinct().Count());
    }

    [Theory]
    [InlineData("City")]
    [InlineData("TestTrack")]
    public void Driving_levels_spawn_the_car_with_controls_and_cameras(string scene)
    {
        // Written before the load, and set to 1 rather than 0 so that a level which ignores the
        // choice and spawns the first car fails the name check.
        Services.Prefs.SetInt("Playing", 1);
        Assert.True(SceneManager.LoadNow(scene));
        Loop.Frame();
        var player = SceneObject.FindWithTag("Player");
        Assert.NotNull(player);
        Assert.Equal(CarCatalogue.Cars[1].Name, player.Name);
        var features = SceneObject.FindWithTag("Features")!;
        var phone = features.GetComponent<AndroidPhone>()!;
        Assert.False(phone.Android);    // keyboard by default on a desktop
        Assert.All(new[] { phone.ButtonUI, phone.SteeringUI, phone.AutomaticUI, phone.AccelerometerUI }, Assert.NotNull);
        Assert.NotNull(phone.SteeringControl);
        var cameras = new List<CameraPhysics>();
        SceneManager.FindAll(cameras);
        Assert.Single(cameras);         // one of the two chase cameras is live at a time
        Assert.NotEmpty(SceneObject.FindAllWithTag("Grass"));
    }

    [Fact]
    public void City_scenery_is_merged_into_tiles()
    {
        Assert.True(SceneManager.LoadNow("City"));
        var world = SceneObject.Find("City")!;
        var renderers = new List<MeshRenderer>();
        world.GetComponentsInChildren(renderers);
        // A handful of surfaces, each cut into at most 4 x 4 tiles of 150 m, and detail into 12 x 12 of 50 m; the
        // casting ones also cast through finer shadow-only stand-ins, which no view draws, and cast nothing themselves.
        var drawn = renderers.Where(r => !r.ShadowsOnly).ToList();
        // Eight surfaces at 16 tiles allow 128 draws; the next check allows three detail surfaces
        // at 144 tiles, 432 draws.
        Assert.InRange(drawn.Count(r => r.Detail == DetailGroup.Always), 1, 8 * 16);
        Assert.InRange(drawn.Count(r => r.Detail != DetailGroup.Always), 1, 3 * 144);
        // No draw of fewer than 64 triangles, unless its whole surface is that small.
        var surfaces = drawn.GroupBy(r => r.Mesh!.Name[..r.Mesh.Name.IndexOf(' ')]);
        // Three indices make a triangle. A surface with a single mesh is exempt, as it has no
        // other tile to join.
        Assert.All(surfaces, s => Assert.True(s.Count() == 1 || s.All(r => r.Mesh!.Indices.Length / 3 >= 64), s.Key));
        Assert.All(renderers, r => Assert.True(r.Mesh!.Vertices.Length <= 65535, r.Mesh.Name));
        Assert.All(drawn, r => Assert.False(r.CastShadows, r.Mesh!.Name));
        Assert.Contains(renderers, r => r.ShadowsOnly && r.Mesh!.Name.StartsWith("walls", StringComparison.Ordinal));
    }

    [Fact]
    public void C_key_switches_between_the_chase_cameras()
    {
        Assert.True(SceneManager.LoadNow("TestTrack"));
        Frames(1);
        // The reference is taken while this camera is active, so the check after the switch does
        // not depend on finding an inactive object by name.
        var close = SceneObject.Find("Close Chase")!;
        Assert.True(close.ActiveSelf);
        Hold = s => s.SetKey(Key.C, true);
        Frames(1);
        Assert.False(close.ActiveSelf);
        Assert.True(SceneObject.Find("Far Chase")!.ActiveSelf);
    }
}
