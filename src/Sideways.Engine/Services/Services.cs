namespace Sideways.Engine;

/// <summary>The run's shared services, set up by the runner before the first scene loads.</summary>
public static class Services
{
    private static Prefs prefs = new();

    /// <summary>The persistent store of the run (an in-memory one until the runner opens the real file).</summary>
    public static Prefs Prefs { get => prefs; set => prefs = value ?? new Prefs(); }

    public static AppServices App { get; set; } = new AppServices();

    public static RandomSource Random => RandomSource.Shared;
}
