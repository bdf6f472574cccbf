using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// What City adds for the car's effects: bollards, a low wall and concrete blocks in the car park to knock into.
/// </summary>
public static class CityFittings
{
    private static readonly Color BollardYellow = new(0.9f, 0.75f, 0.15f);
    private static readonly Color Concrete = new(0.62f, 0.61f, 0.58f);
    private static readonly Color Stripe = new(0.12f, 0.12f, 0.12f);

    public static void Add(Scene scene, LevelSite site)
    {
        var w = new StaticWorld("City Fittings");
        w.Surface("plain", MeshKit.Lit("fitted obstacles", Color.White, 0.15f), DetailGroup.SmallProps);
        var (x0, x1, z0, z1) = CityScene.CarPark;
        // A line of bollards along the south edge, wide gaps between them to thread or clip; the middle stays
        // open for drifting.
        float bz = z0 + 6f;
        for (float x = 22f; x <= 58f; x += 4f)
        {
            w.Box("plain", new Vector3(x, 0.45f, bz), new Vector3(0.3f, 0.9f, 0.3f), BollardYellow, name: "Bollard");
            w.On("plain").Box(new Vector3(0.32f, 0.08f, 0.32f), Stripe, MeshKit.At(x, 0.7f, bz));
        }
        // A low wall along the west edge of the car park, and a few loose blocks.
        w.Box("plain", new Vector3(x0 + 3f, 0.5f, (z0 + z1) / 2f), new Vector3(0.6f, 1f, 60f), Concrete, name: "Wall");
        w.Box("plain", new Vector3(85f, 0.5f, z0 + 12f), new Vector3(30f, 1f, 0.6f), Concrete, name: "Wall");
        foreach (var (x, z) in new[] { (150f, -160f), (156f, -154f), (162f, -163f), (120f, -60f) })
            w.Box("plain", new Vector3(x, 0.4f, z), new Vector3(1.6f, 0.8f, 0.8f), Concrete * 1.1f, yaw: x * 7f, name: "Block");
        _ = x1;
        w.Finish();
    }
}
