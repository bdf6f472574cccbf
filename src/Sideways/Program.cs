using Sideways.Engine;
using Sideways.Engine.Raylib;
using Sideways.Game.Content;

namespace Sideways;

internal static class Program
{
    public const string NoDisplayMessage = "no display found; run under a desktop session or xvfb-run";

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
        // Without a display the window library fails deep inside with a cryptic line; say it plainly, before any work.
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine("sideways: " + NoDisplayMessage);
            return CommandLine.UsageExitCode;
        }
        try
        {
            GameContent.Register(touch: options.Touch);
            Report.Probe = new CarProbe();
            return Runner.Run(options, GameContent.LaunchScene, options.Headless ? Headless : Window);
        }
        catch (Exception e)
        {
            Log.Error($"Sideways stopped on an unexpected error: {e}");
            return 1;
        }
    }

    private static IPlatformBackend? Headless(out string? error)
    {
        error = null;
        return new HeadlessBackend();
    }

    private static IPlatformBackend? Window(out string? error) => RaylibBackend.TryCreate(out error);

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
