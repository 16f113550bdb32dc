using System.Runtime.InteropServices;
using Kestrove.Engine.Services;
using Kestrove.Game.city;

namespace Kestrove.Game.roads;

/// <summary>
/// Finds a chain of free cells between two grid nodes, one cell (two nodes) per step along the axes. It fills
/// the gap when the finger skips cells while drawing a road, and routes the supply tubes of the plants.
/// <para>
/// The costs are deliberately lopsided: G counts steps while H counts nodes, so every remaining step weighs
/// twice and the search runs greedily at the goal. Together with the open list's insertion order and the
/// tie-break of <see cref="GetMinCostNode"/> this decides the shape of every drawn road; changing any of
/// the three changes the roads players get.
/// </para>
/// </summary>
public static class PathFinder
{
    private const int Width = GameMapManager.Width;
    private const int Height = GameMapManager.Height;

    /// <summary>One path node per grid node, indexed [x, z]; reused by every search.</summary>
    public static readonly PathNode[,] pathMap = new PathNode[Width, Height];

    // Kept between searches so that a search allocates nothing but its answer. Capacity for the whole grid
    // means they never grow.
    private static readonly List<PathNode> s_open = new(Width * Height);
    private static readonly List<PathNode> s_closed = new(Width * Height);
    private static readonly List<PathNode> s_around = new(4);
    // The same nodes as pathMap in one flat run, for the reset at the start of every search.
    private static readonly PathNode[] s_all = new PathNode[Width * Height];
    private static bool s_ready;

    /// <summary>Puts a fresh path node into every cell; run when the city scene (re)starts, never during a search.</summary>
    public static void Init()
    {
        for (int i = 0; i < Width; i++)
            for (int j = 0; j < Height; j++)
                s_all[i * Height + j] = pathMap[i, j] = new PathNode(i, j);
        s_ready = true;
    }

    public static void Clear()
    {
        if (!s_ready)
        {
            Init();
            return;
        }
        foreach (var node in s_all) node.Clear();
    }

    /// <summary>
    /// The cells strictly between <paramref name="start"/> and <paramref name="end"/>, in walking order from
    /// the start; empty when there is no way (or the end is the start's neighbour, or the start itself).
    /// The start is never tested for being free; the end is reached only when the grid calls it free.
    /// </summary>
    public static List<MapNode> AFind(MapNode start, MapNode end, IList<int>? ignoreIds = null, bool ignoreRoad = false)
    {
        var map = GameMapManager.Instance;
        if (map == null)
        {
            Log.Warning("path search without a city grid: no path");
            return new List<MapNode>();
        }
        // A stroke or tube end off the grid would index past the path map; there is simply no way there.
        if (!GameMapManager.OnMap(start.x, start.z) || !GameMapManager.OnMap(end.x, end.z))
        {
            Log.Warning($"path search from {start} to {end} leaves the grid: no path");
            return new List<MapNode>();
        }

        Clear();
        var s = pathMap[start.x, start.z];
        var e = pathMap[end.x, end.z];
        var open = s_open;
        var closed = s_closed;
        var around = s_around;
        open.Clear();
        closed.Clear();
        open.Add(s);
        s.InOpen = true;

        try
        {
            while (open.Count > 0)
            {
                int at = MinCostIndex(open);
                if (at < 0) break;
                var n = open[at];
                open.RemoveAt(at);
                n.InOpen = false;
                closed.Add(n);
                n.InClosed = true;

                FillAround(map, n, ignoreIds, ignoreRoad, around);
                int g = n.G + 1;
                for (int k = 0; k < around.Count; k++)
                {
                    var m = around[k];
                    if (m.InClosed) continue;
                    if (m.InOpen)
                    {
                        // A shorter way to a node already waiting: only its parent and G change, F stays.
                        if (g < m.G) m.SetParent(n, g);
                    }
                    else
                    {
                        m.Parent = n;
                        m.H = Math.Abs(e.x - m.x) + Math.Abs(e.z - m.z);
                        m.G = g;
                        m.F = m.H + m.G;
                        open.Add(m);
                        m.InOpen = true;
                    }
                }
                // The end is never expanded: reaching it is enough.
                if (e.InOpen) break;
            }
            return GetFindPath(s, e);
        }
        finally
        {
            open.Clear();
            closed.Clear();
            around.Clear();
        }
    }

    /// <summary>The passable neighbours of a node: forward, back, left, right, one cell away.</summary>
    public static List<PathNode> GetAroundNodeList(PathNode node, IList<int>? ignoreIds, bool ignoreRoad)
    {
        var list = new List<PathNode>(4);
        var map = GameMapManager.Instance;
        if (map == null) return list;
        if (!s_ready) Init();
        FillAround(map, node, ignoreIds, ignoreRoad, list);
        return list;
    }

    private static void FillAround(GameMapManager map, PathNode node, IList<int>? ignoreIds, bool ignoreRoad, List<PathNode> into)
    {
        into.Clear();
        int x = node.x, z = node.z;
        if (map.IsNodeFree(x, z + MapNode.Size, ignoreIds, ignoreRoad)) into.Add(pathMap[x, z + MapNode.Size]);
        if (map.IsNodeFree(x, z - MapNode.Size, ignoreIds, ignoreRoad)) into.Add(pathMap[x, z - MapNode.Size]);
        if (map.IsNodeFree(x - MapNode.Size, z, ignoreIds, ignoreRoad)) into.Add(pathMap[x - MapNode.Size, z]);
        if (map.IsNodeFree(x + MapNode.Size, z, ignoreIds, ignoreRoad)) into.Add(pathMap[x + MapNode.Size, z]);
    }

    /// <summary>
    /// The node to expand next: the lowest F; among equal F a later node takes over as soon as it lies
    /// further in +x or further in +z than the current best, even if less far in the other axis.
    /// </summary>
    public static PathNode? GetMinCostNode(List<PathNode> list)
    {
        int at = MinCostIndex(list);
        return at < 0 ? null : list[at];
    }

    private static int MinCostIndex(List<PathNode> list)
    {
        int best = -1;
        int lowest = int.MaxValue;
        PathNode? b = null;
        for (int i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (n.F < lowest)
            {
                lowest = n.F;
                best = i;
                b = n;
            }
            else if (b != null && n.F == b.F && (n.x > b.x || n.z > b.z))
            {
                best = i;
                b = n;
            }
        }
        return best;
    }

    /// <summary>The chain from <paramref name="start"/> to <paramref name="end"/> read back through the parents, both ends left out.</summary>
    public static List<MapNode> GetFindPath(PathNode start, PathNode end)
    {
        if (end.Parent == null) return new List<MapNode>();
        // Count first so the answer is allocated once at its final size and filled from the back.
        int count = 0;
        for (var p = end.Parent; p != start; p = p.Parent)
        {
            if (p == null || ++count > Width * Height) return Broken(start, end);
        }

        var path = new List<MapNode>(count);
        CollectionsMarshal.SetCount(path, count);
        var span = CollectionsMarshal.AsSpan(path);
        int k = count;
        for (var p = end.Parent; p != start; p = p.Parent!)
            span[--k] = new MapNode(p.x, p.z);
        return path;
    }

    private static List<MapNode> Broken(PathNode start, PathNode end)
    {
        // Only a path map changed in the middle of a search can get here; no road beats a wrong one.
        Log.Error($"path chain from {end} does not lead back to {start}: no path");
        return new List<MapNode>();
    }
}
