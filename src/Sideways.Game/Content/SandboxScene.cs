/*
 * Assembles a test scene from code alone, with no loaded assets. Build sets the light and fog,
 * then adds the ground, the props, an orbiting camera, the red marker and the interface.
 * BuildProps hands out the renderer of one white box, and Build passes it on to BuildUi, where a
 * ColourCycler on the button receives it as its target; the props must therefore come before the
 * interface. Box and Cylinder are the shared helpers that give a prop its collider, mesh and own
 * material.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// A small lit test scene: ground, a few boxes and cylinders under a sun with fog, an orbiting camera,
/// a title in two lines and a button that recolours a box.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";
    public const string MarkerName = "Marker";
    public const string TitlePanelName = "TitlePanel";
    public const string ColourButtonName = "ColourButton";

    /// <summary>The title panel in reference pixels from the canvas's top-left corner: x, y down, width, height.</summary>
    public static readonly (float X, float Y, float Width, float Height) TitlePanel = (24f, 24f, 560f, 112f);

    /// <summary>Colour of the title text.</summary>
    public static readonly Color TitleColor = new(1f, 1f, 1f);

    /// <summary>The marker's colour: the only pure red in the scene, so a picture can find it.</summary>
    public static readonly Color MarkerColor = new(0.95f, 0.05f, 0.04f);

    /// <summary>
    /// Only the render settings are reached through the scene argument; the objects are created
    /// without being given a scene.
    /// </summary>
    public static void Build(Scene scene)
    {
        var rs = scene.RenderSettings;
        // One colour serves as fog, sky and camera clear colour, so distant ground fades into the
        // background without a visible edge. Change them together.
        var sky = new Color(0.66f, 0.78f, 0.90f);
        rs.Ambient = new Color(0.40f, 0.44f, 0.52f);
        rs.FogColor = sky;
        rs.FogDensity = 0.014f;
        rs.SkyColor = sky;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1.05f;

        BuildGround();
        BuildProps(out var colourBox);

        var camObj = new SceneObject("Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.ClearColor = sky;
        cam.FieldOfView = 55f;
        // The ground's corners are about 212 m from the origin (150 m along each axis), so 400
        // leaves room for a camera near the middle to see them.
        cam.FarClip = 400f;
        var orbit = camObj.AddComponent<OrbitCamera>();
        // The marker's position below is chosen for this starting angle, so a different angle
        // would move it out of its expected place in the first picture.
        orbit.Angle = 0f;

        // Exactly to the right of the camera's first forward: a window test finds it in the right half.
        var marker = Box(MarkerName, new Vector3(7f, 0.9f, 0f), new Vector3(1.8f, 1.8f, 1.8f), MarkerColor);
        // Adds about a third of the marker's own colour as glow (0.95 * 0.35 is roughly 0.33 red),
        // so it stays recognisably red on its shaded sides.
        marker.Material.Emission = MarkerColor * 0.35f;

        BuildUi(colourBox);
    }

    private static void BuildGround()
    {
        var ground = new SceneObject("Ground");
        // At 0.25 texture units per metre the 300 m plane repeats the texture 75 times, so one
        // tile covers 4 m and each of its checks 2 m.
        var mesh = new MeshBuilder().Plane(300f, 300f, Color.White, uvPerMetre: 0.25f).ToMesh("ground");
        var mat = new Material("grass", new Color(0.50f, 0.68f, 0.36f))
        {
            Texture = GrassTexture(),
            Specular = 0f,
        };
        MeshRenderer.Attach(ground, mesh, mat);
        // The collider is a slab 1 m thick centred at -0.5, which puts its top at y = 0, level
        // with the visible plane. The road gets no collider of its own, so this slab carries
        // everything.
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(300f, 1f, 300f);
        floor.Center = new Vector3(0f, -0.5f, 0f);

        // A strip of tarmac with a dashed centre line, merged into one mesh.
        var road = new MeshBuilder()
            .Box(new Vector3(6f, 0.04f, 300f), new Color(0.26f, 0.27f, 0.30f), Matrix4x4.CreateTranslation(0f, 0.02f, 0f) * Matrix4x4.CreateRotationY(0.35f) * Matrix4x4.CreateTranslation(-10f, 0f, 0f));
        // Lays 31 dashes from -150 to 150 m, each 3 m long with a 7 m gap. The matrices apply from
        // left to right: a dash is first placed along the straight road, then turned and shifted
        // exactly like the tarmac, so the rotation and offset must match the strip's. Dash tops
        // reach 0.055 against the tarmac's 0.04, which keeps the two surfaces from flickering.
        for (int i = -15; i <= 15; i++)
            road.Box(new Vector3(0.2f, 0.05f, 3f), new Color(0.95f, 0.92f, 0.75f),
                Matrix4x4.CreateTranslation(0f, 0.03f, i * 10f) * Matrix4x4.CreateRotationY(0.35f) * Matrix4x4.CreateTranslation(-10f, 0f, 0f));
        var roadObj = new SceneObject("Road");
        MeshRenderer.Attach(roadObj, road.ToMesh("road"), new Material("tarmac") { Specular = 0.1f });
    }

    /// <summary>
    /// Makes a grey pattern that the material's green tints.
    /// </summary>
    private static Texture GrassTexture()
    {
        // The fixed seed gives the same noise on each run, so pictures of the scene can be
        // compared.
        var rnd = new Random(7);
        var noise = new float[64 * 64];
        for (int i = 0; i < noise.Length; i++) noise[i] = (float)rnd.NextDouble();
        return Texture.Generate(64, 64, (u, v) =>
        {
            // Turns u and v into pixel indices and needs both below 1: 0.5 gives 32, whereas 1
            // would give 64, one past the row's end.
            int x = (int)(u * 64), y = (int)(v * 64);
            // Splits the tile into four squares of 32 pixels. Pixel (40, 10) gives 1 + 0, which is
            // odd, so it takes the darker 0.9; with the noise factor of 0.9 to 1, brightness stays
            // between 0.81 and 1.
            bool check = ((x / 32) + (y / 32)) % 2 == 0;
            float n = 0.9f + 0.1f * noise[y * 64 + x];
            float k = (check ? 1f : 0.9f) * n;
            return new Color(k, k, k);
        }, "grass");
    }

    /// <summary>
    /// Heights are centres, so a prop stands on the ground when its y is half its height. Crate B's
    /// centre at 2.75 less half of 1.5 gives 2, the top of Crate A.
    /// </summary>
    private static void BuildProps(out MeshRenderer colourBox)
    {
        Box("Crate A", new Vector3(-3f, 1f, 5f), new Vector3(2f, 2f, 2f), new Color(0.95f, 0.78f, 0.25f));
        Box("Crate B", new Vector3(-2.2f, 2.75f, 5.3f), new Vector3(1.5f, 1.5f, 1.5f), new Color(0.30f, 0.55f, 0.92f)).Transform.EulerAngles = new Vector3(0f, 25f, 0f);
        Box("Slab", new Vector3(3f, 0.4f, 9f), new Vector3(5f, 0.8f, 2.5f), new Color(0.82f, 0.80f, 0.76f));
        Cylinder("Pillar A", new Vector3(0f, 2f, 10f), 0.9f, 4f, new Color(0.20f, 0.68f, 0.62f));
        Cylinder("Pillar B", new Vector3(-7f, 1.25f, 2f), 0.7f, 2.5f, new Color(0.62f, 0.45f, 0.88f));
        Cylinder("Drum", new Vector3(3.5f, 0.6f, 4f), 0.6f, 1.2f, new Color(0.96f, 0.55f, 0.15f));
        var ramp = new SceneObject("Ramp");
        ramp.Transform.Position = new Vector3(-4f, 0.6f, -4f);
        ramp.Transform.EulerAngles = new Vector3(0f, 200f, 0f);
        MeshRenderer.Attach(ramp, MeshBuilder.CreateWedge(new Vector3(3f, 1.2f, 4f)), new Material("ramp", new Color(0.85f, 0.85f, 0.88f)));
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(1.5f, 0.8f, -3f);
        MeshRenderer.Attach(ball, MeshBuilder.CreateSphere(0.8f), new Material("ball", new Color(0.96f, 0.96f, 0.98f)) { Specular = 0.6f });
        ball.AddComponent<SphereCollider>().Radius = 0.8f;
        // The ball is the one prop here given a rigid body; the others have no body that would let
        // them move.
        ball.AddComponent<RigidBody>().Mass = 20f;
        var glass = Box("Glass", new Vector3(-0.5f, 1.2f, 1.5f), new Vector3(2.4f, 2.4f, 0.15f), new Color(0.55f, 0.85f, 1f, 0.35f));
        // The colour's alpha of 0.35 goes together with this flag. The pane still gets a box
        // collider from Box, so it is solid to touch.
        glass.Material.Transparent = true;
        colourBox = Box("Colour Box", new Vector3(2f, 1.25f, 0f), new Vector3(2.5f, 2.5f, 2.5f), Color.White);
    }

    /// <summary>
    /// Collider and mesh are both built at full size around the object's position, so they agree
    /// without any scaling. Each box gets its own material, which lets one be recoloured without
    /// touching the others; the renderer is returned for such changes.
    /// </summary>
    private static MeshRenderer Box(string name, Vector3 position, Vector3 size, Color color)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.AddComponent<BoxCollider>().Size = size;
        return MeshRenderer.Attach(so, MeshBuilder.CreateBox(size), new Material(name, color));
    }

    private static void Cylinder(string name, Vector3 position, float radius, float height, Color color)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        // A capsule stands in for the cylinder's shape, so its rounded ends do not follow the flat
        // rims exactly.
        var capsule = so.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        MeshRenderer.Attach(so, MeshBuilder.CreateCylinder(radius, height, 32), new Material(name, color));
    }

    private static void BuildUi(MeshRenderer colourBox)
    {
        var canvas = Canvas.Create("Canvas");
        var top = canvas.Transform;

        var panelObj = new SceneObject(TitlePanelName, top);
        // TitlePanel counts y downwards while anchored positions count upwards, hence the minus
        // sign: 24 becomes -24.
        panelObj.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(TitlePanel.X, -TitlePanel.Y),
            new Vector2(TitlePanel.Width, TitlePanel.Height));
        var panel = panelObj.AddComponent<Image>();
        panel.Color = new Color(0.06f, 0.08f, 0.12f, 0.62f);
        panel.CornerRadius = 14f;

        var title = new SceneObject("TitleLabel", panelObj.Transform);
        title.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(20f, -12f), new Vector2(TitlePanel.Width - 40f, 48f));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = "Sideways — Sandbox";
        titleLabel.FontSize = 38f;
        titleLabel.Bold = true;
        titleLabel.Alignment = TextAlign.MiddleLeft;
        titleLabel.Color = TitleColor;

        var sub = new SceneObject("SubtitleLabel", panelObj.Transform);
        sub.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(20f, -62f), new Vector2(TitlePanel.Width - 40f, 38f));
        var subLabel = sub.AddComponent<Label>();
        // Contains Turkish letters beyond plain ASCII, so a font without them shows up here at
        // once.
        subLabel.Text = "Şöför ğüzel ıİçç";
        subLabel.FontSize = 28f;
        subLabel.Alignment = TextAlign.MiddleLeft;
        subLabel.Color = new Color(1f, 0.86f, 0.55f);

        var buttonObj = new SceneObject(ColourButtonName, top);
        buttonObj.AddComponent<RectTransform>().Place(new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(240f, 64f));
        var buttonImage = buttonObj.AddComponent<Image>();
        buttonImage.Color = new Color(0.97f, 0.97f, 0.99f, 0.92f);
        buttonImage.CornerRadius = 12f;
        var button = buttonObj.AddComponent<Button>();
        button.Target = buttonImage;
        var buttonText = new SceneObject("ColourButtonLabel", buttonObj.Transform);
        buttonText.AddComponent<RectTransform>().Stretch();
        var bl = buttonText.AddComponent<Label>();
        bl.Text = "Change colour";
        bl.FontSize = 26f;
        bl.Color = new Color(0.10f, 0.12f, 0.16f);

        var captionObj = new SceneObject("ColourLabel", top);
        // Starts at 284, which is the button's left edge of 24 plus its width of 240 and a gap of
        // 20.
        captionObj.AddComponent<RectTransform>().Place(new Vector2(0f, 0f), new Vector2(284f, 24f), new Vector2(220f, 64f));
        var caption = captionObj.AddComponent<Label>();
        caption.FontSize = 26f;
        caption.Alignment = TextAlign.MiddleLeft;
        caption.Color = new Color(0.06f, 0.08f, 0.12f);

        // The cycler needs both the box and the caption before the first click, so they are
        // assigned before Next is subscribed. The caption gets no text in this method.
        var cycler = buttonObj.AddComponent<ColourCycler>();
        cycler.Target = colourBox;
        cycler.Caption = caption;
        button.Clicked += cycler.Next;
    }
}
