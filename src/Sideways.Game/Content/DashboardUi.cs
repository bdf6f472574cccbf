using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// City's in-race interface and cameras: the dashboard on the "Features" object with its two dials, nitro
/// gauge, drift panel, camera name, grip-mode list and buttons, and the level's six cameras (three chase
/// cameras, the cockpit, the trackside action camera and the cinematic views).
/// </summary>
public static class DashboardUi
{
    /// <summary>The grip modes 0 to 5, as players know them.</summary>
    public static readonly string[] GripModes = ["Street", "Sport", "Grip", "Drift", "Rally", "Pro"];

    /// <summary>Action camera spots along the avenue from the start and round the car park; 0 is where it starts, 10 rides with the car, 11 closes the list.</summary>
    private static readonly Vector3[] Vantage =
    [
        new(-5.5f, 2.2f, -222), new(6, 1.4f, -195), new(-6, 3f, -150), new(12, 2.5f, -120), new(-6, 1.2f, -95),
        new(40, 5f, -60), new(-6, 2f, -40), new(6, 6f, 10), new(-5.5f, 1.5f, 60), new(95, 3f, -95),
        new(5, 1f, 12), new(6, 4f, 120),
    ];

    // Cinematic views around the car, in the car's axes: where the view sits and what it looks at.
    private static readonly (string Name, Vector3 At, Vector3 LookAt)[] Views =
    [
        ("Front Low", new(0.9f, 0.45f, 4.4f), new(0f, 0.6f, 0f)),
        ("Wheel Arch", new(-2.1f, 0.35f, 2.2f), new(0f, 0.4f, -1.2f)),
        ("High Rear", new(2.6f, 3.6f, -7f), new(0f, 0.6f, 1.5f)),
        ("Roof", new(0f, 2.1f, -1.6f), new(0f, 1.3f, 9f)),
        ("Far Side", new(-8f, 1.2f, 0f), new(0f, 0.6f, 0f)),
    ];

    private static readonly Color DialFace = new(0.06f, 0.07f, 0.09f, 0.86f);
    private static readonly Color Tick = new(0.85f, 0.87f, 0.9f, 0.9f);
    private static readonly Color RedLine = new(0.95f, 0.22f, 0.16f, 1f);
    private static readonly Color Boost = new(0.35f, 0.62f, 1f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f), BottomCentre = new(0.5f, 0f);
    private static Texture? boostIcon;

    /// <summary>Adds the dashboard and the cameras to a driving level built with the driving rig.</summary>
    public static DashboardDisplay Build(Scene scene)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        var features = roots.Find(static o => o.CompareTag(Names.Features)) ?? NewFeatures();
        var spawn = roots.Find(static o => o.Name == Names.Spawn)?.Transform.Position ?? Vector3.Zero;

