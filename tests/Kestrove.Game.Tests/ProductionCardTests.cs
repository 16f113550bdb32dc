/*
 * Drives the factory production card with simulated touches and checks what reaches the building's
 * task queue, the city's stock and the saved profile. A test starts a city with StartWith, touches
 * a factory to open the card, then drags product cards or taps slots and compares the building's
 * Tasks with what the card shows. Since input and timers advance only as the host steps, a gesture
 * or wait is followed by frames before its result is read. Many tests also record the camera
 * position, the card's home position or the busy flag beforehand, to prove that a gesture leaves
 * no trace on the city. The last test works on a collection bubble without the card.
 */
using System.Numerics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.profile;
using Kestrove.Game.ui;
using Kestrove.Game.worldui;

namespace Kestrove.Game.Tests;

/// <summary>
/// The production card played as a player would: touching a factory opens it, product cards are dragged out
/// of it and let go over the city, task slots are tapped.
/// </summary>
public class ProductionCardTests : ScreenUITest
{
    /// <summary>
    /// A single slash in these paths names a direct child, while the double slash used after this
    /// root finds a descendant at any depth.
    /// </summary>
    private const string Card = "Canvas/GameUIProduction";

    /// <summary>
    /// Looked up afresh on each use, and also found while the card is closed, which the check on a
    /// slot after closing relies on.
    /// </summary>
    private GameUIProduction Production => World.Find(Card)!.GetComponent<GameUIProduction>()!;

    private GameUIProductionDragItem Product(int i) => Production.DragList[i];

    /// <summary>
    /// Goes by child order in the panel, while taps go by the names Slot0 and Slot1, so the order
    /// and the names have to agree.
    /// </summary>
    private GameUIProductionItem Slot(int i) => Production.productionPanel!.GetChild(i).GetComponent<GameUIProductionItem>()!;

    /// <summary>
    /// Null counts as not shown, because Active yields null for an object that is hidden. An
    /// assertion that something is not shown therefore also passes when the path finds nothing, so
    /// keep the paths exact.
    /// </summary>
    private static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>Presses a product card, drags it over the city in even steps and lets go there.</summary>
    private void DragProduct(int i, Vector2 to)
    {
        // The twelve steps give the drag intermediate moves, so the card can follow the finger and
        // still be under it on release.
        Host.Drag(Host.ScreenPointOf(Card + "//DragItem" + i), to, steps: 12);
        // Lets the release be handled and the card return before the caller looks at the result.
        Host.Step(2);
    }

    private Vector2 GroundBeside(GameItem item, Vector3 offset)
    {
        var point = Host.ScreenPointOf(item.Transform.Position + offset);
        // The drop point must be bare ground in the open view, or the test proves nothing.
        Assert.Null(Utils.TryGetRaycastHitGameItem(point));
        // A point covered by the interface would send the release to a widget, and the test would
        // pass for the wrong reason.
        Assert.False(UIEventSystem.Current!.IsOverUI(point));
        return point;
    }

    [Theory]
    [InlineData(301, "Nail Works", ResourceType.NAIL, "Nails")]
    [InlineData(311, "Sawmill", ResourceType.PLANK, "Planks")]
    public void Touching_a_factory_opens_the_card_with_its_name_picture_products_and_empty_slots(int row, string name, ResourceType product, string productName)
    {
        StartWith(NewProfile(), (row, 20, 20));
        var works = ItemAt(20, 20);
        TapItem(works);

        // Compares with the building itself and not just visibility, since the card is one object
        // reused for whichever factory is touched.
        Assert.True(Production.IsShownFor(works));
        Assert.Equal(name, Active(Card + "//namelbl")!.GetComponent<TextLabel>()!.Text);
        Assert.Same(Atlases.GetIcon(works.configData!.icon), Production.img!.Sprite);
        Assert.Same(Atlases.GetIcon(Kestrove.Game.config.DateManager.DateMgr.GetItemInfo((int)product)!.icon), Product(0).image!.Sprite);
        // The state 1 marks a product that may be made; -1, seen below, marks a locked or empty
        // place.
        Assert.Equal((product, 1, productName), (Product(0).resType, Product(0)._state, Product(0).namelbl!.Text));
        // One product: the other three places are empty, locked and take no finger.
        Assert.False(Shown(Active(Card + "//suo0")));
        for (int i = 1; i < 4; i++)
        {
            Assert.True(Shown(Active(Card + "//suo" + i)));
            Assert.Equal((ResourceType.NONE, -1, -1), (Product(i).resType, Product(i)._state, Product(i)._itemId));
            Assert.False(Product(i).image!.Enabled);
            // Checks the pointer side as well as the look: an empty place must not appear among
            // the hits at its own position, or it could be picked up and dragged.
            Assert.DoesNotContain(UIEventSystem.Current!.RaycastAll(Host.ScreenPointOf(Card + "//DragItem" + i)), h => h.SceneObject == Product(i).SceneObject);
        }
        // A lone factory has nothing to page to.
        Assert.Null(Active(Card + "//leftbtn"));
        Assert.Null(Active(Card + "//rightbtn"));
        for (int i = 0; i < 2; i++)
        {
            // Both slots are bound to the building even while empty, so they can show a task as
            // soon as one is queued.
            Assert.Same(works, Slot(i).item);
            Assert.Null(Active(Card + "//Slot" + i + "/Timer"));
            Assert.NotNull(Active(Card + "//Slot" + i + "/emptyPanel"));
        }

        // A tap on the ground closes the card and lets the building go.
        Host.Tap(GroundBeside(works, new Vector3(1, 0, 7)));
        Host.Step();
        Assert.Null(Active(Card));
        // A closed card must drop its reference, or the slots would go on following a building no
        // longer selected.
        Assert.Null(Slot(0).item);
    }

