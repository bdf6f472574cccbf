using System.Runtime.CompilerServices;
using System.Diagnostics;

namespace Sideways.Engine.Tests.Core;

/// <summary>
/// Makes a folder that no file can be created in, for the current user. File modes do it for a normal user;
/// root ignores them, so for root the folder is made immutable (chattr +i) instead.
/// </summary>
public static class ReadOnlyFolder
{
    private static readonly Lazy<string?> unavailable = new(Probe);

    /// <summary>Why no read-only folder can be made on this machine, or null when one can.</summary>
    public static string? Unavailable => unavailable.Value;

    public static bool Make(string folder)
    {
        if (OperatingSystem.IsWindows()) return false;
        if (!Environment.IsPrivilegedProcess)
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        else if (!Chattr("+i", folder)) return false;
        return !CanCreateFileIn(folder);
    }

    public static void Undo(string folder)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder)) return;
        if (Environment.IsPrivilegedProcess) Chattr("-i", folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows()) return "read-only folders are not tested on Windows";
        var dir = Directory.CreateTempSubdirectory("sideways-ro-probe-");
        try
        {
            if (Make(dir.FullName)) return null;
            return Environment.IsPrivilegedProcess
                ? "running as root, which ignores file modes, and 'chattr +i' is refused here (it needs CAP_LINUX_IMMUTABLE and a file system that supports it)"
                : "a folder with mode 555 still takes new files here";
        }
        finally
        {
            Undo(dir.FullName);
            dir.Delete(recursive: true);
        }
    }

    private static bool Chattr(string flag, string folder)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, folder]) { UseShellExecute = false, RedirectStandardError = true });
            if (p is null) return false;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; } // no chattr on this machine
    }

    private static bool CanCreateFileIn(string folder)
    {
        string probe = Path.Combine(folder, "probe");
        try { File.WriteAllText(probe, ""); File.Delete(probe); return true; }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return false; }
    }
}

/// <summary>A test that needs a read-only folder: skipped, with the reason, where none can be made.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute([CallerMemberName] string test = "")
    {
        if (ReadOnlyFolder.Unavailable is not { } why) return;
        Skip = why;
        DisplayName = $"{test} ({why})"; // the test runner lists a skipped test by its name alone
    }
}
