namespace Kestrove.Engine.SceneGraph;

/// <summary>The loaded scene: its name and its root objects in order.</summary>
public sealed class Scene
{
    internal Scene(string name) { Name = name; }

    public string Name { get; }

    internal List<SceneObject> RootList { get; } = new();

    public IReadOnlyList<SceneObject> Roots => RootList;

    /// <summary>A root by name, or with a path "A/B/C" the object below that root; nothing when missing.</summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var r in RootList)
        {
            if (r.IsDestroyed || r.Name != head) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first object in the whole scene (inactive ones included) with this name.</summary>
    public SceneObject? FindAnywhere(string name)
    {
        foreach (var r in RootList)
        {
            if (r.IsDestroyed) continue;
            if (r.Name == name) return r;
            var d = r.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }
}

/// <summary>Scene builders by name. A builder makes the scene's root objects (with everything below them).</summary>
public static class Scenes
{
    private static readonly Dictionary<string, Func<IReadOnlyList<SceneObject>>> s_builders = new(StringComparer.Ordinal);

    public static void Register(string name, Func<IReadOnlyList<SceneObject>> build) => s_builders[name] = build;

    public static bool Has(string name) => s_builders.ContainsKey(name);

    public static void Unregister(string name) => s_builders.Remove(name);

    internal static IReadOnlyList<SceneObject> Run(string name) => s_builders[name]();
}
