/*
 * Builds the sign-in pop-up: a header with two labels left empty for the UISignin component, and
 * below it a grid with one card per day. Each card is instantiated from the separate SiginItem
 * template, told its day, and added to the view's list in day order. The grid's size is worked out
 * from the card size, the spacing and the day count, while the panel's size is fixed.
 */
using System.Globalization;
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>The sign-in calendar: a line on the cycle's progress, then the 30 day cards in six columns.</summary>
public static class UISigninTemplate
{
    public const int Columns = 6;
    public static readonly Vector2 Spacing = new(10, 14);

    public static void Register() => Resources.RegisterTemplate(ViewType.Signin, Build);

    public static SceneObject Build()
    {
        var root = UIKit.PopUpRoot("UISignin");
        var panel = UIKit.Panel(root, "Panel", "Daily Sign-in", new Vector2(900, 608));
        var view = root.AddComponent<UISignin>();
        view.close = panel.Close;
        var body = panel.Body;

        var header = UIKit.Rect("Header", body, UIKit.Top, new Vector2(0, -18), new Vector2(856, 36));
        UIKit.Box(header, Style.Well, null, 18f, border: 2f, borderColor: Style.WellEdge);
        UIKit.Icon(header, "Icon", Sprites.Calendar, UIKit.Left, new Vector2(26, 0), new Vector2(30, 30));
        view.dayslbl = UIKit.Label(header, "dayslbl", "", Style.FontBody, Style.Ink, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(162, 0), new Vector2(220, 30), bold: true);
        UIKit.Icon(header, "Gift", Sprites.Gift, UIKit.Right, new Vector2(-24, 0), new Vector2(28, 28));
        view.infolbl = UIKit.Label(header, "infolbl", "", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleRight, UIKit.Right, new Vector2(-262, 0), new Vector2(440, 30));

        var size = SiginItemTemplate.Size;
        // Integer division rounded up, so a part-filled last row still counts: 30 days in 6
        // columns give 35 / 6 = 5 rows, and 31 would give 6.
        int rows = (SigninManager.Days + Columns - 1) / Columns;
        // Gaps lie only between cards, hence one fewer than the columns or rows: 6 columns add 5 *
        // 10 = 50 to the width.
        var gridSize = new Vector2(Columns * size.X + (Columns - 1) * Spacing.X, rows * size.Y + (rows - 1) * Spacing.Y);
        var grid = UIKit.Rect("grid", body, UIKit.Top, new Vector2(0, -52), gridSize, new Vector2(0.5f, 1f));
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = size;
        layout.Spacing = Spacing;
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = Columns;
        for (int i = 0; i < SigninManager.Days; i++)
        {
            var card = Resources.Instantiate(ViewType.SiginItem, grid);
            // A null card ends the loop, leaving the grid and view.list with only the days before
            // it.
            if (card == null) break;
            card.Name = "SiginItem" + i.ToString(CultureInfo.InvariantCulture);
            // Names count from 0 but days from 1, so SiginItem0 is day 1.
            SiginItemTemplate.SetDay(card, i + 1);
            var cell = card.GetComponent<SiginItem>();
            // A card without the component stays in the grid but not in the list, which would
            // shift the list index of each later day.
            if (cell != null) view.list.Add(cell);
        }
        return root;
    }
}
