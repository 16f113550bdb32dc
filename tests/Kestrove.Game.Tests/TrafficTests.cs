/*
 * Steps the simulated game frame by frame and checks how cars spawn, circle the outer loop, turn
 * into the city, choose roads, wait, and react when a road or their model is taken away. Most
 * tests draw roads through `W`, which starts the city on first use, then take a car from the
 * spawner with `FirstCar` or place one with `PutCarBefore` and `Aim`. They step the host until
 * something happens and read the car's public state. `Traffic` and `Cars` reach the running
 * manager, so a city must be started before either is used. The last tests need no city: they
 * build stand-alone cars and an animator by hand in a bare world.
 */
using System.Numerics;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.roads;
using Kestrove.Game.traffic;

namespace Kestrove.Game.Tests;

/// <summary>
/// The cars of the real city scene: the outer loop of its way points, the entrance cell (0, 36), and roads
/// drawn with the road gestures. Positions are compared in world units.
/// </summary>
public class TrafficTests : CityTest
{
    /// <summary>
    /// Stays null until `W` is first read, so a test can still start the city itself, with its own
    /// seed, as long as it never reads `W`.
    /// </summary>
    private RoadWorld? _world;

    /// <summary>
    /// The first read starts the city and later reads return the same world. That is why some tests
    /// contain a bare `_ = W;`: it is there only to start the city.
    /// </summary>
    private RoadWorld W => _world ??= new RoadWorld(StartCity());

    private static GameTrafficManager Traffic => GameTrafficManager.Instance ?? throw new InvalidOperationException("no traffic manager");

    /// <summary>
    /// The manager's own list, not a copy. Cars join and leave it while the host steps, so a test
    /// that compares before and after must take a snapshot with `ToList` or keep the count.
    /// </summary>
    private static List<GameCarController> Cars => Traffic.carList;

    private static Vector3 WayPoint(int i) => Traffic.WayPointList[i].Transform.Position;

    private static string[] CarModelNames => GameCarController.UsableCars.Select(n => RoadWorld.ModelName("Car/" + n)).ToArray();

    /// <summary>Steps until <paramref name="done"/> holds; the game seconds it took.</summary>
    private float RunUntil(Func<bool> done, float maxSeconds, string what)
    {
        int frames = 0;
        // The limit is cut down to whole frames: at 60 frames a second, 5 seconds allow about 300
        // steps.
        int limit = (int)(maxSeconds / Step);
        // The condition is tested before the first step, so one that already holds costs no frame
        // and returns 0. Callers may also use `done` to record things, since it runs once before
        // each step and once at the end.
        while (!done())
        {
            if (++frames > limit) Assert.Fail($"not within {maxSeconds} s: {what}");
            Host.Step();
        }
        return frames * Step;
    }

    private GameCarController FirstCar()
    {
        // Starts the city if the test has drawn nothing yet. If it has, the same world with its
        // roads is kept.
        _ = W;
        RunUntil(() => Cars.Count > 0, 1, "the first car comes");
        return Cars[0];
    }

    /// <summary>
    /// Looks the cell up afresh on each call, so after a road is drawn anew this gives the new item
    /// and not the one a test may still hold.
    /// </summary>
    private GameItem RoadAt(int x, int z) => W.RoadAt(x, z) ?? throw new InvalidOperationException($"no road at ({x},{z})");

    /// <summary>
    /// Both ends are included and the cells lie `MapNode.Size` apart, so `Row(36, 0, 6)` gives x =
    /// 0, 2, 4 and 6. If `fromX` is greater than `toX` the list is empty.
    /// </summary>
    private static List<(int, int)> Row(int z, int fromX, int toX)
    {
        var cells = new List<(int, int)>();
        for (int x = fromX; x <= toX; x += MapNode.Size) cells.Add((x, z));
        return cells;
    }

    /// <summary>
    /// The same along z with x fixed: `Column(4, 32, 40)` gives the five cells z = 32, 34, 36, 38
    /// and 40.
    /// </summary>
    private static List<(int, int)> Column(int x, int fromZ, int toZ)
    {
        var cells = new List<(int, int)>();
        for (int z = fromZ; z <= toZ; z += MapNode.Size) cells.Add((x, z));
        return cells;
    }

    /// <summary>A car of our own, already in the city: just short of <paramref name="road"/>, heading for it.</summary>
    private GameCarController PutCarBefore(GameItem road, GameCarDirection heading, GameItem? from)
    {
        // `Traffic.container` is needed on the next line, and it can only be reached once the city
        // runs.
        _ = W;
        var obj = Utils.CreateInstance(GameTrafficManager.CarResource, Traffic.container, true)!;
        var car = obj.GetComponent<GameCarController>()!;
        // Must come before `Aim`, which turns the car's model and overwrites the position, road
        // and direction the car has at this point.
        car.GenerateAndRun();
        Aim(car, road, heading, from, 0.05f);
        return car;
    }

