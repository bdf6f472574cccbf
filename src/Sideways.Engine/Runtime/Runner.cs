using System.Diagnostics;

namespace Sideways.Engine;

/// <summary>Makes the platform backend, or returns null with a one-line reason.</summary>
public delegate IPlatformBackend? BackendFactory(out string? error);

/// <summary>
/// Runs the game from a parsed command line: opens the prefs and the log, seeds the random source,
/// loads the first scene and runs frames until the bound, a quit request or the window closing;
/// then saves the prefs and writes the report. Problems with the command line, the script or the scene
/// name are found before the first frame and end the run with exit code 2.
/// </summary>
public static class Runner
{
    /// <summary>Frames before allocations are counted: the JIT, first-use caches and scene start-up settle by then.</summary>
    public const int WarmUpFrames = 60;

    /// <summary>In the window, Esc quits unless the game takes the key for itself (a pause panel).</summary>
    public static bool EscapeQuits { get; set; } = true;

    /// <summary>The game's work once the prefs and the device services are ready, before the first scene is built.</summary>
    public static Action? BeforeFirstScene { get; set; }

    /// <summary>Runs to the end and returns the exit code. Errors go to standard error as one line each.</summary>
    public static int Run(RunOptions options, string launchScene, BackendFactory makeBackend, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        string scene = options.Scene ?? launchScene;
        if (options.Headless && options.Frames is null && options.Seconds is null)
            return Usage(errors, "--headless needs a bound: --frames N or --seconds S");

        InputScript? script = null;
        if (options.InputFile is { } inputFile)
        {
            string text;
            try { text = File.ReadAllText(inputFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Usage(errors, $"cannot read the input script '{inputFile}': {e.Message}");
            }
            script = InputScript.Parse(text, out var scriptErrors);
            if (scriptErrors.Count > 0)
            {
                foreach (var line in scriptErrors) errors.WriteLine(line);
                return CommandLine.UsageExitCode;
            }
        }
        if (!SceneManager.IsRegistered(scene))
            return Usage(errors, $"unknown scene '{scene}' (known: {string.Join(", ", SceneManager.RegisteredNames.Order(StringComparer.Ordinal))})");

        // The report is written at the end; a folder that cannot take it must stop the run now, not after it.
        FileStream? report = null;
        if (options.ReportFile is { } reportPath)
        {
            try { report = Report.Open(reportPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Usage(errors, $"cannot write the report '{reportPath}': {e.Message}");
            }
        }

        string folder = options.PrefsDir ?? Prefs.DefaultFolder();
        if (File.Exists(folder))
        {
            report?.Dispose();
            if (report is not null) TryDelete(report.Name);
            return Usage(errors, $"the save folder '{folder}' is a file, not a folder");
        }
        GameLoop.ResetAll();
        Log.Clear();
        using var folderLock = SaveFolderLock.TryTake(folder);
        string logPath = Path.Combine(folder, "sideways.log");
        if (folderLock is null)
        {
            report?.Dispose();
            if (report is not null) TryDelete(report.Name);
            // The first copy's log hears of it too; standard error gets the one line.
            bool console = Log.ToConsole;
            Log.ToConsole = false;
            Log.OpenFile(logPath);
            Log.Error($"{SaveFolderLock.AlreadyRunning} ('{folder}'); this copy stops.");
            Log.OpenFile(null);
            Log.ToConsole = console;
            return Usage(errors, $"{SaveFolderLock.AlreadyRunning} ('{folder}')");
        }
        Log.OpenFile(logPath);
        TraceWriter? trace = null;
        IPlatformBackend? backend = null;
        using var signals = new StopSignals();
        bool reportWritten = false;
        try
        {
            Services.Prefs = Prefs.Open(folder);
            Services.Prefs.RemoveLeftovers();
            if (options.Seed is { } seed) RandomSource.Shared.Reseed(seed);

            backend = makeBackend(out string? backendError);
            if (backend is null) return Usage(errors, backendError ?? "no platform backend could start");
            Services.App = new AppServices
            {
                ReachabilityOverride = options.Reachability, CanOpenLinks = backend.HasWindow, LanguageOverride = options.Language,
                FirstLookHolds = !backend.HasWindow,
            };
            Services.App.LookAtNetworkSoon();
            AdPicture.Enabled = backend.HasWindow;
            RenderWorld.Presented = backend.HasWindow;
            SceneManager.BuildByWallClock = backend.HasWindow;
            Ads.Network = new HouseAdNetwork(options.Ads ?? AdSettings.Default, options.Seed ?? HouseAdNetwork.DefaultSeed);
            Log.Info($"Sideways starting: scene '{scene}', {backend.Name} backend.");

            if (options.TraceFile is { } tracePath)
            {
                try { trace = new TraceWriter(tracePath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    return Usage(errors, $"cannot write the trace '{tracePath}': {e.Message}");
                }
            }

            BeforeFirstScene?.Invoke();
            SceneManager.LoadNow(scene);
            if (Services.Prefs.Blocked is { } whyNot) SaveNotice.Show(whyNot);
            var player = script is null ? null : new ScriptPlayer(script, backend);
            var loop = new GameLoop(backend);
            if (player is not null) loop.InputHook = player.ApplyInput;
            var figures = RunFrames(loop, options, player, trace, signals);
            if (signals.Received is { } signal) Log.Info($"Sideways was asked to stop ({signal}).");
            Log.FlushRepeats();
            Log.Info($"Sideways stopping after {figures.Frames} frames.");
            Services.Prefs.SaveNow();
            if (report is not null)
            {
                try { Report.Write(report, figures); reportWritten = true; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
                {
                    Log.Error($"Could not write the report '{options.ReportFile}': {e.Message}");
                    errors.WriteLine($"sideways: cannot write the report '{options.ReportFile}': {e.Message}");
                    return 1;
                }
            }
            return 0;
        }
        catch (Exception e)
        {
            // Logged while the log is still open, so the file keeps the reason too.
            Log.Error($"Sideways stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            // Progress must reach the disk even when something above threw.
            Services.Prefs.SaveNow();
            report?.Dispose();
            // A run that stopped before its end leaves no empty report that looks like one.
            if (report is not null && !reportWritten) TryDelete(report.Name);
            try { trace?.Dispose(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { Log.Error($"Could not finish the trace: {e.Message}"); }
            RenderWorld.Presented = true;
            SceneManager.BuildByWallClock = true;
            try { backend?.Dispose(); }
            catch (Exception e) { Log.Error($"Closing the {backend?.Name} backend failed: {e.Message}"); }
            Log.OpenFile(null);
        }
    }

    private static RunFigures RunFrames(GameLoop loop, RunOptions options, ScriptPlayer? player, TraceWriter? trace, StopSignals signals)
    {
        var backend = loop.Backend;
        int maxFrames = options.Frames ?? int.MaxValue;
        double maxSeconds = options.Seconds ?? double.PositiveInfinity;
        var wall = Stopwatch.StartNew();
        long allocatedAtWarmUp = 0;
        double? firstFrame = null;
        int frames = 0;
        while (frames < maxFrames
               // The run clock is a float sum of frame lengths; the slack keeps "--seconds 1" at 60 frames.
               && GameTime.UnscaledNowPrecise < maxSeconds - 1e-6
               && !backend.CloseRequested
               && !Services.App.QuitRequested
               && signals.Received is null)
        {
            loop.Frame();
            player?.AfterFrame();
            trace?.WriteFrame();
            frames++;
            if (frames == 1)
            {
                firstFrame = SecondsSinceProcessStart();
                // From here on a quit or a signal ends the run within a frame; before it the first scene is still being built.
                Log.Info("Sideways running: the first frame is done.");
            }
            if (frames == WarmUpFrames) allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
            if (backend.HasWindow && EscapeQuits && Input.GetKeyDown(Key.Escape) && !Ads.TookEscape) Services.App.Quit();
        }
        double? perFrame = frames > WarmUpFrames
            ? (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp) / (frames - WarmUpFrames)
            : null;
        return new RunFigures(frames, wall.Elapsed.TotalSeconds, perFrame, firstFrame);
    }

    private static double? SecondsSinceProcessStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static int Usage(TextWriter errors, string message)
    {
        errors.WriteLine("sideways: " + message);
        return CommandLine.UsageExitCode;
    }
}
