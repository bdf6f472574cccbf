using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Content;

namespace Sideways.Bench;

/// <summary>
/// How the cars feel, measured headless with keyboard keys only: acceleration, power slides, a drift
/// driver that holds slides by a feedback rule, the plain handbrake script, and contacts with walls,
/// bollards and kerbs. Every figure is from a fresh level, so runs repeat exactly.
/// For tuning: FEEL_CARS=0,4,9 picks cars, FEEL_MODES=0,3 picks grip modes, FEEL_ONLY=drift,plain picks sections, FEEL_TRACE=car,mode,style
/// (or accel, plain, hit) prints frame traces, FEEL_TRACE=kerbs the kerb runs that lift or tilt the car (FEEL_SEED reseeds them, FEEL_KERB_RUN=n traces run n and what it hits), and FEEL_TUNE=front scale,rear scale,torque factor,steer angle,
/// down-force,centre of mass z,rear ceiling,front ceiling,forward stiffness,forward factor overrides the data
/// (0 keeps a value) without editing cars.json.
/// </summary>
internal sealed class FeelBench : IBench
{
    public string Name => "feel";

    private static readonly string[] ModeNames = DashboardUi.GripModes;
    private static bool tracing;

    public void Run()
    {
        Log.ToConsole = false;
        try
        {
            // FEEL_TRACE=car,mode,style prints one drift frame by frame instead of the figures.
            if (Environment.GetEnvironmentVariable("FEEL_TRACE") == "accel") { tracing = true; Acceleration(); return; }
            if (Environment.GetEnvironmentVariable("FEEL_TRACE") == "plain") { tracing = true; PlainScript(); return; }
            if (Environment.GetEnvironmentVariable("FEEL_TRACE") == "hit") { tracing = true; Contacts(); return; }
            if (Environment.GetEnvironmentVariable("FEEL_TRACE") == "kerbs") { tracing = true; Kerbs(); return; }
            if (Environment.GetEnvironmentVariable("FEEL_TRACE") is { } trace)
            {
                var a = trace.Split(',').Select(int.Parse).ToArray();
                tracing = true;
                var r = Drift(a[0], a[1], Styles[a[2]]);
                Print($"hold {r.Hold:F2} points {r.Points:F0} entry {r.EntrySpeed:F0} after3 {r.SpeedAfter3:F0} max {r.MaxAngle:F0} spun {r.Spun}");
                return;
            }
            // FEEL_ONLY=drift (or any section's name) runs just that section.
            var only = Environment.GetEnvironmentVariable("FEEL_ONLY");
            bool Wanted(string section) => string.IsNullOrEmpty(only) || only.Contains(section, StringComparison.OrdinalIgnoreCase);
            if (Wanted("acceleration")) Acceleration();
            if (Wanted("power")) PowerSlides();
            if (Wanted("drift")) DriftDriver();
            if (Wanted("plain")) PlainScript();
            if (Wanted("contacts")) Contacts();
            if (Wanted("kerbs")) Kerbs();
        }
        finally
        {
            Log.ToConsole = true;
            GameLoop.ResetAll();
        }
    }

    // ---- acceleration ----

    private static void Acceleration()
    {
        Print($"   acceleration on TestTrack, W held (goal: car 0 reaches 55 within 7 s, 20 s top >= 85 % of MaxSpeed, 0-55 spread >= 1.5 s)");
        foreach (int c in Cars())
        {
            var lab = Lab.Start(Levels.TestTrack.Name, c);
            float t40 = float.NaN, t55 = float.NaN, at15 = 0f, top = 0f;
            lab.Drive(20f, t =>
            {
                var car = lab.Car;
                if (float.IsNaN(t40) && car.Mph >= 40f) t40 = t;
                if (float.IsNaN(t55) && car.Mph >= 55f) t55 = t;
                if (t <= 15f) at15 = car.Mph;
                top = MathF.Max(top, car.Mph);
                if (tracing && (int)(t * 60f) % 30 == 0)
                    Print($"{t,5:F2} mph {car.Mph,5:F1} angle {SlideAngle(car),6:F1} yaw {lab.Body.AngularVelocity.Y,5:F2} slip {Slip(car, 0),5:F2} {Slip(car, 2),5:F2} fwd {FwdSlip(car, 2),5:F2} gear {car.CurrentGear} x {car.Transform.Position.X:F1} z {car.Transform.Position.Z:F1}");
                return Keys.W;
            });
            Print($"   {Label(c),-14} 0-40 {Sec(t40)}, 0-55 {Sec(t55)}, at 15 s {at15:F0}, top in 20 s {top:F0} of {lab.Car.MaxSpeed:F0} ({100f * top / lab.Car.MaxSpeed:F0} %)");
        }
    }