    /// <summary>
    /// Overwrites the whole driving state, so one car can be sent at the same road again and again.
    /// `from` becomes the road the car came by, the one it can turn back to; `shortBy` is the
    /// distance still to drive.
    /// </summary>
    private static void Aim(GameCarController car, GameItem road, GameCarDirection heading, GameItem? from, float shortBy)
    {
        // The unit vector against the heading. For a car heading right it is (-1, 0, 0), so with
        // `shortBy` 0.05 the car stands 0.05 to the left of the road's centre and arrives on the
        // next frame.
        var back = heading switch
        {
            GameCarDirection.Forward => new Vector3(0, 0, -1),
            GameCarDirection.Back => new Vector3(0, 0, 1),
            GameCarDirection.Left => new Vector3(1, 0, 0),
            _ => new Vector3(-1, 0, 0),
        };
        car.Transform.Position = road.Transform.Position + back * shortBy;
        car.isInMap = true;
        car.isEntering = false;
        car.currRoad = road;
        car.lastRoad = from;
        // Turning from `None` sets the model straight to the heading, whatever way an earlier run
        // left it facing.
        car.RevolveModel(GameCarDirection.None, heading);
        car.currDirection = heading;
        // Comes last, because the car may have been left standing by an earlier arrival and must
        // start from the state set above.
        car.Run();
    }

    // ---------------------------------------------------------------- coming and going

