using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game.Content;

namespace Sideways;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (!CommandLine.Parse(args, out var options, out var error))
        {
            Console.Error.WriteLine("sideways: " + error);
            return CommandLine.UsageExitCode;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        // Meanwhile, the solver's few methods that are always compiled on first use are compiled on a thread of their own:
        // in a window (a level comes later, while the menus idle) and for a headless run of a level. A short headless run
        // of a scene without physics would only pay for the extra thread (about a tenth of the empty scene's run).
        if (!options.Headless || (options.Scene is { } first && Levels.Find(first) is not null)) PhysicsWorld.PrecompileSolver();
        // Without a reachable display the window library fails deep inside (or crashes); say it plainly, before any work.
        DisplayConnection? display = null;
        if (!options.Headless && (display = DisplayConnection.Open(out var displayError)) is null)
        {
            Console.Error.WriteLine("sideways: " + displayError);
            return CommandLine.UsageExitCode;
        }
        try
        {
            GameContent.Register(touch: options.Touch);
            Report.Probe = new CarProbe();
            Report.Sections.Add(new WorldReport());
            return Runner.Run(options, GameContent.LaunchScene, options.Headless ? Headless : (out string? e) => Window(options, out e));
        }
        catch (Exception e)
        {
            // The runner logs what happens inside a run; this is for faults before or after it.
            Console.Error.WriteLine($"sideways: stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            display?.Dispose();
        }
    }

    private static IPlatformBackend? Headless(out string? error)
    {
        error = null;
        return new HeadlessBackend();
    }

    private static IPlatformBackend? Window(RunOptions options, out string? error) =>
        options.WindowSize is { } size ? RaylibBackend.TryCreate(out error, size.Width, size.Height) : RaylibBackend.TryCreate(out error);
}
