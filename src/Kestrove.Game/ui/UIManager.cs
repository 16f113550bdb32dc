using Kestrove.Engine.SceneGraph;
using Kestrove.Game.config;


namespace Kestrove.Game.ui;

/// <summary>
/// The registry of pop-up panels, on the UI root. Its creation step loads the tables (a second time after
/// <see cref="EventManager"/>; both loads read the same files) and makes it reachable through <see cref="instance"/>.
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
}
