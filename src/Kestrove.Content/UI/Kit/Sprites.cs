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
    public const string People = "icon_people";
    public const string Exp = "icon_exp";
    public const string Level = "icon_level";
    public const string Warehouse = "icon_warehouse";
    /// <summary>The happy face; the HUD shows it at happiness 50 and more.</summary>
    public const string Happy = "137";
    /// <summary>The sad face, below 50.</summary>
    public const string Sad = "138";
    public const string Power = "icon_power";
    public const string PowerShort = "icon_power_short";
    public const string Water = "icon_water";
    public const string WaterShort = "icon_water_short";

    // notices and marks
    public const string Note = "icon_note";
    public const string Helmet = "icon_helmet";
    public const string Bin = "icon_bin";
    public const string Build = "icon_build";
    public const string Clock = "icon_clock";
    public const string Star = "icon_star";
    public const string Gift = "icon_gift";

    // HUD buttons and menu categories
    public const string Friend = "icon_friend";
    public const string SignIn = "icon_signin";
    public const string Setting = "icon_setting";
    public const string Task = "icon_task";
    public const string Road = "icon_road";
    public const string RoadRemove = "icon_road_remove";
    public const string Homes = "icon_menu_home";
    public const string Stores = "icon_menu_store";
    public const string Factories = "icon_menu_factory";
    public const string Government = "icon_menu_government";
    public const string Supply = "icon_supply";

    /// <summary>The avatar pictures a player can choose, by avatar number.</summary>
    public static string Avatar(int index) => "avatar_" + index;
    public const int AvatarCount = 8;
}
