using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using static Raylib_cs.Raylib;
using EngineCamera = Sideways.Engine.Camera;
using RlMaterial = Raylib_cs.Material;

namespace Sideways.Bench;

/// <summary>
/// The yardstick for the engine's frame: what the game drew in one frame, replayed straight through Raylib-cs into
/// the back buffer with no scene, no culling and no layout. The same work on the GPU side: the sun's shadow map
/// (the same casters, the same depth shader and map size, redrawn as often as the game redraws it, the still casters
/// copied from a kept depth drawn once as the game keeps them), the meshes one
/// camera drew with the same matrices, the same lit shader variant for each (the one the game picks), the same
/// uniforms and blending (the blended ones without depth writes), the lamps' and lights' glows as the same additive
/// quads, then the same UI (the shown labels' lines in the same font and size, the shown images as the same quads and
/// rounded rectangles). Particles and trails are not replayed: compare with them switched off.
/// </summary>
internal sealed unsafe class RawReplay : IDisposable
{
    private readonly record struct Draw(Raylib_cs.Mesh[] Parts, Matrix4x4 Gl, Vector4 Base, Vector3 Emission, Vector3 Surface, Vector4 Uv, Texture2D Texture, Vector2 Reach, Shaders.LitFeatures Features, bool Shadowed, bool Blend);
    private readonly record struct Caster(Raylib_cs.Mesh[] Parts, Matrix4x4 Gl, bool Kept);
    private enum UiKind { Rounded, Quad, Text }
    private readonly record struct UiDraw(UiKind Kind, Rectangle Rect, float Roundness, uint TextureId, Raylib_cs.Color Color, int TextStart, Vector2 At, float Size, Font Font);

    private const int ShadowTextureUnit = 10;