        var dash = features.AddComponent<DashboardDisplay>();
        var rect = features.GetComponent<RectTransform>()!;
        var hud = UiFactory.Stretched(rect, "Dashboard");
        Instruments(hud, dash);
        DriftPanel(hud, dash);
        Buttons(hud, dash);
        Cameras(roots, dash, spawn);
        return dash;
    }

    private static SceneObject NewFeatures()
    {
        var so = new SceneObject(Names.Features) { Tag = Names.Features };
        so.AddComponent<RectTransform>().Stretch();
        // The arrows steer here: the in-race buttons take the mouse and touches, not keyboard focus.
        var canvas = so.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        canvas.KeyboardNavigation = false;
        so.AddComponent<AndroidPhone>();
        return so;
    }

    // ---- instruments ----

    private static void Instruments(RectTransform hud, DashboardDisplay dash)
    {
        // Two dials either side of the car in the chase view; with the touch panels in the bottom corners
        // they come in closer and smaller so thumbs and dials never share a spot.
        bool touch = GameContent.TouchControls;
        float Size = touch ? 164f : 204f;
        float apart = touch ? 176f : 262f;
        var speedo = Dial(hud, "Speedometer", new Vector2(-apart, 10f), Size);
        var revs = Dial(hud, "Rev Counter", new Vector2(apart, 10f), Size);

        // The needle's zero is turned so that 0 sits at 230 degrees clockwise from the top and 260 at 130,
        // leaving the bottom of the dial for the digital read-out.
        for (int kmh = 0; kmh <= 260; kmh += 20)
        {
            bool major = kmh % 40 == 0;
            DialTick(speedo, 230f + kmh, major ? 13f : 7f, major ? 3f : 2f, Tick);
            if (major) DialNumber(speedo, 230f + kmh, kmh.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        UiFactory.Label(speedo, "Speed Unit", "km/h", new Vector2(0f, 34f), new Vector2(80f, 18f), null, 13f).Color = UiTheme.TextDim;
        var speed = UiFactory.Label(speedo, "Speed", "000", new Vector2(0f, -50f), new Vector2(84f, 36f), null, 32f);
        UiFactory.Label(speedo, "Mph Unit", "mph", new Vector2(0f, -78f), new Vector2(60f, 16f), null, 13f).Color = UiTheme.Accent;
        dash.KMHNeedle = Needle(speedo, "Speed Needle", 230f, Size * 0.4f);

        // Engine pitch 0.5 to 1.5 sweeps the rev needle from 225 to 155 degrees clockwise from the top.
        for (int k = 0; k <= 8; k++)
        {
            float angle = 225f + 290f * k / 8f;
            var colour = k >= 7 ? RedLine : Tick;
            DialTick(revs, angle, 13f, 3f, colour);
            if (k < 8) DialTick(revs, angle + 290f / 16f, 7f, 2f, colour);
            DialNumber(revs, angle, k.ToString(System.Globalization.CultureInfo.InvariantCulture)).Color = k >= 7 ? RedLine : UiTheme.TextDim;
        }
        UiFactory.Label(revs, "Rev Unit", "x1000 rpm", new Vector2(0f, 34f), new Vector2(100f, 18f), null, 13f).Color = UiTheme.TextDim;
        var gear = UiFactory.Label(revs, "Gear", "0", new Vector2(0f, -52f), new Vector2(50f, 44f), null, 42f);
        gear.Color = UiTheme.Accent;
        dash.RPMNeedle = Needle(revs, "Rev Needle", 200f, Size * 0.4f);
        dash.TextingMeter = [gear, speed];

        // Nitro: a slim gauge under the car, with a boost mark that lights only while it fires.
        var bar = UiFactory.Panel(hud, "Nitro Panel", new Vector2(0f, 10f), new Vector2(300f, 36f), BottomCentre);
        UiFactory.Label(bar, "Nitro Caption", "NITRO", new Vector2(12f, 0f), new Vector2(70f, 28f), new Vector2(0f, 0.5f), 16f, TextAlign.MiddleLeft).Color = Boost;
        var gauge = UiFactory.Gauge(bar, "Nitro Gauge", new Vector2(78f, 0f), new Vector2(172f, 12f), new Vector2(0f, 0.5f));
        gauge.Color = Boost;
        var firing = UiFactory.Image(bar, "Nitro Firing", Color.White, new Vector2(-8f, 0f), new Vector2(30f, 30f), new Vector2(1f, 0.5f));
        firing.Sprite = boostIcon ??= BoostIcon();
        firing.Enabled = false;
        firing.RaycastTarget = false;
        dash.Shifter = gauge;
        dash.Image = firing.SceneObject;
    }

    private static Image Dial(RectTransform hud, string name, Vector2 position, float size)
    {
        var face = UiFactory.Image(hud, name, DialFace, position, new Vector2(size, size), BottomCentre, size / 2f);
        face.RaycastTarget = false;
        var rim = UiFactory.Image(face, "Rim", UiTheme.Accent.WithAlpha(0.55f), Vector2.Zero, new Vector2(size, size), null, size / 2f);
        rim.RaycastTarget = false;
        var inner = UiFactory.Image(face, "Face", DialFace, Vector2.Zero, new Vector2(size - 6f, size - 6f), null, (size - 6f) / 2f);
        inner.RaycastTarget = false;
        return face;
    }

    private static void DialTick(Image dial, float clockwise, float length, float width, Color color)
    {
        float r = dial.Rect.SizeDelta.X / 2f - 9f - length / 2f;
        var tick = UiFactory.Image(dial, "Tick", color, Around(clockwise, r), new Vector2(width, length));
        tick.RaycastTarget = false;
        tick.Transform.LocalEulerAngles = new Vector3(0f, 0f, -clockwise);
    }

    private static Label DialNumber(Image dial, float clockwise, string text)
    {
        float r = dial.Rect.SizeDelta.X / 2f - 36f;
        var label = UiFactory.Label(dial, "Number " + text, text, Around(clockwise, r), new Vector2(40f, 20f), null, 15f);
        label.Color = UiTheme.TextDim;
        return label;
    }

    private static Vector2 Around(float clockwise, float r)
    {
        float a = clockwise * MathX.Deg2Rad;
        return new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
    }

    /// <summary>A needle turning about the dial's centre; the dashboard writes its z angle, a parent holds its zero.</summary>
    private static RectTransform Needle(Image dial, string name, float zeroClockwise, float length)
    {
        var zero = UiFactory.Rect(dial, name + " Zero", Vector2.Zero, Vector2.One);
        zero.Transform.LocalEulerAngles = new Vector3(0f, 0f, -zeroClockwise);
        var needle = UiFactory.Rect(zero, name, Vector2.Zero, new Vector2(5f, length + 16f));
        needle.Pivot = new Vector2(0.5f, 16f / (length + 16f));
        var body = needle.SceneObject.AddComponent<Image>();
        body.Color = RedLine;
        body.CornerRadius = 2.5f;
        body.RaycastTarget = false;
        var hub = UiFactory.Image(dial, name + " Hub", new Color(0.2f, 0.21f, 0.24f), Vector2.Zero, new Vector2(18f, 18f), null, 9f);
        hub.RaycastTarget = false;
        return needle;
    }

    // A double chevron: the boost mark.
    private static Texture BoostIcon() => Texture.Generate(64, 64, static (u, v) =>
    {
        float x = u * 2f - 1f, y = v * 2f - 1f;
        float a = MathF.Abs(y) * 0.7f;
        bool first = x > -0.75f + a && x < -0.3f + a;
        bool second = x > 0.05f + a && x < 0.5f + a;
        if (MathF.Abs(y) > 0.8f || !(first || second)) return Color.Clear;
        return new Color(0.45f, 0.72f, 1f, 1f);
    }, "boost icon");

    // ---- drift panel and run totals ----

    private static void DriftPanel(RectTransform hud, DashboardDisplay dash)
    {
        var totals = UiFactory.Panel(hud, "Run Totals", new Vector2(20f, -20f), new Vector2(250f, 86f), TopLeft);
        UiFactory.Label(totals, "Score Caption", "SCORE", new Vector2(14f, -10f), new Vector2(90f, 30f), TopLeft, 17f, TextAlign.MiddleLeft).Color = UiTheme.TextDim;
        var score = UiFactory.Label(totals, "Run Score", "0,000", new Vector2(-14f, -10f), new Vector2(140f, 30f), TopRight, 26f, TextAlign.MiddleRight);
        UiFactory.Label(totals, "Money Caption", "EARNED", new Vector2(14f, 10f), new Vector2(90f, 30f), Vector2.Zero, 17f, TextAlign.MiddleLeft).Color = UiTheme.TextDim;
        var money = UiFactory.Label(totals, "Run Money", "$0,000", new Vector2(-14f, 10f), new Vector2(140f, 30f), new Vector2(1f, 0f), 26f, TextAlign.MiddleRight);
        money.Color = new Color(0.55f, 0.92f, 0.45f);

        var panel = UiFactory.Panel(hud, "Drift Panel", new Vector2(0f, -22f), new Vector2(420f, 124f), TopCentre);
        var rating = UiFactory.Label(panel, "Drift Rating", "", new Vector2(0f, -10f), new Vector2(400f, 44f), TopCentre, 38f);
        rating.Color = UiTheme.Accent;
        var points = UiFactory.Label(panel, "Drift Points", "0,000", new Vector2(0f, 12f), new Vector2(400f, 56f), BottomCentre, 50f);
        panel.SceneObject.SetActive(false);

        dash.TextingDrift = [score, money, points, rating];
        dash.Panelling = panel.SceneObject;

        var grip = UiFactory.Panel(hud, "Grip Box", new Vector2(20f, -116f), new Vector2(250f, 50f), TopLeft);
        UiFactory.Label(grip, "Grip Caption", "GRIP", new Vector2(14f, 0f), new Vector2(60f, 40f), new Vector2(0f, 0.5f), 17f, TextAlign.MiddleLeft).Color = UiTheme.TextDim;
        dash.WheelsPhysics = UiFactory.Dropdown(grip, "Grip Mode", new Vector2(-6f, 0f), new Vector2(170f, 38f), new Vector2(1f, 0.5f), GripModes);
    }

    // ---- buttons ----

    private static void Buttons(RectTransform hud, DashboardDisplay dash)
    {
        const float W = 124f, H = 46f, Gap = 10f, Right = -20f, Top = -20f;
        float Row(int r) => Top - r * (H + Gap);
        float Col(int c) => Right - c * (W + Gap);

        var nameBox = UiFactory.Panel(hud, "Camera Name Box", new Vector2(Col(1), Row(0)), new Vector2(W * 1.6f, H), TopRight);
        dash.TextingKamera = UiFactory.FillLabel(nameBox, "", UiTheme.SmallFontSize, TextAlign.MiddleCenter, 6f);
        Click(hud, "Camera Button", "Camera  C", new Vector2(Col(0), Row(0)), W, dash.ChangeKameraing);

        var held = UiFactory.Button(hud, "Nitro Button", "Nitro  N", new Vector2(Col(1), Row(1)), new Vector2(W, H), TopRight, fontSize: 19f);
        held.Pressed += dash.TurboPlus;
        held.Released += dash.TurboMinus;
        Click(hud, "Nitro Latch Button", "Auto nitro", new Vector2(Col(0), Row(1)), W, dash.TurboAutomatic);

        float small = (2f * W + Gap - 2f * Gap) / 3f;
        Click(hud, "Left Indicator", "<  1", new Vector2(Right - 2f * (small + Gap), Row(2)), small, () => dash.Indicatoring(0));
        Click(hud, "Hazard Lights", "Hazard 3", new Vector2(Right - (small + Gap), Row(2)), small, () => dash.Indicatoring(2));
        Click(hud, "Right Indicator", "2  >", new Vector2(Right, Row(2)), small, () => dash.Indicatoring(1));

        Click(hud, "Lights Button", "Lights  H", new Vector2(Col(1), Row(3)), W, dash.FarlarYaniyorMu);
        Click(hud, "Reset Button", "Reset  R", new Vector2(Col(0), Row(3)), W, dash.ResetCaring);
        Click(hud, "Slow Motion Button", "Slow-mo  M", new Vector2(Col(0), Row(4)), W, dash.Yavasliyormu);
    }

    private static void Click(RectTransform hud, string name, string caption, Vector2 position, float width, Action onClick) =>
        UiFactory.Button(hud, name, caption, position, new Vector2(width, 46f), TopRight, onClick, width < 100f ? 16f : 19f);

    // ---- cameras ----

    private static void Cameras(List<SceneObject> roots, DashboardDisplay dash, Vector3 spawn)
    {
        var holder = roots.Find(static o => o.Name == Names.Cameras) ?? new SceneObject(Names.Cameras);
        // The dashboard switches cameras now; the rig's simpler switcher would fight it over the C key.
        var chase = new List<SceneObject>();
        var switcher = holder.GetComponent<CameraSwitching>();
        if (switcher is not null)
        {
            chase.AddRange(switcher.Cameras);
            SceneObject.Destroy(switcher);
        }
        float far = chase.Count > 0 && chase[0].GetComponent<Engine.Camera>() is { } first ? first.FarClip : 650f;
        var template = chase.Count > 0 ? chase[0] : null;
        while (chase.Count < 3) chase.Add(ChaseCamera(holder.Transform, chase.Count == 2 ? "High Chase" : "Chase " + (chase.Count + 1), template, far));

        var cockpit = new SceneObject("Cockpit", holder.Transform);
        var cockpitCam = cockpit.AddComponent<Engine.Camera>();
        cockpitCam.FieldOfView = 64f;
        cockpitCam.NearClip = 0.05f;
        cockpitCam.FarClip = far;
        // It keeps this world turn when it moves into the car, which faces +z at the start.
        cockpit.Transform.Rotation = MathX.Euler(4f, 0f, 0f);

        var trackside = new SceneObject("Trackside", holder.Transform);
        var tracksideCam = trackside.AddComponent<Engine.Camera>();
        tracksideCam.FieldOfView = 42f;
        tracksideCam.FarClip = far;

        var cinematic = new SceneObject("Cinematic", holder.Transform);
        // At start the holder moves to the world point (0, -0.1, 0) under the car standing at the spawn,
        // so each view sits at its spot in the car's axes plus the spawn's offset from that point.
        var shift = spawn + new Vector3(0f, 0.1f, 0f);
        var views = new SceneObject[Views.Length];
        for (int i = 0; i < Views.Length; i++)
        {
            var (name, at, look) = Views[i];
            var view = new SceneObject(name, cinematic.Transform);
            view.Transform.LocalPosition = at + shift;
            view.Transform.Rotation = MathX.LookRotation(look - at, Vector3.UnitY);
            var cam = view.AddComponent<Engine.Camera>();
            cam.FieldOfView = 48f;
            cam.NearClip = 0.05f;
            cam.FarClip = far;
            view.SetActive(false);
            views[i] = view;
        }

        var spots = new SceneObject("Action Spots");
        var points = new SceneObject[Vantage.Length];
        for (int i = 0; i < Vantage.Length; i++)
        {
            var p = new SceneObject("Spot " + i, spots.Transform);
            // Spot 10 is laid out from the spawn: it rides with the car from the start.
            p.Transform.Position = i == 10 ? spawn + Vantage[i] : Vantage[i];
            p.Transform.Rotation = MathX.LookRotation(new Vector3(0f, 0f, -120f) - p.Transform.Position, Vector3.UnitY);
            points[i] = p;
        }

        SceneObject[] all = [chase[0], chase[1], chase[2], cockpit, trackside, cinematic];
        for (int i = 0; i < all.Length; i++) all[i].SetActive(i == 0);
        dash.Kameralar = all;
        dash.Randomation = views;
        dash.Actioning = points;
        dash.TextingKamera!.Text = all[0].Name;
    }

    private static SceneObject ChaseCamera(Transform parent, string name, SceneObject? like, float far)
    {
        var so = new SceneObject(name, parent);
        if (like is not null) so.Transform.SetPositionAndRotation(like.Transform.Position, like.Transform.Rotation);
        var cam = so.AddComponent<Engine.Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = far;
        cam.NearClip = 0.15f;
        var chase = so.AddComponent<CameraPhysics>();
        so.AddComponent<OrbitSwipe>();
        chase.Distance = 10f;
        chase.Height = 3.6f;
        chase.Elevation = 17f;
        chase.Dampening = 2f;
        chase.isDistance = true;
        chase.isRotation = true;
        return so;
    }
}
