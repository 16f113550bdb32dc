/*
 * Checks the object tree, resource templates and scene loading. The tree tests share a small city
 * built by BuildCity and ask it for paths, activity and components. The template and scene tests
 * register a builder function under a name, instantiate or load it, and use small behaviours that
 * write down what they can see in OnCreate. Those notes are kept in static lists and counters,
 * which outlive a single test, so a test that reads them resets them first. The order of creation,
 * activation and destruction is the main thing being checked.
 */
using System.Numerics;
using Kestrove.Engine.Collision;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;

namespace Kestrove.Engine.Tests;

public class SceneGraphTests : EngineTest
{
    /// <summary>Root "City" with "Items/Road/Flag", "Items/Tree" (inactive) and "Map".</summary>
    private SceneObject BuildCity()
    {
        var city = new SceneObject("City");
        var items = Child(city, "Items");
        var road = Child(items, "Road");
        Child(road, "Flag");
        // The next line asks for Tree again and gets this same object back, so Leaf ends up below
        // an inactive parent while its own active flag stays true.
        Child(items, "Tree").SetActive(false);
        Child(Child(items, "Tree"), "Leaf");
        Child(city, "Map");
        return city;
    }

    /// <summary>
    /// Returns the child if the parent already has one under that name and creates it only
    /// otherwise. Calling it twice is therefore harmless, and BuildCity relies on that for Tree.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var existing = parent.Find(name);
        if (existing != null) return existing;
        var o = new SceneObject(name);
        o.SetParent(parent);
        return o;
    }

    /// <summary>
    /// Each part of the path names a direct child, so "Road" alone is not found from City. Case
    /// counts, empty parts are skipped ("Items//Road/" gives Road), an empty path gives the
    /// starting object, and ".." climbs one level. City is a root, so climbing out of it gives null
    /// even when the path goes on to name City again.
    /// </summary>
    [Theory]
    [InlineData("Items/Road/Flag", "Flag")]
    [InlineData("Items/Road", "Road")]
    [InlineData("Map", "Map")]
    [InlineData("Items/Tree/Leaf", "Leaf")]
    [InlineData("Items/Road/../Tree", "Tree")]
    [InlineData("", "City")]
    [InlineData("Items/Flag", null)]
    [InlineData("Road", null)]
    [InlineData("Items/Road/Flag/More", null)]
    [InlineData("items/road", null)]
    [InlineData("Items//Road/", "Road")]
    [InlineData("Items/Road/..", "Items")]
    [InlineData("..", null)]
    [InlineData("../City/Items", null)]
    public void Find_follows_a_relative_path_of_child_names(string path, string? expected)
    {
        var city = BuildCity();
        Assert.Equal(expected, city.Find(path)?.Name);
    }

    /// <summary>
    /// The search begins below the object it is called on, which is why "City" is not found from
    /// City. Comparing full paths proves where the match sits, not just that its name is right.
    /// </summary>
    [Theory]
    [InlineData("Flag", "City/Items/Road/Flag")]
    [InlineData("Leaf", "City/Items/Tree/Leaf")]
    [InlineData("Tree", "City/Items/Tree")]
    [InlineData("City", null)]
    [InlineData("Nothing", null)]
    public void FindDeep_searches_every_descendant_inactive_ones_included(string name, string? expectedPath)
    {
        var city = BuildCity();
        Assert.Equal(expectedPath, city.FindDeep(name)?.Path);
    }

    [Fact]
    public void Scene_finds_roots_paths_below_roots_and_any_object_by_name()
    {
        var city = BuildCity();
        Assert.Same(city, World.Find("City"));
        Assert.Same(city.Find("Items/Road/Flag"), World.Find("City/Items/Road/Flag"));
        // A path given to the world must begin at a root; Items is a child, so it is not found.
        // FindAnywhere has no such limit and also reaches Leaf below the inactive Tree.
        Assert.Null(World.Find("Items"));
        Assert.Same(city.Find("Items/Tree/Leaf"), World.Scene.FindAnywhere("Leaf"));
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        var p = new SceneObject("p");
        var a = Child(p, "a");
        var b = Child(p, "b");
        var c = Child(p, "c");
        Assert.Equal(new[] { a, b, c }, p.Children);
        // The order goes from a, b, c to c, a, b here, and to c, b, a after the next line. Only b,
        // now in the middle, is then checked by index.
        c.SetAsFirstSibling();
        a.SetAsLastSibling();
        Assert.Equal(new[] { c, b, a }, p.Children);
        Assert.Same(b, p.GetChild(1));
        Assert.Equal(1, b.SiblingIndex);
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor()
    {
        var city = BuildCity();
        var flag = city.Find("Items/Road/Flag")!;
        var leaf = city.Find("Items/Tree/Leaf")!;
        Assert.True(flag.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and does not change when an ancestor is hidden;
        // ActiveInHierarchy also needs every ancestor to be active.
        Assert.True(leaf.ActiveSelf);
        city.Find("Items")!.SetActive(false);
        Assert.False(flag.ActiveInHierarchy);
        Assert.True(flag.ActiveSelf);
        city.Find("Items")!.SetActive(true);
        city.Find("Items/Tree")!.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        // Moves Leaf from Tree to Road, then hides Road while Tree stays active. Leaf turning
        // inactive shows that its state follows the current parent and not the former one.
        leaf.SetParent(city.Find("Items/Road"));
        city.Find("Items/Road")!.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
    }

    /// <summary>
    /// Flag is a descendant of City, so making it City's parent would close a loop, and an object
    /// as its own parent is the shortest such loop. Both must throw.
    /// </summary>
    [Fact]
    public void Parenting_refuses_cycles()
    {
        var city = BuildCity();
        Assert.Throws<InvalidOperationException>(() => city.SetParent(city.Find("Items/Road/Flag")));
        Assert.Throws<InvalidOperationException>(() => city.SetParent(city));
    }

    [Fact]
    public void Component_queries_look_at_the_object_its_children_or_its_parents()
    {
        var city = BuildCity();
        var onLeaf = city.Find("Items/Tree/Leaf")!.AddComponent<BoxCollider>();
        var onFlag = city.Find("Items/Road/Flag")!.AddComponent<BoxCollider>();
        Assert.Same(onFlag, city.GetComponentInChildren<BoxCollider>());
        Assert.Same(onLeaf, city.Find("Items/Tree")!.GetComponentInChildren<BoxCollider>(includeInactive: true));
        // Without includeInactive the inactive part of the tree is skipped, even when the search
        // starts inside it.
        Assert.Null(city.Find("Items/Tree")!.GetComponentInChildren<BoxCollider>());
        Assert.Equal(new[] { onFlag }, city.GetComponentsInChildren<BoxCollider>());
        // Results come in tree order: Flag under Road precedes Leaf under Tree, although Leaf got
        // its collider first.
        Assert.Equal(new[] { onFlag, onLeaf }, city.GetComponentsInChildren<BoxCollider>(includeInactive: true));
        Assert.Same(onFlag, city.Find("Items/Road/Flag")!.GetComponentInParent<BoxCollider>());
        // The upward search includes the object itself, as the line above shows, but does not look
        // down: Road does not see the collider on its child Flag.
        Assert.Null(city.Find("Items/Road")!.GetComponentInParent<BoxCollider>());
    }

    // ---------------------------------------------------------------- templates

    /// <summary>In its creation step, writes down what of its tree it can already see.</summary>
    private sealed class LooksAround : Behaviour
    {
        /// <summary>
        /// Shared by all instances, and it lives on between tests, so a test clears it before
        /// instantiating.
        /// </summary>
        public static readonly List<string> Seen = new();
        protected internal override void OnCreate()
        {
            var o = SceneObject;
            // The path "Label/Icon" can only be found from Panel. Label has Icon as a direct child
            // and correctly reports "no", so the "yes" from Panel is what proves the tree was
            // complete.
            Seen.Add($"{o.Name}: parent={o.Parent?.Name ?? "-"} child={(o.Find("Label/Icon") != null ? "yes" : "no")} live={o.ActiveInHierarchy}");
        }
    }

    /// <summary>
    /// Adds the behaviour to Panel before Label and Icon exist. If OnCreate ran as soon as the
    /// component was added, Panel would report no child, so this order is what gives the template
    /// tests their meaning.
    /// </summary>
    private static SceneObject BuildPanel()
    {
        var panel = new SceneObject("Panel");
        panel.AddComponent<LooksAround>();
        var label = new SceneObject("Label");
        label.SetParent(panel);
        label.AddComponent<LooksAround>();
        var icon = new SceneObject("Icon");
        icon.SetParent(label);
        panel.Transform.LocalPosition = new Vector3(1, 2, 3);
        return panel;
    }

    [Fact]
    public void Instantiating_a_template_creates_its_behaviours_after_the_whole_tree_exists()
    {
        Resources.RegisterTemplate("Tests/Panel", BuildPanel);
        LooksAround.Seen.Clear();
        var host = new SceneObject("Host");
        var panel = Resources.Instantiate("Tests/Panel", host)!;
        Assert.Equal(new[] { "Panel: parent=Host child=yes live=True", "Label: parent=Panel child=no live=True" }, LooksAround.Seen);
        Assert.Same(host, panel.Parent);
        Assert.Equal(new Vector3(1, 2, 3), panel.Transform.LocalPosition);

        // A second call gives a separate tree. With no parent passed it becomes a root of the
        // scene, and its two behaviours bring the count from 2 to 4.
        var second = Resources.Instantiate("Tests/Panel")!;
        Assert.NotSame(panel, second);
        Assert.Null(second.Parent);
        Assert.Contains(second, World.Scene.Roots);
        Assert.Equal(4, LooksAround.Seen.Count);
    }

    [Fact]
    public void Template_under_an_inactive_parent_creates_its_behaviours_when_the_parent_is_shown()
    {
        Resources.RegisterTemplate("Tests/Panel", BuildPanel);
        LooksAround.Seen.Clear();
        var host = new SceneObject("Host");
        // With the host hidden, nothing in the new tree is active in the hierarchy, so creation
        // steps are held back. They run inside the SetActive(true) call below, without a frame in
        // between.
        host.SetActive(false);
        var panel = Resources.Instantiate("Tests/Panel", host)!;
        Assert.Empty(LooksAround.Seen);
        Assert.False(panel.ActiveInHierarchy);
        host.SetActive(true);
        Assert.Equal(2, LooksAround.Seen.Count);
    }

    [Fact]
    public void Missing_resources_give_nothing()
    {
        // Registers a material so that a known name can also be asked for as the wrong type. A
        // mesh, template or atlas lookup under this name must give null, just like a name that was
        // not registered, and must not throw.
        Resources.Register("Tests/SomeMaterial", new Material("m", Color.Red));
        Assert.Null(Resources.Instantiate("Tests/NoSuchTemplate"));
        Assert.Null(Resources.Load<Material>("Tests/NoSuchMaterial"));
        Assert.Null(Resources.Load<Mesh>("Tests/SomeMaterial"));
        Assert.Null(Resources.Instantiate("Tests/SomeMaterial"));
        Assert.NotNull(Resources.Load<Material>("Tests/SomeMaterial"));
        Assert.Equal("m", Resources.Material("Tests/SomeMaterial")!.Name);

        var atlas = new SpriteAtlas("Tests/icon");
        atlas.Add(new Sprite("coin", new Vector2(32, 32), Array.Empty<SpriteShape>()));
        Resources.Register(atlas.Name, atlas);
        Assert.Same(atlas, Resources.Atlas("Tests/icon"));
        Assert.Equal("coin", atlas.GetSprite("coin")!.Name);
        Assert.Null(atlas.GetSprite("gem"));
        Assert.Null(Resources.Atlas("Tests/title"));
        Assert.Null(Resources.Atlas("Tests/SomeMaterial"));
    }

    // ---------------------------------------------------------------- scenes

    /// <summary>In its creation step, looks for the other roots of its scene.</summary>
    private sealed class SceneProbe : Behaviour
    {
        public static readonly List<string> Seen = new();
        protected internal override void OnCreate()
        {
            var w = Runtime.Require();
            // Looks up the other root and its child from inside the creation step. If Deep were
            // missing, the last value would print as empty text and not as False.
            Seen.Add($"{Name}: second={w.Find("Second") != null} deep={w.Find("Second/Deep") != null} deepLive={w.Find("Second/Deep")?.ActiveInHierarchy}");
        }
    }

    /// <summary>
    /// First, which carries a probe, is built before Second exists. Only the two roots are
    /// returned; Deep belongs to the scene through its parent.
    /// </summary>
    private static IReadOnlyList<SceneObject> BuildTwoRoots()
    {
        var first = new SceneObject("First");
        first.AddComponent<SceneProbe>();
        var second = new SceneObject("Second");
        var deep = new SceneObject("Deep");
        deep.SetParent(second);
        deep.AddComponent<SceneProbe>();
        return new[] { first, second };
    }

    [Fact]
    public void Loading_a_scene_destroys_what_is_not_marked_and_keeps_what_is()
    {
        Scenes.Register("Tests/TwoRoots", BuildTwoRoots);
        var old = new SceneObject("Old");
        var oldChild = Child(old, "OldChild");
        var oldBehaviour = oldChild.AddComponent<Recorder>();
        var kept = new SceneObject("Kept");
        var keptBehaviour = kept.AddComponent<Recorder>();
        var movedUp = Child(old, "MovedUp");
        // MovedUp sits at (0, 0, 4) below Old, which is moved to (5, 0, 0), so its world position
        // is (5, 0, 4). After the load it must be a root at that same world position: losing its
        // parent must neither move it nor destroy it along with Old.
        movedUp.Transform.LocalPosition = new Vector3(0, 0, 4);
        old.Transform.LocalPosition = new Vector3(5, 0, 0);
        World.SurviveSceneLoads(kept);
        World.SurviveSceneLoads(movedUp);
        Host.Step();

        Host.LoadScene("Tests/TwoRoots");

        Assert.True(old.IsDestroyed);
        Assert.True(oldChild.IsDestroyed);
        Assert.Equal("destroy", oldBehaviour.Events[^1]);
        Assert.False(kept.IsDestroyed);
        Assert.DoesNotContain("destroy", keptBehaviour.Events);
        Assert.Null(movedUp.Parent);
        Assert.Equal(new Vector3(5, 0, 4), movedUp.Transform.Position);
        Assert.Equal("Tests/TwoRoots", World.Scene.Name);
        // Survivors come first, in the order they were marked, followed by the new roots in the
        // order the builder returned them.
        Assert.Equal(new[] { "Kept", "MovedUp", "First", "Second" }, World.Scene.Roots.Select(r => r.Name));
        Host.Step();
        // One frame ran before the load and one after it. A count of 2 shows that the kept
        // behaviour is still updated, and that it is not updated twice or by the load itself.
        Assert.Equal(2, keptBehaviour.Count("frame"));
    }

    [Fact]
    public void Every_root_of_a_new_scene_exists_before_any_creation_step()
    {
        Scenes.Register("Tests/TwoRoots", BuildTwoRoots);
        SceneProbe.Seen.Clear();
        Host.LoadScene("Tests/TwoRoots");
        // First reports Second and Deep as present and live although its own creation step runs
        // before Deep's. Creation steps must therefore wait until the builder's whole result is in
        // the scene.
        Assert.Equal(new[]
        {
            "First: second=True deep=True deepLive=True",
            "Deep: second=True deep=True deepLive=True",
        }, SceneProbe.Seen);
    }

    [Fact]
    public void Scene_asked_for_during_a_frame_loads_at_its_end()
    {
        Scenes.Register("Tests/TwoRoots", BuildTwoRoots);
        var old = new SceneObject("Old");
        bool stillThere = false;
        old.AddComponent<Recorder>().OnUpdate = _ =>
        {
            World.LoadScene("Tests/TwoRoots");
            // Evaluated right after the request, inside the same update: the old root must still
            // be found and the new one must not. By the time Host.Step returns, the switch is
            // complete.
            stillThere = World.Find("Old") == old && World.Find("First") == null;
        };
        Host.Step();
        Assert.True(stillThere);
        Assert.True(old.IsDestroyed);
        Assert.NotNull(World.Find("First"));
    }

    [Fact]
    public void Objects_made_while_the_old_scene_is_torn_down_do_not_leak_into_the_new_one()
    {
        Scenes.Register("Tests/TwoRoots", BuildTwoRoots);
        // Creates an object from within the destruction of the old scene, when neither scene is
        // fully in place. It must not turn up among the new roots.
        new SceneObject("Old").AddComponent<Recorder>().OnDestroyDo = _ => new SceneObject("Orphan");
        Host.LoadScene("Tests/TwoRoots");
        Assert.Null(World.Find("Orphan"));
        Assert.Equal(new[] { "First", "Second" }, World.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_creation_step_that_adds_parts_to_another_root_registers_them_once()
    {
        Scenes.Register("Tests/Adder", () =>
        {
            var first = new SceneObject("First");
            // First's creation step adds parts to Second and Deep while the load is still going
            // on. These could be registered once when added and again when the load reaches those
            // objects, so the registry must hold exactly one of each.
            first.AddComponent<Recorder>().OnCreateDo = _ =>
            {
                Runtime.Require().Find("Second")!.AddComponent<BoxCollider>();
                Runtime.Require().Find("Second/Deep")!.AddComponent<MeshRenderer>();
            };
            var second = new SceneObject("Second");
            Child(second, "Deep");
            return new[] { first, second };
        });
        Host.LoadScene("Tests/Adder");
        Assert.Single(World.Registry.Colliders);
        Assert.Single(World.Registry.Renderers);
        // The ray points straight down at the origin, where Second stands. A collider registered
        // twice would give two hits.
        Assert.Single(Physics.RaycastAll(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY)));
    }

    [Fact]
    public void Object_made_during_a_creation_step_joins_at_once_as_a_root()
    {
        Scenes.Register("Tests/Maker", () =>
        {
            var first = new SceneObject("First");
            first.AddComponent<Recorder>().OnCreateDo = _ => new SceneObject("Made").AddComponent<Recorder>();
            return new[] { first };
        });
        Host.LoadScene("Tests/Maker");
        var made = World.Find("Made");
        Assert.NotNull(made);
        // The new object got its create and enable steps during the load. No frame has been
        // stepped, so no other events are recorded.
        Assert.Equal(new[] { "create", "enable" }, made!.GetComponent<Recorder>()!.Events);
    }

    /// <summary>A store made on first use that lives across scene loads, as the profile store does.</summary>
    private sealed class LazyStore : Behaviour
    {
        public static LazyStore? Instance;
        public static int Made;
        /// <summary>
        /// A destroyed behaviour still leaves a non-null reference in Instance, so Exists is
        /// checked as well. OnCreate fills Instance, which lets later calls return the same store.
        /// </summary>
        public static LazyStore Get() => Instance != null && Exists(Instance) ? Instance : new SceneObject("Store").AddComponent<LazyStore>();
        protected internal override void OnCreate()
        {
            Instance = this;
            Made++;
            // Asks to survive from inside its own creation step, which in the test below happens
            // while a scene is still loading.
            Runtime.Require().SurviveSceneLoads(SceneObject);
        }
    }

    private sealed class Starter : Behaviour
    {
        public static int Made;
        protected internal override void OnCreate()
        {
            Made++;
            LazyStore.Get();
        }
    }

    [Fact]
    public void A_store_made_during_start_up_survives_reloading_the_scene_and_is_made_once()
    {
        LazyStore.Instance = null;
        // The counters are static, so they are reset to make the totals independent of earlier
        // use.
        LazyStore.Made = Starter.Made = 0;
        Scenes.Register("Tests/CityWithStarter", () =>
        {
            var root = new SceneObject("Starter");
            root.AddComponent<Starter>();
            return new[] { root };
        });
        Host.LoadScene("Tests/CityWithStarter");
        var store = World.Find("Store");
        Host.Step();
        Host.LoadScene("Tests/CityWithStarter");
        Host.Step();
        // Starter belongs to the scene and is created by each of the two loads. The second one
        // finds the store from the first load still alive, so the store is made once and comes
        // before Starter in the root order.
        Assert.Equal(2, Starter.Made);
        Assert.Equal(1, LazyStore.Made);
        Assert.Same(store, World.Find("Store"));
        Assert.Equal(new[] { "Store", "Starter" }, World.Scene.Roots.Select(r => r.Name));
        Assert.Single(World.FindAll<Starter>());
    }
}
