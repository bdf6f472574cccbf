using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Content.MeshKit;

namespace Sideways.Game.Content;

/// <summary>
/// Every car of the catalogue parked in rows on a light floor, numbered from the front left, for looking them
/// over side by side. The cars stand still (their bodies are held), and nothing drives.
/// </summary>
public static class CarLineupScene
{
    public const string Name = "Car Lineup";
    private const int PerRow = 5;
    private const float Spacing = 3.6f, RowGap = 6.2f;

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        SceneManager.Register(CloseupName, BuildCloseup);
        SceneManager.Register(PartsName, BuildParts);
    }

    /// <summary>Where car <paramref name="car"/> is parked.</summary>
    public static Vector3 Spot(int car) => new(((PerRow - 1) / 2f - car % PerRow) * Spacing, 0f, -(car / PerRow) * RowGap);

    private static void Build(Scene scene)
    {
        scene.RenderSettings.FogDensity = 0f;
        var world = new StaticWorld("Lineup");
        world.Surface("floor", Lit("lineup floor", Color.White, 0.05f));
        world.Box("floor", new Vector3(0, -0.5f, -10f), new Vector3(60, 1f, 60), new Color(0.78f, 0.78f, 0.76f), name: "Floor");
        world.Finish();

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 1.05f;

        for (int i = 0; i < CarCatalogue.Count; i++)
        {
            // Turned a little, so each shows its nose and its side.
            Showpiece.Place(CarCatalogue.TemplateName(i), Spot(i), -35f);
        }

        var eye = new SceneObject("Lineup Camera");
        eye.Transform.Position = new Vector3(0f, 15f, 19f);
        eye.Transform.LookAt(new Vector3(0f, 0f, -9.5f));
        var cam = eye.AddComponent<Engine.Camera>();
        // From far off and narrow, so the back row is not much smaller than the front.
        cam.FieldOfView = 36f;
        cam.FarClip = 200f;
    }

    public const string PartsName = "Car Parts";

    // The neon colours of fittings 1 to 6 for the parts row (fitting 0 is see-through).
    private static readonly Color[] NeonShades =
    [
        new(0.5073529f, 0.5073529f, 0.5073529f, 0f), new(0f, 0f, 0.2270291f), new(0.2636397f, 0f, 0f), new(0f, 0.1794233f, 0f),
        new(0.2233615f, 0f, 0.1574556f), new(0f, 0f, 0f), new(0.4577079f, 0.2922214f, 0f),
    ];

    /// <summary>Seven copies of the car under "Playing", copy k wearing fitting k of every category.</summary>
    public static void BuildParts(Scene scene)
    {
        scene.RenderSettings.FogDensity = 0f;
        var world = new StaticWorld("Parts Floor");
        world.Surface("floor", Lit("parts floor", Color.White, 0.05f));
        world.Box("floor", new Vector3(0, -0.5f, -4f), new Vector3(60, 1f, 30), new Color(0.78f, 0.78f, 0.76f), name: "Floor");
        world.Finish();
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;
        int n = Services.Prefs.GetInt("Playing");
        if (n < 0 || n >= CarCatalogue.Count) n = 0;
        for (int k = 0; k < CarParts.Fittings; k++)
        {
            var car = Showpiece.Place(CarCatalogue.TemplateName(n), new Vector3((3 - k) * 3.2f, 0f, -Math.Abs(3 - k) * 0.8f), -35f);
            var parts = car.GetComponent<CarParts>()!;
            CarParts.Show(parts.SpoilerModels, k);
            CarParts.Show(parts.HoodModels, k);
            CarParts.Show(parts.RoofModels, k);
            foreach (var wheel in parts.WheelsModels)
            {
                var from = parts.WheelsTemplates[k].GetComponent<MeshRenderer>()!;
                var to = wheel.GetComponent<MeshRenderer>()!;
                to.Mesh = from.Mesh;
                to.SharedMaterial = from.SharedMaterial;
            }
            foreach (var neon in parts.NeonModels) neon.GetComponent<MeshRenderer>()!.Material.Color = NeonShades[k];
        }
        var eye = new SceneObject("Parts Camera");
        eye.Transform.Position = new Vector3(0f, 5.5f, 9f);
        eye.Transform.LookAt(new Vector3(0f, 0.4f, -1.5f));
        var cam = eye.AddComponent<Engine.Camera>();
        cam.FieldOfView = 62f;
    }

    public const string CloseupName = "Car Closeup";

    /// <summary>The car chosen under "Playing" alone on a turntable, the camera circling it.</summary>
    public static void BuildCloseup(Scene scene)
    {
        scene.RenderSettings.FogDensity = 0f;
        var world = new StaticWorld("Turntable");
        world.Surface("floor", Lit("turntable floor", Color.White, 0.05f));
        world.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1f, 40), new Color(0.78f, 0.78f, 0.76f), name: "Floor");
        world.Finish();
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;
        int n = Services.Prefs.GetInt("Playing");
        if (n < 0 || n >= CarCatalogue.Count) n = 0;
        Showpiece.Place(CarCatalogue.TemplateName(n), Vector3.Zero, 0f);
        var eye = new SceneObject("Turntable Camera");
        var cam = eye.AddComponent<Engine.Camera>();
        cam.FieldOfView = 40f;
        var orbit = eye.AddComponent<OrbitCamera>();
        orbit.Radius = 6.5f;
        orbit.Height = 1.8f;
        orbit.LookHeight = 0.55f;
        orbit.DegreesPerSecond = 45f;
        orbit.Angle = 120f;
    }
}
