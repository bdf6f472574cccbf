using System.Numerics;
using Raylib_cs;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Particles, trails and lens flares, drawn through the immediate-mode batch with one soft round texture:
/// every alpha-blended thing goes out in one run and every additive thing in another, so the whole pass costs
/// a handful of draw calls however many particles there are. Depth is tested but not written, so sprites hide
/// behind walls without cutting holes into each other.
/// </summary>
internal sealed class EffectsRenderer
{
    private const int SoftTextureSize = 64;
    // Quads per Begin/End run; the batch holds 8,192, so a run never has to split one quad.
    private const int QuadsPerRun = 1024;

    private Texture2D softTexture;
    private bool softTextureReady;
    private float[] emitterDistance = new float[64];
    private int[] emitterOrder = new int[64];
    private int quadsInRun;

    private enum GradeMode { None, Whole, Linear }
    private GradeMode gradeMode;

    /// <summary>
    /// A vertex's colour, premultiplied by its alpha (the soft texture is premultiplied too, and both runs blend
    /// premultiplied colours), and colour graded when the picture is graded as it is drawn.
    /// </summary>
    private Raylib_cs.Color Premultiplied(Color c)
    {
        var rgb = Vector3.Clamp(new Vector3(c.R, c.G, c.B), Vector3.Zero, Vector3.One);
        if (gradeMode == GradeMode.Whole) rgb = ColourGrade.Apply(rgb);
        else if (gradeMode == GradeMode.Linear) rgb = ColourGrade.ApplyLinear(rgb);
        float a = Math.Clamp(c.A, 0f, 1f);
        rgb = Vector3.Clamp(rgb * a, Vector3.Zero, Vector3.One) * 255f;
        return new Raylib_cs.Color((byte)MathF.Round(rgb.X), (byte)MathF.Round(rgb.Y), (byte)MathF.Round(rgb.Z), (byte)MathF.Round(a * 255f));
    }

    /// <summary>
    /// Every live effect seen from this camera, inside its open 3D view, shaded with the frame's light; with
    /// <paramref name="grade"/> their colours come out colour graded, as the surfaces under them do.
    /// </summary>
    public void Draw(Camera camera, in SceneLighting lighting, bool grade = false)
    {
        int emitters = ParticleEmitter.LiveCount, trails = TrailEffect.LiveCount, flares = LensFlare.LiveCount;
        if (emitters == 0 && trails == 0 && flares == 0) return;
        EnsureSoftTexture();

        PrepareShading(lighting);
        var ct = camera.Transform;
        var eye = ct.Position;
        var right = ct.Right;
        var up = ct.Up;
        var forward = ct.Forward;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        // Alpha: trails first (skid marks lie under everything), then emitters from far to near.
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        gradeMode = grade ? GradeMode.Whole : GradeMode.None;
        BeginRun();
        for (int i = 0; i < trails; i++) DrawTrail(TrailEffect.GetLive(i), eye);
        int sorted = SortEmitters(emitters, eye, forward);
        for (int k = 0; k < sorted; k++)
        {
            var e = ParticleEmitter.GetLive(emitterOrder[k]);
            if (e.Blend == ParticleBlend.Alpha) DrawParticles(e, eye, right, up);
        }
        EndRun();
        Raylib_cs.Raylib.EndBlendMode();

        // Additive: sparks and glows add light whatever their order.
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AddColors);
        gradeMode = grade ? GradeMode.Linear : GradeMode.None;
        BeginRun();
        for (int k = 0; k < sorted; k++)
        {
            var e = ParticleEmitter.GetLive(emitterOrder[k]);
            if (e.Blend == ParticleBlend.Additive) DrawParticles(e, eye, right, up);
        }
        for (int i = 0; i < flares; i++) DrawFlare(LensFlare.GetLive(i), eye, right, up);
        EndRun();
        Raylib_cs.Raylib.EndBlendMode();

        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Emitters with particles in front of the camera, far first; returns how many.</summary>
    private int SortEmitters(int emitters, Vector3 eye, Vector3 forward)
    {
        if (emitterOrder.Length < emitters)
        {
            int size = Math.Max(emitters, emitterOrder.Length * 2);
            emitterOrder = new int[size];
            emitterDistance = new float[size];
        }
        int n = 0;
        for (int i = 0; i < emitters; i++)
        {
            var e = ParticleEmitter.GetLive(i);
            if (e.ParticleCount == 0) continue;
            // Coarse: by the emitter's own place, which is where most of its particles are.
            emitterDistance[n] = -Vector3.Dot(e.Transform.Position - eye, forward);
            emitterOrder[n] = i;
            n++;
        }
        Array.Sort(emitterDistance, emitterOrder, 0, n);
        return n;
    }