    /// <summary>
    /// The levels sit below both limits, exactly on the first and exactly on the second, so the
    /// cases prove that reaching the level is enough. At 14 nails open while planks still show "Lv
    /// 18".
    /// </summary>
    [Theory]
    [InlineData(10, false, false)]
    [InlineData(14, true, false)]
    [InlineData(18, true, true)]
    public void The_workshops_two_products_unlock_at_the_levels_of_its_row(int level, bool first, bool second)
    {
        // Workshop: products 2,4 (nails, planks) unlocking at 14,18.
        StartWith(NewProfile(), (321, 20, 20));
        // Set before the touch, so that the card opens with this level already in force.
        City.Level = level;
        TapItem(ItemAt(20, 20));

        Assert.Equal((ResourceType.NAIL, first ? 1 : -1, 14), (Product(0).resType, Product(0)._state, Product(0)._limlv));
        Assert.Equal((ResourceType.PLANK, second ? 1 : -1, 18), (Product(1).resType, Product(1)._state, Product(1)._limlv));
        Assert.Equal(!first, Shown(Active(Card + "//suo0")));
        Assert.Equal(!second, Shown(Active(Card + "//suo1")));
        // The workshop has two products, so the last two places stay locked at whatever level.
        Assert.True(Shown(Active(Card + "//suo2")) && Shown(Active(Card + "//suo3")));
        Assert.Equal(first ? "" : "Lv 14", Product(0).limitlbl!.Text);
        Assert.Equal(second ? "" : "Lv 18", Product(1).limitlbl!.Text);
    }

    [Fact]
    public void A_locked_product_tells_its_level_in_a_tip_and_refuses_the_drop()
    {
        StartWith(NewProfile(), (301, 20, 20));
        City.Level = 3; // nails unlock at 5
        var works = ItemAt(20, 20);
        TapItem(works);
        Assert.True(Shown(Active(Card + "//suo0")));
        Assert.Equal("Lv 5", Product(0).limitlbl!.Text);

        var at = Host.ScreenPointOf(Card + "//DragItem0");
        Host.Tap(at);
        var tip = TipManager.Instance._funTips;
        Assert.NotNull(tip);
        // The tip hangs under the card and not under the canvas's main node.
        Assert.Same(World.Find(Card), tip!.Parent);
        var tips = tip.GetComponent<funTips>()!;
        Assert.Equal(("Nails", "5"), (tips.namelbl!.Text, tips.infolbl!.Text));
        // It stands a hundred canvas units above the finger.
        var canvas = World.Find("Canvas")!.GetComponent<Canvas>()!;
        var centre = tip.Find("Card")!.RectTransform!.CanvasRect.Center;
        // The finger's screen point is converted to canvas units first, as the offset of 100 is in
        // those units; one unit of slack absorbs rounding.
        Assert.Equal(canvas.ScreenToCanvas(at) + new Vector2(0, 100), centre, new ApproxVector(1f));

        // The pointer moving on takes the tip away.
        Host.Move(GroundBeside(works, new Vector3(1, 0, 7)));
        Host.Step();
        Assert.False(SceneObject.Exists(tip));

        // Taken before the drag, because a refused card has to come back to exactly this place.
        var home = Product(0).Transform.Position;
        DragProduct(0, PointOf(works));
        Assert.Empty(works.Production.Tasks);
        Assert.Equal(home, Product(0).Transform.Position);
        Assert.True(Production.IsShownFor(works));
        // The busy flag is raised during a drag; left set after a refused drop, it would still
        // mark the interface as in use.
        Assert.False(EventManager.Instance!.IsUIBusy);
    }

