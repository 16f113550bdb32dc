/*
 * Builds the item tip directly from UIKit parts, as it needs one line of text and none of TipKit's
 * icon rows. The stretched root carries the ItemTips component, and the centred card holds the
 * label it is given.
 */
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Tips;

/// <summary>The tip of a warehouse cell: a small label with the item's name.</summary>
public static class ItemTipsTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.ItemTips, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("ItemTips") { Layer = Layers.UI };
        root.MakeRect().Stretch();
        var card = UIKit.Rect("Card", root, UIKit.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(180, 48));
        // The radius of 24 is half the height of 48, which makes the ends fully round.
        UIKit.Box(card, Style.Chip, null, 24f, border: 2f, borderColor: Style.ChipEdge).RaycastTarget = false;
        var fit = card.AddComponent<FitInCanvas>();
        fit.ScaleDown = false;
        var tip = root.AddComponent<ItemTips>();
        tip.namelbl = UIKit.FillLabel(card, "namelbl", "", Style.FontBody, Style.White);
        return root;
    }
}
