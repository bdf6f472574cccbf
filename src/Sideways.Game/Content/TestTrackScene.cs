using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// A small proving ground for tests and tuning: a long flat asphalt pad with lane lines, a grass patch
/// and a slope.
/// </summary>
public static class TestTrackScene
{
    /// <summary>Where the car starts: the south end of the pad, facing north (+z).</summary>
    public static readonly Vector3 StartPoint = new(0, 0, -520);

    /// <summary>The grass patch's centre and size (tagged "Grass").</summary>
    public static readonly Vector3 GrassCentre = new(-90, 0, -300);
    public static readonly Vector3 GrassSize = new(60, 0, 120);

    /// <summary>The pad's scenery; the driving level's builder adds the car, cameras and controls.</summary>
    internal static LevelSite Build(Scene scene)
    {
        var world = new StaticWorld("Track");
        world.Surface("asphalt", new Material("track asphalt", Color.White) { Texture = Textures.Asphalt, TextureScale = new Vector2(0.125f, 0.125f), Specular = 0.05f });
        world.Surface("paint", Lit("track paint", Color.White, 0.1f));
        world.Surface("grass", new Material("track grass", Color.White) { Texture = Textures.Grass, TextureScale = new Vector2(0.1f, 0.1f), Specular = 0f });
        world.Surface("concrete", Lit("track concrete", Color.White, 0.1f));

        // The pad: 400 m wide, 1200 m long, its top at y = 0.
        world.Box("asphalt", new Vector3(0, -0.5f, 0), new Vector3(400, 1f, 1200), new Color(0.42f, 0.42f, 0.44f), name: "Pad");
        var paint = world.On("paint");
        for (float z = -590; z < 590; z += 12)
            foreach (float x in new[] { -12f, 0f, 12f })
                paint.Box(new Vector3(0.2f, 0.01f, 5f), new Color(0.95f, 0.95f, 0.95f), At(x, 0.006f, z));
        for (float z = -500; z <= 500; z += 100)
            paint.Box(new Vector3(36f, 0.01f, 0.6f), new Color(0.95f, 0.8f, 0.15f), At(0, 0.006f, z));

        // Grass: its own collider a hair above the asphalt, so the wheels touch it first.
        world.Box("grass", GrassCentre + new Vector3(0, -0.09f, 0), new Vector3(GrassSize.X, 0.2f, GrassSize.Z), new Color(0.36f, 0.58f, 0.24f), tag: Names.Grass, name: "Grass");

        // A slope 2 m high over 24 m, with a flat top and a drop at its far end.
        world.Ramp("concrete", new Vector3(90, 1f, -300), new Vector3(14, 2, 24), 0f, new Color(0.7f, 0.7f, 0.68f), "Slope");
        world.Box("concrete", new Vector3(90, 1f, -278), new Vector3(14, 2, 20), new Color(0.66f, 0.66f, 0.64f), name: "Slope Top");

        // Low walls round the pad so a car cannot fall off the world.
        foreach (float s in new[] { -1f, 1f })
        {
            world.Box("concrete", new Vector3(s * 201, 0.5f, 0), new Vector3(2, 1, 1204), new Color(0.75f, 0.75f, 0.72f), name: "Wall");
            world.Box("concrete", new Vector3(0, 0.5f, s * 601), new Vector3(404, 1, 2), new Color(0.75f, 0.75f, 0.72f), name: "Wall");
        }
        world.Finish();
        return new LevelSite();
    }
}