    // ---- power slides ----

    private static void PowerSlides()
    {
        Print($"   power slide on asphalt, W + D from rest, first gear below 40 (goal: rear-drive cars pass 0.25 rear slip)");
        foreach (int c in Cars())
        {
            var lab = Lab.Start(Levels.TestTrack.Name, c);
            float peak = 0f, yaw = 0f;
            lab.Drive(6f, t =>
            {
                var car = lab.Car;
                if (car.Mph < 40f && car.CurrentGear == 0)
                {
                    peak = MathF.Max(peak, MathF.Max(MathF.Abs(Slip(car, 2)), MathF.Abs(Slip(car, 3))));
                    yaw = MathF.Max(yaw, MathF.Abs(lab.Body.AngularVelocity.Y));
                }
                return Keys.W | Keys.D;
            });
            Print($"   {Label(c),-14} peak rear slip {peak:F2}, peak yaw rate {yaw:F2} rad/s");
        }
    }

    // ---- the drift driver ----

    /// <summary>
    /// One way of driving a drift: the slide angle aimed for, the angle below which the driver turns in again,
    /// how long the entry kick holds the handbrake, and whether a dying slide gets a second kick.
    /// </summary>
    private readonly record struct Style(float Target, float TurnInBelow, float Kick, bool Rekick);

    private static readonly Style[] Styles =
    [
        new(20f, 5f, 0.3f, false), new(30f, 5f, 0.3f, false), new(20f, 5f, 0.6f, false), new(30f, 5f, 0.6f, false),
        new(22f, 14f, 0.3f, false), new(32f, 22f, 0.3f, false), new(22f, 14f, 0.6f, false), new(32f, 22f, 0.6f, false),
        new(25f, 6f, 0.4f, true), new(30f, 18f, 0.4f, true),
    ];

    internal readonly record struct DriftResult(float Hold, float Points, float EntrySpeed, float SpeedAfter3, float MaxAngle, bool Spun, float Lift);

    private static void DriftDriver()
    {
        Print($"   drift driver on TestTrack from 50: longest slip > 0.25, points of one drift, speed after 3 s / entry, peak angle (best of {Styles.Length} styles)");
        Print($"   goal: rear-drive cars hold >= 4 s in Street and >= 8 s in Drift, keep half the entry speed after 3 s, never pass 120 degrees");
        foreach (int c in Cars())
        {
            foreach (int mode in Modes())
            {
                DriftResult best = default;
                foreach (var style in Styles)
                {
                    var r = Drift(c, mode, style);
                    if (r.Spun) continue;
                    if (r.Hold > best.Hold) best = r;
                }
                Print($"   {Label(c),-14} {ModeNames[mode],-6} hold {best.Hold,5:F1} s, {best.Points,6:F0} points, speed {best.SpeedAfter3:F0}/{best.EntrySpeed:F0}, peak {best.MaxAngle,3:F0} deg");
            }
        }
    }

