/*
 * Builds the income pop-up: two figure rows and a hint under a UIIncome component on the root.
 * Register ties Build to ViewType.UIIncome, and Build calls Figure once per row, keeping the
 * returned number label in the view. The labels read 0 until other code fills them.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>The income office's figures: the city's people and the gold they bring in a day.</summary>
public static class UIIncomeTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.UIIncome, Build);

    public static SceneObject Build()
    {
        var root = UIKit.PopUpRoot("UIIncome");
        var panel = UIKit.Panel(root, "Panel", "Income", new Vector2(560, 360));
        var view = root.AddComponent<UIIncome>();
        view.close = panel.Close;
        var body = panel.Body;
        view.populbl = Figure(body, "People", Sprites.People, "populbl", 0);
        view.incomelbl = Figure(body, "Gold a day", Sprites.Gold, "incomelbl", 1);
        UIKit.Label(body, "Hint", "Happy people pay more. Collect from the income office when its coin shows.", Style.FontSmall, Style.InkSoft,
            TextAnchor.MiddleCenter, UIKit.Bottom, new Vector2(0, 34), new Vector2(480, 50)).Wrap = true;
        return root;
    }

    /// <summary>
    /// Returns just the number label, since the icon and the caption do not change after building.
    /// The index sets the row's place from the top.
    /// </summary>
    private static TextLabel Figure(SceneObject body, string caption, string sprite, string name, int index)
    {
        var row = UIKit.ListRow(body, "Row" + index, new Vector2(470, 64));
        // The top-centre pivot makes the offset the row's upper edge: row 0 starts at -20 and row
        // 1 at -96. Rows are 64 high on a pitch of 76, which leaves a gap of 12.
        row.RectTransform!.Place(UIKit.Top, new Vector2(0, -20 - index * 76), new Vector2(470, 64), new Vector2(0.5f, 1f));
        UIKit.Icon(row, "Icon", sprite, UIKit.Left, new Vector2(40, 0), new Vector2(44, 44));
        UIKit.Label(row, "Caption", caption, Style.FontBody, Style.InkSoft, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(170, 0), new Vector2(180, 40));
        return UIKit.Label(row, name, "0", Style.FontTitle, Style.Ink, TextAnchor.MiddleRight, UIKit.Right, new Vector2(-90, 0), new Vector2(150, 44), bold: true);
    }
}
