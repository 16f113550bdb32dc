namespace Kestrove.Engine.SceneGraph;

/// <summary>
/// Paths to live objects as scripts and tests write them: "Canvas/GameUIConfirm/BtnDel" goes child by child
/// from a root, and "//" means "at any depth", so "Canvas//UIDelBuild//btn2" finds btn2 somewhere below a
/// UIDelBuild somewhere below the canvas. Only active objects match; the first match in hierarchy order wins.
/// </summary>
public static class ScenePath
{
    private readonly record struct Step(string Name, bool AnyDepth);

    /// <summary>The first active object at the path, or nothing (also for an empty or malformed path).</summary>
    public static SceneObject? FindActive(Scene scene, string path)
    {
        var steps = Parse(path);
        if (steps == null) return null;
        foreach (var root in scene.Roots)
        {
            if (root.IsDestroyed || !root.ActiveInHierarchy) continue;
            var found = steps[0].AnyDepth ? MatchDeep(root, steps, 0, includeSelf: true) : MatchHere(root, steps, 0);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first active object at the path below <paramref name="from"/> (the path does not name <paramref name="from"/> itself).</summary>
    public static SceneObject? FindActive(SceneObject from, string path)
    {
        var steps = Parse(path);
        if (steps == null || !from.ActiveInHierarchy) return null;
        return MatchChildren(from, steps, 0);
    }

    private static List<Step>? Parse(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var steps = new List<Step>();
        int i = 0;
        bool deep = false;
        while (i < path.Length)
        {
            if (path[i] == '/')
            {
                // One slash separates; a second one in a row widens the next step to any depth.
                if (i + 1 < path.Length && path[i + 1] == '/') { deep = true; i += 2; }
                else { i++; }
                continue;
            }
            int end = path.IndexOf('/', i);
            if (end < 0) end = path.Length;
            steps.Add(new Step(path[i..end], deep));
            deep = false;
            i = end;
        }
        return steps.Count == 0 ? null : steps;
    }

    // The object itself is the step's match; go on with the rest below it.
    private static SceneObject? MatchHere(SceneObject obj, List<Step> steps, int index)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy || obj.Name != steps[index].Name) return null;
        return index == steps.Count - 1 ? obj : MatchChildren(obj, steps, index + 1);
    }

    private static SceneObject? MatchChildren(SceneObject parent, List<Step> steps, int index)
    {
        if (steps[index].AnyDepth) return MatchDeep(parent, steps, index, includeSelf: false);
        foreach (var c in parent.Children)
        {
            var found = MatchHere(c, steps, index);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? MatchDeep(SceneObject obj, List<Step> steps, int index, bool includeSelf)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return null;
        if (includeSelf)
        {
            var here = MatchHere(obj, steps, index);
            if (here != null) return here;
        }
        foreach (var c in obj.Children)
        {
            var found = MatchDeep(c, steps, index, includeSelf: true);
            if (found != null) return found;
        }
        return null;
    }
}
