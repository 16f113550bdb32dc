/*
 * Builds the factory tip from TipKit parts: a name above two icon rows, whose empty labels go to
 * the FactoryTips component.
 */
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Tips;

/// <summary>The tip of a factory card: what it makes and its price.</summary>
public static class FactoryTipsTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.FactoryTips, Build);

    public static SceneObject Build()
    {
        var (root, card) = TipKit.Card("FactoryTips", 2);
        var tip = root.AddComponent<FactoryTips>();
        tip.namelbl = TipKit.Name(card);
        // Row indexes start at 0 and must stay below the count given to Card, or the row falls
        // beneath the card's edge.
        tip.vallbl = TipKit.Row(card, 0, "icon_factory_workshop", "Output", "vallbl");
        tip.pricelbl = TipKit.Row(card, 1, Sprites.Gold, "Price", "pricelbl");
        return root;
    }
}
