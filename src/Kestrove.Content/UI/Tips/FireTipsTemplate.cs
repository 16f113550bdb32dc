using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Tips;

/// <summary>The tip of a fire station card: the square it covers, its price and the level it needs.</summary>
public static class FireTipsTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.FireTips, Build);

    public static SceneObject Build()
    {
        var (root, card) = TipKit.Card("FireTips", 3);
        var tip = root.AddComponent<FireTips>();
        tip.namelbl = TipKit.Name(card);
        tip.vallbl = TipKit.Row(card, 0, "icon_fire_station", "Covers", "vallbl");
        tip.pricelbl = TipKit.Row(card, 1, Sprites.Gold, "Price", "pricelbl");
        tip.lvlbl = TipKit.Row(card, 2, Sprites.Level, "Level", "lvlbl");
        (_, tip.gou) = TipKit.Markers(card, 2);
        card.Find("Row2/suo")!.SetActive(false);
        return root;
    }
}
