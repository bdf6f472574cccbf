using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The police car: a physics car on four physics wheels (front pair steered, rear pair driven) with
/// anti-roll bars and a yaw torque, that drives at its route point and, once near it, at the player's
/// centre-of-mass marker for good. Stuck for 4 s or fallen out of the world, it is put back near its target.
/// </summary>
public sealed class ArtificialPolis : Behaviour
{
    public Transform[] WheelsTransforms = [];
    /// <summary>0 and 1 front (steered), 2 and 3 rear (driven).</summary>
    public PhysicsWheel[] WheelsColliders = [];
    public float SteerAngel = 15f;
    public float HighSpeedSteerAngle = 5f;
    public float HighSpeedSteerAngleAtSpeed = 100f;
    public float AntiRoll = 10000f;
    public int CurrentGear;
    public float[] GearRatio = new float[6];
    public float EngineTorque = 1430f;
    public float MaxSpeed = 110f;
    public float BrakeTorque = 600f;
    public Transform? CenterOfMass;
    public AudioSource? Engine;
    public bool Moving;
    /// <summary>Route points; entry 0 becomes the player's centre-of-mass marker at start.</summary>
    public Transform?[] Points = new Transform?[1];
    public int LocationPoint;
    /// <summary>
    /// Road spots a stuck car may be put back on when its target is the player: the nearest free one behind the
    /// player, out of its view. Without any, the car goes back beside its target.
    /// </summary>
    public Vector3[] RoadPoints = [];
    /// <summary>
    /// The level's roads. With them the car follows the shortest way along the roads toward the player whenever the
    /// player is round a corner or out of clear line, and drives at the marker itself once the way is clear.
    /// </summary>
    public RoadGraph? Roads;
    /// <summary>Sideways grip the speed plan counts on in a corner, metres per second squared.</summary>
    public float CornerGrip = 6f;
    /// <summary>Deceleration the speed plan counts on when braking for a corner, metres per second squared.</summary>
    public float CornerBraking = 5f;
    /// <summary>Brake torque on each wheel while slowing for a corner.</summary>
    public float CornerBrakeTorque = 900f;
    /// <summary>
    /// Within this distance of the player's marker the car has caught up: it holds a car's length back (pulling up a
    /// metre inside it) rather than ramming, so a braking player is not shunted down the street.
    /// </summary>
    public float CatchDistance = 9f;
    /// <summary>Stuck-timer reading (it starts at 5) below which a car that is held up backs off.</summary>
    public float BackOffAfter = 3.2f;
    /// <summary>How long a back-off lasts, seconds.</summary>
    public float BackOffTime = 1.2f;
    /// <summary>Away from the player, a car that has not got this far (metres) in <see cref="ProgressTime"/> seconds is stuck.</summary>
    public float ProgressDistance = 6f;
    public float ProgressTime = 10f;
    /// <summary>Nearer the player than this the car keeps station behind it instead of chasing the marker itself.</summary>
    public float CloseRange = 18f;
    /// <summary>How near its station behind the player the car stops and holds.</summary>
    public float StationSlack = 2.5f;
    /// <summary>How near its station a car that is held up short of it holds instead.</summary>
    public float NearEnough = 5.5f;
    /// <summary>How wide of the player's middle the car passes on its way round to its station.</summary>
    public float PassWide = 5.5f;
    /// <summary>From the car's middle to a metre past its tail: anything nearer behind it stops it reversing.</summary>
    public float TailClearance = 3.3f;
    /// <summary>The speed it may always turn at, metres per second: the yaw torque turns it tighter than its wheels alone.</summary>
    public float MinTurnSpeed = 3f;
    /// <summary>Top speed in reverse, metres per second.</summary>
    public float ReverseSpeed = 4f;

    private RigidBody? body;
    private float Mph;
    private float Horizontal;
    private float Vertical;
    private Vector3 Center;
    private float Rotations;
    private float _SteerAngel;
    private float Timer = 5f;
    private CarPhysics? Player;
    private float RandomRange;
    private Transform? playerMarker;
    private RoadChase? chase;
    private bool braking, holding, reversing, heldUp, backForward;
    private float stationDistance, backOff, sinceAnchor;
    private Vector3 anchor;

