using System.Numerics;
using Kestrove.Content;
using Kestrove.Content.Models;
using Kestrove.Content.Scenes;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.profile;
using Kestrove.Game.roads;

namespace Kestrove.Bench;

/// <summary>
/// The city the drawing is measured on: every one of the 2,500 grid nodes used. Streets every fifth cell both
/// ways (the one through the entrance cell among them), a lane through the middle of every inner block, and
/// the blocks filled with every building kind of the house table: 4 x 4 buildings beside the lanes, 2 x 2 ones
/// in the narrow strips, each turned to face a road it touches. The road shapes come from the game's own road
/// network, so the file is what a player who drew the same roads would have.
/// <para>
/// <c>dotnet run -c Release --project bench/Kestrove.Bench -- fullcity samples/fullcity</c> writes
/// <c>default_city.data</c> into that folder.
/// </para>
/// </summary>
public static class FullCity
{
    private const int Cells = GameMapManager.Width / MapNode.Size; // 25 cells of 2 x 2 nodes a side

    /// <summary>Cells between two streets, plus the street.</summary>
    private const int Period = 5;

    /// <summary>Street rows sit so that one of them runs through the entrance cell (0, 18).</summary>
    private static readonly int RowOffset = GameRoadManager.EntranceNode.z / MapNode.Size % Period;

    private static bool StreetColumn(int cx) => cx % Period == 0;

    private static bool StreetRow(int cz) => cz % Period == RowOffset;

    /// <summary>Inner blocks (four cells tall between two streets) get a lane down their second column.</summary>
    private static bool Lane(int cx, int cz)
    {
        int below = cz - (cz - RowOffset + Period) % Period; // the street row at or below
        bool inner = below >= 0 && below + Period < Cells;
        return inner && !StreetRow(cz) && cx % Period == 2;
    }

    public static bool IsRoad(int cx, int cz) => StreetColumn(cx) || StreetRow(cz) || Lane(cx, cz);

    /// <summary>The records, roads not yet shaped (the game shapes them, see <see cref="Build"/>).</summary>
    public static List<BuildingData> Layout()
    {
        var small = Rows(2);
        var large = Rows(4);
        var taken = new bool[Cells, Cells];
        var list = new List<BuildingData>();
        int id = GameItemManager.MinId;
        for (int cz = 0; cz < Cells; cz++)
            for (int cx = 0; cx < Cells; cx++)
            {
                if (!IsRoad(cx, cz)) continue;
                taken[cx, cz] = true;
                list.Add(new BuildingData
                {
                    Id = id++,
                    Type = GameItemType.Road,
                    RoadType = GameRoadType.Unset,
                    StartNode = new Vector2(cx * MapNode.Size, cz * MapNode.Size),
                    ModelScale = Vector3.One,
                });
            }

        int nextSmall = 0, nextLarge = 0;
        for (int cz = 0; cz < Cells; cz++)
            for (int cx = 0; cx < Cells; cx++)
            {
                if (taken[cx, cz]) continue;
                bool fitsLarge = cx + 1 < Cells && cz + 1 < Cells && !taken[cx + 1, cz] && !taken[cx, cz + 1] && !taken[cx + 1, cz + 1];
                int size = fitsLarge ? 2 : 1;
                var row = fitsLarge ? large[nextLarge++ % large.Length] : small[nextSmall++ % small.Length];
                for (int dz = 0; dz < size; dz++)
                    for (int dx = 0; dx < size; dx++)
                        taken[cx + dx, cz + dz] = true;
                list.Add(new BuildingData
                {
                    Id = id++,
                    ConfigId = row.Id,
                    Level = row.level,
                    Type = (GameItemType)row.type,
                    StartNode = new Vector2(cx * MapNode.Size, cz * MapNode.Size),
                    ModelAngle = new Vector3(0, FacingRoad(cx, cz, size), 0),
                    ModelScale = Vector3.One,
                });
            }
        return list;
    }

