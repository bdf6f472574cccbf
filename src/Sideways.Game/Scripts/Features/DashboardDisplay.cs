using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scripts.Features.Database;

namespace Sideways.Game;

/// <summary>
/// The in-race interface on the object tagged "Features": drift scoring and earnings, gear and speed
/// read-outs with their needles, the nitro gauge, the level's camera switching with the action camera
/// and the random views, and the in-race buttons. Every frame runs the drift, camera, nitro and meter
/// steps in that order.
/// </summary>
public sealed partial class DashboardDisplay : Behaviour
{
    public SceneObject? Playing;
    public CarPhysics? Player;
    public AndroidPhone? Android;
    public bool Yavaslasinmi;
    public bool Degisting;
    public bool RandomationDegisting;
    /// <summary>Index in <see cref="Kameralar"/> of the camera in use; 3 is the interior camera.</summary>
    public int Cameraying;
    public int ActioningCount;
    public int RandomationCount;
    /// <summary>Boosted top speed: an addition to the car's own until start, the boosted value after.</summary>
    public float MaxSpeed = 50f;
    /// <summary>Boosted torque: an addition to the car's own until start, the boosted value after.</summary>
    public float EngineTorque = 500f;
    public float MaxSpeedPlayer;
    public float EngineTorquePlayer;
    /// <summary>Drift points banked during this run.</summary>
    public float Resulting;
    /// <summary>Points of the drift in progress; 0 while none runs.</summary>
    public float Kaymaying;
    /// <summary>Money earned during this run, fractions kept.</summary>
    public float Moneying;
    /// <summary>Grace timer of the running drift: 5 while sliding, down at 2 per second after.</summary>
    public float Timering;
    /// <summary>Mirror of the saved money under "Cashing".</summary>
    public float Dollaring;
    public float TimeingRandomation;
    /// <summary>0 gear, 1 speed.</summary>
    public Label[] TextingMeter = [];
    public RectTransform? RPMNeedle;
    public RectTransform? KMHNeedle;
    /// <summary>The nitro gauge, 0 empty to 1 full.</summary>
    public Image? Shifter;
    /// <summary>Nitro-firing indicator; its image shows only while boosting.</summary>
    public SceneObject? Image;
    /// <summary>0 run score, 1 run money, 2 points of the drift in progress, 3 rating.</summary>
    public Label[] TextingDrift = [];
    public SceneObject? Panelling;
    /// <summary>The level's cameras: 3 interior, 4 action camera, 5 holder of the random views.</summary>
    public SceneObject[] Kameralar = [];
    /// <summary>Random views; the last entry takes no part.</summary>
    public SceneObject[] Randomation = [];
    /// <summary>Action camera vantage points: 0 the start, 10 rides with the car.</summary>
    public SceneObject[] Actioning = [];
    public Label? TextingKamera;
    /// <summary>Grip-mode selector; its index goes to the car every frame.</summary>
    public Dropdown? WheelsPhysics;

    private const string CashingKey = PrefKeys.Cashing;
    private const int InteriorCamera = 3;
    private const int ActionCamera = 4;
    private const int RandomCamera = 5;
    private const int CarVantage = 10;

    private Image? nitroImage;

    protected override void OnStart()
    {
        Android = GetComponent<AndroidPhone>();
        Dollaring = Services.Prefs.GetInt(CashingKey);
        Playing = SceneObject.FindWithTag(Names.Player);
        Player = Playing?.GetComponent<CarPhysics>();
        // The scene shows the first view's name as built; it reads in the stored language like every later one.
        if (TextingKamera is not null) TextingKamera.Text = Wording.Of(TextingKamera.Text);
        if (Player is not null)
        {
            MaxSpeed += Player.MaxSpeed;
            EngineTorque += Player.EngineTorque;
            MaxSpeedPlayer = Player.MaxSpeed;
            EngineTorquePlayer = Player.EngineTorque;
        }
        nitroImage = Image?.GetComponent<Image>();
        // The read-outs write their figures into their own characters; the room for them is made now.
        foreach (var label in TextingMeter) label?.ReserveChars(NumberText.Room);
        foreach (var label in TextingDrift) label?.ReserveChars(NumberText.Room);

        var interior = SceneObject.FindWithTag(Names.Interior);
        if (interior is not null && Kameralar.Length > InteriorCamera)
        {
            var cam = Kameralar[InteriorCamera].Transform;
            cam.SetParent(interior.Transform.Parent);
            cam.Position = interior.Transform.Position;
        }
        if (Playing is not null)
        {
            if (Kameralar.Length > RandomCamera)
            {
                // A world position, not an offset: the views under it are laid out for that.
                var holder = Kameralar[RandomCamera].Transform;
                holder.SetParent(Playing.Transform);
                holder.Position = new Vector3(0f, -0.1f, 0f);
            }
            if (Actioning.Length > CarVantage)
            {
                var point = Actioning[CarVantage].Transform;
                point.SetParent(Playing.Transform);
                var p = point.Position;
                point.Position = new Vector3(p.X, 1f, p.Z);
            }
        }
        if (Kameralar.Length > ActionCamera && Actioning.Length > 0)
            Kameralar[ActionCamera].Transform.Position = Actioning[0].Transform.Position + new Vector3(0f, 5f, 0f);
    }