    private static DriftResult Drift(int car, int mode, Style style)
    {
        var lab = Lab.Start(Levels.TestTrack.Name, car);
        lab.Car.WheelsPhysics = mode;
        // A level with a dashboard writes the grip mode from its drop-down every frame: choose it there.
        if (SceneObject.FindWithTag("Features")?.GetComponent<DashboardDisplay>()?.WheelsPhysics is { } list) list.Value = mode;
        lab.Place(OpenPad, 0f, Vector3.Zero);
        if (!lab.ReachSpeed(50f, 15f)) return default;
        float entry = lab.Car.Mph;
        var scorer = new DriftScore();
        float kickEnd = style.Kick, maxAngle = 0f, after3 = float.NaN, startY = lab.Car.Transform.Position.Y, lift = 0f;
        bool spun = false;
        float rekickUntil = -1f, lastAngle = 0f;
        lab.Drive(16f, t =>
        {
            var c = lab.Car;
            float slip = Slip(c, 3);
            scorer.Frame(slip, 1f / 60f);
            float angle = -SlideAngle(c);   // positive while the nose points into a right-hand turn
            maxAngle = MathF.Max(maxAngle, MathF.Abs(angle));
            lift = MathF.Max(lift, c.Transform.Position.Y - startY);
            if (MathF.Abs(angle) > 120f) spun = true;
            if (scorer.SlideStart >= 0f && float.IsNaN(after3) && t - scorer.SlideStart >= 3f) after3 = c.Mph;
            if (tracing && (int)(t * 60f) % 6 == 0)
                Print($"{t,5:F2} mph {c.Mph,5:F1} angle {angle,6:F1} yaw {lab.Body.AngularVelocity.Y,5:F2} slip {Slip(c, 0),5:F2} {Slip(c, 1),5:F2} {Slip(c, 2),5:F2} {Slip(c, 3),5:F2} S {c.Seliding:F2} steer {c.InputSteering,5:F2} hb {c.Handbrake} rpm2 {c.WheelsColliders[2].Rpm:F0} x {c.Transform.Position.X:F0} z {c.Transform.Position.Z:F0}");
            if (t < kickEnd) return Keys.W | Keys.D | Keys.Space;
            var keys = Keys.W;
            // Where the angle is heading: a driver reads the swing as well as the angle.
            float rate = (angle - lastAngle) * 60f;
            lastAngle = angle;
            float ahead = angle + rate * 0.5f;
            // Counter-steer while the slide grows past the target, let the wheel come back while it shrinks,
            // and turn in again only when the slide is nearly gone.
            if (ahead > style.Target) keys |= Keys.A;
            else if (ahead < style.TurnInBelow) keys |= Keys.D;
            if (style.Rekick && angle < 8f && c.Mph > 30f && t > rekickUntil + 1.5f) rekickUntil = t + 0.25f;
            if (t < rekickUntil) keys |= Keys.Space | Keys.D;
            return keys;
        }, () => spun || (scorer.SlideStart >= 0f && scorer.NotSlidingFor > 1.5f));
        return new DriftResult(scorer.Longest, scorer.BestDriftPoints, entry, float.IsNaN(after3) ? lab.Car.Mph : after3, maxAngle, spun, lift);
    }

    /// <summary>The dashboard's scoring rule, replayed: 300 a second while sliding, banked after 2.5 s without.</summary>
    private sealed class DriftScore
    {
        public float SlideStart = -1f, Longest, BestDriftPoints, NotSlidingFor;
        private float run, points, grace = 5f, now;

        public void Frame(float slip, float dt)
        {
            now += dt;
            if (MathF.Abs(slip) > 0.25f)
            {
                if (SlideStart < 0f) SlideStart = now;
                run += dt;
                Longest = MathF.Max(Longest, run);
                points += 300f * dt;
                grace = 5f;
                NotSlidingFor = 0f;
            }
            else
            {
                run = 0f;
                NotSlidingFor += dt;
                grace -= 2f * dt;
                if (grace <= 0f && points > 0f) { BestDriftPoints = MathF.Max(BestDriftPoints, points); points = 0f; grace = 5f; }
            }
            BestDriftPoints = MathF.Max(BestDriftPoints, points);
        }
    }

    // ---- the plain script ----

