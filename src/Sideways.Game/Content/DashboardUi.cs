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
        var turkish = new TurkishTexts();
        bool touch = GameContent.TouchControls;
        Instruments(hud, dash, touch, turkish);
        DriftPanel(hud, dash, turkish);
        var buttons = Buttons(hud, dash, turkish);
        SlowMotion(hud, turkish);
        Cameras(roots, dash, spawn);
        // The on-screen buttons (and the gear lever, added later) show for a keyboard player once the mouse is on them.
        var reveal = hud.SceneObject.AddComponent<PointerReveal>();
        reveal.Targets = buttons;
        reveal.AlwaysShown = touch;
        turkish.AttachTo(hud.SceneObject);
        DashboardLayout.Apply(scene, touch);
        return dash;
    }

    /// <summary>After the rest of the interface is built: the gear lever joins the pointer's widgets, and every widget takes its place.</summary>
    public static void Finish(Scene scene)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        var features = roots.Find(static o => o.CompareTag(Names.Features));
        if (features?.Transform.FindDescendant("Dashboard")?.SceneObject.GetComponent<PointerReveal>() is { } reveal
            && features.Transform.FindDescendant("Gear Lever") is { } lever && !reveal.Targets.Contains(lever.SceneObject))
            reveal.Targets = [.. reveal.Targets, lever.SceneObject];
        DashboardLayout.Apply(scene, GameContent.TouchControls);
    }

    private static SceneObject NewFeatures()
    {
        var so = new SceneObject(Names.Features) { Tag = Names.Features };
        so.AddComponent<RectTransform>().Stretch();
        so.AddComponent<Canvas>().SortOrder = 10;
        so.AddComponent<AndroidPhone>();
        return so;
    }

    // ---- instruments ----

    private static void Instruments(RectTransform hud, DashboardDisplay dash, bool touch, TurkishTexts turkish)
    {
        // Round dials for the touch layout (up top, out of the thumbs' way); a compact cluster in the corner for a
        // keyboard player. Both exist so the needles always have something to turn; one of them is shown.
        const float Size = 150f;
        var speedo = Dial(hud, "Speedometer", Size);
        var revs = Dial(hud, "Rev Counter", Size);
        float k = Size / 150f;

        // One unit on the dial and its number: mph. The needle turns one degree per km/h from 230 degrees
        // clockwise from the top, so a mark for m mph sits at 230 + m * 1.65 degrees.
        const float DegreesPerMph = 3.3f / 2f;
        for (int mph = 0; mph <= 160; mph += 10)
        {
            bool major = mph % 40 == 0;
            float angle = 230f + mph * DegreesPerMph;
            DialTick(speedo, angle, major ? 11f * k : 6f * k, major ? 3f : 2f, Tick);
            if (major) DialNumber(speedo, angle, mph.ToString(System.Globalization.CultureInfo.InvariantCulture), k);
        }
        UiFactory.Label(speedo, "Speed Unit", "mph", new Vector2(0f, 24f * k), new Vector2(60f * k, 16f * k), null, 12f * k).Color = UiTheme.TextDim;
        var dialSpeed = UiFactory.Label(speedo, "Speed", "000", new Vector2(0f, -44f * k), new Vector2(70f * k, 28f * k), null, 25f * k);
        dash.KMHNeedle = Needle(speedo, "Speed Needle", 230f, Size * 0.36f);

        // Engine pitch 0.5 to 1.5 sweeps the rev needle from 215 to 145 degrees clockwise from the top, so the
        // gap at the bottom, where the gear shows, is centred.
        for (int i = 0; i <= 8; i++)
        {
            float angle = 215f + 290f * i / 8f;
            var colour = i >= 7 ? RedLine : Tick;
            DialTick(revs, angle, 11f * k, 3f, colour);
            if (i < 8) DialTick(revs, angle + 290f / 16f, 6f * k, 2f, colour);
            DialNumber(revs, angle, i.ToString(System.Globalization.CultureInfo.InvariantCulture), k).Color = i >= 7 ? RedLine : UiTheme.TextDim;
        }
        UiFactory.Label(revs, "Rev Unit", "x1000 rpm", new Vector2(0f, 24f * k), new Vector2(80f * k, 16f * k), null, 11f * k).Color = UiTheme.TextDim;
        var dialGear = UiFactory.Label(revs, "Gear", "0", new Vector2(0f, -46f * k), new Vector2(40f * k, 32f * k), null, 30f * k);
        dialGear.Color = UiTheme.Accent;
        dash.RPMNeedle = Needle(revs, "Rev Needle", 190f, Size * 0.36f);

        // The compact cluster: the rev bar along its top, the speed and its unit, the gear.
        var cluster = UiFactory.Panel(hud, "Speed Cluster", Vector2.Zero, new Vector2(250f, 110f), new Vector2(1f, 0f));
        var bar = UiFactory.Gauge(cluster, "Rev Bar", new Vector2(14f, -14f), new Vector2(222f, 10f), TopLeft);
        var revBar = cluster.SceneObject.AddComponent<RevBar>();
        revBar.Dashboard = dash;
        revBar.Fill = bar;
        var speed = UiFactory.Label(cluster, "Cluster Speed", "000", new Vector2(12f, 10f), new Vector2(118f, 66f), Vector2.Zero, 56f, TextAlign.MiddleRight);
        UiFactory.Label(cluster, "Cluster Speed Unit", "mph", new Vector2(136f, 16f), new Vector2(44f, 24f), Vector2.Zero, 18f, TextAlign.MiddleLeft).Color = UiTheme.TextDim;
        turkish.Add(UiFactory.Label(cluster, "Gear Caption", "GEAR", new Vector2(-12f, -30f), new Vector2(64f, 18f), TopRight, 13f), "VİTES").Color = UiTheme.TextDim;
        var gear = UiFactory.Label(cluster, "Cluster Gear", "0", new Vector2(-12f, 8f), new Vector2(64f, 58f), new Vector2(1f, 0f), 50f);
        gear.Color = UiTheme.Accent;

        dash.TextingMeter = touch ? [dialGear, dialSpeed] : [gear, speed];
        speedo.SceneObject.SetActive(touch);
        revs.SceneObject.SetActive(touch);
        cluster.SceneObject.SetActive(!touch);

        // Nitro: a slim gauge, with a boost mark that lights only while it fires.
        var nitro = UiFactory.Panel(hud, "Nitro Panel", Vector2.Zero, new Vector2(300f, 36f), BottomCentre);
        UiFactory.Label(nitro, "Nitro Caption", "NITRO", new Vector2(12f, 0f), new Vector2(70f, 28f), new Vector2(0f, 0.5f), 16f, TextAlign.MiddleLeft).Color = Boost;
        var gauge = UiFactory.Gauge(nitro, "Nitro Gauge", new Vector2(78f, 0f), new Vector2(172f, 12f), new Vector2(0f, 0.5f));
        gauge.Color = Boost;
        var firing = UiFactory.Image(nitro, "Nitro Firing", Color.White, new Vector2(-8f, 0f), new Vector2(30f, 30f), new Vector2(1f, 0.5f));
        firing.Sprite = boostIcon ??= BoostIcon();
        firing.Enabled = false;
        firing.RaycastTarget = false;
        dash.Shifter = gauge;
        dash.Image = firing.SceneObject;
    }

    private static Image Dial(RectTransform hud, string name, float size)
    {
        var face = UiFactory.Image(hud, name, DialFace, Vector2.Zero, new Vector2(size, size), TopCentre, size / 2f);
        face.RaycastTarget = false;
        var rim = UiFactory.Image(face, "Rim", UiTheme.Accent.WithAlpha(0.55f), Vector2.Zero, new Vector2(size, size), null, size / 2f);
        rim.RaycastTarget = false;
        var inner = UiFactory.Image(face, "Face", DialFace, Vector2.Zero, new Vector2(size - 6f, size - 6f), null, (size - 6f) / 2f);
        inner.RaycastTarget = false;
        return face;
    }

    private static void DialTick(Image dial, float clockwise, float length, float width, Color color)
    {
        float r = dial.Rect.SizeDelta.X / 2f - 7f - length / 2f;
        var tick = UiFactory.Image(dial, "Tick", color, Around(clockwise, r), new Vector2(width, length));
        tick.RaycastTarget = false;
        tick.Transform.LocalEulerAngles = new Vector3(0f, 0f, -clockwise);
    }

    private static Label DialNumber(Image dial, float clockwise, string text, float k)
    {
        float r = dial.Rect.SizeDelta.X / 2f - 28f * k;
        var label = UiFactory.Label(dial, "Number " + text, text, Around(clockwise, r), new Vector2(30f * k, 16f * k), null, 13f * k);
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
        var needle = UiFactory.Rect(zero, name, Vector2.Zero, new Vector2(4f, length + 12f));
        needle.Pivot = new Vector2(0.5f, 12f / (length + 12f));
        var body = needle.SceneObject.AddComponent<Image>();
        body.Color = RedLine;
        body.CornerRadius = 2f;
        body.RaycastTarget = false;
        var hub = UiFactory.Image(dial, name + " Hub", new Color(0.2f, 0.21f, 0.24f), Vector2.Zero, new Vector2(14f, 14f), null, 7f);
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

    private static void DriftPanel(RectTransform hud, DashboardDisplay dash, TurkishTexts turkish)
    {
        var totals = UiFactory.Panel(hud, "Run Totals", Vector2.Zero, new Vector2(250f, 86f), TopLeft);
        turkish.Add(UiFactory.Label(totals, "Score Caption", "SCORE", new Vector2(14f, -10f), new Vector2(90f, 30f), TopLeft, 17f, TextAlign.MiddleLeft), "PUAN").Color = UiTheme.TextDim;
        var score = UiFactory.Label(totals, "Run Score", "0,000", new Vector2(-14f, -10f), new Vector2(140f, 30f), TopRight, 26f, TextAlign.MiddleRight);
        turkish.Add(UiFactory.Label(totals, "Money Caption", "EARNED", new Vector2(14f, 10f), new Vector2(90f, 30f), Vector2.Zero, 17f, TextAlign.MiddleLeft), "KAZANÇ").Color = UiTheme.TextDim;
        var money = UiFactory.Label(totals, "Run Money", "$0,000", new Vector2(-14f, 10f), new Vector2(140f, 30f), new Vector2(1f, 0f), 26f, TextAlign.MiddleRight);
        money.Color = new Color(0.55f, 0.92f, 0.45f);

        var panel = UiFactory.Panel(hud, "Drift Panel", Vector2.Zero, new Vector2(400f, 124f), TopCentre);
        var rating = UiFactory.Label(panel, "Drift Rating", "", new Vector2(0f, -10f), new Vector2(380f, 44f), TopCentre, 38f);
        rating.Color = UiTheme.Accent;
        var points = UiFactory.Label(panel, "Drift Points", "0,000", new Vector2(0f, 12f), new Vector2(380f, 56f), BottomCentre, 50f);
        panel.SceneObject.SetActive(false);

        dash.TextingDrift = [score, money, points, rating];
        dash.Panelling = panel.SceneObject;

        var grip = UiFactory.Panel(hud, "Grip Box", Vector2.Zero, new Vector2(250f, 50f), TopLeft);
        turkish.Add(UiFactory.Label(grip, "Grip Caption", "GRIP", new Vector2(14f, 0f), new Vector2(60f, 40f), new Vector2(0f, 0.5f), 17f, TextAlign.MiddleLeft), "TUTUŞ").Color = UiTheme.TextDim;
        dash.WheelsPhysics = UiFactory.Dropdown(grip, "Grip Mode", new Vector2(-6f, 0f), new Vector2(170f, 38f), new Vector2(1f, 0.5f), GripModes);
    }

    private static void SlowMotion(RectTransform hud, TurkishTexts turkish)
    {
        var mark = UiFactory.Panel(hud, "Slow Motion Mark", Vector2.Zero, new Vector2(200f, 34f), TopCentre);
        mark.Color = new Color(0.08f, 0.1f, 0.16f, 0.78f);
        var text = UiFactory.FillLabel(mark, "SLOW MOTION", 18f, TextAlign.MiddleCenter, 4f);
        text.Color = Boost;
        text.Bold = true;
        turkish.Add(text, "AĞIR ÇEKİM");
        mark.SceneObject.SetActive(false);
        hud.SceneObject.AddComponent<SlowMotionMark>().Mark = mark.SceneObject;
    }

    // ---- buttons ----

    /// <summary>The in-race buttons, each named after its label; returns them for the pointer to show and hide.</summary>
    private static SceneObject[] Buttons(RectTransform hud, DashboardDisplay dash, TurkishTexts turkish)
    {
        var nameBox = UiFactory.Panel(hud, "Camera Name Box", Vector2.Zero, new Vector2(258f, 40f), TopRight);
        dash.TextingKamera = UiFactory.FillLabel(nameBox, "", UiTheme.SmallFontSize, TextAlign.MiddleCenter, 6f);
        var list = new List<SceneObject>
        {
            Click(hud, "Camera Button", "Camera  C", "Kamera  C", turkish, dash.ChangeKameraing),
        };
        var held = UiFactory.Button(hud, "Nitro Button", "Nitro  N", Vector2.Zero, new Vector2(DashboardLayout.ButtonWidth, DashboardLayout.ButtonHeight), TopRight, fontSize: 19f);
        held.Pressed += dash.TurboPlus;
        held.Released += dash.TurboMinus;
        turkish.Add(held, "Nitro  N");
        list.Add(held.SceneObject);
        list.Add(Click(hud, "Nitro Latch Button", "Auto nitro", "Oto nitro", turkish, dash.TurboAutomatic));
        list.Add(Click(hud, "Left Indicator", "<  1", "<  1", turkish, () => dash.Indicatoring(0), small: true));
        list.Add(Click(hud, "Hazard Lights", "Hazard 3", "Dörtlü 3", turkish, () => dash.Indicatoring(2), small: true));
        list.Add(Click(hud, "Right Indicator", "2  >", "2  >", turkish, () => dash.Indicatoring(1), small: true));
        list.Add(Click(hud, "Lights Button", "Lights  H", "Farlar  H", turkish, dash.FarlarYaniyorMu));
        list.Add(Click(hud, "Reset Button", "Reset  R", "Düzelt  R", turkish, dash.ResetCaring));
        list.Add(Click(hud, "Slow Motion Button", "Slow-mo  M", "Yavaş  M", turkish, dash.Yavasliyormu));
        return [.. list];
    }

    private static SceneObject Click(RectTransform hud, string name, string caption, string turkishCaption, TurkishTexts turkish, Action onClick, bool small = false)
    {
        float w = small ? DashboardLayout.SmallButtonWidth : DashboardLayout.ButtonWidth;
        var b = UiFactory.Button(hud, name, caption, Vector2.Zero, new Vector2(w, DashboardLayout.ButtonHeight), TopRight, onClick, small ? 16f : 19f);
        turkish.Add(b, turkishCaption);
        return b.SceneObject;
    }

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
