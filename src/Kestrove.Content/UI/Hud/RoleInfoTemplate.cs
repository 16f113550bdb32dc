/*
 * Lays out the left block of the HUD and connects it to a UIRoleInfo on its root. Build makes the
 * root, lets BuildLevel fill the first 262 units with avatar, badge and experience bar, then sets
 * three equal chips to the right of it. Each button, label and image is stored in the view as it
 * is made, so the view needs no search by name. Positions are running sums of the width constants,
 * and Size must stay in step with them.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Hud;

/// <summary>
/// The city's figures at the top-left: the avatar with the level badge and the experience bar ("myLevel"),
/// then people, warehouse and happiness. Flying icons land on "myLevel", "popu", "store" and "happy".
/// </summary>
public static class RoleInfoTemplate
{
    public const float LevelWidth = 262f;
    public const float HeadSize = 84f;
    public const float BadgeSize = 36f;
    public const float Gap = 10f;
    public const float ChipWidth = 150f;

    /// <summary>
    /// 262 + 3 * (10 + 150) = 742 wide and 84 high. The 3 is the number of chips, so adding or
    /// removing one in Build means changing it here too.
    /// </summary>
    public static readonly Vector2 Size = new(LevelWidth + 3 * (Gap + ChipWidth), HeadSize);

    public static UIRoleInfo Build(SceneObject canvas)
    {
        var root = UIKit.Rect("RoleInfo", canvas, UIKit.TopLeft, new Vector2(Style.EdgeMargin, -10), Size, new Vector2(0, 1));
        var view = root.AddComponent<UIRoleInfo>();

        BuildLevel(root, view);

        // x is the middle of a chip, hence the half width: 262 + 10 + 75 = 347. Each later step
        // adds 160, giving 507 and 667, and the last chip ends at 667 + 75 = 742, exactly the
        // root's width.
        float x = LevelWidth + Gap + ChipWidth * 0.5f;
        var popu = HudKit.Chip(root, "popu", Sprites.People, "populbl", UIKit.Left, new Vector2(x, 0), ChipWidth);
        view.popu = popu.Button;
        view.populbl = popu.Label;

        x += Gap + ChipWidth;
        var store = HudKit.Chip(root, "store", Sprites.Warehouse, "storelbl", UIKit.Left, new Vector2(x, 0), ChipWidth);
        view.store = store.Button;
        view.storelbl = store.Label;

        x += Gap + ChipWidth;
        var happy = HudKit.Chip(root, "happy", Sprites.Happy, "happylbl", UIKit.Left, new Vector2(x, 0), ChipWidth);
        // HudKit.Chip names every icon "Icon"; this one gets a name of its own, and the view also
        // keeps the image.
        happy.Icon.SceneObject.Name = "happyimg";
        view.happyBtn = happy.Button;
        view.happylbl = happy.Label;
        view.happyimg = happy.Icon;
        return view;
    }

    /// <summary>The avatar, the level badge on its corner and the experience bar beside it; the whole block is one button.</summary>
    private static void BuildLevel(SceneObject root, UIRoleInfo view)
    {
        var level = UIKit.Rect("myLevel", root, UIKit.Left, new Vector2(LevelWidth * 0.5f, 0), new Vector2(LevelWidth, HeadSize));
        // Starts at the avatar's middle (42) and runs 220 units to the block's right edge at 262.
        // The avatar is added later and covers the pill's left end, so the two look joined.
        var pill = UIKit.Rect("Pill", level, UIKit.Left, new Vector2(HeadSize * 0.5f, -2), new Vector2(LevelWidth - HeadSize * 0.5f, 44f), new Vector2(0, 0.5f));
        var face = UIKit.Box(pill, Style.Chip, null, 22f, border: 2f, borderColor: Style.ChipEdge);
        var button = level.AddComponent<Button>();
        button.TargetGraphic = face;
        view.myLevel = button;

        // Runs from 90, just right of the avatar, for 160 units to 250, which leaves 12 units
        // before the pill ends.
        var track = UIKit.Rect("Track", level, UIKit.Left, new Vector2(HeadSize + 6f, -2), new Vector2(LevelWidth - HeadSize - 18f, 24f), new Vector2(0, 0.5f));
        var groove = UIKit.Box(track, new Color(0f, 0f, 0f, 0.42f), null, 12f, border: 1.5f, borderColor: new Color(1f, 1f, 1f, 0.18f));
        groove.RaycastTarget = false;
        var fill = UIKit.Fill("expPro", track, 3f).AddComponent<Image>();
        fill.Sprite = HudKit.BarFill;
        fill.FillMethod = FillMethod.Horizontal;
        // The bar starts empty and its label blank, so no made-up progress shows before the view
        // sets real figures.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        view.expPro = fill;
        view.explbl = UIKit.FillLabel(track, "explbl", "", Style.FontTiny, Style.White);
        view.explbl.SetBestFit(10, Style.FontTiny);

        var headObj = UIKit.Rect("uiHead", level, UIKit.Left, new Vector2(HeadSize * 0.5f, 0), new Vector2(HeadSize, HeadSize));
        var ring = UIKit.Box(headObj, ButtonColors.Blue.Top, ButtonColors.Blue.Bottom, HeadSize, border: 3f, borderColor: Style.White, shadow: true);
        ring.ShadowBlur = 8f;
        ring.ShadowOffset = new Vector2(0, -3);
        var head = headObj.AddComponent<UIHead>();
        head.head = UIKit.Icon(headObj, "head", Sprites.Avatar(0), UIKit.Center, new Vector2(0, 2), new Vector2(HeadSize * 0.7f, HeadSize * 0.7f));
        view.uiHead = head;

        // Centred at (74, -30) from the block's left middle, so it sticks out 8 units to the right
        // of the avatar and 6 below it. It is added after the avatar in order to lie on top.
        var badge = UIKit.Rect("Badge", level, UIKit.Left, new Vector2(HeadSize - 10f, -HeadSize * 0.5f + 12f), new Vector2(BadgeSize, BadgeSize));
        var disc = UIKit.Box(badge, ButtonColors.Orange.Top, ButtonColors.Orange.Bottom, BadgeSize, border: 2.5f, borderColor: Style.White);
        UIKit.Drop(disc, Style.Shadow, 2f, 4f);
        view.levellbl = UIKit.FillLabel(badge, "levellbl", "", Style.FontSmall, Style.White, inset: 3f);
        view.levellbl.SetBestFit(11, Style.FontSmall);
    }
}
