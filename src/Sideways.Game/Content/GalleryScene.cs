/*
 * Assembles a demonstration scene from code: Build sets the light, fog and camera, then adds the
 * 3D stage, the particle and trail effects and the interface. Much of it is kept moving by the
 * Gallery behaviours attached here, some of which get their targets through fields set right after
 * AddComponent. Effects are instantiated by name from Templates, so they have to be registered, as
 * EffectTemplates.Register does, before Build runs. The interface is given the camera because one
 * button switches its colour correction. The Area values hold panel positions that BuildUi turns
 * into anchored offsets.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Content;

/// <summary>
/// One screen with every widget, effect and sound of the presentation kit, so a single screenshot shows
/// whether they all still draw, and a menu shows they can be reached with the keyboard.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";
    public const string CameraName = "Gallery Camera";
    public const string GradeButton = "Grade Button";
    public const string SoundsPanel = "Sounds";

    /// <summary>A rectangle of the 1280 x 720 reference canvas, from its top-left corner (where the window tests look).</summary>
    public readonly record struct Area(float X, float Y, float Width, float Height)
    {
        /// <summary>
        /// Y counts downwards from the top edge, so Bottom is the larger value: Controls ends at
        /// 416 across and 576 down.
        /// </summary>
        public float Right => X + Width;
        public float Bottom => Y + Height;
    }

    /// <summary>The control column on the left.</summary>
    public static readonly Area Controls = new(16f, 16f, 400f, 560f);
    /// <summary>The scrolling car list inside the control column.</summary>
    public static readonly Area CarList = new(Controls.X + 16f, Controls.Y + 320f, 300f, 220f);
    /// <summary>The sound buttons' panel at the top right.</summary>
    public static Area Sounds => new(Canvas.ReferenceWidth - 16f - 260f, 16f, 260f, GallerySounds.PanelHeight);

    public static void Build(Scene scene)
    {
        var rs = scene.RenderSettings;
        // Fog, sky and the camera's clear colour share this value, so the far floor fades into the
        // background without a visible edge.
        var sky = new Color(0.20f, 0.24f, 0.32f);
        rs.Ambient = new Color(0.32f, 0.34f, 0.42f);
        rs.FogColor = sky;
        rs.FogDensity = 0.02f;
        rs.SkyColor = sky;

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(40f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.9f, 0.78f);
        light.Intensity = 0.9f;

        var camObj = new SceneObject(CameraName);
        camObj.Transform.Position = new Vector3(-0.5f, 4.2f, -12f);
        camObj.Transform.LookAt(new Vector3(-0.5f, 1.4f, 4f));
        var cam = camObj.AddComponent<Camera>();
        cam.ClearColor = sky;
        cam.FieldOfView = 55f;
        cam.FarClip = 300f;

        BuildStage();
        BuildEffects();
        BuildUi(cam);
    }

    private static void BuildStage()
    {
        var floor = new SceneObject("Floor");
        MeshRenderer.Attach(floor, MeshBuilder.CreatePlane(80f, 80f), new Material("floor", new Color(0.30f, 0.31f, 0.34f)) { Specular = 0.15f });

        // Water: a strip whose texture scrolls, by material offset.
        var water = new SceneObject("Water");
        // Lifted 0.02 off the floor, since two surfaces at the same height would flicker against
        // each other.
        water.Transform.Position = new Vector3(0f, 0.02f, 9f);
        var waterMat = new Material("water", new Color(0.35f, 0.62f, 0.85f, 0.85f))
        {
            Texture = WaveTexture(),
            TextureScale = new Vector2(4f, 1f),
            Transparent = true,
            Specular = 0.8f,
        };
        MeshRenderer.Attach(water, MeshBuilder.CreatePlane(30f, 5f), waterMat);
        water.AddComponent<GalleryScroller>().Speed = new Vector2(0.12f, 0.03f);

        // Three cubes on one shared material: the cycler changes all of them at once; the fourth has its own.
        var shared = new Material("shared paint", new Color(0.85f, 0.25f, 0.22f)) { Specular = 0.5f };
        for (int i = 0; i < 3; i++)
        {
            var cube = new SceneObject("Shared Cube " + (i + 1));
            // Centres are 1.6 apart at X -3, -1.4 and 0.2, and the own cube at 1.8 continues the
            // row; Y 0.6 is half the cube, so it rests on the floor.
            cube.Transform.Position = new Vector3(-3f + i * 1.6f, 0.6f, 4f);
            MeshRenderer.Attach(cube, MeshBuilder.CreateBox(new Vector3(1.2f, 1.2f, 1.2f)), shared);
        }
        var own = new SceneObject("Own Cube");
        own.Transform.Position = new Vector3(1.8f, 0.6f, 4f);
        MeshRenderer.Attach(own, MeshBuilder.CreateBox(new Vector3(1.2f, 1.2f, 1.2f)), new Material("own paint", new Color(0.9f, 0.9f, 0.92f)));
        var cycler = own.AddComponent<GalleryPaintCycler>();
        // The cycler gives its own cube the paint two places further on in its list of four, so
        // the shared and own colours differ after each repaint.
        cycler.Shared = shared;

        // A shape that swaps its mesh every second.
        var swapper = new SceneObject("Mesh Swap");
        swapper.Transform.Position = new Vector3(3.6f, 0.8f, 4f);
        // This mesh has the same shape as the swapper's first entry; the swapper's first change, a
        // second in, goes to its second entry.
        MeshRenderer.Attach(swapper, MeshBuilder.CreateSphere(0.7f), new Material("swap", new Color(0.3f, 0.75f, 0.5f)) { Specular = 0.6f });
        swapper.AddComponent<GalleryMeshSwapper>();

        // Lamps: emissive bodies with glow flares, pulsing like indicators.
        for (int i = 0; i < 3; i++)
        {
            var lamp = new SceneObject("Lamp " + (i + 1));
            lamp.Transform.Position = new Vector3(5.4f + i * 1.1f, 1.2f, 4f);
            var colour = i switch { 0 => new Color(1f, 0.55f, 0.1f), 1 => new Color(1f, 0.1f, 0.08f), _ => new Color(0.95f, 0.95f, 1f) };
            MeshRenderer.Attach(lamp, MeshBuilder.CreateSphere(0.25f), new Material("lamp", colour) { Emission = colour, Unlit = true });
            var flare = lamp.AddComponent<LensFlare>();
            flare.Color = colour;
            flare.Size = 1.6f;
            // The pulse lasts one second, so 0.33 a lamp sets the three about a third of a cycle
            // apart.
            lamp.AddComponent<GalleryPulse>().Phase = i * 0.33f;
        }
    }

    private static void BuildEffects()
    {
        Place(EffectTemplates.TyreSmoke, new Vector3(-3.5f, 0.2f, -1f));
        Place(EffectTemplates.ExhaustLight, new Vector3(-1.5f, 0.5f, -1f));
        Place(EffectTemplates.ExhaustHeavy, new Vector3(0.3f, 0.5f, -1f));
        var sparks = new SceneObject("Spark Spawner");
        sparks.Transform.Position = new Vector3(2f, 0.3f, -1f);
        // Sparks come from a spawner instead of Place, which makes its emitters loop; the spawner
        // drops a burst every 1.2 s, the first about 0.2 s in.
        sparks.AddComponent<GallerySparkSpawner>();
        Place(EffectTemplates.Rain, new Vector3(4f, 5f, -1f), new Vector3(1.6f, 1f, 1.6f));
        Place(EffectTemplates.Snow, new Vector3(6f, 5f, -1f), new Vector3(1.6f, 1f, 1.6f));

        var trail = new SceneObject("Trail Runner");
        trail.Transform.Position = new Vector3(0.5f, 0.05f, -5f);
        var t = trail.AddComponent<TrailEffect>();
        t.Width = 0.35f;
        t.Color = new Color(0.1f, 0.1f, 0.12f, 0.9f);
        // A lap takes the circler 360 / 90 = 4 s, longer than this lifetime, so the trail's tail
        // is gone before the head comes round.
        t.Lifetime = 3f;
        t.Alignment = TrailAlignment.Flat;
        trail.AddComponent<GalleryCircler>();
    }

    private static void Place(string template, Vector3 position, Vector3? weatherBox = null)
    {
        var so = Templates.Instantiate(template, position);
        foreach (var e in EmittersOf(so))
        {
            e.Loop = true;
            // Weather normally fills the space round the camera; here it is kept to its own column.
            if (weatherBox is { } box)
            {
                // Scales the rate by floor area so the fall stays as dense as before: a 16 by 16
                // box cut to 1.6 by 1.6 has a share of 0.01, and a rate of 500 becomes 5. It has
                // to be worked out before BoxSize is overwritten, and needs a template box with X
                // and Z above zero.
                float share = box.X * box.Z / (e.BoxSize.X * e.BoxSize.Z);
                e.BoxSize = box;
                e.EmissionRate *= share;
            }
            // The loop reaches nested emitters itself, so each is started alone.
            e.Play(withChildren: false);
        }
    }

    private static List<ParticleEmitter> EmittersOf(SceneObject so)
    {
        var list = new List<ParticleEmitter>();
        so.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    private static Texture WaveTexture() => Texture.Generate(64, 64, static (u, v) =>
    {
        // Whole numbers of waves across u and v make opposite edges meet, so the tiled, scrolling
        // water shows no seam. w stays within 0 to 1, which puts k between 0.75 and 1.
        float w = 0.5f + 0.25f * MathF.Sin(u * MathF.Tau * 2f + MathF.Sin(v * MathF.Tau) * 1.5f) + 0.25f * MathF.Sin(v * MathF.Tau * 3f);
        float k = 0.75f + 0.25f * w;
        return new Color(k, k, k);
    }, "waves");

    /// <summary>
    /// Area positions count down from the top while widget offsets count up, so Y is negated: the
    /// car list at 336 inside Controls at 16 gets -320.
    /// </summary>
    private static void BuildUi(Camera cam)
    {
        var canvas = Canvas.Create("Gallery Canvas");

        // Left column: controls.
        var left = UiFactory.Panel(canvas, "Controls", new Vector2(Controls.X, -Controls.Y), new Vector2(Controls.Width, Controls.Height), new Vector2(0f, 1f));
        UiFactory.Label(left, "Title", "Gallery", new Vector2(16f, -10f), new Vector2(368f, 40f), new Vector2(0f, 1f), 30f, TextAlign.MiddleLeft).Bold = true;

        var sliderValue = UiFactory.Label(left, "Slider Value", "", new Vector2(-16f, -60f), new Vector2(90f, 32f), new Vector2(1f, 1f), 20f, TextAlign.MiddleRight);
        var slider = UiFactory.Slider(left, "Volume Slider", new Vector2(16f, -70f), new Vector2(260f, 12f), new Vector2(0f, 1f), 0f, 100f, 65f, wholeNumbers: true);
        slider.ValueChanged += v => sliderValue.SetNumber(v, "0", suffix: " %");
        // ValueChanged reports later changes, so the starting 65 is written by hand.
        sliderValue.SetNumber(slider.Value, "0", suffix: " %");

        var quality = UiFactory.Dropdown(left, "Quality", new Vector2(16f, -104f), new Vector2(176f, 40f), new Vector2(0f, 1f),
            "Quality 0", "Quality 1", "Quality 2", "Quality 3", "Quality 4", "Quality 5");
        // Set before the handler is attached, so showing the current level does not write it back.
        // The option's index is the level.
        quality.Value = Quality.Level;
        quality.ValueChanged += i => Quality.Level = i;
        var resolution = UiFactory.Dropdown(left, "Resolution", new Vector2(-16f, -104f), new Vector2(176f, 40f), new Vector2(1f, 1f),
            "Window size", "640 x 360", "1024 x 576", "1280 x 720");
        resolution.ValueChanged += i =>
        {
            // Cases follow the order of the options; index 0, the window size, falls to the
            // default and passes 0 by 0.
            var (w, h) = i switch { 1 => (640, 360), 2 => (1024, 576), 3 => (1280, 720), _ => (0, 0) };
            Screen.SetResolution(w, h, Screen.FullScreen);
        };

        var grade = UiFactory.Button(left, GradeButton, "Colour grade: off", new Vector2(16f, -156f), new Vector2(368f, 44f), new Vector2(0f, 1f));
        var gradeLabel = grade.GetComponentInChildren<Label>()!;
        grade.Clicked += () =>
        {
            cam.ColorCorrection = !cam.ColorCorrection;
            gradeLabel.Text = cam.ColorCorrection ? "Colour grade: on" : "Colour grade: off";
        };

        // Gauges: horizontal, vertical and radial fills, driven by one sweep.
        var h1 = UiFactory.Gauge(left, "Gauge Horizontal", new Vector2(16f, -214f), new Vector2(230f, 22f), new Vector2(0f, 1f));
        var v1 = UiFactory.Gauge(left, "Gauge Vertical", new Vector2(262f, -214f), new Vector2(22f, 90f), new Vector2(0f, 1f), FillMethod.Vertical);
        var r1 = UiFactory.Gauge(left, "Gauge Radial", new Vector2(-16f, -214f), new Vector2(90f, 90f), new Vector2(1f, 1f), FillMethod.Radial);
        var numbers = new Label[4];
        // Only the pattern with a percent sign is fed a share from 0 to 1; the others get amounts
        // up to 12345.
        string[] patterns = ["0,000", "$0,000", "%000", "0$"];
        for (int i = 0; i < numbers.Length; i++)
            numbers[i] = UiFactory.Label(left, "Number " + patterns[i], "", new Vector2(16f + (i % 2) * 120f, -250f - (i / 2) * 30f),
                new Vector2(110f, 28f), new Vector2(0f, 1f), 20f, TextAlign.MiddleLeft);
        var sweep = left.SceneObject.AddComponent<GallerySweep>();
        sweep.Fills = [h1, v1, r1];
        sweep.Numbers = numbers;
        sweep.Patterns = patterns;

        // A scroll view with a list, and a free scrollbar.
        var list = UiFactory.ScrollView(left, "Car List", new Vector2(CarList.X - Controls.X, -(CarList.Y - Controls.Y)), new Vector2(CarList.Width, CarList.Height), new Vector2(0f, 1f), new Vector2(270f, 12 * 40f));
        string[] names = ["Pico", "Vireo", "Brute", "Vela", "Orca", "Kestrel", "Quokka", "Bramble", "Lumen", "Pippin", "Drifter", "Ember"];
        // Twelve rows of 40 fill the content height of 480 given above, so another name needs a
        // taller content; the 220 high view shows five and a half rows.
        for (int i = 0; i < names.Length; i++)
            UiFactory.Button(list.Content!, "Car " + names[i], names[i], new Vector2(0f, -i * 40f), new Vector2(270f, 36f), new Vector2(0f, 1f), fontSize: 20f);
        var bar = UiFactory.Scrollbar(left, "Free Scrollbar", new Vector2(-16f, -320f), new Vector2(22f, 220f), new Vector2(1f, 1f));
        bar.Size = 0.3f;

        // Right column: the sounds, one button per clip.
        var right = UiFactory.Panel(canvas, SoundsPanel, new Vector2(Sounds.Right - Canvas.ReferenceWidth, -Sounds.Y), new Vector2(Sounds.Width, Sounds.Height), new Vector2(1f, 1f));
        UiFactory.Label(right, "Sounds Title", "Sounds", new Vector2(16f, -10f), new Vector2(228f, 40f), new Vector2(0f, 1f), 26f, TextAlign.MiddleLeft).Bold = true;
        GallerySounds.Build(right);

        // A steering-wheel style relay: drag to turn the ring.
        var ring = UiFactory.Image(canvas, "Wheel Relay", new Color(1f, 1f, 1f, 0.85f), new Vector2(-24f, 24f), new Vector2(150f, 150f), new Vector2(1f, 0f), 75f);
        var hub = UiFactory.Image(ring, "Spoke", UiTheme.Accent, Vector2.Zero, new Vector2(130f, 16f), null, 8f);
        // Otherwise a drag begun on the spoke would be caught here and not by the ring.
        hub.RaycastTarget = false;
        // Added before GalleryWheel, which looks for it in OnCreate and ignores the pointer if it
        // is missing.
        ring.SceneObject.AddComponent<PointerEvents>();
        ring.SceneObject.AddComponent<GalleryWheel>();
    }
}
