/*
 * Times sound synthesis, then the audio update with 20 looping sources. Run generates every clip
 * twice, prints both times, and calls Update up to three times: without a device, with one open,
 * and with one open but paused. Update builds a fresh scene for each of these and calls Frame for
 * the warm-up and the measured frames. Since Update resets the game loop only at its start, Run
 * does the final reset itself.
 */
using System.Diagnostics;
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;
using Sideways.Engine.Raylib;

namespace Sideways.Bench;

/// <summary>Synthesis time of every clip (first run includes the JIT), and the per-frame cost of 20 live sources.</summary>
internal sealed class AudioBench : IBench
{
    private const int Sources = 20;
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 2_000;

    public string Name => "audio";

    public void Run()
    {
        Log.ToConsole = false;
        var cold = new double[Sounds.Names.Count];
        var warm = new double[Sounds.Names.Count];
        // The first pass covers every clip before the second begins, so code shared between clips
        // is compiled during the cold figures, mostly at the earliest clips.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Sounds.Names.Count; i++)
            {
                var sw = Stopwatch.StartNew();
                Sounds.Generate(Sounds.Names[i]);
                (pass == 0 ? cold : warm)[i] = sw.Elapsed.TotalMilliseconds;
            }
        }
        for (int i = 0; i < Sounds.Names.Count; i++)
        {
            var clip = Sounds.Get(Sounds.Names[i]);
            Console.WriteLine($"   synth {clip.Name,-13} {clip.Length,5:F2} s: {cold[i],6:F1} ms first, {warm[i],6:F1} ms again");
        }
        Console.WriteLine($"   synth total: {cold.Sum():F0} ms first, {warm.Sum():F0} ms again (goal < 1500)");

        // This has to run before the device is opened, as it is the baseline for the other two.
        Update("no device", paused: false);
        var device = AudioDevice.Open();
        if (device is null) Console.WriteLine("   (no sound device here: the device figures are skipped)");
        else
        {
            // ALSA's null output drains faster than real time, so its mixing thread runs without pause and holds the
            // library's lock: calls that change a stream wait for it. The paused figure is the mirroring alone.
            try
            {
                Update("sound device (unpaced null output)", paused: false);
                Update("sound device, paused (mirroring only)", paused: true);
            }
            finally { device.Dispose(); }
        }
        GameLoop.ResetAll();
        Log.ToConsole = true;
    }

    private static void Update(string label, bool paused)
    {
        GameLoop.ResetAll();
        // Set after the reset so that the reset cannot overwrite it.
        AudioMaster.Paused = paused;
        new SceneObject("cam").AddComponent<Camera>();
        // Nine clips shared by 20 sources: the index wraps round, so engine and wind play three
        // times and the others twice.
        string[] loops = ["engine", "wind", "tyre-asphalt", "tyre-grass", "indicator", "rain", "snow", "ambience", "music"];
        for (int i = 0; i < Sources; i++)
        {
            var s = new SceneObject("src" + i).AddComponent<AudioSource>();
            s.Transform.Position = new Vector3(i * 7f, 0f, 10f);
            s.Clip = Sounds.Get(loops[i % loops.Length]);
            s.Loop = true;
            // Even numbers are 2D and odd ones positioned, which gives ten of each. The positioned
            // ones stand from 7 m to 133 m along X.
            s.Is2D = i % 2 == 0;
            s.Pitch = 0.8f + 0.03f * i;
            s.Play();
        }
        var list = AudioMaster.Sources;
        for (int f = 0; f < WarmUpFrames; f++) Frame(list, f);

        // Read after the warm-up, so allocations made when the sources start are not spread over
        // the measured frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < MeasuredFrames; f++) Frame(list, f);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"   {label}, {Sources} sources: {sw.Elapsed.TotalMicroseconds / MeasuredFrames:F1} us per audio update, {(double)allocated / MeasuredFrames:F1} bytes per frame (goal 0)");
    }

    /// <summary>
    /// Pitch climbs from 0.8 to about 1.29 over 60 frames and then drops back, shifted by one frame
    /// per source so that they differ. Volume runs from 0.5 to 0.99 over 50 frames, the same for
    /// all sources.
    /// </summary>
    private static void Frame(IReadOnlyList<AudioSource> list, int f)
    {
        // Game code moves pitch and volume every frame, as the engine sound does.
        for (int i = 0; i < list.Count; i++) { list[i].Pitch = 0.8f + 0.5f * ((f + i) % 60) / 60f; list[i].Volume = 0.5f + 0.01f * (f % 50); }
        AudioMaster.Update(1f / 60f);
    }
}
