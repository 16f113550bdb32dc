/*
 * Builds the supply pop-up from the Types table, which gives each supply type a tab icon and a
 * page. Build first makes the arrows and tabs, then the pages, and fills the UIBuildhead
 * component's typelist, imglist and uilist in table order, so one index means the same type in all
 * three. SupplyRow, Note and Lines lay out the page contents. Water, power and park pages hand
 * figures to the component, while the other two hold fixed text.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>
/// The supply overview: a card above the build menu (no dim, so the government cards below stay in reach)
/// with the five supply types as tabs between two arrows, and one page per type.
/// </summary>
public static class UIBuildheadTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.UIBuildhead, Build);

    /// <summary>
    /// The order here sets the tabs from left to right and the index of each type in the view's
    /// lists. A new entry also needs a case in Build's switch, or its page will hold only a title.
    /// </summary>
    private static readonly (GameItemType type, string sprite, string title)[] Types =
    {
        (GameItemType.WaterFactory, Sprites.Water, "Water"),
        (GameItemType.ElectricFactory, Sprites.Power, "Power"),
        (GameItemType.Park, Sprites.Park, "Parks"),
        (GameItemType.Government, Sprites.Government, "Offices"),
        (GameItemType.Fire, Sprites.Fire, "Fire safety"),
    };

    private static readonly Color WaterFill = Color.FromHex("#5EC2FF"), WaterFillBottom = Color.FromHex("#3196E8");
    private static readonly Color PowerFill = Color.FromHex("#FFD24A"), PowerFillBottom = Color.FromHex("#F5A623");
    /// <summary>
    /// Demand has the same colours on the water and power pages, so it is told apart from either
    /// supply bar.
    /// </summary>
    private static readonly Color DemandFill = Color.FromHex("#FF9A7A"), DemandFillBottom = Color.FromHex("#EE6A4A");

    public static SceneObject Build()
    {
        // Without the dim, the panel is raised by 96 from its default anchor position.
        var root = UIKit.PopUpRoot("UIBuildhead", dim: false);
        var panel = UIKit.Panel(root, "Panel", "City Supply", new Vector2(640, 306), position: new Vector2(0, 96));
        var view = root.AddComponent<UIBuildhead>();
        view.close = panel.Close;
        var body = panel.Body;

        // The tab row between the arrows.
        view.leftbtn = UIKit.GlyphButton(body, "leftbtn", Glyphs.ArrowLeft, ButtonColors.Orange, UIKit.TopLeft, new Vector2(30, -36), 56);
        view.rightbtn = UIKit.GlyphButton(body, "rightbtn", Glyphs.ArrowRight, ButtonColors.Orange, UIKit.TopRight, new Vector2(-30, -36), 56);
        var tabs = UIKit.Rect("Tabs", body, UIKit.Top, new Vector2(0, -36), new Vector2(440, 68));
        UIKit.Box(tabs, Style.Well, null, 22f, border: 2f, borderColor: Style.WellEdge).RaycastTarget = false;
        // Tabs are 88 apart: their centres run 44, 132, 220, 308 and 396, which fills the 440 wide
        // row exactly. A sixth type would need a wider row or a smaller step.
        for (int i = 0; i < Types.Length; i++)
        {
            view.typelist.Add((int)Types[i].type);
            view.imglist.Add(UIKit.Icon(tabs, "Tab" + (int)Types[i].type, Types[i].sprite, UIKit.Left, new Vector2(44 + i * 88, 0), new Vector2(54, 54)));
        }

        // The inset of 84 keeps the pages clear of the tab row, which ends 36 + 34 = 70 below the
        // top of the body.
        var pages = UIKit.Fill("Pages", body, 0f, 0f, 0f, 84f);
        // All pages fill the same area and none is hidden here, so they lie on top of one another
        // until one is picked through uilist.
        foreach (var (type, sprite, title) in Types)
        {
            var page = UIKit.Fill("Page" + (int)type, pages);
            UIKit.Label(page, "Title", title, Style.FontHeading, Style.Ink, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -16), new Vector2(400, 32), bold: true);
            // Added in the same order as typelist and imglist above; skipping a type here would
            // shift every later page against its tab.
            view.uilist.Add(page.RectTransform!);
            switch (type)
            {
                // Supply goes in row 0 and demand in row 1 beneath it; SupplyRow returns the bar
                // and label together, so each pair lands in matching view fields.
                case GameItemType.WaterFactory:
                    (view.water1, view.waterlbl1) = SupplyRow(page, "water1", "waterlbl1", "Supply", Sprites.Water, WaterFill, WaterFillBottom, 0);
                    (view.water2, view.waterlbl2) = SupplyRow(page, "water2", "waterlbl2", "Demand", Sprites.People, DemandFill, DemandFillBottom, 1);
                    Note(page, "Water towers and plants supply it; homes and factories need it. Short water makes people unhappy.");
                    break;
                case GameItemType.ElectricFactory:
                    (view.Electric1, view.Electriclbl1) = SupplyRow(page, "Electric1", "Electriclbl1", "Supply", Sprites.Power, PowerFill, PowerFillBottom, 0);
                    (view.Electric2, view.Electriclbl2) = SupplyRow(page, "Electric2", "Electriclbl2", "Demand", Sprites.People, DemandFill, DemandFillBottom, 1);
                    Note(page, "Wind, solar and power plants supply it; homes and factories need it. Short power makes people unhappy.");
                    break;
                // Parks have one bonus figure and no demand to set against it, so this page shows
                // a large number in place of bars.
                case GameItemType.Park:
                    var figure = UIKit.Rect("Figure", page, UIKit.Top, new Vector2(0, -64), new Vector2(300, 64));
                    UIKit.Icon(figure, "Icon", Sprites.People, UIKit.Left, new Vector2(40, 0), new Vector2(56, 56));
                    view.park = UIKit.Label(figure, "park", "+0", Style.FontHuge, Style.Good, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(170, 0), new Vector2(180, 56), bold: true);
                    UIKit.Label(page, "Caption", "people thanks to your parks", Style.FontBody, Style.InkSoft, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -104), new Vector2(460, 28));
                    Note(page, "Each park adds a share of your population. Gardens, fountains and playgrounds add more.");
                    break;
                // This page and the fire page have nothing to update, so no view field is set for
                // them.
                case GameItemType.Government:
                    Lines(page,
                        (Sprites.Task, "The task office hands out city tasks with rewards."),
                        (Sprites.Income, "The income office collects what your people pay."),
                        (Sprites.Build, "Town hall, school and clinic make the city complete."));
                    break;
                case GameItemType.Fire:
                    Lines(page,
                        (Sprites.Fire, "A fire station keeps every home in its reach safe."),
                        (Sprites.Sad, "Without any fire station, happiness drops by 2."),
                        (Sprites.Happy, "Build one early to keep your people at ease."));
                    break;
            }
        }
        return root;
    }

    /// <summary>
    /// Builds one row of icon, caption, bar and number, and returns the two parts that change. The
    /// bar starts empty and the label at "0"; setting one does not update the other, so the caller
    /// has to write both.
    /// </summary>
    private static (Slider bar, TextLabel label) SupplyRow(SceneObject page, string barName, string labelName, string caption, string sprite, Color fill, Color fillBottom, int index)
    {
        // Row 0 is centred at -58 and row 1 at -104; with rows 40 high, that leaves a gap of 6.
        float y = -58 - index * 46;
        var row = UIKit.Rect("Row" + index, page, UIKit.Top, new Vector2(0, y), new Vector2(560, 40));
        UIKit.Icon(row, "Icon", sprite, UIKit.Left, new Vector2(18, 0), new Vector2(32, 32));
        UIKit.Label(row, "Caption", caption, Style.FontBody, Style.Ink, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(90, 0), new Vector2(90, 30), bold: true);
        // The bar covers 181 to 451 of the 560 wide row, between the caption, which ends at 135,
        // and the number, which starts at 468.
        var bar = PanelBits.Bar(row, barName, fill, fillBottom, UIKit.Left, new Vector2(316, 0), new Vector2(270, 26));
        var label = UIKit.Label(row, labelName, "0", Style.FontHeading, Style.Ink, TextAnchor.MiddleRight, UIKit.Right, new Vector2(-46, 0), new Vector2(92, 32), bold: true);
        return (bar, label);
    }

    /// <summary>
    /// Puts a wrapped sentence at the foot of a page. Its centre is 22 up and its height 44, so it
    /// rests exactly on the page's bottom edge.
    /// </summary>
    private static void Note(SceneObject page, string text)
    {
        var note = UIKit.Label(page, "Note", text, Style.FontSmall, Style.InkSoft, TextAnchor.MiddleCenter, UIKit.Bottom, new Vector2(0, 22), new Vector2(540, 44));
        note.Wrap = true;
    }

    /// <summary>
    /// Fills a page with fixed tip lines below its title, one per pair; with no pairs it adds
    /// nothing.
    /// </summary>
    private static void Lines(SceneObject page, params (string sprite, string text)[] lines)
    {
        // Three lines are centred at -58, -100 and -142, which puts the end of the last 44 high
        // row at 164 below the page top.
        for (int i = 0; i < lines.Length; i++)
            PanelBits.TipLine(page, "Line" + i, lines[i].sprite, lines[i].text, UIKit.Top, new Vector2(0, -58 - i * 42), 520);
    }
}
