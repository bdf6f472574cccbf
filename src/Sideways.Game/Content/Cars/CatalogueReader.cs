/*
 * Walks the car catalogue once, token by token, and builds an array of CarDesign records. Read
 * checks the outer object, Cars walks the list, and Object fills one record by looking up each
 * field name in a table whose entry reads the value and returns a changed copy; the suspension,
 * wheels and body entries call Object again with their own tables. One reader is passed by
 * reference throughout, under a shared rule: a value method starts on the first token of its value
 * and stops on the last, so that NextField or the list loop can step on. Failures travel up as
 * JsonException, gaining the field name and then the car's index on the way.
 */
using System.Text;
using System.Text.Json;

namespace Sideways.Game.Content;

/// <summary>
/// Reads cars.json field by field, as <see cref="ContentJson.Options"/> would (camel-case names, comments and
/// trailing commas allowed, a misspelt or missing required field an error), but without the serializer: building
/// the serializer's readers for these types cost more than the rest of City's start-up. Each field is applied to a
/// record that starts with the defaults of <see cref="CarDesign"/>, so a field left out keeps its default.
/// </summary>
internal static class CatalogueReader
{
    /// <summary>
    /// A delegate of its own because the reader must go by ref: it is a struct that holds its
    /// position, so an entry working on a copy would leave the caller's reader behind. The changed
    /// record comes back as the return value.
    /// </summary>
    private delegate T Apply<T>(ref Utf8JsonReader r, T value);

    /// <summary>
    /// Name is the exact, case-sensitive spelling in the file. Required is tested by Object once
    /// the whole object has been read.
    /// </summary>
    private readonly record struct Field<T>(string Name, Apply<T> Read, bool Required = false);

    public static CarDesign[] Read(string json) => Read(Encoding.UTF8.GetBytes(json));

    public static CarDesign[] Read(ReadOnlySpan<byte> utf8)
    {
        // With comments skipped, no comment token reaches the token checks below. The input is
        // treated as complete, so text that is empty or cut short makes Read throw a JsonException
        // instead of returning false.
        var r = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw new JsonException("the file must hold one object");
        CarDesign[]? cars = null;
        while (NextField(ref r, out string name))
        {
            if (name != "cars") throw new JsonException($"the file has no field \"{name}\" (known: cars)");
            cars = Cars(ref r);
        }
        // Null here means the field never appeared. An empty list is accepted: {"cars": []} gives
        // an empty array, while {} throws.
        return cars ?? throw new JsonException("no \"cars\" list");
    }

