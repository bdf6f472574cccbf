using System.Runtime.InteropServices;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Checks that the X server can be reached before the window library tries: raylib dies with a segmentation
/// fault inside window creation when DISPLAY names a server that does not answer, and its build here has no
/// Wayland path, so a Wayland session without an X fallback fails the same way. The connection stays open for
/// the run, which also keeps a fresh Xvfb from resetting between this check and the window opening.
/// </summary>
public sealed class DisplayConnection : IDisposable
{
    public const string X11 = "libX11.so.6";
    public const string MissingX11Message = "cannot open the display: " + X11 + " is missing (install libx11-6)";

    private readonly IntPtr library;
    private IntPtr display;
    private readonly unsafe delegate* unmanaged<IntPtr, int> close;

    private unsafe DisplayConnection(IntPtr library, IntPtr display, delegate* unmanaged<IntPtr, int> close)
    {
        this.library = library;
        this.display = display;
        this.close = close;
    }

    /// <summary>Connects to the display, or returns null with the one-line reason.</summary>
    public static unsafe DisplayConnection? Open(out string? error)
    {
        error = null;
        if (!OperatingSystem.IsLinux()) return new DisplayConnection(IntPtr.Zero, IntPtr.Zero, null);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            error = RaylibBackend.NoDisplayMessage;
            return null;
        }
        // Without the X library the window library fails the same way, so that is refused here too.
        if (!NativeLibrary.TryLoad(X11, out var lib))
        {
            error = MissingX11Message;
            return null;
        }
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var openFn) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var closeFn))
        {
            NativeLibrary.Free(lib);
            return new DisplayConnection(IntPtr.Zero, IntPtr.Zero, null);
        }
        var open = (delegate* unmanaged<IntPtr, IntPtr>)openFn;
        IntPtr display = open(IntPtr.Zero); // null: the server DISPLAY names
        if (display == IntPtr.Zero)
        {
            NativeLibrary.Free(lib);
            error = RaylibBackend.NoDisplayMessage;
            return null;
        }
        return new DisplayConnection(lib, display, (delegate* unmanaged<IntPtr, int>)closeFn);
    }

    public unsafe void Dispose()
    {
        if (display == IntPtr.Zero) return;
        close(display);
        display = IntPtr.Zero;
        NativeLibrary.Free(library);
    }
}
