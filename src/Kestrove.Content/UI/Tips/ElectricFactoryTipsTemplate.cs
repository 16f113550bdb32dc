/*
 * Builds the power works tip on the shared TipKit card and stores its three labels in the
 * ElectricFactoryTips component on the root.
 */
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Tips;

/// <summary>The tip of a power works card: the power it supplies and its price.</summary>
public static class ElectricFactoryTipsTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.ElectricFactoryTips, Build);

    public static SceneObject Build()
    {
        // The row count sets the card's height, here 64 + 2 * 36 + 14 = 150, so it must match the
        // rows added below.
        var (root, card) = TipKit.Card("ElectricFactoryTips", 2);
        var tip = root.AddComponent<ElectricFactoryTips>();
        tip.namelbl = TipKit.Name(card);
        tip.vallbl = TipKit.Row(card, 0, Sprites.Power, "Power", "vallbl");
        tip.pricelbl = TipKit.Row(card, 1, Sprites.Gold, "Price", "pricelbl");
        return root;
    }
}