    private static void PlainScript()
    {
        Print($"   plain script: W to 50, then D + Space with W for 0.5 s, then D + W held (goal: slip > 0.25 for >= 1.5 s in Street)");
        foreach (int c in Cars())
        {
            var lab = Lab.Start(Levels.TestTrack.Name, c);
            lab.Place(OpenPad, 0f, Vector3.Zero);
            if (!lab.ReachSpeed(50f, 15f)) { Print($"   {Label(c),-14} never reached 50"); continue; }
            var scorer = new DriftScore();
            float maxAngle = 0f;
            lab.Drive(8f, t =>
            {
                scorer.Frame(Slip(lab.Car, 3), 1f / 60f);
                maxAngle = MathF.Max(maxAngle, MathF.Abs(SlideAngle(lab.Car)));
                var c = lab.Car;
                if (tracing && (int)(t * 60f) % 6 == 0)
                    Print($"{t,5:F2} mph {c.Mph,5:F1} angle {SlideAngle(c),6:F1} yaw {lab.Body.AngularVelocity.Y,5:F2} slip {Slip(c, 0),5:F2} {Slip(c, 1),5:F2} {Slip(c, 2),5:F2} {Slip(c, 3),5:F2} S {c.Seliding:F2} steer {c.InputSteering,5:F2} hb {c.Handbrake} fwd2 {FwdSlip(c, 2):F2}");
                return t < 0.5f ? Keys.W | Keys.D | Keys.Space : Keys.D | Keys.W;
            });
            Print($"   {Label(c),-14} hold {scorer.Longest:F1} s, peak angle {maxAngle:F0} deg, {lab.Car.Mph:F0} at the end");
        }
    }

    // ---- contacts ----

    private static void Contacts()
    {
        Print($"   contacts at 40 against a wall on TestTrack (goal: 20-degree glance keeps >= 60 % with sparks, head-on bounce <= 1 m/s)");
        foreach (int c in Cars())
        {
            var glance = Hit(c, 20f);
            var head = Hit(c, 90f);
            Print($"   {Label(c),-14} glance: {100f * glance.Kept:F0} % kept, {glance.Sparks} sparks; head-on: bounce {head.Bounce:F2} m/s, {head.Sparks} sparks");
        }
        Print($"   pinned against a bollard and a low wall, then W or S for 4 s (goal: always drives away)");
        foreach (int c in Cars())
        {
            var bollard = Pinned(c, lowWall: false);
            var wall = Pinned(c, lowWall: true);
            Print($"   {Label(c),-14} bollard: {bollard.Forward:F1} m forward, {bollard.Back:F1} m back; low wall: {wall.Forward:F1} m forward, {wall.Back:F1} m back");
        }
    }

    private readonly record struct HitResult(float Kept, float Bounce, int Sparks);

    /// <summary>Drives at 40 into a long wall at the given angle from it, W held, and watches 1.5 s.</summary>
    private static HitResult Hit(int car, float angle)
    {
        var lab = Lab.Start(Levels.TestTrack.Name, car);
        var wall = new SceneObject("Test Wall");
        wall.Transform.Position = new Vector3(30f, 0.6f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 1.2f, 400f);
        // The car heads north-east at the angle from the wall (which runs north), its nose 3 m from it.
        float yaw = angle;
        var dir = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
        var start = new Vector3(29.5f, 0f, 0f) - dir * (3f / MathF.Max(0.2f, dir.X) + 2.5f);
        lab.Place(start, yaw, dir * 20f);
        int sparksBefore = lab.Sparks();
        float speedBefore = 20f, bounce = 0f, kept = float.NaN, touched = -1f;
        lab.Drive(2.5f, t =>
        {
            var v = lab.Body.Velocity;
            var p = lab.Car.Transform.Position;
            if (touched < 0f && lab.Sparks() > sparksBefore) touched = t;
            if (touched < 0f && p.X > 27f) touched = t;
            if (tracing && touched >= 0f && t - touched < 0.6f)
                Print($"{t,5:F2} v {v.X,6:F2} {v.Y,6:F2} {v.Z,6:F2} w {lab.Body.AngularVelocity.X,5:F2} {lab.Body.AngularVelocity.Y,5:F2} {lab.Body.AngularVelocity.Z,5:F2} p {p.X:F2} {p.Y:F2} pitch {lab.Car.Transform.EulerAngles.X:F1}");
            if (touched >= 0f)
            {
                bounce = MathF.Max(bounce, -v.X);
                if (float.IsNaN(kept) && t - touched >= 0.5f) kept = new Vector2(v.X, v.Z).Length() / speedBefore;
            }
            return angle >= 90f ? Keys.None : Keys.W;
        });
        return new HitResult(float.IsNaN(kept) ? 0f : kept, bounce, lab.Sparks() - sparksBefore);
    }

