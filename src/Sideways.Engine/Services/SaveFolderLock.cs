namespace Sideways.Engine;

/// <summary>
/// The one copy of the game that may write a save folder: an exclusive lock on "sideways.lock" inside it,
/// held for the run and let go by the system when the process ends, however it ends.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "sideways.lock";
    public const string AlreadyRunning = "Sideways is already running with this save folder";

    private FileStream? stream;

    private SaveFolderLock(FileStream? stream) { this.stream = stream; }

    /// <summary>
    /// Takes the lock, or returns null when another copy holds it. A folder that cannot hold the lock file
    /// (read-only, say) cannot hold saves either; that run goes on unlocked and its save reports the fault.
    /// </summary>
    public static SaveFolderLock? TryTake(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None takes an exclusive advisory lock (flock) on Unix, and a sharing lock on Windows.
            return new SaveFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new SaveFolderLock(null);
        }
    }

    // The lock is taken: EWOULDBLOCK (11) from flock on Unix, a sharing violation (32) on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) == 32 : e.HResult == 11;

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