    /// <summary>The house table's rows whose models cover <paramref name="nodes"/> by as many nodes, in table order.</summary>
    private static houseConfig[] Rows(int nodes)
    {
        var models = new HashSet<string>(ModelLibrary.Buildings.Where(b => b.Footprint == nodes).Select(b => b.Modle));
        var rows = DateManager.DateMgr.AllhomeData.Where(r => models.Contains(r.modle)).ToArray();
        if (rows.Length == 0) throw new InvalidOperationException($"the house table has no {nodes} x {nodes} building");
        return rows;
    }

    /// <summary>The yaw that turns a building's front (-z at rotation 0) toward a road beside its footprint.</summary>
    private static float FacingRoad(int cx, int cz, int size)
    {
        bool RoadAt(int x, int z) => x >= 0 && z >= 0 && x < Cells && z < Cells && IsRoad(x, z);
        for (int i = 0; i < size; i++)
        {
            if (RoadAt(cx + i, cz - 1)) return 0;
            if (RoadAt(cx + i, cz + size)) return 180;
            if (RoadAt(cx - 1, cz + i)) return 90;
            if (RoadAt(cx + size, cz + i)) return 270;
        }
        return 0;
    }

    /// <summary>
    /// The whole profile: the layout rebuilt by the city scene in a headless world, each road shaped by the
    /// road network from its neighbours, then checked: every record shown and every node covered.
    /// </summary>
    public static CityData Build()
    {
        KestroveContent.Register();
        var dir = Directory.CreateTempSubdirectory("kestrove-fullcity-").FullName;
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { Seed = 1, DataDirectory = dir, LogToConsole = false, LogToFile = false });
            host.LoadScene(MainScene.Name);
            host.Step(2);
            var store = GameDataManager.Instance;
            var items = GameItemManager.Instance ?? throw new InvalidOperationException("the city scene has no item manager");
            var roads = GameRoadManager.Instance ?? throw new InvalidOperationException("the city scene has no road network");
            var map = GameMapManager.Instance ?? throw new InvalidOperationException("the city scene has no map");

            var city = store.KestroveData;
            city.Name = "Full city";
            city.Desc = "Every node of the grid used: streets, lanes and every building kind.";
            city.Level = 10;
            city.Buildings = Layout();
            foreach (var item in items.items.Values) SceneObject.DestroyImmediate(item.SceneObject);
            map.ClearMap();
            items.InitItems();
            host.Step();

            var byId = city.Buildings.ToDictionary(b => b.Id);
            foreach (var item in items.items.Values)
            {
                if (item.ItemType != GameItemType.Road) continue;
                roads.GenerateRoadModel(item, false);
                var record = byId[item.Id];
                record.RoadType = item.Road.RoadType;
                record.ModelAngle = item.GetModelAngle();
                if (record.RoadType == GameRoadType.Unset) throw new InvalidOperationException($"the road at {item.StartNode} has no connected neighbour");
            }

            if (items.items.Count != city.Buildings.Count)
                throw new InvalidOperationException($"{items.items.Count} of {city.Buildings.Count} records were shown");
            for (int x = 0; x < GameMapManager.Width; x++)
                for (int z = 0; z < GameMapManager.Height; z++)
                    if (map.GetNode(x, z).Item == null) throw new InvalidOperationException($"node ({x}, {z}) is not covered");
            return city;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Writes the profile as <c>default_city.data</c> into <paramref name="folder"/>; returns the file.</summary>
    public static string Write(string folder)
    {
        var city = Build();
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "default_city.data");
        File.WriteAllBytes(file, CityDataWriter.Serialize(city).ToArray());
        int roads = city.Buildings.Count(b => b.Type == GameItemType.Road);
        Console.WriteLine($"{file}: {city.Buildings.Count - roads} buildings, {roads} road pieces, " +
                          string.Join(", ", city.Buildings.Where(b => b.Type == GameItemType.Road).GroupBy(b => b.RoadType).OrderBy(g => g.Key).Select(g => $"{g.Count()} {g.Key}")));
        return file;
    }
}