    private void DrawParticles(ParticleEmitter e, Vector3 eye, Vector3 right, Vector3 up)
    {
        int n = e.ParticleCount;
        float stretch = e.Stretch;
        for (int i = 0; i < n; i++)
        {
            e.GetBillboard(i, out var p, out var v, out float size, out var c);
            if (c.A <= 0.004f || size <= 0f) continue;
            c = e.Blend == ParticleBlend.Additive ? FadeGlow(c, p, eye) : ShadeLit(c, p, eye);
            float h = size * 0.5f;
            if (stretch > 0f)
            {
                // A streak along the velocity, as wide as the particle, turned toward the eye.
                var toEye = eye - p;
                var side = Vector3.Cross(v, toEye);
                float sideLen = side.Length();
                float speed = v.Length();
                if (sideLen > 1e-6f && speed > 1e-4f)
                {
                    var along = v * (MathF.Max(size, speed * stretch) * 0.5f / speed);
                    side *= h / sideLen;
                    Quad(p - along - side, p - along + side, p + along + side, p + along - side, c);
                    continue;
                }
            }
            var r = right * h;
            var u = up * h;
            // A puff big on screen (a swelling smoke puff near the camera) is blended pixel by pixel over a large
            // area, a fifth of it the soft texture's clear corners: its octagon leaves those out. Small ones keep
            // the one quad.
            if (!SquarePuffs && size > OctagonSize * Vector3.Distance(p, eye)) Octagon(p, r, u, c);
            else Quad(p - r - u, p - r + u, p + r + u, p + r - u, c);
        }
    }

    /// <summary>
    /// Size over distance above which a puff is drawn as an octagon: about 125 pixels across at 576 high, where the
    /// pixels it leaves out cost the rasterizer more than its eight more vertices cost the main thread.
    /// </summary>
    private const float OctagonSize = 0.25f;

    /// <summary>Bench knob: every puff drawn as a square quad.</summary>
    internal static bool SquarePuffs { get; set; }

    // tan 22.5 degrees: where the octagon round the texture's circle meets the quad's sides.
    private const float OctagonCut = 0.41421356f;

    /// <summary>
    /// The regular octagon round the soft texture's circle (nothing is lost: outside the circle the texture is
    /// clear), as three quads of the same run: a band across the middle and a trapezoid above and below it.
    /// </summary>
    private void Octagon(Vector3 p, Vector3 r, Vector3 u, Color color)
    {
        NextQuad(3);
        var pc = Premultiplied(color);
        Rlgl.Color4ub(pc.R, pc.G, pc.B, pc.A);
        var rt = r * OctagonCut;
        var ut = u * OctagonCut;
        Vector3 leftLow = p - r - ut, leftHigh = p - r + ut, rightHigh = p + r + ut, rightLow = p + r - ut;
        const float Lo = (1f - OctagonCut) * 0.5f, Hi = (1f + OctagonCut) * 0.5f;
        Vertex(leftLow, 0f, Hi);
        Vertex(leftHigh, 0f, Lo);
        Vertex(rightHigh, 1f, Lo);
        Vertex(rightLow, 1f, Hi);
        Vertex(leftHigh, 0f, Lo);
        Vertex(p - rt + u, Lo, 0f);
        Vertex(p + rt + u, Hi, 0f);
        Vertex(rightHigh, 1f, Lo);
        Vertex(p - rt - u, Lo, 1f);
        Vertex(leftLow, 0f, Hi);
        Vertex(rightLow, 1f, Hi);
        Vertex(p + rt - u, Hi, 1f);
    }

