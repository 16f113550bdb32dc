using System.Text;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.profile;

namespace Kestrove.Desktop.Monkey;

/// <summary>
/// What must hold after every action, whatever the player did: nothing logged an error, the grid holds
/// exactly the footprints of the standing items, the profile file holds exactly the standing items, no
/// stock is negative, and no panel pokes out of the window. Each check answers what it found wrong, or nothing.
/// </summary>
internal sealed class CityRules : IDisposable
{
    private readonly List<string> _errors = new();

    public CityRules()
    {
        Kestrove.Engine.Services.Log.Written += OnLog;
    }

    public void Dispose() => Kestrove.Engine.Services.Log.Written -= OnLog;

    private void OnLog(Kestrove.Engine.Services.LogEntry e)
    {
        if (e.Severity >= Kestrove.Engine.Services.LogSeverity.Error) lock (_errors) _errors.Add(e.Message);
    }

    /// <summary>The first broken rule, or nothing when the city is sound.</summary>
    public string? Check(Runtime world)
    {
        lock (_errors)
            if (_errors.Count > 0) return "the log has an error: " + _errors[0];
        var items = GameItemManager.Instance;
        var map = GameMapManager.Instance;
        if (items == null || map == null || !Component.Exists(items)) return null; // no city (yet)
        var standing = Standing(items);
        return Grid(map, standing) ?? Profile(standing) ?? Stock() ?? Panels(world);
    }

    /// <summary>The items that belong to the city, each with the node it stands on for the grid and the file.</summary>
    private static List<(GameItem item, MapNode node)> Standing(GameItemManager items)
    {
        var tap = Kestrove.Game.core.EventManager.Instance?.tapItem;
        var list = new List<(GameItem, MapNode)>();
        foreach (var item in items.items.Values)
        {
            // A building taken from the menu is not the city's until it is confirmed; a road keeps its "new" mark
            // after it is confirmed, and a piece still being drawn has no id yet.
            if (!Component.Exists(item) || item.Id < 0 || (item.IsNewbie && item.ItemType != GameItemType.Road)) continue;
            // A building picked up for moving still stands where it was until it is put down.
            var node = item == tap && item.originNode != MapNode.Empty ? item.originNode : item.StartNode;
            list.Add((item, node));
        }
        return list;
    }

    private static string? Grid(GameMapManager map, List<(GameItem item, MapNode node)> standing)
    {
        var expected = new GameItem?[GameMapManager.Width, GameMapManager.Height];
        foreach (var (item, node) in standing)
        {
            var size = item.GetModelSize();
            for (int x = node.x; x < node.x + (int)size.X; x++)
                for (int z = node.z; z < node.z + (int)size.Z; z++)
                {
                    if (!GameMapManager.OnMap(x, z)) return $"item {item.Id} reaches off the map at ({x}, {z})";
                    if (expected[x, z] != null) return $"items {expected[x, z]!.Id} and {item.Id} both stand on ({x}, {z})";
                    expected[x, z] = item;
                }
        }
        for (int x = 0; x < GameMapManager.Width; x++)
            for (int z = 0; z < GameMapManager.Height; z++)
            {
                var held = map.GetNode(x, z).Item;
                var want = expected[x, z];
                if (ReferenceEquals(held, want)) continue;
                return $"grid node ({x}, {z}) holds {(held == null ? "nothing" : "item " + held.Id)} but {(want == null ? "no item" : "item " + want.Id)} stands there";
            }
        return null;
    }

    private static string? Profile(List<(GameItem item, MapNode node)> standing)
    {
        var store = GameDataManager.Instance;
        if (!File.Exists(store.defaultFilePath)) return "the profile file is missing";
        if (!GameDataManager.TryRead(store.defaultFilePath, out var file, out var reason)) return "the profile file cannot be read: " + reason;
        var records = GameDataManager.StandingRecords(file).ToList();
        var byId = new Dictionary<int, BuildingData>();
        foreach (var r in records)
            if (!byId.TryAdd(r.Id, r)) return $"the profile file holds building {r.Id} twice";
        foreach (var (item, node) in standing)
        {
            if (!byId.Remove(item.Id, out var r)) return $"item {item.Id} (row {item.ConfigId}) stands in the city but not in the profile file";
            if (r.ConfigId != item.ConfigId) return $"item {item.Id} is row {item.ConfigId} but the file says {r.ConfigId}";
            if ((int)r.StartNode.X != node.x || (int)r.StartNode.Y != node.z)
                return $"item {item.Id} stands on {node} but the file says ({r.StartNode.X}, {r.StartNode.Y})";
        }
        if (byId.Count > 0) return $"the profile file holds building {byId.Keys.First()}, which does not stand in the city";
        return null;
    }

    private static string? Stock()
    {
        var c = GameDataManager.Instance.KestroveData;
        var figures = new (string name, long value)[]
        {
            ("gold", c.Gold), ("greenback", c.Greenback), ("wood", c.Woods), ("steel", c.Steels), ("nails", c.Nails),
            ("planks", c.Planks), ("people", c.Peoples), ("experience", c.Exp), ("level", c.Level),
            ("power", c.ElectricPower), ("power needed", c.ElectricRequirement), ("water", c.WaterPower), ("water needed", c.WaterRequirement),
        };
        foreach (var (name, value) in figures)
            if (value < 0) return $"the city's {name} is {value}";
        return null;
    }

    /// <summary>Every shown panel that keeps itself inside the window must be inside it.</summary>
    private static string? Panels(Runtime world)
    {
        foreach (var fit in world.FindAll<FitInCanvas>())
        {
            if (!fit.IsActiveAndEnabled || fit.SceneObject.RectTransform is not { } rect || rect.Canvas is not { } canvas) continue;
            var r = rect.CanvasRect;
            var half = canvas.Size * 0.5f;
            const float slack = 1f;
            if (r.XMin < -half.X - slack || r.XMax > half.X + slack || r.YMin < -half.Y - slack || r.YMax > half.Y + slack)
                return $"panel '{PathOf(fit.SceneObject)}' at {r} pokes out of the {canvas.Size} canvas";
        }
        return null;
    }

    public static string PathOf(SceneObject obj)
    {
        var parts = new List<string>();
        for (var o = obj; o != null; o = o.Parent) parts.Add(o.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
