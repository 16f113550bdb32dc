/*
 * Lays out the two currency chips from the right edge inwards and stores their buttons and labels
 * in a UIRoleMoney on the root.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Hud;

/// <summary>Gold and greenback at the top-right, each with a "+" into its store. Flying coins land on "gold" and "money".</summary>
public static class RoleMoneyTemplate
{
    public const float GoldWidth = 196f;
    public const float MoneyWidth = 176f;
    public const float Gap = 12f;

    /// <summary>
    /// 196 + 12 + 176 = 384 wide. The height is borrowed from RoleInfoTemplate, and both roots sit
    /// 10 below the top, so the chips of both blocks line up.
    /// </summary>
    public static readonly Vector2 Size = new(GoldWidth + Gap + MoneyWidth, RoleInfoTemplate.HeadSize);

    public static UIRoleMoney Build(SceneObject canvas)
    {
        var root = UIKit.Rect("RoleMoney", canvas, UIKit.TopRight, new Vector2(-Style.EdgeMargin, -10), Size, new Vector2(1, 1));
        var view = root.AddComponent<UIRoleMoney>();

        // The middle lies at -176 - 12 - 98 = -286, so gold spans -384 to -188 and leaves the gap
        // before money, which starts at -176.
        var gold = HudKit.Chip(root, "gold", Sprites.Gold, "goldlbl", UIKit.Right, new Vector2(-MoneyWidth - Gap - GoldWidth * 0.5f, 0), GoldWidth, plus: true);
        view.gold = gold.Button;
        view.goldlbl = gold.Label;

        var money = HudKit.Chip(root, "money", Sprites.Greenback, "moneybl", UIKit.Right, new Vector2(-MoneyWidth * 0.5f, 0), MoneyWidth, plus: true);
        view.money = money.Button;
        view.moneybl = money.Label;
        return view;
    }
}
