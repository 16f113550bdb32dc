/*
 * Loads the real city scene and checks what stands once it is up: the managers and their registry,
 * the scene paths, the camera view, the outer road, the default profile and the lights. Tests
 * reach the managers through their static Instance members, which the scene sets up, so the city
 * has to be started before they are read. Further tests load scenes a second time to separate what
 * belongs to one scene from the objects that survive a load, and one builds the scene without its
 * canvas.
 */
using System.Numerics;
using Kestrove.Content.Scenes;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.config;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.notify;
using Kestrove.Game.profile;
using Kestrove.Game.roads;
using Kestrove.Game.traffic;
using Kestrove.Game.ui;

namespace Kestrove.Game.Tests;

/// <summary>The city scene comes up in its fixed order, with everything the managers look for.</summary>
public class StartupTests : CityTest
{
    [Fact]
    public void Start_up_attaches_the_managers_in_order_and_fills_the_registry()
    {
        StartCity();
        var em = EventManager.Instance!;
        Assert.NotNull(em);

        // Components outside ManagerTypes are dropped before comparing, so others may sit on the
        // same object. The comparison still fails on a missing manager, a second copy or a changed
        // order.
        var order = em.SceneObject.Components.Select(c => c.GetType()).Where(ManagerTypes.Contains).ToArray();
        Assert.Equal(ManagerTypes, order);
        Assert.Same(ScenePanManager.Instance, em.PanManager);
        Assert.Same(GameMapManager.Instance, em.MapManager);
        Assert.Same(GameStaticManger.Instance, em.StaticManager);
        Assert.Same(GameRoadManager.Instance, em.RoadManager);
        Assert.Same(GameItemManager.Instance, em.ItemManager);
        Assert.Same(GameNotifyManager.Instance, em.NotifyManager);
        Assert.Same(GameWeatherManager.Instance, em.WeatherManager);
        Assert.Same(GameTrafficManager.Instance, em.TrafficManager);
        Assert.Same(GameDataManager.Instance, em.DataManager);
        Assert.NotNull(em.PanManager);

        Assert.Same(Camera.Main, em.MainCamera);
        Assert.Same(World.Find("Canvas")!.GetComponent<UIEventSystem>(), em.EventSystem);
        Assert.NotNull(UIManager.instance);
        // The first index is the column: with the two swapped, this node would have x = 3. It also
        // shows that the path map reaches column 49.
        Assert.Equal(49, PathFinder.pathMap[49, 3].x);
        Assert.True(DateManager.DateMgr.AllhomeData.Count > 30, "the shipped house table is loaded");
        Assert.DoesNotContain(Log.Recent, e => e.Severity == LogSeverity.Error);
    }

    /// <summary>
    /// The expected attach order. A manager that is not listed here is filtered out by the start-up
    /// test, so a new one goes unchecked until it is added at its place.
    /// </summary>
    private static readonly Type[] ManagerTypes =
    {
        typeof(ScenePanManager), typeof(GameMapManager), typeof(GameStaticManger), typeof(GameRoadManager),
        typeof(GameItemManager), typeof(GameNotifyManager), typeof(GameWeatherManager), typeof(GameTrafficManager),
    };

    [Fact]
    public void The_scene_holds_every_path_the_managers_look_up()
    {
        StartCity();
        foreach (var path in new[]
                 {
                     "ScencManager/City/Map", Global.SceneBuildingPath, Global.SceneRoadPath,
                     "ScencManager/City/ItemsContainer/Cars", "ScencManager/City/ItemsContainer/RoadStatic",
                     "ScencManager/City/ItemsContainer/Tree", "ScencManager/City/ItemsContainer/Plant",
                     "ScencManager/City/FactoryTube", "Canvas", "Canvas/GameUI", "Light",
                 })
            Assert.True(World.Find(path) != null, path);

        var map = World.Find("ScencManager/City/Map")!;
        Assert.Equal(Global.LayerGround, map.Layer);
        // The grid's corner in world units. With 50 cells of one unit a side, the grid covers 125
        // to 175 in x and 75 to 125 in z.
        Assert.Equal((125, 75), (GameMapManager.MapX, GameMapManager.MapZ));
        Assert.Equal(new Vector2(1280, 720), World.Find("Canvas")!.GetComponent<Canvas>()!.ReferenceResolution);
        Assert.True(World.Find("ScencManager/City/ItemsContainer/Tree")!.ChildCount > 20);
        Assert.True(World.Find("ScencManager/City/ItemsContainer/Plant")!.ChildCount > 20);
    }

