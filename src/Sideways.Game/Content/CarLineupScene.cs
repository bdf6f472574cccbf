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
    private const float Spacing = 3.4f, RowGap = 6.8f;

    public static void Register()
    {
        SceneManager.Register(Name, Build);
        SceneManager.Register(CloseupName, BuildCloseup);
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
            var car = SceneObject.Instantiate(CarCatalogue.TemplateName(i), Spot(i), MathX.Euler(0, -35f, 0));
            car.GetComponent<RigidBody>()!.IsKinematic = true;
            car.GetComponent<CarPhysics>()!.Enabled = false;
        }

        var eye = new SceneObject("Lineup Camera");
        eye.Transform.Position = new Vector3(0f, 9.5f, 9.5f);
        eye.Transform.LookAt(new Vector3(0f, 0.2f, -8.6f));
        var cam = eye.AddComponent<Engine.Camera>();
        cam.FieldOfView = 56f;
        cam.FarClip = 200f;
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
        var car = SceneObject.Instantiate(CarCatalogue.TemplateName(n), Vector3.Zero, Quaternion.Identity);
        car.GetComponent<RigidBody>()!.IsKinematic = true;
        car.GetComponent<CarPhysics>()!.Enabled = false;
        var eye = new SceneObject("Turntable Camera");
        var cam = eye.AddComponent<Engine.Camera>();
        cam.FieldOfView = 40f;
        var orbit = eye.AddComponent<OrbitCamera>();
        orbit.Radius = 7.5f;
        orbit.Height = 1.6f;
        orbit.LookHeight = 0.6f;
        orbit.DegreesPerSecond = 45f;
        orbit.Angle = 150f;
    }
}
