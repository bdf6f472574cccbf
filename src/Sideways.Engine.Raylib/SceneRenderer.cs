using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Draws meshes with the lit shader (one sun, ambient, fog). Per frame it takes the frame's lighting; per camera it
/// opens the camera's 3D view, draws the render queue the render world culled for it (opaque, then blended farthest
/// first) and leaves the view open for the passes that draw into the same view after it (effects, the overlay).
/// Its first stage, <see cref="ShadowStage"/>, draws the sun's shadow map before any picture is begun; the lit
/// shaders then read it for every camera of the frame.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    private readonly GpuCache gpu;
    private readonly RenderQueue queue = new();
    private readonly LitPrograms programs = new();
    private readonly ShadowStage shadows;
    private SceneLighting lighting;
    private Vector3 eye;
    // This frame's map as the lit variants that read it take it; off when there is none or it is not read.
    private bool shadowsRead;
    private Vector4 shadowParams;

    /// <summary>The shadow stage and its figures for the last frame (casters drawn, time).</summary>
    public ShadowStage Shadows => shadows;
    private RlMaterial rlMaterial;
    private Shader defaultShader;
    private Texture2D whiteTexture;
    private bool glClearMissing;
    private bool grade;

    /// <summary>On draws every surface with the variant that has every feature (for a bench to price the variants).</summary>
    internal static bool OneVariant { get; set; }
    /// <summary>Bench knobs: taps per pixel instead of the quality level's (0: the level's), and every lit draw reading the map.</summary>
    internal static int TapsOverride { get; set; }
    internal static bool AllShadowed { get; set; }

    /// <summary>Draw calls issued for meshes since <see cref="BeginFrame"/>.</summary>
    public int MeshDrawCalls { get; private set; }

    public SceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        shadows = new ShadowStage(gpu);
        rlMaterial = LoadMaterialDefault();
        defaultShader = rlMaterial.Shader;
        whiteTexture = rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>
    /// The shadow stage: the sun's map around what <paramref name="view"/> sees. Run once a frame, before any
    /// texture mode or camera is begun.
    /// </summary>
    public void RenderShadows(in SceneLighting lighting, Camera? view) => shadows.Render(lighting, view);

    /// <summary>
    /// Sets the frame's light and shadow map on the shaders: every camera of the frame is lit the same. With
    /// <paramref name="grade"/> every surface and the clear colour come out colour graded.
    /// </summary>
    public void BeginFrame(in SceneLighting lighting, bool grade)
    {
        MeshDrawCalls = 0;
        this.grade = grade;
        this.lighting = lighting;
        shadowsRead = shadows.Active && shadows.Read;
        // A normal offset of about one and a half texels keeps lit faces free of self-shadowing speckle.
        if (shadowsRead)
            shadowParams = new Vector4(1f, 1f / shadows.View.MapSize, Quality.ShadowSoftness, shadows.View.TexelSize * 1.5f);
        // Unread, the map stays unbound too: the software renderer samples a bound map in more places than the
        // shader's code says, so only an unbound map prices the lookups apart.
        if (!shadowsRead) return;
        Rlgl.ActiveTextureSlot(ShadowStage.TextureUnit);
        Rlgl.EnableTexture(shadows.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Opens the camera's view and draws its meshes. The first camera of a frame clears to its colour; later ones
    /// keep the picture and clear only depth. Close with <see cref="EndCamera"/>.
    /// </summary>
    public void DrawCamera(Camera cam, float aspect, bool first)
    {
        if (first)
        {
            var sky = cam.ClearColor.WithAlpha(1f);
            if (grade)
            {
                var g = ColourGrade.Apply(new Vector3(sky.R, sky.G, sky.B));
                sky = new Color(g.X, g.Y, g.Z, 1f);
            }
            ClearBackground(RlColor.Of(sky));
        }
        else ClearDepth();
        var view = ViewFrustum.Of(cam, aspect);
        Rlgl.SetClipPlanes(view.Near, view.Far);
        var c3 = new Camera3D
        {
            Position = GlSpace.ToGl(view.Position),
            Target = GlSpace.ToGl(view.Position + view.Forward),
            Up = GlSpace.ToGl(view.Up),
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        BeginMode3D(c3);
        eye = c3.Position;
        programs.NextView();
        queue.Build(RenderWorld.Renderers, view);
        Rlgl.SetBlendMode(Shaders.LitBlend);
        foreach (var r in queue.Opaque) DrawRenderer(r);
        // Blended drawing: depth tested against the opaque scene but not written.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var r in queue.Transparent) DrawRenderer(r);
        queue.Clear();
    }

    public void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        EndMode3D();
    }

    /// <summary>After the last camera: raylib's own clip planes again for the 2D passes.</summary>
    public void EndFrame()
    {
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        if (!shadowsRead) return;
        Rlgl.ActiveTextureSlot(ShadowStage.TextureUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var g = gpu.MeshOf(r.Mesh!);
        var mat = r.SharedMaterial;
        var reach = r.Detail == DetailGroup.Always ? DrawReach.Unlimited : DrawReach.For(r.Detail);
        // Only surfaces that reach into the map's square read it; the rest are lit in the open, as the map's
        // faded border would have left them.
        bool shadowed = shadowsRead && !mat.Unlit && (AllShadowed || shadows.View.Reaches(r));
        var features = Shaders.FeaturesFor(mat, mat.Texture is not null, reach.IsLimited, shadowed, grade);
        if (OneVariant) features = Shaders.LitFeatures.Specular | Shaders.LitFeatures.Glow | Shaders.LitFeatures.Textured
            | (features & (Shaders.LitFeatures.Reach | Shaders.LitFeatures.Grade)) | (shadowsRead ? Shaders.LitFeatures.Shadows : 0);
        var program = programs.Get(features);
        if (program.View != programs.View)
        {
            program.View = programs.View;
            program.SetLighting(lighting, eye);
            if (shadowsRead) program.SetShadows(shadows.LightViewProjection, shadowParams, TapsOverride > 0 ? TapsOverride : Quality.ShadowFilterTaps);
        }
        if (reach.IsLimited) program.SetReach(new Vector2(reach.FadeStart, reach.End));
        program.SetSurface(SurfaceColour(mat), new Vector3(mat.Emission.R, mat.Emission.G, mat.Emission.B), SurfaceTerms(mat), UvTransform(mat));
        rlMaterial.Shader = program.Shader;
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.Texture is { } tex ? gpu.TextureOf(tex) : whiteTexture;
        var gl = GlWorld(r.Transform);
        var parts = g.Parts;
        for (int i = 0; i < parts.Length; i++) DrawMesh(parts[i], rlMaterial, gl);
        MeshDrawCalls += parts.Length;
    }

    /// <summary>A material's colour as the lit shader takes it: opaque surfaces write alpha 1.</summary>
    internal static Vector4 SurfaceColour(Material m)
    {
        var c = RlColor.Vec4(m.Color);
        if (!m.Transparent) c.W = 1f;
        return c;
    }

    /// <summary>Unlit, specular strength and texture glow, as the lit shader's <c>surface</c> uniform.</summary>
    internal static Vector3 SurfaceTerms(Material m) => new(m.Unlit ? 1f : 0f, MathF.Max(0f, m.Specular), MathF.Max(0f, m.TextureGlow));

    internal static Vector4 UvTransform(Material m) => new(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y);

    /// <summary>A transform's world matrix in GL space, in the column order raylib reads.</summary>
    internal static Matrix4x4 GlWorld(Transform t)
    {
        var world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return Matrix4x4.Transpose(GlSpace.ToGl(world));
    }

    private void ClearDepth()
    {
        // rlgl clears colour and depth together; a later camera keeps the picture and only needs fresh depth.
        if (glClearMissing) return;
        Rlgl.DrawRenderBatchActive();
        try { GlClear(0x00000100); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            glClearMissing = true;
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    public void Dispose()
    {
        queue.Clear();
        shadows.Dispose();
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = whiteTexture;
        rlMaterial.Shader = defaultShader;
        UnloadMaterial(rlMaterial);
        programs.Dispose();
    }
}
