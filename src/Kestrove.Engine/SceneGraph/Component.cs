namespace Kestrove.Engine.SceneGraph;

/// <summary>Data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject
    {
        get => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
        internal set => _owner = value;
    }

    internal SceneObject? OwnerOrNull => _owner;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the world's registry lists this component (set once its object is live).</summary>
    internal bool Registered;

    /// <summary>True when the reference is set and neither it nor its object has been destroyed.</summary>
    public static bool Exists(Component? c) => c != null && !c.IsDestroyed && c._owner is { IsDestroyed: false };

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal virtual void OnAttachedInternal() { }

    public override string ToString() => $"{GetType().Name}({_owner?.Name})";
}
