using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Content;

public sealed class ContentTests : GameFixture
{
    public ContentTests() => GameContent.Register();

    public static TheoryData<int> Cars => [.. Enumerable.Range(0, CarCatalogue.Count)];

    [Theory]
    [MemberData(nameof(Cars))]
    public void CarTemplatesCarryWhatTheControllerExpects(int index)
    {
        var design = CarCatalogue.Cars[index];
        var car = SceneObject.Instantiate(CarCatalogue.TemplateName(index));
        var c = car.GetComponent<CarPhysics>()!;
        Assert.Equal(design.Name, car.Name);
        Assert.Equal("Player", car.Tag);
        Assert.NotNull(car.GetComponent<RigidBody>());
        Assert.Equal(["WheelFL", "WheelFR", "WheelRL", "WheelRR"], c.WheelsColliders.Select(w => w.Name));
        Assert.Equal(4, c.WheelsTransforms.Length);
        Assert.Equal(design.Drive, c._wheelTypeChoise);
        Assert.Equal(4, c.Indicatoring.Length);
        Assert.Equal(2, c.Skidmarksing.Length);
        Assert.True(c.SkidingSmoker.Length >= c.WheelsColliders.Length);
        Assert.NotEmpty(c.NormalExhaustGas);
        Assert.NotEmpty(c.HeavyExhaustGas);
        Assert.NotEmpty(c.Impacting);
        Assert.All(new object?[] { c.Chassis, c.SteeringWheeling, c.CenterOfMass, c.Heading, c.Braking, c.Reversing, c.Engine, c.Gearing, c.Speeding,
            c.Indicator, c.Skidmarks, c.Sparkleting, c.ExhaustFire, c.ExhaustBoost }, Assert.NotNull);
        Assert.Equal("CenterofMass", c.CenterOfMass!.Tag);
        Assert.Equal("Interior", car.Transform.FindDescendant("Interior")?.Tag);
        // Ascending, and the last threshold lies above the nitro top speed (the car's own plus 50).
        Assert.Equal(c.GearRatio.Order(), c.GearRatio);
        Assert.True(c.GearRatio[^1] > c.MaxSpeed + 50);
    }

    [Theory]
    [InlineData("City")]
    [InlineData("TestTrack")]
    public void DrivingLevelsSpawnTheCarWithControlsAndCameras(string scene)
    {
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
    public void CitySceneryIsMergedIntoTiles()
    {
        Assert.True(SceneManager.LoadNow("City"));
        var world = SceneObject.Find("City")!;
        var renderers = new List<MeshRenderer>();
        world.GetComponentsInChildren(renderers);
        // A handful of surfaces, each cut into at most 4 x 4 tiles of 150 m.
        Assert.InRange(renderers.Count, 1, 10 * 16);
        Assert.All(renderers, r => Assert.True(r.Mesh!.Vertices.Length <= 65535, r.Mesh.Name));
    }

    [Fact]
    public void CKeySwitchesBetweenTheChaseCameras()
    {
        Assert.True(SceneManager.LoadNow("TestTrack"));
        Frames(1);
        var close = SceneObject.Find("Close Chase")!;
        Assert.True(close.ActiveSelf);
        Hold = s => s.SetKey(Key.C, true);
        Frames(1);
        Assert.False(close.ActiveSelf);
        Assert.True(SceneObject.Find("Far Chase")!.ActiveSelf);
    }
}
