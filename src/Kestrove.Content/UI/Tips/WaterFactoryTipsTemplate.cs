/*
 * Builds the water works tip from a two-row TipKit card and gives the WaterFactoryTips component
 * the labels for name, amount and price.
 */
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Tips;

/// <summary>The tip of a water works card: the water it supplies and its price.</summary>
public static class WaterFactoryTipsTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.WaterFactoryTips, Build);

    public static SceneObject Build()
    {
        var (root, card) = TipKit.Card("WaterFactoryTips", 2);
        var tip = root.AddComponent<WaterFactoryTips>();
        tip.namelbl = TipKit.Name(card);
        // Row returns only the value label, created empty; the icon and caption are fixed here.
        tip.vallbl = TipKit.Row(card, 0, Sprites.Water, "Water", "vallbl");
        tip.pricelbl = TipKit.Row(card, 1, Sprites.Gold, "Price", "pricelbl");
        return root;
    }
}
