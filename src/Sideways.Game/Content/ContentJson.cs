using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// How the game's data files are read: camel-case names, comments and trailing commas allowed, enums by
/// name, positions as [x, y, z] and colours as [r, g, b] or [r, g, b, a]. A misspelt field is an error,
/// not a silent default.
/// </summary>
public static class ContentJson
{
    private const string SerializerOnly = "The serializer's enum reading makes code at run time; the game reads its files with its own readers, and these options are the yardstick the tests hold those readers to.";
    private static JsonSerializerOptions? options;

    /// <summary>The serializer's reading of the data files, as the game's own readers read them.</summary>
    public static JsonSerializerOptions Options { [RequiresDynamicCode(SerializerOnly)] get => LazyInitializer.EnsureInitialized(ref options, MakeOptions); }

    [RequiresDynamicCode(SerializerOnly)]
    private static JsonSerializerOptions MakeOptions() => new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new Vector3Converter(), new ColorConverter() },
    };

    /// <summary>The text of a data file built into the game under its resource name.</summary>
    public static string ReadResource(string resource)
    {
        using var stream = typeof(ContentJson).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"the game was built without {resource}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The bytes of a data file built into the game, as UTF-8 without a byte-order mark: the readers take UTF-8, so
    /// decoding the file to text first would only be undone again.
    /// </summary>
    public static ReadOnlyMemory<byte> ReadResourceUtf8(string resource)
    {
        using var stream = typeof(ContentJson).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"the game was built without {resource}");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;
    }

    private static float[] ReadNumbers(ref Utf8JsonReader reader, int min, int max, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"{what} must be a list of numbers");
        Span<float> v = stackalloc float[4];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (n == max || reader.TokenType != JsonTokenType.Number) throw new JsonException($"{what} takes {min} to {max} numbers");
            v[n++] = reader.GetSingle();
        }
        if (n < min) throw new JsonException($"{what} takes {min} to {max} numbers");
        return v[..n].ToArray();
    }

    /// <summary>A position [x, y, z] at the reader's current token.</summary>
    internal static Vector3 ReadVector3(ref Utf8JsonReader reader)
    {
        var v = ReadNumbers(ref reader, 3, 3, "a position");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>A colour [r, g, b] or [r, g, b, a] at the reader's current token.</summary>
    internal static Color ReadColor(ref Utf8JsonReader reader)
    {
        var v = ReadNumbers(ref reader, 3, 4, "a colour");
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadVector3(ref reader);

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadColor(ref reader);

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.R);
            writer.WriteNumberValue(value.G);
            writer.WriteNumberValue(value.B);
            if (value.A != 1f) writer.WriteNumberValue(value.A);
            writer.WriteEndArray();
        }
    }
}
