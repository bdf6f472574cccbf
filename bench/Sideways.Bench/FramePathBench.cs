using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sideways.Engine;
using Color = Raylib_cs.Color;
using Sideways.Engine.Raylib;
using static Raylib_cs.Raylib;

namespace Sideways.Bench;

/// <summary>
/// The frame's serial path in City at quality 2, driven, uncapped, in the default 1280 x 720 window with the scene
/// drawn at 1024 x 576 and scaled into it (a player's default): how the meshes are handed to GL and how the scene's
/// picture is scaled into the window, each alternative against the renderer's own in alternating rounds (frame
/// time, the main thread's and the rasterizer threads' processor time). Without a display it runs its own X server.
/// </summary>
internal sealed class FramePathBench : IBench
{
    public string Name => "window-framepath";

    public void Run() => WindowBench.WithDisplay(_ => ShadowBench.InWindow(backend =>
    {
        try
        {
            SetWindowSize(RaylibBackend.DefaultWidth, RaylibBackend.DefaultHeight);
            Screen.SetResolution(1024, 576, false);
            StretchAlone();
            if (Environment.GetEnvironmentVariable("SIDEWAYS_STRETCH_ONLY") == "1") return;
            GameLoop Loop() => ShadowBench.Load(backend, 2, 0);
            Console.WriteLine("   City driven, quality 2, 1024 x 576 scaled into the 1280 x 720 window; ratios are the alternative's over the renderer's own:");
            PixelBench.Compare(Loop(), "each mesh through raylib's DrawMesh instead of the renderer's lean path", () => SceneRenderer.ThroughDrawMesh = true, () => SceneRenderer.ThroughDrawMesh = false);
            PixelBench.Compare(Loop(), "scaled by a textured quad instead of a framebuffer blit", () => RaylibBackend.StretchByQuad = true, () => RaylibBackend.StretchByQuad = false);
        }
        finally
        {
            SceneRenderer.ThroughDrawMesh = false;
            RaylibBackend.StretchByQuad = false;
            Screen.SetResolution(0, 0, false);
        }
    }));

    private enum Way { Quad, Blit, ColourOnlyTarget, ColourOnlyBlit, BgraQuad, BgraBlit, BgraColourOnly, PresentOnly, ClearAndPresent }

    /// <summary>The scaling pass alone: a 1024 x 576 picture into the 1280 x 720 window each way, presented, many times.</summary>
    private static unsafe void StretchAlone()
    {
        SetTargetFPS(0);
        var src = LoadRenderTexture(1024, 576);
        SetTextureFilter(src.Texture, TextureFilter.Bilinear);
        BeginTextureMode(src);
        ClearBackground(Color.SkyBlue);
        for (int i = 0; i < 40; i++) DrawRectangle(i * 25, (i * 37) % 500, 60, 80, new Color((byte)(i * 6), (byte)(255 - i * 5), (byte)(i * 3), (byte)255));
        EndTextureMode();
        // A window-sized target with only a colour buffer, stored as the window's pixels are.
        uint tex, fbo0;
        GlGenTextures(1, &tex);
        GlBindTexture(0x0DE1, tex);
        GlTexImage2D(0x0DE1, 0, 0x8058, 1280, 720, 0, 0x80E1, 0x1401, null); // RGBA8 from BGRA bytes
        GlTexParameteri(0x0DE1, 0x2801, 0x2600);
        GlTexParameteri(0x0DE1, 0x2800, 0x2600);
        GlBindTexture(0x0DE1, 0);
        GlGenFramebuffers(1, &fbo0);
        uint fbo = fbo0;
        GlBindFramebuffer(0x8D40, fbo);
        GlFramebufferTexture2D(0x8D40, 0x8CE0, 0x0DE1, tex, 0);
        GlBindFramebuffer(0x8D40, 0);
        // The same picture in a texture stored blue first, as the window's pixels are.
        uint texB, fboB0;
        var pixels = new byte[1024 * 576 * 4];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7 / 13);
        GlGenTextures(1, &texB);
        GlBindTexture(0x0DE1, texB);
        fixed (byte* px = pixels) GlTexImage2D(0x0DE1, 0, 0x8058, 1024, 576, 0, 0x80E1, 0x1401, px);
        GlTexParameteri(0x0DE1, 0x2801, 0x2601);
        GlTexParameteri(0x0DE1, 0x2800, 0x2601);
        GlBindTexture(0x0DE1, 0);
        GlGenFramebuffers(1, &fboB0);
        uint fboB = fboB0;
        GlBindFramebuffer(0x8D40, fboB);
        GlFramebufferTexture2D(0x8D40, 0x8CE0, 0x0DE1, texB, 0);
        GlBindFramebuffer(0x8D40, 0);
        var bgra = new Texture2D { Id = texB, Width = 1024, Height = 576, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        const int N = 100;
        var order = Enum.GetValues<Way>();
        var cost = new Dictionary<Way, List<(double Wall, double Raster, double Main)>>();
        foreach (var w in order) cost[w] = new();
        for (int round = 0; round < 4; round++)
        {
            foreach (var w in round % 2 == 0 ? order : order.Reverse())
            {
                for (int i = 0; i < 10; i++) One(w);
                double r0 = RasterCpu(), m0 = MainCpu();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < N; i++) One(w);
                cost[w].Add((sw.Elapsed.TotalMilliseconds / N, (RasterCpu() - r0) / N, (MainCpu() - m0) / N));
            }
        }
        Console.WriteLine("   the scaling pass alone, 1024 x 576 into 1280 x 720 and presented (min / median / max of 6 rounds):");
        foreach (var w in order)
            Console.WriteLine($"      {w,-18} frame {Spread(cost[w].Select(c => c.Wall))} ms, rasterizer threads {Spread(cost[w].Select(c => c.Raster))} ms, main thread {Spread(cost[w].Select(c => c.Main))} ms");
        GlDeleteFramebuffers(1, &fbo0);
        GlDeleteFramebuffers(1, &fboB0);
        GlDeleteTextures(1, &texB);
        GlDeleteTextures(1, &tex);
        UnloadRenderTexture(src);

