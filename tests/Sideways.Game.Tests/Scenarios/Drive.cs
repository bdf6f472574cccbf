using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Content;

namespace Sideways.Game.Tests.Scenarios;

/// <summary>One frame of a scripted drive, as the headless runner's trace would show it.</summary>
public readonly record struct Sample(float Time, Vector3 Position, float Mph, float Slip3, float UpY, float Seliding, float HorizontalSpeed);

/// <summary>
/// Runs a level headless with the chosen car and a keyboard script (the keys held at each game time)
/// and records every frame.
/// </summary>
public sealed class Drive
{
    private readonly GameLoop loop = new(new HeadlessBackend());

    public Drive(string scene, int car, bool touch = false)
    {
        GameContent.Register(touch);
        Services.Prefs.SetInt("Playing", car);
        Assert.True(SceneManager.LoadNow(scene));
    }

    public List<Sample> Samples { get; } = new();

    public CarPhysics Car => SceneObject.FindWithTag("Player")!.GetComponent<CarPhysics>()!;

    /// <summary>Runs until the given game time (or until stop says so), holding the keys the script names at each moment.</summary>
    public Drive Until(float seconds, Func<float, Key[]> keys, Func<bool>? stop = null)
    {
        loop.InputHook = () =>
        {
            var held = keys(GameTime.Now);
            foreach (var k in Watched) Input.State.SetKey(k, Array.IndexOf(held, k) >= 0);
        };
        while (GameTime.Now < seconds && !(stop?.Invoke() ?? false))
        {
            loop.Frame();
            var car = Car;
            var body = car.Body!;
            car.WheelsColliders[3].GetGroundHit(out var hit);
            var v = body.Velocity;
            Samples.Add(new Sample(GameTime.Now, car.Transform.Position, car.Mph, car.WheelsColliders[3].IsGrounded ? hit.SidewaysSlip : 0f,
                car.Transform.Up.Y, car.Seliding, new Vector2(v.X, v.Z).Length()));
        }
        return this;
    }

    private static readonly Key[] Watched = [Key.W, Key.S, Key.A, Key.D, Key.Space];

    /// <summary>The longest unbroken run of frames meeting a condition, in seconds.</summary>
    public float LongestRun(Func<Sample, bool> condition)
    {
        float best = 0f, start = -1f;
        foreach (var s in Samples)
        {
            if (condition(s)) { if (start < 0) start = s.Time; best = MathF.Max(best, s.Time - start); }
            else start = -1f;
        }
        return best;
    }
}
