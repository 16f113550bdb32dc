using System.Collections;
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.roads;
using Kestrove.Game.traffic;
using Kestrove.Game.worldui;

namespace Kestrove.Game.city;

/// <summary>
/// Owns every placed object of the city: rebuilds the city from the profile, hands out ids, creates and
/// removes items, routes the item gestures of the input manager, and paints everything else white while one
/// object is being edited.
/// </summary>
public class GameItemManager : Behaviour
{
    public static GameItemManager? Instance;

    public const string WhiteMaterialPath = ModelPaths.WhiteMaterial;
    public const string ItemTemplateName = ModelPaths.GameItem;

    /// <summary>Item ids are drawn from [<see cref="MinId"/>, <see cref="MaxId"/>).</summary>
    public const int MinId = 100000;
    public const int MaxId = 999999;

    public GameItem? TouchItem;
    public Dictionary<int, GameItem> items = new();
    public GameItem? dragItem;
    public Material? whiteMater;
    public List<GameItem> whiteItems = new();
    /// <summary>The materials every renderer of a painted item had before it was painted, by item id.</summary>
    public Dictionary<int, List<PaintedRenderer>> whiteOriginMaters = new();

    /// <summary>One renderer of a painted item and the materials to give it back.</summary>
    public readonly record struct PaintedRenderer(MeshRenderer Renderer, Material[] Materials);

    private bool _painted;
    // Ids of profile records the rebuild could not show; they stay in the profile and are never handed out again.
    private readonly HashSet<int> _heldIds = new();

