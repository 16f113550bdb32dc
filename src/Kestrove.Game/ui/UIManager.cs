using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.notify;

namespace Kestrove.Game.ui;

/// <summary>
/// The registry of pop-up panels, on the UI root. A pop-up is made from its template on first use, kept
/// (hidden, never destroyed) after it is first closed, and shown again from then on. Its creation step loads
/// the tables (a second time after <see cref="EventManager"/>; both loads read the same files) and makes it
/// reachable through <see cref="instance"/>.
/// </summary>
public class UIManager : Behaviour
{
    public static UIManager? instance;

    /// <summary>Set in the scene; no operation uses it.</summary>
    public SceneObject? BuildingEditPanel;

    /// <summary>The UI root: pop-ups without a parent, tips and free flying icons go under it.</summary>
    public SceneObject? main;

    public bool IsBusy;

    /// <summary>Every pop-up created so far, shown or hidden, by resource path.</summary>
    public Dictionary<string, BasePopUpView> dict = new();

    /// <summary>The pop-ups shown now, by resource path.</summary>
    public Dictionary<string, BasePopUpView> ShowDict = new();

    /// <summary>Cached tip cards, by resource path.</summary>
    public Dictionary<string, SceneObject> uispritDict = new();

    // The shown pop-ups in the order they were shown, so Esc closes the one on top.
    private readonly List<BasePopUpView> _shownOrder = new();

    protected override void OnCreate()
    {
        ResourceManager.Instance.GetAllTemplate();
        instance = this;
        main ??= SceneObject;
    }

    // The pop-ups outlive the city scene; after a reload they must find the new registry, not the old one.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The pop-up of a resource path, made on first use and hidden. A missing template, or one without a
    /// pop-up view, is logged and gives a titled empty panel, so a caller always has a view to fill and show.
    /// </summary>
    public BasePopUpView CreatePopUp(string path, int layer, SceneObject? parent) => CreatePopUp<BasePopUpView>(path, layer, parent);

    /// <summary>
    /// <see cref="CreatePopUp(string, int, SceneObject)"/> as the panel class the path implies. When the
    /// template cannot give that class, the view is an empty panel carrying it, so the caller's fields are
    /// simply unwired rather than the whole call failing.
    /// </summary>
    public T CreatePopUp<T>(string path, int layer, SceneObject? parent) where T : BasePopUpView, new()
    {
        // A category panel of the build menu is open: close the menu before any pop-up shows.
        if (EventManager.Instance is { } events && events.Mode == CityMode.UI_EDIT)
            ClientNotifier.Instance().NotifyAll(NotifyType.CreateEnd);

        if (dict.TryGetValue(path, out var existing) && Component.Exists(existing))
        {
            if (existing is T same) return same;
            Log.Error($"pop-up '{path}' is a {existing.GetType().Name}, not a {typeof(T).Name}");
            return Replace<T>(path, existing, parent);
        }

        var view = Instantiate<T>(path);
        Runtime.Current?.SurviveSceneLoads(view.SceneObject);
        view.SceneObject.SetActive(false);
        Attach(view, parent);
        view.path = path;
        CallGuarded(view, "initialise", v => v.OnInitalize());
        dict[path] = view;
        return view;
    }

    private T Replace<T>(string path, BasePopUpView old, SceneObject? parent) where T : BasePopUpView, new()
    {
        HidePopUp(old, true);
        return CreatePopUp<T>(path, 0, parent);
    }

    private static T Instantiate<T>(string path) where T : BasePopUpView, new()
    {
        var obj = Resources.Instantiate(path, null);
        if (obj == null)
        {
            Log.Error($"pop-up template '{path}' is missing; an empty panel stands in");
            return Fallback<T>(path);
        }
        var view = obj.GetComponent<T>();
        if (view != null) return view;
        Log.Error($"pop-up template '{path}' has no {typeof(T).Name}; an empty panel stands in");
        SceneObject.Destroy(obj);
        return Fallback<T>(path);
    }

