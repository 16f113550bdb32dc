using System.Globalization;
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.profile;
using Kestrove.Game.worldui;

namespace Kestrove.Game.ui;

/// <summary>
/// A card of the build menu: one buildable building family with its picture, name, price and the level it
/// needs. A tap shows the building's tip; a drag that has gone more than 50 pixels up turns the card into a
/// new building under the finger, which the city then drags on with the same finger; a sideways drag scrolls
/// the card list. A card whose limit of buildings is reached shows its picture in grey and builds nothing.
/// </summary>
public abstract class BuildCard : Behaviour,
    IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Screen pixels a drag must have gone up, in sum, before the card becomes a building.</summary>
    public const float BuildDistance = 50f;

    /// <summary>How far above the finger, in canvas units, the building tip stands.</summary>
    public const float TipLift = 300f;

    public const string GreyMaterialPath = "ImageGreyMaterial";

    public Image? img;
    public TextLabel? num;
    public TextLabel? namelbl;
    public SceneObject? suo;
    public houseConfig? config;
    public Vector2 deltaValue;
    public bool isDrag;
    public ScrollList? mScrollRect;

    /// <summary>The price, the level the lock asks for, the ring of the card whose tip is shown, the card's face and the plate behind the picture.</summary>
    public TextLabel? pricelbl;
    public TextLabel? lvlbl;
    public SceneObject? select;
    public Graphic? face;
    public Graphic? plate;

    private static BuildCard? s_selected;
    private int _shownPrice = int.MinValue;
    private int _shownLevel = int.MinValue;

    /// <summary>The building kind the card makes, counts and shows the tip of.</summary>
    public abstract GameItemType ItemType { get; }

    /// <summary>Whether the card refuses to build for the city as it is.</summary>
    protected abstract bool RefusesBuild(CityData city, houseConfig row);

    /// <summary>Whether every drag step takes the tip away (a home's tip would sit under the finger).</summary>
    protected virtual bool HidesTipWhileDragged => false;

    protected override void OnCreate() => FindScrollList();

    private void FindScrollList() => mScrollRect ??= SceneObject.Parent?.GetComponentInParent<ScrollList>();

    // ---------------------------------------------------------------- contents

    /// <summary>Shows a row with the card's normal look; the panel reuses its cards, so nothing of an earlier row stays.</summary>
    public void SetWinData(houseConfig row)
    {
        config = row;
        if (namelbl != null) namelbl.Text = row.name;
        if (num != null) num.Text = "0";
        if (img != null)
        {
            img.Sprite = Atlases.GetIcon(row.icon);
            img.Material = null;
        }
        if (plate != null) plate.Material = null;
        // Every card shows its lock, homes too: a home locked by level refuses to build like the others, and
        // without the lock the player could not tell why.
        suo?.SetActive(CityLevel < row.limitlevel);
        if (pricelbl != null && _shownPrice != row.price)
        {
            _shownPrice = row.price;
            pricelbl.Text = row.price.ToString("N0", CultureInfo.InvariantCulture);
        }
        if (lvlbl != null && _shownLevel != row.limitlevel)
        {
            _shownLevel = row.limitlevel;
            lvlbl.Text = row.limitlevel.ToString(CultureInfo.InvariantCulture);
        }
        deltaValue = Vector2.Zero;
        isDrag = false;
        ShowSelected(false);
        face?.ClearStateTint();
        setGrey();
    }

    /// <summary>Greys the picture once the row's limit of buildings stands in the city.</summary>
    public void setGrey()
    {
        var row = config;
        if (row == null || row.buildingnumber == 0 || img == null) return;
        if (CountPlaced(ItemType, row.Id) < row.buildingnumber) return;
        img.Material = GreyMaterial;
        // The plate goes grey with the picture, so the whole card reads as taken.
        if (plate != null) plate.Material = GreyMaterial;
    }

    private static Material? s_grey;

    private static Material? GreyMaterial => s_grey ??= Resources.Load<Material>(GreyMaterialPath);

    /// <summary>
    /// The items of a kind whose present row is the given one, a building still being placed included. An
    /// upgraded building carries the row of its new level and no longer counts.
    /// </summary>
    public static int CountPlaced(GameItemType type, int rowId)
    {
        var manager = GameItemManager.Instance;
        if (manager == null) return 0;
        int n = 0;
        foreach (var item in manager.items.Values)
            if (item.ItemType == type && (item.configData?.Id ?? item.ConfigId) == rowId) n++;
        return n;
    }

    private static CityData City => GameDataManager.Instance.KestroveData;

    protected static int CityLevel => City.Level;

    /// <summary>Whether a drag of this card would make a building now.</summary>
    public bool CanBuild()
    {
        var row = config;
        if (row == null || RefusesBuild(City, row)) return false;
        return row.buildingnumber == 0 || CountPlaced(ItemType, row.Id) < row.buildingnumber;
    }

    // ---------------------------------------------------------------- selection

    /// <summary>Lights the card whose tip is shown; at most one card is lit.</summary>
    private void Select()
    {
        if (s_selected != this && s_selected != null && Component.Exists(s_selected)) s_selected.ShowSelected(false);
        s_selected = this;
        ShowSelected(true);
    }

    private void ShowSelected(bool on)
    {
        if (select != null && select.ActiveSelf != on) select.SetActive(on);
    }

    /// <summary>No card is lit (the tip went away).</summary>
    public static void ClearSelection()
    {
        if (s_selected != null && Component.Exists(s_selected)) s_selected.ShowSelected(false);
        s_selected = null;
    }

    // ---------------------------------------------------------------- pointer

    public void OnPointerDown(PointerEvent e) => face?.SetStateTint(0.9f);

    public void OnPointerUp(PointerEvent e) => face?.ClearStateTint();

    public void OnPointerEnter(PointerEvent e) { }

    public void OnPointerExit(PointerEvent e) { }

    /// <summary>A tap shows the building's tip above the finger.</summary>
    public void OnPointerClick(PointerEvent e)
    {
        var row = config;
        if (row == null) return;
        var canvas = Runtime.Current?.Find(GameItemUI.CanvasName)?.RectTransform;
        if (canvas == null || !canvas.TryScreenToLocal(e.Position, e.PressCamera, out var point)) return;
        point.Y += TipLift;
        TipManager.Instance.buildTips(ItemType, row, UIManager.instance?.main, point);
        Select();
    }

    // The list stops gliding when a finger lands on one of its cards.
    public void OnInitializePotentialDrag(PointerEvent e)
    {
        FindScrollList();
        mScrollRect?.OnInitializePotentialDrag(e);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        FindScrollList();
        mScrollRect?.OnBeginDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        var row = config;
        if (row == null) return;
        // A card that cannot build still scrolls its list: only the building is refused.
        if (!CanBuild())
        {
            if (!isDrag) mScrollRect?.OnDrag(e);
            return;
        }
        deltaValue += e.Delta;
        if (HidesTipWhileDragged) TipManager.Instance.HidebuildTips();
        if (deltaValue.Y > BuildDistance)
        {
            if (isDrag) return;
            var ground = Utils.TryGetRaycastHitGround(e.Position);
            // No ground under the finger: no building now; a later step over the ground may still make it.
            if (Global.IsInfinity(ground)) return;
            isDrag = true;
            // One building is edited at a time: one still waiting for its bubble (moved, or just taken from
            // the menu) goes back first, as its cancel would, so it is not left half moved with no bubble.
            var pending = EventManager.Instance?.tapItem;
            if (pending != null && Component.Exists(pending)) pending.OnTapCancel();
            var node = new MapNode(new Vector3(ground.X, 50, ground.Z));
            var item = GameItemManager.Instance?.AddItem(node, ItemType, row.Id, true);
            // The same finger carries it on, with its middle under the finger from the first drag step.
            if (item != null) item.carriedFromCard = true;
            if (item != null) item.configData = row;
            // The finger belongs to the building from here on, over the menu too: the card's drag ends now
            // and the city drags the building with the same press.
            UIEventSystem.Current?.HandPressToWorld();
            return;
        }
        if (!isDrag) mScrollRect?.OnDrag(e);
    }

    public void OnEndDrag(PointerEvent e)
    {
        TipManager.Instance.HidebuildTips();
        deltaValue = Vector2.Zero;
        isDrag = false;
        mScrollRect?.OnEndDrag(e);
    }
}
