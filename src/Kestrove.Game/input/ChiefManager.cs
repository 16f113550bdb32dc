using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.core;

namespace Kestrove.Game.input;

/// <summary>
/// The input of a scene that needs nothing but panning: one finger dragging the ground pans the rig this
/// behaviour sits on. It brings its own <see cref="ChiefPanManager"/>; no mode, no items, no UI check.
/// </summary>
public class ChiefManager : Behaviour
{
    public enum RaycastTarget
    {
        GAME_ITEM = 0,
        GROUND = 1,
    }

    public static ChiefManager? Instance;

    /// <summary>Scene references, kept for the scene's own use.</summary>
    public Camera? MainCamera;
    public UIEventSystem? EventSystem;

    public ChiefPanManager? PanManager;

    public List<Action<TouchEvent>> OnScenePanStart = new();
    public List<Action<TouchEvent>> OnScenePan = new();
    public List<Action<TouchEvent?>> OnScenePanStop = new();

    public float scenePanMinDistance = 1;
    public Vector3 tapGroundStartPos = Global.PositiveInfinityVector;
    public bool isPanningSceneStarted;
    public bool isPanningScene;
    public bool isCamMoving;
    public Vector3 camMoveDestPos;
    public float camMoveSpeed;

    protected override void OnCreate()
    {
        Instance = this;
        PanManager = SceneObject.AddComponent<ChiefPanManager>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public bool GetMouseButtonUp() => Input.PointerUp;

    public bool GetMouseButton() => Input.PointerHeld;

    public bool GetMouseButtonDown() => Input.PointerDown;

    public TouchPhase GetMousePhase() => Input.Primary?.Phase ?? TouchPhase.Canceled;

    public void MoveCamera(Vector3 delta, float speed)
    {
        isCamMoving = true;
        camMoveSpeed = speed;
        camMoveDestPos = Transform.Position + delta;
    }

    public void UpdateCameraMoving()
    {
        if (!TouchGestures.Glide(Transform, camMoveDestPos, camMoveSpeed)) isCamMoving = false;
    }

    /// <summary>Whether the finger is on the screen UI; a pan under way keeps it. The frame step does not ask.</summary>
    public bool IsUsingUI()
    {
        if (isPanningScene) return false;
        var events = EventSystem != null && Component.Exists(EventSystem) ? EventSystem : UIEventSystem.Current;
        return events != null && events.IsPointerOverUI;
    }

    protected override void OnFrame()
    {
        if (isCamMoving) UpdateCameraMoving();
        UpdateScenePan();
    }

    /// <summary>The city's pan step, with no item gesture to give way to and no production cards to hide.</summary>
    public void UpdateScenePan() =>
        TouchGestures.UpdatePan(ref tapGroundStartPos, ref isPanningSceneStarted, ref isPanningScene, scenePanMinDistance,
            OnScenePanStart, OnScenePan, OnScenePanStop, null);
}
