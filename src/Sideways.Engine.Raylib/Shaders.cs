/*
 * Builds the GLSL text for three shader pairs: the lit surface shader, the depth-only shadow pass
 * and the full-screen blit. For a lit draw, FeaturesFor turns the material, mesh and draw settings
 * into flags, and LitVertexFor and LitFragmentFor put those flags as #define lines ahead of shared
 * bodies. Both stages must get the same flags, because the values passed between them change with
 * the flags. The colour grade from ColourGrade.Glsl goes into both the lit and the blit fragment
 * shader, so a frame should use it in one of the two, or its colours are graded twice. Nothing
 * here holds state or compiles a shader.
 */
namespace Sideways.Engine.Raylib;

/// <summary>GLSL 330 sources: the lit surface shader and the full-screen blit with the colour grade.</summary>
internal static class Shaders
{
    /// <summary>
    /// What one compiled variant of the lit shader does. The software renderer runs both sides of an <c>if</c> on
    /// a uniform under a mask, so every surface used to pay for every feature (the shadow taps even on unlit lamps
    /// and on streets far outside the map); each draw now picks the variant with only the code its pixels need.
    /// </summary>
    [Flags]
    public enum LitFeatures
    {
        /// <summary>
        /// With no flags the shader still does sun, sky light and fog, and multiplies by the vertex
        /// colour. Unlit, FlatFaces and WhiteVertices take work away or move it; the other flags
        /// add some.
        /// </summary>
        None = 0,
        /// <summary>Fades out and ends at a draw distance.</summary>
        Reach = 1,
        /// <summary>Reads the sun's shadow map (the draw reaches into the map's square).</summary>
        Shadows = 2,
        /// <summary>Colour and emission only, no light.</summary>
        Unlit = 4,
        /// <summary>A highlight from the sun.</summary>
        Specular = 8,
        /// <summary>The texture's see-through texels glow (lit windows).</summary>
        Glow = 16,
        /// <summary>The colour grade is applied as the surface is drawn.</summary>
        Grade = 32,
        /// <summary>Samples its own texture (without one the white texture would only multiply by 1).</summary>
        Textured = 64,
        /// <summary>
        /// The mesh's faces are flat (each triangle's three normals are one): the normal and the sun's and the
        /// sky's terms are the same at every pixel of a face, so they are worked out per vertex and not interpolated.
        /// </summary>
        FlatFaces = 128,
        /// <summary>Every vertex colour is white, so the shader neither interpolates nor multiplies by it.</summary>
        WhiteVertices = 256,
        /// <summary>
        /// The sum of the nine flags, 1 + 2 + 4 + ... + 256. A new flag would be 512 and make this
        /// 1023, and it needs its own line in Defines to reach the shaders. With every flag set,
        /// Unlit wins: the light, shadow lookup and highlight in the fragment's main are left out.
        /// </summary>
        All = 511,
    }

    /// <summary>The variant a surface needs: unlit surfaces skip light, shadows and highlights.</summary>
    public static LitFeatures FeaturesFor(Material m, bool textured, bool reach, bool shadowed, bool grade, GpuMesh? mesh = null)
    {
        // Flags add up to the variant: a lit, textured draw with a reach and shadows, no highlight
        // and no mesh given, ends as 1 + 2 + 64 = 67.
        var f = LitFeatures.None;
        // A null mesh leaves the flag off, and the shader then multiplies by the vertex colour,
        // which is right for white and tinted meshes alike. Set for a tinted mesh, it would lose
        // the tint.
        if (mesh is { WhiteColours: true }) f |= LitFeatures.WhiteVertices;
        if (reach) f |= LitFeatures.Reach;
        if (textured) f |= LitFeatures.Textured;
        if (grade) f |= LitFeatures.Grade;
        // Set before the unlit return because unlit surfaces add the glow too. It also changes
        // alpha: the texture's alpha then marks glowing parts and no longer makes the surface
        // see-through.
        if (m.TextureGlow > 0f) f |= LitFeatures.Glow;
        // The flags below only feed the light, which the UNLIT branch skips along with the fog.
        // Leaving here keeps unlit draws from splitting into variants that would look the same.
        if (m.Unlit) return f | LitFeatures.Unlit;
        // Without a mesh the normals are interpolated, which works for flat and smooth faces; the
        // flat path is right only when a triangle's three normals agree.
        if (mesh is { FlatFaces: true }) f |= LitFeatures.FlatFaces;
        if (shadowed) f |= LitFeatures.Shadows;
        // At zero strength the highlight would be multiplied away, so its normalize and pow are
        // left out.
        if (m.Specular > 0f) f |= LitFeatures.Specular;
        return f;
    }

