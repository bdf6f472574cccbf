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
/// shader then reads it for every camera of the frame.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    private readonly GpuCache gpu;
    private readonly RenderQueue queue = new();
    private Shader litShader;
    private RlMaterial rlMaterial;
    private Texture2D whiteTexture;
    private bool glClearMissing;

    private readonly int locBaseColor, locEmission, locSurface, locUvTransform;
    private readonly int locSunDir, locSunColor, locAmbient, locFog, locViewPos;
    private readonly int locShadowMap, locLightVP, locShadowParams, locShadowTaps;
    private readonly ShadowStage shadows;

    /// <summary>The shadow stage's figures for the last frame (casters drawn, time).</summary>
    public ShadowStage Shadows => shadows;

    // The last uploaded surface uniforms, so consecutive draws of one look skip the uploads.
    private Vector4 lastBase = new(float.NaN), lastUv = new(float.NaN);
    private Vector3 lastEmission = new(float.NaN);
    private Vector2 lastSurface = new(float.NaN);

    /// <summary>Draw calls issued for meshes since <see cref="BeginFrame"/>.</summary>
    public int MeshDrawCalls { get; private set; }

    public SceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        litShader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (litShader.Id == Rlgl.GetShaderIdDefault())
            Log.Error("A shader failed to compile; drawing falls back to plain colours.");
        litShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(litShader, "mvp");
        litShader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(litShader, "matModel");
        litShader.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(litShader, "matNormal");
        litShader.Locs[(int)ShaderLocationIndex.MapAlbedo] = GetShaderLocation(litShader, "texture0");
        locBaseColor = GetShaderLocation(litShader, "baseColor");
        locEmission = GetShaderLocation(litShader, "emission");
        locSurface = GetShaderLocation(litShader, "surface");
        locUvTransform = GetShaderLocation(litShader, "uvTransform");
        locSunDir = GetShaderLocation(litShader, "sunDir");
        locSunColor = GetShaderLocation(litShader, "sunColor");
        locAmbient = GetShaderLocation(litShader, "ambient");
        locFog = GetShaderLocation(litShader, "fog");
        locViewPos = GetShaderLocation(litShader, "viewPos");
        locShadowMap = GetShaderLocation(litShader, "shadowMap");
        locLightVP = GetShaderLocation(litShader, "lightVP");
        locShadowParams = GetShaderLocation(litShader, "shadowParams");
        locShadowTaps = GetShaderLocation(litShader, "shadowTaps");
        // The map's sampler keeps its own unit even while shadows are off, so it never shares one with the albedo.
        SetShaderValue(litShader, locShadowMap, ShadowStage.TextureUnit, ShaderUniformDataType.Int);
        shadows = new ShadowStage(gpu);
        rlMaterial = LoadMaterialDefault();
        rlMaterial.Shader = litShader;
        whiteTexture = rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>
    /// The shadow stage: the sun's map around what <paramref name="view"/> sees. Run once a frame, before any
    /// texture mode or camera is begun.
    /// </summary>
    public void RenderShadows(in SceneLighting lighting, Camera? view) => shadows.Render(lighting, view);

    /// <summary>Sets the frame's light and shadow map on the shader: every camera of the frame is lit the same.</summary>
    public void BeginFrame(in SceneLighting lighting)
    {
        if (shadows.Active)
        {
            Rlgl.ActiveTextureSlot(ShadowStage.TextureUnit);
            Rlgl.EnableTexture(shadows.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
            SetShaderValueMatrix(litShader, locLightVP, shadows.LightViewProjection);
            var v = shadows.View;
            // Normal offset of about one and a half texels keeps lit faces free of self-shadowing speckle.
            SetShaderValue(litShader, locShadowParams, new Vector4(1f, 1f / v.MapSize, Quality.ShadowSoftness, v.TexelSize * 1.5f), ShaderUniformDataType.Vec4);
            SetShaderValue(litShader, locShadowTaps, Quality.ShadowFilterTaps, ShaderUniformDataType.Int);
        }
        else SetShaderValue(litShader, locShadowParams, Vector4.Zero, ShaderUniformDataType.Vec4);
        MeshDrawCalls = 0;
        var amb = lighting.Ambient;
        var fog = lighting.FogColor;
        SetShaderValue(litShader, locSunDir, GlSpace.ToGl(lighting.SunDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(litShader, locSunColor, lighting.SunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(litShader, locAmbient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        SetShaderValue(litShader, locFog, new Vector4(fog.R, fog.G, fog.B, lighting.FogDensity), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Opens the camera's view and draws its meshes. The first camera of a frame clears to its colour; later ones
    /// keep the picture and clear only depth. Close with <see cref="EndCamera"/>.
    /// </summary>
    public void DrawCamera(Camera cam, float aspect, bool first)
    {
        if (first) ClearBackground(RlColor.Of(cam.ClearColor.WithAlpha(1f)));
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
        SetShaderValue(litShader, locViewPos, c3.Position, ShaderUniformDataType.Vec3);
        queue.Build(RenderWorld.Renderers, view);
        foreach (var r in queue.Opaque) DrawRenderer(r);
        // Blended drawing: depth tested against the opaque scene but not written.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (var r in queue.Transparent) DrawRenderer(r);
        queue.Clear();
    }

    public void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    /// <summary>After the last camera: raylib's own clip planes again for the 2D passes.</summary>
    public void EndFrame()
    {
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        if (!shadows.Active) return;
        Rlgl.ActiveTextureSlot(ShadowStage.TextureUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var g = gpu.MeshOf(r.Mesh!);
        var mat = r.SharedMaterial;
        SetSurface(mat);
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.Texture is { } tex ? gpu.TextureOf(tex) : whiteTexture;
        var gl = GlWorld(r.Transform);
        var parts = g.Parts;
        for (int i = 0; i < parts.Length; i++) DrawMesh(parts[i], rlMaterial, gl);
        MeshDrawCalls += parts.Length;
    }

    /// <summary>A transform's world matrix in GL space, in the column order raylib reads.</summary>
    internal static Matrix4x4 GlWorld(Transform t)
    {
        var world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return Matrix4x4.Transpose(GlSpace.ToGl(world));
    }

    private void SetSurface(Material m)
    {
        var baseColor = RlColor.Vec4(m.Color);
        if (!m.Transparent) baseColor.W = 1f;
        if (baseColor != lastBase) { SetShaderValue(litShader, locBaseColor, baseColor, ShaderUniformDataType.Vec4); lastBase = baseColor; }
        var e = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B);
        if (e != lastEmission) { SetShaderValue(litShader, locEmission, e, ShaderUniformDataType.Vec3); lastEmission = e; }
        var s = new Vector2(m.Unlit ? 1f : 0f, MathF.Max(0f, m.Specular));
        if (s != lastSurface) { SetShaderValue(litShader, locSurface, s, ShaderUniformDataType.Vec2); lastSurface = s; }
        var uv = new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y);
        if (uv != lastUv) { SetShaderValue(litShader, locUvTransform, uv, ShaderUniformDataType.Vec4); lastUv = uv; }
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
        UnloadMaterial(rlMaterial); // also unloads the lit shader
    }
}
