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
/// (the same casters, the same depth shader and map size, redrawn as often as the game redraws it), the meshes one
/// camera drew with the same matrices, the same lit shader variant (with or without a draw reach), the same
/// uniforms and blending, then the same UI (the shown labels' lines in the same font and size, the shown images as
/// the same quads and rounded rectangles). Particles and trails are not replayed: compare with them switched off.
/// </summary>
internal sealed unsafe class RawReplay : IDisposable
{
    private readonly record struct Draw(Raylib_cs.Mesh[] Parts, Matrix4x4 Gl, Vector4 Base, Vector3 Emission, Vector3 Surface, Vector4 Uv, Texture2D Texture, Vector2 Reach);
    private readonly record struct Caster(Raylib_cs.Mesh[] Parts, Matrix4x4 Gl);
    private enum UiKind { Rounded, Quad, Text }
    private readonly record struct UiDraw(UiKind Kind, Rectangle Rect, float Roundness, uint TextureId, Raylib_cs.Color Color, int TextStart, Vector2 At, float Size, Font Font);

    /// <summary>One compiled lit program, its uniform places and the surface values it holds now.</summary>
    private sealed class Program
    {
        public Shader Shader;
        public readonly int Base, Emission, Surface, Uv, SunDir, SunColor, Ambient, Fog, ViewPos, Reach, ShadowMap, LightVP, ShadowParams, ShadowTaps, Grade;
        public Vector4 LastBase, LastUv;
        public Vector3 LastEmission, LastSurface;
        public Vector2 LastReach;

        public Program(string fragment)
        {
            Shader = LoadShaderFromMemory(Shaders.LitVertex, fragment);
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
            SetShaderValue(Shader, ShadowMap, ShadowTextureUnit, ShaderUniformDataType.Int);
            SetShaderValue(Shader, Grade, 0f, ShaderUniformDataType.Float);
        }

        public void Forget()
        {
            LastBase = LastUv = new Vector4(float.NaN);
            LastEmission = LastSurface = new Vector3(float.NaN);
            LastReach = new Vector2(float.NaN);
        }
    }

    private const int ShadowTextureUnit = 10;

    private readonly List<Draw> draws = new(256);
    private readonly List<Caster> casters = new(128);
    private readonly List<UiDraw> ui = new(64);
    private byte[] text = new byte[256];
    private GCHandle textPin;
    private readonly (UiFont Regular, UiFont Bold) faces;
    private readonly Program lit, reaching;
    private RlMaterial material;
    private readonly Texture2D white;
    private readonly Camera3D camera;
    private readonly Raylib_cs.Color clear;
    private readonly Vector3 sunDir, sunColor, ambient;
    private readonly Vector4 fog;
    private readonly float near, far;

    private readonly bool shadows;
    private readonly int shadowSize, shadowInterval, shadowTaps;
    private readonly Camera3D lightEye;
    private readonly Vector4 shadowParams;
    private Matrix4x4 lightVP;
    private Shader depthShader;
    private RlMaterial depthMaterial;
    private readonly uint depthFbo, depthTexture;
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
        var queue = new RenderQueue();
        queue.Build(view);
        foreach (var r in queue.Opaque) Add(r);
        foreach (var r in queue.Transparent) Add(r);
        foreach (var d in draws)
        {
            DrawCalls += d.Parts.Length;
            foreach (var p in d.Parts) Triangles += p.TriangleCount;
        }

        lit = new Program(Shaders.LitFragment);
        reaching = new Program(Shaders.LitFragmentWithReach);
        material = LoadMaterialDefault();
        material.Shader = lit.Shader;
        white = material.Maps[(int)MaterialMapIndex.Albedo].Texture;

