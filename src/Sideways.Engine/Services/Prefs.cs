using System.Buffers;
using System.Text.Json;

namespace Sideways.Engine;

/// <summary>
/// The persistent key-value store: 32-bit integers, floats and strings under string keys.
/// A missing key reads 0 (0.0, empty). Reads and unchanged writes never allocate or touch the disk.
/// Saves go to a temporary file that is flushed and renamed over the old one, so a crash leaves
/// either the old or the new file. A file the store cannot read, or one a newer version wrote, is never
/// replaced: the run goes on with saving off (<see cref="SavingDisabled"/>).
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

    /// <summary>The layout of the file this build writes; a file with a higher number came from a newer build.</summary>
    public const int FormatVersion = 1;

    private readonly Dictionary<string, Value> values = new();
    private readonly HashSet<string> typeErrorsLogged = new();
    private double lastSave = double.NegativeInfinity;
    private bool saveFailing;
    private string? tempPath;

    /// <summary>An in-memory store (tests); <see cref="FilePath"/> is null and nothing is saved.</summary>
    public Prefs() { }

    private Prefs(string path) { FilePath = path; }

    public string? FilePath { get; }

    /// <summary>
    /// Why this run keeps its progress in memory only (the file could not be read, or a newer version wrote it),
    /// or null. It stays set until the game is restarted.
    /// </summary>
    public SaveBlock? Blocked { get; private set; }

    /// <summary>The English reason of <see cref="Blocked"/>, or null.</summary>
    public string? SavingDisabled => Blocked?.Reason;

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
    private readonly ArrayBufferWriter<byte> saveBuffer = new(1024);
    private Utf8JsonWriter? saveWriter;
    private string? savedTarget, savedFolder;

    public bool SaveNow()
    {
        if (!IsDirty) return true;
        if (FilePath is null) { IsDirty = false; return true; }
        if (Blocked is not null) return false;
        string target, tmp = "";
        try
        {
            // Through a symbolic link the save goes to the link's target, so the link keeps working.
            target = WriteTarget(FilePath);
            if (!ReferenceEquals(target, savedTarget)) { savedTarget = target; savedFolder = Path.GetDirectoryName(target)!; }
            if (!Directory.Exists(savedFolder)) Directory.CreateDirectory(savedFolder!);
            // A name of this store's own: a crashed writer's leftover (or another copy's) never collides.
            tmp = tempPath ??= $"{target}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
            // Written into a buffer kept between saves, so saving at every banked drift makes no new writer,
            // stream or buffer each time.
            saveBuffer.ResetWrittenCount();
            if (saveWriter is null) saveWriter = new Utf8JsonWriter(saveBuffer, new JsonWriterOptions { Indented = true });
            else saveWriter.Reset(saveBuffer);
            WriteJson(saveWriter);
            saveWriter.Flush();
            using (var handle = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, saveBuffer.WrittenSpan, 0);
                // On disk before the rename, so a crash can never leave a renamed but empty file.
                RandomAccess.FlushToDisk(handle);
            }
            KeepMode(target, tmp);
            File.Move(tmp, target, overwrite: true);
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
            try { if (tmp.Length > 0 && File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* best effort */ }
            return false;
        }
    }

    /// <summary>The file a save replaces: the path itself, or the final target when it is a symbolic link.</summary>
    private static string WriteTarget(string path)
    {
        // Asked of the path itself rather than through a FileInfo: a file that is no link costs no allocation,
        // which keeps a save while driving down to the file handle.
        FileSystemInfo? final;
        try { final = File.ResolveLinkTarget(path, returnFinalTarget: true); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return path; } // nothing there yet
        return final?.FullName ?? path;
    }

    /// <summary>A player who made the file private (mode 600) keeps it private after the rename.</summary>
    private static void KeepMode(string target, string tmp)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(target)) return;
        try { File.SetUnixFileMode(tmp, File.GetUnixFileMode(target)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the default mode will do */ }
    }

    /// <summary>
    /// Deletes temporary files that crashed saves left beside the file. Only for the one copy of the game that
    /// holds the save folder's lock, since another writer's file would be in use.
    /// </summary>
    public void RemoveLeftovers()
    {
        if (FilePath is null) return;
        try
        {
            string target = WriteTarget(FilePath);
            string? folder = Path.GetDirectoryName(target);
            if (folder is null || !Directory.Exists(folder)) return;
            foreach (var f in Directory.EnumerateFiles(folder, Path.GetFileName(target) + ".*.tmp"))
                if (f != tempPath) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* they do no harm */ }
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
            else w.WriteString(k, SpecialFloatText(v.F));
        }
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var (k, v) in values) if (v.Kind == Kind.String) w.WriteString(k, v.S);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// The text a JSON number cannot hold, as the invariant culture writes and reads it. Fixed strings rather than
    /// formatting: the first-run ride heights hold -0, and each save would make their text again.
    /// </summary>
    private static string SpecialFloatText(float f)
    {
        var invariant = System.Globalization.NumberFormatInfo.InvariantInfo;
        if (float.IsNaN(f)) return invariant.NaNSymbol;
        if (float.IsPositiveInfinity(f)) return invariant.PositiveInfinitySymbol;
        if (float.IsNegativeInfinity(f)) return invariant.NegativeInfinitySymbol;
        return "-0";
    }

    private void LoadFile()
    {
        if (FilePath is null) return;
        string target;
        byte[] bytes;
        try
        {
            target = WriteTarget(FilePath);
            // A link into the device trees would have a save rename over a device (or read one without end).
            if (target != FilePath && !OperatingSystem.IsWindows() && (target.StartsWith("/dev/", StringComparison.Ordinal)
                || target.StartsWith("/proc/", StringComparison.Ordinal) || target.StartsWith("/sys/", StringComparison.Ordinal)))
                throw new IOException($"it links to '{target}', which is not a file");
            if (!File.Exists(target))
            {
                // Something that is there but is no file (a folder, say) cannot be read and must not be replaced.
                if (Directory.Exists(target)) throw new IOException($"'{target}' is a folder, not a file");
                return;
            }
            bytes = File.ReadAllBytes(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DisableSaving(new SaveBlock(SaveBlock.Cause.Unreadable, FilePath, e.Message));
            return;
        }

        int version = 0;
        try
        {
            ReadJson(bytes, out version);
            if (version > FormatVersion) DisableSaving(Newer(version));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            values.Clear();
            if (version > FormatVersion)
            {
                // A newer layout this build misreads: it is not damaged, and it stays exactly as it is.
                DisableSaving(Newer(version));
                return;
            }
            // The damaged file goes aside before anything is written, byte for byte; if it cannot, it stays where it is.
            string aside = BackupName(target);
            try { File.Move(target, aside, overwrite: false); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The saved settings file '{FilePath}' is damaged ({e.Message}) and could not be kept aside ({moveError.Message}).");
                DisableSaving(new SaveBlock(SaveBlock.Cause.DamagedAndStuck, FilePath, moveError.Message));
                return;
            }
            Log.Error($"The saved settings file '{FilePath}' is damaged ({e.Message}); it was kept as '{aside}' and the game starts with fresh settings.");
        }
    }

    private SaveBlock Newer(int version) =>
        new(SaveBlock.Cause.NewerVersion, FilePath!, $"format {version}; this one writes {FormatVersion}");

    private void DisableSaving(SaveBlock block)
    {
        Blocked = block;
        Log.Error($"Progress cannot be saved: {block.Reason}. Restart the game once the file is fixed.");
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Reads the whole file or throws: every entry must be one this build knows, in its exact spelling, so a file
    /// this build would cut down on its next save is never taken as an empty store. A newer format may hold
    /// sections this build does not know; they are skipped, and the caller refuses to save over the file.
    /// </summary>
    private void ReadJson(byte[] bytes, out int version)
    {
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..]; // some editors put one in front
        using var doc = JsonDocument.Parse(bytes.AsMemory(bytes.Length - json.Length));
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold an object");
        version = FormatVersion;
        if (root.TryGetProperty("version", out var v))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out version) || version < 1)
                throw new FormatException($"'version' is {v.GetRawText()}, not a format number");
        }
        bool newer = version > FormatVersion;
        var loaded = new Dictionary<string, Value>();
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version": break;
                case "ints":
                    foreach (var p in Section(section))
                        loaded[p.Name] = new Value { Kind = Kind.Int, I = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetInt32() : throw new FormatException($"'{p.Name}' in 'ints' is not a whole number") };
                    break;
                case "floats":
                    foreach (var p in Section(section)) loaded[p.Name] = new Value { Kind = Kind.Float, F = ReadFloat(p) };
                    break;
                case "strings":
                    foreach (var p in Section(section))
                        loaded[p.Name] = new Value { Kind = Kind.String, S = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new FormatException($"'{p.Name}' in 'strings' is not a text") };
                    break;
                default:
                    if (newer) break;
                    throw new FormatException($"'{section.Name}' is not an entry of the settings file (it holds 'version', 'ints', 'floats' and 'strings')");
            }
        }
        foreach (var (k, val) in loaded) values[k] = val;
    }

    /// <summary>prefs.json.corrupt-&lt;timestamp&gt;, with a counter when that name is taken, so no earlier backup is lost.</summary>
    private static string BackupName(string path)
    {
        string stem = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        string name = stem;
        for (int n = 1; File.Exists(name) || Directory.Exists(name); n++) name = $"{stem}-{n}";
        return name;
    }

    private static JsonElement.ObjectEnumerator Section(JsonProperty section) =>
        section.Value.ValueKind == JsonValueKind.Object ? section.Value.EnumerateObject() : throw new FormatException($"'{section.Name}' is not a section of keys");

    private static float ReadFloat(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.Number => p.Value.GetSingle(),
        JsonValueKind.String => float.Parse(p.Value.GetString()!, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new FormatException($"'{p.Name}' in 'floats' is neither a number nor a number's text"),
    };

    private void WrongType(string key, Kind wanted, Kind stored)
    {
        if (typeErrorsLogged.Add(key))
            Log.Error($"Prefs key '{key}' holds a {stored} value but was read as {wanted}; reading 0.");
    }
}

/// <summary>Why a run cannot save: what is wrong with which file, and the system's own words for it.</summary>
public sealed record SaveBlock(SaveBlock.Cause Kind, string Path, string Detail)
{
    public enum Cause
    {
        /// <summary>The file is there but cannot be read (permissions, a folder in its place).</summary>
        Unreadable,
        /// <summary>A newer version of the game wrote it; saving would cut it down.</summary>
        NewerVersion,
        /// <summary>It is damaged and could not be moved aside, so a save would destroy it.</summary>
        DamagedAndStuck,
    }

    /// <summary>The reason in English, as the log gives it.</summary>
    public string Reason => Kind switch
    {
        Cause.Unreadable => $"'{Path}' cannot be read ({Detail})",
        Cause.NewerVersion => $"'{Path}' was saved by a newer version of Sideways ({Detail})",
        _ => $"'{Path}' is damaged and could not be kept aside ({Detail})",
    };
}
