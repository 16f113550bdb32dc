/*
 * Builds the scene tree of one card and returns its root, while Register ties Build to the
 * GoldItem view path. Each call makes a fresh tree and puts a GoldItem component on the root,
 * whose fields receive the parts that change: name, picture, gold amount, price and button. The
 * name and picture start empty and both numbers at "0", so a new card shows nothing useful until
 * those fields are filled.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>An offer card of the gold store: its name, its picture on a sunny disc, the gold it gives, and the green buy button with the greenback price.</summary>
public static class GoldItemTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.GoldItem, Build);

    public static readonly Vector2 Size = new(172, 300);

    public static SceneObject Build()
    {
        var root = new SceneObject("GoldItem") { Layer = Layers.UI };
        root.MakeRect().SetSize(Size);
        var face = UIKit.Box(root, Style.Row, Color.FromHex("#FBF6EE"), 20f, border: 2f, borderColor: Style.RowEdge);
        UIKit.Drop(face, Style.Shadow.WithAlpha(0.2f), 4f, 6f);
        face.RaycastTarget = false;
        var card = root.AddComponent<GoldItem>();

        card.namelbl = UIKit.Label(root, "namelbl", "", Style.FontBody, Style.Ink, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -28), new Vector2(160, 30), bold: true);
        // Shrinks a long name, down to size 13, to keep it inside the 160 by 30 box.
        card.namelbl.SetBestFit(13, Style.FontBody);
        var disc = UIKit.Rect("Disc", root, UIKit.Top, new Vector2(0, -110), new Vector2(118, 118));
        // The radius of 59 is half of the 118 side, which turns the square box into a circle;
        // change the two together.
        UIKit.Box(disc, Color.FromHex("#FFF1C2"), Color.FromHex("#FFE08A"), 59f, border: 3f, borderColor: Style.White).RaycastTarget = false;
        card.img = UIKit.Icon(disc, "img", "", UIKit.Center, Vector2.Zero, new Vector2(86, 86));

        var gets = UIKit.Rect("Gets", root, UIKit.Top, new Vector2(0, -194), new Vector2(150, 36));
        UIKit.Icon(gets, "Icon", Sprites.Gold, UIKit.Left, new Vector2(18, 0), new Vector2(30, 30));
        // The shift of 16 clears the icon: the icon covers 3 to 33 of the 150 wide row, and the
        // label 36 to 146.
        card.getNum = UIKit.Label(gets, "getNum", "0", Style.FontHeading, Style.Ink, TextAnchor.MiddleCenter, UIKit.Center, new Vector2(16, 0), new Vector2(110, 34), bold: true);

        card.buy = UIKit.Button(root, "buy", "", ButtonColors.Green, UIKit.Bottom, new Vector2(0, 44), new Vector2(146, 58));
        var price = card.buy.SceneObject;
        var money = UIKit.Icon(price, "Icon", Sprites.Greenback, UIKit.Left, new Vector2(28, 2), new Vector2(30, 30));
        card.num = UIKit.Label(price, "num", "0", Style.FontHeading, Style.White, TextAnchor.MiddleCenter, UIKit.Center, new Vector2(16, 2), new Vector2(90, 34), bold: true);
        // The button's face, the greenback icon and the price go into one list so they can be
        // treated alike; a graphic added to the button later needs adding here too.
        card.greyed.Add(card.buy.TargetGraphic!);
        card.greyed.Add(money);
        card.greyed.Add(card.num);
        return root;
    }
}
