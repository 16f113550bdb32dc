/*
 * Exercises pop-up windows, floating tip cards and the material store through the public managers
 * of the game. The pop-up and tip tests first call StartWith to bring up a city, and only then
 * reach for UIManager.instance, which they take as non-null. From there they create and show a
 * view or tip, step the host so that pending destruction and input take effect, and read the scene
 * objects back. The item store tests need no scene: they feed a plain city record to a fresh store
 * and compare its list.
 */
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.features;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.ui;

namespace Kestrove.Game.Tests;

/// <summary>A pop-up that records its life cycle.</summary>
public sealed class CountingPopUp : BasePopUpView
{
    /// <summary>
    /// Holds the calls in the order they arrive; the test's own show callback writes here too, so
    /// one list proves the order of both.
    /// </summary>
    public readonly List<string> Steps = new();
    /// <summary>
    /// Written only by the test: the value survives a hide only if the same instance is shown
    /// again.
    /// </summary>
    public int Kept;

    public override void OnInitalize() => Steps.Add("init");
    public override void OnEnter() => Steps.Add("enter");
    public override void OnExit() => Steps.Add("exit");
}

public class PopUpTests : ScreenUITest
{
    private const string CountingPath = "Prefabs/UI/TestCounting";

    public PopUpTests()
    {
        // The template is a function that builds a new object per call, so a pop-up created after
        // a cleanup can be told from the first one. xUnit constructs the class anew for each test
        // case, so this registration is repeated and has to be undone in Dispose.
        Resources.RegisterTemplate(CountingPath, () =>
        {
            var o = new SceneObject("TestCounting");
            o.MakeRect();
            o.AddComponent<CountingPopUp>();
            return o;
        });
    }

    public override void Dispose()
    {
        // The registry is reached statically and outlives this test, so the path is taken out
        // again before the base tears the world down.
        Resources.Unregister(CountingPath);
        base.Dispose();
    }

    [Fact]
    public void A_pop_up_is_made_once_per_path_and_keeps_its_state_between_showings()
    {
        StartWith(NewProfile());
        var ui = UIManager.instance!;
        var first = ui.CreatePopUp<CountingPopUp>(CountingPath, 0, null);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(ui.main, first.SceneObject.Parent);
        // Set once, before the first showing; it stays on the view and fires again on the second
        // showing.
        first.UpdateShowDelegate = () => first.Steps.Add("callback");
        ui.ShowPopUp(first);
        first.Kept = 42;
        // Passing false keeps the hidden object, which is what lets the next CreatePopUp return
        // the same instance.
        ui.HidePopUp(CountingPath, false);

        var second = ui.CreatePopUp<CountingPopUp>(CountingPath, 0, null);
        Assert.Same(first, second);
        ui.ShowPopUp(second);
        Assert.Equal(42, second.Kept);
        // One "init" against two "enter" entries: creation initialises once, while each showing
        // runs OnEnter and then the callback.
        Assert.Equal(new[] { "init", "enter", "callback", "exit", "enter", "callback" }, second.Steps);
        Assert.True(second.isShow);
        Assert.Same(second, ui.ShowDict[CountingPath]);

        // With cleanup the object is destroyed, and the step lets that take effect before the path
        // is looked up again.
        ui.HidePopUp(second, cleanup: true);
        Host.Step();
        Assert.Null(ui.GetPopUp(CountingPath));
        Assert.NotSame(first, ui.CreatePopUp<CountingPopUp>(CountingPath, 0, null));
    }

    [Theory]
    [InlineData("Prefabs/UI/NoSuchPanel")]
    [InlineData(CountingPath)] // a template whose view is of another class
    public void A_missing_template_or_view_gives_a_titled_empty_panel_of_the_class_asked_for(string path)
    {
        StartWith(NewProfile());
        var ui = UIManager.instance!;
        var view = ui.CreatePopUp<UIDelBuild>(path, 0, null);
        Assert.NotNull(view);
        ui.ShowPopUp(view);
        view.init(); // unwired fields are no fault
        Assert.True(view.isShow);
        Assert.NotNull(ScenePath.FindActive(World.Scene, "Canvas/main//btnClose"));
    }

