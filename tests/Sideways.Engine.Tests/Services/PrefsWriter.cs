using System.Diagnostics;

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
        if (args.Length == 2 && args[0] == "--prefs-bump") return PrefsWriter.Bump(args[1]);
        Console.Error.WriteLine("usage: --prefs-writer DIR | --prefs-bump DIR");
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

    /// <summary>Opens the store, sets Cashing to 70 and saves; prints "saved" or "disabled: reason".</summary>
    public static int Bump(string folder)
    {
        Log.ToConsole = false;
        var prefs = Prefs.Open(folder);
        prefs.SetInt("Cashing", 70);
        bool saved = prefs.SaveNow();
        Console.Out.WriteLine(prefs.SavingDisabled is { } why ? "disabled: " + why : saved ? "saved" : "failed");
        return 0;
    }

    /// <summary>Runs <see cref="Bump"/> in a child process, as the unprivileged user "nobody" when asked.</summary>
    public static string RunBump(string folder, bool asOtherUser)
    {
        string dll = typeof(PrefsWriter).Assembly.Location;
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(asOtherUser ? "setpriv" : host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (asOtherUser) foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", host }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--prefs-bump");
        psi.ArgumentList.Add(folder);
        psi.Environment["HOME"] = folder;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the child");
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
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
