/*
 * Times one City loop twice, with the settings panel closed and then open, so that the difference
 * between the two averages is the panel's own cost per frame.
 */
using System.Diagnostics;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Content;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Bench;

/// <summary>What the settings panel adds to a headless City frame when it is open (it applies and stores every frame).</summary>
internal sealed class SettingsBench : IBench
{
    public string Name => "settings";

    public void Run()
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        Services.Prefs = new Prefs();
        // Seeded before City loads, so the closed and the open passes both run on this one store.
        PrefKeys.WriteFirstRun(Services.Prefs, PrefKeys.Preset.Medium);
        GameContent.Register();
        var loop = new GameLoop(new HeadlessBackend());
        SceneManager.LoadNow("City");
        for (int i = 0; i < 120; i++) loop.Frame();
        var menu = SceneObject.FindWithTag("Features")!.GetComponent<SettingsMenu>()!;

        // A discarded pass before each counted one keeps warm-up, and later the one-off work of
        // opening the panel, out of the averages.
        Measure(loop, 600, out _, out _);
        Measure(loop, 1200, out double closedUs, out double closedBytes);
        menu.Open();
        Measure(loop, 600, out _, out _);
        Measure(loop, 1200, out double openUs, out double openBytes);
        Console.WriteLine($"   City frame, panel closed:   {closedUs:F1} us/frame, {closedBytes:F1} bytes/frame");
        Console.WriteLine($"   City frame, panel open:     {openUs:F1} us/frame, {openBytes:F1} bytes/frame (goal: under 300 us more than closed, 0 bytes)");
        Console.WriteLine($"   the open panel's own cost:  {openUs - closedUs:F1} us/frame");
        GameLoop.ResetAll();
    }

    private static void Measure(GameLoop loop, int frames, out double usPerFrame, out double bytesPerFrame)
    {
        // Counts this thread's allocations only. The stopwatch made next is counted too, but its
        // few dozen bytes over 1200 frames print as 0.0.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) loop.Frame();
        sw.Stop();
        // Milliseconds to microseconds, then averaged: 600 ms over 1200 frames gives 500 us.
        usPerFrame = sw.Elapsed.TotalMilliseconds * 1000.0 / frames;
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
    }
}
