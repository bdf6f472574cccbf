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
    /// <summary>One renderer's draw with everything it needs looked up: its parts, matrix, surface uniforms and texture.</summary>
    private struct Draw
    {
        public RlMesh[] Parts;
        public Matrix4x4 Gl, Normal;
        public Vector4 Base, Uv;
        public Vector3 Emission, Surface;
        public Vector2 Reach;
        public Texture2D Texture;
        public LitProgram Program;
        public bool Blend;
    }

    private readonly GpuCache gpu;
    private readonly RenderQueue queue = new();
    private Draw[] draws = new Draw[256];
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
    private bool blending = true;
    private bool grade;

    /// <summary>Bench knobs: every surface drawn with the variant that has every feature, taps per pixel instead of
    /// the quality level's (0: the level's), and every lit draw reading the map.</summary>
    internal static bool OneVariant { get; set; }
    internal static int TapsOverride { get; set; }
    /// <summary>Bench knob: every pixel in the map takes the spread taps, not only those on a shadow's edge.</summary>
    internal static bool EveryTap { get; set; }
    internal static bool AllShadowed { get; set; }
    /// <summary>Bench knob: off, no surface takes the variants its mesh allows (flat faces lit per face, white vertex
    /// colours left out), as every mesh was drawn before.</summary>
    internal static bool MeshVariants { get; set; } = true;
    /// <summary>Bench knob: opaque surfaces blended as see-through ones are.</summary>
    internal static bool AlwaysBlend { get; set; }

    /// <summary>Bench knob: each part drawn through raylib's DrawMesh (which binds and unbinds the program, texture
    /// and vertex array around every draw) instead of the renderer's own lean path.</summary>
    internal static bool ThroughDrawMesh { get; set; }

    /// <summary>
    /// Parts the opaque draws of a view are handed to GL in (bench knob; 1: the whole view at the end). The
    /// software renderer's threads start shading a scene only when it is handed over (a flush, a change of target,
    /// the swap), and until then only this thread works, setting up triangles; handed over in thirds, its threads
    /// shade the first while the rest are still being set up. More parts cost more than they overlap.
    /// </summary>
    internal static int HandOverParts { get; set; } = 3;

    /// <summary>
    /// Whether the work so far is handed over after <paramref name="drawn"/> of <paramref name="total"/> opaque draws,
    /// split into <paramref name="parts"/>; <paramref name="handed"/> counts the parts begun (1 at the start).
    /// </summary>
    internal static bool EndsPart(int drawn, int total, int parts, ref int handed)
    {
        if (handed >= parts || drawn * parts < total * handed) return false;
        handed++;
        return true;
    }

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
        // Unread, the map stays unbound too, so a bench prices the lookups apart from drawing the map.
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
        viewMatrix = Rlgl.GetMatrixModelview();
        projectionMatrix = Rlgl.GetMatrixProjection();
        boundProgram = boundTexture = 0;
        programs.NextView();
        queue.Build(view);
        // Everything each draw needs is looked up first, in one pass with no GL call between renderers, so the
        // reads of meshes, textures and materials the software renderer pushed out of the cache overlap.
        int opaque = queue.OpaqueCount, count = opaque + queue.TransparentCount;
        if (draws.Length < count) Array.Resize(ref draws, Math.Max(count, draws.Length * 2));
        Gather(queue.Opaque, 0);
        Gather(queue.Transparent, opaque);
        queue.Clear();
        Rlgl.SetBlendMode(Shaders.LitBlend);
        int parts = Math.Max(1, HandOverParts), handed = 1;
        for (int i = 0; i < opaque; i++)
        {
            Submit(in draws[i]);
            if (EndsPart(i + 1, opaque, parts, ref handed)) HandOver();
        }
        ReleaseBindings();
        // Blended drawing: depth tested against the opaque scene but not written.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = opaque; i < count; i++) Submit(in draws[i]);
        ReleaseBindings();
        // The effects that follow in this view blend.
        if (!blending) { Rlgl.EnableColorBlend(); blending = true; }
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
        if (!shadowsRead) return;
        Rlgl.ActiveTextureSlot(ShadowStage.TextureUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// What a renderer's draw needs that stays while nothing about it changes: its GPU copies, matrix, sphere,
    /// variants and surface uniforms. Kept on the renderer and worked out again when the render world measures its
    /// bounds again, its material or any texture changed, the level, grading or bench knobs changed, or it was not
    /// drawn for a while (the mesh may have been freed since).
    /// </summary>
    internal sealed class DrawRecord
    {
        public GpuMesh Mesh = null!;
        public Material? Material;
        public int MaterialVersion, TexturesApplied, Level, Knobs;
        public bool Grade;
        public long Stamped;
        public Matrix4x4 Gl, Normal;
        public Vector3 Centre;
        public float Radius;
        public Vector4 Base, Uv;
        public Vector3 Emission, Surface;
        public Vector2 Reach;
        public Texture2D Texture;
        public LitProgram Plain = null!, Shadowed = null!;
        public bool Blend, ReadsShadows;
    }

    /// <summary>Frames a record lasts without touching its mesh's GPU copy: well inside the cache's eviction age.</summary>
    internal const int RecordFrames = 240;

    /// <summary>The renderer's record while it still holds for its mesh and matrix (the shadow stage draws with those alone), or null.</summary>
    internal static DrawRecord? HeldRecord(MeshRenderer r, long frame) =>
        r.drawRecord is DrawRecord rec && !r.drawStale && frame - rec.Stamped <= RecordFrames ? rec : null;

    /// <summary>
    /// While a scene comes in: compiles the lit variants its surfaces can ask for at this quality level, in and out
    /// of the shadow map's square, and gives each renderer its draw record to fill at its first draw, inactive ones
    /// included (the police car waits hidden until it sets off). Compiled on first use, a variant cost a hitch and a
    /// few kilobytes in the middle of a drive; a record made at first draw cost 240 bytes for every renderer that
    /// came into view.
    /// </summary>
    public void PrepareScene(List<Component> components, bool grade)
    {
        int level = Quality.Level;
        bool maps = Quality.Shadows;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer r) continue;
            // A blank record fails every check in Gather (it has no material), so the first draw fills it in.
            r.drawRecord ??= new DrawRecord();
            if (r.Mesh is null) continue;
            var m = r.SharedMaterial;
            var reach = r.Detail == DetailGroup.Always ? DrawReach.Unlimited : DrawReach.For(r.Detail, level);
            bool textured = m.Texture is not null;
            var mesh = r.Mesh.BackendHandle as GpuMesh;
            programs.Get(Shaders.FeaturesFor(m, textured, reach.IsLimited, shadowed: false, grade, MeshVariants ? mesh : null));
            if (maps && !m.Unlit) programs.Get(Shaders.FeaturesFor(m, textured, reach.IsLimited, shadowed: true, grade, MeshVariants ? mesh : null));
        }
    }

    private void Gather(ReadOnlySpan<MeshRenderer> renderers, int at)
    {
        int level = Quality.Level;
        int knobs = (OneVariant ? 1 : 0) | (AllShadowed ? 2 : 0) | (AlwaysBlend ? 4 : 0) | (shadowsRead ? 8 : 0) | (MeshVariants ? 0 : 16);
        int applied = Texture.Applied;
        long frame = gpu.Frame;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            var m = r.SharedMaterial;
            var rec = r.drawRecord as DrawRecord;
            if (rec is null || r.drawStale || !ReferenceEquals(rec.Material, m) || rec.MaterialVersion != m.Version
                || rec.TexturesApplied != applied || rec.Level != level || rec.Knobs != knobs || rec.Grade != grade
                || frame - rec.Stamped > RecordFrames)
                rec = Record(r, m, level, knobs, applied, frame);
            ref var d = ref draws[at + i];
            d.Parts = rec.Mesh.Parts;
            d.Gl = rec.Gl;
            d.Normal = rec.Normal;
            d.Reach = rec.Reach;
            // Only surfaces that reach into the map's square read it; the rest are lit in the open, as the map's
            // faded border would have left them.
            d.Program = rec.ReadsShadows && (AllShadowed || shadows.View.Covers(rec.Centre, rec.Radius)) ? rec.Shadowed : rec.Plain;
            d.Base = rec.Base;
            d.Emission = rec.Emission;
            d.Surface = rec.Surface;
            d.Uv = rec.Uv;
            d.Texture = rec.Texture;
            d.Blend = rec.Blend;
        }
    }

    private DrawRecord Record(MeshRenderer r, Material m, int level, int knobs, int applied, long frame)
    {
        var rec = r.drawRecord as DrawRecord ?? new DrawRecord();
        r.drawRecord = rec;
        r.drawStale = false;
        rec.Material = m;
        rec.MaterialVersion = m.Version;
        rec.TexturesApplied = applied;
        rec.Level = level;
        rec.Knobs = knobs;
        rec.Grade = grade;
        rec.Stamped = frame;
        var mesh = r.Mesh!;
        var gm = gpu.MeshOf(mesh);
        rec.Mesh = gm;
        rec.Gl = GlWorld(r);
        rec.Normal = Raymath.MatrixTranspose(Raymath.MatrixInvert(rec.Gl));
        // The sphere the shadow square tests, as ShadowView.Reaches takes it.
        var t = r.Transform;
        rec.Centre = t.TransformPoint((mesh.BoundsMin + mesh.BoundsMax) * 0.5f);
        var s = t.LossyScale;
        rec.Radius = ((mesh.BoundsMax - mesh.BoundsMin) * 0.5f).Length() * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var reach = r.Detail == DetailGroup.Always ? DrawReach.Unlimited : DrawReach.For(r.Detail, level);
        rec.Reach = new Vector2(reach.FadeStart, reach.End);
        rec.ReadsShadows = shadowsRead && !m.Unlit;
        rec.Plain = programs.Get(Features(m, gm, reach.IsLimited, false));
        // The map-reading variant is only made for a surface that may read the map.
        rec.Shadowed = rec.ReadsShadows ? programs.Get(Features(m, gm, reach.IsLimited, true)) : rec.Plain;
        var baseColor = RlColor.Vec4(m.Color);
        if (!m.Transparent) baseColor.W = 1f;
        rec.Base = baseColor;
        rec.Emission = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B);
        rec.Surface = new Vector3(m.Unlit ? 1f : 0f, MathF.Max(0f, m.Specular), MathF.Max(0f, m.TextureGlow));
        rec.Uv = new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y);
        var tex = m.Texture is { } tx ? gpu.GpuTextureOf(tx) : null;
        rec.Texture = tex is null ? whiteTexture : tex.Texture;
        rec.Blend = NeedsBlending(m, gm, tex);
        return rec;
    }

    private Shaders.LitFeatures Features(Material m, GpuMesh mesh, bool reachLimited, bool shadowed)
    {
        var features = Shaders.FeaturesFor(m, m.Texture is not null, reachLimited, shadowed, grade, MeshVariants ? mesh : null);
        if (OneVariant) features = Shaders.LitFeatures.Specular | Shaders.LitFeatures.Glow | Shaders.LitFeatures.Textured
            | (features & (Shaders.LitFeatures.Reach | Shaders.LitFeatures.Grade)) | (shadowsRead ? Shaders.LitFeatures.Shadows : 0);
        return features;
    }

    /// <summary>
    /// Whether a surface's pixels can be see-through. One that writes alpha 1 everywhere is drawn without blending:
    /// the premultiplied blend would give the same colour, and the software renderer then skips reading and mixing
    /// what lies below for every pixel.
    /// </summary>
    internal static bool NeedsBlending(Material m, GpuMesh mesh, GpuTexture? texture) =>
        AlwaysBlend || m.Transparent || !mesh.OpaqueColours || (texture is { Opaque: false } && m.TextureGlow <= 0f);

    private void Submit(in Draw d)
    {
        if (d.Blend != blending)
        {
            blending = d.Blend;
            if (blending) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
        }
        var program = d.Program;
        if (program.View != programs.View)
        {
            // The first draw with this variant in this view hands it the view's light, eye and map.
            program.View = programs.View;
            program.SetLighting(lighting, eye);
            if (shadowsRead)
            {
                int taps = TapsOverride > 0 ? TapsOverride : Quality.ShadowFilterTaps;
                program.SetShadows(shadows.LightViewProjection, shadowParams, EveryTap ? -taps : taps);
            }
        }
        if ((program.Features & Shaders.LitFeatures.Reach) != 0) program.SetReach(d.Reach);
        program.SetSurface(d.Base, d.Emission, d.Surface, d.Uv);
        var parts = d.Parts;
        MeshDrawCalls += parts.Length;
        if (ThroughDrawMesh)
        {
            rlMaterial.Shader = program.Shader;
            rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
            for (int i = 0; i < parts.Length; i++) DrawMesh(parts[i], rlMaterial, d.Gl);
            boundProgram = boundTexture = 0;
            return;
        }
        // What raylib's DrawMesh does for these shaders (they read no view, projection or material colour), with
        // the program, texture and vertex array left bound from one draw to the next: the software renderer checks
        // its whole pipeline state again after every change, and DrawMesh changed all three twice per draw.
        var shader = program.Shader;
        if (shader.Id != boundProgram)
        {
            boundProgram = shader.Id;
            Rlgl.EnableShader(shader.Id);
            int unit = 0;
            int samplerLoc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
            if (samplerLoc >= 0) Rlgl.SetUniform(samplerLoc, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        if (d.Texture.Id != boundTexture)
        {
            boundTexture = d.Texture.Id;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(boundTexture);
        }
        int modelLoc = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        int normalLoc = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        int mvpLoc = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        if (modelLoc >= 0) Rlgl.SetUniformMatrix(modelLoc, d.Gl);
        if (normalLoc >= 0) Rlgl.SetUniformMatrix(normalLoc, d.Normal);
        // The same products in the same order as DrawMesh, so every vertex lands where it did.
        Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixMultiply(Raymath.MatrixMultiply(d.Gl, viewMatrix), projectionMatrix));
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var part = ref parts[i];
            Rlgl.EnableVertexArray(part.VaoId);
            if (part.Indices != null) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
            else Rlgl.DrawVertexArray(0, part.VertexCount);
        }
    }

    private Matrix4x4 viewMatrix, projectionMatrix;
    private uint boundProgram, boundTexture;

    /// <summary>Unbinds what the lean path left bound, as raylib's own drawing expects to find it.</summary>
    private void ReleaseBindings()
    {
        if (boundProgram == 0 && boundTexture == 0) return;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        boundProgram = boundTexture = 0;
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

    /// <summary>Sends what has been drawn so far on to be rasterised, without waiting for it (see <see cref="HandOverParts"/>).</summary>
    private void HandOver()
    {
        if (glFlushMissing) return;
        Rlgl.DrawRenderBatchActive();
        try { GlFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            glFlushMissing = true;
        }
    }

    private bool glFlushMissing;

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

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
