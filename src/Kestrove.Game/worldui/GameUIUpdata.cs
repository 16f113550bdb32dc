using System.Globalization;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.profile;

namespace Kestrove.Game.worldui;

/// <summary>
/// The shared upgrade card. It opens for a touched building whose row has a next level and shows the
/// building, what the next level brings (people, experience) and the gold the upgrade pays, and the
/// materials it takes as "have/need" chips on the requirement panel. Dragging that panel onto the building
/// upgrades it (<see cref="GameUpdataDragPanel"/>). Two arrows page through the buildings of the same kind.
/// </summary>
public class GameUIUpdata : Behaviour
{
    public const string ChipName = "GameUIUpdataDragItem";

    /// <summary>The row of the building shown.</summary>
    public houseConfig? config;
    public GameUpdataDragPanel? LeftItemPanel;
    public TextLabel? popu;
    public TextLabel? exp;
    public TextLabel? gold;
    public Button? leftbtn;
    public Button? rightbtn;
    public TextLabel? namelbl;
    public Image? img;
    /// <summary>"Lv 1 → Lv 2": the level the building is at and the one the drop takes it to.</summary>
    public TextLabel? levellbl;
    /// <summary>One line under the chips: how to upgrade, or what is missing.</summary>
    public TextLabel? hintlbl;
    /// <summary>The hint's colour when the stock covers the upgrade, and when it does not.</summary>
    public Color hintReady = new(0f, 0.5f, 0f, 1f);
    public Color hintShort = new(0.8f, 0f, 0f, 1f);
    public List<GameItem> typelist = new();
    public int _index;

    /// <summary>The building the card shows.</summary>
    public GameItem? item;

    public const string HintReady = "Drag onto the building to upgrade";
    public const string HintShort = "Not enough materials yet";
    public const string HintNoNext = "No next level for this building";

    private bool _wired;
    private bool _bound;

    protected override void OnCreate() => Wire();

    private void Wire()
    {
        // The template wires the arrows after adding the card; until then there is nothing to listen to.
        if (_wired || (leftbtn == null && rightbtn == null)) return;
        _wired = true;
        leftbtn?.OnClick.AddListener(leftFun);
        rightbtn?.OnClick.AddListener(rightFun);
    }

    public virtual void Display(GameItem building)
    {
        Wire();
        item = building;
        var row = building.configData;
        if (namelbl != null) namelbl.Text = row?.name ?? "";
        if (img != null) img.Sprite = Atlases.GetIcon(row?.icon);
        var manager = Manager;
        typelist = manager?.getTypeList(building.ItemType) ?? new List<GameItem>();
        _index = Math.Max(0, typelist.FindIndex(i => i.Id == building.Id));
        config = row;
        setUI();
        SceneObject.SetActive(true);
        if (!_bound)
        {
            ClientNotifier.Instance().Bind(this);
            _bound = true;
        }
    }

    public virtual void Hide()
    {
        ClearChips();
        SceneObject.SetActive(false);
        if (_bound)
        {
            ClientNotifier.Instance().Unbind(this);
            _bound = false;
        }
    }

    /// <summary>Whether the card is up for this building.</summary>
    public bool IsShownFor(GameItem? building) => building != null && item == building && SceneObject.ActiveSelf;

    public void leftFun() => Page(-1);

    public void rightFun() => Page(1);

    /// <summary>The previous or next building of the same kind, as if the player had tapped it.</summary>
    private void Page(int step)
    {
        if (typelist.Count == 0) return;
        _index += step;
        if (_index < 0) _index = typelist.Count - 1;
        else if (_index >= typelist.Count) _index = 0;
        var events = EventManager.Instance;
        if (events == null) return;
        TouchGestures.Fire(events.OnItemTouch, new TouchEvent { item = typelist[_index] });
    }

    /// <summary>Draws the next level for <see cref="config"/>: its gains, the chips and the panel's state.</summary>
    public void setUI()
    {
        var row = config;
        if (row == null) return;
        var next = ChooseNext(row, out string nextId);
        if (next == null)
        {
            // The tables name a next level they do not hold. The panel must not keep the previous building's
            // choice: a drop would then upgrade this one into a row it was never offered.
            Log.Warning($"house row {row.Id} names next level '{row.nextId}', which the table lacks; the upgrade card offers nothing");
            ClearChips();
            SetText(popu, "");
            SetText(exp, "");
            SetText(gold, "");
            SetText(levellbl, "");
            SetHint(HintNoNext, hintShort);
            LeftItemPanel?.setData(-1, "");
            return;
        }

        SetText(exp, "+" + Num(next.exp));
        SetText(popu, "+" + Num(next.population - row.population));
        SetText(gold, "+" + Num(row.gold));
        SetText(levellbl, "Lv " + Num(row.level) + "  \u2192  Lv " + Num(next.level));

        ClearChips();
        int state = 1;
        var needs = Requirements(row);
        if (needs == null)
        {
            Log.Warning($"house row {row.Id} has upgrade materials '{row.updateItem}' and amounts '{row.number}' that do not pair up; the upgrade is refused");
            state = -1;
        }
        else
        {
            MirrorStock();
            var parent = LeftItemPanel?.SceneObject;
            for (int i = 0; i < needs.Count; i++)
            {
                var (itemId, amount) = needs[i];
                var obj = Util.LoadUIPrefab(ViewType.GameUIUpdataDragItem, parent);
                if (obj != null)
                {
                    obj.Name = ChipName + i.ToString(CultureInfo.InvariantCulture);
                    obj.GetComponent<GameUIUpdataDragItem>()?.setData(itemId, amount);
                }
                if (ItemManager.Instance.getItemNum(itemId) < amount) state = -1;
            }
        }
        SetHint(state == 1 ? HintReady : HintShort, state == 1 ? hintReady : hintShort);
        LeftItemPanel?.setData(state, nextId);
    }