        void One(Way w)
        {
            BeginDrawing();
            var source = new Rectangle(0, 0, 1024, -576);
            var dest = new Rectangle(0, 0, 1280, 720);
            switch (w)
            {
                case Way.Quad:
                    Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend();
                    DrawTexturePro(src.Texture, source, dest, System.Numerics.Vector2.Zero, 0f, Color.White);
                    Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend();
                    break;
                case Way.PresentOnly:
                    break;
                case Way.ClearAndPresent:
                    ClearBackground(Color.DarkBlue);
                    break;
                case Way.BgraQuad:
                    Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend();
                    DrawTexturePro(bgra, source, dest, System.Numerics.Vector2.Zero, 0f, Color.White);
                    Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend();
                    break;
                case Way.BgraColourOnly:
                    GlBindFramebuffer(0x8D40, fbo);
                    Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend();
                    DrawTexturePro(bgra, source, dest, System.Numerics.Vector2.Zero, 0f, Color.White);
                    Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend();
                    GlBindFramebuffer(0x8D40, 0);
                    break;
                case Way.BgraBlit:
                    GlBindFramebuffer(0x8CA8, fboB); GlBindFramebuffer(0x8CA9, 0);
                    GlBlitFramebuffer(0, 0, 1024, 576, 0, 0, 1280, 720, 0x4000, 0x2601);
                    GlBindFramebuffer(0x8D40, 0);
                    break;
                case Way.Blit:
                    GlBindFramebuffer(0x8CA8, src.Id); GlBindFramebuffer(0x8CA9, 0);
                    GlBlitFramebuffer(0, 0, 1024, 576, 0, 0, 1280, 720, 0x4000, 0x2601);
                    GlBindFramebuffer(0x8D40, 0);
                    break;
                default:
                    GlBindFramebuffer(0x8D40, fbo);
                    Rlgl.DrawRenderBatchActive(); Rlgl.DisableColorBlend();
                    DrawTexturePro(src.Texture, source, dest, System.Numerics.Vector2.Zero, 0f, Color.White);
                    Rlgl.DrawRenderBatchActive(); Rlgl.EnableColorBlend();
                    if (w == Way.ColourOnlyBlit)
                    {
                        GlBindFramebuffer(0x8CA8, fbo); GlBindFramebuffer(0x8CA9, 0);
                        GlBlitFramebuffer(0, 0, 1280, 720, 0, 0, 1280, 720, 0x4000, 0x2600);
                    }
                    GlBindFramebuffer(0x8D40, 0);
                    break;
            }
            EndDrawing();
        }
    }

    private static double MainCpu()
    {
        var ts = new long[2];
        ClockGetTime(3, ts);
        return ts[0] * 1e3 + ts[1] * 1e-6;
    }

    private static double RasterCpu()
    {
        double ticks = 0;
        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) continue;
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += double.Parse(f[11], System.Globalization.CultureInfo.InvariantCulture) + double.Parse(f[12], System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
        }
        return ticks * 10.0;
    }

    private static string Spread(IEnumerable<double> v) => LodBench.Spread(v.ToList(), "F2");

    [DllImport("libc", EntryPoint = "clock_gettime")] private static extern int ClockGetTime(int clock, long[] ts);
    [DllImport("libGL.so.1", EntryPoint = "glGenTextures")] private static extern unsafe void GlGenTextures(int n, uint* ids);
    [DllImport("libGL.so.1", EntryPoint = "glDeleteTextures")] private static extern unsafe void GlDeleteTextures(int n, uint* ids);
    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")] private static extern void GlBindTexture(uint target, uint id);
    [DllImport("libGL.so.1", EntryPoint = "glTexImage2D")] private static extern unsafe void GlTexImage2D(uint target, int level, int internalFormat, int w, int h, int border, uint format, uint type, void* data);
    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")] private static extern void GlTexParameteri(uint target, uint name, int value);
    [DllImport("libGL.so.1", EntryPoint = "glGenFramebuffers")] private static extern unsafe void GlGenFramebuffers(int n, uint* ids);
    [DllImport("libGL.so.1", EntryPoint = "glDeleteFramebuffers")] private static extern unsafe void GlDeleteFramebuffers(int n, uint* ids);
    [DllImport("libGL.so.1", EntryPoint = "glBindFramebuffer")] private static extern void GlBindFramebuffer(uint target, uint id);
    [DllImport("libGL.so.1", EntryPoint = "glFramebufferTexture2D")] private static extern void GlFramebufferTexture2D(uint target, uint attachment, uint texTarget, uint tex, int level);
    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")] private static extern void GlBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);
}
