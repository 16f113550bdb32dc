using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Engine.UI;

/// <summary>
/// Turns the pointer into UI events, once per frame in the input phase (before any first-frame step or
/// update), so that by the time the game's behaviours run this frame, buttons have been clicked and
/// <see cref="IsPointerOverUI"/> and <see cref="CurrentSelected"/> describe this frame's pointer.
/// There is one per world; it may sit on the canvas root or on an object of its own.
/// <para>
/// Each frame it hit-tests the graphics of the live canvases topmost first, sends exit and enter as the
/// object under the pointer changes, and on a press sends pointer-down, picks the click target and the drag
/// target (the first handler of each up the parent chain of the hit object) and the selected object. Once
/// the pointer has moved <see cref="PixelDragThreshold"/> pixels from the press, the drag target gets
/// begin-drag and then a drag on every move; a press that became a drag is never a click. On release the
/// press target gets pointer-up, then a click when the pointer is still over it, and the drag target its
/// end-drag. A handler that throws is logged; the rest of the frame goes on.
/// </para>
/// </summary>
public sealed class UIEventSystem : Behaviour
{
    private static UIEventSystem? s_current;

    private readonly PointerEvent _pointer = new();
    private readonly List<UIRaycastHit> _hits = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _chain = new();
    private readonly List<Canvas> _canvases = new();
    private readonly Action _step;
    private Runtime? _world;
    private SceneObject? _selected;
    private SceneObject? _downTarget;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private bool _hooked;
    private bool _handedToWorld;

    public UIEventSystem()
    {
        _step = Process;
    }

    /// <summary>The event system of the current world, or nothing.</summary>
    public static UIEventSystem? Current =>
        s_current is { } c && Component.Exists(c) && c._world != null && c._world == Runtime.Current ? c : null;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    /// <summary>Whether the pointer, pressed or not, was over a ray-cast target of the UI this frame.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The selected UI object (the last control pressed), or nothing.</summary>
    public SceneObject? CurrentSelected => SceneObject.Exists(_selected) ? _selected : null;

    /// <summary>The event data of the pointer as the last frame left it.</summary>
    public PointerEvent Pointer => _pointer;

    /// <summary>Hits of the last processed frame, topmost first.</summary>
    public IReadOnlyList<UIRaycastHit> LastHits => _hits;

    /// <summary>Whether the current world's event system saw the pointer over the UI this frame (false without one).</summary>
    public static bool PointerOverUI => Current?.IsPointerOverUI ?? false;

    /// <summary>
    /// Makes <paramref name="obj"/> the selected UI object (nothing clears the selection): the old one gets
    /// its deselect, the new one its select.
    /// </summary>
    public void SetSelected(SceneObject? obj) => SetSelected(obj, null);

    private void SetSelected(SceneObject? obj, PointerEvent? e)
    {
        var old = CurrentSelected;
        if (obj != null && obj.IsDestroyed) obj = null;
        if (old == obj) { _selected = obj; return; }
        _selected = obj;
        if (old != null) ExecuteCore<IDeselectHandler, PointerEvent?>(old, e, static (h, ev) => h.OnDeselect(ev));
        // A deselect handler may have chosen another selection; that choice stands.
        if (_selected != obj) return;
        if (obj != null) ExecuteCore<ISelectHandler, PointerEvent?>(obj, e, static (h, ev) => h.OnSelect(ev));
    }

    /// <summary>Whether the current press was handed to the world (<see cref="HandPressToWorld"/>) and has not been lifted yet.</summary>
    public bool PressHandedToWorld => _handedToWorld;

