using System.Buffers;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Game.notify;

/// <summary>Marks a method taking one <see cref="GameEvent"/> and returning nothing as the handler of a notification kind.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class ObserverAttribute : Attribute
{
    public ObserverAttribute(NotifyType type) { Type = type; }

    public NotifyType Type;
}

/// <summary>An object that is bound, or waiting to be bound or unbound.</summary>
public class NotifyListener
{
    public NotifyListener(object obj)
    {
        this.obj = obj;
        hashcode = RuntimeHelpers.GetHashCode(obj);
    }

    /// <summary>The object's identity code.</summary>
    public int hashcode;

    public object obj;

    /// <summary>The object's handlers bound to it, made at its first registration and kept for the next ones.</summary>
    internal NotifyObserver[]? observers;

    /// <summary>The kinds each entry of <see cref="observers"/> serves.</summary>
    internal NotifyType[][]? kinds;

    /// <summary>
    /// Whether this listener stands for <paramref name="other"/>. The identity code alone can be shared by two
    /// live objects, so the reference decides.
    /// </summary>
    public bool Is(object other) => ReferenceEquals(obj, other);
}

/// <summary>One registered handler: the bound object's class name and identity, and its handler bound to it.</summary>
public class NotifyObserver
{
    public NotifyObserver(string moduleKey, int hashcode, object target, Action<GameEvent> action)
    {
        ModuleKey = moduleKey;
        this.hashcode = hashcode;
        Target = target;
        Action = action;
    }

    public string ModuleKey;
    public int hashcode;
    public Action<GameEvent> Action;

    /// <summary>The bound object.</summary>
    public object Target;
}

/// <summary>
/// The process-wide publish/subscribe bus. Objects bind and unbind at any time; both are deferred to the
/// start and the end of each broadcast, so handlers may bind or unbind (themselves or others) while a
/// broadcast runs. A broadcast calls a snapshot of the kind's handlers taken when it starts.
/// </summary>
public class ClientNotifier
{
    private static ClientNotifier? _instance;

    // Handler lists per class, found by reflection once.
    private static readonly Dictionary<Type, HandlerInfo[]> s_handlers = new();

    private readonly Dictionary<NotifyType, List<NotifyObserver>> _observerTable = new();
    private readonly List<NotifyListener> _addedListeners = new();
    private readonly List<NotifyListener> _willBindListeners = new();
    private readonly List<NotifyListener> _willUnbindListeners = new();
    // Panels bind on every showing and unbind on every hiding: each object's listener and bound handlers are
    // made once and reused, and the pending lists are worked through a reused copy, so a showing costs nothing.
    private readonly ConditionalWeakTable<object, NotifyListener> _listeners = new();
    private readonly List<NotifyListener> _pending = new();

    private NotifyListener ListenerOf(object obj) => _listeners.GetValue(obj, static o => new NotifyListener(o));

    public static ClientNotifier Instance() => _instance ??= new ClientNotifier();

    /// <summary>Drops the bus, so the next <see cref="Instance"/> is a new, empty one (tests start each world with a clean bus).</summary>
    internal static void Reset() => _instance = null;

    /// <summary>Asks for <paramref name="obj"/>'s handlers to be registered at the next broadcast.</summary>
    public void Bind(object? obj)
    {
        if (obj == null) return;
        int pendingUnbind = IndexOf(_willUnbindListeners, obj);
        if (pendingUnbind >= 0) _willUnbindListeners.RemoveAt(pendingUnbind);
        if (IndexOf(_willBindListeners, obj) < 0) _willBindListeners.Add(ListenerOf(obj));
    }

    /// <summary>Asks for <paramref name="obj"/>'s handlers to be removed at the next broadcast.</summary>
    public void Unbind(object? obj)
    {
        if (obj == null) return;
        int pendingBind = IndexOf(_willBindListeners, obj);
        if (pendingBind >= 0) _willBindListeners.RemoveAt(pendingBind);
        if (IndexOf(_willUnbindListeners, obj) < 0) _willUnbindListeners.Add(ListenerOf(obj));
    }

