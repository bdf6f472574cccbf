namespace Sideways.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// Information and error lines to standard output, a log file and an in-memory list for reports.
/// Nothing here throws: a full disk or a vanished folder costs the file's lines, never the game.
/// </summary>
public static class Log
{
    private const int KeepInMemory = 2000;
    // Sized for all it keeps, so a line logged in play (a fuel stop, a put-back) allocates nothing here.
    private static readonly List<LogEntry> entries = new(KeepInMemory);
    // Where a file line (time stamp, level, text) is put together before it is written in one go.
    private static char[] lineBuffer = new char[512];
    private static readonly object gate = new();
    private static string? filePath;
    private static FileStream? stream;
    private static StreamWriter? file;
    private static bool fileFailed;

    /// <summary>Echo lines to standard output (on by default).</summary>
    public static bool ToConsole { get; set; } = true;

    public static IReadOnlyList<LogEntry> Entries => entries;

    public static int ErrorCount { get; private set; }

    /// <summary>A log past this size is moved to "name.1" (replacing the older one), at the start of a run and during it.</summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    public const long DefaultMaxFileBytes = 2 * 1024 * 1024;

    /// <summary>Also writes every line to this file (appending); null closes it.</summary>
    public static void OpenFile(string? path)
    {
        lock (gate)
        {
            FlushRepeats();
            CloseFile();
            filePath = path;
            fileFailed = false;
            if (path is null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                RotateIfLarge(path);
                OpenStream(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                CloseFile();
                Write(LogLevel.Error, $"Cannot open the log file '{path}': {e.Message}");
            }
        }
    }

    private static void OpenStream(string path)
    {
        stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        file = new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>Closes the file; a flush that fails (a full disk) loses its last lines but never throws.</summary>
    private static void CloseFile()
    {
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
        file = null;
        stream = null;
    }

    private static void RotateIfLarge(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
        }
        catch (IOException) { /* keep appending to the big file rather than lose the log */ }
        catch (UnauthorizedAccessException) { }
    }

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            if (entries.Count >= KeepInMemory) entries.RemoveRange(0, entries.Count - KeepInMemory + 1);
            entries.Add(new LogEntry(level, text));
            // The line is put together in a kept buffer (time stamp, level, text) and written from there: logging in
            // play makes no strings.
            string prefix = level == LogLevel.Error ? "[error] " : "[info] ";
            int need = StampFormat.Length + 16 + prefix.Length + text.Length;
            if (lineBuffer.Length < need) lineBuffer = new char[Math.Max(need, lineBuffer.Length * 2)];
            var buffer = lineBuffer.AsSpan();
            if (!DateTime.Now.TryFormat(buffer, out int stamp, StampFormat, System.Globalization.CultureInfo.CurrentCulture)) stamp = 0;
            buffer[stamp++] = ' ';
            int n = stamp;
            prefix.AsSpan().CopyTo(buffer[n..]);
            n += prefix.Length;
            text.AsSpan().CopyTo(buffer[n..]);
            n += text.Length;
            if (ToConsole)
            {
                try { (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(buffer[stamp..n]); }
                catch (IOException) { /* a closed terminal must not stop the game */ }
            }
            WriteToFile(buffer[..n]);
        }
    }

    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private static void WriteToFile(ReadOnlySpan<char> line)
    {
        if (file is null || filePath is null) return;
        try
        {
            // Another process may append too (a second copy saying why it stops): write at the end as it is now.
            stream!.Seek(0, SeekOrigin.End);
            file.WriteLine(line);
            if (stream.Position > MaxFileBytes)
            {
                // A run that logs a lot sets the file aside as it goes, like a new run would.
                CloseFile();
                RotateIfLarge(filePath);
                OpenStream(filePath);
            }
            fileFailed = false;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            // The line is lost (the disk is full, say); drop what the writer still buffers so the next line
            // and the final close do not fail on it again, and say it once on the console.
            string path = filePath;
            CloseFile();
            try { OpenStream(path); } catch (Exception) { CloseFile(); }
            if (!fileFailed && ToConsole)
            {
                try { Console.Error.WriteLine($"[error] Cannot write the log file '{path}': {e.Message}"); }
                catch (IOException) { }
            }
            fileFailed = true;
        }
    }

    // ---- A behaviour that throws every frame ----

    /// <summary>After the first stack trace, a fault that repeats is summed up at most once per this many seconds of run time.</summary>
    public const double RepeatSummarySeconds = 1.0;

    private sealed class Repeat
    {
        public string Where = "";
        public string Hook = "";
        public int Count;
        public double LastLine;
        public string LastMessage = "";
    }

    private static readonly Dictionary<(Component, string), Repeat> repeats = new();

    internal static void Exception(Exception e, Component c, string hook)
    {
        lock (gate)
        {
            double now = GameTime.UnscaledNowPrecise;
            if (repeats.TryGetValue((c, hook), out var r))
            {
                r.Count++;
                r.LastMessage = e.Message;
                if (now - r.LastLine >= RepeatSummarySeconds) Summarise(r, now);
                return;
            }
            string name = c.IsDestroyed ? "(destroyed)" : TryName(c);
            string where = $"{c.GetType().Name} on '{name}'";
            repeats[(c, hook)] = new Repeat { Where = where, Hook = hook, LastLine = now };
            Error($"{where} threw in {hook}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    private static void Summarise(Repeat r, double now)
    {
        if (r.Count == 0) return;
        Error($"{r.Where} threw {r.Count} more time{(r.Count == 1 ? "" : "s")} in {r.Hook} (last: {r.LastMessage})");
        r.Count = 0;
        r.LastLine = now;
    }

    /// <summary>Writes the summaries still owed (at the end of a run) and forgets the faults seen.</summary>
    public static void FlushRepeats()
    {
        lock (gate)
        {
            foreach (var r in repeats.Values) Summarise(r, GameTime.UnscaledNowPrecise);
            repeats.Clear();
        }
    }

    private static string TryName(Component c)
    {
        try { return c.Name; } catch { return "(detached)"; }
    }

    public static void Clear()
    {
        lock (gate) { entries.Clear(); repeats.Clear(); ErrorCount = 0; }
    }
}
