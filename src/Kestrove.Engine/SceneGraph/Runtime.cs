using Kestrove.Engine.Drawing;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.SceneGraph;

/// <summary>Settings a host gives a new world.</summary>
public sealed class RuntimeOptions
{
    public int Seed { get; set; } = Environment.TickCount;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    /// <summary>The persistent data folder; nothing means the usual place (see <see cref="Paths"/>).</summary>
    public string? DataDirectory { get; set; }
    /// <summary>Whether log lines also go to the console.</summary>
    public bool LogToConsole { get; set; } = true;
    /// <summary>Whether log lines also go to "kestrove.log" in the data folder.</summary>
    public bool LogToFile { get; set; } = true;
}

/// <summary>
/// One running world: the scene, the clock, input, the random source and every live behaviour.
/// A host creates it, feeds input and frame times and calls <see cref="Frame"/>. Each frame runs, in this
/// order: input, UI events, first-frame steps, updates, routines, delayed calls, end-of-frame destruction,
/// then a pending scene load.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? s_current;

    private readonly List<Behaviour?> _behaviours = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<SceneObject> _scratch = new();
    private int _buildDepth;
    private bool _inFrame;
    private string? _pendingScene;
    private int _nullSlots;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Paths.DataDirectoryOverride = options.DataDirectory;
        Log.Configure(options.LogToConsole, options.LogToFile ? System.IO.Path.Combine(Paths.PersistentDataPath, "kestrove.log") : null);
        Clock = new Clock();
        Random = new RandomSource(options.Seed);
        Input = new InputState();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Scene = new Scene("Untitled");
        Routines = new RoutineScheduler(this);
        Delayed = new DelayedCalls(this);
        Registry = new ComponentRegistry();
        s_current = this;
    }

    /// <summary>The world the frame loop is running; statics such as <see cref="Time"/> read from it.</summary>
    public static Runtime? Current => s_current;

    /// <summary>The current world, or an error that says a world is needed.</summary>
    public static Runtime Require() => s_current ?? throw new InvalidOperationException("no running world (create a Runtime first)");

    public RuntimeOptions Options { get; }
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public Scene Scene { get; private set; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCalls Delayed { get; }

    /// <summary>The live drawable, physical and UI components, for hosts and queries.</summary>
    public ComponentRegistry Registry { get; }

    /// <summary>Hooks the UI event system into the input phase of the frame.</summary>
    public Action? UIEventStep { get; set; }

    /// <summary>Bumped whenever objects join, leave, change activity or order; renderers rebuild caches on change.</summary>
    public long StructureVersion { get; private set; }

    /// <summary>True while a template or scene is being built: new objects stay detached until it is placed.</summary>
    public bool IsBuilding => _buildDepth > 0;

    /// <summary>Number of live behaviours.</summary>
    public int BehaviourCount => _behaviours.Count - _nullSlots;

    /// <summary>Makes this world the current one (hosts that keep several worlds switch with it).</summary>
    public void MakeCurrent() => s_current = this;

    internal void MarkStructureChanged() => StructureVersion++;

    // ---------------------------------------------------------------- building

    /// <summary>Runs <paramref name="build"/> with new objects kept detached, and returns what it built.</summary>
    public T Build<T>(Func<T> build)
    {
        _buildDepth++;
        try { return build(); }
        finally { _buildDepth--; }
    }

    internal void AttachRoot(SceneObject obj)
    {
        obj.Runtime = this;
        Scene.RootList.Add(obj);
        MarkStructureChanged();
    }

    /// <summary>A detached tree joins the running scene: its components register and its behaviours are created.</summary>
    internal void Join(SceneObject root)
    {
        var all = Register(root);
        MarkStructureChanged();
        CreateBehaviours(all);
    }

    /// <summary>Makes every object of a detached tree live and registers its components, running no hook.</summary>
    private SceneObject[] Register(SceneObject root)
    {
        _scratch.Clear();
        root.CollectSelfAndDescendants(_scratch);
        var all = _scratch.ToArray();
        _scratch.Clear();
        foreach (var o in all) o.Runtime = this;
        root.RecomputeActiveInHierarchySilently();
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                ComponentAddedQuiet(c);
        return all;
    }

    /// <summary>Creation steps of a registered tree, in hierarchy order; skips what a step before has hidden.</summary>
    private void CreateBehaviours(SceneObject[] all)
    {
        foreach (var o in all)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
                if (c is Behaviour b && !b.IsDestroyed && o.ActiveInHierarchy) Activate(b);
        }
    }

    // ---------------------------------------------------------------- behaviours

    internal void ComponentAdded(Component c)
    {
        ComponentAddedQuiet(c);
        MarkStructureChanged();
        if (c is Behaviour b && c.SceneObject.ActiveInHierarchy) Activate(b);
    }

    private void ComponentAddedQuiet(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        Registry.Add(c);
        if (c is Behaviour b && b.SlotIndex < 0)
        {
            b.SlotIndex = _behaviours.Count;
            _behaviours.Add(b);
        }
    }

    /// <summary>Creation step (once), then the enable hook and a place in the first-frame queue.</summary>
    private void Activate(Behaviour b)
    {
        if (!b.Created)
        {
            b.Created = true;
            Guard(b, "creation step", static x => x.OnCreate());
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.EnableHookActive)
        {
            b.EnableHookActive = true;
            Guard(b, "enable hook", static x => x.OnEnable());
        }
        QueueStart(b);
    }

    private void QueueStart(Behaviour b)
    {
        if (b.Started || b.StartQueued || !b.Enabled) return;
        b.StartQueued = true;
        _startQueue.Add(b);
    }

    private void Deactivate(Behaviour b)
    {
        if (!b.EnableHookActive) return;
        b.EnableHookActive = false;
        Guard(b, "disable hook", static x => x.OnDisable());
    }

    internal void OnObjectActivated(SceneObject obj)
    {
        var components = Snapshot(obj, out int n);
        try
        {
            for (int i = 0; i < n; i++)
                if (components[i] is Behaviour b && !b.IsDestroyed && obj.ActiveInHierarchy) Activate(b);
        }
        finally { Release(components, n); }
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        Routines.StopAllOf(obj);
        var components = Snapshot(obj, out int n);
        try
        {
            for (int i = 0; i < n; i++)
                if (components[i] is Behaviour b && !b.IsDestroyed) Deactivate(b);
        }
        finally { Release(components, n); }
    }

    // The hooks may add or remove components while they run, so they run over a copy; a rented one, since
    // panels are shown and hidden all the time.
    private static Component[] Snapshot(SceneObject obj, out int count)
    {
        var list = obj.Components;
        count = list.Count;
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(1, count));
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private static void Release(Component[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        System.Buffers.ArrayPool<Component>.Shared.Return(copy);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) return;
        if (b.Enabled) Activate(b);
        else Deactivate(b);
    }

    private static void Guard(Behaviour b, string step, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{step} of {b.GetType().Name} on '{b.OwnerOrNull?.Name}' failed");
        }
    }

    // ---------------------------------------------------------------- destruction

    internal void RequestDestroy(object target)
    {
        switch (target)
        {
            case SceneObject o:
                o.IsDestroyPending = true;
                break;
            case Component c when c.IsDestroyed:
                return;
        }
        if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = new List<SceneObject>();
        obj.CollectSelfAndDescendants(all);
        foreach (var o in all)
        {
            Routines.StopAllOf(o);
            foreach (var c in o.Components.ToArray())
                if (c is Behaviour b && !b.IsDestroyed) Deactivate(b);
        }
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                RetireComponent(c, runDestroyHook: true);
        obj.DetachFromParentForDestroy(this);
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            o.IsDestroyPending = true;
        }
        MarkStructureChanged();
    }

    private void RetireComponent(Component c, bool runDestroyHook)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            Delayed.Cancel(b, null);
            if (runDestroyHook && b.Created) Guard(b, "destruction step", static x => x.OnDestroy());
            if (b.SlotIndex >= 0 && b.SlotIndex < _behaviours.Count && _behaviours[b.SlotIndex] == b)
            {
                _behaviours[b.SlotIndex] = null;
                _nullSlots++;
            }
            b.SlotIndex = -1;
        }
        c.IsDestroyed = true;
        if (c.Registered) Registry.Remove(c);
        c.Registered = false;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b && !b.IsDestroyed) Deactivate(b);
        RetireComponent(c, runDestroyHook: true);
        c.OwnerOrNull?.RemoveComponentNow(c);
        MarkStructureChanged();
    }

    private void FlushDestroyQueue()
    {
        // Destruction steps may ask for more destruction; those run in the same flush.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>Loads a scene by name: everything not marked to survive is destroyed and the scene's builder runs.
    /// Asked for during a frame, the load happens at the end of that frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Has(name)) throw new ArgumentException($"no scene named '{name}' is registered");
        if (_inFrame) { _pendingScene = name; return; }
        LoadSceneNow(name);
    }

    private void LoadSceneNow(string name)
    {
        // Destruction steps may make new roots; they belong to the old scene too, so sweep until none is left.
        for (int pass = 0; pass < 100; pass++)
        {
            bool any = false;
            foreach (var root in Scene.RootList.ToArray())
                if (!root.SurvivesSceneLoad) { DestroyNow(root); any = true; }
            FlushDestroyQueue();
            if (!any) break;
        }
        var survivors = Scene.RootList.ToList();
        Scene = new Scene(name);
        Scene.RootList.AddRange(survivors);
        var roots = Build(() => Scenes.Run(name));
        var placed = new List<SceneObject>();
        foreach (var r in roots)
        {
            if (r.Parent != null || r.IsDestroyed || r.Runtime != null || placed.Contains(r)) continue;
            Scene.RootList.Add(r);
            placed.Add(r);
        }
        // The whole new scene is live before any of its behaviours is created.
        var trees = placed.Select(Register).ToList();
        MarkStructureChanged();
        foreach (var all in trees) CreateBehaviours(all);
    }

    /// <summary>Marks a root object to survive scene loads (an object below a root moves up to the root first).</summary>
    public void SurviveSceneLoads(SceneObject obj)
    {
        if (obj.Parent != null) obj.SetParent(null, worldPositionStays: true);
        obj.SurvivesSceneLoad = true;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> (real time; scaled time follows the time scale).</summary>
    public void Frame(float deltaSeconds, float? realDeltaSeconds = null)
    {
        s_current = this;
        _inFrame = true;
        try
        {
            Clock.Advance(deltaSeconds, realDeltaSeconds ?? deltaSeconds);
            Input.BeginFrame();
            RunUIEvents();
            RunStarts();
            RunUpdates();
            Routines.Run();
            Delayed.Run();
            FlushDestroyQueue();
            CompactBehaviours();
        }
        finally
        {
            _inFrame = false;
        }
        LoadPendingScene();
    }

    public bool InFrame => _inFrame;

    /// <summary>A scene asked for during a frame is loaded once the frame is over.</summary>
    private void LoadPendingScene()
    {
        if (_pendingScene == null) return;
        var name = _pendingScene;
        _pendingScene = null;
        LoadSceneNow(name);
    }

    /// <summary>
    /// Runs the first-frame steps of everything loaded so far, without stepping time: a host that draws the
    /// world before its first frame (to pay the first drawing's costs before anything is shown) calls it after
    /// loading, so that drawing shows the scene as the player will first see it. The first frame then only
    /// starts what is made later.
    /// </summary>
    public void StartLoaded()
    {
        if (_inFrame) return;
        s_current = this;
        _inFrame = true;
        try
        {
            RunStarts();
            FlushDestroyQueue();
        }
        finally
        {
            _inFrame = false;
        }
        LoadPendingScene();
    }

    private void RunUIEvents()
    {
        try
        {
            UIEventStep?.Invoke();
        }
        catch (Exception e)
        {
            // The UI's own handlers are guarded one by one; this catches a fault in the event system itself,
            // which must not cost the game its frame.
            Log.Exception(e, "UI events failed");
        }
    }

    private void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue; // queued again when it becomes active
            b.Started = true;
            Guard(b, "first-frame step", static x => x.OnFirstFrame());
        }
        _startQueue.Clear();
    }

    private void RunUpdates()
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Started || !b.EnableHookActive) continue;
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                b.OnFrame();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"update of {b.GetType().Name} on '{b.OwnerOrNull?.Name}' failed");
            }
        }
    }

    private void CompactBehaviours()
    {
        if (_nullSlots < 64 && _nullSlots * 4 < _behaviours.Count) return;
        int w = 0;
        for (int r = 0; r < _behaviours.Count; r++)
        {
            var b = _behaviours[r];
            if (b == null) continue;
            b.SlotIndex = w;
            _behaviours[w++] = b;
        }
        _behaviours.RemoveRange(w, _behaviours.Count - w);
        _nullSlots = 0;
    }

    /// <summary>Every live behaviour of a type, in the order they joined.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in _behaviours)
            if (b is T t) list.Add(t);
        return list;
    }

    /// <summary>The root (or, with a path "A/B", the object below a root) of the scene, or nothing.</summary>
    public SceneObject? Find(string path) => Scene.Find(path);

    public void Dispose()
    {
        if (s_current == this) s_current = null;
    }
}
