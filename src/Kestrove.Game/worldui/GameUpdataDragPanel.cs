using System.Globalization;
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.ui;

namespace Kestrove.Game.worldui;

/// <summary>
/// The requirement panel of the upgrade card: the player drags it out of the card and drops it on the
/// building to upgrade it. It follows the finger while dragged and goes back into the card after every drop.
/// </summary>
public class GameUpdataDragPanel : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IPointerExitHandler
{
    /// <summary>Where the panel sits in the card (its local position when it was first shown).</summary>
    public Vector3 initPos;
    /// <summary>1 when the stock covers every material, −1 otherwise.</summary>
    public int _state = -1;
    /// <summary>The next-level row drawn for this showing of the card.</summary>
    public string _nextId = "";

    private bool _placed;
    private bool _dragging;
    private Action? _lowerBusy;

    protected override void OnEnable()
    {
        if (_placed) return;
        _placed = true;
        initPos = Transform.LocalPosition;
    }

    protected override void OnDisable()
    {
        // The card closed under the finger: no end of drag will come, so the city gets the finger back now.
        if (!_dragging) return;
        _dragging = false;
        var events = EventManager.Instance;
        if (events != null) events.IsUIBusy = false;
        if (_placed) Transform.LocalPosition = initPos;
    }

    public void setData(int state, string nextId)
    {
        _state = state;
        _nextId = nextId ?? "";
    }

    public void OnPointerClick(PointerEvent e) { }

    public void OnPointerExit(PointerEvent e) { }

    public void OnBeginDrag(PointerEvent e)
    {
        _dragging = true;
        var events = EventManager.Instance;
        if (events != null) events.IsUIBusy = true;
    }

    public void OnDrag(PointerEvent e)
    {
        var rect = SceneObject.RectTransform;
        if (rect != null && rect.TryScreenToWorld(e.Position, e.PressCamera, out var world)) Transform.Position = world;
    }

    public void OnEndDrag(PointerEvent e)
    {
        _dragging = false;
        LowerBusyAfterThisFrame();
        var hit = Utils.TryGetRaycastHitGameItem(e.Position);
        Transform.LocalPosition = initPos;

        var manager = EventManager.Instance?.ItemManager ?? GameItemManager.Instance;
        if (_state == -1 || hit == null || manager == null || hit != manager.TouchItem) return;
        Upgrade(hit);
    }

    /// <summary>
    /// The drop lowers the busy flag once the city has had this frame: the release that ends the drag is
    /// part of the drag, and the city would otherwise read it as a tap on whatever lies under the finger
    /// (opening that building's card, or closing this one over the ground).
    /// </summary>
    private void LowerBusyAfterThisFrame()
    {
        var events = EventManager.Instance;
        if (events == null) return;
        if (!Component.Exists(events) || !events.SceneObject.ActiveInHierarchy)
        {
            events.IsUIBusy = false;
            return;
        }
        _lowerBusy ??= () =>
        {
            var current = EventManager.Instance;
            if (current != null) current.IsUIBusy = false;
        };
        events.Invoke(_lowerBusy, 0f);
    }

    /// <summary>Takes the building one level up: pays, rebuilds, moves the city's totals, rewards, saves.</summary>
    public void Upgrade(GameItem building)
    {
        var old = building.configData;
        if (old == null) return;
        var next = GameUIUpdata.FindNext(old, _nextId);
        if (next == null) return;
        var needs = GameUIUpdata.Requirements(old);
        if (needs == null) return;
        var store = GameDataManager.Instance;
        var city = store.KestroveData;

        // The materials.
        foreach (var (itemId, amount) in needs)
        {
            if (itemId is >= (int)ResourceType.STEEL and <= (int)ResourceType.PLANK)
                store.UpdateResource((ResourceType)itemId, -amount);
        }

        // The old row's share of the city leaves with it.
        city.ElectricRequirement = Math.Max(0, city.ElectricRequirement - old.electriCcost);
        city.WaterRequirement = Math.Max(0, city.WaterRequirement - old.waterCcost);
        city.ElectricPower = Math.Max(0, city.ElectricPower - old.electricValue);
        city.WaterPower = Math.Max(0, city.WaterPower - old.waterValue);
        city.Peoples = Math.Max(0, city.Peoples - old.population);

        // The new model rises from the ground, still facing the way the old one did.
        building.Level = next.level;
        building.UpgradeModel(new GameItemModel(ModelPaths.Building(next.modle), building.GetModelAngle()), next.Id);
        building.configData = next;
        var bus = ClientNotifier.Instance();
        bus.NotifyAll(NotifyType.UpdataCityItem);

        city.ElectricRequirement += next.electriCcost;
        city.WaterRequirement += next.waterCcost;
        city.ElectricPower += next.electricValue;
        city.WaterPower += next.waterValue;
        city.Peoples += next.population;
        bus.NotifyAll(NotifyType.UpdataCityBase);

        city.Gold += old.gold;
        bus.NotifyAll(NotifyType.UpdataGold);

        var exp = new GameEvent();
        exp.addArgs(next.exp);
        bus.NotifyAll(NotifyType.UpdataCityExp, exp);

        var tips = TipManager.Instance;
        if (old.gold != 0) tips.CreateInstance(building)?.Show(NotifyIconType.Gold, NotifyFlyDestination.GoldPanel, old.gold);
        if (next.exp != 0) tips.CreateInstance(building)?.Show(NotifyIconType.EXP, NotifyFlyDestination.LevelPanel, next.exp);
        if (next.population != 0) tips.CreateInstance(building)?.Show(NotifyIconType.People, NotifyFlyDestination.PeoplePanel, next.population);

        // The record again, now with the new model's place and size, and the gold and totals with it.
        store.UpdateBuilding(building);
        Log.Info($"building {building.Id} upgraded from row {old.Id} to row {next.Id}");

        TaskManager.Instance.Check("houseup", next.Id.ToString(CultureInfo.InvariantCulture), 1);

        var manager = EventManager.Instance?.ItemManager ?? GameItemManager.Instance;
        var touched = manager?.TouchItem;
        if (touched != null && Component.Exists(touched)) touched.OnItemTouch(false);
    }
}