    /// <summary>Whether the creation times can be given to cars 1 to 4 so that each is its number times 3, 4 or 5 seconds.</summary>
    private static bool FitsDelays(List<float> times, int car, bool[] used)
    {
        // Cars 1 to 4 have all been given a time, so the assignment is complete.
        if (car > 4) return true;
        for (int k = 0; k < times.Count; k++)
        {
            if (used[k]) continue;
            // Seconds per car number. For car 2 and a time of 8.01 this is 4.005, which rounds to
            // a delay of 4.
            float r = times[k] / car;
            int whole = (int)MathF.Round(r);
            // A time is read after the frame in which the car came, so it may lie up to one frame
            // past the exact multiple. The extra thousandth absorbs float rounding.
            bool fits = whole is >= 3 and <= 5 && times[k] >= car * whole - 1e-3f && times[k] <= car * whole + Step + 1e-3f;
            if (!fits) continue;
            used[k] = true;
            if (FitsDelays(times, car + 1, used)) return true;
            // Gives the time back and tries another, since one time can suit two cars. With 12 and
            // 15 left for cars 3 and 4, car 3 first takes 12 (3 x 4) and leaves 15, which does not
            // suit car 4. Undone, car 3 takes 15 (3 x 5) and car 4 takes 12 (4 x 3).
            used[k] = false;
        }
        return false;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    public void Five_cars_come_one_at_the_start_and_the_others_at_multiples_of_their_number_of_three_to_five_seconds(int seed)
    {
        // Starts the city directly so that the seed counts; `W` is not read in this test.
        StartCity(seed);
        var times = new List<float>();
        // The latest start is car 4 with a delay of 5 seconds, at 20 seconds, so 21 covers every
        // car.
        while (Time.Now < 21f)
        {
            int before = Cars.Count;
            Host.Step();
            // New cars are appended to the list, so those that came in this frame are the ones
            // from the old count onward.
            for (int i = before; i < Cars.Count; i++)
            {
                times.Add(Time.Now);
                var car = Cars[i];
                Assert.Equal(WayPoint(0), car.Transform.Position);
                Assert.Contains(car.GetModel()!.Name, CarModelNames);
                Assert.True(car.IsRun);
            }
        }

        Assert.Equal(GameTrafficManager.CarCount, times.Count);
        Assert.True(times[0] <= Step + 1e-4f, $"the first car came at {times[0]} s");
        // The first car comes at once and follows no multiple, so only the other four times are
        // matched.
        var rest = times.Skip(1).ToList();
        Assert.True(FitsDelays(rest, 1, new bool[rest.Count]), "creation times " + string.Join(", ", times));
    }

    /// <summary>
    /// With no road drawn nothing can lead a car inside, so each one must stay on the loop for the
    /// whole run. Way points, laps and models are followed per car by comparing each frame with the
    /// one before.
    /// </summary>
    [Fact]
    public void Without_roads_the_cars_circle_the_outer_loop_and_start_each_lap_at_the_first_way_point_with_a_fresh_model()
    {
        _ = W;
        int count = Traffic.WayPointList.Count;
        var lastIndex = new Dictionary<GameCarController, int>();
        var lastModel = new Dictionary<GameCarController, SceneObject>();
        var laps = new Dictionary<GameCarController, int>();
        var modelsSeen = new HashSet<string>();
        // Holds the model objects themselves, while `modelsSeen` holds their names. The first
        // shows whether models are built again, the second whether each kind is used.
        var built = new HashSet<SceneObject>();

        while (Time.Now < 100f)
        {
            Host.Step();
            foreach (var car in Cars)
            {
                Assert.False(car.isInMap);
                var model = car.GetModel()!;
                Assert.True(model.ActiveInHierarchy, "the car's model is not shown");
                built.Add(model);
                modelsSeen.Add(model.Name);
                // Only frames in which the index changed matter. A car seen for the first time has
                // nothing to compare with.
                if (lastIndex.TryGetValue(car, out int was) && was != car.currPointIndex)
                {
                    Assert.Equal((was + 1) % count, car.currPointIndex); // no way point is skipped
                    // The index wraps from the last way point to 0, which counts as one lap. The
                    // exact comparison holds only if the car is set onto the point, not merely
                    // close to it.
                    if (car.currPointIndex == 0)
                    {
                        laps[car] = laps.GetValueOrDefault(car) + 1;
                        Assert.Equal(WayPoint(0), car.Transform.Position);
                    }
                }
                if (lastModel.TryGetValue(car, out var old) && old != model)
                    Assert.False(old.ActiveInHierarchy, "the model worn before still shows");
                lastIndex[car] = car.currPointIndex;
                lastModel[car] = model;
            }
        }

        Assert.Equal(GameTrafficManager.CarCount, Cars.Count);
        // The last car may come as late as 20 seconds, which leaves it 80 seconds for its two
        // laps.
        Assert.All(Cars, c => Assert.True(laps.GetValueOrDefault(c) >= 2, "a car did not finish two laps"));
        Assert.Equal(CarModelNames.OrderBy(n => n), modelsSeen.OrderBy(n => n));
        // A model worn again is the one built before: at most one of each kind per car.
        Assert.True(built.Count <= Cars.Count * CarModelNames.Length, $"{built.Count} models built for {Cars.Count} cars");
    }

    public static TheoryData<string, int, int, bool> EntranceCases => new()
    {
        { "a road from the entrance cell", 0, 6, true },
        { "a road that stops one cell short of the entrance", 2, 8, false },
    };

    [Theory]
    [MemberData(nameof(EntranceCases))]
    public void A_car_turns_into_the_city_only_when_a_road_lies_on_the_entrance_cell(string what, int fromX, int toX, bool enters)
    {
        W.DrawAndConfirm(Row(36, fromX, toX).ToArray());
        var car = FirstCar();

        // Either outcome ends the wait: the car is in the city, or its index has moved beyond the
        // entrance. A wrong outcome therefore fails in the assertion below and not as a timeout.
        RunUntil(() => car.isInMap || car.currPointIndex > GameCarController.EntrancePointIndex, 20, "the car passes the entrance");

        Assert.True(enters == car.isInMap, what);
        if (enters) Assert.Same(RoadAt(0, 36), car.currRoad);
    }

    [Fact]
    public void A_car_on_a_straight_road_from_the_entrance_drives_to_its_end_turns_back_and_leaves_for_the_rest_of_the_loop()
    {
        W.DrawAndConfirm(Row(36, 0, 6).ToArray());
        var car = FirstCar();
        RunUntil(() => car.isInMap, 20, "the car enters");

        var legs = new List<string>();
        GameItem? road = null;
        // The wait also keeps the log: a leg is added whenever the car's road differs from the
        // last one noted. The end cell (6,36) appears once because the car's next road there is
        // already (4,36), heading left.
        RunUntil(() =>
        {
            if (car.isInMap && car.currRoad != road)
            {
                road = car.currRoad;
                legs.Add(road!.StartNode + " " + car.currDirection);
            }
            return !car.isInMap;
        }, 20, "the car leaves");

        Assert.Equal(new[]
        {
            "(0,36) Right", "(2,36) Right", "(4,36) Right", "(6,36) Right",
            "(4,36) Left", "(2,36) Left", "(0,36) Left",
        }, legs);
        // A car that leaves takes up the loop at the entrance point, not at the start or at the
        // point after.
        Assert.Equal(GameCarController.EntrancePointIndex, car.currPointIndex);

        // Past the entrance it does not turn in again: it drives on round the loop.
        RunUntil(() => car.currPointIndex == GameCarController.EntrancePointIndex + 1, 5, "the car passes the entrance");
        Assert.False(car.isInMap);
        Assert.Equal(GameCarDirection.Left, car.currDirection);
    }

    [Fact]
    public void A_car_that_reaches_a_road_without_connected_neighbours_is_destroyed_and_a_new_one_takes_its_place_on_the_outer_loop()
    {
        var lone = W.PlaceRoad(0, 36, GameRoadType.StraightHorizontalEnd, 270);
        var car = FirstCar();
        RunUntil(() => car.isInMap, 20, "the car enters");
        // Count and snapshot are taken here because `Cars` itself changes when the car is lost and
        // replaced.
        int before = Cars.Count;
        var others = Cars.ToList();

        RunUntil(() => !Component.Exists(car), 5, "the car is destroyed");

        Assert.DoesNotContain(car, Cars);
        Assert.Equal(before - 1, Cars.Count);
        // The car's transform can still be read after its destruction, and it shows that the car
        // got as far as the road before it was lost.
        Assert.True(Vector3.Distance(lone.Transform.Position, car.Transform.Position) < GameCarController.ArriveDistance);

        // The first car came at once, so its successor comes on the next frame, at the start of the loop.
        Host.Step();
        var successor = Assert.Single(Cars, c => !others.Contains(c));
        Assert.Equal(WayPoint(0), successor.Transform.Position);
        Assert.False(successor.isInMap);
        Assert.True(successor.IsRun);
    }

    [Fact]
    public void The_city_keeps_its_five_cars_when_every_one_is_lost_on_a_road_that_leads_nowhere()
    {
        var lone = W.PlaceRoad(0, 36, GameRoadType.StraightHorizontalEnd, 270);
        var lost = new HashSet<GameCarController>();
        var seen = new HashSet<GameCarController>();
        // Lost cars drop out of `Cars`, so every car ever listed is kept in `seen` and checked for
        // existence. `lost` is a set, so a car counts once however many frames it has been gone.
        RunUntil(() =>
        {
            foreach (var c in Cars) seen.Add(c);
            foreach (var c in seen) if (!Component.Exists(c)) lost.Add(c);
            Assert.True(Cars.Count <= GameTrafficManager.CarCount, $"{Cars.Count} cars");
            return lost.Count >= 2 * GameTrafficManager.CarCount;
        }, 240, "ten cars are lost");

        // The player takes the dead end away: from now on the cars keep to the outer loop.
        W.Items.RemoveItem(lone);
        Host.RunSeconds(25); // past the longest start delay

        Assert.Equal(GameTrafficManager.CarCount, Cars.Count);
        Assert.All(Cars, c => Assert.True(Component.Exists(c) && c.IsRun && !c.isInMap));
    }

    // ---------------------------------------------------------------- junctions

    [Fact]
    public void At_a_T_junction_reached_heading_right_a_car_goes_forward_or_back_alike_and_never_left()
    {
        W.DrawAndConfirm(Row(36, 0, 4).ToArray());
        W.DrawAndConfirm(Column(4, 32, 40).ToArray());
        var junction = RoadAt(4, 36);
        // Makes sure the drawing gave a three-armed junction, with arms to the left, forward and
        // back, before the choices at it are judged.
        Assert.Equal(GameRoadType.Divergence, junction.Road.RoadType);

        var car = PutCarBefore(junction, GameCarDirection.Right, RoadAt(2, 36));
        var chosen = new Dictionary<GameCarDirection, int>();
        for (int trial = 0; trial < 300; trial++)
        {
            // Each trial starts from the same place, heading and previous road, so the only thing
            // that varies is the choice.
            Aim(car, junction, GameCarDirection.Right, RoadAt(2, 36), 0.05f);
            Host.Step(2); // arrive and choose, then take the chosen road on the next frame
            Assert.NotSame(junction, car.currRoad);
            chosen[car.currDirection] = chosen.GetValueOrDefault(car.currDirection) + 1;
        }

        Assert.Equal(new[] { GameCarDirection.Forward, GameCarDirection.Back }, chosen.Keys.OrderBy(d => d));
        // An even choice gives about 150 of 300. The band of 30 either way is more than three
        // standard deviations (about 8.7), so chance alone rarely leaves it.
        Assert.InRange(chosen[GameCarDirection.Forward], 120, 180);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void A_car_stands_still_for_one_second_before_it_drives_onto_a_crossroad(bool crossroadAhead, float pause)
    {
        W.DrawAndConfirm(Row(36, 0, 8).ToArray());
        // The column cuts the row at (6,36) and makes a crossroad there. The car is stopped one
        // cell before it, on a plain straight road.
        if (crossroadAhead) W.DrawAndConfirm(Column(6, 32, 40).ToArray());
        Assert.Equal(crossroadAhead ? GameRoadType.Crossroad : GameRoadType.StraightHorizontal, RoadAt(6, 36).Road.RoadType);

        var here = RoadAt(4, 36);
        var car = PutCarBefore(here, GameCarDirection.Right, RoadAt(2, 36));
        Host.Step(); // arrives
        // True in both cases: even without a crossroad ahead the car stands for the frame in which
        // it arrives.
        Assert.False(car.IsRun);
        var stop = car.Transform.Position;

        float waited = RunUntil(() => car.IsRun, 3, "the car drives on");

        // The wait is counted in whole frames, so it may run one frame over: 0 to 1/60 s without a
        // crossroad, 1 to 1 + 1/60 s with one.
        Assert.InRange(waited, pause - 1e-4f, pause + Step + 1e-4f);
        // The car is already marked as running and has its next road, but it must not have moved
        // before the pause was over.
        Assert.Equal(stop, car.Transform.Position);
        Assert.Same(RoadAt(6, 36), car.currRoad);
        Assert.Equal(GameCarDirection.Right, car.currDirection);
    }

    [Fact]
    public void Cars_driving_and_waiting_on_roads_without_a_dead_end_allocate_nothing_frame_after_frame()
    {
        // A ring with a crossroad and a T-junction, joined to the entrance: cars come in, wait at the
        // crossroad, turn, leave and come back, and start laps on the outer loop with either model.
        W.DrawAndConfirm(Row(36, 0, 12).ToArray());
        W.DrawAndConfirm(Column(4, 32, 40).ToArray());
        W.DrawAndConfirm(Row(32, 4, 12).ToArray());
        W.DrawAndConfirm(Row(40, 4, 12).ToArray());
        W.DrawAndConfirm(Column(12, 32, 40).ToArray());
        // The crossroad is what makes cars wait, so without it the waiting would not be measured.
        Assert.Equal(GameRoadType.Crossroad, RoadAt(4, 36).Road.RoadType);
        // Until every car has come, driven in and worn each model once (the first wearing builds it).
        RunUntil(() => Cars.Count == GameTrafficManager.CarCount
            && Cars.All(c => c.modelContainer!.ChildCount == GameCarController.UsableCars.Count), 900, "every car wears each model");
        // Gives whatever is built only on first use time to happen before the count begins.
        Host.RunSeconds(30);
        Assert.Contains(Cars, c => c.isInMap);

        // Counts only what this thread allocates, so it measures the traffic as long as the host
        // steps the game on the test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunSeconds(60);
        // Taken before the assertions, since they allocate as well.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameTrafficManager.CarCount, Cars.Count);
        Assert.True(allocated == 0, $"{allocated} bytes allocated in a minute of traffic");
    }

    // ---------------------------------------------------------------- roads taken away under a car

    public static TheoryData<string> LostRoadCases => new()
    {
        "the road ahead is removed",
        "the road ahead is drawn anew",
        "the entrance road is removed while the car drives in",
        "the roads ahead and behind are removed",
    };

    /// <summary>
    /// The case text also steers the test: its start and the word "behind" choose what is removed,
    /// and the `switch` compares it whole. Rewording a case means changing those places too.
    /// </summary>
    [Theory]
    [MemberData(nameof(LostRoadCases))]
    public void A_car_whose_road_is_taken_away_while_it_drives_turns_back_keeps_to_a_new_road_or_is_gone(string what)
    {
        W.DrawAndConfirm(Row(36, 0, 8).ToArray());
        GameCarController car;
        if (what.StartsWith("the entrance road"))
        {
            car = FirstCar();
            RunUntil(() => car.isInMap, 20, "the car enters");
            // A few frames on, the car is still driving in when the road is removed.
            Host.Step(3);
            W.Items.RemoveItem(RoadAt(0, 36));
        }
        else
        {
            car = PutCarBefore(RoadAt(4, 36), GameCarDirection.Right, RoadAt(2, 36));
            // Placed again a whole unit short, because at 0.05 the car would arrive on the first
            // frame and the road has to change while it is still on its way.
            Aim(car, RoadAt(4, 36), GameCarDirection.Right, RoadAt(2, 36), 1f);
            Host.Step(3);
            // The column crosses the row at (4,36), so the road the car is heading for is replaced
            // by a junction piece.
            if (what == "the road ahead is drawn anew") W.DrawAndConfirm(Column(4, 34, 38).ToArray());
            else W.Items.RemoveItem(RoadAt(4, 36));
            if (what.Contains("behind")) W.Items.RemoveItem(RoadAt(2, 36));
        }
        // Noted before the single step below, which is all the time the car gets to react; the
        // direction of that step shows whether it turned back or drove on.
        var at = car.Transform.Position;
        Host.Step();

        switch (what)
        {
            case "the road ahead is removed":
                Assert.Same(RoadAt(2, 36), car.currRoad);
                Assert.Equal(GameCarDirection.Left, car.currDirection);
                Assert.True(car.Transform.Position.X < at.X, "the car does not drive back");
                RunUntil(() => !car.isInMap, 5, "the car leaves the city");
                break;
            case "the road ahead is drawn anew":
                // `RoadAt` gives the item now in the cell, so the car must have swapped the road
                // it held for the new one.
                Assert.Same(RoadAt(4, 36), car.currRoad);
                Assert.Equal(GameCarDirection.Right, car.currDirection);
                Assert.True(car.Transform.Position.X > at.X, "the car does not drive on");
                RunUntil(() => car.currRoad != RoadAt(4, 36), 5, "the car drives past the new junction");
                Assert.NotEqual(GameCarDirection.Left, car.currDirection);
                break;
            case "the entrance road is removed while the car drives in":
                Assert.False(car.isInMap);
                Assert.Equal(GameCarDirection.Left, car.currDirection);
                Assert.Equal(GameCarController.EntrancePointIndex, car.currPointIndex);
                RunUntil(() => car.currPointIndex == GameCarController.EntrancePointIndex + 1, 5, "the car drives on round the loop");
                Assert.False(car.isInMap);
                break;
            default:
                // With neither road left, the car is allowed a second frame before it must be
                // gone.
                Host.Step();
                Assert.False(Component.Exists(car));
                break;
        }
        // Holds for every case: losing a road is ordinary play and must not log an error.
        Assert.DoesNotContain(Log.Recent, e => e.Severity >= LogSeverity.Error);
    }

    // ---------------------------------------------------------------- looks

    [Fact]
    public void While_the_city_is_painted_white_every_car_stands_with_its_model_hidden_and_drives_on_after()
    {
        _ = W;
        // The last car can take 20 seconds to come, so 25 leaves room.
        RunUntil(() => Cars.Count == GameTrafficManager.CarCount, 25, "all cars come");
        Host.Step(30);

        W.Items.DisplayWhiteModels(null, false, true);
        // A snapshot of positions taken as the city turns white. The comparison below is exact, so
        // a car that creeps on for even one frame fails.
        var where = Cars.Select(c => c.Transform.Position).ToList();
        Host.Step(60);

        Assert.All(Cars, c => Assert.False(c.IsRun));
        Assert.All(Cars, c => Assert.False(c.GetModel()!.ActiveSelf));
        Assert.Equal(where, Cars.Select(c => c.Transform.Position));

        W.Items.DisplayWhiteModels(null, false, false);
        Host.Step(10);

        Assert.All(Cars, c => Assert.True(c.IsRun && c.GetModel()!.ActiveSelf));
        // Pairs cars with positions by index, which works because no car joins or leaves the list
        // in between.
        Assert.All(Cars.Zip(where), p => Assert.NotEqual(p.Second, p.First.Transform.Position));
    }

    [Fact]
    public void Picking_a_building_up_and_putting_it_back_again_and_again_never_makes_a_car_drive_tail_first_or_leave_the_road()
    {
        // Two crossroads by the entrance, where cars stop for a second, and a house to pick up.
        W.DrawAndConfirm(Row(36, 0, 14).ToArray());
        W.DrawAndConfirm(Column(6, 30, 42).ToArray());
        W.DrawAndConfirm(Column(10, 30, 42).ToArray());
        // Rows 30 and 42 join the ends of both columns, so the roads form closed blocks around the
        // two crossroads.
        W.DrawAndConfirm(Row(30, 6, 10).ToArray());
        W.DrawAndConfirm(Row(42, 6, 10).ToArray());
        var house = W.Items.AddItem(new MapNode(20, 30), GameItemType.Building, 101, false)!;
        RunUntil(() => Cars.Count(c => c.isInMap) >= 3, 60, "cars are in the city");

        // Each frame's step against the way the car faced as the frame began (a car turns at the end of a step).
        var last = new Dictionary<GameCarController, (Vector3 position, Vector3 nose)>();
        int tailFirst = 0, offRoad = 0, frames = 0;
        // Runs after each frame and compares every car with what was noted the frame before.
        void Watch()
        {
            frames++;
            foreach (var car in Cars)
            {
                var pos = car.Transform.Position;
                // The model's own x axis is its nose; turned into world space, it can be compared
                // with the movement.
                var nose = car.GetModel()!.Transform.TransformDirection(Vector3.UnitX);
                // Leaves out cars not yet noted, those on the outer loop and those just turning
                // in, since they need not be on a road cell.
                if (last.TryGetValue(car, out var was) && car.isInMap && !car.isEntering)
                {
                    var step = pos - was.position;
                    // Below -0.5 the step points more than 120 degrees away from the nose. A car
                    // facing (1, 0, 0) that moves to -x gives -1 and is counted. Tiny steps are
                    // skipped because a standing car has no direction to normalise.
                    if (step.Length() > 1e-4f && Vector3.Dot(Vector3.Normalize(step), was.nose) < -0.5f) tailFirst++;
                    var cell = pos - new Vector3(GameMapManager.MapX, 0, GameMapManager.MapZ);
                    // The bounds are checked first, so the grid is asked only for positions inside
                    // the 50 by 50 map.
                    if (cell.X >= 0 && cell.X < 50 && cell.Z >= 0 && cell.Z < 50 && W.Grid.GetNode(pos).Item?.ItemType != GameItemType.Road) offRoad++;
                }
                // Noted for all cars, even those skipped above, so that a car has a previous frame
                // to compare with as soon as it is on the roads.
                last[car] = (pos, nose);
            }
        }
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Host.Step();
                Watch();
            }
        }

        // A fixed seed repeats the same cycle lengths on every run, while their variety lets the
        // interruption hit cars at many moments: driving, turning and waiting.
        var random = new Random(5);
        var onHouse = Host.ScreenPointOf(house.Transform.Position + new Vector3(0, house.modelSize.Y * 0.5f, 0));
        for (int cycle = 0; cycle < 60; cycle++)
        {
            Host.Press(onHouse);
            Run(70); // a long press picks it up: the city turns white and the cars vanish
            // Proves that the press really picked the house up; otherwise the cycle would test
            // nothing.
            Assert.Same(house, EventManager.Instance!.tapItem);
            Run(random.Next(0, 30));
            Host.Release();
            Host.PressKey(Key.Escape); // put back where it was: the cars come back
            Run(1);
            Run(random.Next(10, 90));
        }

        // Guards against a run that watched too little: 60 cycles of 81 to 189 frames give between
        // 4860 and 11340.
        Assert.True(frames > 5000);
        Assert.Equal((0, 0), (tailFirst, offRoad));
    }

