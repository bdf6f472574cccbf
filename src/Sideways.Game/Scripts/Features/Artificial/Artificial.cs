using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A traffic car: glides along a closed loop of route points by moving its transform, turns smoothly
/// toward the next point, ramps its speed, and stops and goes on the trigger volumes it meets
/// ("Stop", "Middle" and "Down" stop it, "Green" and leaving any volume send it on).
/// </summary>
public sealed class Artificial : Behaviour
{
    public Transform[] WheelsTransforms = [];
    public Transform? CenterOfMass;
    public SceneObject? BrakeLambs;
    public SceneObject? NightLambs;
    public AudioSource? Engine;
    /// <summary>Share of the remaining turn taken per second.</summary>
    public float SteeringSpeed = 4f;
    /// <summary>The current travel speed, metres per second (0 to 13).</summary>
    public float MotorTorque;
    public bool Moving = true;
    public bool Nights;
    /// <summary>Route points, driven in order as a loop.</summary>
    public Transform[] Points = [];
    public int LocationPoint;

    public const float TopSpeed = 13f;
    public const float Acceleration = 5f;
    public const float Deceleration = 50f;
    public const float WheelStep = 8f;
    /// <summary>A frame's turn of a wheel about its own axle, worked out once: every moving traffic car turns each of
    /// its wheels by it every frame.</summary>
    private static readonly Quaternion WheelTurn = MathX.Euler(WheelStep, 0f, 0f);
    /// <summary>Squared distance within which a point counts as reached.</summary>
    public const float ReachedSquared = 0.5f;

    private RigidBody? body;
    private bool broken;

    protected override void OnStart()
    {
        if (Engine is not null) Engine.Enabled = false;
        body = GetComponent<RigidBody>();
        MassMarker.Apply(body, CenterOfMass, Transform);
        // A car with nowhere to go stands still rather than throwing every frame.
        broken = Points.Length == 0 || Array.Exists(Points, p => p is null || p.IsDestroyed);
        if (broken) Log.Error($"Traffic car '{Name}' has no usable route points; it stands still.");
    }

    protected override void OnTick()
    {
        Audio();
        Lambs();
        Wheels();
        Controls();
    }

    private void Audio()
    {
        if (Engine is not null) Engine.Pitch = Moving ? 1.5f : 1f;
    }

    private void Lambs()
    {
        BrakeLambs?.SetActive(!Moving);
        NightLambs?.SetActive(Nights);
    }

    private void Wheels()
    {
        // Turned by the frame, so stopped game time (the pause menu) stops them too.
        if (!Moving || GameTime.Delta <= 0f) return;
        for (int i = 0; i < WheelsTransforms.Length; i++)
            if (WheelsTransforms[i] is { } wheel) wheel.LocalRotation = wheel.LocalRotation * WheelTurn;
    }

    private void Controls()
    {
        if (broken) return;
        float dt = GameTime.Delta;
        if ((uint)LocationPoint >= (uint)Points.Length) LocationPoint = 0;
        var offset = Points[LocationPoint].Position - Transform.Position;
        if (offset.LengthSquared() > ReachedSquared)
        {
            float length = offset.Length();
            var direction = length > 0.00001f ? offset / length : Vector3.Zero;
            Transform.Translate(direction * MotorTorque * dt, Space.World);
            if (direction != Vector3.Zero)
                Transform.Rotation = MathX.Slerp(Transform.Rotation, MathX.LookRotation(direction, Vector3.UnitY), SteeringSpeed * dt);
        }
        else
        {
            LocationPoint++;
            if (LocationPoint >= Points.Length) LocationPoint = 0;
        }
        MotorTorque = Moving ? MathF.Min(MotorTorque + Acceleration * dt, TopSpeed) : MathF.Max(MotorTorque - Deceleration * dt, 0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string name = other.SceneObject.Name;
        if (name is Names.Stop or Names.Down or Names.Middle) Moving = false;
        else if (name == Names.Green) Moving = true;
    }

    protected override void OnTriggerExit(Collider other) => Moving = true;
}
