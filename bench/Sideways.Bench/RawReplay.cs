using System.Numerics;
using Raylib_cs;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using static Raylib_cs.Raylib;
using EngineCamera = Sideways.Engine.Camera;
using RlMaterial = Raylib_cs.Material;

namespace Sideways.Bench;

/// <summary>
/// The yardstick for the engine's drawing: the meshes one camera of the game drew, with the same matrices, the same
/// lit shader and the same surface uniforms, replayed straight through Raylib-cs into the back buffer, with no
/// scene, no culling, no effects and no UI.
/// </summary>
internal sealed unsafe class RawReplay : IDisposable
{
    private readonly record struct Draw(Raylib_cs.Mesh[] Parts, Matrix4x4 Gl, Vector4 Base, Vector3 Emission, Vector3 Surface, Vector4 Uv, Texture2D Texture);

    private readonly List<Draw> draws = new(256);
    private readonly Shader shader;
    private RlMaterial material;
    private readonly Texture2D white;
    private readonly Camera3D camera;
    private readonly Raylib_cs.Color clear;
    private readonly int locBase, locEmission, locSurface, locUv, locSun, locSunColor, locAmbient, locFog, locView;
    private readonly Vector3 sunDir, sunColor, ambient;
    private readonly Vector4 fog;
    private readonly float near, far;

    public int DrawCalls { get; }
    public int Triangles { get; }

    /// <summary>Takes what the main camera sees now; the engine must have drawn a frame so the meshes are uploaded.</summary>
    public RawReplay(float aspect)
    {
        var cam = EngineCamera.Main ?? throw new InvalidOperationException("no camera to replay");
        var view = ViewFrustum.Of(cam, aspect);
        var queue = new RenderQueue();
        queue.Build(RenderWorld.Renderers, view);
        foreach (var r in queue.Opaque) Add(r);
        foreach (var r in queue.Transparent) Add(r);
        foreach (var d in draws)
        {
            DrawCalls += d.Parts.Length;
            foreach (var p in d.Parts) Triangles += p.TriangleCount;
        }

        shader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(shader, "mvp");
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(shader, "matNormal");
        shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = GetShaderLocation(shader, "texture0");
        locBase = GetShaderLocation(shader, "baseColor");
        locEmission = GetShaderLocation(shader, "emission");
        locSurface = GetShaderLocation(shader, "surface");
        locUv = GetShaderLocation(shader, "uvTransform");
        locSun = GetShaderLocation(shader, "sunDir");
        locSunColor = GetShaderLocation(shader, "sunColor");
        locAmbient = GetShaderLocation(shader, "ambient");
        locFog = GetShaderLocation(shader, "fog");
        locView = GetShaderLocation(shader, "viewPos");
        material = LoadMaterialDefault();
        material.Shader = shader;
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
    }

    private void Add(MeshRenderer r)
    {
        if (r.Mesh?.BackendHandle is not GpuMesh gpu || !gpu.Loaded) return;
        var m = r.SharedMaterial;
        var t = r.Transform;
        var world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        var tex = m.Texture?.BackendHandle is GpuTexture gt && gt.Loaded ? gt.Texture : default;
        var baseColor = new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Transparent ? m.Color.A : 1f);
        draws.Add(new Draw(gpu.Parts, Matrix4x4.Transpose(GlSpace.ToGl(world)), baseColor,
            new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), new Vector3(m.Unlit ? 1f : 0f, MathF.Max(0f, m.Specular), MathF.Max(0f, m.TextureGlow)),
            new Vector4(m.TextureOffset.X, m.TextureOffset.Y, m.TextureScale.X, m.TextureScale.Y), tex));
    }

    /// <summary>One frame: clear, the replayed draws, present.</summary>
    public void Frame()
    {
        BeginDrawing();
        ClearBackground(clear);
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(camera);
        SetShaderValue(shader, locSun, sunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locSunColor, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locFog, fog, ShaderUniformDataType.Vec4);
        SetShaderValue(shader, locView, camera.Position, ShaderUniformDataType.Vec3);
        Vector4 lastBase = new(float.NaN), lastUv = new(float.NaN);
        Vector3 lastEmission = new(float.NaN);
        Vector3 lastSurface = new(float.NaN);
        foreach (var d in draws)
        {
            if (d.Base != lastBase) { SetShaderValue(shader, locBase, d.Base, ShaderUniformDataType.Vec4); lastBase = d.Base; }
            if (d.Emission != lastEmission) { SetShaderValue(shader, locEmission, d.Emission, ShaderUniformDataType.Vec3); lastEmission = d.Emission; }
            if (d.Surface != lastSurface) { SetShaderValue(shader, locSurface, d.Surface, ShaderUniformDataType.Vec3); lastSurface = d.Surface; }
            if (d.Uv != lastUv) { SetShaderValue(shader, locUv, d.Uv, ShaderUniformDataType.Vec4); lastUv = d.Uv; }
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture.Id != 0 ? d.Texture : white;
            foreach (var p in d.Parts) DrawMesh(p, material, d.Gl);
        }
        EndMode3D();
        Rlgl.SetClipPlanes(Rlgl.CULL_DISTANCE_NEAR, Rlgl.CULL_DISTANCE_FAR);
        EndDrawing();
    }

    public void Dispose()
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        UnloadMaterial(material);
    }
}
