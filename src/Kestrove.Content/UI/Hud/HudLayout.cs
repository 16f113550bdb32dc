using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Content.UI.Hud;

/// <summary>
/// The player's HUD along the top of the screen: the city's level, people, warehouse and happiness at the
/// top-left ("RoleInfo"), gold and greenback at the top-right ("RoleMoney"). Flying reward icons land on
/// these objects, so they keep the names the icons look for.
/// </summary>
public static class HudLayout
{
    public static readonly Vector2 ChipSize = new(170, 46);

    public static void Build(SceneObject canvas)
    {
        var info = UIKit.Rect("RoleInfo", canvas, UIKit.TopLeft, new Vector2(14, -12), new Vector2(760, 70), new Vector2(0, 1));
        var level = UIKit.Rect("myLevel", info, UIKit.Left, new Vector2(36, 0), new Vector2(68, 68));
        UIKit.Box(level, ButtonColors.Blue.Top, ButtonColors.Blue.Bottom, 34f, border: 3f, borderColor: Style.White, shadow: true);
        UIKit.Icon(level, "Icon", Sprites.Level, UIKit.Center, Vector2.Zero, new Vector2(44, 44));
        UIKit.Chip(info, "popu", Sprites.People, "", UIKit.Left, new Vector2(170, 0), ChipSize);
        UIKit.Chip(info, "store", Sprites.Warehouse, "", UIKit.Left, new Vector2(352, 0), ChipSize);
        UIKit.Chip(info, "happy", Sprites.Happy, "", UIKit.Left, new Vector2(534, 0), ChipSize);

        var money = UIKit.Rect("RoleMoney", canvas, UIKit.TopRight, new Vector2(-14, -12), new Vector2(380, 70), new Vector2(1, 1));
        UIKit.Chip(money, "gold", Sprites.Gold, "", UIKit.Right, new Vector2(-282, 0), ChipSize);
        UIKit.Chip(money, "money", Sprites.Greenback, "", UIKit.Right, new Vector2(-90, 0), ChipSize);
    }
}