    /// <summary>
    /// Gives the rest of the current press to the world: the object pressed gets its pointer-up and the drag
    /// target its end-drag now, and until the finger lifts the UI takes no part in the press (no click, no
    /// drag, no hover, no selection) and the pointer does not count as over the UI, so what the world does
    /// with the finger goes on over panels and buttons. A build card that has just become a building in the
    /// city hands its finger to the city this way. Nothing happens when no press is under way.
    /// </summary>
    public void HandPressToWorld()
    {
        var e = _pointer;
        if (!e.IsPressed) return;
        SendPointerUp(e);
        if (e.Dragging && e.PointerDrag != null && !e.PointerDrag.IsDestroyed)
            Execute<IEndDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnEndDrag(ev));
        ClearPress(e);
        _handedToWorld = true;
        SetSelected(null, e);
        UpdateHover(e, null);
        IsPointerOverUI = false;
        e.CurrentRaycast = null;
    }

    /// <summary>Every ray-cast target under a screen point, topmost first.</summary>
    public List<UIRaycastHit> RaycastAll(Vector2 screen)
    {
        var list = new List<UIRaycastHit>();
        var world = _world ?? Runtime.Current;
        if (world != null) Raycast(world, screen, list, _canvases);
        return list;
    }

    /// <summary>Whether a screen point is over a ray-cast target now (unlike <see cref="IsPointerOverUI"/>, not the frame's answer).</summary>
    public bool IsOverUI(Vector2 screen) => RaycastAll(screen).Count > 0;

    /// <summary>
    /// Whether a screen point is over a ray-cast target other than <paramref name="except"/> and what lies
    /// below it: where a dragged card is let go, the card itself is under the finger, and only the rest of the
    /// UI tells whether the drop lands on a panel or on the 3D view.
    /// </summary>
    public bool IsOverUI(Vector2 screen, SceneObject? except)
    {
        foreach (var hit in RaycastAll(screen))
            if (except == null || !IsInChain(hit.SceneObject, except)) return true;
        return false;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the ray-cast targets of a world under a screen point, topmost
    /// first: canvases from the highest sorting order down, and in each the graphics in reverse draw order.
    /// </summary>
    public static void Raycast(Runtime world, Vector2 screen, List<UIRaycastHit> into, List<Canvas>? scratch = null)
    {
        into.Clear();
        var canvases = scratch ?? new List<Canvas>();
        Canvas.DrawOrder(world, canvases);
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            canvas.SyncScreenSize();
            var p = canvas.ScreenToCanvas(screen);
            var graphics = canvas.Graphics;
            for (int gi = graphics.Count - 1; gi >= 0; gi--)
            {
                var g = graphics[gi];
                if (!g.RaycastTarget || !g.IsDrawn) continue;
                if (Hits(g, p)) into.Add(new UIRaycastHit(g, canvas, screen));
            }
        }
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Graphic, object> s_brokenHitTests = new();

    /// <summary>A hit test that throws counts as a miss, so one broken graphic cannot stop the UI; it is logged once.</summary>
    private static bool Hits(Graphic g, Vector2 canvasPoint)
    {
        try
        {
            return g.Raycast(canvasPoint);
        }
        catch (Exception e)
        {
            if (s_brokenHitTests.TryAdd(g, s_brokenHitTests)) Log.Exception(e, $"hit test of {g.GetType().Name} on '{g.OwnerOrNull?.Name}' failed");
            return false;
        }
    }

    // ---------------------------------------------------------------- life cycle

    protected internal override void OnEnable()
    {
        var world = SceneObject.Runtime ?? Runtime.Current;
        if (world == null) return;
        var other = s_current;
        if (other != null && other != this && Component.Exists(other) && other._world == world && other._hooked)
        {
            Log.Warning($"UI event system on '{SceneObject.Name}' ignored: '{other.SceneObject.Name}' already runs this world's UI");
            return;
        }
        s_current = this;
        _world = world;
        world.UIEventStep = _step;
        _hooked = true;
    }

    protected internal override void OnFrame()
    {
        // A second event system waits until the first one is gone, then takes over.
        if (!_hooked && Current == null) OnEnable();
    }

    protected internal override void OnDisable() => Unhook();

    protected internal override void OnDestroy() => Unhook();

    private void Unhook()
    {
        if (!_hooked) return;
        _hooked = false;
        if (_world != null && _world.UIEventStep == _step) _world.UIEventStep = null;
        ReleaseEverything();
        if (s_current == this) s_current = null;
    }

    /// <summary>Ends a press and the hover as if the pointer went away, so no control stays pressed or lit.</summary>
    private void ReleaseEverything()
    {
        var e = _pointer;
        if (e.IsPressed)
        {
            SendPointerUp(e);
            if (e.Dragging && e.PointerDrag != null) Execute<IEndDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnEndDrag(ev));
            ClearPress(e);
        }
        UpdateHover(e, null);
        IsPointerOverUI = false;
        _hits.Clear();
    }

    // ---------------------------------------------------------------- the frame

    private void Process()
    {
        var world = _world;
        if (world == null || !IsActiveAndEnabled) return;
        var input = world.Input;
        var e = _pointer;
        var position = input.PointerPosition;
        var touch = input.Primary;

        e.Used = false;
        e.Delta = touch is { } t ? t.DeltaPosition : (_hasLastPosition ? position - _lastPosition : Vector2.Zero);
        e.Position = position;
        e.ScrollDelta = input.ScrollDelta;
        _lastPosition = position;
        _hasLastPosition = true;

        Raycast(world, position, _hits, _canvases);
        IsPointerOverUI = _hits.Count > 0;
        var over = _hits.Count > 0 ? _hits[0].SceneObject : null;
        e.CurrentRaycast = over;

        var phase = touch?.Phase;
        bool began = phase == TouchPhase.Began;
        bool ended = phase is TouchPhase.Ended or TouchPhase.Canceled;

        // A press handed to the world stays the world's up to and including the frame it is lifted in.
        if (_handedToWorld)
        {
            if (began) _handedToWorld = false;
            else
            {
                if (ended || touch == null) _handedToWorld = false;
                IsPointerOverUI = false;
                e.CurrentRaycast = null;
                UpdateHover(e, null);
                return;
            }
        }

        // A press whose release this system never saw ends quietly, without a click.
        if (e.IsPressed && (began || touch == null)) Release(e, over, canceled: true);

        UpdateHover(e, over);

        if (began) Press(e, over);
        if (e.IsPressed && !began && touch != null) Drag(e);
        if (e.IsPressed && ended) Release(e, over, canceled: phase == TouchPhase.Canceled);

        if (e.ScrollDelta != 0f && over != null)
            ExecuteHierarchy<IScrollHandler>(over, e, static (h, ev) => h.OnScroll(ev));
    }

    private void Press(PointerEvent e, SceneObject? over)
    {
        e.IsPressed = true;
        e.Dragging = false;
        e.EligibleForClick = true;
        e.PressPosition = e.Position;
        e.PressRaycast = over;
        e.RawPointerPress = over;
        e.PressCamera = null; // every canvas draws straight onto the screen

        // The press picks the selection: the first control up the chain, or none.
        var selectable = FindSelectable(over);
        SetSelected(selectable != null && selectable.IsInteractable() ? selectable.SceneObject : null, e);

        _downTarget = ExecuteHierarchy<IPointerDownHandler>(over, e, static (h, ev) => h.OnPointerDown(ev));
        if (!e.IsPressed) return; // a handler ended it (the system was switched off)
        e.PointerPress = FindHandler<IPointerClickHandler>(over) ?? _downTarget;
        e.PointerDrag = FindHandler<IDragHandler>(over);
        if (e.PointerDrag != null)
            Execute<IInitializePotentialDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnInitializePotentialDrag(ev));
    }

    private void Drag(PointerEvent e)
    {
        var target = e.PointerDrag;
        if (target == null) return;
        if (target.IsDestroyed)
        {
            e.PointerDrag = null;
            e.Dragging = false;
            return;
        }
        bool justBegan = false;
        if (!e.Dragging)
        {
            float t = MathF.Max(0f, PixelDragThreshold);
            if ((e.Position - e.PressPosition).LengthSquared() < t * t) return;
            Execute<IBeginDragHandler>(target, e, static (h, ev) => h.OnBeginDrag(ev));
            e.Dragging = true;
            e.EligibleForClick = false;
            justBegan = true;
            if (e.PointerPress != target)
            {
                // Another object takes the press over (a list scrolling under a button): the button lets go now.
                SendPointerUp(e);
                e.PointerPress = null;
            }
        }
        if (e.Dragging && (justBegan || e.Delta != Vector2.Zero) && e.PointerDrag != null)
            Execute<IDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnDrag(ev));
    }

    private void Release(PointerEvent e, SceneObject? over, bool canceled)
    {
        var press = e.PointerPress;
        SendPointerUp(e);
        if (!canceled && e.EligibleForClick && press != null && !press.IsDestroyed && IsInChain(over, press))
            Execute<IPointerClickHandler>(press, e, static (h, ev) => h.OnPointerClick(ev));
        else if (!canceled && e.Dragging && over != null)
            ExecuteHierarchy<IDropHandler>(over, e, static (h, ev) => h.OnDrop(ev));
        if (e.Dragging && e.PointerDrag != null && !e.PointerDrag.IsDestroyed)
            Execute<IEndDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnEndDrag(ev));
        ClearPress(e);
    }

    private void SendPointerUp(PointerEvent e)
    {
        var press = e.PointerPress;
        var down = _downTarget;
        _downTarget = null;
        if (press != null) Execute<IPointerUpHandler>(press, e, static (h, ev) => h.OnPointerUp(ev));
        if (down != null && down != press) Execute<IPointerUpHandler>(down, e, static (h, ev) => h.OnPointerUp(ev));
    }

    private void ClearPress(PointerEvent e)
    {
        e.IsPressed = false;
        e.Dragging = false;
        e.EligibleForClick = false;
        e.PointerPress = null;
        e.PointerDrag = null;
        e.RawPointerPress = null;
        _downTarget = null;
    }

    /// <summary>Exit to the objects the pointer left, enter to those it reached (the hit object and its parents).</summary>
    private void UpdateHover(PointerEvent e, SceneObject? over)
    {
        _chain.Clear();
        for (var o = over; o != null; o = o.Parent) _chain.Add(o);
        if (over == e.PointerEnter && _chain.Count == _hovered.Count && _chain.SequenceEqual(_hovered)) return;

        e.PointerEnter = over;
        var left = new List<SceneObject>();
        foreach (var o in _hovered)
            if (!_chain.Contains(o)) left.Add(o);
        var reached = new List<SceneObject>();
        foreach (var o in _chain)
            if (!_hovered.Contains(o)) reached.Add(o);
        _hovered.Clear();
        _hovered.AddRange(_chain);

        foreach (var o in left)
            if (!o.IsDestroyed) Execute<IPointerExitHandler>(o, e, static (h, ev) => h.OnPointerExit(ev));
        foreach (var o in reached)
            Execute<IPointerEnterHandler>(o, e, static (h, ev) => h.OnPointerEnter(ev));
    }

    // ---------------------------------------------------------------- dispatch

    private static Selectable? FindSelectable(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Selectable s && ShouldSend(s)) return s;
        }
        return null;
    }

    private static bool IsInChain(SceneObject? obj, SceneObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    private static bool ShouldSend(Component c) =>
        !c.IsDestroyed && c.OwnerOrNull is { IsDestroyed: false } o && o.ActiveInHierarchy && (c is not Behaviour b || b.Enabled);

    /// <summary>The first object from <paramref name="obj"/> up its parent chain with a live handler of the kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? obj) where T : class
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && ShouldSend(components[i])) return o;
        }
        return null;
    }

    /// <summary>Calls every live handler of the kind on the object itself; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? obj, PointerEvent e, Action<T, PointerEvent> call) where T : class =>
        ExecuteCore(obj, e, call);

    /// <summary>Calls the handlers of the first object up the chain that has one; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? obj, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        var target = FindHandler<T>(obj);
        if (target != null) ExecuteCore(target, e, call);
        return target;
    }

    private static bool ExecuteCore<T, TArg>(SceneObject? obj, TArg arg, Action<T, TArg> call) where T : class
    {
        if (obj == null || obj.IsDestroyed) return false;
        var components = obj.Components;
        T[]? handlers = null;
        int n = 0;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T h || !ShouldSend(components[i])) continue;
            handlers ??= new T[components.Count];
            handlers[n++] = h;
        }
        for (int i = 0; i < n; i++)
        {
            var h = handlers![i];
            // A handler earlier in the list may have switched this one off.
            if (h is Component c && !ShouldSend(c)) continue;
            try
            {
                call(h, arg);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{typeof(T).Name} of {h.GetType().Name} on '{obj.Name}' failed");
            }
        }
        return n > 0;
    }
}