    [Fact]
    public void The_ground_ray_finds_the_ground_everywhere_the_camera_can_look_within_the_pan_bounds()
    {
        StartCity();
        var rig = EventManager.Instance!.SceneObject.Transform;
        // The four corners of the pan area, each tried with the four corners of the 1280 by 720
        // screen, give 16 rays. An infinite result means that a ray missed the ground. The rig is
        // placed directly and no frame runs before the rays are cast.
        foreach (var at in new[] { new Vector3(60, 0, 10), new Vector3(240, 0, 180), new Vector3(60, 0, 180), new Vector3(240, 0, 10) })
        {
            rig.Position = at;
            foreach (var screen in new[] { new Vector2(0, 0), new Vector2(1280, 720), new Vector2(0, 720), new Vector2(1280, 0) })
                Assert.False(Global.IsInfinity(Utils.TryGetRaycastHitGround(screen)), $"rig {at}, screen {screen}");
        }
    }

    [Fact]
    public void The_first_view_shows_the_entrance_and_a_good_part_of_the_grid()
    {
        StartCity();
        bool OnScreen(Vector3 world)
        {
            // Z is the depth in front of the camera. Without that test, a point behind the camera
            // could project into the screen rectangle and count as visible.
            var p = Camera.Main!.WorldToScreenPoint(world);
            return p.Z > 0 && p.X >= 0 && p.X <= 1280 && p.Y >= 0 && p.Y <= 720;
        }
        Assert.True(OnScreen(GameRoadManager.EntranceNode.GetCenterPos()), "the entrance cell");
        Assert.True(OnScreen(new MapNode(0, 36).GetPos() - new Vector3(2, 0, 0)), "the outer road at the entrance");
        int cells = 0;
        for (int x = 0; x < 50; x += 2)
            for (int z = 0; z < 50; z += 2)
                if (OnScreen(new MapNode(x, z).GetCenterPos())) cells++;
        // Stepping by 2 over 50 columns and 50 rows gives 25 * 25 = 625 road-sized cells; integer
        // division makes the limit 208.
        Assert.True(cells >= 625 / 3, $"{cells} of 625 cells in the first view");
    }

    [Fact]
    public void The_outer_way_points_loop_round_the_grid_and_pass_the_entrance_at_position_2()
    {
        StartCity();
        var points = World.Find("ScencManager/City/ItemsContainer/RoadStatic")!.GetComponentsInChildren<GameCarWayPoint>()
            .OrderBy(p => p.Index).ToList();
        Assert.True(points.Count >= 3);
        // Indices must run from 0 without gaps or repeats, so a point's place in the sorted list
        // equals its Index. The lookup of points[2] below relies on this.
        Assert.Equal(Enumerable.Range(0, points.Count), points.Select(p => p.Index));

        // The entrance way point lies straight out from the entrance cell, west of the grid.
        var entrance = points[2].Transform.Position;
        var cell = GameRoadManager.EntranceNode.GetCenterPos();
        Assert.Equal(cell.Z, entrance.Z, 3);
        Assert.True(entrance.X < GameMapManager.MapX);

        // Each marker turns the car towards the next one, along one axis.
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var d = points[i + 1].Transform.Position - points[i].Transform.Position;
            Assert.True(MathF.Abs(d.X) < 1e-3f || MathF.Abs(d.Z) < 1e-3f, $"leg {i} is not straight");
            // The longer axis picks the heading and its sign the side: a step of (-30, 0, 0) means
            // Left. The last point is left out, as no later one follows it in the list.
            var heading = MathF.Abs(d.X) > MathF.Abs(d.Z)
                ? (d.X > 0 ? GameCarDirection.Right : GameCarDirection.Left)
                : (d.Z > 0 ? GameCarDirection.Forward : GameCarDirection.Back);
            Assert.Equal(heading, points[i].TrunDirection);
        }