    /// <summary>An empty pop-up of the wanted class: the registered stand-in template when there is one, else a bare object.</summary>
    private static T Fallback<T>(string path) where T : BasePopUpView, new()
    {
        var stand = Resources.Instantiate(StandInTemplate, null) ?? new SceneObject("PopUp");
        stand.Name = System.IO.Path.GetFileName(path);
        stand.RectTransform?.Stretch();
        var titled = stand.GetComponent<PlaceholderPopUp>();
        if (titled != null) titled.SetTitle(stand.Name);
        if (typeof(T) == typeof(BasePopUpView) && titled != null) return (T)(BasePopUpView)titled;
        return stand.AddComponent<T>();
    }

    /// <summary>Resource path of the titled empty panel that stands in for a missing pop-up.</summary>
    public const string StandInTemplate = "Prefabs/UI/PopUpStandIn";

    private void Attach(BasePopUpView view, SceneObject? parent)
    {
        var obj = view.SceneObject;
        if (parent != null)
        {
            obj.SetParent(parent, worldPositionStays: true);
            return;
        }
        obj.SetParent(main);
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        if (obj.RectTransform is { } rect)
        {
            rect.OffsetMin = System.Numerics.Vector2.Zero;
            rect.OffsetMax = System.Numerics.Vector2.Zero;
        }
    }

    public void ShowPopUp(BasePopUpView? view)
    {
        if (view == null || !Component.Exists(view)) return;
        view.SceneObject.SetActive(true);
        CallGuarded(view, "show", v => v.OnEnter());
        view.isShow = true;
        ShowDict[view.path] = view;
        _shownOrder.Remove(view);
        _shownOrder.Add(view);
        // Drawn on top of the pop-ups shown before it.
        view.SceneObject.SetAsLastSibling();
        if (view.UpdateShowDelegate != null) CallGuarded(view, "show callback", v => v.UpdateShowDelegate?.Invoke());
    }

    /// <summary>The pop-up created for the path, or nothing.</summary>
    public BasePopUpView? GetPopUp(string path) =>
        dict.TryGetValue(path, out var view) && Component.Exists(view) ? view : null;

    public void HidePopUp(string path, bool cleanup) => HidePopUp(GetPopUp(path), cleanup);

    public void HidePopUp(BasePopUpView? view, bool cleanup)
    {
        if (view == null || !Component.Exists(view)) return;
        CallGuarded(view, "hide", v => v.OnExit());
        view.SceneObject.SetActive(false);
        view.isShow = false;
        ShowDict.Remove(view.path);
        _shownOrder.Remove(view);
        if (view.UpdateHideDelegate != null) CallGuarded(view, "hide callback", v => v.UpdateHideDelegate?.Invoke());
        if (!cleanup) return;
        dict.Remove(view.path);
        SceneObject.Destroy(view.SceneObject);
    }

    /// <summary>The pop-up shown last that is still shown, or nothing.</summary>
    public BasePopUpView? TopPopUp
    {
        get
        {
            for (int i = _shownOrder.Count - 1; i >= 0; i--)
            {
                var v = _shownOrder[i];
                if (Component.Exists(v) && v.isShow && v.SceneObject.ActiveInHierarchy) return v;
                _shownOrder.RemoveAt(i);
            }
            return null;
        }
    }

    /// <summary>Closes the pop-up on top the way its own close button would; false when none is shown.</summary>
    public bool CloseTopPopUp()
    {
        var top = TopPopUp;
        if (top == null) return false;
        top.OnBackKey();
        return true;
    }

    /// <summary>The tip card of a path under the parent, made on demand (a live cached card is reused as it is).</summary>
    public SceneObject? CreateUISprite(string path, SceneObject? parent)
    {
        if (!uispritDict.TryGetValue(path, out var obj) || !SceneObject.Exists(obj))
        {
            obj = ResourceManager.Instance.LoadUIPrefab(path, parent);
            if (obj == null) return null;
            uispritDict[path] = obj;
        }
        obj.SetActive(true);
        return obj;
    }

    // A panel's own fault must not leave the registry half updated.
    private static void CallGuarded(BasePopUpView view, string step, Action<BasePopUpView> call)
    {
        try
        {
            call(view);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"pop-up '{view.path}' failed to {step}");
        }
    }
}