    [Fact]
    public void Products_dropped_on_the_building_queue_two_tasks_that_count_down_turn_ready_and_are_collected_from_their_slots()
    {
        StartWith(NewProfile(), (301, 20, 20));
        var works = ItemAt(20, 20);
        TapItem(works);
        // The drop is released over a building in the city, so a camera that moved would betray
        // the gesture leaking through to the map.
        var camera = EventManager.Instance!.Transform.Position;
        var home = Product(0).Transform.Position;

        DragProduct(0, PointOf(works));
        Assert.Single(works.Production.Tasks);
        Assert.Equal(ResourceType.NAIL, works.Production.Tasks[0].ResType);
        // A nail task starts at one second, which is what the waits further down are measured
        // against.
        Assert.Equal("1s", Slot(0).clockLabel!.Text);
        Assert.True(Shown(Slot(0).clockPanel));
        // The slot's icon object is named after the resource, so the name tells which product was
        // queued.
        Assert.Equal("NAIL", Slot(0).iconPanel!.GetChild(0).Name);
        // The card went back to its place; the release over the building was no touch on it.
        Assert.Equal(home, Product(0).Transform.Position);
        // During the drag the card is moved to the top of the canvas, so its parent has to be
        // restored as well as its position.
        Assert.Same(World.Find(Card + "/Panel/Body/Products/Product0"), Product(0).SceneObject.Parent);
        Assert.Equal(camera, EventManager.Instance.Transform.Position);
        Assert.False(EventManager.Instance.IsUIBusy);

        DragProduct(0, PointOf(works));
        DragProduct(0, PointOf(works)); // the queue holds two
        Assert.Equal(2, works.Production.Tasks.Count);

        // Longer than the one second a task needs, so both are finished while still waiting in the
        // queue.
        Host.RunSeconds(1.5f);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(GameUIProductionItem.ReadyText, Slot(i).clockLabel!.Text);
            Assert.True(Slot(i).isComplete);
            Assert.True(Shown(Slot(i).readyPanel));
        }
        Assert.Equal(2, works.Production.Tasks.Count); // a third still does not fit
        // Finished tasks keep their places until they are collected, so readiness alone does not
        // make room for another.
        DragProduct(0, PointOf(works));
        Assert.Equal(2, works.Production.Tasks.Count);

        int nails = City.Nails;
        TapUI(Card + "//Slot0");
        // The unit is credited and saved on the tap itself, before the icon has landed; the flight
        // is only for show.
        Assert.Equal(nails + 1, City.Nails);
        Assert.Equal(nails + 1, ReadProfileFile().Nails);
        Assert.NotNull(works.UI.notify!.flyIcon); // the bubble's icon flies to the warehouse
        Assert.Single(works.Production.Tasks);
        // The slots redraw on the next frame: the remaining task now shows in slot 0 and slot 1
        // turns empty.
        Host.Step();
        Assert.Equal(GameUIProductionItem.ReadyText, Slot(0).clockLabel!.Text); // the other task moved up
        Assert.False(Shown(Slot(1).clockPanel));
        Assert.True(Shown(Slot(1).emptyPanel));

