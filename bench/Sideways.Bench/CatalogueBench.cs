using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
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
                each[i] += sw.Elapsed.TotalMilliseconds / Rounds;
            }
        all.Stop();
        int slowest = Array.IndexOf(each, each.Max());
        Print($"   all {CarCatalogue.Count} car templates: {all.Elapsed.TotalMilliseconds / Rounds:F1} ms (goal under 300); the first car with the shared pieces: {first.Elapsed.TotalMilliseconds:F1} ms");
        Print($"   one car: {each.Average():F2} ms on average, slowest {each[slowest]:F2} ms ({CarCatalogue.Cars[slowest].Name}) (goal under 30)");
        Log.ToConsole = true;
    }

    private static void Build(int car) => SceneObject.Destroy(SceneObject.Instantiate(CarCatalogue.TemplateName(car)));

    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}

/// <summary>
/// What a player feels of every car, measured headless on the test track with the keyboard: seconds from
/// rest to 55 on the speedometer, the reading after 15 s of full throttle, and a handbrake turn at 50 in grip
/// mode 0 (a 0.6 s pull with steering and throttle held for 4 s): how long a rear wheel slides above 0.25,
/// how far the body turns against its path, and the least upright it gets.
/// </summary>
internal sealed class CatalogueFeelBench : IBench
{
    public string Name => "catalogue feel";

    public void Run()
    {
        Console.WriteLine("   car                  drive   kg     price  0-55 s  15 s top  slide s  spin deg  upright");
        for (int i = 0; i < CarCatalogue.Count; i++)
        {
            var d = CarCatalogue.Cars[i];
            var (to55, top) = Sprint(i);
            var (slide, spin, upright) = HandbrakeTurn(i);
            Print($"   {i,2} {d.Name,-17} {d.Drive,-5} {d.Mass,6:F0} {d.Price,8}  {to55,6:F2}  {top,8:F1}  {slide,7:F2}  {spin,8:F0}  {upright,7:F2}");
        }
    }

    private const float ThrottleAt = 1.2f;   // after the car is placed on the start point and settled
    private static readonly float PullSeconds = float.TryParse(Environment.GetEnvironmentVariable("PULL"), System.Globalization.CultureInfo.InvariantCulture, out var p) ? p : 0.6f;

    private static (float To55, float Top) Sprint(int car)
    {
        var loop = Start(car);
        loop.InputHook = () => Input.State.SetKey(Key.W, GameTime.Now >= ThrottleAt);
        float to55 = float.NaN;
        while (GameTime.Now < ThrottleAt + 15f)
        {
            loop.Frame();
            if (float.IsNaN(to55) && Player().Mph >= 55f) to55 = GameTime.Now - ThrottleAt;
        }
        return (to55, Player().Mph);
    }

    private static (float Slide, float Spin, float Upright) HandbrakeTurn(int car)
    {
        var loop = Start(car);
        float turn = float.NaN;
        loop.InputHook = () =>
        {
            var s = Input.State;
            bool turning = !float.IsNaN(turn);
            s.SetKey(Key.W, GameTime.Now >= ThrottleAt);
            s.SetKey(Key.D, turning);
            s.SetKey(Key.Space, turning && GameTime.Now < turn + PullSeconds);
        };
        while (float.IsNaN(turn) && GameTime.Now < 30f)
        {
            loop.Frame();
            if (Player().Mph >= 50f) turn = GameTime.Now;
        }
        if (float.IsNaN(turn)) return (0f, 0f, 1f);
        float slide = 0f, run = 0f, spin = 0f, lastSlip = float.NaN, unwrapped = 0f, upright = 1f;
        while (GameTime.Now < turn + 4.6f)
        {
            loop.Frame();
            var c = Player();
            float rear = 0f;
            for (int w = 2; w < 4; w++)
                if (c.WheelsColliders[w].GetGroundHit(out var hit)) rear = MathF.Max(rear, MathF.Abs(hit.SidewaysSlip));
            run = rear > 0.25f ? run + 1f / 60f : 0f;
            slide = MathF.Max(slide, run);
            // The body's angle against its path, followed through full turns.
            var v = c.GetComponent<RigidBody>()!.Velocity;
            var f = c.Transform.Forward;
            if (new Vector2(v.X, v.Z).Length() > 2f)
            {
                float slip = MathF.Atan2(f.X * v.Z - f.Z * v.X, f.X * v.X + f.Z * v.Z) * MathX.Rad2Deg;
                if (float.IsNaN(lastSlip)) unwrapped = slip;
                else
                {
                    float step = MathX.WrapDegrees(slip - lastSlip);
                    unwrapped += step > 180f ? step - 360f : step;
                }
                lastSlip = slip;
                spin = MathF.Max(spin, MathF.Abs(unwrapped));
            }
            upright = MathF.Min(upright, c.Transform.Up.Y);
        }
        return (slide, spin, upright);
    }

    private static GameLoop Start(int car)
    {
        GameLoop.ResetAll();
        Log.ToConsole = false;
        Services.Prefs = new Prefs();
        Services.Prefs.SetInt("Playing", car);
        GameContent.Register();
        SceneManager.LoadNow("TestTrack");
        return new GameLoop(new HeadlessBackend());
    }

    private static CarPhysics Player() => SceneObject.FindWithTag(Names.Player)!.GetComponent<CarPhysics>()!;

    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}
