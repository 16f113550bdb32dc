/*
 * Builds a scene with a tip tree on the left and a card carousel on the right. Register hands the
 * scene registry a factory, and Build then makes the canvas, the backdrop and the two panels in
 * that order. The tree's rows are not made here: BuildTree gives its manager four templates, whose
 * builders call TitleRow and TextRow. The carousel's cards are made at once in a loop, and
 * uiFinish is called when they are all in place.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Lists;

/// <summary>
/// A developer's scene of the two list widgets (<c>--scene Kestrove/Scenes/ListWidgets</c>): on the left a
/// foldable tree of city tips that its manager builds at start (the second title folds with its arrow), on
/// the right a vertical carousel of numbered cards for the drag and the wheel. The city's task list is the
/// carousel's real use; this scene shows the vertical axis and the tree, which the city does not use.
/// </summary>
public static class ListWidgetsScene
{
    public const string Name = "Kestrove/Scenes/ListWidgets";

    /// <summary>Scene paths the tests look at.</summary>
    public const string TreePath = "Canvas/Tree//TreeRoot";
    /// <summary>
    /// The list is not a direct child of the Carousel panel: Body and Well lie between them, where
    /// the path has its double slash. Renaming the panel or the list breaks this path.
    /// </summary>
    public const string CarouselPath = "Canvas/Carousel//list";

    public const int CardCount = 7;
    /// <summary>
    /// Title rows use the full size. Text rows take only the width and set their own height of 84,
    /// enough for wrapped text.
    /// </summary>
    private static readonly Vector2 RowSize = new(500, 56);
    private static readonly Vector2 CardSize = new(300, 92);

    /// <summary>
    /// The builders are lambdas, so no row is made while these fields are being set. That matters
    /// for FoldingTitle, whose row uses s_open and s_closed, which are declared further down and so
    /// are initialised later.
    /// </summary>
    public static readonly Template Title = new("ListWidgets/Title", () => TitleRow("Building the city", toggle: false));
    public static readonly Template TitleText = new("ListWidgets/TitleText", () => TextRow("Drag a card from the build menu onto the ground, then confirm it with the green tick."));
    public static readonly Template FoldingTitle = new("ListWidgets/FoldingTitle", () => TitleRow("Roads and traffic", toggle: true));
    public static readonly Template FoldingText = new("ListWidgets/FoldingText", () => TextRow("Pick the road button and drag across the ground; cars drive in once a road reaches the entrance."));

    /// <summary>A down chevron on an orange disc: the fold arrow of an open title.</summary>
    private static readonly Sprite s_open = new("tree_open", new Vector2(32, 32), new[]
    {
        SpriteShape.Circle(0.5f, 0.5f, 0.5f, ButtonColors.Orange.Bottom),
        SpriteShape.Line(new Vector2(0.26f, 0.62f), new Vector2(0.5f, 0.36f), 0.13f, Color.White),
        SpriteShape.Line(new Vector2(0.5f, 0.36f), new Vector2(0.74f, 0.62f), 0.13f, Color.White),
    });

    /// <summary>A right chevron on a blue disc: the fold arrow of a closed title.</summary>
    private static readonly Sprite s_closed = new("tree_closed", new Vector2(32, 32), new[]
    {
        SpriteShape.Circle(0.5f, 0.5f, 0.5f, ButtonColors.Blue.Bottom),
        SpriteShape.Line(new Vector2(0.4f, 0.26f), new Vector2(0.66f, 0.5f), 0.13f, Color.White),
        SpriteShape.Line(new Vector2(0.66f, 0.5f), new Vector2(0.4f, 0.74f), 0.13f, Color.White),
    });

    /// <summary>
    /// Only the factory is stored here; the objects are made when it is called, and each call
    /// builds a new set.
    /// </summary>
    public static void Register() => Engine.SceneGraph.Scenes.Register(Name, () => new[] { Build() });

    private static SceneObject Build()
    {
        var canvas = UIFactory.CreateCanvas("Canvas", withEventSystem: true);
        canvas.ReferenceResolution = Style.Reference;
        var root = canvas.SceneObject;
        // Made before the panels, because later children lie over earlier ones; added last, it
        // would cover them.
        var back = UIKit.Fill("Back", root).AddComponent<Image>();
        back.Color = Color.FromHex("#7FB77E");

        BuildTree(root);
        BuildCarousel(root);
        return root;
    }

    private static void BuildTree(SceneObject root)
    {
        var panel = UIKit.Panel(root, "Tree", "City Tips", new Vector2(580, 520), close: false, position: new Vector2(-300, 0));
        // The top pivot keeps the upper edge in place, 8 units below the top of the body. The body
        // is 536 × 446 after the panel's insets, so a tree of 500 × 420 fits.
        var tree = UIKit.Rect("TreeRoot", panel.Body, UIKit.Top, new Vector2(0, -8), new Vector2(RowSize.X, 420), new Vector2(0.5f, 1f));
        var column = tree.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10f;
        var manager = tree.AddComponent<TreeViewNodeManager>();
        // The root node sits on the same object as the manager and the column layout, so rows
        // placed under that node are stacked by the layout.
        manager.RootNode = tree.AddComponent<TreeViewNode>();
        // The four templates alternate title and text: a plain title with its tip, then a folding
        // title with its tip. Swapping two of them would put a tip under the wrong title.
        manager.NodeTemplete = Title;
        manager.NodeTemplete2 = TitleText;
        manager.NodeTemplete3 = FoldingTitle;
        manager.NodeTemplete4 = FoldingText;
    }

    private static SceneObject TitleRow(string text, bool toggle)
    {
        var row = new SceneObject(toggle ? "FoldingTitle" : "Title") { Layer = Layers.UI };
        row.MakeRect().Place(UIKit.Center, Vector2.Zero, RowSize);
        UIKit.Box(row, ButtonColors.Blue.Top, ButtonColors.Blue.Bottom, Style.RowRadius, border: 2f, borderColor: Style.White, lip: 4f, lipColor: ButtonColors.Blue.Lip);
        // The label is placed by its middle, so 24 + 200 puts the left edge of the 400-wide box at
        // 24. It ends at 424, clear of the fold arrow, which starts at 449.
        UIKit.Label(row, "Text", text, Style.FontHeading, Style.White, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(24 + 200, 0), new Vector2(400, 40), bold: true);
        row.AddComponent<TreeViewNode>();
        if (!toggle) return row;
        var fold = UIKit.Rect("Fold", row, UIKit.Right, new Vector2(-32, 0), new Vector2(38, 38));
        var closed = fold.AddComponent<Image>();
        closed.Sprite = s_closed;
        // The open arrow fills the closed one and hides it while the toggle is on. It ignores the
        // pointer, so presses land on the closed image beneath, which is the toggle's target
        // graphic.
        var open = UIKit.Fill("Open", fold).AddComponent<Image>();
        open.Sprite = s_open;
        open.RaycastTarget = false;
        var t = fold.AddComponent<Toggle>();
        t.TargetGraphic = closed;
        t.Checkmark = open;
        // Starts the title with the closed arrow, without raising the toggle's change event while
        // the row is still being built.
        t.SetIsOnWithoutNotify(false);
        return row;
    }

    private static SceneObject TextRow(string text)
    {
        var row = new SceneObject("Text") { Layer = Layers.UI };
        row.MakeRect().Place(UIKit.Center, Vector2.Zero, new Vector2(RowSize.X, 84));
        // The row keeps the full column width, and only this inner box is indented by 40, so a tip
        // reads as belonging to the title above it.
        var inner = UIKit.Fill("Inner", row, 40f, 0f, 0f, 0f);
        UIKit.Box(inner, Style.Row, Color.FromHex("#FBF6EE"), Style.RowRadius, border: 2f, borderColor: Style.RowEdge);
        UIKit.Marker(inner, "Mark", tick: true, UIKit.Left, new Vector2(26, 0), 26f);
        var label = UIKit.Label(inner, "Text", text, Style.FontSmall, Style.Ink, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(48 + 190, 0), new Vector2(380, 72));
        label.Wrap = true;
        return row;
    }

    private static void BuildCarousel(SceneObject root)
    {
        var panel = UIKit.Panel(root, "Carousel", "Carousel", new Vector2(420, 520), close: false, position: new Vector2(330, 0));
        var well = UIKit.Well(panel.Body, "Well", UIKit.Center, new Vector2(0, 0), new Vector2(360, 420));
        var list = UIKit.Fill("list", well, 4f);
        // The image is invisible but still gives the list a surface for the pointer, so a drag can
        // also begin in the gaps between cards.
        list.AddComponent<Image>().Color = Color.Clear;
        list.AddComponent<RectMask>();
        var content = UIKit.Rect("grid", list, UIKit.Top, Vector2.Zero, new Vector2(352, 100), new Vector2(0.5f, 1f));
        var column = content.AddComponent<VerticalLayoutGroup>();
        // The gap leaves room for the enlarged centre card: 92 × 1.12 is about 103, or 5.5 more on
        // each side. Its width of 300 × 1.12 = 336 also stays within the 352 of the list, so the
        // mask does not cut its sides.
        column.Spacing = 22f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        // Replaces the starting height of 100 with that of the cards: 7 × 92 + 6 × 22 = 776, more
        // than the 412 visible, so there is something to scroll.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var scroll = list.AddComponent<ScrollList>();
        scroll.Content = content.RectTransform;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var carousel = list.AddComponent<CenterOnChild>();
        carousel.Dir = ScrollDir.Vertical;
        carousel.AddMask = true;
        carousel.CenterChildScale = new Vector3(1.12f, 1.12f, 1.12f);

        for (int i = 0; i < CardCount; i++)
        {
            var card = UIKit.Rect("Card" + i, content, UIKit.Top, Vector2.Zero, CardSize);
            UIKit.Box(card, Style.Row, Color.FromHex("#FBF6EE"), Style.RowRadius, border: 2f, borderColor: Style.RowEdge);
            UIKit.Icon(card, "Icon", Sprites.Star, UIKit.Left, new Vector2(48, 0), new Vector2(52, 52));
            UIKit.Label(card, "Text", "Card " + (i + 1), Style.FontHeading, Style.Ink, TextAnchor.MiddleLeft, UIKit.Left, new Vector2(100 + 90, 0), new Vector2(180, 40), bold: true);
            // Added last so it covers the card's icon and text. It starts fully transparent and
            // ignores the pointer, so at first it changes nothing.
            var mask = UIKit.Box(UIKit.Fill("mask", card), Style.White.WithAlpha(0f), null, Style.RowRadius);
            mask.RaycastTarget = false;
            // One mask is added per card, in card order, so an index means the same card in both
            // lists.
            carousel.ChildMasks.Add(new ScrollViewImage { type = ImageType.Image, image = mask });
        }
        // Must follow the loop, when the cards and their masks exist, and the number passed must
        // match them.
        carousel.uiFinish(CardCount);
    }
}