    /// <summary>Speed reading: metres per second times 2.6.</summary>
    public float SpeedReading => Mph;
    public RigidBody? Body => body;
    public float StuckTimer => Timer;
    /// <summary>How many times the car was put back.</summary>
    public int PutBacks { get; private set; }
    /// <summary>True while the car follows the roads rather than driving at its target directly.</summary>
    public bool OnRoadPath => chase?.FollowingRoad ?? false;
    /// <summary>True while the car stands close behind a player who has stopped, which is not counted as being stuck.</summary>
    public bool Waiting { get; private set; }
    /// <summary>What the car is doing this step, for traces: "drive", "follow", "hold", "reverse" or "back off".</summary>
    public string Manoeuvre { get; private set; } = "drive";
    /// <summary>The point the car steers toward this step.</summary>
    public Vector3 Aim { get; private set; }

    public const float PutBackHeight = -100f;
    public const float YawTorque = 5000f;

    /// <summary>Builds the road chase over <see cref="Roads"/> now; a level calls it while loading a car held back for later.</summary>
    public void PrepareChase()
    {
        if (chase is null && Roads is not null && Roads.Count > 0) chase = new RoadChase(Roads);
    }

    protected override void OnStart()
    {
        _SteerAngel = SteerAngel;
        body = GetComponent<RigidBody>();
        MassMarker.Apply(body, CenterOfMass, Transform);
        if (Points.Length == 0) Points = new Transform?[1];
        playerMarker = SceneObject.FindWithTag("CenterofMass")?.Transform;
        Points[0] = playerMarker;
        Player = SceneObject.FindWithTag("Player")?.GetComponent<CarPhysics>();
        RandomRange = RandomSource.Shared.Range(7f, 20f);
        PrepareChase();
        if (WheelsColliders.Length < 4 || WheelsTransforms.Length < WheelsColliders.Length || body is null)
        {
            Log.Error($"Police car '{Name}' needs a rigid body, four physics wheels and a model for each; it stands still.");
            Enabled = false;
        }
    }

    protected override void OnTick()
    {
        if (body is null) return;
        Mph = body.Velocity.Length() * 2.6f;
        if (Mph < 5f)
        {
            Timer -= GameTime.Delta;
            if (Timer < 0f) Timer = 5f;
        }
        else Timer = 5f;
    }

    protected override void OnPhysicsStep()
    {
        Audio();
        Wheels();
        Controls();
        AntiRollBars();
        Artificials();
    }

    private void Audio()
    {
        if (Engine is not null) Engine.Pitch = MathX.Clamp01(Mph / MaxSpeed);
    }

    private void Wheels()
    {
        float dt = GameTime.Delta;
        for (int i = 0; i < WheelsColliders.Length; i++)
        {
            var wheel = WheelsColliders[i];
            var t = wheel.Transform;
            Center = t.TransformPoint(wheel.Center);
            var up = t.Up;
            if (Physics.Raycast(Center, -up, wheel.SuspensionDistance + wheel.Radius, out var hit, body))
                WheelsTransforms[i].Position = hit.Point + up * wheel.Radius;
            else
                WheelsTransforms[i].Position = Center - up * wheel.SuspensionDistance;
            // The front models keep the turn of the last wheel's pass; they are turned then only.
            if (i == WheelsColliders.Length - 1)
            {
                var turn = MathX.Euler(Rotations, WheelsColliders[0].SteerAngle, 0f);
                WheelsTransforms[0].Rotation = WheelsColliders[0].Transform.Rotation * turn;
                WheelsTransforms[1].Rotation = WheelsColliders[1].Transform.Rotation * turn;
            }
            Rotations += wheel.Rpm * 6f * dt;
        }
        float t01 = MathX.Clamp01(Mph / HighSpeedSteerAngleAtSpeed);
        SteerAngel = _SteerAngel + (HighSpeedSteerAngle - _SteerAngel) * t01;
    }

