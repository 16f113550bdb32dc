/*
 * Runs the real city scene under simulated touches and checks which gestures the EventManager
 * reports, in what order and with what data. CityInputTest starts the city, attaches a GestureLog
 * to the manager's handler lists and offers helpers that place items and turn them or grid cells
 * into screen points. The tests then press, move, hold and release through Host, stepping frames
 * in between, and read the log together with the manager's own state. They cover long-press
 * timing, the gestures of each CityMode, item dragging, touches on the screen UI, a second finger
 * and mode changes. Many depend on exact frame counts, so an added or dropped Step can change a
 * result.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.roads;

namespace Kestrove.Game.Tests;

/// <summary>Every gesture the event manager hands out, in order, with the frame it came in.</summary>
public sealed class GestureLog
{
    /// <summary>
    /// Holds the event objects themselves, not copies, so tests can check that two gestures shared
    /// one event. The event is null where the manager passes null, as it does when an item drag
    /// stops.
    /// </summary>
    public readonly List<(long frame, string name, TouchEvent? evt)> Seen = new();
    private readonly Runtime _world;

    /// <summary>
    /// Appends handlers to lists the manager already owns, so the manager must exist first.
    /// Gestures fired before this point are not in the log.
    /// </summary>
    public GestureLog(EventManager events, Runtime world)
    {
        _world = world;
        Watch(events.OnGroundTap, "GroundTap");
        Watch(events.OnItemTouch, "ItemTouch");
        Watch(events.OnItemTap, "ItemTap");
        Watch(events.OnItemDragStart, "ItemDragStart");
        Watch(events.OnItemDrag, "ItemDrag");
        WatchStop(events.OnItemDragStop, "ItemDragStop");
        Watch(events.OnRoadTouch, "RoadTouch");
        Watch(events.OnRoadDragStart, "RoadDragStart");
        Watch(events.OnRoadDrag, "RoadDrag");
        Watch(events.OnRoadDragStop, "RoadDragStop");
        Watch(events.OnScenePanStart, "ScenePanStart");
        Watch(events.OnScenePan, "ScenePan");
        WatchStop(events.OnScenePanStop, "ScenePanStop");
    }

    /// <summary>
    /// The frame number is read when the gesture fires, not when the handler is added, which lets a
    /// test prove that two gestures fell in the same frame.
    /// </summary>
    private void Watch(List<Action<TouchEvent>> list, string name) => list.Add(e => Seen.Add((_world.Clock.FrameCount, name, e)));

    /// <summary>
    /// The stop lists take handlers whose event may be null, hence a second helper with the
    /// nullable type.
    /// </summary>
    private void WatchStop(List<Action<TouchEvent?>> list, string name) => list.Add(e => Seen.Add((_world.Clock.FrameCount, name, e)));

    public IEnumerable<string> Names => Seen.Select(s => s.name);

    public int Count(string name) => Seen.Count(s => s.name == name);

    /// <summary>The names in order with repeats in a row folded into one: "ScenePanStart ScenePan ScenePanStop".</summary>
    public string Folded()
    {
        var parts = new List<string>();
        // Compares with the last kept name alone, so a gesture that returns after a different one
        // is listed again: A A B A folds to "A B A".
        foreach (var (_, name, _) in Seen)
            if (parts.Count == 0 || parts[^1] != name) parts.Add(name);
        return string.Join(" ", parts);
    }

    public void Clear() => Seen.Clear();
}

/// <summary>Counts the CloseAllSecond broadcasts and what each carried.</summary>
internal sealed class CloseAllSecondLog
{
    /// <summary>
    /// One entry per broadcast, so the length is the number of broadcasts and an empty array is one
    /// that carried nothing.
    /// </summary>
    public readonly List<object?[]> Seen = new();

    /// <summary>
    /// Nothing arrives here until the object has been bound to the ClientNotifier.
    /// </summary>
    [Observer(NotifyType.CloseAllSecond)]
    private void OnCloseAllSecond(GameEvent e) => Seen.Add(e.getArgs());
}

/// <summary>
/// The real city scene driven by touches at screen points of its camera: a house at node (14, 28) near the
/// middle of the screen, a road piece at (18, 28) beside it, bare ground around (8, 34).
/// </summary>
public abstract class CityInputTest : CityTest
{
    protected const int HouseRow = 101;

    /// <summary>
    /// The order matters: the city must be started and stepped before EventManager.Instance is
    /// read, and the log needs that manager. xUnit builds a new instance of the class for each test
    /// case, so this runs anew every time.
    /// </summary>
    protected CityInputTest()
    {
        StartCity();
        Host.Step();
        Events = EventManager.Instance ?? throw new InvalidOperationException("the city scene has no EventManager");
        Gestures = new GestureLog(Events, World);
    }

    protected EventManager Events { get; }

    protected GestureLog Gestures { get; }

    protected Transform Rig => Events.Transform;

    protected static GameItemManager Items => GameItemManager.Instance ?? throw new InvalidOperationException("no item manager");

    protected static GameRoadManager Roads => GameRoadManager.Instance ?? throw new InvalidOperationException("no road manager");

    protected GameItem PlaceHouse(int x = 14, int z = 28)
    {
        // The last argument is false so that the house arrives unselected. The drag test passes
        // true with a finger already down, and there the new item becomes the selected one.
        var house = Items.AddItem(new MapNode(x, z), GameItemType.Building, HouseRow, false) ?? throw new InvalidOperationException("no house");
        Host.Step();
        return house;
    }

    /// <summary>
    /// Builds a road piece by hand. The type is set before the model is chosen, because the model
    /// name is derived from it, and the piece gets its position before it is handed to the item
    /// manager.
    /// </summary>
    protected GameItem PlaceRoad(int x = 18, int z = 28, GameRoadType type = GameRoadType.StraightHorizontal)
    {
        var road = Items.GenerateGameItem(GameItemType.Road) ?? throw new InvalidOperationException("no road");
        road.ItemType = GameItemType.Road;
        road.ConfigId = 0;
        road.Road.RoadType = type;
        var model = GameItemManager.RoadModelName(type);
        // A road type without a model name leaves the piece without a new model instead of
        // failing.
        if (model != null) road.CreateModel(new GameItemModel(model), true);
        road.SetPos(new MapNode(x, z));
        road.IsNewbie = false;
        Items.AddItem(road);
        Host.Step();
        return road;
    }

    /// <summary>The screen point over the middle of an item's collider.</summary>
    protected Vector2 On(GameItem item) => Host.ScreenPointOf(item.Transform.Position + new Vector3(0, item.modelSize.Y * 0.5f, 0));

    /// <summary>The screen point over the middle of a grid cell's ground.</summary>
    protected Vector2 OnGround(int x, int z) => Host.ScreenPointOf(new MapNode(x, z).GetCenterPos());

    protected Vector3 GroundUnder(Vector2 screen) => Utils.TryGetRaycastHitGround(screen);

    /// <summary>
    /// Distance on the ground plane, leaving height out, so a point on the ground can be compared
    /// with an item's position.
    /// </summary>
    protected static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}

public class CityInputTests : CityInputTest
{
    // ---------------------------------------------------------------- taps and long presses

    [Fact]
    public void The_long_press_fires_on_the_first_frame_whose_still_time_exceeds_one_second()
    {
        var house = PlaceHouse();
        Host.FixedDeltaTime = 1f / 32f; // exact in binary: 32 still frames are exactly 1 s
        Host.Press(On(house));
        Host.Step(); // the press frame itself is not still time
        // Exactly 32/32 = 1 s of still time, which must not fire yet because the limit has to be
        // exceeded.
        Host.Step(32);
        Assert.Equal(0, Gestures.Count("ItemTap"));
        Assert.Null(Events.tapItem);

        // The 33rd still frame brings the time to 33/32 = 1.03125 s, the first value above one
        // second.
        Host.Step();
        var tap = Assert.Single(Gestures.Seen);
        Assert.Equal("ItemTap", tap.name);
        Assert.Same(house, tap.evt!.item);
        Assert.Same(house, Events.tapItem);
        Assert.True(Events.isTappingItem);

        // The release after a long press is no touch and no ground tap: the item is selected.
        Host.Release();
        Host.Step();
        Assert.Equal("ItemTap", Gestures.Folded());
        Assert.False(Events.isTappingItem);
        Assert.Same(house, Events.tapItem);
    }

    [Fact]
    public void Frames_in_which_the_finger_moves_neither_add_to_nor_reset_the_long_press_count()
    {
        var house = PlaceHouse();
        Host.FixedDeltaTime = 1f / 32f;
        var at = On(house);
        Host.Press(at);
        Host.Step();
        Host.Step(20); // 0.625 s still
        for (int i = 1; i <= 8; i++)
        {
            // A pixel a frame stays on the house and well under the pan threshold.
            Host.Move(at + new Vector2(i, 0));
            Host.Step();
        }
        // If moving frames counted, the total here would be 20 + 8 + 12 = 40 frames, or 1.25 s,
        // and the tap would already have fired. If they reset the count, only 13 frames would have
        // built up after the next step and nothing would fire then.
        Host.Step(12); // 20 + 12 still frames: exactly 1 s
        Assert.Empty(Gestures.Seen);
        Host.Step();
        Assert.Equal("ItemTap", Gestures.Folded());
    }

    [Fact]
    public void A_short_tap_on_a_house_fires_the_item_touch_and_then_the_ground_tap_in_the_same_frame()
    {
        var house = PlaceHouse();
        Host.Tap(On(house));

        Assert.Equal(new[] { "ItemTouch", "GroundTap" }, Gestures.Names);
        var (touchFrame, _, touch) = Gestures.Seen[0];
        var (groundFrame, _, ground) = Gestures.Seen[1];
        // Both gestures come from the release of a single tap, so code reacting to the ground tap
        // runs in the same frame as the reaction to the house.
        Assert.Equal(touchFrame, groundFrame);
        Assert.Same(house, touch!.item);
        Assert.Equal(Vector3.Zero, touch.point);
        Assert.Null(ground!.item);
        // The ground ray passes under the house: its point lies on the ground behind it, near the house.
        Assert.Equal(0f, ground.point.Y, 3);
        Assert.True(Flat(ground.point, house.Transform.Position) < 3f);
    }

    // ---------------------------------------------------------------- the step order of each mode

    public static TheoryData<CityMode, bool, string, string> ModeCases => new()
    {
        { CityMode.NORMAL, false, "tap house", "ItemTouch GroundTap" },
        { CityMode.NORMAL, false, "hold house", "ItemTap" },
        { CityMode.NORMAL, false, "tap road", "GroundTap" },
        { CityMode.NORMAL, false, "drag ground", "ScenePanStart ScenePan ScenePanStop" },
        // Items are neither touched nor picked up, but a long hold still ends in a ground tap.
        { CityMode.UI_EDIT, false, "tap house", "GroundTap" },
        { CityMode.UI_EDIT, false, "hold house", "GroundTap" },
        { CityMode.UI_EDIT, false, "drag ground", "ScenePanStart ScenePan ScenePanStop" },
        // Every press, held frame and release goes to road drawing; nothing pans.
        { CityMode.ROAD_ADD, false, "drag ground", "RoadDragStart RoadDrag RoadDragStop" },
        { CityMode.ROAD_ADD, false, "tap house", "RoadDragStart RoadDragStop" },
        // While the drawn road waits for confirmation only panning works.
        { CityMode.ROAD_ADD, true, "drag ground", "ScenePanStart ScenePan ScenePanStop" },
        { CityMode.ROAD_ADD, true, "tap road", "" },
        { CityMode.ROAD_REMOVE, false, "tap road", "RoadTouch" },
        { CityMode.ROAD_REMOVE, false, "tap house", "" },
        { CityMode.ROAD_REMOVE, false, "drag ground", "ScenePanStart ScenePan ScenePanStop" },
    };

    /// <summary>
    /// Places the same house and road for each case, so that the mode and the waiting flag alone
    /// account for the different gestures. An empty expected text means that nothing at all was
    /// reported.
    /// </summary>
    [Theory]
    [MemberData(nameof(ModeCases))]
    public void Each_mode_turns_the_same_touches_into_its_own_gestures(CityMode mode, bool roadWaiting, string gesture, string expected)
    {
        var house = PlaceHouse();
        var road = PlaceRoad();
        Events.SetCityMode(mode);
        // Raised after the mode is set, since setting ROAD_ADD leaves InWatching false, as the
        // last test of this class shows. The other way round, the waiting cases would run as plain
        // drawing.
        Roads.InWatching = roadWaiting;
        Host.Step();

        switch (gesture)
        {
            case "tap house": Host.Tap(On(house)); break;
            case "tap road": Host.Tap(On(road)); break;
            case "hold house":
                Host.Press(On(house));
                Host.Step();
                // 1.5 s is past the one-second limit, so a mode that knows the long press has
                // fired it before the release.
                Host.Hold(1.5f);
                Host.Release();
                Host.Step();
                break;
            case "drag ground":
                var from = OnGround(8, 34);
                Host.Drag(from, from + new Vector2(160, -60), steps: 8);
                break;
        }

        Assert.Equal(expected, Gestures.Folded());
        if (expected.Contains("RoadTouch")) Assert.Same(road, Gestures.Seen.Single(s => s.name == "RoadTouch").evt!.item);
    }

    [Fact]
    public void The_drag_steps_of_a_road_stroke_carry_the_ground_point_under_the_finger_from_the_first_held_frame()
    {
        Events.SetCityMode(CityMode.ROAD_ADD);
        var from = OnGround(8, 34);
        var to = OnGround(8, 40);
        Host.Press(from);
        Host.Step();
        Assert.Equal("RoadDragStart", Gestures.Folded());
        Host.Step(); // held without moving: there is no threshold
        Assert.Equal("RoadDragStart RoadDrag", Gestures.Folded());
        Host.Move(to);
        Host.Step();
        Assert.True(Flat(Gestures.Seen[^1].evt!.point, new MapNode(8, 40).GetCenterPos()) < 0.01f);
        Host.Release();
        Host.Step();
        Assert.Equal("RoadDragStop", Gestures.Seen[^1].name);
        // The finger did not move between the last held frame and the release, so the stop repeats
        // the last point of the stroke.
        Assert.Equal(Gestures.Seen[^2].evt!.point, Gestures.Seen[^1].evt!.point);
    }

    // ---------------------------------------------------------------- dragging the selected item

    [Theory]
    [InlineData(CityMode.NORMAL)]
    [InlineData(CityMode.UI_EDIT)]
    public void The_selected_item_follows_the_finger_once_the_press_has_moved_two_tenths_on_the_ground(CityMode mode)
    {
        Events.SetCityMode(mode);
        GameItem house;
        Vector2 press;
        if (mode == CityMode.NORMAL)
        {
            // Selected by a long press; the same finger then drags it.
            house = PlaceHouse();
            press = On(house);
            Host.Press(press);
            Host.Step();
            // 1.1 s is just over the limit. The finger stays down, so the same press goes on into
            // the drag below.
            Host.Hold(1.1f);
            Assert.Same(house, Events.tapItem);
        }
        else
        {
            // Brought in from the build menu under a finger that is already down.
            press = OnGround(14, 28);
            Host.Press(press);
            Host.Step();
            // The finger must already be pressed when the item is added: no further press follows,
            // and the drag is measured from this one.
            house = Items.AddItem(new MapNode(14, 28), GameItemType.Building, HouseRow, true)!;
            Assert.Same(house, Events.tapItem);
        }
        var start = Events.tapItemStartPos;
        // The start must be a finite point before offsets are added to it. Otherwise the screen
        // points below would mean nothing.
        Assert.False(Global.IsInfinity(start));
        Gestures.Clear();

        // 0.15 lies under the 0.2 threshold, and staying there for three frames does not add up to
        // a drag.
        Host.Move(Host.ScreenPointOf(start + new Vector3(0.15f, 0, 0)));
        Host.Step(3);
        Assert.DoesNotContain("ItemDrag", Gestures.Names);
        Assert.False(Events.isDraggingItem);

        var far = start + new Vector3(0.25f, 0, 0);
        Host.Move(Host.ScreenPointOf(far));
        Host.Step();
        Assert.Equal(new[] { "ItemDragStart", "ItemDrag" }, Gestures.Names);
        // Crossing the threshold fires start and first step in one frame with one shared event, so
        // a handler that alters the event in the start changes what the step receives.
        Assert.Same(Gestures.Seen[0].evt, Gestures.Seen[1].evt);
        Assert.Same(house, Gestures.Seen[1].evt!.item);
        // The step reports where the finger really is, 0.25 from the start, without taking the
        // threshold off.
        Assert.True(Flat(Gestures.Seen[1].evt!.point, far) < 0.01f);
        Assert.True(Events.isDraggingItem);

        // Past the threshold every held frame is a step, still or not; the start is never moved.
        Host.Step(2);
        // One step from crossing the threshold and two from the frames in which the finger stayed
        // still.
        Assert.Equal(3, Gestures.Count("ItemDrag"));
        Assert.Equal(start, Events.tapItemStartPos);

        Host.Release();
        Host.Step();
        Assert.Equal("ItemDragStop", Gestures.Seen[^1].name);
        Assert.Null(Gestures.Seen[^1].evt);
        Assert.False(Events.isDraggingItem);
        Assert.False(Events.isDragItemStarted);
        // Letting go ends the drag but not the selection, and no ground tap follows that might be
        // taken for a tap elsewhere.
        Assert.Same(house, Events.tapItem);
        Assert.DoesNotContain("GroundTap", Gestures.Names);
    }

    [Fact]
    public void While_an_item_is_selected_a_press_beside_it_pans_and_never_moves_it()
    {
        var house = PlaceHouse();
        Host.Press(On(house));
        Host.Step();
        Host.Hold(1.1f);
        Host.Release();
        Host.Step();
        var node = house.StartNode;
        // Drops the long press that selected the house, so the log below holds nothing but the
        // drag beside it.
        Gestures.Clear();

        var from = OnGround(8, 34);
        Host.Drag(from, from + new Vector2(150, 0), steps: 6);

        Assert.Equal("ScenePanStart ScenePan ScenePanStop", Gestures.Folded());
        Assert.Equal(node, house.StartNode);
        Assert.Same(house, Events.tapItem);
    }

    // ---------------------------------------------------------------- the screen UI

    /// <summary>A panel on the screen canvas over a screen point; a button when asked.</summary>
    private SceneObject PanelAt(Vector2 screen, bool button)
    {
        // The panel is centred on the point and 240 wide and high, reaching 120 each way. A move
        // of (100, 40) from the centre therefore stays on it.
        var canvas = World.Find("Canvas") ?? throw new InvalidOperationException("no canvas");
        var panel = new SceneObject("TestPanel");
        panel.SetParent(canvas);
        panel.MakeRect().Place(Vector2.Zero, screen, new Vector2(240, 240), new Vector2(0.5f, 0.5f));
        panel.AddComponent<Image>();
        if (button) panel.AddComponent<Button>();
        Host.Step();
        // Fails here if the layout missed the point. Without this check, a test expecting no
        // gestures could be testing the wrong thing.
        Assert.True(UIEventSystem.Current!.IsOverUI(screen), "the test panel is not under the point");
        return panel;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_on_the_screen_UI_does_nothing_in_the_city_but_still_closes_the_secondary_panels_while_held(bool button)
    {
        var house = PlaceHouse();
        var at = On(house);
        var panel = PanelAt(at, button);
        var closes = new CloseAllSecondLog();
        // Bound after the panel is set up and before the press, so the count below covers this
        // touch alone.
        ClientNotifier.Instance().Bind(closes);
        var rig = Rig.Position;

        Host.Press(at);
        Host.Step();
        Host.Hold(1.5f); // long enough for a long press
        Host.Move(at + new Vector2(100, 40));
        Host.Step(5);
        Host.Release();
        Host.Step();

        Assert.Empty(Gestures.Seen);
        Assert.Null(Events.tapItem);
        Assert.Equal(rig, Rig.Position);
        // One broadcast per held frame (none on the press or the release frame), carrying the selected control.
        int held = (int)MathF.Ceiling(1.5f / Step - 1e-4f) + 5;
        Assert.Equal(held, closes.Seen.Count);
        // Pressing a button selects it, and the broadcast carries that object. A plain image is
        // not selected, so the arguments are empty.
        Assert.All(closes.Seen, args => Assert.Equal(button ? new object?[] { panel } : Array.Empty<object?>(), args));
    }

    [Fact]
    public void A_raised_busy_flag_keeps_every_world_gesture_away()
    {
        var house = PlaceHouse();
        Events.IsUIBusy = true;
        Host.Tap(On(house));
        var from = OnGround(8, 34);
        Host.Drag(from, from + new Vector2(150, 0), steps: 6);
        Assert.Empty(Gestures.Seen);

        // Lowering the flag is enough. The touches swallowed meanwhile leave no half-finished
        // gesture behind to disturb the next tap.
        Events.IsUIBusy = false;
        Host.Tap(On(house));
        Assert.Equal("ItemTouch GroundTap", Gestures.Folded());
    }

    [Fact]
    public void A_pan_that_passes_over_a_button_keeps_going()
    {
        var from = OnGround(8, 34);
        var to = from + new Vector2(300, 0);
        // Along the path the panel covers 30 to 270 of the 300 pixels, so the press and the
        // release are both off it and the finger crosses it in the middle of the pan.
        PanelAt(from + new Vector2(150, 0), button: true);

        Host.Drag(from, to, steps: 10);

        Assert.Equal("ScenePanStart ScenePan ScenePanStop", Gestures.Folded());
        // The first move is already past the threshold; every held frame after it was a step, those over the button included.
        Assert.Equal(10, Gestures.Count("ScenePan"));
    }

    // ---------------------------------------------------------------- two fingers

    [Fact]
    public void A_second_finger_pauses_the_drag_and_a_drag_lifted_with_two_fingers_sends_no_stop()
    {
        var house = PlaceHouse();
        Host.Press(On(house));
        Host.Step();
        Host.Hold(1.1f);
        var start = Events.tapItemStartPos;
        Host.Move(Host.ScreenPointOf(start + new Vector3(0.6f, 0, 0)));
        Host.Step();
        Assert.True(Events.isDraggingItem);
        int steps = Gestures.Count("ItemDrag");

        // Adds a finger without moving the first one. From here the drag is held up: the move to 3
        // units below yields no further steps.
        World.Input.SetExtraTouches(1);
        Host.Move(Host.ScreenPointOf(start + new Vector3(3f, 0, 0)));
        Host.Step(3);
        Host.Release();
        Host.Step(2);
        Assert.Equal(steps, Gestures.Count("ItemDrag"));
        Assert.Equal(0, Gestures.Count("ItemDragStop"));
        // Since no stop was sent, the dragging flag outlives the release. It is cleared by the
        // next press, not by lifting the fingers.
        Assert.True(Events.isDraggingItem);

        // The next single-finger press on the item starts a fresh measurement from where it lands.
        World.Input.SetExtraTouches(0);
        Gestures.Clear();
        var again = On(house);
        Host.Press(again);
        Host.Step();
        Assert.False(Events.isDraggingItem);
        Assert.False(Events.isDragItemStarted);
        Assert.Same(house, Events.tapStartRaycastedItem);
        // Read again after the new press, because the threshold now counts from this point and not
        // from the start of the interrupted drag.
        var fresh = Events.tapItemStartPos;
        Host.Move(Host.ScreenPointOf(fresh + new Vector3(0.3f, 0, 0)));
        Host.Step();
        Assert.Equal(new[] { "ItemDragStart", "ItemDrag" }, Gestures.Names);
    }

    // ---------------------------------------------------------------- switching modes

    [Fact]
    public void Switching_the_mode_writes_its_name_to_the_log()
    {
        Events.SetCityMode(CityMode.ROAD_ADD);
        Assert.True(Log.Contains("city mode: ROAD_ADD"));
        Assert.Equal(CityMode.ROAD_ADD, Events.Mode);
    }

    /// <summary>
    /// Includes inactive renderers and keeps the order in which they are found, so two results can
    /// be compared entry by entry.
    /// </summary>
    private static Material[] MaterialsOf(GameItem item) => item.GetModelOrNull()!.GetComponentsInChildren<MeshRenderer>(true).SelectMany(r => r.Materials).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_road_removal_gives_the_items_their_colours_back_and_forgets_the_marked_roads(bool marked)
    {
        var house = PlaceHouse();
        var road = PlaceRoad();
        // Taken before the mode changes, while the items still wear their own materials. These are
        // the values that must return at the end.
        var houseColours = MaterialsOf(house);
        var roadColours = MaterialsOf(road);
        Assert.NotEmpty(houseColours);
        Assert.NotEmpty(roadColours);

        Events.SetCityMode(CityMode.ROAD_REMOVE);
        var white = Items.whiteMater;
        Assert.All(MaterialsOf(house), m => Assert.Same(white, m));
        // Road pieces keep their own materials in this mode, which sets them apart from the
        // whitened buildings.
        Assert.Equal(roadColours, MaterialsOf(road));
        if (marked)
        {
            Host.Tap(On(road));
            Assert.Contains(road, Roads.editRoads);
            Assert.True(road.UI.ConfirmVisible);
        }

        Events.SetCityMode(CityMode.NORMAL);
        Assert.Equal(houseColours, MaterialsOf(house));
        Assert.Equal(roadColours, MaterialsOf(road));
        Assert.Empty(Roads.editRoads);
        // For the unmarked case this was false all along. For the marked one it shows that leaving
        // the mode also takes the confirmation away.
        Assert.False(road.UI.ConfirmVisible);
        Assert.False(Items.IsPainted);
    }

    [Fact]
    public void Setting_road_drawing_again_throws_the_unconfirmed_stroke_away()
    {
        Events.SetCityMode(CityMode.ROAD_ADD);
        Host.Drag(OnGround(8, 34), OnGround(8, 40), steps: 6);
        // A copy is needed because editRoads is emptied below. Checking the live list would then
        // check no pieces and pass regardless.
        var stroke = Roads.editRoads.ToList();
        Assert.True(stroke.Count >= 2);
        Assert.True(Roads.InWatching);

        // Sets the mode that is already active. The call must still do its work, as it is what
        // clears the waiting stroke.
        Events.SetCityMode(CityMode.ROAD_ADD);
        Host.Step();
        Assert.Empty(Roads.editRoads);
        // Emptying the list is not enough. The pieces themselves must be gone from the scene, or
        // unconfirmed road would stay on the map.
        Assert.All(stroke, piece => Assert.False(Component.Exists(piece)));
        Assert.False(Roads.InWatching, "drawing works again");
    }
}
