using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Sideways.Engine;

/// <summary>Figures of a finished run that the scene itself cannot tell.</summary>
public readonly record struct RunFigures(int Frames, double WallTime, double? AllocatedBytesPerFrame, double? FirstFrameSeconds);

/// <summary>The JSON report written at the end of a run (--report).</summary>
public static class Report
{
    /// <summary>The game's answer to which object is the player; without one the report's player is null.</summary>
    public static IPlayerProbe? Probe { get; set; }

    /// <summary>What the game adds after the player (the world's police and traffic, for one).</summary>
    public static List<IReportSection> Sections { get; } = new();

    /// <summary>Creates the report file (and its folder) at the start of a run, so a path that cannot be written is found before it.</summary>
    public static FileStream Open(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        return new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    public static void Write(string path, in RunFigures figures)
    {
        using var fs = Open(path);
        Write(fs, figures);
    }

    /// <summary>Writes the report into a file opened by <see cref="Open"/>, from its start.</summary>
    public static void Write(FileStream fs, in RunFigures figures)
    {
        fs.SetLength(0);
        using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            Write(w, figures);
        fs.Flush(flushToDisk: false);
    }

    public static void Write(Utf8JsonWriter w, in RunFigures figures)
    {
        w.WriteStartObject();
        w.WriteNumber("frames", figures.Frames);
        Number(w, "gameTime", GameTime.NowPrecise);
        Number(w, "wallTime", figures.WallTime);
        w.WriteString("scene", SceneManager.ActiveName);
        WritePrefs(w);
        w.WriteStartArray("log");
        foreach (var e in Log.Entries)
        {
            w.WriteStartObject();
            w.WriteString("level", e.Level == LogLevel.Error ? "error" : "info");
            w.WriteString("text", e.Text);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        Number(w, "allocatedBytesPerFrame", figures.AllocatedBytesPerFrame);
        w.WriteNumber("liveObjects", SceneManager.Active.ObjectCount + SceneManager.Persistent.ObjectCount);
        Number(w, "firstFrameSeconds", figures.FirstFrameSeconds);
        WritePlayer(w);
        foreach (var section in Sections) section.Write(w);
        w.WriteEndObject();
    }

    private static void WritePrefs(Utf8JsonWriter w)
    {
        var prefs = Services.Prefs;
        var keys = prefs.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        w.WriteStartObject("prefs");
        foreach (var k in keys)
        {
            switch (prefs.KindOf(k))
            {
                case Prefs.Kind.Int: w.WriteNumber(k, prefs.GetInt(k)); break;
                case Prefs.Kind.Float: Number(w, k, prefs.GetFloat(k)); break;
                default: w.WriteString(k, prefs.GetString(k)); break;
            }
        }
        w.WriteEndObject();
    }

    private static void WritePlayer(Utf8JsonWriter w)
    {
        var probe = new PlayerProbe();
        probe.Refresh();
        if (probe.Player is null) { w.WriteNull("player"); return; }
        var t = probe.Player.Transform;
        w.WriteStartObject("player");
        Vector(w, "position", t.Position);
        Vector(w, "euler", t.EulerAngles);
        w.WriteStartObject("fields");
        if (probe.Car is { } car)
        {
            foreach (var f in car.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.FieldType == typeof(bool)) w.WriteBoolean(f.Name, (bool)f.GetValue(car)!);
                else if (PlayerProbe.IsNumber(f.FieldType)) Number(w, f.Name, Convert.ToDouble(f.GetValue(car), CultureInfo.InvariantCulture));
            }
        }
        w.WriteEndObject();
        w.WriteStartArray("wheels");
        foreach (var wheel in probe.Wheels)
        {
            w.WriteStartObject();
            w.WriteBoolean("grounded", wheel.Grounded);
            Number(w, "forwardSlip", wheel.ForwardSlip);
            Number(w, "sidewaysSlip", wheel.SidewaysSlip);
            Number(w, "force", wheel.Force);
            if (wheel.GroundColliderName is { } name) w.WriteString("collider", name);
            else w.WriteNull("collider");
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Vector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        Value(w, v.X); Value(w, v.Y); Value(w, v.Z);
        w.WriteEndArray();
    }

    // JSON has no NaN or infinity: those read as null, which a reader will notice.
    private static void Number(Utf8JsonWriter w, string name, double? v)
    {
        if (v is { } d && double.IsFinite(d)) w.WriteNumber(name, d);
        else w.WriteNull(name);
    }

    private static void Number(Utf8JsonWriter w, string name, float v)
    {
        if (float.IsFinite(v)) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }

    private static void Value(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteNullValue();
    }
}
