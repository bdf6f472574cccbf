using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Binds raylib's entry points up front, on a worker, while the window opens and the first scene loads. Each one
/// is otherwise bound by its first call, and binding makes a small managed object on the calling thread: the first
/// mesh or texture freed, the first sound played or the first resize would each allocate in the middle of play.
/// </summary>
internal static class NativeEntryPoints
{
    private static Task? binding;

    public static void BindSoon() => binding ??= Task.Run(BindAll);

    // Binds what the build kept: a method trimmed away (the native build keeps only those called) is never called,
    // so it needs no binding.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only the kept methods need binding.")]
    private static void BindAll()
    {
        foreach (var type in new[] { typeof(Raylib_cs.Raylib), typeof(Raylib_cs.Rlgl) })
        {
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            {
                if ((m.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                // A few declarations name functions this build of the library does not have; they stay unbound.
                try { Marshal.Prelink(m); }
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
            }
        }
    }
}
