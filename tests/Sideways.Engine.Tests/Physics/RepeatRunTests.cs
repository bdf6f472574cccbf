using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Physics;

/// <summary>
/// The same world run twice gives the same trace to the last bit. The solver walks its candidate pairs in an order
/// its pair hash picks, seeded afresh for every process; a run here changes that order by giving the pair table
/// another size, which puts the same pairs in other slots.
/// </summary>
public sealed class RepeatRunTests : IDisposable
{
    public RepeatRunTests()
    {
        EngineState.Reset();
        Log.ToConsole = false;
        Log.Clear();
    }

    public void Dispose() => EngineState.Reset();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Hits = new();
        protected internal override void OnCollisionEntered(Collision c) =>
            Hits.Add($"{GameTime.FrameCount} {c.Collider.Name} {Bits(c.RelativeVelocity)} {Bits(c.Contacts[0].Point)}");
    }

    private static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    /// <summary>A box car sliding broadside along a row of short posts, meeting several of them within one step.</summary>
    private static List<string> Run(int pairSlots)
    {
        EngineState.Reset();
        Log.ToConsole = false;
        BroadphasePairs.UseTable(SceneManager.Active.Physics.jw.DynamicTree, pairSlots);
        TestCar.BuildFloor(Floor.FlatBox);
        for (int i = 0; i < 24; i++)
        {
            var post = new SceneObject($"Post {i}");
            post.Transform.Position = new Vector3(3f, 0.3f, -6f + i * 0.8f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 0.6f);
        }
        var car = new SceneObject("Box Car");
        car.Transform.Position = new Vector3(0f, 0.46f, 0f);
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1200f;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.9f, 4.2f);
        var recorder = car.AddComponent<Recorder>();
        var loop = new GameLoop(new HeadlessBackend());
        loop.Frame();
        body.Velocity = new Vector3(9f, 0f, 4f);
        body.AngularVelocity = new Vector3(0f, 0.3f, 0f);
        var trace = new List<string>();
        for (int f = 0; f < 150; f++)
        {
            loop.Frame();
            trace.Add($"{f} {Bits(car.Transform.Position)} {Bits(body.Velocity)} {Bits(body.AngularVelocity)}");
        }
        Assert.True(recorder.Hits.Count >= 2, $"the car met {recorder.Hits.Count} posts");
        trace.AddRange(recorder.Hits);
        return trace;
    }

    [Fact]
    public void A_car_scraping_a_row_of_posts_repeats_whatever_order_the_solver_finds_its_contacts_in()
    {
        var first = Run(BroadphasePairs.SmallSlots);
        foreach (int slots in new[] { 2048, 4096, 16384, 65536 })
        {
            var again = Run(slots);
            int at = Enumerable.Range(0, Math.Min(first.Count, again.Count)).FirstOrDefault(i => first[i] != again[i], -1);
            Assert.True(at < 0 && first.Count == again.Count,
                $"with {slots} pair slots the run parted at line {at}: '{(at < 0 ? "" : first[at])}' against '{(at < 0 ? "" : again[at])}'");
        }
    }
}
