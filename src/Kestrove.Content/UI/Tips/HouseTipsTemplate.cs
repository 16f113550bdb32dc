using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Tips;

/// <summary>The tip of a home card: its name and the people who move in.</summary>
public static class HouseTipsTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.HouseTips, Build);

    public static SceneObject Build()
    {
        var (root, card) = TipKit.Card("HouseTips", 1);
        var tip = root.AddComponent<HomeTips>();
        tip.namelbl = TipKit.Name(card);
        tip.infolbl = TipKit.Row(card, 0, Sprites.People, "People", "infolbl");
        return root;
    }
}