    private void DrawTrail(TrailEffect t, Vector3 eye)
    {
        int n = t.PointCount;
        bool head = t.HasHead;
        int total = n + (head ? 1 : 0);
        if (total < 2) return;
        float half = t.Width * 0.5f;
        bool flat = t.Alignment == TrailAlignment.Flat;
        var normal = t.Normal.LengthSquared() > 1e-12f ? Vector3.Normalize(t.Normal) : Vector3.UnitY;
        var lift = flat ? normal * t.Lift : Vector3.Zero;
        var baseColor = t.Color;

        // Walk the points with a window of three (previous, current, next) to get each point's direction.
        Vector3 prev = TrailPos(t, 0, n), cur = prev;
        Vector3 leftPrev = default, rightPrev = default;
        Color colorPrev = default;
        for (int i = 0; i < total; i++)
        {
            var next = i + 1 < total ? TrailPos(t, i + 1, n) : cur;
            var dir = next - prev;
            if (dir.LengthSquared() < 1e-10f) dir = cur - prev;
            var side = flat ? Vector3.Cross(normal, dir) : Vector3.Cross(dir, eye - cur);
            float len = side.Length();
            side = len > 1e-6f ? side * (half / len) : Vector3.Zero;
            float alpha = i < n ? t.AlphaAt(t.GetPoint(i).Time) : 1f;
            var c = ShadeLit(baseColor.WithAlpha(baseColor.A * alpha), cur, eye);
            var l = cur + lift - side;
            var r = cur + lift + side;
            if (i > 0) TrailQuad(leftPrev, rightPrev, colorPrev, l, r, c);
            leftPrev = l;
            rightPrev = r;
            colorPrev = c;
            prev = cur;
            cur = next;
        }
    }

    private static Vector3 TrailPos(TrailEffect t, int i, int laid) => i < laid ? t.GetPoint(i).Position : t.HeadPosition;

    private void DrawFlare(LensFlare f, Vector3 eye, Vector3 right, Vector3 up)
    {
        float size = f.DrawnSize;
        if (size <= 0f) return;
        var p = f.Transform.Position;
        // Pull the glow toward the eye so the lamp's own housing does not swallow it.
        var toEye = eye - p;
        float dist = toEye.Length();
        // Glows thin out with the lamps' draw distance instead of popping.
        float keep = DrawReach.For(DetailGroup.LampGlows).Keep(dist);
        if (keep <= 0f) return;
        if (dist > 1e-4f) p += toEye * (MathF.Min(size * 0.5f, dist * 0.5f) / dist);
        float h = size * 0.5f;
        var c = FadeGlow(f.Color, p, eye);
        c = c.WithAlpha(c.A * keep);
        Quad(p - right * h - up * h, p - right * h + up * h, p + right * h + up * h, p + right * h - up * h, c);
        // A small white-hot core makes the lamp read as a light rather than a coloured blob.
        float k = h * 0.3f;
        var core = new Color(1f, 1f, 1f, c.A * 0.8f);
        Quad(p - right * k - up * k, p - right * k + up * k, p + right * k + up * k, p + right * k - up * k, core);
    }

    // ---- shading: effects use the scene's light and fog like the lit shader does ----

    private Color fogColour;
    private float fogDensity;
    private Color sceneLight = Color.White;

    /// <summary>Light level and fog for this camera pass, from the frame's lighting.</summary>
    private void PrepareShading(in SceneLighting lighting)
    {
        fogColour = lighting.FogColor;
        fogDensity = lighting.FogDensity;
        var sun = lighting.Sun;
        var amb = lighting.Ambient;
        float r = amb.R, g = amb.G, b = amb.B;
        if (sun is not null)
        {
            // Smoke and spray scatter light from every side: about as bright as a face turned half toward the sun.
            float k = sun.Intensity * 0.75f;
            r += sun.Color.R * k; g += sun.Color.G * k; b += sun.Color.B * k;
        }
        // A floor keeps smoke readable at night, where lamps and headlights (not modelled here) light it too.
        const float Floor = 0.25f;
        sceneLight = new Color(Math.Clamp(r, Floor, 1f), Math.Clamp(g, Floor, 1f), Math.Clamp(b, Floor, 1f));
    }

