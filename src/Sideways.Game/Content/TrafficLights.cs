using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// Traffic lights for a street junction: two lights (one for the approaches along z, one for those
/// along x) half a cycle apart, each with a three-lamp head on a pole at the right of every approach.
/// The red and yellow lamps each have a "Stop" volume across the approach lane just before the
/// crossing that stands there only while its lamp is lit, so traffic stops at red and yellow and goes at green.
/// </summary>
internal static class TrafficLights
{
    public const float LaneOffset = 3.5f;
    /// <summary>Distance from the junction centre to the middle of the stop volume.</summary>
    public const float StopDistance = 12.8f;

    private static readonly Color RedLamp = new(1f, 0.12f, 0.08f);
    private static readonly Color YellowLamp = new(1f, 0.72f, 0.1f);
    private static readonly Color GreenLamp = new(0.15f, 1f, 0.45f);
    private static readonly Color Housing = new(0.12f, 0.13f, 0.12f);
    private static readonly Color Pole = new(0.3f, 0.31f, 0.3f);
    private static readonly Color DarkLens = new(0.16f, 0.15f, 0.13f);

    /// <summary>The travel directions of the approaches each of the junction's two lights serves.</summary>
    private static readonly Vector3[][] Approaches = [[Vector3.UnitZ, -Vector3.UnitZ], [Vector3.UnitX, -Vector3.UnitX]];

    /// <summary>Builds both lights of a junction; the one for travel along z starts at green.</summary>
    public static void Junction(Transform parent, StaticWorld w, Vector2 centre, float ground)
    {
        for (int k = 0; k < 2; k++)
            Light(parent, w, $"Traffic Light {centre.X:0},{centre.Y:0} {(k == 0 ? "NS" : "EW")}", centre, ground, Approaches[k], k == 0 ? Dummy.Cycle : Dummy.Cycle / 2f);
    }

    public static Dummy Light(Transform parent, StaticWorld w, string name, Vector2 centre, float ground, Vector3[] approaches, float timer)
    {
        var light = new SceneObject(name, parent);
        var c = new Vector3(centre.X, 0f, centre.Y);
        light.Transform.Position = c;
        var heads = new SceneObject("Heads", light.Transform);
        var stops = new SceneObject("Stop Lines", light.Transform);
        foreach (var d in approaches)
        {
            var right = new Vector3(d.Z, 0, -d.X);
            float yaw = MathF.Atan2(-d.X, -d.Z) * MathX.Rad2Deg;   // the head faces the traffic it serves
            var foot = c - d * 8.6f + right * 8.6f + new Vector3(0, ground, 0);
            var b = w.On("plain");
            b.Cylinder(0.1f, 4.4f, 8, Pole, At(foot + new Vector3(0, 2.2f, 0)), bottom: false);
            var headAt = foot + new Vector3(0, 3.6f, 0) - right * 0.05f;
            b.Box(new Vector3(0.42f, 1.2f, 0.3f), Housing, At(headAt, yaw));
            w.BoxCollider(foot + new Vector3(0, 2.2f, 0), new Vector3(0.24f, 4.4f, 0.24f), name: "Signal Pole");
            var facing = -d;
            var head = new SceneObject("Head", heads.Transform);
            head.Transform.Position = headAt;
            head.Transform.EulerAngles = new Vector3(0, yaw, 0);
            var red = Lamp(head.Transform, "Red", RedLamp, 0.36f, facing, b, headAt, yaw);
            var yellow = Lamp(head.Transform, "Yellow", YellowLamp, 0f, facing, b, headAt, yaw);
            Lamp(head.Transform, Names.Green, GreenLamp, -0.36f, facing, b, headAt, yaw);
            var stop = StopVolume.Add(stops.Transform, new Vector3(3.2f, 1.6f, 2f));
            stop.Transform.Position = c - d * StopDistance + right * LaneOffset + new Vector3(0, 1f, 0);
            stop.Transform.Rotation = MathX.LookRotation(d);
            stop.Lamps = [red, yellow];
        }
        // Added after its lamps exist: the light finds them when it is created.
        var dummy = light.AddComponent<Dummy>();
        dummy.Red = new Transform[approaches.Length];
        dummy.Yellow = new Transform[approaches.Length];
        dummy.Green = new Transform[approaches.Length];
        dummy.Timer = timer;
        return dummy;
    }

    private static SceneObject Lamp(Transform head, string name, Color colour, float height, Vector3 facing, MeshBuilder housing,
        Vector3 headAt, float yaw)
    {
        var lens = headAt + new Vector3(0, height, 0) + facing * 0.16f;
        // The unlit lens and its hood are part of the static pole; the lit lamp covers the lens.
        housing.Cylinder(0.13f, 0.03f, 10, DarkLens, At(lens, new Vector3(90, yaw, 0)));
        housing.Box(new Vector3(0.34f, 0.04f, 0.16f), Housing, At(lens + new Vector3(0, 0.16f, 0) + facing * 0.06f, yaw));
        var lamp = new SceneObject(name, head);
        lamp.Transform.Position = lens + facing * 0.02f;
        lamp.Transform.EulerAngles = new Vector3(90, yaw, 0);
        // A lit lamp is its glow: the glows are drawn in one batch, a lens mesh per lamp would be a draw each.
        var glow = new SceneObject("Glow", lamp.Transform);
        glow.Transform.Position = lens + facing * 0.1f;
        var flare = glow.AddComponent<LensFlare>();
        flare.Color = colour;
        flare.Size = 1.3f;
        return lamp;
    }
}
