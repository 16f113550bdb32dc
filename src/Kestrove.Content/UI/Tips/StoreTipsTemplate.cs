using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Tips;

/// <summary>The tip of a material store card: price and the level it needs, with a lock or a tick.</summary>
public static class StoreTipsTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.StoreTips, Build);

    public static SceneObject Build()
    {
        var (root, card) = TipKit.Card("StoreTips", 2);
        var tip = root.AddComponent<StoreTips>();
        tip.namelbl = TipKit.Name(card);
        tip.pricelbl = TipKit.Row(card, 0, Sprites.Gold, "Price", "pricelbl");
        tip.lvlbl = TipKit.Row(card, 1, Sprites.Level, "Level", "lvlbl");
        (tip.suo, tip.gou) = TipKit.Markers(card, 1);
        return root;
    }
}
