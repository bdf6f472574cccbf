using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sideways.Engine.Raylib;

/// <summary>One compiled variant of the lit shader, its uniform places and the values it holds now.</summary>
internal sealed unsafe class LitProgram
{
    public readonly Shaders.LitFeatures Features;
    public Shader Shader;
    public readonly int Base, Emission, Surface, Uv, SunDir, SunColor, Ambient, Fog, ViewPos, Reach;
    public readonly int ShadowMap, LightVP, ShadowParams, ShadowTaps;
    // The last uploaded surface uniforms, so consecutive draws of one look skip the uploads.
    public Vector4 LastBase = new(float.NaN), LastUv = new(float.NaN);
    public Vector3 LastEmission = new(float.NaN);
    public Vector3 LastSurface = new(float.NaN);
    public Vector2 LastReach = new(float.NaN);
    /// <summary>The view whose light, shadow map and eye the program holds (see <see cref="LitPrograms.View"/>).</summary>
    public int View = -1;

    public LitProgram(Shaders.LitFeatures features)
    {
        Features = features;
        Shader = LoadShaderFromMemory(Shaders.LitVertexFor(features), Shaders.LitFragmentFor(features));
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
        // The map's sampler keeps its own unit, so it never shares one with the albedo.
        if (ShadowMap >= 0) SetShaderValue(Shader, ShadowMap, ShadowStage.TextureUnit, ShaderUniformDataType.Int);
    }

    public void SetLighting(in SceneLighting lighting, Vector3 eye)
    {
        var amb = lighting.Ambient;
        var fog = lighting.FogColor;
        SetShaderValue(Shader, SunDir, GlSpace.ToGl(lighting.SunDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, SunColor, lighting.SunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, Ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, Fog, FogUniform(fog, lighting.FogDensity), ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, ViewPos, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The fog as the shader takes it: its colour, and the density folded into the exponent, so a pixel's share of
    /// its own colour is exp2(w * squared distance), the same as exp(-(density * distance)^2).
    /// </summary>
    public static Vector4 FogUniform(Color colour, float density) =>
        new(colour.R, colour.G, colour.B, -density * density * 1.44269504f);

    /// <summary>The map's matrix and filter, for a variant that reads it.</summary>
    public void SetShadows(Matrix4x4 lightViewProjection, Vector4 shadowParams, int taps)
    {
        if ((Features & Shaders.LitFeatures.Shadows) == 0) return;
        SetShaderValueMatrix(Shader, LightVP, lightViewProjection);
        SetShaderValue(Shader, ShadowParams, shadowParams, ShaderUniformDataType.Vec4);
        SetShaderValue(Shader, ShadowTaps, taps, ShaderUniformDataType.Int);
    }

    public void SetSurface(Vector4 baseColor, Vector3 emission, Vector3 surface, Vector4 uv)
    {
        if (baseColor != LastBase) { SetShaderValue(Shader, Base, baseColor, ShaderUniformDataType.Vec4); LastBase = baseColor; }
        if (emission != LastEmission) { SetShaderValue(Shader, Emission, emission, ShaderUniformDataType.Vec3); LastEmission = emission; }
        if (surface != LastSurface) { SetShaderValue(Shader, Surface, surface, ShaderUniformDataType.Vec3); LastSurface = surface; }
        if (uv != LastUv) { SetShaderValue(Shader, Uv, uv, ShaderUniformDataType.Vec4); LastUv = uv; }
    }

    public void SetReach(Vector2 reach)
    {
        if (reach != LastReach) { SetShaderValue(Shader, Reach, reach, ShaderUniformDataType.Vec2); LastReach = reach; }
    }

    /// <summary>Forgets the uploaded surface values (another user of the program may have changed them).</summary>
    public void Forget()
    {
        LastBase = LastUv = new Vector4(float.NaN);
        LastEmission = LastSurface = new Vector3(float.NaN);
        LastReach = new Vector2(float.NaN);
    }

    public void Unload() => UnloadShader(Shader);
}

/// <summary>
/// The lit shader's variants, compiled when first asked for. Each view (a camera of a frame) gets a new number;
/// a program takes the view's light, shadow map and eye the first time it is used in that view, so programs
/// nobody draws with cost nothing.
/// </summary>
internal sealed class LitPrograms
{
    private readonly LitProgram?[] programs = new LitProgram?[(int)Shaders.LitFeatures.All + 1];

    public int View { get; private set; }

    public LitProgram Get(Shaders.LitFeatures f) => programs[(int)f] ??= new LitProgram(f);

    /// <summary>Starts a new view: every program takes the view's uniforms again on its next use.</summary>
    public void NextView() => View++;

    public void Dispose()
    {
        for (int i = 0; i < programs.Length; i++)
        {
            programs[i]?.Unload();
            programs[i] = null;
        }
    }
}