    [Fact]
    public void Opening_a_pop_up_while_a_build_panel_is_open_asks_the_menu_to_close_first()
    {
        StartWith(NewProfile());
        var heard = new Heard();
        ClientNotifier.Instance().Bind(heard);
        // In UI_EDIT the creation sends CreateEnd, raising the count to 1. Back in NORMAL the
        // second creation must leave it at 1, which ties the message to the mode and not to
        // pop-ups in general.
        EventManager.Instance!.Mode = CityMode.UI_EDIT;
        UIManager.instance!.CreatePopUp(ViewType.Setting, 0, null);
        Assert.Equal(1, heard.CreateEnd);
        EventManager.Instance!.Mode = CityMode.NORMAL;
        UIManager.instance!.CreatePopUp(ViewType.Setting, 0, null);
        Assert.Equal(1, heard.CreateEnd);
    }

    private sealed class Heard
    {
        /// <summary>
        /// Counts deliveries, so a message sent twice would show up as 2.
        /// </summary>
        public int CreateEnd;

        [Observer(NotifyType.CreateEnd)]
        public void OnCreateEnd(GameEvent e) => CreateEnd++;
    }

    [Fact]
    public void A_pop_up_whose_template_went_missing_opens_a_titled_stand_in_that_closes_with_its_button_and_with_esc()
    {
        const string path = "Prefabs/UI/UIGoneMissing";
        StartWith(NewProfile());
        var ui = UIManager.instance!;
        var view = ui.CreatePopUp(path, 0, null);
        ui.ShowPopUp(view);
        // The title is the last segment of the path; the cast also checks which class stands in.
        Assert.Equal("UIGoneMissing", ((PlaceholderPopUp)view).titlelbl!.Text);
        TapUI("Canvas/main/UIGoneMissing//btnClose");
        Assert.False(view.isShow);

        // The same view is shown again, so closing by button must have left it usable for the
        // Escape check.
        ui.ShowPopUp(view);
        Host.PressKey(Kestrove.Engine.Services.Key.Escape);
        Host.Step();
        Assert.False(view.isShow);
    }
}

public class TipTests : ScreenUITest
{
    private static houseConfig Row(int id) => DateManager.DateMgr.GetHomeInfo(id)!;

