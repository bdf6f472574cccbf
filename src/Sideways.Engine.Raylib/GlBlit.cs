using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Framebuffer blits through GL itself, since Raylib-cs's binding of rlgl's blit takes no arguments. A driver without
/// the entry point is remembered, and the callers draw instead.
/// </summary>
internal static class GlBlit
{
    public const uint ColorBit = 0x4000, DepthBit = 0x100, Nearest = 0x2600, Linear = 0x2601;
    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    public static bool Missing { get; private set; }

    /// <summary>
    /// Copies (scaling with <paramref name="filter"/>) a rectangle of framebuffer <paramref name="from"/> into one of
    /// <paramref name="to"/>, then binds <paramref name="after"/> for drawing and reading. False when the driver has no blit.
    /// </summary>
    public static bool Copy(uint from, int sx0, int sy0, int sx1, int sy1, uint to, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter, uint after)
    {
        if (Missing) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        try
        {
            BlitFramebuffer(sx0, sy0, sx1, sy1, dx0, dy0, dx1, dy1, mask, filter);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Missing = true;
            return false;
        }
        finally { Rlgl.BindFramebuffer(Framebuffer, after); }
    }

    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static extern void BlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);
}
