using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// Gives a car its contact shadow: one soft dark patch the size of its footprint, darker still where the wheels
/// touch the ground, on a material of the car's own that <see cref="ContactShadow"/> fades with the height.
/// One quad a car, so a street of traffic costs a draw per car.
/// </summary>
internal static class ContactShadows
{
    private const int Size = 64;
    private static Mesh? quad;
    private static readonly Dictionary<(int, int, int, int, int, int), Texture> patches = new();

    /// <param name="wheels">Where the wheels touch the ground in the car's axes (x across, y along), metres.</param>
    /// <param name="wheelSize">Width and length of a wheel's footprint, metres.</param>
    public static ContactShadow Add(SceneObject root, float width, float length, Vector2[] wheels, Vector2 wheelSize)
    {
        quad ??= new MeshBuilder().Plane(1f, 1f, Color.White).ToMesh("contact shadow");
        // The patch reaches a little past the body so its soft edge falls outside the car.
        var area = new Vector2(width * 1.3f, length * 1.15f);
        var shade = new Material(root.Name + " contact shadow", new Color(0f, 0f, 0f, 0.75f))
        {
            Transparent = true, Unlit = true, Specular = 0f, Texture = Patch(area, wheels, wheelSize),
        };
        var so = new SceneObject("Contact Shadow", root.Transform);
        so.Transform.LocalScale = new Vector3(area.X, 1f, area.Y);
        MeshRenderer.Attach(so, quad, shade).CastShadows = false;

        var c = root.AddComponent<ContactShadow>();
        c.Patch = so.Transform;
        c.Shade = shade;
        return c;
    }

    /// <summary>The four wheels of a car with this track and these axle positions along it.</summary>
    public static Vector2[] FourWheels(float track, float front, float rear) =>
        [new(-track / 2f, front), new(track / 2f, front), new(-track / 2f, rear), new(track / 2f, rear)];

    /// <summary>
    /// The patch's picture (alpha only): a rounded rectangle soft toward its edge, with a dark oval under each
    /// wheel. Cached by size in centimetres, so cars of one shape share it.
    /// </summary>
    private static Texture Patch(Vector2 area, Vector2[] wheels, Vector2 wheelSize)
    {
        var key = ((int)(area.X * 100), (int)(area.Y * 100), wheels.Length, wheels.Length > 0 ? (int)(wheels[0].X * 100) : 0,
            wheels.Length > 0 ? (int)((wheels[0].Y - wheels[^1].Y) * 100) : 0, (int)(wheelSize.X * 100));
        if (patches.TryGetValue(key, out var cached)) return cached;
        var spots = wheels.Select(w => new Vector2(w.X / area.X + 0.5f, w.Y / area.Y + 0.5f)).ToArray();
        var spot = new Vector2(wheelSize.X * 1.5f / area.X, wheelSize.Y * 1.4f / area.Y) * 0.5f;
        var tex = Texture.Generate(Size, Size, (u, v) =>
        {
            float x = MathF.Abs(u * 2f - 1f), y = MathF.Abs(v * 2f - 1f);
            float d = MathF.Pow(MathF.Pow(x, 3f) + MathF.Pow(y, 3f), 1f / 3f);
            float body = Smooth(1f - Math.Clamp((d - 0.5f) / 0.5f, 0f, 1f)) * 0.62f;
            float wheel = 0f;
            foreach (var s in spots)
            {
                float dx = (u - s.X) / spot.X, dy = (v - s.Y) / spot.Y;
                wheel = MathF.Max(wheel, Smooth(1f - Math.Clamp(MathF.Sqrt(dx * dx + dy * dy), 0f, 1f)));
            }
            return new Color(0f, 0f, 0f, MathF.Max(body, wheel));
        }, "contact shadow");
        patches[key] = tex;
        return tex;
    }

    private static float Smooth(float a) => a * a * (3f - 2f * a);
}