        // The loop stays outside the grid.
        foreach (var p in points.Select(w => w.Transform.Position))
            Assert.False(p.X >= GameMapManager.MapX && p.X <= GameMapManager.MapX + 50 && p.Z >= GameMapManager.MapZ && p.Z <= GameMapManager.MapZ + 50, p.ToString());
    }

    [Fact]
    public void An_empty_data_folder_gets_the_default_profile_within_the_first_frames()
    {
        // No profile is stored beforehand, so the values read back below can only be the defaults
        // the game wrote itself.
        StartCity();
        Host.Step(5);
        var file = ReadProfileFile();
        Assert.Equal((10, 50000, 50000, 50000, 5000), (file.Level, file.Gold, file.Woods, file.Steels, file.Greenback));
        Assert.Equal(("1", "1", 1), (file.CityID, file.UserID, file.taskData.Id));
    }

    [Fact]
    public void Reloading_the_city_keeps_the_profile_in_memory_and_builds_the_managers_afresh()
    {
        StartCity();
        Host.Step();
        var store = GameDataManager.Instance;
        var loader = ResourceManager.Instance;
        var oldEvents = EventManager.Instance;
        var oldNode = PathFinder.pathMap[10, 10];
        store.KestroveData.Gold = 12345; // not saved
        // With the file gone and the new gold figure unsaved, 12345 can only come from the data
        // manager kept in memory.
        File.Delete(ProfilePath);

        World.LoadScene(MainScene.Name);

        Assert.Same(store, GameDataManager.Instance);
        Assert.Same(loader, ResourceManager.Instance);
        Assert.True(store.SceneObject.SurvivesSceneLoad && loader.SceneObject.SurvivesSceneLoad);
        Assert.Equal(12345, GameDataManager.Instance.KestroveData.Gold);
        Assert.NotSame(oldEvents, EventManager.Instance);
        Assert.NotSame(oldNode, PathFinder.pathMap[10, 10]);
        // The new event manager must pick up the surviving store, not one of its own.
        Assert.Same(store, EventManager.Instance!.DataManager);
    }

    [Fact]
    public void Leaving_the_city_leaves_no_manager_of_it_reachable_and_keeps_one_service_object()
    {
        const string other = "Tests/EmptyScene";
        Kestrove.Engine.SceneGraph.Scenes.Register(other, () => new List<SceneObject>());
        StartCity();
        var sdk = SDKInitManager.Instance!;
        Assert.True(sdk.SceneObject.SurvivesSceneLoad);

        World.LoadScene(other);
        Host.Step();

        // Ten nulls for the ten scene-bound singletons listed below. The data, resource and SDK
        // managers are absent from the list because their objects survive a scene load.
        Assert.Equal(new object?[] { null, null, null, null, null, null, null, null, null, null },
            new object?[]
            {
                EventManager.Instance, ScenePanManager.Instance, GameMapManager.Instance, GameStaticManger.Instance, GameRoadManager.Instance,
                GameItemManager.Instance, GameNotifyManager.Instance, GameWeatherManager.Instance, GameTrafficManager.Instance, UIManager.instance,
            });
        Assert.Same(sdk, SDKInitManager.Instance);

        World.LoadScene(MainScene.Name);
        Host.Step();
        Assert.Same(sdk, SDKInitManager.Instance);
        // Returning to the city must not leave a second root of this name beside the one that was
        // carried over.
        Assert.Single(World.Scene.Roots, r => r.Name == "SDKInitManager");
        Assert.NotNull(EventManager.Instance);
    }

    [Fact]
    public void A_scene_without_the_UI_root_raises_canvas_not_exist()
    {
        const string name = "Tests/MainSceneWithoutCanvas";
        // Uses the real scene's roots minus the canvas, so the missing UI root is the only
        // difference from a normal start.
        Kestrove.Engine.SceneGraph.Scenes.Register(name, () => MainScene.Build().Where(r => r.Name != "Canvas").ToList());
        StartWorld();
        Host.LoadScene(name);
        Assert.True(Log.Contains("canvas not exist", LogSeverity.Error));
        Assert.NotNull(EventManager.Instance!.TrafficManager); // the managers after it still came up
    }

    [Fact]
    public void The_lights_stay_as_placed_for_a_minute_then_cycle_1_2_0_every_minute()
    {
        StartCity();
        // Half-second frames keep the run short: a minute takes 120 of them.
        Host.FixedDeltaTime = 0.5f;
        var rig = World.Find("Light")!;
        Assert.True(rig.ChildCount >= 4);
        // Reads children 1 to 3 and skips child 0, hence the need for at least four. "010" means
        // that only child 2 is lit.
        string Lit() => string.Concat(Enumerable.Range(1, 3).Select(i => rig.GetChild(i).ActiveSelf ? "1" : "0"));

        var seen = new List<string> { Lit() };
        // Stops half a second before the first switch. The later samples, at 119.5, 179.5, 239.5
        // and 299.5 seconds, therefore each fall just before a switch and show the light of the
        // minute that is ending.
        Host.RunSeconds(59.5f);
        seen.Add(Lit());
        for (int i = 0; i < 4; i++)
        {
            Host.RunSeconds(60f);
            seen.Add(Lit());
        }

        Assert.Equal(new[] { "100", "100", "010", "001", "100", "010" }, seen);
        var lights = Enumerable.Range(1, 3).Select(i => rig.GetChild(i).GetComponent<Light>()!).ToArray();
        // Lights that shared a direction or a sky would let the cycle run without the scene
        // looking any different.
        Assert.Equal(3, lights.Select(l => l.Transform.Forward).Distinct().Count());
        Assert.Equal(3, lights.Select(l => l.Sky).Distinct().Count());
    }
}
