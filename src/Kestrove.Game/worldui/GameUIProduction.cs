using System.Globalization;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.profile;
using Kestrove.Game.ui;

namespace Kestrove.Game.worldui;

/// <summary>
/// The shared production card: it opens for the touched factory or store with the building's name and
/// picture, one product card per product (locked until the city reaches the level the row names), and one
/// slot per task of the building's queue. A product card dropped on the building starts a task; a finished
/// slot is tapped to collect. The arrows page through the city's other buildings of the same kind.
/// </summary>
public class GameUIProduction : Behaviour
{
    public const string ProductionPanelName = "ProductionPanel";

    /// <summary>The child holding the task slots; looked up on the first <see cref="Display"/> and kept.</summary>
    public SceneObject? productionPanel;
    /// <summary>One lock image per product position, in order.</summary>
    public List<SceneObject> suoList = new();
    /// <summary>The product cards, in the same order as the locks.</summary>
    public List<GameUIProductionDragItem> DragList = new();
    /// <summary>The row of the building shown.</summary>
    public houseConfig? config;
    public Button? leftbtn;
    public Button? rightbtn;
    public TextLabel? namelbl;
    public Image? img;
    /// <summary>Which of its kind the building is ("2 / 3"); optional.</summary>
    public TextLabel? pagelbl;
    /// <summary>Every building of the shown building's kind.</summary>
    public List<GameItem> typelist = new();
    /// <summary>Position of the shown building in <see cref="typelist"/>.</summary>
    public int _index;

    /// <summary>The building the card shows.</summary>
    public GameItem? item;

    private bool _listening;
    private bool _everShown;

    protected override void OnFirstFrame() => Listen();

    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        leftbtn?.OnClick.AddListener(leftFun);
        rightbtn?.OnClick.AddListener(rightFun);
    }

    public virtual void Display(GameItem building)
    {
        Listen();
        _everShown = true;
        item = building;
        var row = building.configData;
        if (namelbl != null) namelbl.Text = row?.name ?? "";
        if (img != null) img.Sprite = Atlases.GetIcon(row?.icon);

        var manager = EventManager.Instance?.ItemManager ?? GameItemManager.Instance;
        typelist = manager?.getTypeList(building.ItemType) ?? new List<GameItem>();
        _index = typelist.FindIndex(i => i.Id == building.Id);
        ShowPaging();

        productionPanel ??= SceneObject.Find(ProductionPanelName);
        foreach (var slot in Slots()) slot.Bind(building);

        config = row;
        setUI();
        SceneObject.SetActive(true);
    }

    public virtual void Hide()
    {
        // The card was never shown: there is nothing bound to let go.
        if (_everShown)
        {
            foreach (var slot in Slots()) slot.Unbind();
            foreach (var card in DragList) card.CancelDrag();
            // The unlock tip hangs under the card; left there it would come back with the next card.
            TipManager.Instance.HideFunTipsTips();
        }
        SceneObject.SetActive(false);
    }

    /// <summary>Whether the card is open for this building.</summary>
    public bool IsShownFor(GameItem? building) => building != null && item == building && SceneObject.ActiveSelf;

    private IEnumerable<GameUIProductionItem> Slots()
    {
        if (productionPanel == null) yield break;
        foreach (var child in productionPanel.Children)
            if (child.GetComponent<GameUIProductionItem>() is { } slot) yield return slot;
    }

    /// <summary>Locks and product cards from the row and the city's level.</summary>
    public void setUI()
    {
        var row = config;
        var limits = row?.productlimit.Split(',') ?? Array.Empty<string>();
        var products = row?.productItem.Split(',') ?? Array.Empty<string>();
        int level = GameDataManager.Instance.KestroveData.Level;

        for (int i = 0; i < suoList.Count; i++)
        {
            // A limit that is not a number keeps its product locked rather than giving it away.
            bool locked = i >= limits.Length || !TryLimit(limits[i], out int limit) || level < limit;
            suoList[i]?.SetActive(locked);
        }

        for (int i = 0; i < DragList.Count; i++)
        {
            var card = DragList[i];
            if (card == null) continue;
            if (i < products.Length && i < limits.Length)
            {
                int product = DateManager.TryParseStrict(products[i], out int p) ? p : -1;
                bool known = TryLimit(limits[i], out int limit);
                card.setData(product, known ? limit : -1, !known || level < limit ? -1 : 1);
            }
            else
            {
                card.setData(-1, -1, -1);
            }
        }
    }

    private static bool TryLimit(string cell, out int limit) => DateManager.TryParseStrict(cell.Trim(), out limit);

    private void ShowPaging()
    {
        // Paging needs another building of the kind to go to.
        bool several = typelist.Count > 1;
        leftbtn?.SceneObject.SetActive(several);
        rightbtn?.SceneObject.SetActive(several);
        if (pagelbl != null)
        {
            pagelbl.Text = several && _index >= 0
                ? string.Format(CultureInfo.InvariantCulture, "{0} / {1}", _index + 1, typelist.Count)
                : "";
            pagelbl.SceneObject.SetActive(pagelbl.Text.Length > 0);
        }
    }

    public void leftFun() => Page(-1);

    public void rightFun() => Page(1);

    /// <summary>Touches the previous or next building of the kind, exactly as a finger on it would.</summary>
    private void Page(int step)
    {
        // Buildings removed since the card opened drop out of the list.
        typelist.RemoveAll(i => !Component.Exists(i));
        if (typelist.Count == 0) return;
        _index += step;
        if (_index < 0) _index = typelist.Count - 1;
        else if (_index >= typelist.Count) _index = 0;
        var events = EventManager.Instance;
        if (events == null) return;
        TouchGestures.Fire(events.OnItemTouch, new TouchEvent { item = typelist[_index] });
    }
}