    protected override void OnCreate()
    {
        Instance = this;
        whiteMater = Resources.Load<Material>(WhiteMaterialPath);
        if (whiteMater == null)
        {
            Log.Warning("material " + WhiteMaterialPath + " is missing; painting uses a plain white one");
            whiteMater = new Material(WhiteMaterialPath, Color.White) { UseVertexColors = false };
        }
        InitEvents();
        InitItems();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void InitEvents()
    {
        var events = EventManager.Instance;
        if (events == null)
        {
            Log.Warning("GameItemManager: no EventManager, item gestures are not connected");
            return;
        }
        events.OnItemTouch.Add(OnItemTouch);
        events.OnItemTap.Add(OnItemTap);
        events.OnItemDragStart.Add(OnItemDragStart);
        events.OnItemDrag.Add(OnItemDrag);
        events.OnItemDragStop.Add(OnItemDragStop);
        events.OnGroundTap.Add(OnTapGround);
    }

    public void InitItems()
    {
        items = new Dictionary<int, GameItem>();
        InitProfileItems();
    }

    /// <summary>
    /// One item per building record of the profile, placed on the grid without writing the profile. A record
    /// that cannot be shown (unknown row, off the map, on ground another record already holds, a repeated id,
    /// a record the file could not give) is logged and kept aside: it stays in the profile as it is, takes no
    /// node and no item stands for it. Records kept aside are moved behind the others, so the buildings
    /// shown now are the ones placed first at every later start.
    /// </summary>
    public void InitProfileItems()
    {
        var buildings = GameDataManager.Instance.KestroveData.Buildings;
        long now = Utils.UnixTimestamp();
        bool anyKept = false;
        foreach (var b in buildings.ToArray())
        {
            // A record the file could not give stays out; the reader said why.
            b.KeptAside = b.Unread != null;
            if (b.KeptAside || (b.Type != GameItemType.Road && b.ConfigId < 0))
            {
                Hold(b);
                anyKept = true;
                continue;
            }
            if (items.ContainsKey(b.Id))
            {
                Log.Error("profile holds building id " + b.Id + " twice; the later record is kept in the profile and not shown");
                Hold(b);
                anyKept = true;
                continue;
            }
            GameItem? item = null;
            string? refused;
            try
            {
                item = GenerateGameItem(b.Type) ?? throw new InvalidOperationException("item template " + ItemTemplateName + " is missing");
                refused = RebuildItem(item, b, now);
                if (refused == null) items[item.Id] = item;
            }
            catch (Exception e)
            {
                refused = e.Message;
            }
            if (refused == null) continue;
            Log.Error("building " + b.Id + " (type " + (int)b.Type + ", config " + b.ConfigId + ", node " +
                      b.StartNode.X + "," + b.StartNode.Y + ") is not shown: " + refused + "; its record is kept");
            Hold(b);
            anyKept = true;
            if (item != null)
            {
                // Gone at once, so not even this frame's rays find it.
                item.SceneObject.SetActive(false);
                SceneObject.Destroy(item.SceneObject);
            }
        }
        if (!anyKept) return;
        var shown = buildings.Where(b => !b.KeptAside).ToList();
        var kept = buildings.Where(b => b.KeptAside).ToList();
        buildings.Clear();
        buildings.AddRange(shown);
        buildings.AddRange(kept);
    }

    private void Hold(BuildingData b)
    {
        b.KeptAside = true;
        _heldIds.Add(b.Id);
    }

    /// <summary>Builds an item from its record and places it; the reason when its place cannot take it, and then nothing of it is placed.</summary>
    private static string? RebuildItem(GameItem item, BuildingData b, long now)
    {
        item.StartNode = new MapNode((int)b.StartNode.X, (int)b.StartNode.Y);
        item.Id = b.Id;
        item.ConfigId = b.ConfigId;
        item.Level = b.Level;
        item.ItemType = b.Type;
        item.Road.RoadType = b.RoadType;
        item.IsNewbie = false;
        var scale = StoredScale(b);
        BuildModel(item, b, scale);
        if (scale != null && (item.modelSize.X < MapNode.Size || item.modelSize.Z < MapNode.Size))
        {
            // A scale that shrinks the footprint below one cell would let other buildings stand on this one.
            Log.Warning("building " + b.Id + " has a model scale of " + b.ModelScale + ", too small for its footprint; its model keeps its own");
            BuildModel(item, b, null);
        }

        var map = GameMapManager.Instance ?? throw new InvalidOperationException("there is no map");
        // Nothing of the item touches the grid (or the scenery) before its whole place is known to be free.
        if (!map.IsFootprintClear(item, out var why)) return why;

        foreach (var t in b.Tasks)
        {
            long left = t.RemainingTime - (now - t.AddTime);
            int remaining = left < 0 ? 0 : (int)Math.Min(left, int.MaxValue);
            // The record now says how much was left at this moment, so neither a later rebuild (the scene
            // loaded again) nor the next start after any other save counts the same closed time twice.
            t.RemainingTime = remaining;
            t.AddTime = now;
            item.Production.Tasks.Add(new GameProductTask(t.ResType, remaining, t.Outputs) { AddTime = t.AddTime });
        }

        item.SetPos(item.StartNode);
        map.AddItem(item);
        return null;
    }

    private static void BuildModel(GameItem item, BuildingData b, Vector3? scale)
    {
        if (b.Type == GameItemType.Road)
        {
            var name = RoadModelName(b.RoadType);
            if (name != null)
            {
                item.CreateModel(new GameItemModel { Name = name, Angle = b.ModelAngle, Position = b.ModelPos, Scale = scale }, true);
                item.Road.DisplayLights(true);
            }
        }
        else
        {
            item.CreateModel(b.ConfigId, new GameItemModel { Angle = b.ModelAngle, Position = b.ModelPos, Scale = scale }, true);
        }
    }

    /// <summary>
    /// The stored model scale, or nothing (the model keeps its own) when it cannot be right: a record written
    /// without one reads as zero, which would shrink the building to nothing, footprint and all.
    /// </summary>
    private static Vector3? StoredScale(BuildingData b)
    {
        var s = b.ModelScale;
        if (float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z) && s.X != 0 && s.Y != 0 && s.Z != 0) return s;
        Log.Warning("building " + b.Id + " has no usable model scale; its model keeps its own");
        return null;
    }

    /// <summary>The model below "Kestrove/Prefabs/" of a road shape, or nothing for an unshaped road.</summary>
    public static string? RoadModelName(GameRoadType type) => type switch
    {
        GameRoadType.StraightHorizontal => ModelPaths.RoadStraight,
        GameRoadType.StraightHorizontalEnd => ModelPaths.RoadEnd,
        GameRoadType.StraightVertical => ModelPaths.RoadStraight,
        GameRoadType.StraightVerticalEnd => ModelPaths.RoadEnd,
        GameRoadType.Corner => ModelPaths.RoadCorner,
        GameRoadType.Crossroad => ModelPaths.RoadCrossroad,
        GameRoadType.Divergence => ModelPaths.RoadDivergence,
        _ => null,
    };

