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
        Log.OpenFile(null);
        Log.ToConsole = true;
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_grown_log_is_set_aside_once_and_a_small_one_keeps_growing()
    {
        var path = Path.Combine(dir, "sideways.log");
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
}
