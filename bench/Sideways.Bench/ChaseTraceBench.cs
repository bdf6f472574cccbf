/*
 * Runs a ten-minute headless chase in each chosen level and reports when and how the police car
 * was put back. Trace steps the loop frame by frame, keeps running counts, and stores a Sample
 * about four times a second in a short queue. When the police car's put-back counter changes, the
 * queue is printed and emptied. A Touches component on the police car records collisions for the
 * samples and the closing summary. Words on the command line pick the levels, the driving script,
 * the starting place and extra logging.
 */
using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Sideways.Game.Content;

namespace Sideways.Bench;

/// <summary>
/// Why the police car gets put back: ten-minute chases of the circling handbrake script in every level, printing
/// the police car's last seconds before each put-back (position, speed, wheels down, aim, what it last hit, the
/// player). Pass "chasetrace City" and the like to run one level.
/// </summary>
internal sealed class ChaseTraceBench : IBench
{
    public string Name => "chasetrace";

    public void Run()
    {
        var args = Environment.GetCommandLineArgs();
        // Names must match exactly, including case. The levels run in this fixed order whatever
        // order they were typed in, and all three run if none is named.
        var levels = new[] { "City", "Harbour", "Mountain" }.Where(l => args.Contains(l)).ToArray();
        if (levels.Length == 0) levels = ["City", "Harbour", "Mountain"];
        foreach (var scene in levels) Trace(scene);
    }

    /// <summary>
    /// One moment of the chase. Down counts the wheels on the ground, and UpY is the height of the
    /// car's up vector: 1 when upright, 0 on its side, -1 on its roof. Hit stays empty unless
    /// something was touched just before.
    /// </summary>
    private readonly record struct Sample(float T, Vector3 P, float Mph, int Down, float UpY, Vector3 Aim, bool Road, bool Waiting, float Timer,
        Vector3 Player, float PlayerMph, float Steer, float Motor, string Hit);

    private sealed class Touches : Behaviour
    {
        public string Last = "";
        public float At;
        public RigidBody? Player;
        /// <summary>
        /// Each count is a subset of the one before: hard hits are also player hits, and rams are
        /// also hard hits.
        /// </summary>
        public int PlayerHits, HardPlayerHits, PoliceRams;
        protected internal override void OnCollisionEntered(Collision c)
        {
            // The null check matters: without it, a collider with no body would equal an unset
            // Player and be counted as a hit on the player.
            if (c.Collider.AttachedBody == Player && Player is not null)
            {
                PlayerHits++;
                if (c.RelativeVelocity.Length() > 3f)
                {
                    HardPlayerHits++;
                    var self = GetComponent<RigidBody>()!;
                    var toPlayer = Vector3.Normalize(Player.Transform.Position - Transform.Position);
                    // Both are speeds along the line between the cars, positive when closing.
                    // Police at 8 m/s behind a player fleeing at 5 gives 8 against -5, a ram;
                    // head-on at 6 against 9 is not, because the player closes faster.
                    float mine = Vector3.Dot(self.Velocity, toPlayer), theirs = -Vector3.Dot(Player.Velocity, toPlayer);
                    if (mine > theirs && mine > 1f) PoliceRams++;
                    if (Verbose) Console.WriteLine($"  hard hit at {GameTime.Now:F1}: police closing {mine:F1} m/s, player closing {theirs:F1} m/s, police fwd speed {Vector3.Dot(self.Velocity, Transform.Forward):F1}, {GetComponent<ArtificialPolis>()!.Manoeuvre}, player ahead {Transform.InverseTransformPoint(Player.Transform.Position)}");
                }
            }
            // Recorded for every collision, not just those with the player, so walls and props
            // show up in the samples too.
            Last = $"{c.SceneObject?.Name} rel {c.RelativeVelocity.Length():F1}";
            At = GameTime.Now;
        }
    }

    private static bool InCarPark => Environment.GetCommandLineArgs().Contains("park");

    /// <summary>The middle of the level's car park, where a drifter would go round and round.</summary>
    private static Vector3? CarParkMiddle(string scene)
    {
        switch (scene)
        {
            case "City":
                var (a0, a1, b0, b1) = CityScene.CarPark;
                return new Vector3((a0 + a1) / 2f, 0f, (b0 + b1) / 2f);
            case "Mountain":
                var (x0, x1, z0, z1) = MountainScene.CarPark;
                return new Vector3((x0 + x1) / 2f, MountainScene.Top, (z0 + z1) / 2f);
            // A level without a car park gives null, and the "park" word then leaves the player at
            // the normal start.
            default: return null;
        }
    }

    private static bool Donuts => Environment.GetCommandLineArgs().Contains("donut");

    /// <summary>Tight drifting circles on the spot: full throttle and lock held, the handbrake pulled every other second.</summary>
    private static void Donut(float t)
    {
        var s = Input.State;
        s.SetKey(Key.W, t > 0.5f);
        s.SetKey(Key.D, t > 2f);
        // The handbrake is held for the first 0.4 s of every two seconds: at 4.3 s it is on, at
        // 4.5 s off.
        s.SetKey(Key.Space, t > 2f && t % 2f < 0.4f);
    }