    /// <summary>A random id in [100000, 999999) that no item (and no kept record) uses.</summary>
    public int GenerateId()
    {
        int id;
        do id = Dice.Range(MinId, MaxId);
        while (items.ContainsKey(id) || _heldIds.Contains(id));
        return id;
    }

    /// <summary>A fresh item from the template, under the road or the building container.</summary>
    public GameItem? GenerateGameItem(GameItemType type)
    {
        var path = type == GameItemType.Road ? Global.SceneRoadPath : Global.SceneBuildingPath;
        var container = Runtime.Current?.Find(path);
        var obj = Utils.CreateInstance(ItemTemplateName, container, true);
        if (obj == null)
        {
            Log.Error("item template " + Global.ResPrefabPath + "/" + ItemTemplateName + " is missing");
            return null;
        }
        return obj.GetComponent<GameItem>();
    }

    /// <summary>Registers an item made elsewhere (a confirmed road piece): grid, then profile.</summary>
    public void AddItem(GameItem item)
    {
        if (item.Id < 0) item.Id = GenerateId();
        items[item.Id] = item;
        GameMapManager.Instance?.UpdateItem(item, MapAction.ADD);
    }

    /// <summary>A new building from the build menu at a node; in edit mode it is selected and follows the finger.</summary>
    public GameItem? AddItem(MapNode node, GameItemType type, int configId, bool editMode)
    {
        var item = GenerateGameItem(type);
        if (item == null) return null;
        item.ConfigId = configId;
        item.Id = GenerateId();
        item.ItemType = type;
        item.StartNode = node;
        try
        {
            item.CreateModel(configId, default, true);
        }
        catch (InvalidOperationException)
        {
            SceneObject.Destroy(item.SceneObject);
            throw;
        }
        item.SetPos(node);
        items[item.Id] = item;
        if (editMode)
        {
            item.IsNewbie = true;
            EventManager.Instance?.ActiveTapItem(item);
            OnItemTap(new TouchEvent { point = node.GetPos(), item = item });
        }
        else
        {
            item.IsNewbie = false;
            GameMapManager.Instance?.UpdateItem(item, MapAction.ADD);
        }
        return item;
    }

    /// <summary>Takes an object off the city for good; a confirmed building gives back its sums (not its gold).</summary>
    public void RemoveItem(GameItem? item)
    {
        if (item == null) return;
        // Only an item the city still holds gives its sums back: removing the same item twice (the delete
        // confirmed twice, say) must not take them off again.
        bool held = items.TryGetValue(item.Id, out var registered) && registered == item;
        if (held && item.ItemType != GameItemType.Road && !item.IsNewbie && item.configData != null)
        {
            var r = item.configData;
            var p = GameDataManager.Instance.KestroveData;
            p.ElectricRequirement = Math.Max(0, p.ElectricRequirement - r.electriCcost);
            p.WaterRequirement = Math.Max(0, p.WaterRequirement - r.waterCcost);
            p.ElectricPower = Math.Max(0, p.ElectricPower - r.electricValue);
            p.WaterPower = Math.Max(0, p.WaterPower - r.waterValue);
            p.Peoples = Math.Max(0, p.Peoples - r.population);
            ClientNotifier.Instance().NotifyAll(NotifyType.UpdataCityBase, new GameEvent());
        }
        GameMapManager.Instance?.UpdateItem(item, MapAction.REMOVE);
        SceneObject.Destroy(item.SceneObject);
        if (held) items.Remove(item.Id);
        // A removed item must not take the next ground tap or drag step.
        if (TouchItem == item) TouchItem = null;
        if (dragItem == item) dragItem = null;
    }

