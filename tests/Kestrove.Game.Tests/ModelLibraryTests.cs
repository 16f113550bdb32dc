/*
 * Builds the game's registered models in a headless host and checks what comes out: mesh bounds,
 * surface heights, vertex colours, child objects and movement. xUnit makes a new instance of the
 * class for each test case, so each case has its own data directory and host, with the runtime
 * made current and the library registered before any path is looked up. Tests go through Make,
 * which turns a path into an object or fails the test. PlannedBuildings and PlannedTemplates
 * supply most of the paths, and the tests of moving parts advance time through the host before
 * they look again.
 */
using System.Numerics;
using Kestrove.Content.Models;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.city;
using Kestrove.Game.roads;

namespace Kestrove.Game.Tests;

/// <summary>
/// The models the city is built from: every resource the game loads exists, buildings measure to the
/// footprint their table row plans, road pieces are open where the road network expects them to be, cars face
/// the way they drive, and the moving parts move.
/// </summary>
public sealed class ModelLibraryTests : IDisposable
{
    private const string Root = "Kestrove/Prefabs/";
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kestrove-models-").FullName;
    private readonly HeadlessHost _host;

    public ModelLibraryTests()
    {
        // The fixed seed keeps runs repeatable, and the data directory is a fresh temporary one,
        // so cases cannot see each other's saved data.
        _host = new HeadlessHost(new RuntimeOptions { Seed = 3, DataDirectory = _dataDir, LogToConsole = false }, 1f / 30f);
        _host.Runtime.MakeCurrent();
        ModelLibrary.Register();
    }

