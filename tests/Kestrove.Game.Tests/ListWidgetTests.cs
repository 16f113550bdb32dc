/*
 * Drives the list widgets' scene with taps, drags and wheel steps and checks its two lists. The
 * tree tests cover row order, folding and removal of TreeViewNode; the carousel tests cover how
 * CenterOnChild works out snap positions, picks the nearest and moves the content there.
 * StartScene has to run before Root, Carousel or Canvas is used, since these look up their objects
 * in the loaded scene at each call. Cases that the scene lacks are built on its canvas by Node and
 * Fixture.
 */
using System.Numerics;
using Kestrove.Content.UI.Lists;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.ui;

namespace Kestrove.Game.Tests;

/// <summary>The tree view and the vertical carousel of the list widgets' scene, through touches and the wheel.</summary>
public class ListWidgetTests : CityTest
{
    private SceneObject Canvas => World.Find("Canvas")!;

    /// <summary>
    /// The two frames after loading give the rows and cards time to be laid out before a test
    /// measures or touches them.
    /// </summary>
    private void StartScene()
    {
        StartWorld();
        Host.LoadScene(ListWidgetsScene.Name);
        Host.Step(2);
    }

    // ---------------------------------------------------------------- tree

    private TreeViewNode Root => ScenePath.FindActive(World.Scene, ListWidgetsScene.TreePath)!.GetComponent<TreeViewNode>()!;

    /// <summary>
    /// Names of the tree rows that are active now, in child order. A folded row is still a child
    /// and is only left out here.
    /// </summary>
    private string[] Shown() => Root.SceneObject.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();

    [Fact]
    public void The_tree_lists_its_rows_in_tree_order_and_the_second_title_folds_with_its_arrow()
    {
        StartScene();
        var root = Root;
        Assert.Equal(new[] { "Title", "Text", "FoldingTitle", "Text" }, root.SceneObject.Children.Select(c => c.Name));
        var order = new List<TreeViewNode>();
        root.SortTreeIntoList(order);
        // SortTreeIntoList puts the root itself first, and the root is not among its own scene
        // children, so one entry is skipped before comparing.
        Assert.Equal(root.SceneObject.Children, order.Skip(1).Select(n => n.SceneObject));
        Assert.Equal(new[] { "Title", "Text", "FoldingTitle" }, Shown());

        var fold = root.SceneObject.GetChild(2).Find("Fold")!.RectTransform!;
        Host.Tap(Host.ScreenPointOf(fold));
        Host.Step();
        Assert.Equal(new[] { "Title", "Text", "FoldingTitle", "Text" }, Shown());
        // The opened row is laid out under its title.
        var title = root.SceneObject.GetChild(2).RectTransform!.CanvasRect;
        var row = root.SceneObject.GetChild(3).RectTransform!.CanvasRect;
        // The canvas y axis points up, so the row's top edge may not be higher than the title's
        // bottom edge; 0.01 absorbs float error.
        Assert.True(row.YMax <= title.YMin + 0.01f, $"{row} is not under {title}");

        Host.Tap(Host.ScreenPointOf(fold));
        Host.Step();
        Assert.Equal(new[] { "Title", "Text", "FoldingTitle" }, Shown());
    }

    /// <summary>
    /// Sets the scene parent only. The tree links are made separately with AddChildNode, so all
    /// nodes of a test can lie side by side under one holder.
    /// </summary>
    private TreeViewNode Node(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        return o.AddComponent<TreeViewNode>();
    }