        var light = RenderWorld.Lighting(SceneManager.Active.RenderSettings);
        sunDir = GlSpace.ToGl(light.SunDirection);
        sunColor = light.SunColor;
        ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        fog = new Vector4(light.FogColor.R, light.FogColor.G, light.FogColor.B, light.FogDensity);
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
            var picked = new MeshRenderer[64];
            int n = sv.SelectCasters(ref picked);
            for (int i = 0; i < n; i++)
            {
                if (picked[i].Mesh?.BackendHandle is not GpuMesh g || !g.Loaded) continue;
                casters.Add(new Caster(g.Parts, World(picked[i].Transform)));
                CasterDraws += g.Parts.Length;
            }
            lightEye = new Camera3D
            {
                Position = GlSpace.ToGl(sv.Eye),
                Target = GlSpace.ToGl(sv.Centre),
                Up = GlSpace.ToGl(sv.Up),
                FovY = 2f * sv.HalfExtent,
                Projection = CameraProjection.Orthographic,
            };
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
        draws.Add(new Draw(gpu.Parts, World(r.Transform), baseColor,
            new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), new Vector3(m.Unlit ? 1f : 0f, MathF.Max(0f, m.Specular), MathF.Max(0f, m.TextureGlow)),
            new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y), tex,
            reach.IsLimited ? new Vector2(reach.FadeStart, reach.End) : new Vector2(float.NaN)));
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
                if (img.Sprite is null && img.CornerRadius > 0f)
                {
                    float r = MathF.Min(img.CornerRadius, MathF.Min(size.X, size.Y) * 0.5f);
                    ui.Add(new UiDraw(UiKind.Rounded, rect, 2f * r / MathF.Min(size.X, size.Y), 0, col, 0, default, 0f, default));
                }
                else
                {
                    uint id = img.Sprite?.BackendHandle is GpuTexture gt && gt.Loaded ? gt.Texture.Id : Rlgl.GetTextureIdDefault();
                    ui.Add(new UiDraw(UiKind.Quad, rect, 0f, id, col, 0, default, 0f, default));
                }
            }
            else if (g is Sideways.Engine.Label label && label.BackendHandle is LabelLayout layout && label.FontSize > 0f)
            {
                var font = (label.Bold ? faces.Bold : faces.Regular).Font;
                float fs = label.FontSize * MathF.Abs(g.Rect.CanvasScale.Y) * scale;
                for (int i = 0; i < layout.LineCount; i++)
                {
                    int start = layout.LineStart[i];
                    int len = Array.IndexOf(layout.Utf8, (byte)0, start) - start + 1;
                    if (used + len > text.Length) Array.Resize(ref text, Math.Max(used + len, text.Length * 2));
                    Array.Copy(layout.Utf8, start, text, used, len);
                    var at = new Vector2(rect.X, rect.Y + i * fs * UiFont.LineSpacing);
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
        SetFrameUniforms(lit, withShadows);
        SetFrameUniforms(reaching, withShadows);
        if (withShadows)
        {
            Rlgl.ActiveTextureSlot(ShadowTextureUnit);
            Rlgl.EnableTexture(depthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.SetBlendMode(Shaders.LitBlend);
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            var p = float.IsNaN(d.Reach.X) ? lit : reaching;
            if (p == reaching && d.Reach != p.LastReach) { SetShaderValue(p.Shader, p.Reach, d.Reach, ShaderUniformDataType.Vec2); p.LastReach = d.Reach; }
            if (d.Base != p.LastBase) { SetShaderValue(p.Shader, p.Base, d.Base, ShaderUniformDataType.Vec4); p.LastBase = d.Base; }
            if (d.Emission != p.LastEmission) { SetShaderValue(p.Shader, p.Emission, d.Emission, ShaderUniformDataType.Vec3); p.LastEmission = d.Emission; }
            if (d.Surface != p.LastSurface) { SetShaderValue(p.Shader, p.Surface, d.Surface, ShaderUniformDataType.Vec3); p.LastSurface = d.Surface; }
            if (d.Uv != p.LastUv) { SetShaderValue(p.Shader, p.Uv, d.Uv, ShaderUniformDataType.Vec4); p.LastUv = d.Uv; }
            material.Shader = p.Shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture.Id != 0 ? d.Texture : white;
            foreach (var part in d.Parts) DrawMesh(part, material, d.Gl);
        }
        Rlgl.DrawRenderBatchActive();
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

    private void SetFrameUniforms(Program p, bool withShadows)
    {
        SetShaderValue(p.Shader, p.SunDir, sunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.SunColor, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Fog, fog, ShaderUniformDataType.Vec4);
        SetShaderValue(p.Shader, p.ViewPos, camera.Position, ShaderUniformDataType.Vec3);
        if (withShadows)
        {
            SetShaderValueMatrix(p.Shader, p.LightVP, lightVP);
            SetShaderValue(p.Shader, p.ShadowParams, shadowParams, ShaderUniformDataType.Vec4);
            SetShaderValue(p.Shader, p.ShadowTaps, shadowTaps, ShaderUniformDataType.Int);
        }
        else SetShaderValue(p.Shader, p.ShadowParams, Vector4.Zero, ShaderUniformDataType.Vec4);
        p.Forget();
    }

    private void DrawShadowMap()
    {
        BeginTextureMode(new RenderTexture2D
        {
            Id = depthFbo,
            Texture = new Texture2D { Id = 0, Width = shadowSize, Height = shadowSize, Mipmaps = 1 },
            Depth = new Texture2D { Id = depthTexture, Width = shadowSize, Height = shadowSize, Mipmaps = 1, Format = (PixelFormat)19 },
        });
        ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(1f, 2f * ShadowView.Reach);
        BeginMode3D(lightEye);
        lightVP = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.DisableBackfaceCulling();
        foreach (var c in casters)
            foreach (var part in c.Parts) DrawMesh(part, depthMaterial, c.Gl);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        EndMode3D();
        EndTextureMode();
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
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
        faces.Regular.Unload();
        faces.Bold.Unload();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        material.Shader = lit.Shader;
        UnloadMaterial(material); // also unloads the lit shader
        UnloadShader(reaching.Shader);
        if (shadows)
        {
            UnloadMaterial(depthMaterial); // also unloads the depth shader
            Rlgl.UnloadTexture(depthTexture);
            Rlgl.UnloadFramebuffer(depthFbo);
        }
    }

    private const uint GlTexture2D = 0x0DE1;

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(uint target, uint name, int value);
}
