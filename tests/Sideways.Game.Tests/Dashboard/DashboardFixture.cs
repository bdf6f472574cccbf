/*
 * Builds the shared scene for the dashboard tests without loading a real one. The constructor
 * resets preferences and the random seed, creates the car, then the widgets, cameras, views and
 * points, and finally hands them to the dashboard. It runs no frame itself, so a derived test can
 * still change the set-up before its first Frames call triggers the start code. Positions and
 * counts here are repeated as expected numbers in the tests, so changing one means changing both.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Dashboard;

/// <summary>
/// A car that does not drive itself (the tests write its readings), and a "Features" object with the
/// dashboard and every widget and camera it drives. Frame 1 runs the dashboard's start.
/// </summary>
public abstract class DashboardFixture : GameFixture
{
    protected const float Frame = 1f / 60f;

    protected readonly SceneObject Car;
    protected readonly CarPhysics Physics;
    protected readonly SceneObject InteriorMarker;
    protected readonly AndroidPhone Phone;
    protected readonly DashboardDisplay Dash;
    protected readonly Label[] Meter;
    protected readonly Label[] Drift;
    protected readonly SceneObject Panel;
    protected readonly Image Gauge;
    protected readonly Image Firing;
    protected readonly Dropdown Grip;
    protected readonly Label CameraName;
    protected readonly SceneObject[] Cameras;
    protected readonly SceneObject[] Views;
    protected readonly SceneObject[] Points;

    protected DashboardFixture(float startMoney = 0f)
    {
        Services.Prefs = new Prefs();
        Services.Prefs.SetInt("Language", 1); // the texts as built: English, as the launch scene writes it on an English desktop
        // An amount of 0 leaves the key unset, so the default applies; fractions are dropped by
        // the cast.
        if (startMoney != 0f) Services.Prefs.SetInt("Cashing", (int)startMoney);
        // A fixed seed makes the random camera draws the same on each run.
        RandomSource.Shared.Reseed(7);

        Car = new SceneObject("Car") { Tag = "Player" };
        Car.Transform.Position = new Vector3(10f, 0.25f, 20f);
        Physics = Car.AddComponent<CarPhysics>();
        // With the component disabled, its frame update does not overwrite the speed and other
        // readings that tests write.
        Physics.Enabled = false;
        Physics.Engine = Car.AddComponent<AudioSource>();
        InteriorMarker = new SceneObject("Seat", Car.Transform) { Tag = "Interior" };
        InteriorMarker.Transform.LocalPosition = new Vector3(-0.4f, 1.1f, 0.1f);

        var features = new SceneObject("Features") { Tag = "Features" };
        features.AddComponent<RectTransform>().Stretch();
        features.AddComponent<Canvas>();
        Phone = features.AddComponent<AndroidPhone>();
        Dash = features.AddComponent<DashboardDisplay>();

        Meter = [Text(features, "Gear"), Text(features, "Speed")];
        Panel = new SceneObject("Drift Panel", features.Transform);
        Panel.AddComponent<RectTransform>();
        // The order matters, as the dashboard receives these by index. The last two sit under the
        // panel and so disappear with it, while score and money stay.
        Drift = [Text(features, "Score"), Text(features, "Money"), Text(Panel, "Points"), Text(Panel, "Rating")];
        Gauge = UiFactory.Gauge(features.GetComponent<RectTransform>()!, "Nitro", Vector2.Zero, new Vector2(200, 20));
        Firing = UiFactory.Image(features.GetComponent<RectTransform>()!, "Firing", Color.White, Vector2.Zero, new Vector2(20, 20));
        // Six options, the same number the City scene is expected to have.
        Grip = UiFactory.Dropdown(features.GetComponent<RectTransform>()!, "Grip", Vector2.Zero, new Vector2(200, 40), null,
            "A", "B", "C", "D", "E", "F");
        CameraName = Text(features, "Camera Name");

        Cameras = new SceneObject[6];
        for (int i = 0; i < Cameras.Length; i++)
        {
            Cameras[i] = new SceneObject("Camera " + i);
            // Only camera 0 starts active, matching the dashboard's initial index.
            Cameras[i].SetActive(i == 0);
        }
        Views = new SceneObject[5];
        for (int i = 0; i < Views.Length; i++)
        {
            // The views hang under camera 5, so they can only be seen while that camera is active.
            Views[i] = new SceneObject("View " + i, Cameras[5].Transform);
            Views[i].SetActive(false);
        }
        // Twelve points: 1 to 10 take turns, 10 rides with the car, 11 closes the list.
        Points = new SceneObject[12];
        for (int i = 0; i < Points.Length; i++)
        {
            Points[i] = new SceneObject("Point " + i);
            // These points lie hundreds of units from the car, so the action camera finds none of
            // them near enough to stay on.
            Points[i].Transform.Position = new Vector3(500f + 30f * i, 3f, -400f);
        }
        // Only 4 and 6 units from the car in X and Z, which makes it the one point where the
        // action camera settles.
        Points[10].Transform.Position = new Vector3(14f, 7f, 26f);

        Dash.TextingMeter = Meter;
        Dash.RPMNeedle = Needle(features, "Rev Needle");
        Dash.KMHNeedle = Needle(features, "Speed Needle");
        Dash.Shifter = Gauge;
        Dash.Image = Firing.SceneObject;
        Dash.TextingDrift = Drift;
        Dash.Panelling = Panel;
        Dash.Kameralar = Cameras;
        Dash.Randomation = Views;
        Dash.Actioning = Points;
        Dash.TextingKamera = CameraName;
        Dash.WheelsPhysics = Grip;
    }

    private static Label Text(SceneObject parent, string name)
    {
        var so = new SceneObject(name, parent.Transform);
        return so.AddComponent<Label>();
    }

    private static RectTransform Needle(SceneObject parent, string name) =>
        new SceneObject(name, parent.Transform).AddComponent<RectTransform>();

    /// <summary>Runs frames with the reference wheel sliding (or not).</summary>
    protected void Slide(bool sliding, int frames)
    {
        // Replaces the measured wheel slip with a fixed value: 0.4 counts as sliding, 0 as grip.
        // It stays in force after the call until the next one changes it.
        Dash.SlipOverride = sliding ? 0.4f : 0f;
        Frames(frames);
    }

    /// <summary>
    /// Turns an angle given as 0 to 360 into -180 to 180, so that a needle slightly past zero reads
    /// as a small negative number: 350 becomes -10, while 180 stays 180.
    /// </summary>
    protected static float SignedZ(Transform t)
    {
        float z = t.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }
}
