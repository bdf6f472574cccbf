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
/// picture is scaled into the window, and whether the draws are handed over in parts, each alternative against the renderer's own in alternating rounds (frame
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
            GameLoop Loop() => ShadowBench.Load(backend, 2, 0);
            Console.WriteLine("   City driven, quality 2, 1024 x 576 scaled into the 1280 x 720 window; ratios are the alternative's over the renderer's own:");
            PixelBench.Compare(Loop(), "each mesh through raylib's DrawMesh instead of the renderer's lean path", () => SceneRenderer.ThroughDrawMesh = true, () => SceneRenderer.ThroughDrawMesh = false);
            PixelBench.Compare(Loop(), "scaled by a textured quad instead of a framebuffer blit", () => RaylibBackend.StretchByQuad = true, () => RaylibBackend.StretchByQuad = false);
            PixelBench.Compare(Loop(), "the opaque draws handed to the rasterizer whole at the end, not in thirds", () => SceneRenderer.HandOverParts = 1, () => SceneRenderer.HandOverParts = 3);
        }
        finally
        {
            SceneRenderer.ThroughDrawMesh = false;
            RaylibBackend.StretchByQuad = false;
            SceneRenderer.HandOverParts = 3;
            Screen.SetResolution(0, 0, false);
        }
    }));

    private enum Way { Quad, Blit, ClearOnly }

    /// <summary>
    /// The scaling pass alone: a 1024 x 576 picture into the 1280 x 720 window as a textured quad and as a blit, and a
    /// plain clear as the floor (the rasterizer's threads wake for any picture, and the window is presented), each
    /// presented many times in turning order.
    /// </summary>
    private static void StretchAlone()
    {
        SetTargetFPS(0);
        var src = LoadRenderTexture(1024, 576);
        SetTextureFilter(src.Texture, TextureFilter.Bilinear);
        BeginTextureMode(src);
        ClearBackground(Color.SkyBlue);
        for (int i = 0; i < 40; i++) DrawRectangle(i * 25, (i * 37) % 500, 60, 80, new Color((byte)(i * 6), (byte)(255 - i * 5), (byte)(i * 3), (byte)255));
        EndTextureMode();
        const int N = 100;
        var order = Enum.GetValues<Way>();
        var cost = new Dictionary<Way, List<(double Wall, double Raster, double Main)>>();
        foreach (var w in order) cost[w] = new();
        for (int round = 0; round < 6; round++)
        {
            foreach (var w in round % 2 == 0 ? order : order.Reverse())
            {
                for (int i = 0; i < 10; i++) One(w);
                double r0 = PixelBench.ProcessCpu(), m0 = PixelBench.ThreadCpu();
                var sw = Stopwatch.StartNew();
                for (int i = 0; i < N; i++) One(w);
                cost[w].Add((sw.Elapsed.TotalMilliseconds / N, (PixelBench.ProcessCpu() - r0) / N, (PixelBench.ThreadCpu() - m0) / N));
            }
        }
        Console.WriteLine("   the scaling pass alone, 1024 x 576 into 1280 x 720 and presented (min / median / max of 6 rounds):");
        foreach (var w in order)
            Console.WriteLine($"      {w,-10} frame {Spread(cost[w].Select(c => c.Wall))} ms, rasterizer threads {Spread(cost[w].Select(c => c.Raster))} ms, main thread {Spread(cost[w].Select(c => c.Main))} ms");
        UnloadRenderTexture(src);

        void One(Way w)
        {
            BeginDrawing();
            switch (w)
            {
                case Way.Quad:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    DrawTexturePro(src.Texture, new Rectangle(0, 0, 1024, -576), new Rectangle(0, 0, 1280, 720), System.Numerics.Vector2.Zero, 0f, Color.White);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    break;
                case Way.Blit:
                    GlBlit.Copy(src.Id, 0, 0, 1024, 576, 0, 0, 0, 1280, 720, GlBlit.ColorBit, GlBlit.Linear, 0);
                    break;
                default:
                    ClearBackground(Color.DarkBlue);
                    break;
            }
            EndDrawing();
        }
    }

    private static string Spread(IEnumerable<double> v) => LodBench.Spread(v.ToList(), "F2");

}
