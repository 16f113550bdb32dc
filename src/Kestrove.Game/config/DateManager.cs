using System.Globalization;

namespace Kestrove.Game.config;

/// <summary>The six balance tables as lists of rows, in file order, and the lookups on them.</summary>
public class DateManager
{
    private static DateManager? s_mgr;

    public static DateManager DateMgr => s_mgr ??= new DateManager();

    public List<houseConfig> AllhomeData = new();
    public List<itemConfig> AllItemData = new();
    public List<signinConfig> AllSiginData = new();
    public List<convertConfig> AllConvertData = new();
    public List<playexpConfig> AllPlayexpData = new();
    public List<citydailyConfig> AllCitydailyData = new();

    public houseConfig? GetHomeInfo(int id) => AllhomeData.Find(r => r.Id == id);

    /// <summary>The rows of a building type offered in the build menu (level 1 or 0), in file order.</summary>
    public List<houseConfig> GetHomeList(int type)
    {
        var rows = new List<houseConfig>();
        GetHomeList(type, rows);
        return rows;
    }

    /// <summary>The same rows written into a list the caller keeps (the build menu refills it on every opening).</summary>
    public void GetHomeList(int type, List<houseConfig> into)
    {
        into.Clear();
        foreach (var r in AllhomeData)
            if (r.type == type && (r.level == 1 || r.level == 0)) into.Add(r);
    }

    public houseConfig? GetHomeNext(int type, int nextLevel, int nextId) => AllhomeData.Find(r => r.type == type && r.level == nextLevel && r.Id == nextId);

    public itemConfig? GetItemInfo(int id) => AllItemData.Find(r => r.Id == id);

    public playexpConfig? GetCurrentLv(int level) => AllPlayexpData.Find(r => r.level == level);

    public signinConfig? GetSignin(int id) => AllSiginData.Find(r => r.Id == id);

    public citydailyConfig? GetCitydailyInfo(int id) => AllCitydailyData.Find(r => r.Id == id);

    // ---------------------------------------------------------------- readers of the multi-value cells

    /// <summary>Decimal digits with an optional sign, nothing else (the multi-value cells are strict).</summary>
    public static bool TryParseStrict(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The ids of a comma list such as <c>nextId</c> or <c>productItem</c>; "0" (as a whole) means none. Pieces that are not numbers are left out.</summary>
    public static List<int> GetIdList(string? cell)
    {
        var ids = new List<int>();
        if (string.IsNullOrEmpty(cell) || cell == "0") return ids;
        foreach (var piece in cell.Split(','))
            if (TryParseStrict(piece, out int id)) ids.Add(id);
        return ids;
    }

    /// <summary>The unlock level of production slot <paramref name="slot"/>, or nothing when the row gives none (the slot stays locked).</summary>
    public static int? GetProductLimit(houseConfig row, int slot)
    {
        var pieces = row.productlimit.Split(',');
        return slot >= 0 && slot < pieces.Length && TryParseStrict(pieces[slot], out int level) ? level : null;
    }

    /// <summary>The (item id, amount) pairs paid to upgrade from this row, position by position of <c>updateItem</c> and <c>number</c>.</summary>
    public static List<(int itemId, int amount)> GetUpgradeCost(houseConfig row)
    {
        var cost = new List<(int, int)>();
        if (string.IsNullOrEmpty(row.updateItem)) return cost;
        var items = row.updateItem.Split(',');
        var numbers = row.number.Split(',');
        for (int i = 0; i < items.Length; i++)
            if (TryParseStrict(items[i], out int id) && i < numbers.Length && TryParseStrict(numbers[i], out int n)) cost.Add((id, n));
        return cost;
    }

    /// <summary>A task target cell: "key:target" gives that key, one piece gives the key "#" (any). A target that is no number is nothing.</summary>
    public static (string key, int? target) GetTaskTarget(string? cell)
    {
        var pieces = (cell ?? "").Split(':');
        if (pieces.Length >= 2) return (pieces[0], TryParseStrict(pieces[1], out int t) ? t : null);
        return ("#", TryParseStrict(pieces[0], out int only) ? only : null);
    }

    /// <summary>A reward cell "item id:amount", or nothing when it does not read so.</summary>
    public static (int itemId, int amount)? GetReward(string? cell)
    {
        var pieces = (cell ?? "").Split(':');
        return pieces.Length >= 2 && TryParseStrict(pieces[0], out int id) && TryParseStrict(pieces[1], out int n) ? (id, n) : null;
    }

    /// <summary>The unlocks of a level: entries "item#id" or "house#id" separated by ";"; a cell without "#" has none.</summary>
    public static List<(string kind, int id)> GetFunctions(string? cell)
    {
        var result = new List<(string, int)>();
        if (string.IsNullOrEmpty(cell) || !cell.Contains('#')) return result;
        foreach (var entry in cell.Split(';'))
        {
            var parts = entry.Split('#');
            if (parts.Length >= 2 && TryParseStrict(parts[1], out int id)) result.Add((parts[0], id));
        }
        return result;
    }
}