    [Theory]
    [InlineData(GameCarDirection.Forward, 0, 1)]
    [InlineData(GameCarDirection.Back, 0, -1)]
    [InlineData(GameCarDirection.Left, -1, 0)]
    [InlineData(GameCarDirection.Right, 1, 0)]
    public void A_car_model_points_its_nose_along_its_heading(GameCarDirection heading, int dx, int dz)
    {
        var car = FirstCar();
        // Turns the model only; the car's own direction and position stay as they are.
        car.RevolveModel(GameCarDirection.None, heading);

        var nose = car.GetModel()!.Transform.TransformDirection(Vector3.UnitX);

        Assert.True(Vector3.Distance(new Vector3(dx, 0, dz), nose) < 1e-4f, $"nose {nose}");
    }

    // ---------------------------------------------------------------- stand-alone cars

    private static SceneObject Marker(SceneObject ring, float x, float z, CarAnimationDirection swerve)
    {
        // Markers become children of the ring in the order they are made, and that order is the
        // route.
        var m = new SceneObject("Point");
        m.SetParent(ring);
        m.Transform.LocalPosition = new Vector3(x, 0, z);
        m.AddComponent<CarPoint>().Swerve = swerve;
        return m;
    }

    [Fact]
    public void A_stand_alone_car_follows_its_ring_of_markers_at_a_whole_speed_and_turns_its_model_at_marked_corners()
    {
        StartWorld();
        var ring = new SceneObject("Ring");
        Marker(ring, 0, 0, CarAnimationDirection.Forward);
        Marker(ring, 6, 0, CarAnimationDirection.Left);
        Marker(ring, 6, 6, CarAnimationDirection.Right);
        Marker(ring, 0, 6, CarAnimationDirection.Left);
        var carObj = new SceneObject("Car");
        // Must be the car's first child, since the turns are read from `GetChild(0)`.
        new SceneObject("Body").SetParent(carObj);
        var car = carObj.AddComponent<CarController>();
        car.WayPoint = ring;

        // Speed and marker list are read only after this first step.
        Host.Step();
        Assert.InRange(car.speed, 2, 9);
        Assert.Equal(car.speed, MathF.Floor(car.speed));
        Assert.Equal(4, car.points.Length);

        var turns = new List<float>();
        var body = carObj.GetChild(0).Transform;
        float yaw = body.LocalEulerAngles.Y;
        int lastIndex = car.index;
        while (turns.Count < 5)
        {
            Host.Step();
            // Only the frames in which the car moves on to its next marker are of interest.
            if (car.index == lastIndex) continue;
            Assert.Equal((lastIndex + 1) % 4, car.index);
            lastIndex = car.index;
            // The turn since the last marker, brought into the range from 0 up to 360, so a left
            // turn of -90 reads as 270. With the swerves Left, Right, Left and Forward at markers
            // 1, 2, 3 and 0, the list becomes 270, 90, 270, 0 and then 270 again.
            turns.Add(Angles.Normalize360(body.LocalEulerAngles.Y - yaw));
            yaw = body.LocalEulerAngles.Y;
        }

        // markers 1, 2, 3 and 0, then 1 again
        Assert.Equal(new[] { 270f, 90f, 270f, 0f, 270f }, turns);
    }

