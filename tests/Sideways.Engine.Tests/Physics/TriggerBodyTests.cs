using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Physics;

/// <summary>
/// A body of triggers alone (a stop box that rides with a car) is tested by the world rather than the solver;
/// it must see what the solver would: bodies, static colliders and other such boxes, entering and leaving.
/// </summary>
public sealed class TriggerBodyTests : IDisposable
{
    public TriggerBodyTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
    }

    public void Dispose() => EngineState.Reset();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    /// <summary>A weightless body with one trigger box, moved by its transform as a stop box is.</summary>
    private static SceneObject Box(string name, Vector3 at)
    {
        var so = new SceneObject(name);
        so.Transform.Position = at;
        var body = so.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.KeepAwake = true;
        var box = so.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 2f);
        box.IsTrigger = true;
        return so;
    }

    public static TheoryData<string> Others => new() { "moving body", "kinematic body", "static collider", "trigger body" };

    [Theory]
    [MemberData(nameof(Others))]
    public void A_trigger_body_moved_by_its_transform_enters_and_leaves(string kind)
    {
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(0f, 5f, 0f);
        if (kind == "trigger body") other = Box("Other", new Vector3(0f, 5f, 0f));
        else
        {
            other.AddComponent<SphereCollider>().Radius = 0.5f;
            if (kind != "static collider")
            {
                var rb = other.AddComponent<RigidBody>();
                rb.UseGravity = false;
                rb.KeepAwake = true;
                rb.IsKinematic = kind == "kinematic body";
            }
        }
        var mover = Box("Mover", new Vector3(-6f, 5f, 0f));
        var rec = mover.AddComponent<Recorder>();
        var loop = new GameLoop(new HeadlessBackend());
        for (int i = 0; i < 120; i++)
        {
            mover.Transform.Position = new Vector3(-6f + i * 0.1f, 5f, 0f);
            loop.Frame();
        }
        // The box is dynamic (weightless), so every one of these pairs is one the solver itself would test.
        Assert.Equal(new[] { "enter Other", "exit Other" }, rec.Events);
    }
}