    protected override void OnTick()
    {
        KeyBindings();
        Drifting();
        Cameraing();
        NitroBoosting();
        SpeedoMetering();
    }

    /// <summary>Camera switching, the action camera and the random views.</summary>
    public void Cameraing()
    {
        var cams = Kameralar;
        for (int i = 0; i < cams.Length; i++)
        {
            if (!Degisting) continue;
            cams[i].SetActive(false);
            if (Cameraying >= 0 && Cameraying < cams.Length)
            {
                var chosen = cams[Cameraying];
                chosen.SetActive(true);
                if (TextingKamera is not null) TextingKamera.Text = Wording.Of(chosen.Name);
            }
            if (i == cams.Length - 1) Degisting = false;
        }

        if (cams.Length > ActionCamera && cams[ActionCamera].ActiveSelf && cams[ActionCamera].ActiveInHierarchy && Playing is not null && Player is not null)
            ActionCameraStep(cams[ActionCamera].Transform);

        if (cams.Length > RandomCamera && cams[RandomCamera].ActiveInHierarchy)
            RandomViewStep();
    }

    private void ActionCameraStep(Transform cam)
    {
        var car = Playing!.Transform.Position;
        cam.LookAt(car);
        float d = Vector3.Distance(car, cam.Position);
        if (ActioningCount == Actioning.Length - 2) ActioningCount = 0;
        float mph = Player!.Mph;
        if (d > 40f && mph < 100f)
        {
            ActioningCount++;
            int r = Services.Random.Range(0, 20);
            if (ActioningCount < 0 || ActioningCount >= Actioning.Length) return;
            var point = Actioning[ActioningCount].Transform;
            cam.Position = point.Position;
            cam.EulerAngles = point.EulerAngles + new Vector3(r, r, r);
        }
        else if (mph > 100f)
        {
            // Too fast to follow from the roadside: move on to the next camera.
            ChangeKameraing();
        }
    }

    private void RandomViewStep()
    {
        TimeingRandomation -= GameTime.Delta;
        var views = Randomation;
        if (TimeingRandomation <= 0f)
        {
            RandomationCount = Services.Random.Range(0, views.Length - 1);
            TimeingRandomation = 10f;
            RandomationDegisting = true;
        }
        for (int i = 0; i <= views.Length - 2; i++)
        {
            if (!RandomationDegisting) continue;
            views[i].SetActive(false);
            if (RandomationCount >= 0 && RandomationCount < views.Length) views[RandomationCount].SetActive(true);
            if (i == views.Length - 2) RandomationDegisting = false;
        }
    }

    /// <summary>Boost while the car's nitro is on and the gauge holds some; refill otherwise.</summary>
    public void NitroBoosting()
    {
        var car = Player;
        var gauge = Shifter;
        if (car is null || gauge is null) return;
        float dt = GameTime.Delta;
        float fill = gauge.FillAmount;
        if (car.Nitro && fill > 0f)
        {
            if (Android is not null) Android.Vertical = 1f;
            if (nitroImage is not null) nitroImage.Enabled = true;
            fill -= dt / 10f;
            car.EngineTorque = EngineTorque;
            car.MaxSpeed = MaxSpeed;
        }
        else
        {
            if (nitroImage is not null) nitroImage.Enabled = false;
            fill += dt / 12f;
            car.EngineTorque = EngineTorquePlayer;
            car.MaxSpeed = MaxSpeedPlayer;
            car.Nitro = false;
        }
        gauge.FillAmount = MathX.Clamp01(fill);
    }

    /// <summary>Gear and speed texts, and the two needles.</summary>
    public void SpeedoMetering()
    {
        var car = Player;
        if (car is null) return;
        if (TextingMeter.Length > 0) gearText.Show(TextingMeter[0], car.CurrentGear, "0");
        if (TextingMeter.Length > 1) speedText.Show(TextingMeter[1], car.Mph, "000");
        if (KMHNeedle is not null) SetNeedle(KMHNeedle.Transform, -car.Kmh);
        if (RPMNeedle is not null)
        {
            float p = car.Engine is not null ? car.Engine.Pitch : 0f;
            SetNeedle(RPMNeedle.Transform, -290f * p - 90f - 150f);
        }
    }

    private static void SetNeedle(Transform needle, float z)
    {
        var e = needle.LocalEulerAngles;
        needle.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }
}
