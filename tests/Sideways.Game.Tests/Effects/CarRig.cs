using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Effects;

/// <summary>
/// A car with four wheels, lamps, sounds and emitters whose contacts the test scripts. The controller's own step
/// driver is switched off after its start; a probe calls the sub-step under test inside each physics step.
/// </summary>
public abstract class CarRig : GameFixture
{
    protected readonly SceneObject CarObject;
    protected readonly CarPhysics Car;
    protected readonly PhysicsWheel[] Wheels = new PhysicsWheel[4];
    protected readonly Dictionary<PhysicsWheel, WheelHit?> Contacts = new();
    protected readonly SceneObject Grass;
    protected readonly SceneObject Road;
    protected readonly StepProbe Probe;

    protected CarRig()
    {
        EffectTemplates.Register();
        WheelContact.Override = ReadContact;
        // The grounds sit well away from the car: the contacts are scripted, only their colliders are read.
        Grass = new SceneObject("Lawn") { Tag = "Grass" };
        Grass.Transform.Position = new Vector3(0, -50, 0);
        Grass.AddComponent<BoxCollider>();
        Road = new SceneObject("Road");
        Road.Transform.Position = new Vector3(0, -60, 0);
        Road.AddComponent<BoxCollider>();

        CarObject = new SceneObject("Car") { Tag = "Player" };
        // Weightless, so the body stays where the test puts it.
        CarObject.AddComponent<RigidBody>().UseGravity = false;
        Car = CarObject.AddComponent<CarPhysics>();
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (int i = 0; i < 4; i++)
        {
            var w = new SceneObject(names[i], CarObject.Transform);
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0.5f, i < 2 ? 1.3f : -1.3f);
            Wheels[i] = w.AddComponent<PhysicsWheel>();
            Wheels[i].Radius = 0.3f;
        }
        Car.WheelsColliders = Wheels;
        Car.Heading = Child("Headlights");
        Car.Braking = Child("BrakeLights");
        Car.Reversing = Child("ReverseLights");
        Car.Indicatoring = [Lamp(0), Lamp(1), Lamp(2), Lamp(3)];
        Car.Indicator = Sound("Indicator");
        Car.Indicator.Mute = true;
        Car.Skidmarksing = [Sound("Tyres Grass"), Sound("Tyres Asphalt")];
        Car.Impacting = [Sound("Impact 0"), Sound("Impact 1"), Sound("Impact 2")];
        Car.Skidmarks = Child("Skidmarks");
        Car.ExhaustFire = Child("ExhaustFire");
        Car.ExhaustFire.SetActive(false);
        Car.SkidingSmoker = [Emitter(), Emitter(), Emitter(), Emitter()];
        Car.NormalExhaustGas = [Emitter(), Emitter()];
        Car.HeavyExhaustGas = [Emitter(), Emitter()];
        var sparks = SceneObject.Instantiate(EffectTemplates.Sparks);
        sparks.Transform.SetParent(CarObject.Transform, keepWorldPose: false);
        sparks.GetComponent<ParticleEmitter>()!.PlayOnStart = false;
        Car.Sparkleting = sparks;

        Probe = new SceneObject("Probe").AddComponent<StepProbe>();
        SetGround(Road, 0f);
        Frames(1);                                   // runs the starts; no physics step fits in the first frame
        Car.Enabled = false;
    }

    /// <summary>All four wheels on this ground with this sideways slip.</summary>
    protected void SetGround(SceneObject ground, float slip)
    {
        foreach (var w in Wheels)
            Contacts[w] = new WheelHit { Point = w.Transform.Position - new Vector3(0, 0.5f, 0), SidewaysSlip = slip, Collider = ground.GetComponent<Collider>() };
    }

    /// <summary>Runs physics steps with the sub-step under test; the state is set again before each call.</summary>
    protected void Steps(int n, Action step)
    {
        Probe.Step = step;
        int target = Probe.Count + n;
        while (Probe.Count < target) Frames(1);
        Probe.Step = null;
    }

    private bool ReadContact(PhysicsWheel wheel, out WheelHit hit)
    {
        if (Contacts.TryGetValue(wheel, out var h) && h is { } found) { hit = found; return true; }
        hit = default;
        return false;
    }

    private SceneObject Child(string name)
    {
        var so = new SceneObject(name, CarObject.Transform);
        so.SetActive(false);
        return so;
    }

    private SceneObject Lamp(int i)
    {
        var so = new SceneObject("Indicator " + i, CarObject.Transform);
        so.AddComponent<LensFlare>().Brightness = 0f;
        return so;
    }

    private static readonly AudioClip Hum = new("hum", 8000, new float[800], loopable: true);

    private AudioSource Sound(string name)
    {
        var source = new SceneObject(name, CarObject.Transform).AddComponent<AudioSource>();
        source.Clip = Hum;
        source.Loop = true;
        return source;
    }

    private ParticleEmitter Emitter() => new SceneObject("Emitter", CarObject.Transform).AddComponent<ParticleEmitter>();

    public override void Dispose()
    {
        WheelContact.Override = null;
        base.Dispose();
    }
}

/// <summary>Calls the test's step inside each physics step, before the world moves.</summary>
public sealed class StepProbe : Behaviour
{
    public Action? Step;
    public int Count;

    protected override void OnPhysicsStep()
    {
        Count++;
        Step?.Invoke();
    }
}