    [Fact]
    public void Folding_a_title_hides_its_subtree_and_unfolding_shows_only_the_rows_whose_own_flag_is_on()
    {
        StartScene();
        var holder = new SceneObject("Holder");
        holder.SetParent(Canvas);
        var root = Node("root", holder);
        var title = Node("title", holder);
        var open = Node("open", holder);
        var closed = Node("closed", holder);
        var deep = Node("deep", holder);
        root.AddChildNode(title);
        title.AddChildNode(open);
        title.AddChildNode(closed);
        open.AddChildNode(deep);
        closed.ShowSelf(false);
        root.bShowSelf = false; // the root's own flag is never consulted

        Assert.True(deep.IsShow());
        title.ShowSelf(false);
        Assert.All(new[] { title, open, closed, deep }, n => Assert.False(n.SceneObject.ActiveSelf));
        title.ShowSelf(true);
        // Showing the title again brings back open and deep, but closed stays hidden because its
        // own flag was turned off before the fold.
        Assert.Equal(new[] { true, true, false, true }, new[] { title, open, closed, deep }.Select(n => n.SceneObject.ActiveSelf));

        // ShowChild(true) also switches on a child whose own flag was off, which ShowSelf(true) on
        // the title did not do.
        title.ShowChild(true);
        Assert.True(closed.SceneObject.ActiveSelf);

        var order = new List<TreeViewNode>();
        root.SortTreeIntoList(order);
        // Depth first, parent before children: deep follows open at once and so comes before
        // closed.
        Assert.Equal(new[] { root, title, open, deep, closed }, order);

        // RemoveChildNode unlinks the node and destroys its object. ClearChild below empties the
        // child lists of the root and of title, but leaves title's object alive.
        title.RemoveChildNode(open);
        Host.Step();
        Assert.True(open.SceneObject.IsDestroyed);
        Assert.Equal(new[] { closed }, title.ChildNodeList);

        root.ClearChild();
        Assert.Empty(root.ChildNodeList);
        Assert.Empty(title.ChildNodeList);
        Assert.False(title.SceneObject.IsDestroyed);
    }

    // ---------------------------------------------------------------- vertical carousel

    private CenterOnChild Carousel => ScenePath.FindActive(World.Scene, ListWidgetsScene.CarouselPath)!.GetComponent<CenterOnChild>()!;

    private static float ContentY(CenterOnChild c) => c._content!.AnchoredPosition.Y;

    [Fact]
    public void A_vertical_carousel_starts_on_its_first_card_and_snaps_after_a_drag_and_the_wheel()
    {
        StartScene();
        Host.RunSeconds(1f);
        var c = Carousel;
        var list = c.SceneObject.RectTransform!;
        var cards = c._content!.SceneObject.Children;
        Assert.Equal(ListWidgetsScene.CardCount, c._childrenPos.Count);
        Assert.Equal(0, c.CenterIndex);
        Assert.Equal(c._childrenPos[0], ContentY(c), 2);
        Assert.Equal(list.CanvasRect.Center.Y, cards[0].RectTransform!.CanvasRect.Center.Y, 1);
        Assert.Equal(c.CenterChildScale.X, cards[0].Transform.LocalScale.X, 3);

        // Dragged up by two and a bit cards, the list lets go on the third card.
        float pitch = c._childrenPos[1] - c._childrenPos[0];
        var at = Host.ScreenPointOf(list);
        Host.Drag(at, at + new Vector2(0, pitch * 2.3f / 0.9f));
        Host.RunSeconds(1f);
        Assert.Equal(2, c.CenterIndex);
        Assert.Equal(c._childrenPos[2], ContentY(c), 2);
        // A side card is dimmed by a mask at MaskOpacity, and the mask of the centred card is
        // fully clear.
        Assert.Equal(c.MaskOpacity, c.ChildMasks[0].image!.Color.A, 3);
        Assert.Equal(0f, c.ChildMasks[2].image!.Color.A, 3);

        // Wheel: towards the player the next card; far away past the first card it stops at the first.
        Host.Move(at);
        World.Input.AddScroll(-1);
        Host.RunSeconds(1f);
        Assert.Equal(3, c.CenterIndex);
        World.Input.AddScroll(10);
        Host.RunSeconds(1f);
        Assert.Equal(0, c.CenterIndex);
        Assert.Equal(c._childrenPos[0], ContentY(c), 2);
    }

