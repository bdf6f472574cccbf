namespace Sideways.Engine.Tests.Core;

/// <summary>
/// Entry point when this assembly runs as a plain program (the test runner never calls it):
/// <c>dotnet Sideways.Engine.Tests.dll --prefs-writer DIR</c> saves ever newer prefs in DIR until killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--prefs-writer") return PrefsWriter.Run(args[1]);
        Console.Error.WriteLine("usage: --prefs-writer DIR");
        return 2;
    }
}

/// <summary>Writes generation after generation of self-consistent prefs so a reader can tell a torn file.</summary>
public static class PrefsWriter
{
    public const int FloatCount = 40;
    public const string Saved = "saved";

    public static int Run(string folder)
    {
        Log.ToConsole = false;
        var prefs = Prefs.Open(folder);
        int generation = prefs.GetInt("generation");
        var stop = DateTime.UtcNow.AddSeconds(30); // never outlive a test that died
        bool announced = false;
        while (DateTime.UtcNow < stop)
        {
            generation++;
            Write(prefs, generation);
            if (!prefs.SaveNow()) return 1;
            if (!announced) { Console.Out.WriteLine(Saved); Console.Out.Flush(); announced = true; }
        }
        return 0;
    }

    public static void Write(Prefs prefs, int generation)
    {
        prefs.SetInt("generation", generation);
        prefs.SetString("payload", Payload(generation));
        for (int i = 0; i < FloatCount; i++) prefs.SetFloat("f" + i, generation + i * 0.5f);
    }

    /// <summary>Large enough that a save takes a while, so kills land inside writes.</summary>
    public static string Payload(int generation) => string.Concat(Enumerable.Repeat($"{generation:D8}", 4096));
}
