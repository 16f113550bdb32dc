using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Tips;

/// <summary>The tip of a park card: the joy it adds, its price and the level it needs.</summary>
public static class ParkTipsTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.ParkTips, Build);

    public static SceneObject Build()
    {
        var (root, card) = TipKit.Card("ParkTips", 3);
        var tip = root.AddComponent<ParkTips>();
        tip.namelbl = TipKit.Name(card);
        tip.vallbl = TipKit.Row(card, 0, Sprites.Happy, "Happiness", "vallbl");
        tip.pricelbl = TipKit.Row(card, 1, Sprites.Gold, "Price", "pricelbl");
        tip.lvlbl = TipKit.Row(card, 2, Sprites.Level, "Level", "lvlbl");
        (_, tip.gou) = TipKit.Markers(card, 2);
        card.Find("Row2/suo")!.SetActive(false);
        return root;
    }
}
