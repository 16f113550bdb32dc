using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Tips;

/// <summary>
/// The tip of a government card, with one layout for each building that has a tap action: the task office
/// (node1), the warehouse (node2) and the income office (node3). Each ends with whether another may be built.
/// </summary>
public static class GovernmentTipsTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.GovernmentTips, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("GovernmentTips") { Layer = Layers.UI };
        root.MakeRect().Stretch();
        var tip = root.AddComponent<GovernmentTips>();

        var (n1, c1) = Layout(root, "node1", 1);
        tip.node1 = n1;
        tip.namelbl1 = TipKit.Name(c1, "namelbl1");
        tip.vallbl1 = TipKit.Row(c1, 0, Sprites.Gold, "Price", "vallbl1");
        tip.suo1 = UIKit.Marker(c1.Find("Row0")!, "suo1", tick: false, UIKit.Right, new System.Numerics.Vector2(-20, 0), 26f);
        tip.infolbl1 = TipKit.Info(c1, 1, "infolbl1");

        var (n2, c2) = Layout(root, "node2", 2);
        tip.node2 = n2;
        tip.namelbl2 = TipKit.Name(c2, "namelbl2");
        tip.vallbl2 = TipKit.Row(c2, 0, Sprites.Warehouse, "Capacity", "vallbl2");
        tip.lvlbl2 = TipKit.Row(c2, 1, Sprites.Level, "Level", "lvlbl2");
        (tip.suo2, tip.gou2) = TipKit.Markers(c2, 1, "suo2", "gou2");
        tip.infolbl2 = TipKit.Info(c2, 2, "infolbl2");

        var (n3, c3) = Layout(root, "node3", 2);
        tip.node3 = n3;
        tip.namelbl3 = TipKit.Name(c3, "namelbl3");
        tip.pricelbl3 = TipKit.Row(c3, 0, Sprites.Gold, "Price", "pricelbl3");
        tip.lvlbl3 = TipKit.Row(c3, 1, Sprites.Level, "Level", "lvlbl3");
        (tip.suo3, tip.gou3) = TipKit.Markers(c3, 1, "suo3", "gou3");
        tip.infolbl3 = TipKit.Info(c3, 2, "infolbl3");
        return root;
    }

    // A layout is a stretched node holding its own card, so each keeps the tip's position as its centre.
    private static (SceneObject node, SceneObject card) Layout(SceneObject root, string name, int rows)
    {
        var (node, card) = TipKit.Card(name, rows);
        node.SetParent(root);
        node.MakeRect().Stretch();
        var r = card.RectTransform!;
        r.SetSize(r.Size + new System.Numerics.Vector2(0, 30));
        node.SetActive(false);
        return (node, card);
    }
}
