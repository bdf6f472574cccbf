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
        Stage(scene, "Lineup", new Vector3(0, -0.5f, -10f), new Vector3(60, 1f, 60));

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

    /// <summary>A fogless floor under a warm sun, where the cars are shown.</summary>
    private static void Stage(Scene scene, string name, Vector3 floorCentre, Vector3 floorSize)
    {
        scene.RenderSettings.FogDensity = 0f;
        var world = new StaticWorld(name);
        world.Surface("floor", Lit(name.ToLowerInvariant() + " floor", Color.White, 0.05f));
        world.Box("floor", floorCentre, floorSize, new Color(0.78f, 0.78f, 0.76f), name: "Floor");
        world.Finish();
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = 1.05f;
    }

    /// <summary>The car under "Playing", or car 0 when the stored index is out of range.</summary>
    private static int ChosenCar()
    {
        int n = Services.Prefs.GetInt("Playing");
        return n < 0 || n >= CarCatalogue.Count ? 0 : n;
    }

    /// <summary>Seven copies of the car under "Playing", copy k wearing fitting k of every category.</summary>
    public static void BuildParts(Scene scene)
    {
        Stage(scene, "Parts Floor", new Vector3(0, -0.5f, -4f), new Vector3(60, 1f, 30));
        int n = ChosenCar();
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
            foreach (var neon in parts.NeonModels) neon.GetComponent<MeshRenderer>()!.Material.Color = Scripts.Features.Database.ModificationSelectedSystem.NeonColors[k];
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
        Stage(scene, "Turntable", new Vector3(0, -0.5f, 0), new Vector3(40, 1f, 40));
        int n = ChosenCar();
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