    /// <summary>
    /// Paints every item white but the ignored ones (and roads, when asked), or gives them their colours back.
    /// Items without a model are left out: there is nothing to paint.
    /// </summary>
    public void DisplayWhiteModels(GameItem[]? ignoreItems, bool ignoreRoad, bool isShow)
    {
        if (isShow)
        {
            // A second paint while one is on would take the white for the real colours.
            if (_painted) RestorePainted();
            whiteItems = new List<GameItem>();
            whiteOriginMaters = new Dictionary<int, List<PaintedRenderer>>();
            foreach (var item in items.Values)
            {
                if (IsIgnored(item, ignoreItems)) continue;
                if (ignoreRoad && item.ItemType == GameItemType.Road) continue;
                var model = item.GetModelOrNull();
                if (model == null) continue;
                whiteItems.Add(item);
                // Every renderer, not just the first: our models carry lamps, rotors and the like on child
                // objects, which would otherwise stay in colour on a white building.
                var painted = new List<PaintedRenderer>();
                foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(true))
                {
                    painted.Add(new PaintedRenderer(renderer, renderer.Materials));
                    var white = new Material[renderer.Materials.Length];
                    Array.Fill(white, whiteMater);
                    renderer.Materials = white;
                }
                whiteOriginMaters[item.Id] = painted;
                item.StopAnimation();
            }
            _painted = true;
            GameTrafficManager.Instance?.HideTraffics();
            return;
        }
        if (_painted) RestorePainted();
        GameTrafficManager.Instance?.ShowTraffics();
    }

    private void RestorePainted()
    {
        foreach (var item in whiteItems)
        {
            if (!Component.Exists(item)) continue;
            if (!whiteOriginMaters.TryGetValue(item.Id, out var painted)) continue;
            item.PlayAnimation();
            foreach (var (renderer, materials) in painted)
                if (!renderer.IsDestroyed) renderer.Materials = materials;
        }
        _painted = false;
    }

    /// <summary>Whether the items are painted white at the moment.</summary>
    public bool IsPainted => _painted;

    private static bool IsIgnored(GameItem item, GameItem[]? ignoreItems)
    {
        if (ignoreItems == null) return false;
        foreach (var other in ignoreItems)
            if (other != null && other.Id == item.Id) return true;
        return false;
    }

    public List<GameItem> getTypeList(GameItemType type)
    {
        var list = new List<GameItem>();
        foreach (var item in items.Values)
            if (item.ItemType == type) list.Add(item);
        return list;
    }

    // ---------------------------------------------------------------- gestures

    /// <summary>A long press on an item, or a new item from the build menu: edit it with everything else white.</summary>
    public void OnItemTap(TouchEvent evt)
    {
        if (evt.item == null) return;
        DisplayWhiteModels(new[] { evt.item }, false, true);
        evt.item.OnItemTap(true);
    }

    /// <summary>A short tap: collect a finished product, or centre the item and open its card one frame later.</summary>
    public void OnItemTouch(TouchEvent evt)
    {
        TouchItem = evt.item;
        var item = TouchItem;
        if (item == null) return;
        var production = item.Production;
        if (production.ReadyCollectionIndex < 0)
        {
            var ground = Utils.TryGetRaycastHitGround(new Vector2(Screen.Width / 2, Screen.Height / 2));
            // No ground under the middle of the screen: the camera stays rather than glide toward infinity.
            if (!Global.IsInfinity(ground))
                EventManager.Instance?.MoveCamera(item.Transform.Position - ground, 12);
            StartRoutine(ItemTouched(item));
            return;
        }
        item.UI.FlyAndHideNotifyUI(NotifyFlyDestination.StorePanel);
        if (production.ReadyCollectionIndex >= 0)
        {
            production.CollectIndex(production.ReadyCollectionIndex);
            production.ReadyCollectionIndex = -1;
        }
    }

    public IEnumerator ItemTouched(GameItem item)
    {
        yield return null;
        if (Component.Exists(item)) item.OnItemTouch(true);
    }

    /// <summary>A tap on bare ground closes the card of the last touched item.</summary>
    public void OnTapGround(TouchEvent evt)
    {
        if (Utils.TryGetRaycastHitGameItem(Input.PointerPosition) != null) return;
        if (TouchItem != null && Component.Exists(TouchItem)) TouchItem.OnItemTouch(false);
    }

    public void OnItemDragStart(TouchEvent evt)
    {
        dragItem = evt.item;
        if (dragItem != null) dragItem.OnItemDragStart(evt);
    }

    public void OnItemDrag(TouchEvent evt)
    {
        if (dragItem == null || evt.item == null || dragItem.Id != evt.item.Id) return;
        dragItem.OnItemDrag(evt);
    }

    public void OnItemDragStop(TouchEvent? evt)
    {
        if (dragItem != null) dragItem.OnItemDragStop(evt);
    }
}