    public void Dispose()
    {
        // The host goes first, since files it still held open could stop the directory from being
        // deleted. An IOException there is swallowed so that a leftover temporary directory does
        // not fail a test that passed.
        _host.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A missing template fails here with its path in the message, instead of as a null reference
    /// further into the test.
    /// </summary>
    private static SceneObject Make(string path) =>
        Resources.Instantiate(path) ?? throw new Xunit.Sdk.XunitException($"no template at {path}");

    // ---------------------------------------------------------------- the plan

    /// <summary>The house table's model names with the footprint each row plans.</summary>
    public static TheoryData<string, int> PlannedBuildings => new()
    {
        { "Home_Cottage_1", 2 }, { "Home_Cottage_2", 2 }, { "Home_Cottage_3", 2 }, { "Home_Cottage_4", 2 },
        { "Home_Terrace_1", 2 }, { "Home_Terrace_2", 2 }, { "Home_Terrace_3", 2 }, { "Home_Terrace_4", 2 },
        { "Home_Villa_1", 4 }, { "Home_Villa_2", 4 }, { "Home_Villa_3", 4 },
        { "Home_Apartment_1", 4 }, { "Home_Apartment_2", 4 }, { "Home_Apartment_3", 4 }, { "Home_Apartment_4", 4 },
        { "Store_Lumber_1", 4 }, { "Store_Steel_1", 4 },
        { "Factory_Nail_1", 4 }, { "Factory_Plank_1", 4 }, { "Factory_Workshop_1", 4 },
        { "Water_Tower_1", 2 }, { "Water_Tower_2", 2 }, { "Water_Plant_1", 4 }, { "Water_Plant_2", 4 },
        { "Power_Wind_1", 2 }, { "Power_Wind_2", 2 }, { "Power_Plant_1", 4 }, { "Power_Plant_2", 4 }, { "Power_Solar_1", 4 },
        { "Park_Garden_1", 2 }, { "Park_Fountain_1", 4 }, { "Park_Playground_1", 4 },
        { "Gov_TaskOffice", 4 }, { "Gov_IncomeOffice", 4 }, { "Gov_TownHall", 4 }, { "Gov_Warehouse", 4 }, { "Gov_School", 4 }, { "Gov_Clinic", 4 },
        { "Fire_Station_1", 4 }, { "Fire_Station_2", 4 },
    };

    /// <summary>Every other template the game instantiates below the prefab root.</summary>
    public static TheoryData<string> PlannedTemplates => new()
    {
        "Road/_RoadStraightNormal", "Road/RoadEnd", "Road/_RoadCorner", "Road/_RoadDivergence", "Road/_RoadCrossroad",
        "Road/RoadFlag", "Car/CarRed", "Car/CarYellow",
        "FactoryTube/Blue", "FactoryTube/Yellow", "FactoryTube/WorkerBlue", "FactoryTube/WorkerYellow",
        "Particle/ParticleUpgrade",
        "Scenery/TreeRound", "Scenery/TreePine", "Scenery/TreeBirch", "Scenery/Bush", "Scenery/Flowers", "Scenery/Rock", "Scenery/Windmill",
    };

    [Theory]
    [MemberData(nameof(PlannedTemplates))]
    public void Every_planned_template_is_registered_and_builds_a_tree(string path)
    {
        // Two calls with one path must give two objects, otherwise moving or switching off one
        // placed copy would change the other.
        var first = Make(Root + path);
        var second = Make(Root + path);
        Assert.True(first.IsLive);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Every_building_of_the_table_has_its_model_and_the_library_builds_no_other()
    {
        // Both lists are sorted ordinally, so the comparison ignores registration order but still
        // fails on a missing, extra or duplicated path in either list.
        var planned = PlannedBuildings.Select(row => Root + "Building/" + (string)row[0]).OrderBy(p => p, StringComparer.Ordinal).ToList();
        Assert.All(planned, p => Assert.NotNull(Resources.Load<Template>(p)));
        // a model under a misspelt name would never be found by its table row
        Assert.Equal(planned, ModelLibrary.Buildings.Select(m => m.Path).OrderBy(p => p, StringComparer.Ordinal));
    }

    [Fact]
    public void The_white_edit_look_is_one_plain_white_material_under_both_paths()
    {
        var white = Resources.Load<Material>("Map/001");
        Assert.NotNull(white);
        // Same rather than Equal: both paths must lead to one shared instance, so a change to the
        // material shows under either path.
        Assert.Same(white, Resources.Load<Material>(Root + "Map/001"));
        Assert.False(white!.UseVertexColors);
        Assert.Equal(Color.White, white.Color);
    }

    // ---------------------------------------------------------------- buildings

    [Theory]
    [MemberData(nameof(PlannedBuildings))]
    public void Building_measures_to_its_planned_footprint_and_stays_inside_it(string modle, int footprint)
    {
        var model = Make(Root + "Building/" + modle);
        var size = GameItem.CalModelSize(model);
        // The measured size is compared exactly with the whole-number footprint, while the raw
        // mesh bounds below are allowed a range.
        Assert.Equal(footprint, size.X);
        Assert.Equal(footprint, size.Z);

        // One merged mesh on the root is what the footprint and the shell rely on.
        var renderer = model.GetComponent<MeshRenderer>();
        Assert.NotNull(renderer?.Mesh);
        var bounds = renderer!.Mesh!.Bounds;
        // Each side is checked on its own, so a model that is wide enough but off centre fails
        // too. For footprint 4, half is 2: the minimum must lie between -2 and -1.6 and the
        // maximum between 1.6 and 2, which fills the plot without reaching over a neighbour.
        float half = footprint / 2f;
        Assert.InRange(bounds.Min.X, -half, -half * 0.8f);
        Assert.InRange(bounds.Max.X, half * 0.8f, half);
        Assert.InRange(bounds.Min.Z, -half, -half * 0.8f);
        Assert.InRange(bounds.Max.Z, half * 0.8f, half);
        Assert.InRange(bounds.Min.Y, -0.001f, 0.001f); // stands on its origin
        Assert.True(bounds.Size.Y > 0.3f, $"{modle} is only {bounds.Size.Y} tall");

        // Counts the whole tree, inactive children included, so detail outside the root mesh is
        // also held to the budget. A renderer without a mesh adds 0.
        int vertices = model.GetComponentsInChildren<MeshRenderer>(true).Sum(r => r.Mesh?.Vertices.Length ?? 0);
        Assert.InRange(vertices, 24, 3200);
    }

    public static TheoryData<string[]> Families => new()
    {
        new[] { "Home_Cottage_1", "Home_Cottage_2", "Home_Cottage_3", "Home_Cottage_4" },
        new[] { "Home_Terrace_1", "Home_Terrace_2", "Home_Terrace_3", "Home_Terrace_4" },
        new[] { "Home_Villa_1", "Home_Villa_2", "Home_Villa_3" },
        new[] { "Home_Apartment_1", "Home_Apartment_2", "Home_Apartment_3", "Home_Apartment_4" },
        new[] { "Water_Tower_1", "Water_Tower_2" },
        new[] { "Water_Plant_1", "Water_Plant_2" },
        new[] { "Power_Wind_1", "Power_Wind_2" },
        new[] { "Power_Plant_1", "Power_Plant_2" },
        new[] { "Fire_Station_1", "Fire_Station_2" },
    };

    /// <summary>
    /// Each family lists its levels from lowest to highest, and each level is compared with the one
    /// before it, so the order of names in Families matters.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void An_upgrade_grows_taller_and_keeps_the_footprint(string[] levels)
    {
        var models = levels.Select(m => Make(Root + "Building/" + m)).ToList();
        var heights = models.Select(m => m.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Size.Y).ToList();
        var sizes = models.Select(GameItem.CalModelSize).ToList();
        for (int i = 1; i < levels.Length; i++)
        {
            // The mesh itself must grow by more than 0.1 per level, while the measured height
            // below may stay equal and only must not drop.
            Assert.True(heights[i] > heights[i - 1] + 0.1f, $"{levels[i]} ({heights[i]:0.00}) is not taller than {levels[i - 1]} ({heights[i - 1]:0.00})");
            Assert.True(sizes[i].Y >= sizes[i - 1].Y, $"{levels[i]} measures lower than {levels[i - 1]}");
            // Width and depth are compared with the first level, so an upgraded building still
            // fits the plot it already stands on.
            Assert.Equal(sizes[0].X, sizes[i].X);
            Assert.Equal(sizes[0].Z, sizes[i].Z);
        }
    }

    // ---------------------------------------------------------------- roads

    /// <summary>The surface height of a mesh at a ground point: the highest upward triangle over it.</summary>
    private static float SurfaceAt(Mesh mesh, float x, float z)
    {
        // Stays at negative infinity when no triangle covers the point. A hole at a sampled side
        // then fails both the open and the closed check of the road test, because neither
        // comparison can hold.
        float best = float.NegativeInfinity;
        var v = mesh.Vertices;
        var p = new Vector2(x, z);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 a = v[mesh.Indices[i]], b = v[mesh.Indices[i + 1]], c = v[mesh.Indices[i + 2]];
            Vector2 a2 = new(a.X, a.Z), b2 = new(b.X, b.Z), c2 = new(c.X, c.Z);
            // Twice the signed area of the triangle seen from above. A vertical face projects to
            // almost nothing, so it is skipped before the division below.
            float area = Cross(b2 - a2, c2 - a2);
            if (MathF.Abs(area) < 1e-6f) continue;
            // Barycentric weights of the point. With a2 (0,0), b2 (1,0), c2 (0,1) and p
            // (0.25,0.25), area is 1 and the weights are 0.5, 0.25 and 0.25. Dividing by the
            // signed area cancels its sign, so triangles of either winding are accepted.
            float w0 = Cross(b2 - p, c2 - p) / area, w1 = Cross(c2 - p, a2 - p) / area, w2 = 1 - w0 - w1;
            // A negative weight means the point lies outside. The small tolerance keeps a point on
            // an edge shared by two triangles from being lost to rounding in both.
            if (w0 < -1e-4f || w1 < -1e-4f || w2 < -1e-4f) continue;
            // The weights blend the corner heights into the height at the point, and the maximum
            // keeps the top layer where surfaces overlap, such as pavement over a base.
            best = MathF.Max(best, w0 * a.Y + w1 * b.Y + w2 * c.Y);
        }
        return best;

        static float Cross(Vector2 u, Vector2 w) => u.X * w.Y - u.Y * w.X;
    }

    [Theory]
    [InlineData("Road/_RoadStraightNormal", true, true, false, false)]
    [InlineData("Road/RoadEnd", true, false, false, false)]
    [InlineData("Road/_RoadCorner", true, false, true, false)]
    [InlineData("Road/_RoadDivergence", true, true, true, false)]
    [InlineData("Road/_RoadCrossroad", true, true, true, true)]
    public void Road_piece_is_one_cell_open_on_its_planned_sides_with_its_lights_off(string path, bool plusZ, bool minusZ, bool plusX, bool minusX)
    {
        var road = Make(Root + path);
        var mesh = road.GetComponent<MeshRenderer>()!.Mesh!;
        // The measured height must be exactly 0 although the mesh itself rises 0.03 to 0.08, so a
        // road counts as flat.
        Assert.Equal(new Vector3(2, 0, 2), GameItem.CalModelSize(road));
        Assert.InRange(mesh.Bounds.Size.X, 1.99f, 2.001f);
        Assert.InRange(mesh.Bounds.Size.Z, 1.99f, 2.001f);
        Assert.InRange(mesh.Bounds.Max.Y, 0.03f, 0.08f);

        // A car leaves through an open side over asphalt; a closed side has the raised pavement.
        float middle = SurfaceAt(mesh, 0, 0);
        // The cell reaches 1 unit from its centre, so 0.95 samples just inside each edge. For the
        // straight piece both z sides must be level with the middle and both x sides raised above
        // it. A difference between 0.005 and 0.01 passes neither check.
        foreach (var (open, x, z) in new[] { (plusZ, 0f, 0.95f), (minusZ, 0f, -0.95f), (plusX, 0.95f, 0f), (minusX, -0.95f, 0f) })
        {
            float edge = SurfaceAt(mesh, x, z);
            if (open) Assert.True(MathF.Abs(edge - middle) < 0.005f, $"{path} should be open at ({x}, {z}): {edge:0.000} vs {middle:0.000}");
            else Assert.True(edge > middle + 0.01f, $"{path} should be closed at ({x}, {z}): {edge:0.000} vs {middle:0.000}");
        }

        // The lights must be a direct child of the road that starts inactive yet can still be
        // found by name. Their renderer is looked up with inactive objects included for the same
        // reason.
        var lights = road.Find(GameRoad.LightsName);
        Assert.NotNull(lights);
        Assert.Same(road, lights!.Parent);
        Assert.False(lights.ActiveSelf);
        Assert.NotNull(lights.GetComponentInChildren<MeshRenderer>(true)?.Mesh);
    }

    // ---------------------------------------------------------------- cars, tubes, workers

    [Theory]
    [InlineData("Car/CarRed")]
    [InlineData("Car/CarYellow")]
    public void Car_noses_point_along_plus_x(string path)
    {
        var car = Make(Root + path);
        var mesh = car.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.InRange(mesh.Bounds.Size.X, 0.8f, 1.0f);
        Assert.True(mesh.Bounds.Size.X > 1.5f * mesh.Bounds.Size.Z, "a car is long along x");
        Assert.InRange(mesh.Bounds.Min.Y, -0.001f, 0.001f);

        // Lamps have no objects of their own here; they are recognised by the exact palette colour
        // of their vertices, with Colors read at the same index as Vertices.
        var head = Enumerable.Range(0, mesh.Vertices.Length).Where(i => mesh.Colors[i] == Palette.Headlight).Select(i => mesh.Vertices[i].X).ToList();
        var tail = Enumerable.Range(0, mesh.Vertices.Length).Where(i => mesh.Colors[i] == Palette.TailLight).Select(i => mesh.Vertices[i].X).ToList();
        // Needed because Assert.All passes on an empty list, so a car without lamps would
        // otherwise pass the position checks.
        Assert.NotEmpty(head);
        Assert.NotEmpty(tail);
        Assert.All(head, x => Assert.True(x > 0.4f, $"a headlight at x {x}"));
        Assert.All(tail, x => Assert.True(x < -0.4f, $"a tail light at x {x}"));
    }

    [Theory]
    [InlineData("Blue", true)]
    [InlineData("Yellow", false)]
    public void Tube_is_a_line_of_its_colour_and_its_worker_is_a_small_figure(string colour, bool blue)
    {
        var tube = Make(Root + "FactoryTube/" + colour);
        var line = tube.GetComponentInChildren<LineDrawing>(true);
        Assert.NotNull(line);
        Assert.Equal(0.3f, line!.StartWidth);
        Assert.Equal(0.3f, line.EndWidth);
        Assert.True(line.UseWorldSpace, "the plant lays the tube in world points");
        // Judges the hue by the gap between channels instead of an exact colour: blue must exceed
        // red by 0.3, while for yellow both red and green must exceed blue by 0.3.
        if (blue) Assert.True(line.Color.B > line.Color.R + 0.3f);
        else Assert.True(line.Color.R > line.Color.B + 0.3f && line.Color.G > line.Color.B + 0.3f);

        var worker = Make(Root + "FactoryTube/Worker" + colour);
        var bounds = worker.GetComponentInChildren<MeshRenderer>()!.Mesh!.Bounds;
        Assert.InRange(bounds.Size.Y, 0.2f, 0.6f);
        Assert.InRange(bounds.Min.Y, -0.001f, 0.001f);
    }

    [Fact]
    public void Upgrade_sparkle_bursts_and_fades_out_by_itself()
    {
        var fx = Make(Root + "Particle/ParticleUpgrade");
        // A short run lets the burst start. At least one emitter must then hold particles,
        // otherwise the emptiness check at the end would also pass for an effect that never
        // emitted.
        _host.Step(2);
        var emitters = fx.GetComponentsInChildren<ParticleEmitter>();
        Assert.NotEmpty(emitters);
        Assert.Contains(emitters, e => e.Particles.Count > 0);
        _host.RunSeconds(3.5f);
        // The same emitters are read again with nothing having stopped them, so the effect has to
        // end by itself.
        Assert.All(emitters, e => Assert.Empty(e.Particles));
    }

    // ---------------------------------------------------------------- moving parts

    [Theory]
    [InlineData("Building/Power_Wind_1")]
    [InlineData("Building/Power_Wind_2")]
    [InlineData("Scenery/Windmill")]
    public void Blades_and_sails_keep_turning(string path)
    {
        var model = Make(Root + path);
        var anim = model.GetComponentInChildren<Animation>();
        Assert.NotNull(anim);
        var clip = anim!.GetClip(anim.DefaultClip!);
        Assert.Equal(WrapMode.Loop, clip!.Wrap);
        // The track's path is resolved from the object that carries the Animation, which need not
        // be the model's root.
        var turning = anim.SceneObject.Find(clip.Tracks[0].Path)!;
        Assert.NotSame(model.GetComponent<MeshRenderer>(), turning.GetComponent<MeshRenderer>()); // the footprint mesh stays still

        _host.Step(3);
        var early = turning.Transform.LocalEulerAngles;
        // The extra 0.3 matters: after a whole number of loops the blades could be back at their
        // early pose and look still. Running past one clip length also shows that playback
        // continues after the first round; a 2 second clip would be 0.6 seconds into its second.
        _host.RunSeconds(clip.Length * 1.3f);
        Assert.True(anim.IsPlaying);
        Assert.NotEqual(early, turning.Transform.LocalEulerAngles);
        // The root must not turn with the blades, or the whole building would spin on its plot.
        Assert.Equal(Vector3.Zero, model.Transform.LocalEulerAngles);
    }

    [Fact]
    public void The_windmill_turns_its_sails_with_an_animation_on_the_child_named_Sails()
    {
        var mill = Make(Root + "Scenery/Windmill");
        // The lookup is by name, so renaming this child in the model breaks whatever finds it as
        // "Sails".
        var sails = mill.Find("Sails");
        Assert.NotNull(sails);
        Assert.NotNull(sails!.GetComponent<Animation>()?.DefaultClip);
    }

    // ---------------------------------------------------------------- gallery

    [Fact]
    public void The_gallery_shows_every_building_under_a_main_camera_and_a_sun()
    {
        _host.LoadScene(ModelGallery.SceneName);
        // The scene gets two steps before anything in it is looked up.
        _host.Step(2);
        Assert.NotNull(Camera.Main);
        Assert.Contains(_host.Runtime.Registry.Lights, l => l.Kind == LightKind.Directional && l.IsLit);
        // Objects are searched by the bare model name without the prefab path, so the gallery has
        // to name each one after its table row.
        foreach (var row in PlannedBuildings)
            Assert.NotNull(_host.Runtime.Scene.FindAnywhere((string)row[0]));
        Assert.NotNull(_host.Runtime.Scene.FindAnywhere("_RoadCrossroad"));
        Assert.NotNull(_host.Runtime.Scene.FindAnywhere("CarRed"));
    }
}
