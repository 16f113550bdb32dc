/*
 * Builds the tabbed city pop-up and its two edit windows. Build creates the panel, a toggle per
 * tab and then the four pages, each made by its own method on top of Page, which also draws a lit
 * copy of the page's tab over the bar. Window makes the rename and description windows, hidden at
 * first, and Build fetches their buttons by object name. Each page carries its own component
 * (Kestrove1 to Kestrove4) for its labels, while UIKestrove on the root holds tabs, pages and
 * windows. Tabs and pages are matched by position, so their order must agree.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>
/// The city-info pop-up: four tabs over four pages (the city card, progress with the unlocks, happiness,
/// people), and on top the rename and description windows. Each page draws its own tab in the lit look over
/// the tab bar, so the tab of the page shown stands out without any code.
/// </summary>
public static class UIKestroveTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.UIKestrove, Build);

    /// <summary>
    /// Shared by the bar, by TabX and by the lit copies in Page; a change here moves all three
    /// together. Four tabs and three gaps make a bar of 4 * 196 + 3 * 10 = 814.
    /// </summary>
    private const float TabWidth = 196f, TabHeight = 52f, TabGap = 10f;
    /// <summary>
    /// Indexed by the page number passed to Page as well as by the tab loop, so a title's position
    /// decides both the tab and the page it names. The bar width is computed for four tabs, so a
    /// fifth title would not fit it.
    /// </summary>
    private static readonly string[] TabTitles = { "City", "Progress", "Happiness", "People" };

    /// <summary>The field takes a few more characters than a name may have, so an over-long name shows its count in red rather than stopping dead.</summary>
    public const int NameCap = UIKestrove.NameLimit + 8;
    /// <summary>
    /// Room for ten characters past the limit, for the same reason as the name's cap.
    /// </summary>
    public const int DescCap = UIKestrove.DescLimit + 10;

    public static SceneObject Build()
    {
        var root = UIKit.PopUpRoot("UIKestrove");
        var panel = UIKit.Panel(root, "Panel", "My City", new Vector2(900, 520));
        var view = root.AddComponent<UIKestrove>();
        view.close = panel.Close;
        var body = panel.Body;

        // The bar is placed by its centre, so half its height downwards puts its upper edge on the
        // top of the body.
        var bar = UIKit.Rect("TabBar", body, UIKit.Top, new Vector2(0, -TabHeight * 0.5f), new Vector2(4 * TabWidth + 3 * TabGap, TabHeight));
        var group = bar.AddComponent<ToggleGroup>();
        for (int i = 0; i < TabTitles.Length; i++)
        {
            var tab = UIKit.Rect("tab" + (i + 1), bar, UIKit.Left, new Vector2(TabX(i), 0), new Vector2(TabWidth, TabHeight));
            // The plain look that a tab always has in the bar; the lit look is not set here but
            // drawn over it by the page in Page.
            var face = UIKit.Box(tab, ButtonColors.Cream.Top, ButtonColors.Cream.Bottom, 16f, border: 2f, borderColor: Style.RowEdge, lip: 4f, lipColor: ButtonColors.Cream.Lip);
            UIKit.FillLabel(tab, "Text", TabTitles[i], Style.FontBody, Style.InkSoft);
            var toggle = tab.AddComponent<Toggle>();
            toggle.TargetGraphic = face;
            // The first tab is switched on before the toggle joins the group and without raising a
            // change event, so building the tree does not run any tab-change handling.
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.Group = group;
            view.tabs.Add(toggle);
        }

        // The top inset of 52 + 16 = 68 keeps the pages clear of the bar. Page relies on the same
        // 16 to get back up to the bar, so change both together.
        var pages = UIKit.Fill("Pages", body, 0f, 0f, 0f, TabHeight + 16f);
        // Added in tab order: pages[i] belongs to tabs[i], and the index each page method hands to
        // Page must be that same i. The pages are left active here; choosing the one to show is up
        // to the view.
        view.pages.Add(CityPage(pages, body));
        view.pages.Add(ProgressPage(pages, body));
        view.pages.Add(HappinessPage(pages, body));
        view.pages.Add(PeoplePage(pages, body));

        (view.nameWin, var name) = Window(root, "nameWin", "Rename your city", "nameInput", "Your city's name", NameCap, new Vector2(480, 64));
        // The input field, the counter and the hint come from the one text box that Window made,
        // so they describe the same input.
        view.nameInput = name.Field;
        view.nameCount = name.Count;
        view.nameHint = name.Hint;
        // The path depends on the object names given in Window (Card, btnOk, btnCancel). The
        // null-forgiving mark silences the compiler only, so renaming one of them there breaks
        // this at run time and not at compile time.
        view.nameOk = view.nameWin.Find("Card/btnOk")!.GetComponent<Button>();
        view.nameCancel = view.nameWin.Find("Card/btnCancel")!.GetComponent<Button>();

        (view.infoWin, var info) = Window(root, "infoWin", "Describe your city", "infoInput", "A line about your city", DescCap, new Vector2(640, 64));
        view.infoInput = info.Field;
        view.infoCount = info.Count;
        view.infoHint = info.Hint;
        view.infoOk = view.infoWin.Find("Card/btnOk")!.GetComponent<Button>();
        view.infoCancel = view.infoWin.Find("Card/btnCancel")!.GetComponent<Button>();
        return root;
    }

    /// <summary>
    /// Centre of tab i measured from the bar's left edge: half a tab plus i steps of 206, which
    /// gives 98, 304, 510 and 716.
    /// </summary>
    private static float TabX(int i) => TabWidth * 0.5f + i * (TabWidth + TabGap);

    /// <summary>A page filling the area under the tabs, with its own tab drawn lit over the tab bar.</summary>
    private static SceneObject Page(SceneObject pages, SceneObject body, string name, int index)
    {
        var page = UIKit.Fill(name, pages);
        // The width turns TabX, measured from the bar's left edge, into an offset from the page's
        // centre: tab 0 lands at -407 + 98 = -309 and tab 3 at 309. Upwards, 26 + 16 = 42 above
        // the page's top, which lies 68 below the body's top, gives -26, the centre line of the
        // bar.
        float barWidth = 4 * TabWidth + 3 * TabGap;
        // In the page's own space: the bar sits above the page, centred like it.
        var lit = UIKit.Rect("TabLit", page, UIKit.Top, new Vector2(-barWidth * 0.5f + TabX(index), TabHeight * 0.5f + 16f), new Vector2(TabWidth, TabHeight));
        var face = UIKit.Box(lit, ButtonColors.Blue.Top, ButtonColors.Blue.Bottom, 16f, border: 2f, borderColor: Style.White, lip: 4f, lipColor: ButtonColors.Blue.Lip);
        // The lit copy covers a real toggle; with raycasts off on the face and the caption it is
        // decoration and does not take the pointer itself.
        face.RaycastTarget = false;
        var caption = UIKit.FillLabel(lit, "Text", TabTitles[index], Style.FontBody, Style.White);
        caption.RaycastTarget = false;
        return page;
    }

    // ---------------------------------------------------------------- page 1: the city card

    private static SceneObject CityPage(SceneObject pages, SceneObject body)
    {
        var page = Page(pages, body, "Kestrove1", 0);
        var card = page.AddComponent<Kestrove1>();

        var well = UIKit.Well(page, "Card", UIKit.Center, new Vector2(0, 0), new Vector2(820, 350));
        // The avatar in a white ring, its level on a badge below.
        var ring = UIKit.Rect("Avatar", well, UIKit.Left, new Vector2(150, 22), new Vector2(190, 190));
        var disc = UIKit.Box(ring, Style.White, Color.FromHex("#F1E6D2"), 95f, border: 5f, borderColor: Style.Ribbon, shadow: true);
        disc.RaycastTarget = false;
        // Avatar 0 is a starting picture; the image is kept in card.head so that it can be changed
        // later.
        card.head = UIKit.Icon(ring, "head", Sprites.Avatar(0), UIKit.Center, Vector2.Zero, new Vector2(136, 136));
        var badge = UIKit.Rect("Level", well, UIKit.Left, new Vector2(150, -104), new Vector2(170, 50));
        UIKit.Box(badge, ButtonColors.Orange.Top, ButtonColors.Orange.Bottom, 25f, border: 3f, borderColor: Style.White, lip: 4f, lipColor: ButtonColors.Orange.Lip).RaycastTarget = false;
        UIKit.Icon(badge, "Icon", Sprites.Level, UIKit.Left, new Vector2(30, 2), new Vector2(36, 36));
        UIKit.Label(badge, "Caption", "Lv.", Style.FontBody, Style.White, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(82, 0), new Vector2(40, 30), bold: true);
        card.lvlbl = UIKit.Label(badge, "lvlbl", "1", Style.FontTitle, Style.White, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(132, 0), new Vector2(60, 40), bold: true);

        // Items in the right-hand column are placed by their centres, so the offset is written as
        // the column's left edge, 300, plus half the item's width: 300 + 230 for 460 wide, and 300
        // + 100 for the button.
        PanelBits.Caption(well, "NameCaption", "CITY NAME", UIKit.TopLeft, new Vector2(300 + 230, -46), 460);
        var nameBox = UIKit.Rect("NameBox", well, UIKit.TopLeft, new Vector2(300 + 230, -100), new Vector2(460, 74));
        UIKit.Box(nameBox, Style.Row, Color.FromHex("#FBF6EE"), 18f, border: 2f, borderColor: Style.RowEdge).RaycastTarget = false;
        // This placeholder and namelbl fill the same box with the same inset, so they would
        // overlap if both showed text. It is kept as a scene object so that it can be switched on
        // and off as a whole.
        card.noname = UIKit.FillLabel(nameBox, "noname", "No name yet", Style.FontHeading, Style.InkSoft.WithAlpha(0.6f), TextAnchor.MiddleLeft, bold: false, inset: 20f).SceneObject;
        card.namelbl = UIKit.FillLabel(nameBox, "namelbl", "", Style.FontHuge, Style.Ink, TextAnchor.MiddleLeft, inset: 20f);
        // The font may shrink from FontHuge down to 20 to fit a long name; the ellipsis on the
        // next line is for names that still do not fit at 20.
        card.namelbl.SetBestFit(20, Style.FontHuge);
        card.namelbl.Overflow = TextOverflow.Ellipsis;
        card.setBtn = UIKit.Button(well, "setBtn", "Rename", ButtonColors.Blue, UIKit.TopLeft, new Vector2(300 + 100, -180), new Vector2(200, 60));

        // The limit is read from UIKestrove.NameLimit, the constant NameCap is also built on, so
        // the text follows when the limit changes.
        var hint = UIKit.Label(well, "Hint", "Your name shows to visitors of your city. Keep it short and sweet: up to " + UIKestrove.NameLimit + " characters.",
            Style.FontSmall, Style.InkSoft, TextAnchor.UpperLeft, UIKit.TopLeft, new Vector2(300 + 230, -262), new Vector2(460, 60));
        hint.Wrap = true;
        return page;
    }

    // ---------------------------------------------------------------- page 2: progress and unlocks

    private static SceneObject ProgressPage(SceneObject pages, SceneObject body)
    {
        var page = Page(pages, body, "Kestrove2", 1);
        var progress = page.AddComponent<Kestrove2>();

        PanelBits.Caption(page, "AboutCaption", "ABOUT THE CITY", UIKit.TopLeft, new Vector2(20 + 300, -16), 600);
        var about = UIKit.Well(page, "About", UIKit.Top, new Vector2(0, -78), new Vector2(820, 88));
        progress.infolbl = UIKit.Label(about, "infolbl", "", Style.FontBody, Style.Ink, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(20 + 300, 0), new Vector2(600, 70));
        // The description may take more than one line; wrapping uses the 70-high label first, and
        // the ellipsis cuts what is left over.
        progress.infolbl.Wrap = true;
        progress.infolbl.Overflow = TextOverflow.Ellipsis;
        progress.setBtn = UIKit.Button(about, "setBtn", "Edit", ButtonColors.Blue, UIKit.Right, new Vector2(-86, 0), new Vector2(140, 54), Style.FontBody);

        var exp = UIKit.ListRow(page, "Exp", new Vector2(820, 56));
        // Placed by its top edge at -138. The well above is 88 high around -78 and so ends at
        // -122, which leaves a gap of 16.
        exp.RectTransform!.Place(UIKit.Top, new Vector2(0, -138), new Vector2(820, 58), new Vector2(0.5f, 1f));
        UIKit.Icon(exp, "Icon", Sprites.Exp, UIKit.Left, new Vector2(34, 0), new Vector2(38, 38));
        UIKit.Label(exp, "Caption", "Experience in this level", Style.FontBody, Style.InkSoft, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(70 + 150, 0), new Vector2(300, 36), bold: true);
        progress.explbl = UIKit.Label(exp, "explbl", "0/0", Style.FontHeading, Style.Ink, TextAnchor.MiddleRight, UIKit.Right, new Vector2(-130, 0), new Vector2(220, 40), bold: true);

        PanelBits.Caption(page, "UnlockCaption", "UNLOCKED AT THIS LEVEL", UIKit.TopLeft, new Vector2(20 + 300, -224), 600);
        var shelf = UIKit.Well(page, "Unlocks", UIKit.Top, new Vector2(0, -306), new Vector2(820, 130));
        // Lies in the centre of the same shelf as the grid below, so the two are meant to be shown
        // in turn. The view gets the scene object, as the text itself does not change.
        progress.empty = UIKit.Label(shelf, "empty", "Nothing new at this level: keep building!", Style.FontBody, Style.InkSoft, TextAnchor.MiddleCenter,
            UIKit.Center, Vector2.Zero, new Vector2(600, 40)).SceneObject;
        // Starts with no width: the single fixed row and the centred alignment set below let the
        // cells spread to both sides of the shelf's middle, whatever their number.
        var grid = UIKit.Rect("grid", shelf, UIKit.Center, Vector2.Zero, new Vector2(0, Kestrove2.Cell));
        var layout = grid.AddComponent<GridLayoutGroup>();
        // The cell side is taken from Kestrove2, the component that receives this grid, so the
        // layout and the page's code share one size.
        layout.CellSize = new Vector2(Kestrove2.Cell, Kestrove2.Cell);
        layout.Constraint = GridConstraint.FixedRowCount;
        layout.ConstraintCount = 1;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        progress.grid = grid.RectTransform;
        return page;
    }

    // ---------------------------------------------------------------- pages 3 and 4: the figures

    private static SceneObject HappinessPage(SceneObject pages, SceneObject body)
    {
        var page = Page(pages, body, "Kestrove3", 2);
        var figures = page.AddComponent<Kestrove3>();
        // The two figure pages mirror each other: here happiness is the big figure and people the
        // small one, and PeoplePage swaps them. Both fill the same-named fields, each on its own
        // component.
        figures.happylbl = BigFigure(page, "happylbl", Sprites.Happy, "Happiness", "%");
        figures.pupobl = SmallFigure(page, "pupobl", Sprites.People, "People");
        Tips(page,
            (Sprites.Water, "Every unit of water or power the city is short of costs one point of happiness."),
            (Sprites.Fire, "A city without a fire station loses 2 points."),
            (Sprites.Income, "Happy people pay more at the income office: up to a fifth more at 100%."));
        return page;
    }

    private static SceneObject PeoplePage(SceneObject pages, SceneObject body)
    {
        var page = Page(pages, body, "Kestrove4", 3);
        var figures = page.AddComponent<Kestrove4>();
        figures.pupobl = BigFigure(page, "pupobl", Sprites.People, "People", "");
        // The small figure has no unit label, so the percent sign goes into the caption.
        figures.happylbl = SmallFigure(page, "happylbl", Sprites.Happy, "Happiness %");
        Tips(page,
            (Sprites.Homes, "Homes bring people; upgrading a home brings more."),
            (Sprites.Park, "Parks add a share of your population on top."),
            (Sprites.Gold, "Every two people add a gold coin to the day's income."));
        return page;
    }

    /// <summary>
    /// Returns the number label alone for the page's component to keep. An empty unit means no unit
    /// label is made and the number is centred in the well.
    /// </summary>
    private static TextLabel BigFigure(SceneObject page, string name, string sprite, string caption, string unit)
    {
        // Written as edge plus half the size: the left edge is at 20 and the top at 10, so the
        // well ends 280 below the page's top.
        var box = UIKit.Well(page, "Figure", UIKit.TopLeft, new Vector2(20 + 170, -10 - 135), new Vector2(340, 270));
        UIKit.Icon(box, "Icon", sprite, UIKit.Top, new Vector2(0, -68), new Vector2(96, 96));
        TextLabel label;
        if (unit.Length > 0)
        {
            // The number ends just right of the middle and its unit follows it.
            label = UIKit.Label(box, name, "0", 56, Style.Ink, TextAnchor.MiddleRight, UIKit.Top, new Vector2(-86, -164), new Vector2(220, 64), bold: true);
            // The number's label is 220 wide around -86 and ends at 24; the unit, 40 wide around
            // 54, starts at 34. The gap stays 10 however many digits the right-aligned number has.
            UIKit.Label(box, "Unit", unit, Style.FontTitle, Style.InkSoft, TextAnchor.MiddleLeft, UIKit.Top, new Vector2(54, -170), new Vector2(40, 40), bold: true);
        }
        else label = UIKit.Label(box, name, "0", 56, Style.Ink, TextAnchor.MiddleCenter, UIKit.Top, new Vector2(0, -164), new Vector2(300, 64), bold: true);
        UIKit.Label(box, "Caption", caption, Style.FontBody, Style.InkSoft, TextAnchor.MiddleCenter, UIKit.Bottom, new Vector2(0, 26), new Vector2(300, 30), bold: true);
        return label;
    }

    private static TextLabel SmallFigure(SceneObject page, string name, string sprite, string caption)
    {
        var row = UIKit.ListRow(page, "Other", new Vector2(340, 56));
        // Centre pivot, with the top edge at 292 and half the height of 56 added: the row starts
        // 12 below the big figure's well and ends at 348.
        row.RectTransform!.Place(UIKit.TopLeft, new Vector2(20 + 170, -292 - 28), new Vector2(340, 56), UIKit.Center);
        UIKit.Icon(row, "Icon", sprite, UIKit.Left, new Vector2(32, 0), new Vector2(36, 36));
        UIKit.Label(row, "Caption", caption, Style.FontBody, Style.InkSoft, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(64 + 80, 0), new Vector2(160, 36), bold: true);
        return UIKit.Label(row, name, "0", Style.FontHeading, Style.Ink, TextAnchor.MiddleRight, UIKit.Right, new Vector2(-70, 0), new Vector2(110, 40), bold: true);
    }

    private static void Tips(SceneObject page, params (string sprite, string text)[] tips)
    {
        // The top edge is at 10 and the height is 338, so the well ends at 348, level with the
        // small figure's row on the left.
        var box = UIKit.Well(page, "Tips", UIKit.TopRight, new Vector2(-20 - 225, -10 - 169), new Vector2(450, 338));
        PanelBits.Caption(box, "Caption", "GOOD TO KNOW", UIKit.Top, new Vector2(0, -26), 400, TextAnchor.MiddleCenter);
        for (int i = 0; i < tips.Length; i++)
        {
            // Tips sit 88 apart, at -92, -180 and -268. A fourth would land at -356, below the end
            // of the 338-high well, so more than three need a new layout.
            var line = PanelBits.TipLine(box, "Tip" + i, tips[i].sprite, tips[i].text, UIKit.Top, new Vector2(0, -92 - i * 88), 400);
            // Keeps the width that TipLine set and changes just the height to 70, which leaves 18
            // between neighbouring tips.
            line.RectTransform.SizeDelta = new Vector2(line.RectTransform.SizeDelta.X, 70);
        }
    }

    // ---------------------------------------------------------------- the two edit windows

    private static (SceneObject win, TextBoxParts box) Window(SceneObject root, string name, string title, string inputName, string placeholder, int cap, Vector2 boxSize)
    {
        // Added straight to the root after the panel, so the window and its dimmed shade cover the
        // whole pop-up and not just the page area.
        var win = UIKit.Fill(name, root);
        var shade = win.AddComponent<Image>();
        shade.Color = Style.Dim;
        // Leaves 50 on either side of the text box: the name window's card is 580 wide and the
        // description window's 740.
        float width = boxSize.X + 100f;
        var card = UIKit.Rect("Card", win, UIKit.Center, new Vector2(0, 20), new Vector2(width, 300));
        UIKit.Box(card, Style.Paper, Style.PaperBottom, Style.PanelRadius, border: 3f, borderColor: Style.PaperEdge, shadow: true);
        // The margin asks for a little more room than the usual edge margin; the title ribbon
        // sticks out above the card's top edge.
        card.AddComponent<FitInCanvas>().Margin = Style.EdgeMargin + 8f;
        // The ribbon takes four fifths of the card but at most 380. Both windows reach that cap,
        // as 580 * 0.8 is already 464; a card narrower than 475 would get a narrower ribbon.
        var ribbon = UIKit.Rect("TitleBar", card, UIKit.Top, new Vector2(0, 8), new Vector2(MathF.Min(width * 0.8f, 380f), Style.TitleHeight));
        UIKit.Box(ribbon, Style.Ribbon, Style.RibbonBottom, 20f, border: 3f, borderColor: Style.White, lip: 5f, lipColor: Style.RibbonLip);
        UIKit.FillLabel(ribbon, "Title", title, Style.FontTitle, Style.White, inset: 8f);

        var box = PanelBits.TextBox(card, inputName, placeholder, cap, UIKit.Top, new Vector2(0, -106), boxSize);
        // Build looks up this button and the next by these exact names under Card, so the names
        // are part of the contract between the two methods.
        UIKit.Button(card, "btnCancel", "Cancel", ButtonColors.Grey, UIKit.Bottom, new Vector2(-120, 52), new Vector2(200, 62));
        UIKit.Button(card, "btnOk", "OK", ButtonColors.Green, UIKit.Bottom, new Vector2(120, 52), new Vector2(200, 62));
        // Hidden until code holding nameWin or infoWin activates it. Build can still find the
        // buttons inside afterwards because it searches from the window object itself.
        win.SetActive(false);
        return (win, box);
    }
}
