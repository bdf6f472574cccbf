/*
 * Checks the car catalogue from its JSON text to the finished car templates. One test instantiates
 * each built-in car and compares it with its design, and the others work on the parser alone. A
 * small valid catalogue, Good, serves both the defaults test and the malformed entries, which each
 * spoil one fragment of it. Two tests hold the hand-written reader to the serializer's behaviour
 * and to the properties of the catalogue types.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Content;

public sealed class CarCatalogueTests : GameFixture
{
    /// <summary>
    /// Must stay valid, and must leave out price, suspension and brake torque, because the defaults
    /// test relies on their absence. The malformed rows search for exact fragments of this text, so
    /// a change in spacing or numbers here has to be made there too.
    /// </summary>
    private const string Good = """
        { "cars": [ {
          "name": "Test", "drive": "RWD", "mass": 1000, "engineTorque": 500, "maxSpeed": 100,
          "gearRatio": [30, 60, 200], "centerOfMass": [0, 0.4, 0.1],
          "wheels": { "base": 2.5, "track": 1.5, "radius": 0.3 },
          "body": { "length": 4, "width": 1.8, "belt": 0.8, "roof": 1.35, "nose": 0.65, "hood": 0.8, "deck": 0.85, "tail": 0.8,
                    "cowl": 0.7, "roofFront": 0.1, "roofRear": -0.8, "deckZ": -1.4, "paint": [1, 0, 0] }
        } ] }
        """;

    [Fact]
    public void The_built_in_catalogue_loads_and_its_templates_carry_its_tuning()
    {
        GameContent.Register();
        Assert.True(CarCatalogue.Count >= 3);
        for (int i = 0; i < CarCatalogue.Count; i++)
        {
            var d = CarCatalogue.Cars[i];
            var car = SceneObject.Instantiate(CarCatalogue.TemplateName(i)).GetComponent<CarPhysics>()!;
            Assert.Equal(d.Mass, car.GetComponent<RigidBody>()!.Mass);
            Assert.Equal(d.EngineTorque, car.EngineTorque);
            Assert.Equal(d.GearRatio, car.GearRatio);
            Assert.Equal(d.Suspension.NaturalFrequency, car.naturalFrequency);
            Assert.Equal(d.CenterOfMass, car.CenterOfMass!.LocalPosition);
            Assert.Equal(d.Wheels.Radius, car.WheelsColliders[0].Radius);
            // Right minus left and front minus rear, so both come out positive with the wheel
            // order front left, front right, rear left. They are compared to four places because
            // the subtraction can round.
            float track = car.WheelsColliders[1].Transform.LocalPosition.X - car.WheelsColliders[0].Transform.LocalPosition.X;
            float wheelBase = car.WheelsColliders[0].Transform.LocalPosition.Z - car.WheelsColliders[2].Transform.LocalPosition.Z;
            Assert.Equal(d.Wheels.Track, track, 4);
            Assert.Equal(d.Wheels.Base, wheelBase, 4);
            // Removes this car before the next one is created, so they do not pile up in the
            // scene.
            SceneObject.Destroy(car.SceneObject);
        }
    }

    [Fact]
    public void Left_out_fields_take_their_defaults()
    {
        // Single also fails if the parser returns no car or more than one.
        var d = Assert.Single(CarCatalogue.Parse(Good));
        Assert.Equal(0, d.Price);
        Assert.Equal(CarPhysics.WheelType.RWD, d.Drive);
        Assert.Equal(10f, d.Suspension.NaturalFrequency);
        Assert.Equal(0.8f, d.Suspension.DampingRatio);
        Assert.Equal(300f, d.BrakeTorque);
        Assert.Equal(new Color(1, 0, 0), d.Body.Paint);
        // The arches go where the wheels are.
        Assert.Equal(2.5f, d.Body.WheelBase);
        Assert.Equal(0.3f, d.Body.WheelRadius);
    }

    /// <summary>
    /// Both results are written back to JSON with the same options and compared as text, which
    /// covers the nested objects without needing equality on the types.
    /// </summary>
    [Fact]
    public void The_reader_reads_the_built_in_file_exactly_as_the_serializer_would()
    {
        string json = ContentJson.ReadResource("Sideways.Game.Content.Cars.cars.json");
        var bySerializer = JsonSerializer.Deserialize<CarCatalogue.CatalogueFile>(json, ContentJson.Options)!.Cars!;
        var byReader = CatalogueReader.Read(json);
        Assert.Equal(JsonSerializer.Serialize(bySerializer, ContentJson.Options), JsonSerializer.Serialize(byReader, ContentJson.Options));
    }

    /// <summary>
    /// Each property with a public setter that is not marked JsonIgnore becomes a pair of its
    /// camel-case name and whether it is required. Price, which may be left out, must come back
    /// from the reader as ("price", false). Both sides are sorted, so the order of declaration does
    /// not matter.
    /// </summary>
    [Theory]
    [InlineData(typeof(CarDesign))]
    [InlineData(typeof(CarSuspension))]
    [InlineData(typeof(CarWheels))]
    [InlineData(typeof(CarShape))]
    public void The_reader_knows_every_field_of_the_catalogue_types(Type type)
    {
        // A property added to a catalogue type and forgotten by the reader would be silently left at its default.
        var expected = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.SetMethod is { IsPublic: true } && p.GetCustomAttribute<JsonIgnoreAttribute>() is null)
            .Select(p => (JsonNamingPolicy.CamelCase.ConvertName(p.Name), p.GetCustomAttribute<RequiredMemberAttribute>() is not null))
            .Order();
        Assert.Equal(expected, CatalogueReader.FieldsOf(type).Order());
    }

    /// <summary>
    /// Each row breaks one rule and gives a word the message must contain. For example, a track of
    /// 2.5 is wider than the body's 1.8, a roofRear of 0.5 lies ahead of roofFront at 0.1, and a
    /// roof of 0.7 is lower than the belt at 0.8. A last gear threshold of 120 is refused for a top
    /// speed of 100, where 200 is accepted.
    /// </summary>
    [Theory]
    [InlineData("\"drive\": \"RWD\"", "\"drive\": \"AWD\"", "drive")]
    [InlineData("\"mass\": 1000", "\"mass\": 0", "mass")]
    [InlineData("\"mass\": 1000", "\"mas\": 1000", "mas")]
    [InlineData("[30, 60, 200]", "[60, 30, 200]", "ascend")]
    [InlineData("[30, 60, 200]", "[30, 60, 120]", "nitro")]
    [InlineData("[0, 0.4, 0.1]", "[0, 0.4]", "position")]
    [InlineData("[1, 0, 0]", "\"red\"", "colour")]
    [InlineData("\"track\": 1.5", "\"track\": 2.5", "track")]
    [InlineData("\"cars\": [", "\"trucks\": [", "trucks")]
    [InlineData("\"roofRear\": -0.8", "\"roofRear\": 0.5", "profile")]
    [InlineData("\"roof\": 1.35", "\"roof\": 0.7", "climb")]
    public void A_malformed_entry_names_what_is_wrong(string from, string to, string named)
    {
        // If the fragment is not found, Replace returns the valid text unchanged, nothing is
        // thrown and the row fails.
        var e = Assert.Throws<InvalidDataException>(() => CarCatalogue.Parse(Good.Replace(from, to)));
        Assert.Contains(named, e.Message);
    }
}
