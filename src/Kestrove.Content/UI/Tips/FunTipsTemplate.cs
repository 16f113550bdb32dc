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
        tip.infolbl = TipKit.Row(card, 0, Sprites.Level, "Needs level", "infolbl");
        // The lock sits by the name: at the end of the row it would hide the level.
        UIKit.Marker(card, "Lock", tick: false, UIKit.TopLeft, new System.Numerics.Vector2(30, -32), 28f);
        return root;
    }
}
