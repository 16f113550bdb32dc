using System.Globalization;
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.profile;
using Kestrove.Game.ui;

namespace Kestrove.Game.worldui;

/// <summary>
/// One product card of the production card. An available card is dragged out of the card and dropped on the
/// building to start a task of its product; a locked card stays put and, tapped, tells the level that
/// unlocks it; an empty card shows nothing and takes nothing.
/// </summary>
public class GameUIProductionDragItem : Behaviour, IPointerClickHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Canvas units above the pointer at which the unlock tip stands.</summary>
    public const float TipLift = 100f;

    /// <summary>What the card produces; its item id. NONE for an empty card.</summary>
    public ResourceType resType = ResourceType.NONE;
    /// <summary>The card's place in its socket when it first became active; it returns there after every drag.</summary>
    public Vector3 initPos;
    /// <summary>1 available, -1 locked or empty.</summary>
    public int _state = -1;
    /// <summary>The camera of the canvas; screen canvases need none.</summary>
    public Camera? uiCamera;
    /// <summary>The level that unlocks the card; -1 for an empty card.</summary>
    public int _limlv = -1;
    /// <summary>The item id shown; -1 for an empty card.</summary>
    public int _itemId = -1;

    /// <summary>The product picture.</summary>
    public Image? image;
    /// <summary>The card's face behind the picture; hidden with it on an empty card.</summary>
    public Graphic? face;
    /// <summary>The product's name under the picture.</summary>
    public TextLabel? namelbl;
    /// <summary>The level tag of a locked card ("Lv 5") and its label.</summary>
    public SceneObject? limit;
    public TextLabel? limitlbl;

    private bool _hasInitPos;
    private bool _dragging;
    private DragLift? _lift;
    private bool _holdingBusy;
    private long _busyUntilFrame;

    public bool IsDragging => _dragging;

    protected override void OnEnable()
    {
        if (_hasInitPos) return;
        _hasInitPos = true;
        initPos = Transform.LocalPosition;
    }

    protected override void OnDisable()
    {
        // Whatever hid the card mid-drag, the city must not stay deaf to the finger.
        CancelDrag();
        LowerBusy();
    }

    protected override void OnFrame()
    {
        if (_holdingBusy && Time.FrameCount > _busyUntilFrame) LowerBusy();
    }

    public void setData(int itemId, int lv, int state)
    {
        _itemId = itemId;
        var row = itemId < 0 ? null : DateManager.DateMgr.GetItemInfo(itemId);
        if (row != null)
        {
            if (image != null)
            {
                image.Enabled = true;
                image.Sprite = Atlases.GetIcon(row.icon);
            }
            if (face != null) face.Enabled = true;
            if (namelbl != null) namelbl.Text = row.name;
            resType = (ResourceType)itemId;
            _state = state;
            _limlv = lv;
        }
        else
        {
            if (image != null) image.Enabled = false;
            if (face != null) face.Enabled = false;
            if (namelbl != null) namelbl.Text = "";
            resType = ResourceType.NONE;
            _state = -1;
            _limlv = -1;
        }
        bool showLimit = row != null && _state == -1 && _limlv >= 0;
        if (limitlbl != null) limitlbl.Text = showLimit ? "Lv " + _limlv.ToString(CultureInfo.InvariantCulture) : "";
        limit?.SetActive(showLimit);
    }

    // ---------------------------------------------------------------- the unlock tip

    public void OnPointerClick(PointerEvent e)
    {
        if (_state != -1 || _itemId == -1) return;
        var production = SceneObject.GetComponentInParent<GameUIProduction>();
        var parent = production?.SceneObject;
        // The tip stands in its parent's frame, so the pointer is taken into that frame, not the canvas's.
        if (parent?.RectTransform is not { } rect || !rect.TryScreenToLocal(e.Position, e.PressCamera, out var local)) return;
        var pos = local - rect.Rect.Center + new Vector2(0, TipLift);
        TipManager.Instance.funTips(-1, new List<int> { _itemId, _limlv }, parent, pos);
    }

    public void OnPointerExit(PointerEvent e) => TipManager.Instance.HideFunTipsTips();

    // ---------------------------------------------------------------- the drag

    public void OnBeginDrag(PointerEvent e)
    {
        // Any drag that starts on a card belongs to the UI: the city must not pan or touch under it.
        RaiseBusy();
        if (_state == -1) return;
        _dragging = true;
        TipManager.Instance.HideFunTipsTips();
        _lift = DragLift.Lift(SceneObject);
        Follow(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging) return;
        TipManager.Instance.HideFunTipsTips();
        Follow(e.Position);
    }

    private void Follow(Vector2 screen)
    {
        var rect = SceneObject.RectTransform;
        if (rect != null && rect.TryScreenToWorld(screen, uiCamera, out var world)) Transform.Position = world;
    }

    public void OnEndDrag(PointerEvent e)
    {
        // The city hears the finger again only after this release has gone by, or the release over the
        // building would also count as a touch on it.
        _busyUntilFrame = Time.FrameCount;
        if (!_dragging) return;
        bool overPanel = UIEventSystem.Current?.IsOverUI(e.Position, SceneObject) ?? false;
        PutBack();
        if (overPanel) return;
        var target = Utils.TryGetRaycastHitGameItem(e.Position);
        var touched = (EventManager.Instance?.ItemManager ?? GameItemManager.Instance)?.TouchItem;
        if (target != null && target == touched)
        {
            Log.Debug($"product {resType} dropped on item {target.Id}");
            target.Production.AddTask(resType);
        }
    }

    /// <summary>Ends a drag without a drop: the card goes home and starts nothing.</summary>
    public void CancelDrag()
    {
        if (!_dragging) return;
        PutBack();
    }

    private void PutBack()
    {
        _dragging = false;
        _lift?.Restore();
        _lift = null;
        if (SceneObject.Exists(SceneObject) && !SceneObject.IsDestroyPending) Transform.LocalPosition = initPos;
    }

    private void RaiseBusy()
    {
        var events = EventManager.Instance;
        if (events == null) return;
        events.IsUIBusy = true;
        _holdingBusy = true;
        _busyUntilFrame = long.MaxValue;
    }

    private void LowerBusy()
    {
        if (!_holdingBusy) return;
        _holdingBusy = false;
        if (EventManager.Instance is { } events) events.IsUIBusy = false;
    }
}
