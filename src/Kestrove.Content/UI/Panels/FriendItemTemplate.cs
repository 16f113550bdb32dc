/*
 * Builds one row of the friend list and registers that builder under ViewType.FriendItem. Build
 * creates the row without a parent, lays its parts out at fixed offsets and stores them in a
 * FriendItem, leaving the name, level and people texts empty. Head makes the framed picture from a
 * given parent, anchor and size, so it can also be used outside the row.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>A city of the friend list: a round head picture, the name, a level pill and the people, and a visit button.</summary>
public static class FriendItemTemplate
{
    public static readonly Vector2 Size = new(540, 100);

    /// <summary>
    /// Hands over the method and not a finished row, so nothing is built at this point.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(ViewType.FriendItem, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("FriendItem") { Layer = Layers.UI };
        root.MakeRect().Place(UIKit.TopLeft, Vector2.Zero, Size, new Vector2(0, 1));
        var box = UIKit.Box(root, Style.Row, Color.FromHex("#FBF6EE"), Style.RowRadius, border: 2f, borderColor: Style.RowEdge);
        UIKit.Drop(box, Style.Shadow.WithAlpha(0.18f), 3f, 5f);
        var cell = root.AddComponent<FriendItem>();

        cell.head = Head(root, "head", UIKit.Left, new Vector2(56, 0), 76f);

        cell.namelbl = UIKit.Label(root, "namelbl", "", Style.FontHeading, Style.Ink, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(250, 16), new Vector2(260, 32), bold: true);
        // The name spans x = 120 to 380 and the visit button begins at 392, so a long name is
        // shortened instead of running under the button.
        cell.namelbl.Overflow = TextOverflow.Ellipsis;

        // Level and people, shown when the entry knows them.
        var details = UIKit.Rect("details", root, UIKit.Left, new Vector2(270, -20), new Vector2(300, 30));
        // The level pill, the icon and the people count share this parent, so switching it off
        // hides them together.
        cell.details = details;
        var level = UIKit.Rect("Level", details, UIKit.Left, new Vector2(38, 0), new Vector2(76, 28));
        UIKit.Box(level, ButtonColors.Blue.Top, ButtonColors.Blue.Bottom, 14f).RaycastTarget = false;
        cell.lvlbl = UIKit.FillLabel(level, "lvlbl", "", Style.FontSmall, Style.White);
        UIKit.Icon(details, "PeopleIcon", Sprites.People, UIKit.Left, new Vector2(102, 0), new Vector2(26, 26));
        cell.pupobl = UIKit.Label(details, "pupobl", "", Style.FontBody, Style.InkSoft, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(176, 0), new Vector2(110, 26), bold: true);

        // Centred on the head's x = 56 and added after it, so the badge draws over the picture's
        // lower edge. It starts switched off.
        var mine = UIKit.Rect("mine", root, UIKit.Left, new Vector2(56, -40), new Vector2(58, 22));
        UIKit.Box(mine, ButtonColors.Orange.Top, ButtonColors.Orange.Bottom, 11f, border: 2f, borderColor: Style.White).RaycastTarget = false;
        UIKit.FillLabel(mine, "Text", "YOU", Style.FontTiny, Style.White);
        cell.mine = mine;
        mine.SetActive(false);

        cell.visit = UIKit.Button(root, "visit", "Visit", ButtonColors.Green, UIKit.Right, new Vector2(-82, 0), new Vector2(132, 56), Style.FontBody);
        return root;
    }

    /// <summary>A round framed head picture that shows an avatar (its <see cref="UIHead.head"/> is set).</summary>
    public static UIHead Head(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var frame = UIKit.Rect(name, parent, anchor, position, new Vector2(size, size));
        var disc = UIKit.Box(frame, Color.FromHex("#D7EEFF"), Color.FromHex("#A9D6F7"), size, border: 3f, borderColor: Style.White);
        UIKit.Drop(disc, Style.Shadow.WithAlpha(0.25f), 2f, 4f);
        disc.RaycastTarget = false;
        var head = frame.AddComponent<UIHead>();
        // The picture takes 0.74 of the frame, about 56 units in the row's 76, which leaves the
        // disc showing around it. Avatar 0 is the picture until head.head is given another.
        head.head = UIKit.Icon(frame, "img", Sprites.Avatar(0), UIKit.Center, Vector2.Zero, new Vector2(size * 0.74f, size * 0.74f));
        return head;
    }
}
