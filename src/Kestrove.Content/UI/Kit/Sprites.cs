namespace Kestrove.Content.UI.Kit;

/// <summary>
/// The names of the pictures the screens use that do not come from a table cell (the tables name their own
/// rows' pictures). Every template takes its picture names from here, so the atlas and the screens agree in
/// one place.
/// </summary>
public static class Sprites
{
    // resources (the item table's own names)
    public const string Steel = "icon_item_steel";
    public const string Nail = "icon_item_nail";
    public const string Wood = "icon_item_wood";
    public const string Plank = "icon_item_plank";
    public const string Gold = "icon_item_gold";
    public const string Greenback = "icon_item_greenback";

    // city figures
    public const string People = "people";
    public const string Exp = "exp";
    public const string Level = "level";
    public const string Warehouse = "warehouse";
    /// <summary>The happy face; the HUD shows it at happiness 50 and more.</summary>
    public const string Happy = "137";
    /// <summary>The sad face, below 50.</summary>
    public const string Sad = "138";
    public const string Power = "power";
    public const string PowerShort = "power_short";
    public const string Water = "water";
    public const string WaterShort = "water_short";

    // notices and marks
    public const string Note = "note";
    public const string Helmet = "casque";
    public const string Bin = "delete";
    public const string Build = "city";
    public const string Clock = "timer";
    public const string Star = "star";
    public const string Gift = "gift";

    // HUD buttons and menu categories
    public const string Friend = "friend";
    public const string SignIn = "signin";
    public const string Setting = "setting";
    public const string Task = "task";
    public const string Road = "road_add";
    public const string RoadRemove = "road_remove";
    public const string Homes = "category_home";
    public const string Stores = "category_store";
    public const string Factories = "category_factory";
    public const string Government = "category_government";
    public const string Supply = "chart";

    public const string Income = "income";
    public const string Shop = "shop";
    public const string Lock = "lock";
    public const string Tick = "tick";
    public const string Upgrade = "upgrade";
    public const string Reward = "reward";
    public const string Calendar = "calendar";
    public const string Info = "info";
    public const string Park = "park";
    public const string Fire = "fire";
    public const string RoadCategory = "category_road";

    // information panels
    public const string Question = "question";
    public const string Sound = "sound_on";
    public const string Music = "music";
    public const string Heart = "heart";
    public const string Bell = "bell";

    /// <summary>The avatar pictures a player can choose: sprites "90" to "97" (avatar 0 is "90").</summary>
    public static string Avatar(int index) => (90 + index).ToString(System.Globalization.CultureInfo.InvariantCulture);
    public const int AvatarCount = 8;
}
