using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// The particle and trail effects the cars and the weather use, read from the data file built into the game
/// (Content/Effects/effects.json) and registered as templates of the resource store under their names.
/// </summary>
public static class EffectTemplates
{
    public const string TyreSmoke = "Tyre Smoke";
    public const string ExhaustLight = "Exhaust Light";
    public const string ExhaustHeavy = "Exhaust Heavy";
    public const string Sparks = "Sparks";
    public const string Rain = "Rain";
    public const string Snow = "Snow";
    public const string SkidTrail = "Skid Trail";

    private const string Resource = "Sideways.Game.Content.Effects.effects.json";

    /// <summary>One effect: the component it adds and the settings it writes, in the file's order.</summary>
    public sealed record Preset(string Name,
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
        [property: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type Component,
        IReadOnlyList<(PropertyInfo Setting, object? Value)> Settings)
    {
        public SceneObject Build()
        {
            var so = new SceneObject(Name);
            var component = so.AddComponent(Component);
            foreach (var (setting, value) in Settings) setting.SetValue(component, value);
            return so;
        }
    }

    private static IReadOnlyList<Preset>? presets;
    private static Task<IReadOnlyList<Preset>>? reading;

    /// <summary>Every effect of the data file.</summary>
    public static IReadOnlyList<Preset> Presets => presets ??= reading is { } r ? r.GetAwaiter().GetResult() : Read();

    private static IReadOnlyList<Preset> Read() => Parse(ContentJson.ReadResourceUtf8(Resource));

    /// <summary>Starts reading the data file on a worker, so the first read of <see cref="Presets"/> finds it read or under way.</summary>
    public static void ReadSoon()
    {
        if (presets is null) reading ??= Task.Run(Read);
    }

    public static void Register()
    {
        foreach (var preset in Presets) Templates.Register(preset.Name, preset.Build);
    }

    /// <summary>Reads effect presets from JSON text; an unknown effect kind or setting, or a bad value, throws naming the effect.</summary>
    public static IReadOnlyList<Preset> Parse(string json) => Parse(System.Text.Encoding.UTF8.GetBytes(json));

    private static IReadOnlyList<Preset> Parse(ReadOnlyMemory<byte> utf8)
    {
        var list = new List<Preset>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"effects.json: {e.Message}", e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("effects.json: the file must hold one object");
            foreach (var kind in document.RootElement.EnumerateObject())
            {
                var component = kind.Name switch
                {
                    "particles" => typeof(ParticleEmitter),
                    "trails" => typeof(TrailEffect),
                    _ => throw new InvalidDataException($"effects.json: unknown kind \"{kind.Name}\" (known: particles, trails)"),
                };
                if (kind.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"effects.json: \"{kind.Name}\" must map names to effects");
                foreach (var effect in kind.Value.EnumerateObject())
                {
                    if (list.Exists(p => p.Name == effect.Name)) throw new InvalidDataException($"effects.json: \"{effect.Name}\" is named twice");
                    list.Add(new Preset(effect.Name, component, Settings(effect, component)));
                }
            }
        }
        return list;
    }

    private static List<(PropertyInfo, object?)> Settings(JsonProperty effect, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] Type component)
    {
        if (effect.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"effects.json: \"{effect.Name}\" must be an object of settings");
        var settings = new List<(PropertyInfo, object?)>();
        foreach (var entry in effect.Value.EnumerateObject())
        {
            var setting = Setting(component, entry.Name)
                ?? throw new InvalidDataException($"effects.json: \"{effect.Name}\": {component.Name} has no setting \"{entry.Name}\"");
            try
            {
                settings.Add((setting, Plain(entry.Value, setting.PropertyType, out var value) ? value : Unplain(entry.Value, setting.PropertyType)));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                throw new InvalidDataException($"effects.json: \"{effect.Name}\": \"{entry.Name}\": {e.Message}", e);
            }
        }
        return settings;
    }

    /// <summary>
    /// What the direct reading leaves, read as the serializer with <see cref="ContentJson.Options"/> reads it without
    /// the serializer (which the native build does not carry): an enum name in another case, or an error that says
    /// what is wrong. Positions and colours go through the serializer's own converters' reading for its messages.
    /// </summary>
    private static object Unplain(JsonElement e, Type type)
    {
        if (type.IsEnum && e.ValueKind == JsonValueKind.String && e.GetString() is { } name)
        {
            foreach (var known in Enum.GetNames(type))
                if (string.Equals(known, name, StringComparison.OrdinalIgnoreCase)) return Enum.Parse(type, known);
            throw new JsonException($"\"{name}\" is not a {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
        }
        if (type == typeof(Vector3) || type == typeof(Color))
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(e.GetRawText()));
            reader.Read();
            return type == typeof(Vector3) ? ContentJson.ReadVector3(ref reader) : ContentJson.ReadColor(ref reader);
        }
        throw new JsonException($"{e.GetRawText()} is not {(type == typeof(bool) ? "true or false" : type.IsEnum ? $"a {type.Name} name" : $"a number that fits a {type.Name}")}");
    }

    /// <summary>
    /// The well-formed numbers, flags, enum names, positions and colours read straight off the element, as the
    /// serializer would read them: the serializer's first use costs more than the rest of the start-up's content.
    /// Anything else goes to the serializer, which accepts it or says what is wrong with it.
    /// </summary>
    private static bool Plain(JsonElement e, Type type, out object? value)
    {
        value = null;
        if (type == typeof(float)) { if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f)) return false; value = f; return true; }
        if (type == typeof(int)) { if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) return false; value = i; return true; }
        if (type == typeof(bool)) { if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false; value = e.GetBoolean(); return true; }
        if (type.IsEnum)
        {
            if (e.ValueKind != JsonValueKind.String || e.GetString() is not { } name) return false;
            foreach (var known in Enum.GetNames(type))
                if (known == name) { value = Enum.Parse(type, name); return true; }
            return false;
        }
        if (type == typeof(Vector3) || type == typeof(Color))
        {
            if (e.ValueKind != JsonValueKind.Array) return false;
            int n = e.GetArrayLength();
            if (n < 3 || n > (type == typeof(Color) ? 4 : 3)) return false;
            Span<float> v = stackalloc float[4];
            for (int k = 0; k < n; k++)
            {
                var item = e[k];
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out v[k])) return false;
            }
            value = type == typeof(Vector3) ? new Vector3(v[0], v[1], v[2]) : new Color(v[0], v[1], v[2], n > 3 ? v[3] : 1f);
            return true;
        }
        return false;
    }

    // Plain values only: numbers, flags, enums, vectors and colours, not the emitter's random source.
    private static PropertyInfo? Setting([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] Type component, string jsonName)
    {
        foreach (var p in component.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.SetMethod is not { IsPublic: true } || !p.PropertyType.IsValueType) continue;
            if (JsonNamingPolicy.CamelCase.ConvertName(p.Name) == jsonName) return p;
        }
        return null;
    }
}