    /// <summary>
    /// Drops every behaviour that was destroyed while still bound, or while waiting to be. A panel open when its
    /// scene is torn down never hears its exit, and without this it would go on hearing the next scene's news and
    /// keep the whole old scene in memory.
    /// </summary>
    public void ForgetDestroyed()
    {
        _willBindListeners.RemoveAll(l => IsGone(l.obj));
        _willUnbindListeners.RemoveAll(l => IsGone(l.obj));
        for (int i = _addedListeners.Count - 1; i >= 0; i--)
            if (i < _addedListeners.Count && IsGone(_addedListeners[i].obj)) RealUnbind(_addedListeners[i]);
    }

    private static bool IsGone(object obj) => obj is Component { IsDestroyed: true };

    /// <summary>Applies every pending bind, in the order they were asked for.</summary>
    public void BandAll()
    {
        if (_willBindListeners.Count == 0) return;
        _pending.AddRange(_willBindListeners);
        _willBindListeners.Clear();
        try
        {
            foreach (var l in _pending) RealBind(l);
        }
        finally { _pending.Clear(); }
    }

    /// <summary>Applies every pending unbind, in order.</summary>
    public void UnbandAll()
    {
        if (_willUnbindListeners.Count == 0) return;
        _pending.AddRange(_willUnbindListeners);
        _willUnbindListeners.Clear();
        try
        {
            foreach (var l in _pending) RealUnbind(l);
        }
        finally { _pending.Clear(); }
    }

    /// <summary>Registers the listener's handlers (in its class's declaration order) unless it is registered already.</summary>
    public void RealBind(NotifyListener? listener)
    {
        if (listener == null || IndexOf(_addedListeners, listener.obj) >= 0) return;
        _addedListeners.Add(listener);
        if (listener.observers == null)
        {
            var type = listener.obj.GetType();
            var handlers = HandlersOf(type);
            var observers = new NotifyObserver[handlers.Length];
            var kinds = new NotifyType[handlers.Length][];
            for (int i = 0; i < handlers.Length; i++)
            {
                var action = (Action<GameEvent>)Delegate.CreateDelegate(typeof(Action<GameEvent>), listener.obj, handlers[i].Method);
                observers[i] = new NotifyObserver(type.Name, listener.hashcode, listener.obj, action);
                kinds[i] = handlers[i].Kinds;
            }
            listener.observers = observers;
            listener.kinds = kinds;
        }
        for (int i = 0; i < listener.observers.Length; i++)
        {
            foreach (var kind in listener.kinds![i])
            {
                if (!_observerTable.TryGetValue(kind, out var list))
                    _observerTable[kind] = list = new List<NotifyObserver>();
                list.Add(listener.observers[i]);
            }
        }
    }

    /// <summary>Removes every handler of the listener's object from every kind, and the object from the registered ones.</summary>
    public void RealUnbind(NotifyListener? listener)
    {
        if (listener == null) return;
        var obj = listener.obj;
        foreach (var list in _observerTable.Values)
            for (int i = list.Count - 1; i >= 0; i--)
                if (ReferenceEquals(list[i].Target, obj)) list.RemoveAt(i);
        for (int i = _addedListeners.Count - 1; i >= 0; i--)
            if (_addedListeners[i].Is(obj)) _addedListeners.RemoveAt(i);
    }