    /// <summary>
    /// The names written here must match the #ifdef names in the bodies letter for letter: a
    /// mismatch still compiles, and the feature is silently missing.
    /// </summary>
    private static string Defines(LitFeatures f)
    {
        // GLSL wants #version ahead of all other code, so it starts here and the lit bodies carry
        // none of their own.
        var sb = new System.Text.StringBuilder("#version 330\n");
        if ((f & LitFeatures.Reach) != 0) sb.Append("#define REACH\n");
        if ((f & LitFeatures.Shadows) != 0) sb.Append("#define SHADOWS\n");
        if ((f & LitFeatures.Unlit) != 0) sb.Append("#define UNLIT\n");
        if ((f & LitFeatures.Specular) != 0) sb.Append("#define SPECULAR\n");
        if ((f & LitFeatures.Glow) != 0) sb.Append("#define GLOW\n");
        if ((f & LitFeatures.Grade) != 0) sb.Append("#define GRADE\n");
        if ((f & LitFeatures.Textured) != 0) sb.Append("#define TEXTURED\n");
        if ((f & LitFeatures.FlatFaces) != 0) sb.Append("#define FLAT_FACES\n");
        if ((f & LitFeatures.WhiteVertices) != 0) sb.Append("#define WHITE_VERTICES\n");
        return sb.ToString();
    }

    /// <summary>
    /// The body follows directly, so the line break that ends each define is needed. Pass the flags
    /// given to LitFragmentFor: with SHADOWS or FLAT_FACES in the fragment stage alone, fragShadow
    /// or fragFacing would have no source.
    /// </summary>
    public static string LitVertexFor(LitFeatures f) => Defines(f) + LitVertexBody;

    /// <summary>
    /// The order matters: sunlight and gradeColour must be declared before main calls them. The
    /// added line breaks are needed because a raw string does not end in one, and the first body
    /// ends on an #endif that the next text would otherwise join.
    /// </summary>
    public static string LitFragmentFor(LitFeatures f) => Defines(f) + LitFragmentBody + "\n" + ColourGrade.Glsl + "\n" + LitFragmentMain;

