/*
 * Kills a child process at random moments while it saves prefs, then checks that the file on disk
 * is complete and newer than after the previous kill. StartWriter launches this test assembly in
 * its writer mode, and ReadWhole verifies that the values in the file belong to a single
 * generation. The 30 rounds share one folder, so each child continues from what the last one left.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Sideways.Engine.Tests.Core;

public sealed class PrefsKillTests : EngineTest
{
    [Fact]
    public async Task Killing_a_process_while_it_saves_leaves_the_old_or_the_new_file()
    {
        var dir = Directory.CreateTempSubdirectory("sideways-kill-");
        try
        {
            var random = new Random(20261223);
            int last = 0, midSave = 0;
            for (int kill = 0; kill < 30; kill++)
            {
                using var child = StartWriter(dir.FullName);
                try
                {
                    // Waiting for the first report guarantees that this child has completed a
                    // save, which the strictly rising generation below relies on. The timeout
                    // stops a child that hangs from hanging the test.
                    string? line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                    Assert.Equal(PrefsWriter.Saved, line);
                    // A delay of 0 to 39 ms spreads the kills over different points of the save.
                    await Task.Delay(random.Next(0, 40));
                }
                finally
                {
                    child.Kill();
                    // Kill only requests the end; the folder is read after the child has really
                    // gone, so nothing changes beneath the checks.
                    child.WaitForExit();
                }
                // Each writer's temporary file has a name of its own; a kill inside a save leaves one more.
                int leftovers = dir.GetFiles("prefs.json.*.tmp").Length;
                if (leftovers > midSave) midSave = leftovers;
                int generation = ReadWhole(Path.Combine(dir.FullName, "prefs.json"));
                Assert.True(generation > last, $"kill {kill}: generation {generation} after {last}");
                last = generation;
            }
            // Most kills land inside a write (a temporary file is left); none may have damaged the file.
            Assert.True(midSave > 0, "no kill landed inside a save");
            Assert.Empty(dir.GetFiles("prefs.json.corrupt-*"));
            Assert.Equal(0, Log.ErrorCount);
        }
        finally { dir.Delete(recursive: true); }
    }

    private static Process StartWriter(string folder)
    {
        string dll = typeof(PrefsWriter).Assembly.Location;
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--prefs-writer");
        psi.ArgumentList.Add(folder);
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start the writer");
    }

    /// <summary>Parses the file and checks every value belongs to one generation; returns it.</summary>
    private static int ReadWhole(string path)
    {
        Assert.True(File.Exists(path), "the prefs file went missing");
        // Parsing directly comes first, so a torn file fails here as it stands, before Prefs.Open
        // can move it aside.
        using (JsonDocument.Parse(File.ReadAllBytes(path))) { }
        var prefs = Prefs.Open(Path.GetDirectoryName(path)!);
        int generation = prefs.GetInt("generation");
        Assert.True(generation > 0);
        Assert.Equal(PrefsWriter.Payload(generation), prefs.GetString("payload"));
        // Each float is derived from the generation, so a mixture of two saves shows: generation 3
        // expects 3, 3.5, 4 and so on.
        for (int i = 0; i < PrefsWriter.FloatCount; i++) Assert.Equal(generation + i * 0.5f, prefs.GetFloat("f" + i));
        return generation;
    }
}
