namespace Sideways.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>Information and error lines to standard output, a log file and an in-memory list for reports.</summary>
public static class Log
{
    private const int KeepInMemory = 2000;
    private static readonly List<LogEntry> entries = new();
    private static TextWriter? file;
    private static readonly object gate = new();

    /// <summary>Echo lines to standard output (on by default).</summary>
    public static bool ToConsole { get; set; } = true;

    public static IReadOnlyList<LogEntry> Entries => entries;

    public static int ErrorCount { get; private set; }

    /// <summary>Also writes every line to this file (appending); null closes it.</summary>
    public static void OpenFile(string? path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            if (path is null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                RotateIfLarge(path);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Write(LogLevel.Error, $"Cannot open the log file '{path}': {e.Message}");
            }
        }
    }

    /// <summary>A log that has grown past this is moved to "name.1" (replacing the older one) before a run appends.</summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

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

    internal static void Exception(Exception e, Component c, string hook)
    {
        string name = c.IsDestroyed ? "(destroyed)" : TryName(c);
        Error($"{c.GetType().Name} on '{name}' threw in {hook}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    private static string TryName(Component c)
    {
        try { return c.Name; } catch { return "(detached)"; }
    }

    public static void Write(LogLevel level, string text)
    {
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            entries.Add(new LogEntry(level, text));
            if (entries.Count > KeepInMemory) entries.RemoveRange(0, entries.Count - KeepInMemory);
            string line = (level == LogLevel.Error ? "[error] " : "[info] ") + text;
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
            try { file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}"); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }

    public static void Clear()
    {
        lock (gate) { entries.Clear(); ErrorCount = 0; }
    }
}