    private static T CardOf<T>(SceneObject? tip) where T : Behaviour
    {
        // A missing tip fails here, and a tip carrying another card class throws with the wanted
        // type's name, so the two failures read differently.
        Assert.NotNull(tip);
        return tip!.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);
    }

    [Fact]
    public void One_building_tip_at_a_time_and_each_card_shows_its_row()
    {
        StartWith(NewProfile());
        var tips = TipManager.Instance;
        var main = UIManager.instance!.main;
        tips.buildTips(GameItemType.Building, Row(101), main, new Vector2(0, 100));
        var home = CardOf<HomeTips>(tips._buildTips);
        Assert.Equal("Cottage", home.namelbl!.Text);
        Assert.Equal("20", home.infolbl!.Text);

        tips.buildTips(GameItemType.Fire, Row(801), main, new Vector2(0, 100));
        // The replaced card is destroyed only once a frame has passed; the existence check below
        // depends on it.
        Host.Step();
        Assert.False(SceneObject.Exists(home.SceneObject));
        var fire = CardOf<FireTips>(tips._buildTips);
        int size = Row(801).fireSize;
        Assert.Equal($"{size}*{size}", fire.vallbl!.Text);
        Assert.True(fire.gou!.ActiveSelf); // level 10 reaches the station's level

        // A road has no building card: the call still clears the fire card and leaves the field
        // null. The hide that follows must then cope with nothing being open.
        tips.buildTips(GameItemType.Road, Row(101), main, Vector2.Zero);
        Assert.Null(tips._buildTips);
        tips.HidebuildTips();
    }

    [Fact]
    public void A_government_card_says_when_the_most_of_its_kind_already_stand()
    {
        // One building of row 27 already stands at 20,20, which is enough to reach the limit for
        // its kind.
        StartWith(NewProfile(), (27, 20, 20));
        var tips = TipManager.Instance;
        tips.buildTips(GameItemType.Government, Row(27), UIManager.instance!.main, Vector2.Zero);
        var gov = CardOf<GovernmentTips>(tips._buildTips);
        Assert.True(gov.node2!.ActiveSelf);
        Assert.False(gov.node1!.ActiveSelf);
        Assert.True(gov.suo2!.ActiveSelf);
        Assert.Equal(GovernmentTips.MaxBuiltText, gov.infolbl2!.Text);

        tips.buildTips(GameItemType.Government, Row(25), UIManager.instance!.main, Vector2.Zero);
        gov = CardOf<GovernmentTips>(tips._buildTips);
        Assert.True(gov.node3!.ActiveSelf);
        Assert.False(gov.suo3!.ActiveSelf);
        Assert.Equal(Row(25).name, gov.infolbl3!.Text);

        tips.buildTips(GameItemType.Government, Row(26), UIManager.instance!.main, Vector2.Zero);
        gov = CardOf<GovernmentTips>(tips._buildTips);
        Assert.False(gov.node1!.ActiveSelf || gov.node2!.ActiveSelf || gov.node3!.ActiveSelf);
    }

    /// <summary>
    /// Positions count from the canvas centre, with y upwards. The three cases ask for a tip near
    /// the top right, top left and bottom right, so clamping is tried on all four sides.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 600, 340)]
    [InlineData(1024, 600, -600, 400)]
    [InlineData(1920, 1080, 640, -360)]
    public void A_tip_asked_for_near_an_edge_stays_wholly_inside_the_window(int width, int height, float x, float y)
    {
        StartWith(NewProfile());
        World.Screen.Resize(width, height);
        // Gives the canvas a frame to take on the new window size before the tip is placed against
        // it.
        Host.Step();
        var tips = TipManager.Instance;
        // The state -1 means locked; the list carries the item id and its unlock level, so 2 and
        // 12 become "Nails" and "12".
        tips.funTips(-1, new List<int> { 2, 12 }, UIManager.instance!.main, new Vector2(x, y));
        var card = tips._funTips!.Find("Card")!.RectTransform!;
        var canvas = card.Canvas!;
        var r = card.CanvasRect;
        var half = canvas.Size * 0.5f;
        Assert.True(r.XMin >= -half.X && r.XMax <= half.X && r.YMin >= -half.Y && r.YMax <= half.Y, $"{r} outside {canvas.Size}");
        Assert.Equal("Nails", CardOf<funTips>(tips._funTips).namelbl!.Text);
        Assert.Equal("12", CardOf<funTips>(tips._funTips).infolbl!.Text);

        // State 0 shows no tip, and the one already standing is taken away.
        tips.funTips(0, new List<int> { 2, 12 }, UIManager.instance!.main, Vector2.Zero);
        Assert.Null(tips._funTips);
    }
}

public class ItemStoreTests
{
    [Fact]
    public void The_store_mirrors_the_four_materials_in_the_order_they_first_appear()
    {
        var store = new ItemManager();
        var city = new Kestrove.Game.profile.CityData { Steels = 5, Woods = 12 };
        store.Mirror(city);
        // Only materials with a stock above zero are listed: nails and the fourth material are
        // absent here.
        Assert.Equal(new[] { (1, 5), (3, 12) }, store.List.Select(v => (v.Id, v.Num)));
        // The sum of the quantities, 5 + 12, not the number of entries, which is 2.
        Assert.Equal(17, store.lenght());

        city.Woods = 0;
        city.Nails = 3;
        // This pass runs while woods are 0 and drops their entry. When woods return as 4 they come
        // after nails; an entry kept at zero would have stayed ahead of them.
        store.Mirror(city);
        city.Woods = 4;
        store.Mirror(city);
        Assert.Equal(new[] { (1, 5), (2, 3), (3, 4) }, store.List.Select(v => (v.Id, v.Num)));
        Assert.Equal(0, store.getItemNum(4));
    }
}
