using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.worldui;

namespace Kestrove.Content.UI.WorldUI;

/// <summary>
/// One product card in its socket: a sunken socket, the card (white face, the product's picture, its name)
/// that the finger lifts out of it, and over both the lock cover with the level that unlocks it.
/// </summary>
public static class ProductCardTemplate
{
    public static readonly Vector2 Size = new(100, 128);

    public static (GameUIProductionDragItem drag, SceneObject suo) Build(SceneObject row, int index, Vector2 at)
    {
        var socket = UIKit.Rect("Product" + index, row, UIKit.Left, at, Size);
        UIKit.Box(socket, Style.Well, null, Style.RowRadius, border: 2f, borderColor: Style.WellEdge).RaycastTarget = false;

        var dragObj = UIKit.Fill("DragItem" + index, socket, 4f);
        var face = UIKit.Box(dragObj, Style.Row, Color.FromHex("#FBF3E4"), Style.RowRadius - 2f, border: 2f, borderColor: Style.RowEdge);
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.22f), 3f, 6f);
        var drag = dragObj.AddComponent<GameUIProductionDragItem>();
        drag.face = face;
        drag.image = UIKit.Icon(dragObj, "Icon", "", UIKit.Center, new Vector2(0, 14), new Vector2(68, 68));
        drag.namelbl = UIKit.Label(dragObj, "namelbl", "", Style.FontSmall, Style.Ink, TextAnchor.MiddleCenter, UIKit.Bottom, new Vector2(0, 18), new Vector2(Size.X - 12, 24), bold: true);
        drag.namelbl.RaycastTarget = false;

        // The lock lies over the card and lets the pointer through, so a locked card still hears its tap.
        var suo = UIKit.Fill("suo" + index, socket);
        UIKit.Box(suo, Style.Paper.WithAlpha(0.7f), null, Style.RowRadius).RaycastTarget = false;
        UIKit.Marker(suo, "Lock", tick: false, UIKit.Center, new Vector2(0, 12), 42f);
        var limit = UIKit.Rect("limit", suo, UIKit.Bottom, new Vector2(0, 20), new Vector2(Size.X - 12, 26));
        // Opaque, so the product's name under the cover does not show through the tag.
        UIKit.Box(limit, Style.InkSoft, Style.Ink, 13f).RaycastTarget = false;
        drag.limit = limit;
        drag.limitlbl = UIKit.FillLabel(limit, "limitlbl", "", Style.FontTiny, Style.White);
        drag.limitlbl.RaycastTarget = false;
        return (drag, suo);
    }
}
