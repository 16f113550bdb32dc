/*
 * Averages the times passed to Record for two variants that alternate every 30 calls, while ExpGl
 * switches OpenGL state through function pointers looked up by name in libGL.
 */
namespace Kestrove.Desktop.Rendering;

/// <summary>TEMPORARY: in-process A/B switch for measuring.</summary>
internal static class Exp
{
    public static readonly bool On = Environment.GetEnvironmentVariable("EXP_AB") != null;
    public static int Frame;
    /// <summary>
    /// Frames 0–29 are A, 30–59 B, 60–89 A again; without the variable it stays A.
    /// </summary>
    public static bool B => On && (Frame / 30) % 2 == 1;
    public static readonly double[] Sum = new double[2];
    public static readonly int[] Count = new int[2];
    public static void Record(double ms)
    {
        // The first 120 calls, two whole A/B cycles, add no time. B is read before Frame advances,
        // so a time counts for the variant in force.
        if (Frame >= 120) { Sum[B ? 1 : 0] += ms; Count[B ? 1 : 0]++; }
        Frame++;
    }
    /// <summary>
    /// Dividing by at least 1 makes a variant without samples read 0.00, not NaN.
    /// </summary>
    public static string Summary => On ? $"AB: A {Sum[0] / Math.Max(1, Count[0]):0.00} ms, B {Sum[1] / Math.Max(1, Count[1]):0.00} ms" : "";
}

internal static unsafe class ExpGl
{
    private static readonly delegate* unmanaged<uint, void> s_cullFace = (delegate* unmanaged<uint, void>)Get("glCullFace");
    private static readonly delegate* unmanaged<uint, void> s_enable = (delegate* unmanaged<uint, void>)Get("glEnable");
    private static readonly delegate* unmanaged<uint, void> s_disable = (delegate* unmanaged<uint, void>)Get("glDisable");
    private static nint Get(string name)
    {
        System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var lib);
        System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, name, out var fn);
        return fn;
    }
    public static void CullAll(bool on) => s_cullFace(on ? 0x0408u : 0x0405u); // FRONT_AND_BACK : BACK
    public static void Discard(bool on) { if (on) s_enable(0x8C89); else s_disable(0x8C89); }
}