    /// <summary>
    /// Calls every handler of <paramref name="kind"/> with the payload (a fresh empty one per handler when there
    /// is none). A failing handler is logged and skipped.
    /// </summary>
    public void NotifyAll(NotifyType kind, GameEvent? payload = null)
    {
        BandAll();
        UnbandAll();
        if (_observerTable.TryGetValue(kind, out var list) && list.Count > 0)
        {
            // The snapshot is rented, not allocated: some kinds are sent every frame while a finger is down.
            int count = list.Count;
            var snapshot = ArrayPool<NotifyObserver>.Shared.Rent(count);
            list.CopyTo(snapshot);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var observer = snapshot[i];
                    try
                    {
                        observer.Action(payload ?? new GameEvent());
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"notification {kind} handler of {observer.ModuleKey} failed");
                    }
                }
            }
            finally
            {
                Array.Clear(snapshot, 0, count);
                ArrayPool<NotifyObserver>.Shared.Return(snapshot);
            }
        }
        BandAll();
        UnbandAll();
    }

    /// <summary>Like <see cref="NotifyAll"/>, but only for handlers of class <typeparamref name="T"/>, and failures are dropped silently.</summary>
    public void Notify<T>(NotifyType kind, GameEvent? payload = null)
    {
        BandAll();
        UnbandAll();
        string key = typeof(T).Name;
        if (_observerTable.TryGetValue(kind, out var list) && list.Count > 0)
        {
            foreach (var observer in list.ToArray())
            {
                if (observer.ModuleKey != key) continue;
                try { observer.Action(payload ?? new GameEvent()); }
                catch (Exception) { }
            }
        }
        BandAll();
        UnbandAll();
    }

    /// <summary>Every registered object of class <typeparamref name="T"/>, in registration order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var l in _addedListeners)
            if (l.obj is T t) result.Add(t);
        return result;
    }

    /// <summary>Whether the object's handlers are registered now (pending binds do not count).</summary>
    public bool IsBound(object obj) => IndexOf(_addedListeners, obj) >= 0;

    /// <summary>
    /// Whether a broadcast of <paramref name="kind"/> now would reach any handler. Pending binds and unbinds are
    /// applied first, as a broadcast would apply them, so a sender may skip building a payload nobody gets.
    /// </summary>
    public bool HasObservers(NotifyType kind)
    {
        BandAll();
        UnbandAll();
        return ObserverCount(kind) > 0;
    }

    /// <summary>Number of handlers registered for a kind.</summary>
    public int ObserverCount(NotifyType kind) => _observerTable.TryGetValue(kind, out var list) ? list.Count : 0;

    /// <summary>Pending binds and unbinds, for diagnostics.</summary>
    public int PendingBindCount => _willBindListeners.Count;

    public int PendingUnbindCount => _willUnbindListeners.Count;

    private static int IndexOf(List<NotifyListener> list, object obj)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Is(obj)) return i;
        return -1;
    }

    private sealed record HandlerInfo(MethodInfo Method, NotifyType[] Kinds);

    /// <summary>
    /// The handlers of a class: base classes first, each class's methods in declaration order (metadata
    /// order). An override counts once, at the place of the method it overrides.
    /// </summary>
    private static HandlerInfo[] HandlersOf(Type type)
    {
        if (s_handlers.TryGetValue(type, out var cached)) return cached;
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<HandlerInfo>();
        var seen = new HashSet<MethodInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var declared in t.GetMethods(flags).OrderBy(m => m.MetadataToken))
            {
                var root = declared.GetBaseDefinition();
                if (!seen.Add(root)) continue;
                // The most derived override is the one to call; its attributes and those it inherits count.
                var method = MostDerived(type, root) ?? declared;
                var kinds = method.GetCustomAttributes<ObserverAttribute>(inherit: true).Select(a => a.Type).Distinct().ToArray();
                if (kinds.Length == 0) continue;
                var ps = method.GetParameters();
                if (method.ReturnType != typeof(void) || ps.Length != 1 || ps[0].ParameterType != typeof(GameEvent) || method.IsGenericMethodDefinition)
                {
                    Log.Warning($"{type.Name}.{method.Name} carries [Observer] but does not take one GameEvent and return nothing; it is not bound");
                    continue;
                }
                result.Add(new HandlerInfo(method, kinds));
            }
        }
        var array = result.ToArray();
        s_handlers[type] = array;
        return array;
    }

    private static MethodInfo? MostDerived(Type type, MethodInfo root)
    {
        if (!root.IsVirtual) return null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.GetBaseDefinition() == root) return m;
        return null;
    }
}
