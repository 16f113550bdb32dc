/*
 * Builds the gold store pop-up and hands its close button, balance label and card grid to a
 * UIGoldStore component. Register ties Build to ViewType.GoldStore. The grid is left empty, with
 * its layout already set for cards of GoldItemTemplate.Size.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>The gold store: the greenback the city has, and a row of offer cards (greenback for gold).</summary>
public static class UIGoldStoreTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.GoldStore, Build);

    public static SceneObject Build()
    {
        var root = UIKit.PopUpRoot("UIGoldStore");
        var panel = UIKit.Panel(root, "Panel", "Gold Store", new Vector2(1000, 490));
        var view = root.AddComponent<UIGoldStore>();
        view.close = panel.Close;
        var body = panel.Body;

        // The 600-wide label is placed by its centre, so 10 + 300 puts its left edge 10 from the
        // body's edge.
        UIKit.Label(body, "Intro", "Exchange greenback for gold coins to build faster.", Style.FontBody, Style.InkSoft, TextAnchor.MiddleLeft,
            UIKit.TopLeft, new Vector2(10 + 300, -26), new Vector2(600, 32), bold: true);
        var balance = UIKit.Chip(body, "Balance", Sprites.Greenback, "0", UIKit.TopRight, new Vector2(-100, -26), new Vector2(190, 46), dark: false);
        view.moneylbl = balance.Text;
        // The chip names its own text object, so it is renamed here to match the view's field.
        balance.Text.SceneObject.Name = "moneylbl";

        var shelf = UIKit.Well(body, "Shelf", UIKit.Bottom, new Vector2(0, 170), new Vector2(956, 336));
        var grid = UIKit.Fill("grid", shelf, 10f);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = GoldItemTemplate.Size;
        layout.Spacing = new Vector2(14, 14);
        // A single fixed row makes added cards extend sideways and not wrap, and the middle
        // alignment keeps a short row centred on the shelf.
        layout.Constraint = GridConstraint.FixedRowCount;
        layout.ConstraintCount = 1;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        view.grid = grid.RectTransform;
        return root;
    }
}
