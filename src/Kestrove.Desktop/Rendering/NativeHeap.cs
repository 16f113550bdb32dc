using System.Runtime.InteropServices;
using Kestrove.Engine.Services;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// The C heap the graphics driver allocates from. A software rasteriser (Mesa's llvmpipe) takes and gives
/// back a few megabytes of it in every frame; with the C library's defaults on Linux, each free at the top of
/// the heap hands those pages back to the system, so the next frame faults every one of them in again, which
/// cost a third of a showcase city's frame. Keeping up to <see cref="KeepBytes"/> of freed heap avoids that;
/// the pages are the driver's own working set, reused frame after frame.
/// </summary>
internal static unsafe class NativeHeap
{
    /// <summary>Free memory at the top of the heap kept rather than handed back.</summary>
    public const int KeepBytes = 512 << 20;

    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD in glibc's malloc.h

    /// <summary>Call before the window opens; does nothing where the C library is not glibc.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "mallopt", out var fn)) return;
        if (((delegate* unmanaged<int, int, int>)fn)(TrimThreshold, KeepBytes) != 1)
            Log.Info("the C heap keeps its default trimming; frames may run slower under a software renderer");
    }
}
