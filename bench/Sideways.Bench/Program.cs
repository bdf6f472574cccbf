using System.Reflection;

namespace Sideways.Bench;

/// <summary>A benchmark: prints its own figures. Every class implementing it runs, in name order.</summary>
internal interface IBench
{
    string Name { get; }
    void Run();
}

internal static class Program
{
    /// <summary>Runs every benchmark, or those whose names contain one of the arguments.</summary>
    private static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .Where(b => args.Length == 0 || args.Any(a => b.Name.Contains(a, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (benches.Count == 0)
        {
            Console.Error.WriteLine("no benchmark matches " + string.Join(' ', args));
            return 2;
        }
        foreach (var b in benches)
        {
            Console.WriteLine($"== {b.Name}");
            try { b.Run(); }
            catch (Exception e) { Console.WriteLine($"   failed: {e.Message}"); }
        }
        return 0;
    }
}
