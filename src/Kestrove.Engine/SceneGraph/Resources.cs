using Kestrove.Engine.Drawing;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.SceneGraph;

/// <summary>A resource that builds a fresh object tree each time it is instantiated.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string path, Func<SceneObject> build)
    {
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>Builds a fresh tree and puts it under <paramref name="parent"/> (or at the scene root) in the running world.</summary>
    public SceneObject Instantiate(SceneObject? parent = null)
    {
        var rt = Runtime.Current;
        SceneObject root = rt != null ? rt.Build(_build) : _build();
        if (rt == null || rt.IsBuilding)
        {
            if (parent != null) root.SetParent(parent);
            return root;
        }
        if (parent != null) root.SetParent(parent);
        else root.SetParent(null);
        return root;
    }

    public override string ToString() => $"Template({Path})";
}

/// <summary>
/// The registry from resource path to template, material, mesh, sprite atlas or file. A path that was never
/// registered is a miss: loads give nothing.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> s_assets = new(StringComparer.Ordinal);

    public static void RegisterTemplate(string path, Func<SceneObject> build) => s_assets[path] = new Template(path, build);

    public static void Register(string path, object asset) => s_assets[path] = asset;

    public static bool Has(string path) => s_assets.ContainsKey(path);

    public static void Unregister(string path) => s_assets.Remove(path);

    public static IEnumerable<string> Paths => s_assets.Keys;

    /// <summary>The resource at the path if it is of the asked kind, else nothing.</summary>
    public static T? Load<T>(string path) where T : class => s_assets.TryGetValue(path, out var a) ? a as T : null;

    /// <summary>A fresh tree of the template at the path under the parent, or nothing when there is no such template.</summary>
    public static SceneObject? Instantiate(string path, SceneObject? parent = null) => Load<Template>(path)?.Instantiate(parent);

    /// <summary>The sprite atlas registered under the name.</summary>
    public static SpriteAtlas? Atlas(string name) => Load<SpriteAtlas>(name);

    public static Material? Material(string path) => Load<Material>(path);
}