    [Theory]
    [InlineData(-50f, 0)]    // exactly halfway: the lower index
    [InlineData(-50.5f, 1)]
    [InlineData(30f, 0)]     // before the first card
    [InlineData(-260f, 2)]   // past the last one
    public void The_nearest_snap_position_goes_to_the_lower_index_on_a_tie(float pos, int index)
    {
        var c = new CenterOnChild();
        c._childrenPos.AddRange(new[] { 0f, -100f, -200f });
        // From -50.5 the first card is 50.5 away and the second 49.5, so index 1 wins; from -50
        // both are 50 away and the lower index is kept.
        Assert.Equal(c._childrenPos[index], c.FindClosestChildPos(pos, out int found));
        Assert.Equal(index, found);
        // With no snap positions the result is 0 and the index -1, so only the index tells a
        // caller that nothing was found.
        Assert.Equal(0f, new CenterOnChild().FindClosestChildPos(5f, out int none));
        Assert.Equal(-1, none);
    }

    /// <summary>A horizontal list of three cards in a row, on the scene's canvas, whose owner announces <paramref name="announced"/>.</summary>
    private (CenterOnChild carousel, RectTransform content) Fixture(int announced, bool rowLayout = true)
    {
        var view = new SceneObject("Fixture");
        view.SetParent(Canvas);
        view.MakeRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        view.AddComponent<Image>().Color = Kestrove.Engine.Mathematics.Color.Clear;
        var content = new SceneObject("Content");
        content.SetParent(view);
        // Anchor and pivot lie at the left edge, so an x of 0 lines up the left edges of content
        // and view.
        content.MakeRect().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(500, 200), new Vector2(0, 0.5f));
        if (rowLayout) content.AddComponent<HorizontalLayoutGroup>().Spacing = 20;
        else content.AddComponent<VerticalLayoutGroup>();
        for (int i = 0; i < 3; i++)
        {
            var card = new SceneObject("Card" + i);
            card.SetParent(content);
            card.MakeRect().Place(new Vector2(0, 1), Vector2.Zero, new Vector2(120, 160));
            card.AddComponent<Image>();
        }
        var scroll = view.AddComponent<ScrollList>();
        scroll.Content = content.RectTransform;
        scroll.Vertical = false;
        var carousel = view.AddComponent<CenterOnChild>();
        // Comes last, once the cards exist, because the announced count has to match them before
        // the carousel is built.
        carousel.uiFinish(announced);
        return (carousel, content.RectTransform!);
    }

    [Fact]
    public void A_carousel_whose_owner_announces_another_count_never_snaps_until_the_count_is_right()
    {
        StartScene();
        var (carousel, content) = Fixture(announced: 2);
        Host.Step(3);
        // Two are announced against three cards, so the carousel is not built and the drag below
        // leaves the list wherever it was let go.
        Assert.False(carousel.isCreate);
        var at = Host.ScreenPointOf(carousel.SceneObject.RectTransform!);
        Host.Drag(at, at - new Vector2(110, 0));
        Host.RunSeconds(1f);
        float dragged = content.AnchoredPosition.X;
        Assert.True(dragged < -50f, $"the drag moved the list to {dragged}");

        carousel.uiFinish(3);
        Host.RunSeconds(1f);
        Assert.True(carousel.isCreate);
        // 400 wide, cards 120 with 20 between: the first card is centred at 140, the next at 0.
        Assert.Equal(new[] { 140f, 0f, -140f }, carousel._childrenPos);
        // A snap position is half the view minus the card's centre: 200 - 60 = 140, 200 - 200 = 0,
        // 200 - 340 = -140. The content lay below -50, where 0 or -140 would be nearer, yet it
        // moves to 140: a newly built carousel starts on its first card.
        Assert.Equal(140f, content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_layout_of_the_other_axis_is_reported_and_the_list_does_not_snap()
    {
        StartScene();
        var (carousel, content) = Fixture(announced: 3, rowLayout: false);
        Host.Step(2);
        // The count is right, so the carousel counts as created, but a vertical layout in a
        // horizontal list yields no snap positions and the content stays at 0.
        Assert.True(carousel.isCreate);
        Assert.Empty(carousel._childrenPos);
        Assert.Contains(Log.Recent, e => e.Severity == LogSeverity.Error && e.Message.Contains("other axis"));
        Assert.Equal(0f, content.AnchoredPosition.X);
    }
}