    /// <summary>
    /// The rows cover yaws a few degrees to either side of a right angle, and two special ones: 45,
    /// which lies near none and must give 270, and the negative -91, which must give 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4f, 0f)]
    [InlineData(87f, 90f)]
    [InlineData(94f, 90f)]
    [InlineData(177f, 180f)]
    [InlineData(266f, 270f)]
    [InlineData(45f, 270f)]
    [InlineData(-91f, 90f)]
    public void A_stand_alone_animated_car_is_squared_to_the_right_angle_its_yaw_lies_near(float yaw, float squared)
    {
        Assert.Equal(squared, CarPath.NearbyCorrespondent(yaw));
    }

    [Fact]
    public void A_stand_alone_animated_car_is_put_on_the_next_whole_cell_and_told_to_go_forward_every_three_quarters_of_a_second()
    {
        StartWorld();
        var carObj = new SceneObject("AnimatedCar");
        // Off the grid on both axes and 3 degrees off square, so the squaring has something to
        // correct. Four rounds take x from 3.4 to 4, 5, 6 and 7, and z from 7.8 to 8, 9, 10 and
        // 11.
        carObj.Transform.LocalPosition = new Vector3(3.4f, 0, 7.8f);
        carObj.Transform.LocalEulerAngles = new Vector3(0, 93, 0);
        var body = new SceneObject("Body");
        body.SetParent(carObj);
        var animator = carObj.AddComponent<Animator>();
        animator.AddState("idle");
        // The clip moves only the "Body" child, so any change in the car's own position comes from
        // the driver and not from the animation.
        animator.AddState("forward", new AnimationClip("forward", CarAnimator.carAnimationDuration, WrapMode.Once,
            new AnimationTrack("Body", AnimatedProperty.LocalPosition, (0f, new Vector4(0, 0, 0, 0)), (CarAnimator.carAnimationDuration, new Vector4(1, 0, 0, 0)))));
        // Leads in from any state, so the trigger can restart "forward" even while it is still
        // playing.
        animator.AddTransition(Animator.AnyState, "forward", "go_forward");
        animator.AddExitTransition("forward", "idle");
        var driver = carObj.AddComponent<CarAnimator>();

        int entries = 0;
        bool wasForward = false;
        float lastTime = 0;
        for (int frame = 0; frame < 180; frame++)
        {
            Host.Step();
            bool forward = animator.IsInState("forward");
            // An entry is either a change into the state or a state time that fell since the last
            // frame. The second case catches a restart that never showed another state in between.
            if (forward && (!wasForward || animator.StateTime < lastTime)) entries++;
            wasForward = forward;
            lastTime = animator.StateTime;
        }

        // Squared up at 1/60 s and again every 0.75 s: four times in three seconds, one cell on each time.
        Assert.Equal(4, entries);
        Assert.Equal(new Vector3(7, 0, 11), carObj.Transform.Position);
        Assert.Equal(new Vector3(0, 90, 0), carObj.Transform.EulerAngles);
        Assert.Equal("go_forward", driver.animationList[(int)CarAnimationDirection.Forward].trigger);
        Assert.True(Log.Contains("car angle: 90"));
    }

