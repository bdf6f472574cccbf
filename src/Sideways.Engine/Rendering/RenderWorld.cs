namespace Sideways.Engine;

/// <summary>
/// Everything that draws, kept up to date by the components themselves: renderers, cameras and lights join when
/// they become live and leave when they stop, so a frame never searches the scene. The window backend asks it for
/// the cameras in drawing order, each camera's render queue and the frame's lighting, and draws what it is handed.
/// </summary>
public static class RenderWorld
{
    private static readonly RenderedSet renderers = new();
    private static readonly OrderedLiveSet<Light> lights = new();
    private static readonly List<Camera> cameras = new(8);

    public static int RendererCount => renderers.Count;
    public static int LightCount => lights.Count;
    public static int CameraCount => cameras.Count;

    /// <summary>Live renderers in the order they joined.</summary>
    public static ReadOnlySpan<MeshRenderer> Renderers => renderers.Items;

    /// <summary>
    /// The live renderers' world bounds, index for index with <see cref="Renderers"/> (read that first: a renderer
    /// that left closes its gap there), worked out again only for those that moved or changed mesh.
    /// </summary>
    public static ReadOnlySpan<RendererBounds> Bounds => renderers.Bounds;

    internal static void Restale(MeshRenderer r) => renderers.Restale(r);

    /// <summary>A renderer's world matrix (scale, rotation, translation), kept from when it last moved.</summary>
    public static System.Numerics.Matrix4x4 World(MeshRenderer r) => renderers.World(r);

    /// <summary>Live lights in the order they joined.</summary>
    public static ReadOnlySpan<Light> Lights => lights.Items;

    internal static void Join(MeshRenderer r) => renderers.Add(r);
    internal static void Leave(MeshRenderer r) => renderers.Remove(r);
    internal static void Join(Light l) => lights.Add(l);
    internal static void Leave(Light l) => lights.Remove(l);
    internal static void Join(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal static void Leave(Camera c) => cameras.Remove(c);

    /// <summary>
    /// Something opaque covers the whole window (a full-screen ad): the cameras are not drawn at all,
    /// since nothing of them would show. Set again every frame by whoever covers the window.
    /// </summary>
    public static bool SceneCovered { get; set; }

    /// <summary>
    /// False in a run whose frames nobody ever sees (the headless runner): upkeep that only changes the picture,
    /// such as laying a car's contact shadow, may skip itself. True everywhere else, tests included.
    /// </summary>
    public static bool Presented
    {
        get => presented;
        set
        {
            // Unpresented, moves and reshapes are not queued: the bounds kept meanwhile are all suspect.
            if (value && !presented) renderers.RestaleAll();
            presented = value;
        }
    }
    private static bool presented = true;

    /// <summary>Live cameras lowest depth first (the last one is what the player looks through); equal depths keep joining order.</summary>
    public static void CamerasInDrawOrder(List<Camera> results)
    {
        results.Clear();
        if (SceneCovered) return;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].IsLive) results.Add(cameras[i]);
        // Insertion sort: stable and free of allocation for a handful of cameras.
        for (int i = 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Depth > c.Depth) { results[j + 1] = results[j]; j--; }
            results[j + 1] = c;
        }
    }

    /// <summary>The camera that draws last (the one the player looks through), or null.</summary>
    public static Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (cam.IsLive && (best is null || cam.Depth >= best.Depth)) best = cam;
            }
            return best;
        }
    }

    /// <summary>This frame's sun, ambient and fog for the given scene settings.</summary>
    public static SceneLighting Lighting(RenderSettings settings) => SceneLighting.From(SceneLighting.ChooseSun(Lights), settings);

    internal static void Reset()
    {
        renderers.Clear();
        lights.Clear();
        cameras.Clear();
        SceneCovered = false;
        Presented = true;
    }
}