    private float FogKeep(Vector3 p, Vector3 eye)
    {
        if (fogDensity <= 0f) return 1f;
        float d = Vector3.Distance(p, eye) * fogDensity;
        return MathF.Exp(-d * d);
    }

    /// <summary>Smoke, spray and skid marks: lit by the scene and faded into the fog.</summary>
    private Color ShadeLit(Color c, Vector3 p, Vector3 eye)
    {
        float keep = FogKeep(p, eye);
        float lr = c.R * sceneLight.R, lg = c.G * sceneLight.G, lb = c.B * sceneLight.B;
        return new Color(fogColour.R + (lr - fogColour.R) * keep, fogColour.G + (lg - fogColour.G) * keep,
            fogColour.B + (lb - fogColour.B) * keep, c.A);
    }

    /// <summary>Sparks, flames and lamp glows make their own light; fog only swallows them with distance.</summary>
    private Color FadeGlow(Color c, Vector3 p, Vector3 eye) => c.WithAlpha(c.A * FogKeep(p, eye));

    // ---- the batch ----

    private void BeginRun()
    {
        Rlgl.SetTexture(softTexture.Id);
        Rlgl.CheckRenderBatchLimit(QuadsPerRun * 4);
        Rlgl.Begin((int)DrawMode.Quads);
        quadsInRun = 0;
    }

    private void EndRun() => Rlgl.End();

    private void NextQuad(int quads = 1)
    {
        quadsInRun += quads;
        if (quadsInRun <= QuadsPerRun) return;
        // Same texture and mode: the batch merges these runs into one draw call until it fills.
        Rlgl.End();
        Rlgl.CheckRenderBatchLimit(QuadsPerRun * 4);
        Rlgl.Begin((int)DrawMode.Quads);
        quadsInRun = quads;
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        NextQuad();
        var pc = Premultiplied(color);
        Rlgl.Color4ub(pc.R, pc.G, pc.B, pc.A);
        Vertex(a, 0f, 1f);
        Vertex(b, 0f, 0f);
        Vertex(c, 1f, 0f);
        Vertex(d, 1f, 1f);
    }

    /// <summary>One ribbon segment; the texture's middle row gives the ribbon soft edges across its width.</summary>
    private void TrailQuad(Vector3 l0, Vector3 r0, Color c0, Vector3 l1, Vector3 r1, Color c1)
    {
        NextQuad();
        var p0 = Premultiplied(c0);
        var p1 = Premultiplied(c1);
        Rlgl.Color4ub(p0.R, p0.G, p0.B, p0.A);
        Vertex(l0, 0f, 0.5f);
        Vertex(r0, 1f, 0.5f);
        Rlgl.Color4ub(p1.R, p1.G, p1.B, p1.A);
        Vertex(r1, 1f, 0.5f);
        Vertex(l1, 0f, 0.5f);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        var g = GlSpace.ToGl(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }

    private unsafe void EnsureSoftTexture()
    {
        if (softTextureReady) return;
        softTextureReady = true;
        const int s = SoftTextureSize;
        var pixels = new byte[s * s * 4];
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = (x + 0.5f) / s * 2f - 1f, dy = (y + 0.5f) / s * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // White with a smooth falloff to a clear rim, premultiplied: soft puffs, round sparks, soft ribbon edges.
                float a = MathX.Clamp01(1f - d);
                a = a * a * (3f - 2f * a);
                int i = (y * s + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = s, Height = s, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            softTexture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(softTexture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (softTextureReady) Raylib_cs.Raylib.UnloadTexture(softTexture);
        softTextureReady = false;
    }
}
