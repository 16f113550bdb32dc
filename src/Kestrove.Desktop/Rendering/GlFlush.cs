using System.Runtime.InteropServices;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// Hands the commands queued so far to the GPU. A software rasteriser (Mesa's llvmpipe, as under Xvfb)
/// sorts a frame's triangles into screen tiles on the calling thread and only starts its raster threads
/// when the frame is flushed; flushing every few thousand triangles lets the raster threads fill the
/// first tiles while later triangles are still being sorted. On a hardware GPU it costs next to nothing.
/// The graphics library does not wrap glFlush (nor glFinish), so they are looked up in the system's GL library.
/// Only functions of GL's first version are looked up so: every system's GL library exports those by name.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_flush = (delegate* unmanaged<void>)Resolve("glFlush");
    private static readonly delegate* unmanaged<void> s_finish = (delegate* unmanaged<void>)Resolve("glFinish");

    public static bool Available => s_flush != null;

    public static void Now()
    {
        if (s_flush != null) s_flush();
    }

    /// <summary>Waits until everything queued so far has been drawn.</summary>
    public static void Finish()
    {
        if (s_finish != null) s_finish();
    }

    private static string[] Libraries => OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so" };

    /// <summary>A function of the system's GL library by name (only functions every version of it exports), or null.</summary>
    internal static void* Resolve(string function)
    {
        foreach (var name in Libraries)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, function, out var fn))
                return (void*)fn;
        }
        return null;
    }

    /// <summary>
    /// A function of a later GL version, asked of the current context's driver (Windows and Linux only hand
    /// those out so; macOS exports them all). Null without a context or when the driver lacks it.
    /// </summary>
    internal static void* ResolveNewer(string function)
    {
        if (OperatingSystem.IsMacOS()) return Resolve(function);
        var (library, lookup) = OperatingSystem.IsWindows() ? ("opengl32.dll", "wglGetProcAddress") : ("libGL.so.1", "glXGetProcAddressARB");
        if (!NativeLibrary.TryLoad(library, out var lib) || !NativeLibrary.TryGetExport(lib, lookup, out var get)) return null;
        var bytes = new byte[function.Length + 1];
        System.Text.Encoding.ASCII.GetBytes(function, bytes);
        nint fn;
        fixed (byte* name = bytes) fn = ((delegate* unmanaged<byte*, nint>)get)(name);
        // Some Windows drivers answer small numbers for functions they do not have.
        return fn is 0 or 1 or 2 or 3 or -1 ? null : (void*)fn;
    }
}