    /// <summary>
    /// The normal goes in with w = 0 so that a translation cannot move it, and is normalized before
    /// the shadow offset, which makes shadowParams.w a true length. With the sun straight down, (0,
    /// -1, 0), a floor gets fragFacing (1, 1) and a wall (0, 0). The shadow place goes from -1..1
    /// to 0..1, so 0.5 becomes 0.75. Texture coordinates are scaled first and then shifted: 0.5
    /// with scale 2 and offset 0.25 gives 1.25.
    /// </summary>
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform; // offset in xy, scale in zw
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        // The world position is read here only (by the shadow lookup's place); the pixels take the way to the eye,
        // which every use of the position there wanted.
        out vec3 fragPosition;
        out vec3 fragToEye;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef FLAT_FACES
        // One normal a face: nothing to interpolate, and its sun and sky terms (the facing toward the sun, the
        // normal's height) come from here as they are.
        flat out vec3 fragNormal;
        flat out vec2 fragFacing;
        #else
        out vec3 fragNormal;
        #endif
        #ifdef SHADOWS
        uniform mat4 lightVP;
        uniform vec4 shadowParams; // y: texel size in map units, z: filter radius in texels, w: normal offset in metres
        out vec3 fragShadow;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragToEye = viewPos - fragPosition;
            fragTexCoord = vertexTexCoord * uvTransform.zw + uvTransform.xy;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef FLAT_FACES
            fragFacing = vec2(dot(fragNormal, -sunDir), fragNormal.y);
        #endif
        #ifdef SHADOWS
            // Where this point falls in the sun's shadow map, nudged off its surface so lit faces keep clear of
            // their own depth.
            vec4 ls = lightVP * vec4(fragPosition + fragNormal * shadowParams.w, 1.0);
            fragShadow = ls.xyz / ls.w * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// In sunlight the sum is divided by i, the taps really taken, since n may drop to 2 on the
    /// way; the do-while runs at least once, so i is never 0. Two lit and two dark taps of four
    /// give 0.5. Taps past the eighth fall on offsets already used. Faces turned away get 1, which
    /// changes nothing because their diffuse is 0. The fade starts at 0.85 of the way to the map's
    /// edge: at 0.925 it is 0.5, so a full shadow there lets half the sun through.
    /// </summary>
    private const string LitFragmentBody = """
        in vec3 fragToEye;
        in vec2 fragTexCoord;
        #ifndef WHITE_VERTICES
        in vec4 fragColor;
        #endif
        #ifdef FLAT_FACES
        flat in vec3 fragNormal;
        flat in vec2 fragFacing;
        #else
        in vec3 fragNormal;
        #endif
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 surface;   // x: unlit, y: specular strength, z: glow of the texture's see-through texels
        uniform vec3 sunDir;    // the way the sunlight travels
        uniform vec3 sunColor;  // colour times intensity
        uniform vec3 ambient;
        uniform vec4 fog;       // colour; -(density per metre)^2 / ln 2, so the fog's share is exp2(fog.a * distance^2)
        uniform vec3 viewPos;
        out vec4 finalColor;
        #ifdef SHADOWS
        in vec3 fragShadow;
        uniform sampler2DShadow shadowMap;
        uniform vec4 shadowParams;
        uniform int shadowTaps;

        // How much of the sun reaches this point: 1 in the open, 0 deep in a shadow. A few filtered taps (each a
        // 2 x 2 blend from the hardware comparison) spread over the filter radius soften the edges; the edge of
        // the map fades to lit so its border never shows.
        // The software renderer runs an if's body under a mask whatever the pixels say, but leaves a loop once no
        // pixel of the block wants another turn: so the taps are a do-while whose count is per pixel. Faces turned
        // from the sun and ground beyond the map take one tap; elsewhere the first two taps, on opposite sides of
        // the pixel, decide: both all lit or both all shadowed (most of the ground) stand for the whole filter,
        // and only pixels near a shadow's edge take the rest. A negative shadowTaps takes them all everywhere (a
        // bench's comparison). The offsets turn instead of indexing a constant array, which would let the compiler
        // unroll the loop to the array's full length: (-0.7, -0.3), its opposite, that turned a quarter, its
        // opposite, then the same from (-1.0, 0.6) turned the other way.
        float sunlight(bool facing)
        {
            vec3 c = fragShadow;
            vec2 edge = abs(c.xy * 2.0 - 1.0);
            float fade = smoothstep(0.85, 1.0, max(edge.x, edge.y));
            bool open = !facing || fade >= 1.0 || c.z >= 1.0;
            int taps = abs(shadowTaps);
            float r = shadowParams.y * shadowParams.z;
            float ref = c.z - 0.0015;
            vec2 o = vec2(-0.7, -0.3);
            int n = open ? 1 : taps;
            float s = 0.0, first = 0.0;
            int i = 0;
            do
            {
                float t = textureLod(shadowMap, vec3(c.xy + o * r, ref), 0.0);
                s += t;
                if (i == 0) first = t;
                else if (i == 1 && shadowTaps > 2 && abs(t - first) < 0.001 && (t <= 0.001 || t >= 0.999)) n = 2;
                i++;
                o = i == 4 ? vec2(-1.0, 0.6) : (i & 1) == 1 ? -o : vec2(-o.y, o.x);
            } while (i < n);
            return open ? 1.0 : mix(s / float(i), 1.0, fade);
        }
        #endif
        #ifdef REACH
        uniform vec2 reach;     // fade start and end, metres from the eye
        const int pattern[16] = int[16](0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5);
        #endif
        """;

