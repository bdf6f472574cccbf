namespace Sideways.Engine.Raylib;

/// <summary>GLSL 330 sources: the lit surface shader and the full-screen blit with the colour grade.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // offset in xy, scale in zw
        uniform mat4 lightVP;
        uniform vec4 shadowParams; // x: on, y: texel size in map units, z: filter radius in texels, w: normal offset in metres
        out vec3 fragPosition;
        out vec3 fragShadow;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            // Where this point falls in the sun's shadow map, nudged off its surface so lit faces keep clear of
            // their own depth.
            vec4 ls = lightVP * vec4(fragPosition + fragNormal * shadowParams.w, 1.0);
            fragShadow = ls.xyz / ls.w * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = "#version 330\n" + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragShadow;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 surface;   // x: unlit, y: specular strength, z: glow of the texture's see-through texels
        uniform vec3 sunDir;    // the way the sunlight travels
        uniform vec3 sunColor;  // colour times intensity
        uniform vec3 ambient;
        uniform vec4 fog;       // colour, density per metre
        uniform vec3 viewPos;
        uniform sampler2DShadow shadowMap;
        uniform vec4 shadowParams;
        uniform int shadowTaps;
        out vec4 finalColor;

        // How much of the sun reaches this point: 1 in the open, 0 deep in a shadow. A few filtered taps (each a
        // 2 x 2 blend from the hardware comparison) spread over the filter radius soften the edges; the edge of
        // the map fades to lit so its border never shows.
        const vec2 disc[8] = vec2[8](vec2(-0.7, -0.3), vec2(0.3, -0.7), vec2(0.7, 0.3), vec2(-0.3, 0.7),
                                     vec2(-1.0, 0.6), vec2(0.6, 1.0), vec2(1.0, -0.6), vec2(-0.6, -1.0));
        float sunlight()
        {
            if (shadowParams.x < 0.5) return 1.0;
            vec3 c = fragShadow;
            vec2 edge = abs(c.xy * 2.0 - 1.0);
            float fade = smoothstep(0.85, 1.0, max(edge.x, edge.y));
            if (fade >= 1.0 || c.z >= 1.0) return 1.0;
            float r = shadowParams.y * shadowParams.z;
            float ref = c.z - 0.0015;
            float s = 0.0;
            for (int i = 0; i < shadowTaps; i++) s += texture(shadowMap, vec3(c.xy + disc[i] * r, ref));
            return mix(s / float(shadowTaps), 1.0, fade);
        }
        // On when the picture is graded as it is drawn (straight into the window), off when a pass grades it after.
        uniform float grade;
        """ + "\n" + ColourGrade.Glsl + "\n" + """
        #ifdef REACH
        uniform vec2 reach;     // fade start and end, metres from the eye
        const int pattern[16] = int[16](0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5);
        #endif
        void main()
        {
        #ifdef REACH
            // Beyond its reach a surface is gone; over the fade a 4 x 4 ordered pattern leaves out more of its
            // pixels the farther it is, so detail thins out instead of popping and needs no sorting.
            float seen = length(viewPos - fragPosition);
            if (seen >= reach.y) discard;
            if (seen > reach.x)
            {
                ivec2 q = ivec2(gl_FragCoord.xy) & 3;
                float threshold = (float(pattern[q.x + q.y * 4]) + 0.5) / 16.0;
                if ((reach.y - seen) / (reach.y - reach.x) < threshold) discard;
            }
        #endif
            vec4 tex = texture(texture0, fragTexCoord);
            vec4 albedo = tex * baseColor * fragColor;
            // A glowing texture marks its lit parts (windows at night) by alpha below 1; the surface stays opaque.
            vec3 glow = vec3(0.0);
            if (surface.z > 0.0)
            {
                glow = (1.0 - tex.a) * surface.z * vec3(1.0, 0.8, 0.48);
                albedo.a = baseColor.a * fragColor.a;
            }
            vec3 rgb;
            if (surface.x > 0.5)
            {
                rgb = albedo.rgb + emission + glow;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 l = -sunDir;
                float diffuse = max(dot(n, l), 0.0);
                if (diffuse > 0.0) diffuse *= sunlight();
                vec3 toEye = viewPos - fragPosition;
                vec3 v = normalize(toEye);
                float spec = 0.0;
                if (surface.y > 0.0 && diffuse > 0.0) spec = surface.y * pow(max(dot(n, normalize(l + v)), 0.0), 32.0);
                // Sky light from above, a little less from the ground.
                float hemi = 0.8 + 0.2 * n.y;
                rgb = albedo.rgb * (ambient * hemi + sunColor * diffuse) + sunColor * spec + emission + glow;
                float d = fog.a * length(toEye);
                rgb = mix(fog.rgb, rgb, clamp(exp(-d * d), 0.0, 1.0));
            }
            // Premultiplied, so a graded see-through surface blends as the graded picture would.
            rgb = clamp(rgb, 0.0, 1.0);
            if (grade > 0.5) rgb = gradeColour(rgb);
            finalColor = vec4(rgb * albedo.a, albedo.a);
        }
        """;

    /// <summary>Lit surfaces write premultiplied colour: draw them with this blend mode.</summary>
    public const Raylib_cs.BlendMode LitBlend = Raylib_cs.BlendMode.AlphaPremultiply;

    /// <summary>The lit fragment shader that fades and ends at a draw distance (kept apart: discarding costs every draw).</summary>
    public const string LitFragmentWithReach = "#version 330\n#define REACH\n" + LitFragmentBody;

    // The shadow map's pass: depth only.
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    public const string BlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The lit shader writes display colours already, so the grade adds no gamma of its own.
    public const string BlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float grade;
        out vec4 finalColor;
        """ + "\n" + ColourGrade.Glsl + "\n" + """
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (grade > 0.5) c = gradeColour(c);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