        // The second one, while the first icon is still in the air, and then a third round: none is lost.
        Host.RunSeconds(1.2f);
        TapUI(Card + "//Slot0");
        Assert.Equal(nails + 2, City.Nails);
        Assert.Empty(works.Production.Tasks);
        DragProduct(0, PointOf(works));
        // Covers the new task's second of work and leaves time for the earlier icon to finish its
        // flight.
        Host.RunSeconds(4f);
        TapUI(Card + "//Slot0");
        Assert.Equal(nails + 3, City.Nails);
        Assert.Equal(nails + 3, ReadProfileFile().Nails);
        Assert.Empty(works.Production.Tasks);
        // Gives the last icon time to land, proving that the landing does not credit the unit a
        // second time.
        Host.RunSeconds(4f);
        Assert.Equal(nails + 3, City.Nails);
        Assert.True(Shown(Slot(0).emptyPanel));
    }

    [Fact]
    public void A_stored_task_counts_down_in_its_slot_and_a_running_slot_collects_nothing()
    {
        var profile = NewProfile();
        var record = Record(301, 20, 20);
        // The task is put into the saved record before the city starts, so it passes through
        // loading and not through a drop.
        record.Tasks.Add(new BuildingTaskData { ResType = ResourceType.NAIL, Outputs = 1, RemainingTime = 45, AddTime = Utils.UnixTimestamp(FixedNow) });
        profile.Buildings.Add(record);
        StartWith(profile);
        var works = ItemAt(20, 20);
        TapItem(works);

        var task = works.Production.Tasks[0];
        // A range, as the frames spent on starting and touching use up part of the stored 45
        // seconds; later checks count from the value actually found.
        Assert.InRange(task.RemainingTime, 40, 44);
        Assert.Equal(task.RemainingTime + "s", Slot(0).clockLabel!.Text);
        int before = task.RemainingTime;
        Host.RunSeconds(3.5f); // a step about every second
        // Three whole seconds fit into 3.5, so a task found at 44 would stand at 41.
        Assert.Equal(before - 3, task.RemainingTime);
        Assert.Equal(task.RemainingTime + "s", Slot(0).clockLabel!.Text);

        int nails = City.Nails;
        // The slot is still counting, so the tap must neither remove the task nor credit a nail.
        TapUI(Card + "//Slot0");
        Assert.Single(works.Production.Tasks);
        Assert.Equal(nails, City.Nails);
    }

    [Fact]
    public void The_arrows_page_through_the_factories_and_wrap_at_either_end()
    {
        // Two factories share row 301 with a sawmill between them, and the pages follow the order
        // in which they are listed here.
        StartWith(NewProfile(), (301, 10, 20), (311, 16, 20), (301, 22, 20));
        var factories = new[] { ItemAt(10, 20), ItemAt(16, 20), ItemAt(22, 20) };
        TapItem(factories[0]);
        Assert.Equal("1 / 3", Production.pagelbl!.Text);

        void Page(string arrow, int expected, string name)
        {
            TapUI(Card + "//" + arrow);
            // Paging glides the camera to the next factory, so the position check has to wait for
            // it to arrive.
            Host.RunSeconds(1f);
            var shown = factories[expected];
            Assert.True(Production.IsShownFor(shown), $"{arrow}: card not open for factory {expected}");
            // Factories 0 and 2 are both called "Nail Works", so identity and page number, not the
            // name, tell them apart.
            Assert.Same(shown, GameItemManager.Instance!.TouchItem);
            Assert.Equal(name, Production.namelbl!.Text);
            Assert.Equal($"{expected + 1} / 3", Production.pagelbl!.Text);
            // The camera brought it to the middle of the view.
            Assert.True(Vector2.Distance(PointOf(shown), new Vector2(640, 360)) < 40f, $"factory {expected} is at {PointOf(shown)}");
        }

        Page("rightbtn", 1, "Sawmill");
        Page("rightbtn", 2, "Nail Works");
        // Steps past the last factory to the first; the left arrow below then goes back from the
        // first to the last.
        Page("rightbtn", 0, "Nail Works");
        Page("leftbtn", 2, "Nail Works");
    }

    /// <summary>
    /// The places a card is let go: bare ground, a factory whose card is not open, and a button of
    /// the interface.
    /// </summary>
    public enum Drop { Ground, OtherFactory, Hud }

    [Theory]
    [InlineData(Drop.Ground)]
    [InlineData(Drop.OtherFactory)]
    [InlineData(Drop.Hud)]
    public void A_product_let_go_anywhere_but_the_open_building_starts_nothing(Drop where)
    {
        StartWith(NewProfile(), (301, 20, 20), (311, 24, 20));
        var works = ItemAt(20, 20);
        var other = ItemAt(24, 20);
        TapItem(works);
        var home = Product(0).Transform.Position;
        var camera = EventManager.Instance!.Transform.Position;

        var to = where switch
        {
            Drop.Ground => GroundBeside(works, new Vector3(1, 0, 7)),
            Drop.OtherFactory => PointOf(other),
            _ => Host.ScreenPointOf("Canvas/RoleInfo/store"),
        };
        DragProduct(0, to);

        Assert.Empty(works.Production.Tasks);
        // The other factory is checked too: a drop counts only for the building whose card is
        // open, not for whichever one lies under the finger.
        Assert.Empty(other.Production.Tasks);
        Assert.Equal(home, Product(0).Transform.Position);
        Assert.True(Production.IsShownFor(works));
        // The release over the other factory must not be taken as a touch on it, which would
        // change the selection.
        Assert.Same(works, GameItemManager.Instance!.TouchItem);
        Assert.Equal(camera, EventManager.Instance.Transform.Position);
        Assert.False(EventManager.Instance.IsUIBusy);
    }

    [Fact]
    public void While_a_product_is_dragged_it_floats_above_everything_and_the_city_stays_still_even_when_it_is_flicked_away()
    {
        StartWith(NewProfile(), (301, 20, 20), (311, 24, 20));
        var works = ItemAt(20, 20);
        var other = ItemAt(24, 20);
        TapItem(works);
        var camera = EventManager.Instance!.Transform.Position;
        var ground = GroundBeside(works, new Vector3(1, 0, 7));

        // The finger stays down, so the state in the middle of a drag can be examined.
        Host.Drag(Host.ScreenPointOf(Card + "//DragItem0"), ground, steps: 12, release: false);
        // Holding still for thirty frames would expose a camera that drifts while the card is
        // held.
        Host.Step(30);
        var card = Product(0).SceneObject;
        Assert.True(card.Parent == World.Find("Canvas"), "the dragged card is not lifted to the top of the canvas");
        // The last child is drawn over its siblings and is hit first by the pointer, which the
        // raycast below confirms.
        Assert.Equal(card.Parent!.ChildCount - 1, card.SiblingIndex);
        Assert.Same(card, UIEventSystem.Current!.RaycastAll(ground)[0].SceneObject);
        Assert.True(EventManager.Instance.IsUIBusy);
        Assert.Equal(camera, EventManager.Instance.Transform.Position);

        // A flick: the finger leaves the card behind in the very frame it lifts, over the other factory.
        var flick = PointOf(other);
        // Makes sure the card is not already under the new point; otherwise this would be an
        // ordinary drop and not a flick.
        Assert.DoesNotContain(UIEventSystem.Current.RaycastAll(flick), h => h.SceneObject == card);
        Host.Move(flick);
        // No step comes between the move and the release, so both land in the same frame and the
        // card has no chance to catch up.
        Host.Release();
        Host.Step(3);
        Assert.Empty(works.Production.Tasks);
        Assert.Empty(other.Production.Tasks);
        Assert.Equal(camera, EventManager.Instance.Transform.Position);
        Assert.Same(works, GameItemManager.Instance!.TouchItem);
        Assert.True(Production.IsShownFor(works));
        Assert.False(EventManager.Instance.IsUIBusy);
    }

    [Fact]
    public void A_stand_alone_collection_bubble_credits_one_unit_once_and_flies_to_the_warehouse()
    {
        StartWith(NewProfile(), (301, 20, 20));
        var works = ItemAt(20, 20);
        // Made directly, without a finished task behind it, so the credit can come only from the
        // bubble.
        var bubble = GameUICollectionNotify.CreateInstance(works, works.UI.container, ResourceType.WOOD);
        Assert.NotNull(bubble);
        Host.Step();
        // The icon is taken as the bubble's last child, so anything added after it would break
        // this lookup.
        var icon = bubble!.SceneObject.GetChild(bubble.SceneObject.ChildCount - 1);
        Assert.Equal("WOOD", icon.Name);
        Assert.Equal(new Vector2(36, 36), icon.RectTransform!.Size);
        // The icon must not catch the pointer, or it would take touches meant for what lies
        // beneath.
        Assert.All(icon.GetComponentsInChildren<Graphic>(), g => Assert.False(g.RaycastTarget));
        // The anchor is the building's position moved along z by the model's size and then
        // projected to the screen.
        Assert.Equal(Utils.WorldToScreenPoint(works.Transform.Position + new Vector3(0, 0, works.GetModelSize().Z)), bubble.SceneObject.RectTransform!.AnchoredPosition);

        int woods = City.Woods;
        bubble.StartFly();
        // The second call must do nothing: stock rises from woods to woods + 1, not woods + 2.
        bubble.StartFly();
        Assert.Equal(woods + 1, City.Woods);
        Assert.Equal(woods + 1, ReadProfileFile().Woods);
        // Starting the flight enlarges the icon from 36 to 106 units a side.
        Assert.Equal(new Vector2(106, 106), icon.RectTransform.Size);
        Host.RunSeconds(4f);
        // After landing the bubble removes itself, and the stock is read again to show that its
        // end adds nothing.
        Assert.True(bubble.SceneObject.IsDestroyed);
        Assert.Equal(woods + 1, City.Woods);
    }
}

/// <summary>Compares vectors to within a distance.</summary>
internal sealed class ApproxVector : IEqualityComparer<Vector2>
{
    private readonly float _tolerance;

    public ApproxVector(float tolerance) => _tolerance = tolerance;

    /// <summary>
    /// The limit is inclusive: with a tolerance of 1, points exactly one unit apart are equal.
    /// </summary>
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= _tolerance;

    /// <summary>
    /// Vectors that compare equal must share a hash, and near ones differ in their components, so a
    /// constant is the simple way to keep that rule. Closeness does not carry over from pair to
    /// pair, so use this for assertions and not as a dictionary key comparer.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
