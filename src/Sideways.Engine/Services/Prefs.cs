using System.Text.Json;

namespace Sideways.Engine;

/// <summary>
/// The persistent key-value store: 32-bit integers, floats and strings under string keys.
/// A missing key reads 0 (0.0, empty). Reads and unchanged writes never allocate or touch the disk.
/// Saves go to a temporary file that is flushed and renamed over the old one, so a crash leaves
/// either the old or the new file.
/// </summary>
public sealed class Prefs
{
    public enum Kind : byte { Int, Float, String }

    private struct Value
    {
        public Kind Kind;
        public int I;
        public float F;
        public string? S;
    }

    private readonly Dictionary<string, Value> values = new();
    private readonly HashSet<string> typeErrorsLogged = new();
    private double lastSave = double.NegativeInfinity;
    private bool saveFailing;

    /// <summary>An in-memory store (tests); <see cref="FilePath"/> is null and nothing is saved.</summary>
    public Prefs() { }

    private Prefs(string path) { FilePath = path; }

    public string? FilePath { get; }

    /// <summary>True when a change has not been saved yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Minimum real time between automatic saves.</summary>
    public double SaveInterval { get; set; } = 0.25;

    /// <summary>Number of successful saves (for tests and reports).</summary>
    public int SaveCount { get; private set; }

    public int Count => values.Count;

    /// <summary>The default data folder: $XDG_DATA_HOME/sideways or ~/.local/share/sideways.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "sideways");
    }

    /// <summary>Opens prefs.json in a folder. A damaged file is moved aside and the store starts empty.</summary>
    public static Prefs Open(string folder)
    {
        var prefs = new Prefs(Path.Combine(folder, "prefs.json"));
        prefs.LoadFile();
        return prefs;
    }

    public IEnumerable<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public Kind? KindOf(string key) => values.TryGetValue(key, out var v) ? v.Kind : null;

    public int GetInt(string key)
    {
        if (!values.TryGetValue(key, out var v)) return 0;
        if (v.Kind == Kind.Int) return v.I;
        WrongType(key, Kind.Int, v.Kind);
        return 0;
    }

    public float GetFloat(string key)
    {
        if (!values.TryGetValue(key, out var v)) return 0f;
        if (v.Kind == Kind.Float) return v.F;
        WrongType(key, Kind.Float, v.Kind);
        return 0f;
    }

    public string GetString(string key)
    {
        if (!values.TryGetValue(key, out var v)) return "";
        if (v.Kind == Kind.String) return v.S ?? "";
        WrongType(key, Kind.String, v.Kind);
        return "";
    }

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var v) && v.Kind == Kind.Int && v.I == value) return;
        values[key] = new Value { Kind = Kind.Int, I = value };
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        // Bitwise compare: -0.0 and 0.0 are different stored values, and NaN equals itself.
        if (values.TryGetValue(key, out var v) && v.Kind == Kind.Float && BitConverter.SingleToInt32Bits(v.F) == BitConverter.SingleToInt32Bits(value)) return;
        values[key] = new Value { Kind = Kind.Float, F = value };
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (values.TryGetValue(key, out var v) && v.Kind == Kind.String && v.S == value) return;
        values[key] = new Value { Kind = Kind.String, S = value };
        IsDirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        IsDirty = true;
    }

    /// <summary>Saves when dirty and the save interval has passed; called every frame with real time.</summary>
    public void Tick(double realTime)
    {
        if (!IsDirty || realTime - lastSave < SaveInterval) return;
        lastSave = realTime;
        SaveNow();
    }

    /// <summary>True while the last attempt to write the file failed.</summary>
    public bool LastSaveFailed => saveFailing;

    /// <summary>Saves now when dirty. Returns false when the file could not be written (the values stay in memory).</summary>
    public bool SaveNow()
    {
        if (!IsDirty) return true;
        if (FilePath is null) { IsDirty = false; return true; }
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    WriteJson(w);
                // On disk before the rename, so a crash can never leave a renamed but empty file.
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            IsDirty = false;
            SaveCount++;
            if (saveFailing) Log.Info($"Settings and progress are saved again to '{FilePath}'.");
            saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // A read-only folder fails every 250 ms; one line per run of failures is enough.
            if (!saveFailing) Log.Error($"Could not save the settings and progress to '{FilePath}': {e.Message}");
            saveFailing = true;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* best effort */ }
            return false;
        }
    }

    private void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("ints");
        foreach (var (k, v) in values) if (v.Kind == Kind.Int) w.WriteNumber(k, v.I);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var (k, v) in values)
        {
            if (v.Kind != Kind.Float) continue;
            if (float.IsFinite(v.F) && !(v.F == 0f && float.IsNegative(v.F))) w.WriteNumber(k, v.F);
            else w.WriteString(k, v.F.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var (k, v) in values) if (v.Kind == Kind.String) w.WriteString(k, v.S);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private void LoadFile()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold an object");
            var loaded = new Dictionary<string, Value>();
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in Section(ints)) loaded[p.Name] = new Value { Kind = Kind.Int, I = p.Value.GetInt32() };
            if (root.TryGetProperty("floats", out var floats))
                foreach (var p in Section(floats)) loaded[p.Name] = new Value { Kind = Kind.Float, F = ReadFloat(p.Value) };
            if (root.TryGetProperty("strings", out var strings))
                foreach (var p in Section(strings))
                    loaded[p.Name] = new Value { Kind = Kind.String, S = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new FormatException($"'{p.Name}' is not a string") };
            foreach (var (k, v) in loaded) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            string aside = BackupName(FilePath);
            try { File.Move(FilePath, aside, overwrite: false); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not move it aside: " + moveError.Message + ")"; }
            Log.Error($"The saved settings file '{FilePath}' is damaged ({e.Message}); it was kept as '{aside}' and the game starts with fresh settings.");
            values.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the saved settings '{FilePath}': {e.Message}; starting with fresh settings.");
        }
    }

    /// <summary>prefs.json.corrupt-&lt;timestamp&gt;, with a counter when that name is taken, so no earlier backup is lost.</summary>
    private static string BackupName(string path)
    {
        string stem = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        string name = stem;
        for (int n = 1; File.Exists(name) || Directory.Exists(name); n++) name = $"{stem}-{n}";
        return name;
    }

    private static JsonElement.ObjectEnumerator Section(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new FormatException("a section is not an object");

    private static float ReadFloat(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => e.GetSingle(),
        JsonValueKind.String => float.Parse(e.GetString()!, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new FormatException("a float is neither a number nor a string"),
    };

    private void WrongType(string key, Kind wanted, Kind stored)
    {
        if (typeErrorsLogged.Add(key))
            Log.Error($"Prefs key '{key}' holds a {stored} value but was read as {wanted}; reading 0.");
    }
}