    /// <summary>
    /// The materials change while the card is open (a product collected): the chips and the panel follow, the
    /// next level drawn for this showing stays.
    /// </summary>
    [Observer(NotifyType.UpdataCityItem)]
    private void OnCityItem(GameEvent e)
    {
        if (!SceneObject.ActiveSelf || LeftItemPanel == null || config == null || LeftItemPanel._nextId.Length == 0) return;
        var needs = Requirements(config);
        if (needs == null) return;
        MirrorStock();
        int state = 1;
        foreach (var chip in Chips()) chip.setData(chip._itemId, chip.need);
        foreach (var (itemId, amount) in needs)
            if (ItemManager.Instance.getItemNum(itemId) < amount) state = -1;
        SetHint(state == 1 ? HintReady : HintShort, state == 1 ? hintReady : hintShort);
        LeftItemPanel.setData(state, LeftItemPanel._nextId);
    }

    /// <summary>The chips now on the panel, in order.</summary>
    public List<GameUIUpdataDragItem> Chips()
    {
        var list = new List<GameUIUpdataDragItem>();
        var parent = LeftItemPanel?.SceneObject;
        if (parent == null) return list;
        foreach (var child in parent.Children)
        {
            if (child.IsDestroyed || child.IsDestroyPending || !child.ActiveSelf) continue;
            var chip = child.GetComponent<GameUIUpdataDragItem>();
            if (chip != null) list.Add(chip);
        }
        return list;
    }

    private void ClearChips()
    {
        var parent = LeftItemPanel?.SceneObject;
        if (parent == null) return;
        foreach (var child in parent.Children.ToArray())
        {
            // Off at once, so the row lays out without them in this frame; gone at its end.
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
    }

    /// <summary>
    /// The next row for one showing of the card: one of the row's next ids drawn at random, looked up among the
    /// rows of the same kind one level up. Nothing when the drawn id is not such a row.
    /// </summary>
    public static houseConfig? ChooseNext(houseConfig row, out string nextId)
    {
        var ids = row.nextId.Split(',');
        nextId = ids[Dice.Range(0, ids.Length)].Trim();
        return FindNext(row, nextId);
    }

    /// <summary>The row of the same kind, one level up, with the given id; nothing when there is none.</summary>
    public static houseConfig? FindNext(houseConfig row, string nextId)
    {
        if (!int.TryParse(nextId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return null;
        return DateManager.DateMgr.GetHomeNext(row.type, row.level + 1, id);
    }

    /// <summary>
    /// What upgrading a row takes: item id and amount, pair by pair from its two cells. No materials when both
    /// cells are empty; nothing (the upgrade is refused) when the cells do not pair up or hold no numbers.
    /// </summary>
    public static List<(int itemId, int amount)>? Requirements(houseConfig row)
    {
        var list = new List<(int, int)>();
        string items = row.updateItem?.Trim() ?? "", amounts = row.number?.Trim() ?? "";
        if (items.Length == 0 && amounts.Length == 0) return list;
        var ids = items.Split(',');
        var nums = amounts.Split(',');
        if (ids.Length != nums.Length) return null;
        for (int i = 0; i < ids.Length; i++)
        {
            if (!int.TryParse(ids[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) return null;
            if (!int.TryParse(nums[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int num) || num < 0) return null;
            list.Add((id, num));
        }
        return list;
    }

    /// <summary>
    /// The item store mirrors the profile's materials; the card copies them in before it counts, so it never
    /// counts from a mirror that has not caught up with the profile yet.
    /// </summary>
    public static void MirrorStock() => ItemManager.Instance.Mirror(GameDataManager.Instance.KestroveData);

    private static GameItemManager? Manager => EventManager.Instance?.ItemManager ?? GameItemManager.Instance;

    private void SetHint(string text, Color color)
    {
        if (hintlbl == null) return;
        hintlbl.Text = text;
        hintlbl.Color = color;
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
