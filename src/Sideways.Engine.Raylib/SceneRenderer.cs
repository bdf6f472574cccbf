using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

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
    /// <summary>One compiled variant of the lit shader, its uniform places and the surface values it holds now.</summary>
    private sealed class LitProgram
    {
        public Shader Shader;
        public readonly int Base, Emission, Surface, Uv, SunDir, SunColor, Ambient, Fog, ViewPos, Reach;
        public readonly int ShadowMap, LightVP, ShadowParams, ShadowTaps, Grade;
        // The last uploaded surface uniforms, so consecutive draws of one look skip the uploads.
        public Vector4 LastBase = new(float.NaN), LastUv = new(float.NaN);
        public Vector3 LastEmission = new(float.NaN);
        public Vector3 LastSurface = new(float.NaN);
        public Vector2 LastReach = new(float.NaN);

        public LitProgram(string fragment)
        {
            Shader = LoadShaderFromMemory(Shaders.LitVertex, fragment);
            if (Shader.Id == Rlgl.GetShaderIdDefault())
                Log.Error("A shader failed to compile; drawing falls back to plain colours.");
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(Shader, "mvp");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(Shader, "matNormal");
            Shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = GetShaderLocation(Shader, "texture0");
            Base = GetShaderLocation(Shader, "baseColor");
            Emission = GetShaderLocation(Shader, "emission");
            Surface = GetShaderLocation(Shader, "surface");
            Uv = GetShaderLocation(Shader, "uvTransform");
            SunDir = GetShaderLocation(Shader, "sunDir");
            SunColor = GetShaderLocation(Shader, "sunColor");
            Ambient = GetShaderLocation(Shader, "ambient");
            Fog = GetShaderLocation(Shader, "fog");
            ViewPos = GetShaderLocation(Shader, "viewPos");
            Reach = GetShaderLocation(Shader, "reach");
            ShadowMap = GetShaderLocation(Shader, "shadowMap");
            LightVP = GetShaderLocation(Shader, "lightVP");
            ShadowParams = GetShaderLocation(Shader, "shadowParams");
            ShadowTaps = GetShaderLocation(Shader, "shadowTaps");
            Grade = GetShaderLocation(Shader, "grade");
            // The map's sampler keeps its own unit even while shadows are off, so it never shares one with the albedo.
            SetShaderValue(Shader, ShadowMap, ShadowStage.TextureUnit, ShaderUniformDataType.Int);
        }

        /// <summary>This frame's shadow map, or none.</summary>
        public void SetShadows(ShadowStage stage)
        {
            if (!stage.Active || !stage.Read)
            {
                SetShaderValue(Shader, ShadowParams, Vector4.Zero, ShaderUniformDataType.Vec4);
                return;
            }
            var v = stage.View;
            SetShaderValueMatrix(Shader, LightVP, stage.LightViewProjection);
            // A normal offset of about one and a half texels keeps lit faces free of self-shadowing speckle.
            SetShaderValue(Shader, ShadowParams, new Vector4(1f, 1f / v.MapSize, Quality.ShadowSoftness, v.TexelSize * 1.5f), ShaderUniformDataType.Vec4);
            SetShaderValue(Shader, ShadowTaps, Quality.ShadowFilterTaps, ShaderUniformDataType.Int);
        }

        public void SetLighting(in SceneLighting lighting, bool grade)
        {
            SetShaderValue(Shader, Grade, grade ? 1f : 0f, ShaderUniformDataType.Float);
            var amb = lighting.Ambient;
            var fog = lighting.FogColor;
            SetShaderValue(Shader, SunDir, GlSpace.ToGl(lighting.SunDirection), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, SunColor, lighting.SunColor, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, Ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, Fog, new Vector4(fog.R, fog.G, fog.B, lighting.FogDensity), ShaderUniformDataType.Vec4);
        }

        public void SetSurface(in Draw d)
        {
            if (d.Base != LastBase) { SetShaderValue(Shader, Base, d.Base, ShaderUniformDataType.Vec4); LastBase = d.Base; }
            if (d.Emission != LastEmission) { SetShaderValue(Shader, Emission, d.Emission, ShaderUniformDataType.Vec3); LastEmission = d.Emission; }
            if (d.Surface != LastSurface) { SetShaderValue(Shader, Surface, d.Surface, ShaderUniformDataType.Vec3); LastSurface = d.Surface; }
            if (d.Uv != LastUv) { SetShaderValue(Shader, Uv, d.Uv, ShaderUniformDataType.Vec4); LastUv = d.Uv; }
        }

        public void SetReach(Vector2 r)
        {
            if (r != LastReach) { SetShaderValue(Shader, Reach, r, ShaderUniformDataType.Vec2); LastReach = r; }
        }
    }

    /// <summary>One renderer's draw with everything it needs looked up: its parts, matrix, surface uniforms and texture.</summary>
    private struct Draw
    {
        public RlMesh[] Parts;
        public Matrix4x4 Gl;
        public Vector4 Base, Uv;
        public Vector3 Emission, Surface;
        public Vector2 Reach;
        public bool Reaching;
        public Texture2D Texture;
    }

    private readonly GpuCache gpu;
    private readonly RenderQueue queue = new();
    private Draw[] draws = new Draw[256];
    private readonly LitProgram lit;
    private readonly LitProgram reaching;
    private readonly ShadowStage shadows;

    /// <summary>The shadow stage and its figures for the last frame (casters drawn, time).</summary>
    public ShadowStage Shadows => shadows;
    private RlMaterial rlMaterial;
    private Texture2D whiteTexture;
    private bool glClearMissing;
    private bool grade;

    /// <summary>Draw calls issued for meshes since <see cref="BeginFrame"/>.</summary>
    public int MeshDrawCalls { get; private set; }

    public SceneRenderer(GpuCache gpu)
    {
        this.gpu = gpu;
        lit = new LitProgram(Shaders.LitFragment);
        reaching = new LitProgram(Shaders.LitFragmentWithReach);
        shadows = new ShadowStage(gpu);
        rlMaterial = LoadMaterialDefault();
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
        lit.SetLighting(lighting, grade);
        reaching.SetLighting(lighting, grade);
        lit.SetShadows(shadows);
        reaching.SetShadows(shadows);
        // Unread, the map stays unbound too: the software renderer runs a shader's taps on a bound map even
        // where a branch on the uniforms skips them, so only an unbound map prices the lookups apart.
        if (!shadows.Active || !shadows.Read) return;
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
        SetShaderValue(lit.Shader, lit.ViewPos, c3.Position, ShaderUniformDataType.Vec3);
        SetShaderValue(reaching.Shader, reaching.ViewPos, c3.Position, ShaderUniformDataType.Vec3);
        queue.Build(view);
        // Everything each draw needs is looked up first, in one pass with no GL call between renderers, so the
        // reads of meshes, textures and materials the software renderer pushed out of the cache overlap.
        int opaque = queue.OpaqueCount, count = opaque + queue.TransparentCount;
        if (draws.Length < count) Array.Resize(ref draws, Math.Max(count, draws.Length * 2));
        Gather(queue.Opaque, 0);
        Gather(queue.Transparent, opaque);
        queue.Clear();
        Rlgl.SetBlendMode(Shaders.LitBlend);
        for (int i = 0; i < opaque; i++) Submit(in draws[i]);
        // Blended drawing: depth tested against the opaque scene but not written.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = opaque; i < count; i++) Submit(in draws[i]);
        // The draws hold meshes' part arrays: let go of them until the next camera.
        Array.Clear(draws, 0, count);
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
        if (!shadows.Active || !shadows.Read) return;
        Rlgl.ActiveTextureSlot(ShadowStage.TextureUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private void Gather(ReadOnlySpan<MeshRenderer> renderers, int at)
    {
        int level = Quality.Level;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            var m = r.SharedMaterial;
            ref var d = ref draws[at + i];
            d.Parts = gpu.MeshOf(r.Mesh!).Parts;
            d.Gl = GlWorld(r);
            var reach = r.Detail == DetailGroup.Always ? DrawReach.Unlimited : DrawReach.For(r.Detail, level);
            d.Reaching = reach.IsLimited;
            d.Reach = new Vector2(reach.FadeStart, reach.End);
            var baseColor = RlColor.Vec4(m.Color);
            if (!m.Transparent) baseColor.W = 1f;
            d.Base = baseColor;
            d.Emission = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B);
            d.Surface = new Vector3(m.Unlit ? 1f : 0f, MathF.Max(0f, m.Specular), MathF.Max(0f, m.TextureGlow));
            d.Uv = new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y);
            d.Texture = m.Texture is { } tex ? gpu.TextureOf(tex) : whiteTexture;
        }
    }

    private void Submit(in Draw d)
    {
        var program = d.Reaching ? reaching : lit;
        if (d.Reaching) program.SetReach(d.Reach);
        program.SetSurface(in d);
        rlMaterial.Shader = program.Shader;
        rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
        var parts = d.Parts;
        for (int i = 0; i < parts.Length; i++) DrawMesh(parts[i], rlMaterial, d.Gl);
        MeshDrawCalls += parts.Length;
    }

    /// <summary>A renderer's world matrix in GL space, in the column order raylib reads.</summary>
    internal static Matrix4x4 GlWorld(MeshRenderer r) => Matrix4x4.Transpose(GlSpace.ToGl(RenderWorld.World(r)));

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
        rlMaterial.Shader = lit.Shader;
        UnloadMaterial(rlMaterial); // also unloads the lit shader
        UnloadShader(reaching.Shader);
    }
}
