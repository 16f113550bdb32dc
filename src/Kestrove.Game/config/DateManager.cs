namespace Kestrove.Game;

/// <summary>The six balance tables as lists of rows, in file order.</summary>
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

    public List<houseConfig> GetHomeList(int type) => AllhomeData.FindAll(r => r.type == type && (r.level == 1 || r.level == 0));

    public houseConfig? GetHomeNext(int type, int nextLevel, int nextId) => AllhomeData.Find(r => r.type == type && r.level == nextLevel && r.Id == nextId);

    public itemConfig? GetItemInfo(int id) => AllItemData.Find(r => r.Id == id);

    public playexpConfig? GetCurrentLv(int level) => AllPlayexpData.Find(r => r.level == level);

    public signinConfig? GetSignin(int id) => AllSiginData.Find(r => r.Id == id);

    public citydailyConfig? GetCitydailyInfo(int id) => AllCitydailyData.Find(r => r.Id == id);
}