    private static CarDesign[] Cars(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException("\"cars\" must be a list");
        var list = new List<CarDesign>();
        // Object stops on a car's closing brace, so this Read lands on the next car's first token
        // or on the end of the list.
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            try
            {
                list.Add(Object(ref r, "a car", Blank, CarFields));
            }
            catch (JsonException e)
            {
                // The failing car has not been added yet, so Count is its zero-based index. If the
                // third car has text for its wheel radius, Float's message grows on the way up to:
                // car 2: "wheels": "radius": must be a number.
                throw new JsonException($"car {list.Count}: {e.Message}", e);
            }
        }
        return [.. list];
    }

    /// <summary>Moves to the next field of an object and onto its value; false at the object's end.</summary>
    private static bool NextField(ref Utf8JsonReader r, out string name)
    {
        name = "";
        // The previous value must have been read to its last token, so what follows can be just a
        // field name or the closing brace.
        if (!r.Read() || r.TokenType == JsonTokenType.EndObject) return false;
        name = r.GetString()!;
        // The result can be ignored, because a missing value makes Read throw.
        r.Read();
        return true;
    }

    /// <summary>
    /// The start record can be shared between cars, as Blank is, because the table entries use
    /// "with" and so change a copy.
    /// </summary>
    private static T Object<T>(ref Utf8JsonReader r, string what, T start, Field<T>[] fields)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException($"{what} must be an object");
        var value = start;
        // One flag per table entry, at the same index. The size comes from the table and not from
        // the input, which keeps the stack use small.
        Span<bool> seen = stackalloc bool[fields.Length];
        while (NextField(ref r, out string name))
        {
            // A plain search that ends at fields.Length when nothing matches. Case counts, so
            // "Mass" is unknown where "mass" is known.
            int i = 0;
            while (i < fields.Length && fields[i].Name != name) i++;
            if (i == fields.Length) throw new JsonException($"{what} has no field \"{name}\"");
            if (seen[i]) throw new JsonException($"{what} names \"{name}\" twice");
            seen[i] = true;
            try
            {
                // The entry must consume its whole value, up to the closing bracket or brace of a
                // nested one; otherwise NextField would take part of that value for a field name.
                value = fields[i].Read(ref r, value);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                // The JSON reader's getters can throw InvalidOperationException or FormatException
                // on a bad value. Turning these into JsonException matters because Cars catches no
                // other type when it adds the car's index.
                throw new JsonException($"\"{name}\": {e.Message}", e);
            }
        }
        // This has to wait for the end of the object, since fields may come in any order. The
        // first one missing in table order is reported.
        for (int i = 0; i < fields.Length; i++)
            if (fields[i].Required && !seen[i]) throw new JsonException($"{what} needs the field \"{fields[i].Name}\"");
        return value;
    }

    /// <summary>
    /// The token type is tested first because TryGetSingle throws on a token that is not a number,
    /// and its message would replace this one.
    /// </summary>
    private static float Float(ref Utf8JsonReader r) =>
        r.TokenType == JsonTokenType.Number && r.TryGetSingle(out float f) ? f : throw new JsonException("must be a number");

    /// <summary>
    /// An explicit null sets the value to null, whereas leaving the field out keeps the record's
    /// default.
    /// </summary>
    private static float? FloatOrNull(ref Utf8JsonReader r) => r.TokenType == JsonTokenType.Null ? null : Float(ref r);

    /// <summary>
    /// TryGetInt32 fails on a fraction, an exponent or a value outside the int range, so 4.5, 4.0
    /// and 3000000000 are all refused with this message.
    /// </summary>
    private static int Int(ref Utf8JsonReader r) =>
        r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int i) ? i : throw new JsonException("must be a whole number");

    private static bool Bool(ref Utf8JsonReader r) => r.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new JsonException("must be true or false"),
    };

    /// <summary>
    /// A JSON null has its own token type, so it is refused here and the result is not null.
    /// </summary>
    private static string Text(ref Utf8JsonReader r) =>
        r.TokenType == JsonTokenType.String ? r.GetString()! : throw new JsonException("must be text");

    /// <summary>
    /// The accepted spellings are the enum member names themselves, matched by case, so renaming a
    /// member also changes what the file must say.
    /// </summary>
    private static CarPhysics.WheelType Drive(ref Utf8JsonReader r) => Text(ref r) switch
    {
        nameof(CarPhysics.WheelType.FWD) => CarPhysics.WheelType.FWD,
        nameof(CarPhysics.WheelType.RWD) => CarPhysics.WheelType.RWD,
        var other => throw new JsonException($"\"{other}\" is not a drive (known: FWD, RWD)"),
    };

    /// <summary>
    /// Stops on the closing bracket, as Object requires. An empty list gives an empty array, and a
    /// null or nested list inside is refused by Float.
    /// </summary>
    private static float[] Floats(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException("must be a list of numbers");
        var list = new List<float>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(Float(ref r));
        return [.. list];
    }

    private static int[] Ints(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException("must be a list of whole numbers");
        var list = new List<int>();
        while (r.Read() && r.TokenType != JsonTokenType.EndArray) list.Add(Int(ref r));
        return [.. list];
    }

    // The required fields start at placeholders; the reader insists they are given.
    private static readonly CarDesign Blank = new()
    {
        Name = "", Drive = default, Mass = 0, EngineTorque = 0, MaxSpeed = 0, GearRatio = [], CenterOfMass = default,
        Wheels = new CarWheels { Base = 0, Track = 0, Radius = 0 },
        Body = new CarShape
        {
            Length = 0, Width = 0, Belt = 0, Roof = 0, Nose = 0, Hood = 0, Deck = 0, Tail = 0,
            Cowl = 0, RoofFront = 0, RoofRear = 0, DeckZ = 0, Paint = default,
        },
    };

    /// <summary>
    /// Nothing here is required, so "suspension": {} is valid and yields the defaults of a new
    /// CarSuspension.
    /// </summary>
    private static readonly Field<CarSuspension>[] SuspensionFields =
    [
        new("naturalFrequency", (ref r, s) => s with { NaturalFrequency = Float(ref r) }),
        new("dampingRatio", (ref r, s) => s with { DampingRatio = Float(ref r) }),
        new("target", (ref r, s) => s with { Target = Float(ref r) }),
        new("forceShift", (ref r, s) => s with { ForceShift = Float(ref r) }),
        new("antiRoll", (ref r, s) => s with { AntiRoll = Float(ref r) }),
        new("downForce", (ref r, s) => s with { DownForce = Float(ref r) }),
    ];

    /// <summary>
    /// The required entries match the zero placeholders in Blank.Wheels. If one lost its Required
    /// flag, a file without it would load with a zero size.
    /// </summary>
    private static readonly Field<CarWheels>[] WheelFields =
    [
        new("base", (ref r, w) => w with { Base = Float(ref r) }, Required: true),
        new("track", (ref r, w) => w with { Track = Float(ref r) }, Required: true),
        new("radius", (ref r, w) => w with { Radius = Float(ref r) }, Required: true),
        new("width", (ref r, w) => w with { Width = Float(ref r) }),
        new("mass", (ref r, w) => w with { Mass = Float(ref r) }),
        new("frontSlipScale", (ref r, w) => w with { FrontSlipScale = Float(ref r) }),
        new("rearSlipScale", (ref r, w) => w with { RearSlipScale = Float(ref r) }),
        new("frontSlipCeiling", (ref r, w) => w with { FrontSlipCeiling = Float(ref r) }),
        new("rearSlipCeiling", (ref r, w) => w with { RearSlipCeiling = Float(ref r) }),
        new("forwardFriction", (ref r, w) => w with { ForwardFriction = Floats(ref r) }),
    ];

    /// <summary>
    /// The required entries are the same thirteen properties that Blank.Body fills with
    /// placeholders, and the two lists must change together. A null is accepted for "bPillar" but
    /// not for "cPillar", which goes through Float.
    /// </summary>
    private static readonly Field<CarShape>[] ShapeFields =
    [
        new("length", (ref r, s) => s with { Length = Float(ref r) }, Required: true),
        new("width", (ref r, s) => s with { Width = Float(ref r) }, Required: true),
        new("axleShift", (ref r, s) => s with { AxleShift = Float(ref r) }),
        new("sill", (ref r, s) => s with { Sill = Float(ref r) }),
        new("belt", (ref r, s) => s with { Belt = Float(ref r) }, Required: true),
        new("roof", (ref r, s) => s with { Roof = Float(ref r) }, Required: true),
        new("nose", (ref r, s) => s with { Nose = Float(ref r) }, Required: true),
        new("hood", (ref r, s) => s with { Hood = Float(ref r) }, Required: true),
        new("deck", (ref r, s) => s with { Deck = Float(ref r) }, Required: true),
        new("tail", (ref r, s) => s with { Tail = Float(ref r) }, Required: true),
        new("cowl", (ref r, s) => s with { Cowl = Float(ref r) }, Required: true),
        new("roofFront", (ref r, s) => s with { RoofFront = Float(ref r) }, Required: true),
        new("roofRear", (ref r, s) => s with { RoofRear = Float(ref r) }, Required: true),
        new("deckZ", (ref r, s) => s with { DeckZ = Float(ref r) }, Required: true),
        new("tumble", (ref r, s) => s with { Tumble = Float(ref r) }),
        new("noseTaper", (ref r, s) => s with { NoseTaper = Float(ref r) }),
        new("tailTaper", (ref r, s) => s with { TailTaper = Float(ref r) }),
        new("flare", (ref r, s) => s with { Flare = Float(ref r) }),
        new("archGap", (ref r, s) => s with { ArchGap = Float(ref r) }),
        new("crown", (ref r, s) => s with { Crown = Float(ref r) }),
        new("bPillar", (ref r, s) => s with { BPillar = FloatOrNull(ref r) }),
        new("cPillar", (ref r, s) => s with { CPillar = Float(ref r) }),
        new("darkBumpers", (ref r, s) => s with { DarkBumpers = Bool(ref r) }),
        new("bed", (ref r, s) => s with { Bed = Bool(ref r) }),
        new("paint", (ref r, s) => s with { Paint = ContentJson.ReadColor(ref r) }, Required: true),
        new("lamps", (ref r, s) => s with { Lamps = Int(ref r) }),
        new("rideHeight", (ref r, s) => s with { RideHeight = Float(ref r) }),
    ];

    /// <summary>
    /// A new required property needs both a placeholder in Blank and a Required entry here. The
    /// nested entries start from fresh defaults or from Blank, not from the record being built, and
    /// leaving out "suspension" keeps the one CarDesign starts with.
    /// </summary>
    private static readonly Field<CarDesign>[] CarFields =
    [
        new("name", (ref r, d) => d with { Name = Text(ref r) }, Required: true),
        new("kind", (ref r, d) => d with { Kind = Text(ref r) }),
        new("price", (ref r, d) => d with { Price = Int(ref r) }),
        new("drive", (ref r, d) => d with { Drive = Drive(ref r) }, Required: true),
        new("mass", (ref r, d) => d with { Mass = Float(ref r) }, Required: true),
        new("engineTorque", (ref r, d) => d with { EngineTorque = Float(ref r) }, Required: true),
        new("maxSpeed", (ref r, d) => d with { MaxSpeed = Float(ref r) }, Required: true),
        new("reverseMaxSpeed", (ref r, d) => d with { ReverseMaxSpeed = Float(ref r) }),
        new("brakeTorque", (ref r, d) => d with { BrakeTorque = Float(ref r) }),
        new("gearRatio", (ref r, d) => d with { GearRatio = Ints(ref r) }, Required: true),
        new("steerAngle", (ref r, d) => d with { SteerAngle = Float(ref r) }),
        new("centerOfMass", (ref r, d) => d with { CenterOfMass = ContentJson.ReadVector3(ref r) }, Required: true),
        new("suspension", (ref r, d) => d with { Suspension = Object(ref r, "suspension", new CarSuspension(), SuspensionFields) }),
        new("wheels", (ref r, d) => d with { Wheels = Object(ref r, "wheels", Blank.Wheels, WheelFields) }, Required: true),
        new("body", (ref r, d) => d with { Body = Object(ref r, "body", Blank.Body, ShapeFields) }, Required: true),
    ];

    /// <summary>The field names this reader knows for a catalogue type, for checking it against the type's properties.</summary>
    internal static IEnumerable<(string Name, bool Required)> FieldsOf(Type type) => type.Name switch
    {
        nameof(CarDesign) => CarFields.Select(f => (f.Name, f.Required)),
        nameof(CarSuspension) => SuspensionFields.Select(f => (f.Name, f.Required)),
        nameof(CarWheels) => WheelFields.Select(f => (f.Name, f.Required)),
        nameof(CarShape) => ShapeFields.Select(f => (f.Name, f.Required)),
        _ => throw new ArgumentException($"{type.Name} is not read from the catalogue", nameof(type)),
    };
}