    /// <summary>With "log", ten seconds from this game time are printed four lines a second (CHASE_TRACE_FROM).</summary>
    private static readonly float DenseFrom = float.TryParse(Environment.GetEnvironmentVariable("CHASE_TRACE_FROM"), System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : -100f;

    private static bool Verbose => Environment.GetCommandLineArgs().Contains("log");

    private static void Trace(string scene)
    {
        var loop = WorldBench.Start(scene);
        Log.ToConsole = false; // the trace is the output; the game's log lines would bury it
        var dispatch = SceneObject.Find("Police Dispatch")!.GetComponent<PoliceDispatch>()!;
        // Set before the first frame, so the chase is not held back by the level's own delay.
        dispatch.Delay = 0f;
        var police = dispatch.Police!.GetComponent<ArtificialPolis>()!;
        loop.InputHook = Donuts ? () => Donut(GameTime.Now) : () => CarBench.Script(GameTime.Now);
        var car = SceneObject.FindWithTag("Player")!.GetComponent<CarPhysics>()!;
        loop.Frame();
        if (InCarPark && CarParkMiddle(scene) is { } middle)
            RoadSpot.PlaceAtRest(car.Transform, car.GetComponent<RigidBody>()!, middle + new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        var touches = police.SceneObject.AddComponent<Touches>();
        touches.Player = car.GetComponent<RigidBody>();
        // Holds at most 28 samples, about seven seconds at four a second; the oldest drop out
        // first.
        var ring = new Queue<Sample>();
        int puts = 0, frames = 0, near = 0, waiting = 0, contact = 0;
        float next = 0f, farSince = -1f, longestFar = 0f;
        while (GameTime.Now < 600f)
        {
            loop.Frame();
            frames++;
            float gap = Vector3.Distance(police.Transform.Position, car.Transform.Position);
            if (gap < 20f) near++;
            // farSince is the time the gap last passed 30 m, or -1 while the cars are closer.
            // Leaving at 100 s and returning at 112 s makes a stretch of about 12 s, and the
            // longest is kept.
            if (gap > 30f) { if (farSince < 0f) farSince = GameTime.Now; longestFar = MathF.Max(longestFar, GameTime.Now - farSince); }
            else farSince = -1f;
            // This is a distance between the two cars' positions, not a collision; real touches
            // are counted by Touches.
            if (gap < 5.2f) contact++;
            if (police.Waiting) waiting++;
            if (GameTime.Now >= next)
            {
                next = GameTime.Now + 0.25f;
                int down = 0;
                foreach (var w in police.WheelsColliders) if (w.IsGrounded) down++;
                // A touch stays listed for 0.3 s, slightly longer than the sampling interval, so a
                // brief knock between two samples still appears.
                ring.Enqueue(new Sample(GameTime.Now, police.Transform.Position, police.SpeedReading, down, police.Transform.Up.Y, police.Aim,
                    police.OnRoadPath, police.Waiting, police.StuckTimer, car.Transform.Position, car.Mph,
                    police.WheelsColliders[0].SteerAngle, police.WheelsColliders[2].MotorTorque,
                    GameTime.Now - touches.At < 0.3f ? touches.Last : ""));
                while (ring.Count > 28) ring.Dequeue();
                // The modulo passes only the first quarter of each second, so 12.1 s prints and
                // 12.35 s does not. Inside the dense window every sample prints; without the
                // environment variable that window lies at negative times and is never reached.
                if (Verbose && ((int)(GameTime.Now * 4f) % 4 == 0 || (GameTime.Now > DenseFrom && GameTime.Now < DenseFrom + 10f)))
                {
                    var s = ring.Last();
                    Print($"  t {s.T,6:F2} pos {s.P.X,7:F1} {s.P.Z,7:F1} mph {s.Mph,5:F1} steer {s.Steer,5:F1} motor {s.Motor,6:F0} road {(s.Road ? 1 : 0)} wait {(s.Waiting ? 1 : 0)} aim {s.Aim.X,7:F1} {s.Aim.Z,7:F1} player {s.Player.X,7:F1} {s.Player.Z,7:F1} d {Vector3.Distance(s.Player, s.P),5:F1} mph {s.PlayerMph,5:F1} {s.Hit}");
                }
            }
            if (police.PutBacks != puts)
            {
                puts = police.PutBacks;
                Print($"{scene} put-back {puts} at {GameTime.Now:F1} s; police local forward {police.Transform.Forward}");
                foreach (var s in ring)
                {
                    var rel = s.Player - s.P;
                    Print($"  t {s.T,6:F2} pos {s.P.X,7:F1} {s.P.Y,5:F1} {s.P.Z,7:F1} mph {s.Mph,5:F1} down {s.Down} up {s.UpY:F2} timer {s.Timer:F1} steer {s.Steer,5:F1} motor {s.Motor,6:F0} road {(s.Road ? 1 : 0)} wait {(s.Waiting ? 1 : 0)} aim-d {Vector3.Distance(s.Aim, s.P),5:F1} player-d {rel.Length(),5:F1} player mph {s.PlayerMph,5:F1} {s.Hit}");
                }
                // Emptied so that the next report holds only what happened after this put-back.
                ring.Clear();
            }
        }
        // The shares are fractions of frames, cast to float because whole-number division would
        // give 0. Frames within 5.2 m count towards the 20 m share as well.
        Print($"{scene}: {puts} put-backs in 10 min; within 20 m {near / (float)frames:P0}, within 5.2 m {contact / (float)frames:P0}, waiting {waiting / (float)frames:P0} of the time; touched the player {touches.PlayerHits} times, {touches.HardPlayerHits} above 3 m/s, {touches.PoliceRams} of them mostly the police's doing; longest over 30 m away {longestFar:F0} s");
    }


    /// <summary>
    /// Formatting with the invariant culture keeps the decimal point the same whatever the
    /// machine's locale.
    /// </summary>
    private static void Print(FormattableString s) => Console.WriteLine(s.ToString(CultureInfo.InvariantCulture));
}
