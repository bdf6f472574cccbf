using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The cars of the game, read once from the data file built into the game (Content/Cars/cars.json).
/// Entry N is car N everywhere: the garage's order, the saved "Playing" index and the template "Car N".
/// </summary>
public static class CarCatalogue
{
    private const string Resource = "Sideways.Game.Content.Cars.cars.json";

    // Read once, by whichever thread asks first (the start-up reads it on a worker while it does other work).
    private static readonly Lazy<IReadOnlyList<CarDesign>> cars = new(Load, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every car in catalogue order.</summary>
    public static IReadOnlyList<CarDesign> Cars => cars.Value;

    public static int Count => Cars.Count;

    /// <summary>The template name of car <paramref name="index"/>.</summary>
    public static string TemplateName(int index) => "Car " + index;

    /// <summary>Reads a catalogue from JSON text; a malformed entry throws with the car and the field at fault.</summary>
    public static IReadOnlyList<CarDesign> Parse(string json) => Parse(System.Text.Encoding.UTF8.GetBytes(json));

    private static IReadOnlyList<CarDesign> Parse(ReadOnlySpan<byte> utf8)
    {
        CarDesign[] list;
        try
        {
            list = CatalogueReader.Read(utf8);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"cars.json: {e.Message}", e);
        }
        if (list.Length == 0) throw new InvalidDataException("cars.json: the \"cars\" list is empty");
        for (int i = 0; i < list.Length; i++)
        {
            Check(i, list[i]);
            // The body's arches sit over the wheels.
            list[i] = list[i] with { Body = list[i].Body with { WheelBase = list[i].Wheels.Base, WheelRadius = list[i].Wheels.Radius } };
        }
        return list;
    }

    private static IReadOnlyList<CarDesign> Load() => Parse(ContentJson.ReadResourceUtf8(Resource).Span);

    private static void Check(int index, CarDesign d)
    {
        void Fail(string what) => throw new InvalidDataException($"cars.json: car {index} \"{d.Name}\": {what}");
        if (!Enum.IsDefined(d.Drive)) Fail("drive must be \"FWD\" or \"RWD\"");
        if (!(d.Mass > 0f)) Fail("mass must be above 0");
        if (!(d.EngineTorque >= 0f) || !(d.BrakeTorque >= 0f)) Fail("torques must not be negative");
        if (!(d.MaxSpeed > 0f)) Fail("maxSpeed must be above 0");
        if (d.GearRatio.Length == 0) Fail("gearRatio is empty");
        for (int k = 1; k < d.GearRatio.Length; k++)
            if (d.GearRatio[k] <= d.GearRatio[k - 1]) Fail("gearRatio must ascend");
        // The engine pitch needs a threshold above every reachable reading, nitro included.
        if (d.GearRatio[^1] <= d.MaxSpeed + 50f) Fail("the last gearRatio entry must lie above maxSpeed + 50 (the nitro top speed)");
        if (!(d.Wheels.Radius > 0f) || !(d.Wheels.Base > 0f) || !(d.Wheels.Track > 0f) || !(d.Wheels.Mass > 0f)) Fail("wheel sizes and mass must be above 0");
        if (d.Wheels.ForwardFriction.Length != 5) Fail("forwardFriction takes five numbers: extremum slip and value, asymptote slip and value, stiffness");
        if (!(d.Suspension.NaturalFrequency > 0f) || !(d.Suspension.DampingRatio >= 0f)) Fail("suspension frequency must be above 0 and damping not negative");
        if (!(d.Suspension.Target > 0f && d.Suspension.Target < 1f)) Fail("suspension target must lie between 0 and 1");
        var b = d.Body;
        if (!(b.Length > 0f) || !(b.Width > 0f)) Fail("body sizes must be above 0");
        if (!(b.Sill >= 0f && b.Sill < b.Belt && b.Belt < b.Roof)) Fail("the body's heights must climb: sill, then belt, then roof");
        if (!(b.Cowl > b.RoofFront && b.RoofFront > b.RoofRear && b.RoofRear > b.DeckZ) || b.Cowl >= b.Length / 2f || b.DeckZ <= -b.Length / 2f)
            Fail("the profile must run cowl, roofFront, roofRear, deckZ from front to back, inside the body's length");
        if (d.Wheels.Radius + b.ArchGap >= b.Belt) Fail("the wheel arches reach past the belt line");
        if (d.Wheels.Track >= d.Body.Width) Fail("the track must be narrower than the body");
        if (d.Wheels.Base >= d.Body.Length) Fail("the wheelbase must be shorter than the body");
    }

    /// <summary>The file's shape for the serializer, which reads it with <see cref="ContentJson.Options"/> as <see cref="CatalogueReader"/> does.</summary>
    internal sealed record CatalogueFile
    {
        public CarDesign[]? Cars { get; init; }
    }
}