    private void Controls()
    {
        WheelsColliders[2].MotorTorque = Vertical * EngineTorque;
        WheelsColliders[3].MotorTorque = Vertical * EngineTorque;
        if (WheelsColliders[2].MotorTorque >= 1f && Mph >= MaxSpeed)
        {
            WheelsColliders[2].MotorTorque = 0f;
            WheelsColliders[3].MotorTorque = 0f;
        }
        if (Moving)
        {
            // Slowing for a corner ahead or pulling up behind the player: all four wheels alike, so it stays straight.
            float brake = braking ? CornerBrakeTorque : 0f;
            for (int i = 0; i < 4; i++) WheelsColliders[i].BrakeTorque = brake;
            body!.Drag = 0.05f;
        }
        else
        {
            WheelsColliders[0].BrakeTorque = BrakeTorque;
            WheelsColliders[2].BrakeTorque = BrakeTorque;
            WheelsColliders[1].BrakeTorque = BrakeTorque * 0.5f;
            WheelsColliders[3].BrakeTorque = BrakeTorque * 0.5f;
            body!.Drag = 0.55f;
        }
    }

    private void AntiRollBars()
    {
        AntiRollPair(WheelsColliders[0], WheelsColliders[1]);
        AntiRollPair(WheelsColliders[2], WheelsColliders[3]);
        if (WheelContact.Read(WheelsColliders[2], out _) && WheelContact.Read(WheelsColliders[3], out _))
            body!.AddRelativeTorque(new Vector3(0f, Horizontal * YawTorque, 0f));
    }

    private void AntiRollPair(PhysicsWheel a, PhysicsWheel b)
    {
        float travelA = 1f, travelB = 1f;
        bool groundedA = WheelContact.Read(a, out var hitA);
        bool groundedB = WheelContact.Read(b, out var hitB);
        if (groundedA) travelA = (-a.Transform.InverseTransformPoint(hitA.Point).Y - a.Radius) / a.SuspensionDistance;
        if (groundedB) travelB = (-b.Transform.InverseTransformPoint(hitB.Point).Y - b.Radius) / b.SuspensionDistance;
        float force = (travelA - travelB) * AntiRoll;
        if (groundedA) body!.AddForceAtPosition(a.Transform.Up * -force, a.Transform.Position);
        if (groundedB) body!.AddForceAtPosition(b.Transform.Up * force, b.Transform.Position);
    }

