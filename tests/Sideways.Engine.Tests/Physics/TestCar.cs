/*
 * Builds the floors and the four-wheel car that physics tests drive. The constructor lays the
 * floor, adds the body, hull and wheels to the active scene, and tunes the suspension last, since
 * that reads the wheels' sprung mass and the centre of mass. Tests then advance the car's own loop
 * through Run and read its state from the body and wheels.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Physics;

public enum Floor { FlatBox, TriangleMesh }

/// <summary>A 1,200 kg four-wheel test car on a chosen floor, tuned the way the game tunes its suspension.</summary>
internal sealed class TestCar
{
    public const float Mass = 1200f;
    public const float Radius = 0.35f;
    public const float TargetPosition = 0.5f;
    /// <summary>Locked-wheel friction of the forward curve below (its asymptote value).</summary>
    public const float LockedMu = 0.75f;

    public readonly SceneObject Root;
    public readonly RigidBody Body;
    public readonly PhysicsWheel[] Wheels = new PhysicsWheel[4]; // front-left, front-right, rear-left, rear-right
    public readonly GameLoop Loop = new(new HeadlessBackend());

    /// <summary>
    /// The asymptote slip lies below the extremum slip, so the curve falls to its end value at
    /// twice the extremum, 2.2. Stiffness 4 scales the values 3 and 2 to 12 and 8.
    /// </summary>
    public static readonly WheelFrictionCurve Sideways = new(1.1f, 3f, 1f, 2f, 4f);
    // Its top is the reference grip, so the locked-wheel value is LockedMu as a friction coefficient.
    public static readonly WheelFrictionCurve Forward = new(0.2f, 1f, 0.8f, LockedMu / PhysicsWheel.DefaultReferenceFriction, PhysicsWheel.DefaultReferenceGrip);

    public TestCar(Floor floor, Vector3 position, float halfTrack = 0.8f)
    {
        BuildFloor(floor);
        Root = new SceneObject("Car");
        Root.Transform.Position = position;
        Body = Root.AddComponent<RigidBody>();
        Body.Mass = Mass;
        Body.Drag = 0.05f;
        Body.MaxAngularVelocity = 5f;
        var box = Root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.6f, 4.2f);
        box.Center = new Vector3(0f, 0.35f, 0f);
        Body.CenterOfMass = new Vector3(0f, 0.1f, 0f);
        string[] names = ["FL", "FR", "RL", "RR"];
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject(names[i], Root.Transform);
            // Even indices go left and the first two go to the front, so index 1 (FR) sits at X
            // 0.8, Z 1.3 by default.
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -halfTrack : halfTrack, 0f, i < 2 ? 1.3f : -1.3f);
            var wheel = w.AddComponent<PhysicsWheel>();
            wheel.Radius = Radius;
            wheel.Mass = 20f;
            wheel.ForwardFriction = Forward;
            wheel.SidewaysFriction = Sideways;
            Wheels[i] = wheel;
        }
        TuneSuspension();
    }

    /// <summary>Spring from a natural frequency and damping ratio, travel so the car rests at its target position.</summary>
    public void TuneSuspension(float naturalFrequency = 10f, float dampingRatio = 0.8f)
    {
        foreach (var w in Wheels)
        {
            // For a sprung mass of 300 kg the defaults give k = 100 * 300 = 30000 and damping 1.6
            // * sqrt(300 * 30000) = 4800. Travel is 2943 / 15000 = 0.196 m, and half of it times k
            // carries the 2943 N weight. A frequency of zero would divide by zero.
            float m = w.SprungMass;
            float k = naturalFrequency * naturalFrequency * m;
            w.Spring = new SuspensionSpring(k, dampingRatio * 2f * MathF.Sqrt(m * k), TargetPosition);
            w.SuspensionDistance = m * 9.81f / (TargetPosition * k);
            // With the values set above this is 0.35 + 0.1 - 0 - 0.03 = 0.42. It uses the centre
            // of mass, so tune again after moving that.
            w.ForceAppPointDistance = Radius + Body.CenterOfMass.Y - w.Transform.LocalPosition.Y - 0.03f;
        }
    }

    public void Run(float seconds, Action? everyFrame = null)
    {
        // Rounds to whole frames at 60 a second. The callback runs before each frame, so what it
        // sets is in place for that frame.
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            everyFrame?.Invoke();
            Loop.Frame();
        }
    }

    public Vector3 LocalVelocity => Root.Transform.InverseTransformDirection(Body.Velocity);

    /// <summary>
    /// Share of the travel in use: 0 with the spring fully extended, 1 fully compressed. With
    /// travel 0.196, radius 0.35 and the ground 0.448 below the wheel's origin it gives 0.5, the
    /// target position. A wheel without ground contact fails the test.
    /// </summary>
    public float CompressionShare(PhysicsWheel w)
    {
        Assert.True(w.GetGroundHit(out var hit), $"{w.Name} is in the air");
        var origin = w.Transform.TransformPoint(w.Center);
        float distance = Vector3.Distance(origin, hit.Point);
        return (w.SuspensionDistance + w.Radius - distance) / w.SuspensionDistance;
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, which puts its surface at height 0. Being static,
    /// this also serves tests that need a floor without a car.
    /// </summary>
    public static void BuildFloor(Floor floor)
    {
        var o = new SceneObject("Ground");
        if (floor == Floor.FlatBox)
        {
            o.Transform.Position = new Vector3(0f, -0.5f, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        }
        else
        {
            o.AddComponent<MeshCollider>().Mesh = GridMesh(120, 1f);
        }
    }

    public static Mesh GridMesh(int cells, float size) => MeshBuilder.CreateGrid(cells, size);
}
