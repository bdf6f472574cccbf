/*
 * Times how long car templates take to build by instantiating and destroying each one. The order
 * of the passes matters: one timed build while nothing shared exists yet, three untimed passes
 * over the catalogue, then five timed rounds that give the averages.
 */
using System.Diagnostics;
using System.Globalization;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Bench;

/// <summary>How long building each car template takes: the whole catalogue, and the slowest single car.</summary>
internal sealed class CatalogueBuildBench : IBench
{
    public string Name => "catalogue build";

    public void Run()
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        GameContent.Register();
        // Shared pieces (wheel designs, effect templates, sounds) are built on first use: time that first pass too.
        var first = Stopwatch.StartNew();
        // Must stay the first build after registering, or the shared pieces would already exist
        // and drop out of this figure.
        Build(0);
        first.Stop();
        for (int warm = 0; warm < 3; warm++)
            for (int i = 0; i < CarCatalogue.Count; i++) Build(i);
        var each = new double[CarCatalogue.Count];
        const int Rounds = 5;
        var all = Stopwatch.StartNew();
        for (int round = 0; round < Rounds; round++)
            for (int i = 0; i < CarCatalogue.Count; i++)
            {
                var sw = Stopwatch.StartNew();
                Build(i);
                sw.Stop();
                // Adding a fifth of each round's time leaves the average here: five builds of 10
                // ms add 2 ms each and end at 10.
                each[i] += sw.Elapsed.TotalMilliseconds / Rounds;
            }
        all.Stop();
        // Max returns one of the array's own values, so the exact comparison in IndexOf finds it;
        // on a tie the earlier car is named.
        int slowest = Array.IndexOf(each, each.Max());
        Print($"   all {CarCatalogue.Count} car templates: {all.Elapsed.TotalMilliseconds / Rounds:F1} ms (goal under 300); the first car with the shared pieces: {first.Elapsed.TotalMilliseconds:F1} ms");
        Print($"   one car: {each.Average():F2} ms on average, slowest {each[slowest]:F2} ms ({CarCatalogue.Cars[slowest].Name}) (goal under 30)");
        Log.ToConsole = true;
    }

    /// <summary>
    /// The destroy call is inside the timed span too, and keeps built cars from piling up over the
    /// rounds.
    /// </summary>
    private static void Build(int car) => SceneObject.Destroy(SceneObject.Instantiate(CarCatalogue.TemplateName(car)));

    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}
