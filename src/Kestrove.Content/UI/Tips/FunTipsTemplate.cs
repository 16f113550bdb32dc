using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Tips;

/// <summary>The tip of a locked production slot: the product and the level that unlocks it.</summary>
public static class FunTipsTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.funTips, Build);

    public static SceneObject Build()
    {
        var (root, card) = TipKit.Card("funTips", 1);
        var tip = root.AddComponent<funTips>();
        tip.namelbl = TipKit.Name(card);
        tip.infolbl = TipKit.Row(card, 0, Sprites.Level, "Unlocks at", "infolbl");
        UIKit.Marker(card.Find("Row0")!, "Lock", tick: false, UIKit.Right, new System.Numerics.Vector2(-20, 0), 26f);
        return root;
    }
}