    private readonly List<Draw> draws = new(256);
    private int opaqueDraws;
    /// <summary>The glows' quads as drawn: four corners in GL space and a premultiplied colour each.</summary>
    private readonly List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Raylib_cs.Color Color)> glows = new(64);
    private readonly Texture2D softTexture;
    private readonly List<Caster> casters = new(128);
    private readonly List<UiDraw> ui = new(64);
    private byte[] text = new byte[256];
    private GCHandle textPin;
    private readonly (UiFont Regular, UiFont Bold) faces;
    // The lit variants the game's draws used, each a program of its own (the same sources the game compiles).
    private readonly Dictionary<Shaders.LitFeatures, LitProgram> programs = new();
    private Shader defaultShader;
    private bool blending = true;
    private RlMaterial material;
    private readonly Texture2D white;
    private readonly Camera3D camera;
    private readonly Raylib_cs.Color clear;
    private readonly Vector3 sunDir, sunColor, ambient;
    private readonly Vector4 fog;
    private readonly float near, far;

    private readonly bool shadows;
    private readonly ShadowView shadowView;
    private readonly int shadowSize, shadowInterval, shadowTaps;
    private readonly Camera3D lightEye;
    private readonly Vector4 shadowParams;
    private Matrix4x4 lightVP;
    private Shader depthShader;
    private RlMaterial depthMaterial;
    private readonly uint depthFbo, depthTexture;
    // The still casters' depth the game keeps around the map and copies from at each redraw (when it keeps one).
    private readonly uint keptFbo, keptTexture;
    private readonly int keptSize, keptX, keptY;
    private readonly Camera3D keptEye;
    private bool keptDrawn;
    private int sinceShadow;
    private bool shadowsOn = true;

    public int DrawCalls { get; }
    public int Triangles { get; }
    public int CasterDraws { get; }
    public int UiDraws => ui.Count;

    /// <summary>Whether the frame draws and reads the shadow map (when the game's frame had one).</summary>
    public bool Shadows { get => shadowsOn && shadows; set => shadowsOn = value; }
    /// <summary>Whether the frame draws the UI.</summary>
    public bool Ui { get; set; } = true;

    /// <summary>
    /// Takes what the main camera sees now, the shadow casters around it and the UI shown; the engine must have drawn
    /// a frame so the meshes, textures and label layouts exist.
    /// </summary>
    public RawReplay(int width, int height, string fontPath)
    {
        var cam = EngineCamera.Main ?? throw new InvalidOperationException("no camera to replay");
        var view = ViewFrustum.Of(cam, width / (float)Math.Max(1, height));
        material = LoadMaterialDefault();
        defaultShader = material.Shader;
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;

        var light = RenderWorld.Lighting(SceneManager.Active.RenderSettings);
        sunDir = GlSpace.ToGl(light.SunDirection);
        sunColor = light.SunColor;
        ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        fog = LitProgram.FogUniform(light.FogColor, light.FogDensity);
        camera = new Camera3D
        {
            Position = GlSpace.ToGl(view.Position),
            Target = GlSpace.ToGl(view.Position + view.Forward),
            Up = GlSpace.ToGl(view.Up),
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        near = view.Near;
        far = view.Far;
        var c = cam.ClearColor;
        clear = new Raylib_cs.Color(c.R8, c.G8, c.B8, (byte)255);

        shadows = light.Sun is not null && light.SunDirection.Y <= -0.05f && Quality.Shadows && Quality.ShadowMapSize > 0;
        if (shadows)
        {
            shadowSize = Quality.ShadowMapSize;
            shadowInterval = Math.Max(1, Quality.ShadowUpdateInterval);
            shadowTaps = Quality.ShadowFilterTaps;
            var t = cam.Transform;
            var sv = ShadowView.Follow(t.Position, t.Forward, light.SunDirection, Quality.ShadowDistance, shadowSize);
            // The kept depth, as the game keeps it: still casters drawn once into a wider square, its middle copied
            // into the map at each redraw and the casters the game has not kept drawn over it.
            if (ShadowStage.KeepStill)
            {
                var kv = sv.Widened(ShadowStage.Margin(shadowSize));
                sv = sv.AtDepthOf(kv);
                keptSize = kv.MapSize;
                keptX = keptY = ShadowStage.Margin(shadowSize);
                keptEye = ShadowStage.LightEye(in kv);
                keptFbo = Rlgl.LoadFramebuffer();
                Rlgl.EnableFramebuffer(keptFbo);
                keptTexture = Rlgl.LoadTextureDepth(keptSize, keptSize, false);
                Rlgl.FramebufferAttach(keptFbo, keptTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
                Rlgl.DisableFramebuffer();
            }
            shadowView = sv;
            var picked = new MeshRenderer[64];
            int n = sv.SelectCasters(ref picked);
            for (int i = 0; i < n; i++)
            {
                if (picked[i].Mesh?.BackendHandle is not GpuMesh g || !g.Loaded) continue;
                bool kept = keptFbo != 0 && picked[i].shadowKept == ShadowStage.KeptGeneration;
                casters.Add(new Caster(g.Parts, World(picked[i].Transform), kept));
                CasterDraws += g.Parts.Length;
            }
            lightEye = ShadowStage.LightEye(in sv);
            shadowParams = new Vector4(1f, 1f / shadowSize, Quality.ShadowSoftness, sv.TexelSize * 1.5f);
            depthShader = LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
            depthShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(depthShader, "mvp");
            depthMaterial = LoadMaterialDefault();
            depthMaterial.Shader = depthShader;
            // The same depth target the shadow stage makes: a depth texture compared in hardware, filtered linearly.
            depthFbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(depthFbo);
            depthTexture = Rlgl.LoadTextureDepth(shadowSize, shadowSize, false);
            Rlgl.FramebufferAttach(depthFbo, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.DisableFramebuffer();
            GlBindTexture(GlTexture2D, depthTexture);
            GlTexParameteri(GlTexture2D, 0x2801, 0x2601);
            GlTexParameteri(GlTexture2D, 0x2800, 0x2601);
            GlTexParameteri(GlTexture2D, 0x2802, 0x812F);
            GlTexParameteri(GlTexture2D, 0x2803, 0x812F);
            GlTexParameteri(GlTexture2D, 0x884C, 0x884E);
            GlTexParameteri(GlTexture2D, 0x884D, 0x0203);
            GlBindTexture(GlTexture2D, 0);
            sinceShadow = shadowInterval; // the first frame draws the map
        }

        // The game's draws, each with the lit variant the game picks for it (shadowed where it reaches into the map).
        var queue = new RenderQueue();
        queue.Build(view);
        foreach (var r in queue.Opaque) Add(r);
        opaqueDraws = draws.Count;
        foreach (var r in queue.Transparent) Add(r);
        foreach (var d in draws)
        {
            DrawCalls += d.Parts.Length;
            foreach (var p in d.Parts) Triangles += p.TriangleCount;
        }
        queue.Clear();

        RecordGlows(view, cam, light);
        softTexture = SoftTexture();

        faces = (new UiFont(fontPath), new UiFont(Path.Combine(Path.GetDirectoryName(fontPath)!, "DejaVuSans-Bold.ttf")));
        RecordUi(height);
        textPin = GCHandle.Alloc(text, GCHandleType.Pinned);
    }

    private static Matrix4x4 World(Sideways.Engine.Transform t)
    {
        var world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return Matrix4x4.Transpose(GlSpace.ToGl(world));
    }

    private void Add(MeshRenderer r)
    {
        if (r.Mesh?.BackendHandle is not GpuMesh gpu || !gpu.Loaded) return;
        var m = r.SharedMaterial;
        var tex = m.Texture?.BackendHandle is GpuTexture gt && gt.Loaded ? gt.Texture : default;
        var baseColor = new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Transparent ? m.Color.A : 1f);
        var reach = r.Detail == DetailGroup.Always ? DrawReach.Unlimited : DrawReach.For(r.Detail);
        bool shadowed = shadows && !m.Unlit && shadowView.Reaches(r);
        var features = Shaders.FeaturesFor(m, m.Texture is not null, reach.IsLimited, shadowed, grade: false, gpu);
        Program(features);
        if (shadowed) Program(features & ~Shaders.LitFeatures.Shadows);
        draws.Add(new Draw(gpu.Parts, World(r.Transform), baseColor,
            new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), new Vector3(m.Unlit ? 1f : 0f, MathF.Max(0f, m.Specular), MathF.Max(0f, m.TextureGlow)),
            new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y), tex,
            reach.IsLimited ? new Vector2(reach.FadeStart, reach.End) : new Vector2(float.NaN), features, shadowed,
            SceneRenderer.NeedsBlending(m, gpu, m.Texture?.BackendHandle as GpuTexture)));
    }

    /// <summary>The shown UI as plain raylib calls in window pixels: rounded panels, textured quads, lines of text.</summary>
    private void RecordUi(int h)
    {
        int used = 0;
        foreach (var g in UiSystem.DrawList)
        {
            if (!g.IsShown || g.DrawColor.A <= 0f) continue;
            float scale = g.Rect.Canvas?.ScaleFactor ?? 1f;
            var (min, size) = g.Rect.CanvasRect;
            var col = new Raylib_cs.Color(g.DrawColor.R8, g.DrawColor.G8, g.DrawColor.B8, g.DrawColor.A8);
            var rect = new Rectangle(min.X * scale, h - (min.Y + size.Y) * scale, size.X * scale, size.Y * scale);
            if (g is Sideways.Engine.Image img)
            {
                if (size.X <= 0f || size.Y <= 0f || img.FillAmount <= 0f) continue;
                if (img.Sprite is null && img.CornerRadius > 0f && img.FillAmount >= 1f)
                {
                    float r = MathF.Min(img.CornerRadius, MathF.Min(size.X, size.Y) * 0.5f);
                    ui.Add(new UiDraw(UiKind.Rounded, rect, 2f * r / MathF.Min(size.X, size.Y), 0, col, 0, default, 0f, default));
                }
                else
                {
                    uint id = img.Sprite?.BackendHandle is GpuTexture gt && gt.Loaded ? gt.Texture.Id : Rlgl.GetTextureIdDefault();
                    // A bar filled part way covers that share of its rectangle (as a plain quad; the texture is not cut).
                    float fill = img.FillAmount;
                    if (fill < 1f && img.FillMethod == FillMethod.Horizontal)
                    {
                        if (img.FillReversed) rect.X += rect.Width * (1f - fill);
                        rect.Width *= fill;
                    }
                    else if (fill < 1f && img.FillMethod == FillMethod.Vertical)
                    {
                        if (!img.FillReversed) rect.Y += rect.Height * (1f - fill);
                        rect.Height *= fill;
                    }
                    ui.Add(new UiDraw(UiKind.Quad, rect, 0f, id, col, 0, default, 0f, default));
                }
            }
            else if (g is Sideways.Engine.Label label && label.BackendHandle is LabelLayout layout && label.FontSize > 0f)
            {
                var font = (label.Bold ? faces.Bold : faces.Regular).Font;
                // Placed as the UI pass places each line: the block aligned in its rectangle, each line in its column.
                float k = MathF.Abs(g.Rect.CanvasScale.Y);
                float fs = label.FontSize * k * scale;
                float lineH = label.FontSize * k * UiFont.LineSpacing;
                float blockH = (layout.LineCount - 1) * lineH + label.FontSize * k;
                float top = label.Alignment switch
                {
                    TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => min.Y + size.Y,
                    TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => min.Y + blockH,
                    _ => min.Y + size.Y * 0.5f + blockH * 0.5f,
                };
                int column = label.Alignment switch
                {
                    TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => 1,
                    TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 2,
                    _ => 0,
                };
                for (int i = 0; i < layout.LineCount; i++)
                {
                    int start = layout.LineStart[i];
                    int len = Array.IndexOf(layout.Utf8, (byte)0, start) - start + 1;
                    if (used + len > text.Length) Array.Resize(ref text, Math.Max(used + len, text.Length * 2));
                    Array.Copy(layout.Utf8, start, text, used, len);
                    float lw = layout.LineWidth[i] * k;
                    float x = column switch { 1 => min.X + (size.X - lw) * 0.5f, 2 => min.X + size.X - lw, _ => min.X };
                    var at = new Vector2(x * scale, h - (top - i * lineH) * scale);
                    ui.Add(new UiDraw(UiKind.Text, rect, 0f, 0, col, used, at, fs, font));
                    used += len;
                }
            }
        }
    }

    /// <summary>One frame: the shadow map when due, clear, the replayed draws, the UI, present.</summary>
    public void Frame()
    {
        bool withShadows = Shadows;
        if (withShadows && ++sinceShadow >= shadowInterval)
        {
            sinceShadow = 0;
            DrawShadowMap();
        }
        BeginDrawing();
        ClearBackground(clear);
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(camera);
        foreach (var p in programs.Values) SetFrameUniforms(p, withShadows);
        if (withShadows)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureUnit);
            Rlgl.EnableTexture(depthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetBlendMode(Shaders.LitBlend);
        int parts = Math.Max(1, SceneRenderer.HandOverParts), handed = 1;
        for (int i = 0; i < draws.Count; i++)
        {
            // Blended surfaces test depth but do not write it, as in the game.
            if (i == opaqueDraws) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); }
            var d = draws[i];
            // Surfaces that cover what lies behind are drawn without blending, as in the game.
            if (d.Blend != blending) { blending = d.Blend; if (blending) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend(); }
            // With the replay's shadows off, a shadowed draw takes the variant that reads no map.
            var f = d.Shadowed && !withShadows ? d.Features & ~Shaders.LitFeatures.Shadows : d.Features;
            var p = Program(f);
            if ((f & Shaders.LitFeatures.Reach) != 0 && d.Reach != p.LastReach) { SetShaderValue(p.Shader, p.Reach, d.Reach, ShaderUniformDataType.Vec2); p.LastReach = d.Reach; }
            if (d.Base != p.LastBase) { SetShaderValue(p.Shader, p.Base, d.Base, ShaderUniformDataType.Vec4); p.LastBase = d.Base; }
            if (d.Emission != p.LastEmission) { SetShaderValue(p.Shader, p.Emission, d.Emission, ShaderUniformDataType.Vec3); p.LastEmission = d.Emission; }
            if (d.Surface != p.LastSurface) { SetShaderValue(p.Shader, p.Surface, d.Surface, ShaderUniformDataType.Vec3); p.LastSurface = d.Surface; }
            if (d.Uv != p.LastUv) { SetShaderValue(p.Shader, p.Uv, d.Uv, ShaderUniformDataType.Vec4); p.LastUv = d.Uv; }
            material.Shader = p.Shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture.Id != 0 ? d.Texture : white;
            foreach (var part in d.Parts) DrawMesh(part, material, d.Gl);
            // The opaque draws go to the rasterizer in thirds, as the game hands them over.
            if (i < opaqueDraws && SceneRenderer.EndsPart(i + 1, opaqueDraws, parts, ref handed))
            {
                Rlgl.DrawRenderBatchActive();
                GlFlush();
            }
        }
        if (opaqueDraws == draws.Count) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableDepthMask(); }
        if (!blending) { Rlgl.EnableColorBlend(); blending = true; }
        DrawGlows();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        EndMode3D();
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        if (withShadows)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureUnit);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        if (Ui) DrawUi();
        EndDrawing();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    private LitProgram Program(Shaders.LitFeatures f)
    {
        if (!programs.TryGetValue(f, out var p)) programs[f] = p = new LitProgram(f);
        return p;
    }

    private void SetFrameUniforms(LitProgram p, bool withShadows)
    {
        SetShaderValue(p.Shader, p.SunDir, sunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.SunColor, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Fog, fog, ShaderUniformDataType.Vec4);
        SetShaderValue(p.Shader, p.ViewPos, camera.Position, ShaderUniformDataType.Vec3);
        if (withShadows && (p.Features & Shaders.LitFeatures.Shadows) != 0)
        {
            SetShaderValueMatrix(p.Shader, p.LightVP, lightVP);
            SetShaderValue(p.Shader, p.ShadowParams, shadowParams, ShaderUniformDataType.Vec4);
            SetShaderValue(p.Shader, p.ShadowTaps, shadowTaps, ShaderUniformDataType.Int);
        }
        p.Forget();
    }

    private void DrawShadowMap()
    {
        if (keptFbo != 0)
        {
            if (!keptDrawn)
            {
                keptDrawn = true;
                BeginTextureMode(DepthTarget(keptFbo, keptTexture, keptSize));
                ClearBackground(Raylib_cs.Color.White);
                BeginLight(keptEye);
                foreach (var c in casters)
                    if (c.Kept) foreach (var part in c.Parts) DrawMesh(part, depthMaterial, c.Gl);
                EndLight();
                EndTextureMode();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(0x8CA8, keptFbo);
            Rlgl.BindFramebuffer(0x8CA9, depthFbo);
            GlBlitFramebuffer(keptX, keptY, keptX + shadowSize, keptY + shadowSize, 0, 0, shadowSize, shadowSize, 0x100, 0x2600);
            Rlgl.BindFramebuffer(0x8CA8, 0);
            Rlgl.BindFramebuffer(0x8CA9, 0);
        }
        BeginTextureMode(DepthTarget(depthFbo, depthTexture, shadowSize));
        if (keptFbo == 0) ClearBackground(Raylib_cs.Color.White);
        lightVP = BeginLight(lightEye);
        foreach (var c in casters)
            if (!c.Kept) foreach (var part in c.Parts) DrawMesh(part, depthMaterial, c.Gl);
        EndLight();
        EndTextureMode();
    }

    private static RenderTexture2D DepthTarget(uint fbo, uint texture, int size) => new()
    {
        Id = fbo,
        Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
        Depth = new Texture2D { Id = texture, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
    };

    private static Matrix4x4 BeginLight(Camera3D eye)
    {
        Rlgl.SetClipPlanes(1f, 2f * ShadowView.Reach);
        BeginMode3D(eye);
        // Only the faces toward the sun, as the game draws its casters.
        if (ShadowStage.BothFaces) Rlgl.DisableBackfaceCulling();
        return Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    private static void EndLight()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
    }

    /// <summary>
    /// Every shown glow as the effects pass lays it for this camera: a camera-facing quad pulled toward the eye and a
    /// small white core, faded with the fog and the lamps' draw distance, premultiplied.
    /// </summary>
    private void RecordGlows(in ViewFrustum view, EngineCamera cam, in SceneLighting light)
    {
        var ct = cam.Transform;
        var eye = ct.Position;
        var right = ct.Right;
        var up = ct.Up;
        float fogDensity = light.FogDensity;
        for (int i = 0; i < LensFlare.LiveCount; i++)
        {
            var f = LensFlare.GetLive(i);
            float size = f.DrawnSize;
            if (size <= 0f) continue;
            var p = f.Transform.Position;
            var toEye = eye - p;
            float dist = toEye.Length();
            float keep = DrawReach.For(DetailGroup.LampGlows).Keep(dist);
            if (keep <= 0f) continue;
            if (dist > 1e-4f) p += toEye * (MathF.Min(size * 0.5f, dist * 0.5f) / dist);
            float fog = 1f;
            if (fogDensity > 0f) { float d = Vector3.Distance(p, eye) * fogDensity; fog = MathF.Exp(-d * d); }
            float h = size * 0.5f;
            var c = f.Color;
            Glow(p, right * h, up * h, new Vector3(c.R, c.G, c.B), c.A * fog * keep);
            Glow(p, right * (h * 0.3f), up * (h * 0.3f), Vector3.One, c.A * fog * keep * 0.8f);
        }
    }

    private void Glow(Vector3 p, Vector3 r, Vector3 u, Vector3 rgb, float alpha)
    {
        float a = Math.Clamp(alpha, 0f, 1f);
        var pm = Vector3.Clamp(Vector3.Clamp(rgb, Vector3.Zero, Vector3.One) * a, Vector3.Zero, Vector3.One) * 255f;
        var col = new Raylib_cs.Color((byte)MathF.Round(pm.X), (byte)MathF.Round(pm.Y), (byte)MathF.Round(pm.Z), (byte)MathF.Round(a * 255f));
        glows.Add((GlSpace.ToGl(p - r - u), GlSpace.ToGl(p - r + u), GlSpace.ToGl(p + r + u), GlSpace.ToGl(p + r - u), col));
    }

    private void DrawGlows()
    {
        if (glows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(BlendMode.AddColors);
        Rlgl.SetTexture(softTexture.Id);
        Rlgl.Begin(0x0007);
        foreach (var g in glows)
        {
            Rlgl.Color4ub(g.Color.R, g.Color.G, g.Color.B, g.Color.A);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(g.A.X, g.A.Y, g.A.Z);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(g.B.X, g.B.Y, g.B.Z);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(g.C.X, g.C.Y, g.C.Z);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(g.D.X, g.D.Y, g.D.Z);
        }
        Rlgl.End();
        EndBlendMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The effects pass's soft round sprite: white, a smooth falloff to a clear rim, premultiplied, 64 pixels.</summary>
    private static Texture2D SoftTexture()
    {
        const int s = 64;
        var pixels = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = (x + 0.5f) / s * 2f - 1f, dy = (y + 0.5f) / s * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                a = a * a * (3f - 2f * a);
                int i = (y * s + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = s, Height = s, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = LoadTextureFromImage(image);
            SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    private void DrawUi()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        byte* chars = (byte*)textPin.AddrOfPinnedObject();
        foreach (var u in ui)
        {
            switch (u.Kind)
            {
                case UiKind.Rounded:
                    DrawRectangleRounded(u.Rect, u.Roundness, 8, u.Color);
                    break;
                case UiKind.Quad:
                    Rlgl.SetTexture(u.TextureId);
                    Rlgl.Begin(0x0007);
                    Rlgl.Color4ub(u.Color.R, u.Color.G, u.Color.B, u.Color.A);
                    Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex2f(u.Rect.X, u.Rect.Y);
                    Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex2f(u.Rect.X, u.Rect.Y + u.Rect.Height);
                    Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex2f(u.Rect.X + u.Rect.Width, u.Rect.Y + u.Rect.Height);
                    Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex2f(u.Rect.X + u.Rect.Width, u.Rect.Y);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case UiKind.Text:
                    DrawTextPro(u.Font, (sbyte*)(chars + u.TextStart), u.At, Vector2.Zero, 0f, u.Size, 0f, u.Color);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (textPin.IsAllocated) textPin.Free();
        UnloadTexture(softTexture);
        faces.Regular.Unload();
        faces.Bold.Unload();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        material.Shader = defaultShader;
        UnloadMaterial(material);
        foreach (var p in programs.Values) p.Unload();
        programs.Clear();
        if (shadows)
        {
            UnloadMaterial(depthMaterial); // also unloads the depth shader
            Rlgl.UnloadTexture(depthTexture);
            Rlgl.UnloadFramebuffer(depthFbo);
            if (keptFbo != 0) { Rlgl.UnloadTexture(keptTexture); Rlgl.UnloadFramebuffer(keptFbo); }
        }
    }

    private const uint GlTexture2D = 0x0DE1;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static extern void GlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(uint target, uint name, int value);
}