    private void Artificials()
    {
        if ((uint)LocationPoint >= (uint)Points.Length) LocationPoint = 0;
        var target = Points[LocationPoint];
        if (target is null || target.IsDestroyed)
        {
            // The player's car was replaced (a level restart, a new car): look for its marker again.
            playerMarker = SceneObject.FindWithTag("CenterofMass")?.Transform;
            Points[0] = playerMarker;
            target = Points[LocationPoint];
            if (target is null) return;
        }
        var goal = target.Position;
        bool chasing = chase is not null && ReferenceEquals(target, playerMarker);
        float speed = Mph / 2.6f;
        var aim = chasing ? chase!.Aim(Transform.Position, goal, speed, body) : goal;
        float toTarget = Vector3.Distance(Transform.Position, goal);
        var close = chasing && Moving && CatchDistance > 0f && toTarget < CloseRange && !chase!.FollowingRoad && Player?.Body is not null
            ? Station(goal, ref aim) : Close.None;
        if (close == Close.None) holding = reversing = heldUp = false;
        Aim = aim;
        var local = Transform.InverseTransformPoint(aim);
        float distance = local.Length();
        float steer = distance > 1e-4f ? SteerAngel * (local.X / distance) : 0f;
        // Pressed against a wall, a waiting car or the player: back off for a moment with the wheels at full lock
        // the other way, so it comes at the obstacle at a new angle, rather than sit there until it is put back.
        float dt = GameTime.Delta;
        backOff = MathF.Max(0f, backOff - dt);
        if (chasing && Moving && close != Close.Hold && backOff <= 0f && Timer < BackOffAfter && Timer > 1.2f)
        {
            backOff = BackOffTime;
            // Held up while reversing, it pulls forward instead.
            backForward = close == Close.Reverse;
        }
        if (close == Close.Hold || !chasing) backOff = 0f;
        bool backing = backOff > 0f;
        bool reverse = backing ? !backForward : close == Close.Reverse;
        if (backing && reverse) steer = steer > 0f ? -SteerAngel : SteerAngel;
        else if (reverse) steer = -steer;
        Manoeuvre = backing ? "back off" : close switch { Close.Follow => "follow", Close.Hold => "hold", Close.Reverse => "reverse", _ => "drive" };
        WheelsColliders[0].SteerAngle = steer;
        WheelsColliders[1].SteerAngle = steer;
        Horizontal = steer;
        if (toTarget <= 20f) LocationPoint = 0;
        if (LocationPoint >= Points.Length) LocationPoint = 0;
        Vertical = Moving ? 1f : 0f;
        braking = false;
        if (chasing && Moving)
        {
            // Speed plan: no faster than lets it brake down to the corner speeds ahead, or to a stop behind the player.
            float closing = Player?.Body is { } quarry ? MathF.Max(0f, Vector3.Dot(quarry.Velocity, Transform.Forward)) : 0f;
            float stop = close == Close.Follow ? SpeedToStop(stationDistance - 1f) : SpeedToStop(toTarget - CatchDistance + 1f);
            float allowed = MathF.Min(chase!.SafeSpeed(Transform.Position, Transform.Forward, goal, CornerGrip, CornerBraking), closing + stop);
            // No faster than lets it turn onto its aim: an aim inside its turning circle would have it orbit the point.
            float side = MathF.Abs(local.X);
            if (side > 0.5f) allowed = MathF.Min(allowed, MathF.Max(MinTurnSpeed, MathF.Sqrt(CornerGrip * (local.X * local.X + local.Z * local.Z) / (2f * side))));
            if (speed > allowed + 1.5f) { Vertical = 0f; braking = true; }
            else if (speed > allowed) Vertical = 0f;
            if (close == Close.Hold) { Vertical = 0f; braking = true; }
            if (reverse)
            {
                braking = false;
                Vertical = Vector3.Dot(body!.Velocity, Transform.Forward) < -ReverseSpeed ? 0f : -1f;
            }
            else if (backing) { Vertical = 1f; braking = false; }
        }
        // Waiting behind a player who has stopped, or holding its station behind the player, is not being stuck: it
        // stays put rather than vanish and come back. In front of the player (in its way) it is put back as ever, so
        // the two can never block each other.
        bool waiting = chasing && toTarget < CatchDistance + 2f && Player?.Body is { } p && p.Velocity.Length() < 2f
                       && Vector3.Dot(Player.Transform.Forward, Transform.Position - goal) < 0f;
        // Only a car its own controls hold still is waiting: one that drives and goes nowhere is stuck.
        Waiting = close == Close.Hold || (waiting && close == Close.None);
        if (Waiting) { Vertical = 0f; braking = true; }
        // The stuck timer runs only while it is not waiting: done waiting, it gets its full 4 s again.
        if (Waiting) Timer = 5f;
        // Away from the player, a car that rocks between an obstacle and its back-off never reads as slow for long:
        // if it has not got a few metres further in a while, it is stuck all the same.
        if (Waiting || !chasing || toTarget < CloseRange || Vector3.DistanceSquared(Transform.Position, anchor) > ProgressDistance * ProgressDistance)
        {
            anchor = Transform.Position;
            sinceAnchor = 0f;
        }
        else sinceAnchor += dt;
        bool gettingNowhere = sinceAnchor > ProgressTime;
        if ((Mph < 5f && Timer < 1f && !Waiting) || gettingNowhere || Transform.Position.Y < PutBackHeight) PutBack(Points[LocationPoint] ?? target);
    }

    private enum Close { None, Follow, Hold, Reverse }