    private readonly record struct PinResult(float Forward, float Back);

    /// <summary>Pins the car's front corner against a bollard (or a low wall), then tries W and S from there.</summary>
    private static PinResult Pinned(int car, bool lowWall)
    {
        float Away(Keys keys)
        {
            var lab = Lab.Start(Levels.TestTrack.Name, car);
            var post = new SceneObject("Test Post");
            var box = post.AddComponent<BoxCollider>();
            if (lowWall) { post.Transform.Position = new Vector3(0f, 0.2f, 10f); box.Size = new Vector3(20f, 0.4f, 0.5f); }
            else { post.Transform.Position = new Vector3(0.6f, 0.45f, 10f); box.Size = new Vector3(0.3f, 0.9f, 0.3f); }
            // Drive in at 15 with the wheel turned, hold it against the obstacle, then try to leave.
            lab.Place(new Vector3(0f, 0f, 0f), 10f, new Vector3(0f, 0f, 8f));
            lab.Drive(3f, _ => Keys.W | Keys.D);
            var from = lab.Car.Transform.Position;
            lab.Drive(4f, _ => keys);
            return Vector3.Distance(from, lab.Car.Transform.Position);
        }
        return new PinResult(Away(Keys.W | Keys.A), Away(Keys.S));
    }

    // ---- kerbs ----

    private static void Kerbs()
    {
        const int Runs = 200;
        var random = new Random(int.TryParse(Environment.GetEnvironmentVariable("FEEL_SEED"), out int seed) ? seed : 11);
        int rolled = 0;
        float worstLift = 0f, worstTilt = 0f;
        var lab = Lab.Start(Levels.City.Name, 1);
        for (int i = 0; i < Runs; i++)
        {
            int car = i % CarCatalogue.Count;
            if (i % 25 == 0 || lab.CarIndex != car) lab = Lab.Start(Levels.City.Name, car);
            float speed = 15f + random.NextSingle() * 15f;        // 30 to 60 on the speedometer
            // Along a street next to a block's kerb, turning toward it at a random heading.
            // Streets x = -180 .. 180 between blocks, clear of the roundabout at (-90, -90) and the park's ponds.
            float street = CityScene.Grid[1 + random.Next(4)];
            float z = -150f + random.NextSingle() * 300f;
            if (street == CityScene.Roundabout.X && MathF.Abs(z - CityScene.Roundabout.Y) < 45f) z += 90f;
            if (street < CityScene.Park.MaxX + 10f && z > CityScene.Park.MinZ - 10f) z -= 120f;
            float heading = -60f + random.NextSingle() * 120f;
            bool right = random.Next(2) == 0;
            lab.Place(new Vector3(street + (right ? -3f : 3f), 0f, z), heading, Vector3.Transform(new Vector3(0, 0, speed), MathX.Euler(0, heading, 0)));
            float y0 = lab.Car.Transform.Position.Y, lift = 0f, tilt = 0f;
            if (tracing && Environment.GetEnvironmentVariable("FEEL_KERB_RUN") == i.ToString(CultureInfo.InvariantCulture)) lab.Car.SceneObject.AddComponent<ContactLogProbe>();
            lab.Drive(3f, t =>
            {
                lift = MathF.Max(lift, lab.Car.Transform.Position.Y - y0);
                tilt = MathF.Max(tilt, MathF.Acos(Math.Clamp(lab.Car.Transform.Up.Y, -1f, 1f)) * 180f / MathF.PI);
                if (tracing && Environment.GetEnvironmentVariable("FEEL_KERB_RUN") == i.ToString(CultureInfo.InvariantCulture) && (int)(t * 60f) % 3 == 0)
                {
                    var c = lab.Car;
                    Print($"{t,5:F2} mph {c.Mph,5:F1} angle {SlideAngle(c),6:F1} y {c.Transform.Position.Y - y0:F2} up {c.Transform.Up.Y:F2} grounded {string.Concat(c.WheelsColliders.Select(w => w.IsGrounded ? '1' : '0'))} slip {Slip(c, 0),5:F2} {Slip(c, 1),5:F2} {Slip(c, 2),5:F2} {Slip(c, 3),5:F2} x {c.Transform.Position.X:F1} z {c.Transform.Position.Z:F1}");
                }
                var k = right ? Keys.D : Keys.A;
                return t < 0.6f ? k | Keys.Space | Keys.W : k | Keys.W;
            });
            if (tracing && (lift > 0.4f || tilt > 30f))
                Print($"   run {i}: {Label(car)} at {2f * speed:F0}, heading {heading:F0}, x {street:F0} z {z:F0}: lift {lift:F2} m, tilt {tilt:F0} deg");
            if (tilt > 80f) rolled++;
            worstLift = MathF.Max(worstLift, lift);
            worstTilt = MathF.Max(worstTilt, tilt);
        }
        Print($"   {Runs} handbrake turns into City's kerbs at 30 to 60 (seeded): {rolled} rolled over, highest lift {worstLift:F2} m, worst tilt {worstTilt:F0} deg (goal: 0 and <= 0.5 m)");
    }

