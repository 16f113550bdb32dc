using Kestrove.Engine.Collision;
using Kestrove.Engine.UI;

namespace Kestrove.Engine.SceneGraph;

/// <summary>
/// A node of the scene: a name, a layer, an active flag, a parent, ordered children and components.
/// An object made while a template or scene is being built is detached: its behaviours are created only
/// when the tree joins the running scene. Any other new object joins the running scene at once, as a root.
/// </summary>
public class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private Transform _transform;

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        _transform = new Transform(this);
        var rt = Runtime.Current;
        if (rt != null && !rt.IsBuilding) rt.AttachRoot(this);
    }

    public string Name { get; set; }

    /// <summary>Index of the object's layer (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform => _transform;

    /// <summary>The rectangle transform of a UI object, or nothing for a world object.</summary>
    public RectTransform? RectTransform => _transform as RectTransform;

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? Runtime?.Scene.RootList.IndexOf(this) ?? 0;
        set
        {
            var list = Parent?._children ?? Runtime?.Scene.RootList;
            if (list == null) return;
            int at = list.IndexOf(this);
            if (at < 0) return;
            list.RemoveAt(at);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Runtime?.MarkStructureChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && Runtime != null;

    /// <summary>True once the object has really been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from a destroy request on.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Whether the object stays alive when another scene is loaded (roots only).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>The running world this object belongs to; nothing while it is detached.</summary>
    internal Runtime? Runtime { get; set; }

    public bool IsLive => Runtime != null && !IsDestroyed;

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    // ---------------------------------------------------------------- hierarchy

    public void SetParent(SceneObject? parent, bool worldPositionStays = false)
    {
        if (parent == this) throw new InvalidOperationException("an object cannot be its own parent");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be put under its own descendant");
        if (parent == Parent)
        {
            if (parent != null) return;
            if (Runtime != null) return; // already a root of the running scene
            if (Runtime.Current is not { IsBuilding: false }) return; // stays detached
        }

        var worldPos = worldPositionStays ? _transform.Position : default;
        var worldRot = worldPositionStays ? _transform.Rotation : default;

        var oldRuntime = Runtime;
        if (Parent != null) Parent._children.Remove(this);
        else oldRuntime?.Scene.RootList.Remove(this);
        Parent = parent;

        var newRuntime = parent != null ? parent.Runtime : (oldRuntime ?? (Runtime.Current is { IsBuilding: false } c ? c : null));
        if (parent != null) parent._children.Add(this);
        else newRuntime?.Scene.RootList.Add(this);

        _transform.ForceDirty();
        if (worldPositionStays)
        {
            _transform.Position = worldPos;
            _transform.Rotation = worldRot;
        }

        if (oldRuntime == null && newRuntime != null)
        {
            newRuntime.Join(this);
        }
        else
        {
            UpdateActiveInHierarchy();
            newRuntime?.MarkStructureChanged();
        }
    }

    /// <summary>The object at a relative path such as "A/B/C" below this one, or nothing.</summary>
    public SceneObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        // Walked part by part over the string itself: animations look their tracks up every frame.
        SceneObject? current = this;
        var rest = path.AsSpan();
        while (true)
        {
            if (current == null) return null;
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            if (part is "..") current = current.Parent;
            else if (part.Length > 0)
            {
                SceneObject? next = null;
                foreach (var c in current._children)
                    if (c.Name.AsSpan().SequenceEqual(part)) { next = c; break; }
                current = next;
            }
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first descendant (inactive ones included, depth first) named <paramref name="name"/>.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>This object and every descendant, in hierarchy order (depth first).</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    internal void CollectSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectSelfAndDescendants(into);
    }

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    // ---------------------------------------------------------------- activation

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        UpdateActiveInHierarchy();
        Runtime?.MarkStructureChanged();
    }

    internal void UpdateActiveInHierarchy()
    {
        bool now = _activeSelf && (Parent == null || Parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        var rt = Runtime;
        if (rt != null && !IsDestroyed)
        {
            if (now) rt.OnObjectActivated(this);
            else rt.OnObjectDeactivated(this);
        }
        // A hook may change the children while they are walked; the walk goes over a rented copy, so showing
        // and hiding panels costs no garbage.
        int n = _children.Count;
        if (n == 0) return;
        var children = System.Buffers.ArrayPool<SceneObject>.Shared.Rent(n);
        _children.CopyTo(children);
        try
        {
            for (int i = 0; i < n; i++) children[i].UpdateActiveInHierarchy();
        }
        finally
        {
            Array.Clear(children, 0, n);
            System.Buffers.ArrayPool<SceneObject>.Shared.Return(children);
        }
    }

    internal void RecomputeActiveInHierarchySilently()
    {
        _activeInHierarchy = _activeSelf && (Parent == null || Parent._activeInHierarchy);
        foreach (var c in _children) c.RecomputeActiveInHierarchySilently();
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.OwnerOrNull != null) throw new InvalidOperationException("component already attached");
        component.SceneObject = this;
        _components.Add(component);
        component.OnAttachedInternal();
        Runtime?.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of the type on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponentNow(Component c)
    {
        if (_components.Remove(c) && c is BoxCollider) ColliderCount--;
    }

    /// <summary>Box colliders attached to this object; lets a moving transform skip the collider check.</summary>
    internal int ColliderCount;

    /// <summary>Tells this object's colliders that their world boxes are stale.</summary>
    internal void CollidersMoved()
    {
        foreach (var c in _components)
            if (c is BoxCollider b) b.Moved();
    }

    /// <summary>Gives this object a rectangle transform (UI objects), keeping its local values.</summary>
    public RectTransform MakeRect()
    {
        if (_transform is RectTransform r) return r;
        var rect = new RectTransform(this);
        rect.CopyLocalFrom(_transform);
        _transform = rect;
        foreach (var c in _children) c.Transform.ForceDirty();
        return rect;
    }

    // ---------------------------------------------------------------- destruction and templates

    /// <summary>Destroys the object at the end of the current frame; until then it is still a child and still found.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending) return;
        var rt = obj.Runtime;
        if (rt == null)
        {
            obj.DetachAndMarkDestroyed();
            return;
        }
        rt.RequestDestroy(obj);
    }

    /// <summary>Destroys a component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        var rt = component.SceneObject?.Runtime;
        if (rt == null)
        {
            component.IsDestroyed = true;
            component.SceneObject?.RemoveComponentNow(component);
            return;
        }
        rt.RequestDestroy(component);
    }

    /// <summary>Destroys the object now (inside the current step).</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (obj.Runtime == null) obj.DetachAndMarkDestroyed();
        else obj.Runtime.DestroyNow(obj);
    }

    internal void DetachAndMarkDestroyed()
    {
        if (Parent != null) Parent._children.Remove(this);
        Parent = null;
        var all = new List<SceneObject>();
        CollectSelfAndDescendants(all);
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            foreach (var c in o._components) c.IsDestroyed = true;
        }
    }

    internal void DetachFromParentForDestroy(Runtime rt)
    {
        if (Parent != null) Parent._children.Remove(this);
        else rt.Scene.RootList.Remove(this);
        Parent = null;
    }

    /// <summary>Makes a fresh tree from a template and puts it under <paramref name="parent"/> (or the scene root).</summary>
    public static SceneObject Instantiate(Template template, SceneObject? parent = null) => template.Instantiate(parent);

    public override string ToString() => $"SceneObject({Name})";
}