    /// <summary>
    /// Close to the player the car keeps station a car's length behind it, along the way it is going: it follows a
    /// car that circles or drifts instead of stopping where it is and being run into, goes round the player's side
    /// rather than through it, holds still once there, and reverses to a station that lies close behind it.
    /// </summary>
    private Close Station(Vector3 goal, ref Vector3 aim)
    {
        var pos = Transform.Position;
        var v = Flatten(Player!.Body!.Velocity);
        float vLen = v.Length();
        var heading = vLen > 1.5f ? v / vLen : Flatten(Player.Transform.Forward);
        if (heading.LengthSquared() < 1e-6f) heading = Vector3.UnitZ;
        heading = Vector3.Normalize(heading);
        var station = goal - heading * CatchDistance;
        // A station in a wall or a stack (the player backed up against it) cannot be reached: hold off on the side
        // the car is already on instead.
        var back = station - goal;
        if (Physics.Raycast(goal + new Vector3(0f, 0.6f, 0f), Vector3.Normalize(back), CatchDistance, out var blocked, Player.Body)
            && blocked.Collider.AttachedBody != body)
        {
            var away = Flatten(pos - goal);
            station = goal + (away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : -heading) * CatchDistance;
        }
        var toStation = Flatten(station - pos);
        var toPlayer = Flatten(goal - pos);
        float len = toStation.Length();
        if (len > 1e-3f)
        {
            float along = Vector3.Dot(toPlayer, toStation / len);
            if (along > 0f && along < len && (toPlayer - toStation / len * along).Length() < PassWide)
            {
                var side = new Vector3(heading.Z, 0f, -heading.X);
                station = goal + side * (Vector3.Dot(pos - goal, side) >= 0f ? PassWide : -PassWide);
            }
        }
        station.Y = goal.Y;
        aim = station;
        stationDistance = Flat(station - pos);
        // Near its station but held up short of it (a rail or a wall in the way), it holds there rather than shuffle.
        if (Timer < BackOffAfter && stationDistance < NearEnough) heldUp = true;
        else if (stationDistance > NearEnough + 1.5f) heldUp = false;
        holding = heldUp || stationDistance < (holding ? StationSlack + 1.5f : StationSlack);
        if (holding) { reversing = false; return Close.Hold; }
        float ahead = Transform.InverseTransformPoint(station).Z;
        reversing = reversing ? ahead < 1f && stationDistance < 14f : ahead < -1f && stationDistance < 12f;
        if (!reversing) return Close.Follow;
        // A wall or rail right behind: it cannot back any nearer, so it holds where it is.
        var from = pos + Transform.Up * 0.5f;
        if (Physics.Raycast(from, -Transform.Forward, TailClearance, out var behind, body) && behind.Collider.AttachedBody != Player.Body)
            return Close.Hold;
        return Close.Reverse;
    }

    private static Vector3 Flatten(Vector3 v) => new(v.X, 0f, v.Z);
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>The speed from which the car can still stop within a distance.</summary>
    private float SpeedToStop(float distance) => distance <= 0f ? 0f : MathF.Sqrt(2f * CornerBraking * distance);

    // Made with the car: as a static it was made by the first put-back, in the middle of a chase (a class's
    // statics are set up when they are first touched).
    private readonly Func<Vector3, bool> clearOfOthers = RoadSpot.Clear;

    private void PutBack(Transform target)
    {
        var fallback = target.Position + new Vector3(-RandomRange, 2f, -RandomRange);
        var rotation = Quaternion.Identity;
        var at = fallback;
        // Beside the player the plain offset can land on its roof or in a building: take a road spot behind it instead.
        if (ReferenceEquals(target, playerMarker) && RoadSpot.Behind(RoadPoints, target.Position, target.Forward, clearOfOthers, out var spot))
        {
            at = spot + new Vector3(0f, 0.6f, 0f);
            var toward = target.Position - spot;
            rotation = MathX.Euler(0f, MathF.Atan2(toward.X, toward.Z) * MathX.Rad2Deg, 0f);
        }
        RoadSpot.PlaceAtRest(Transform, body!, at, rotation);
        Timer = 5f;
        backOff = sinceAnchor = 0f;
        anchor = at;
        PutBacks++;
        chase?.Forget();
    }
}
