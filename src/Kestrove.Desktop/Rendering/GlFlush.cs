namespace Kestrove.Desktop.Rendering;

/// <summary>
/// Hands the commands queued so far to the GPU. A software rasteriser (Mesa's llvmpipe, as under Xvfb)
/// sorts a frame's triangles into screen tiles on the calling thread and only starts its raster threads
/// when the frame is flushed; flushing every few thousand triangles lets the raster threads fill the
/// first tiles while later triangles are still being sorted. On a hardware GPU it costs next to nothing.
/// The graphics library does not wrap glFlush (nor glFinish), so they are looked up in the system's GL library.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> s_flush = (delegate* unmanaged<void>)GlFunctions.Resolve("glFlush");
    private static readonly delegate* unmanaged<void> s_finish = (delegate* unmanaged<void>)GlFunctions.Resolve("glFinish");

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
}
