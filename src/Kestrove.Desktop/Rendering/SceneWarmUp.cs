using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;
using Kestrove.Content.Models;

namespace Kestrove.Desktop.Rendering;

/// <summary>
/// Start-up work done on other threads while the window opens and the scene loads, so the city finds it
/// ready. The runtime compiles, on spare cores, the methods the last start used (a profile kept in the user's
/// cache folder, written again at every exit); for a window, every model's mesh is built and laid out for
/// batching and the batching code compiled. Whatever is not ready yet is simply done where it is needed.
/// </summary>
internal static class SceneWarmUp
{
    private static Task? s_task;

    /// <summary>Starts the work once; call as early as possible. Each scene (and windowless runs) keeps its own profile.</summary>
    public static void Start(bool window, string? scene)
    {
        if (s_task != null) return;
        var tag = scene == null ? "city" : string.Concat(scene.Split(Path.GetInvalidFileNameChars().Append('/').ToArray()));
        StartJitProfile($"{(window ? "window" : "headless")}-{tag}.jitprofile");
        s_task = window ? Task.Run(PrepareDrawing) : Task.Run(ModelLibrary.PrebuildMeshes);
    }

    /// <summary>Whether the work has finished (for tests and measurements).</summary>
    public static bool Done => s_task?.IsCompleted ?? false;

    private static void StartJitProfile(string name)
    {
        try
        {
            var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (string.IsNullOrEmpty(cache)) cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            var dir = Path.Combine(cache, "kestrove");
            Directory.CreateDirectory(dir);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Without a cache folder the start is only slower.
        }
    }

    private static void PrepareDrawing()
    {
        try
        {
            foreach (var type in new[] { typeof(SceneBatcher), typeof(BatchPart), typeof(BatchSource), typeof(GpuCell), typeof(SceneRenderer), typeof(ViewFrustum), typeof(MovingBatch), typeof(StaticLayer) })
                Compile(type);
            ModelLibrary.PrebuildMeshes();
            foreach (var mesh in ModelKit.BuiltMeshes())
                for (int s = 0; s < mesh.Submeshes.Length; s++) BatchSource.Of(mesh, s);
        }
        catch (Exception)
        {
            // Nothing is lost: whatever failed here is built again, and reported, where the city needs it.
        }
    }

    private static void Compile(Type type)
    {
        const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(All))
        {
            if (method.IsAbstract || method.ContainsGenericParameters) continue;
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception) { /* not every method can be compiled ahead (such as ones with native signatures) */ }
        }
    }
}
