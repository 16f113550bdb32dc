/*
 * Builds one square cell and returns its root, with Register tying Build to the ItemGrid view
 * path. Only the picture and the count vary, so those two are handed to the ItemGrid component
 * through its img and num fields, and both start empty.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>A warehouse cell: a white tile with the item's picture and its count on a pill.</summary>
public static class ItemGridTemplate
{
    public static readonly Vector2 Size = new(118, 118);

    public static void Register() => Resources.RegisterTemplate(ViewType.ItemGrid, Build);

    public static SceneObject Build()
    {
        var root = UIKit.Root("ItemGrid", Size);
        var face = UIKit.Box(root, Style.Row, Color.FromHex("#FBF3E4"), Style.RowRadius, border: 2f, borderColor: Style.RowEdge);
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.22f), 3f, 6f);
        var cell = root.AddComponent<ItemGrid>();
        cell.img = UIKit.Icon(root, "img", "", UIKit.Center, new Vector2(0, 14), new Vector2(66, 66));
        var pill = UIKit.Rect("Count", root, UIKit.Bottom, new Vector2(0, 20), new Vector2(96, 28));
        // A radius of 14 is half the pill's height of 28, which rounds its ends fully.
        UIKit.Box(pill, Style.Well, null, 14f, border: 2f, borderColor: Style.WellEdge).RaycastTarget = false;
        cell.num = UIKit.FillLabel(pill, "num", "", Style.FontBody, Style.Ink, inset: 4f);
        // A long count shrinks from FontBody towards FontTiny instead of outgrowing the pill.
        cell.num.SetBestFit(Style.FontTiny, Style.FontBody);
        return root;
    }
}