    [Fact]
    public void The_animation_state_machine_follows_a_trigger_only_while_its_integer_conditions_hold()
    {
        StartWorld();
        var obj = new SceneObject("Machine");
        var animator = obj.AddComponent<Animator>();
        animator.AddState("parked");
        animator.AddState("moving");
        // Needs both the trigger and fuel above 0. The way back, below, has no trigger and follows
        // the integer alone.
        animator.AddTransition("parked", "moving", "go", new AnimatorCondition("fuel", AnimatorConditionMode.Greater, 0));
        animator.AddTransition("moving", "parked", null, new AnimatorCondition("fuel", AnimatorConditionMode.Equals, 0));
        Host.Step();
        Assert.True(animator.IsInState("parked"));

        animator.SetTrigger("go");
        // Fuel has not been set yet, so the trigger alone must not move the machine, however many
        // frames pass.
        Host.Step(3);
        Assert.True(animator.IsInState("parked"));
        Assert.True(animator.IsTriggerSet("go")); // kept until a transition uses it

        animator.SetInteger("fuel", 2);
        Host.Step();
        Assert.True(animator.IsInState("moving"));
        // A transition uses its trigger up, so the machine needs a new "go" to leave "parked"
        // again.
        Assert.False(animator.IsTriggerSet("go"));

        animator.SetInteger("fuel", 0);
        Host.Step();
        Assert.True(animator.IsInState("parked"));
    }
}
