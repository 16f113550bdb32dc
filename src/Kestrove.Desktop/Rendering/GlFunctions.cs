using System.Runtime.InteropServices;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// GL functions the graphics library does not wrap, looked up by name: those of GL's first version in the
/// system's GL library (every one exports them), later ones through the current context.
/// </summary>
internal static unsafe class GlFunctions
{
    private static string[] Libraries => OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libGL.so" };

    /// <summary>A function of the system's GL library by name (only functions every version of it exports), or null.</summary>
    public static void* Resolve(string function)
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
    public static void* ResolveNewer(string function)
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