    // ---- helpers ----

    /// <summary>Every grip mode, or those FEEL_MODES lists (comma-separated indices) when tuning a few.</summary>
    private static IEnumerable<int> Modes() =>
        Environment.GetEnvironmentVariable("FEEL_MODES") is { Length: > 0 } list ? list.Split(',').Select(int.Parse) : Enumerable.Range(0, 6);

    /// <summary>Every car, or those FEEL_CARS lists (comma-separated indices) when tuning a few.</summary>
    private static IEnumerable<int> Cars() =>
        Environment.GetEnvironmentVariable("FEEL_CARS") is { Length: > 0 } list
            ? list.Split(',').Select(int.Parse)
            : Enumerable.Range(0, CarCatalogue.Count);

    /// <summary>A spot on TestTrack with open asphalt for a hundred metres all round, heading north.</summary>
    private static readonly Vector3 OpenPad = new(-100f, 0f, -200f);

    [Flags]
    internal enum Keys { None = 0, W = 1, A = 2, S = 4, D = 8, Space = 16 }

    internal static float FwdSlip(CarPhysics car, int wheel) =>
        car.WheelsColliders[wheel].GetGroundHit(out var hit) ? hit.ForwardSlip : 0f;

    internal static float Slip(CarPhysics car, int wheel) =>
        car.WheelsColliders[wheel].GetGroundHit(out var hit) ? hit.SidewaysSlip : 0f;

    /// <summary>Degrees between the car's heading and its travel, positive when it moves toward its right.</summary>
    internal static float SlideAngle(CarPhysics car)
    {
        var v = car.Transform.InverseTransformDirection(car.GetComponent<RigidBody>()!.Velocity);
        if (new Vector2(v.X, v.Z).Length() < 1f) return 0f;
        return MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
    }

    private static string Label(int car) => $"{car} {CarCatalogue.Cars[car].Name} {CarCatalogue.Cars[car].Drive}";