    /// <summary>
    /// With a reach of 80 to 100, a surface at 90 has 0.5 left, so pattern values 0 to 7 are drawn
    /// and 8 to 15 dropped: half the pixels. On back faces, side must flip the normal and both flat
    /// terms together. Shadow scales diffuse before the highlight tests it, so full shadow has no
    /// highlight. The sky factor runs from 0.6 facing down to 1.0 facing up. Where density times
    /// distance is 1, about 37% of the surface colour remains and the rest is fog. Grading comes
    /// before the alpha multiply, since it expects the plain colour.
    /// </summary>
    private const string LitFragmentMain = """
        void main()
        {
        #ifdef REACH
            // Beyond its reach a surface is gone; over the fade a 4 x 4 ordered pattern leaves out more of its
            // pixels the farther it is, so detail thins out instead of popping and needs no sorting.
            float seen = length(fragToEye);
            if (seen >= reach.y) discard;
            if (seen > reach.x)
            {
                ivec2 q = ivec2(gl_FragCoord.xy) & 3;
                float threshold = (float(pattern[q.x + q.y * 4]) + 0.5) / 16.0;
                if ((reach.y - seen) / (reach.y - reach.x) < threshold) discard;
            }
        #endif
        #ifdef TEXTURED
            vec4 tex = texture(texture0, fragTexCoord);
        #else
            vec4 tex = vec4(1.0);
        #endif
        #ifdef WHITE_VERTICES
            vec4 albedo = tex * baseColor;
            float vertexAlpha = 1.0;
        #else
            vec4 albedo = tex * baseColor * fragColor;
            float vertexAlpha = fragColor.a;
        #endif
            // A glowing texture marks its lit parts (windows at night) by alpha below 1; the surface stays opaque.
            vec3 glow = vec3(0.0);
        #ifdef GLOW
            glow = (1.0 - tex.a) * surface.z * vec3(1.0, 0.8, 0.48);
            albedo.a = baseColor.a * vertexAlpha;
        #endif
        #ifdef UNLIT
            vec3 rgb = albedo.rgb + emission + glow;
        #else
            vec3 l = -sunDir;
        #ifdef FLAT_FACES
            float side = gl_FrontFacing ? 1.0 : -1.0;
            vec3 n = fragNormal * side;
            float diffuse = max(fragFacing.x * side, 0.0);
            float up = fragFacing.y * side;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, l), 0.0);
            float up = n.y;
        #endif
        #ifdef SHADOWS
            diffuse *= sunlight(diffuse > 0.0);
        #endif
            // Sky light from above, a little less from the ground.
            float hemi = 0.8 + 0.2 * up;
            vec3 rgb = albedo.rgb * (ambient * hemi + sunColor * diffuse) + emission + glow;
        #ifdef SPECULAR
            vec3 v = normalize(fragToEye);
            float spec = 0.0;
            if (diffuse > 0.0) spec = surface.y * pow(max(dot(n, normalize(l + v)), 0.0), 32.0);
            rgb += sunColor * spec;
        #endif
            // exp(-(density * distance)^2), with no square root: the uniform holds the density squared over ln 2.
            rgb = mix(fog.rgb, rgb, exp2(fog.a * dot(fragToEye, fragToEye)));
        #endif
            // Premultiplied, so a graded see-through surface blends as the graded picture would.
            rgb = clamp(rgb, 0.0, 1.0);
        #ifdef GRADE
            rgb = gradeColour(rgb);
        #endif
            finalColor = vec4(rgb * albedo.a, albedo.a);
        }
        """;

    /// <summary>Lit surfaces write premultiplied colour: draw them with this blend mode.</summary>
    public const Raylib_cs.BlendMode LitBlend = Raylib_cs.BlendMode.AlphaPremultiply;

    // The shadow map's pass: depth only.
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// An empty main is enough: the depth comes from DepthVertex's gl_Position, and no colour is
    /// written. The lit shader finds these depths through lightVP, so the pass must be drawn with
    /// the same light matrix.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>
    /// Used with BlitFragment, which copies the picture with alpha 1 and runs gradeColour only when
    /// its grade uniform is above 0.5. Leave that at 0 when the surfaces were drawn with the Grade
    /// flag.
    /// </summary>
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
