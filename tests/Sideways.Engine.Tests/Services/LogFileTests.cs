/*
 * Checks that Log moves an oversized file aside to a ".1" name, both on opening and while running,
 * and that a failing disk does not reach the caller. Log is static, so these tests share its
 * settings; Dispose closes the file and restores the defaults for whatever runs next. Within a
 * test, OpenFile(null) comes before the file is read, because closing flushes what is pending.
 */
using Sideways.Engine;

namespace Sideways.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "sideways-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests()
    {
        Directory.CreateDirectory(dir);
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        // Closing comes first so that the folder is deleted with no log file open in it.
        Log.OpenFile(null);
        Log.MaxFileBytes = Log.DefaultMaxFileBytes;
        Log.Clear();
        Log.ToConsole = true;
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_grown_log_is_set_aside_once_and_a_small_one_keeps_growing()
    {
        var path = Path.Combine(dir, "sideways.log");
        // Ten bytes over the limit, at one byte per 'x', makes the next OpenFile set the file
        // aside.
        File.WriteAllText(path, new string('x', (int)Log.MaxFileBytes + 10));
        Log.OpenFile(path);
        Log.Info("fresh run");
        Log.OpenFile(null);
        Assert.True(new FileInfo(path + ".1").Length > Log.MaxFileBytes);
        Assert.Contains("fresh run", File.ReadAllText(path));

        Log.OpenFile(path);
        Log.Info("second run");
        Log.OpenFile(null);
        var text = File.ReadAllText(path);
        Assert.Contains("fresh run", text);
        Assert.Contains("second run", text);
    }

    [Fact]
    public void A_log_that_grows_past_its_limit_during_a_run_is_set_aside_as_it_goes()
    {
        var path = Path.Combine(dir, "sideways.log");
        Log.MaxFileBytes = 4096;
        Log.OpenFile(path);
        // The 200 lines hold 13,690 characters before any prefix, over three times the limit, so
        // the file is set aside more than once. The 200 bytes of slack below allow for one line at
        // the boundary.
        for (int i = 0; i < 200; i++) Log.Info($"line {i} " + new string('x', 60));
        Log.OpenFile(null);
        Assert.True(new FileInfo(path).Length <= 4096 + 200, "the live log passed its limit");
        Assert.True(new FileInfo(path + ".1").Length > 4096 - 200);
        Assert.Contains("line 199 ", File.ReadAllText(path));
    }

    [Fact]
    public void A_full_disk_costs_the_log_lines_but_never_throws()
    {
        if (!File.Exists("/dev/full")) return; // Linux's always-full device
        Log.OpenFile("/dev/full");
        for (int i = 0; i < 3; i++) Log.Error($"line {i} on a full disk");
        Log.OpenFile(null); // the final flush fails too
        Log.Info("after the close");
        // Only the three Error calls count: failed writes must not log errors of their own.
        Assert.Equal(3, Log.ErrorCount);
        Assert.Equal("after the close", Log.Entries[^1].Text);
    }
}