    private static string Sec(float t) => float.IsNaN(t) ? " never" : $"{t,4:F1} s";

    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));

    /// <summary>A level with one car, driven frame by frame from key sets.</summary>
    internal sealed class Lab
    {
        public required GameLoop Loop { get; init; }
        public required CarPhysics Car { get; init; }
        public required RigidBody Body { get; init; }
        public required int CarIndex { get; init; }
        private Keys held;

        public static Lab Start(string scene, int car)
        {
            GameLoop.ResetAll();
            Services.Prefs = new Prefs();
            Services.Prefs.SetInt("Playing", car);
            RandomSource.Shared.Reseed(7);
            GameContent.Register();
            SceneManager.LoadNow(scene);
            var loop = new GameLoop(new HeadlessBackend());
            var lab = new Lab
            {
                Loop = loop,
                Car = SceneObject.FindWithTag("Player")!.GetComponent<CarPhysics>()!,
                Body = SceneObject.FindWithTag("Player")!.GetComponent<RigidBody>()!,
                CarIndex = car,
            };
            loop.InputHook = () => lab.Apply();
            // Tuning sweeps: FEEL_TUNE=front scale,rear scale,torque factor,steer angle overrides the data.
            if (Environment.GetEnvironmentVariable("FEEL_TUNE") is { } tune)
            {
                var t = tune.Split(',').Select(x => float.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                for (int i = 0; i < 4; i++) lab.Car.WheelsColliders[i].SideSlipScale = i < 2 ? t[0] : t[1];
                lab.Car.EngineTorque *= t[2];
                if (t.Length > 3 && t[3] > 0f) lab.Car.SteerAngle = t[3];
                if (t.Length > 4) lab.Car.TurningUp = t[4];
                if (t.Length > 5 && t[5] != 0f) lab.Car.CenterOfMass!.LocalPosition = lab.Car.CenterOfMass.LocalPosition with { Z = t[5] };
                if (t.Length > 6) for (int i = 2; i < 4; i++) lab.Car.WheelsColliders[i].SideSlipCeiling = t[6];
                if (t.Length > 7) for (int i = 0; i < 2; i++) lab.Car.WheelsColliders[i].SideSlipCeiling = t[7];
                if (t.Length > 8) for (int i = 0; i < 4; i++) { var f = lab.Car.WheelsColliders[i].ForwardFriction; f.Stiffness = t[8] > 0f ? t[8] : f.Stiffness * t[9]; lab.Car.WheelsColliders[i].ForwardFriction = f; }
            }
            // The spawn stands the car on the start point after half a second; let it settle.
            for (int i = 0; i < 90; i++) loop.Frame();
            return lab;
        }

        private void Apply()
        {
            var s = Input.State;
            s.SetKey(Key.W, (held & Keys.W) != 0);
            s.SetKey(Key.A, (held & Keys.A) != 0);
            s.SetKey(Key.S, (held & Keys.S) != 0);
            s.SetKey(Key.D, (held & Keys.D) != 0);
            s.SetKey(Key.Space, (held & Keys.Space) != 0);
        }

        /// <summary>Runs up to <paramref name="seconds"/>, asking for the keys each frame; stops early when told.</summary>
        public void Drive(float seconds, Func<float, Keys> keys, Func<bool>? stop = null)
        {
            int frames = (int)MathF.Round(seconds * 60f);
            for (int i = 0; i < frames; i++)
            {
                held = keys(i / 60f);
                Loop.Frame();
                CountSparks();
                if (stop is not null && stop()) break;
            }
            held = Keys.None;
        }

        /// <summary>W held straight until the reading passes the speed.</summary>
        public bool ReachSpeed(float mph, float limit)
        {
            bool reached = false;
            Drive(limit, _ => Keys.W, () => reached = Car.Mph >= mph);
            return reached;
        }

        /// <summary>Moves the car to a spot, heading and velocity, its grip rested as on the road.</summary>
        public void Place(Vector3 position, float yaw, Vector3 velocity)
        {
            Car.Transform.Position = position + new Vector3(0f, 0.05f, 0f);
            Car.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            Body.Velocity = velocity;
            Body.AngularVelocity = Vector3.Zero;
            for (int i = 0; i < 3; i++) { held = Keys.None; Loop.Frame(); Body.Velocity = velocity; Body.AngularVelocity = Vector3.Zero; }
        }

        /// <summary>Sparks flown so far: copies of the car's spark effect that have appeared in the scene.</summary>
        public int Sparks() => seenSparks.Count;

        private readonly HashSet<SceneObject> seenSparks = new();
        private readonly List<ParticleEmitter> emitters = new();

        private void CountSparks()
        {
            string? template = Car.Sparkleting?.TemplateName;
            if (template is null) return;
            emitters.Clear();
            SceneManager.FindAll(emitters);
            foreach (var e in emitters)
                if (e.SceneObject.TemplateName == template && e.SceneObject != Car.Sparkleting) seenSparks.Add(e.SceneObject);
        }
    }
}
