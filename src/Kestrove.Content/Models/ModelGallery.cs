using System.Numerics;
using Kestrove.Game.core;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Content.Models;

/// <summary>
/// A scene that lays out every model on a lawn for looking at them side by side: roads and props in the
/// front rows, then the buildings in rows by kind, each family from level 1 to its top level.
/// The left and right arrow keys step the camera from the overview through the rows.
/// </summary>
public static class ModelGallery
{
    public const string SceneName = "Kestrove/Scenes/ModelGallery";

    private const float Gap = 0.9f;
    private const float RowStep = 6.5f;

    public static void Register() => Kestrove.Engine.SceneGraph.Scenes.Register(SceneName, Build);

    /// <summary>One row of the gallery: where it lies and how wide it came out.</summary>
    public readonly record struct Row(string Name, float Z, float Width, IReadOnlyList<(float X, int Footprint)> Items);

    private static IReadOnlyList<SceneObject> Build()
    {
        var camera = new SceneObject("Camera");
        var cam = camera.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 40f;
        cam.FarClip = 400f;

        var sun = new SceneObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 1.0f;
        light.Ambient = new Color(0.5f, 0.52f, 0.58f);
        light.Sky = new Color(0.62f, 0.8f, 0.96f);
        sun.Transform.LocalEulerAngles = new Vector3(55, 35, 0);

        var ground = ModelKit.MeshObject("Ground", ModelKit.Cached("Gallery/Ground", b =>
            b.Box(new Vector3(0, -0.05f, 0), new Vector3(300, 0.1f, 300), Color.FromHex("#6FA552"))));
        ground.Transform.LocalPosition = new Vector3(0, -0.002f, 20);

        var gallery = new SceneObject("Gallery");
        var rows = new List<Row>();

        // roads, lit, with a flag
        var roads = ModelLibrary.Roads.Select(r => r.Path).Append(ModelPaths.RoadFlag).ToList();
        rows.Add(PlaceRow(gallery, "Roads", rows.Count, roads.Select(p => (ModelLibrary.PrefabRoot + p, 2)).ToList(), o =>
        {
            o.Find(RoadModels.LightsName)?.SetActive(true);
        }));

        // cars, workers on a tube, the upgrade sparkle
        var propsRow = PlaceRow(gallery, "Props", rows.Count, new List<(string, int)>
        {
            (ModelPaths.Full(ModelPaths.Car("CarRed")), 1),
            (ModelPaths.Full(ModelPaths.Car("CarYellow")), 1),
            (ModelLibrary.PrefabRoot + "FactoryTube/WorkerBlue", 1),
            (ModelLibrary.PrefabRoot + "FactoryTube/WorkerYellow", 1),
            (ModelLibrary.PrefabRoot + "Particle/ParticleUpgrade", 2),
        });
        rows.Add(propsRow);
        var tubes = new SceneObject("Tubes");
        tubes.SetParent(gallery);
        LayTube(tubes, "FactoryTube/Blue", new Vector3(propsRow.Width / 2 + 1.5f, 0.02f, propsRow.Z - 1.5f), 0);
        LayTube(tubes, "FactoryTube/Yellow", new Vector3(propsRow.Width / 2 + 1.5f, 0.02f, propsRow.Z + 0.5f), 1);

        rows.Add(PlaceRow(gallery, "Scenery", rows.Count, new[] { "TreeRound", "TreePine", "TreeBirch", "Bush", "Flowers", "Rock", "Windmill" }
            .Select(n => (ModelLibrary.PrefabRoot + "Scenery/" + n, 1)).ToList()));

        foreach (var group in BuildingRows())
            rows.Add(PlaceRow(gallery, group.Key, rows.Count, group.Value.Select(m => (m.Path, m.Footprint)).ToList()));

        var viewer = camera.AddComponent<GalleryViewer>();
        viewer.Rows = rows;
        viewer.Show(0);
        return new[] { camera, sun, ground, gallery };
    }

    /// <summary>The building rows: homes (small, then large), industry, utilities, parks and fire, government.</summary>
    private static IEnumerable<KeyValuePair<string, List<BuildingModel>>> BuildingRows()
    {
        var all = ModelLibrary.Buildings;
        yield return new("Small homes", all.Where(m => m.Family is "Cottage" or "Terrace").ToList());
        yield return new("Large homes", all.Where(m => m.Family is "Villa" or "Apartment").ToList());
        yield return new("Stores and factories", all.Where(m => m.ItemType is 2 or 3).ToList());
        yield return new("Water and power", all.Where(m => m.ItemType is 4 or 5).ToList());
        yield return new("Parks and fire", all.Where(m => m.ItemType is 6 or 8).ToList());
        yield return new("Government", all.Where(m => m.ItemType is 7).ToList());
    }

    private static Row PlaceRow(SceneObject gallery, string name, int index, List<(string path, int footprint)> items, Action<SceneObject>? dress = null)
    {
        var row = new SceneObject(name);
        row.SetParent(gallery);
        float z = index * RowStep;
        float width = items.Sum(i => i.footprint) + Gap * (items.Count - 1);
        float x = -width / 2;
        var placed = new List<(float, int)>();
        foreach (var (path, footprint) in items)
        {
            var obj = Resources.Instantiate(path, row);
            if (obj == null) continue;
            obj.Transform.LocalPosition = new Vector3(x + footprint / 2f, 0, z);
            placed.Add((x + footprint / 2f, footprint));
            dress?.Invoke(obj);
            x += footprint + Gap;
        }
        return new Row(name, z, width, placed);
    }

    private static void LayTube(SceneObject parent, string path, Vector3 start, int lane)
    {
        var tube = Resources.Instantiate(ModelLibrary.PrefabRoot + path, parent);
        var line = tube?.GetComponentInChildren<LineDrawing>(true);
        if (tube == null || line == null) return;
        tube.Transform.LocalPosition = start;
        line.SetPositions(new[] { start, start + new Vector3(2, 0, 0), start + new Vector3(2, 0, 2 - lane), start + new Vector3(4, 0, 2 - lane) });
        var worker = Resources.Instantiate(ModelLibrary.PrefabRoot + (lane == 0 ? "FactoryTube/WorkerBlue" : "FactoryTube/WorkerYellow"), parent);
        if (worker != null) worker.Transform.LocalPosition = start + new Vector3(2, 0, 1);
    }
}

/// <summary>
/// Frames the gallery: view 0 is the whole lawn, view n the n-th row; the left and right arrow keys step
/// between them, Tab steps through close-ups of the models of the current row.
/// </summary>
public sealed class GalleryViewer : Behaviour
{
    public IReadOnlyList<ModelGallery.Row> Rows { get; set; } = Array.Empty<ModelGallery.Row>();

    public int View { get; private set; }

    /// <summary>The model of the row in close-up, or -1 for the whole row.</summary>
    public int Item { get; private set; } = -1;

    public void Show(int view, int item = -1)
    {
        int count = Rows.Count + 1;
        View = ((view % count) + count) % count;
        Item = item;
        const float pitch = 38f;
        var cam = SceneObject.GetComponent<Camera>();
        float fov = cam?.FieldOfView ?? 40f;
        if (View == 0)
        {
            // the whole lawn: the nearest row on the bottom edge of the picture, the farthest on the top edge
            const float overviewPitch = 55f;
            float near = (Rows.Count == 0 ? 0 : Rows[0].Z) - 2.5f, far = (Rows.Count == 0 ? 0 : Rows[^1].Z) + 5.5f;
            float a = MathF.Tan((overviewPitch + fov / 2) * Angles.Deg2Rad), b = MathF.Tan((overviewPitch - fov / 2) * Angles.Deg2Rad);
            float camZ = (far * b - near * a) / (b - a);
            Transform.LocalPosition = new Vector3(0, (near - camZ) * a, camZ);
            Transform.LocalEulerAngles = new Vector3(overviewPitch, 0, 0);
            return;
        }
        var row = Rows[View - 1];
        float width = row.Width + 3;
        float centerX = 0;
        if (Item >= 0 && Item < row.Items.Count)
        {
            centerX = row.Items[Item].X;
            width = MathF.Max(row.Items[Item].Footprint * 2.2f + 1, 6f);
        }
        // back off until the row's width fills the view
        float aspect = cam != null && Runtime.Current != null ? cam.Aspect : 16f / 9f;
        float halfW = MathF.Tan(fov * 0.5f * Angles.Deg2Rad) * aspect;
        float dist = width / 2 / halfW;
        var forward = new Vector3(0, -MathF.Sin(pitch * Angles.Deg2Rad), MathF.Cos(pitch * Angles.Deg2Rad));
        Transform.LocalPosition = new Vector3(centerX, Item >= 0 ? 1.0f : 0.8f, row.Z) - forward * dist;
        Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Right)) Show(View + 1);
        else if (Input.GetKeyDown(Key.Left)) Show(View - 1);
        else if (Input.GetKeyDown(Key.Tab) && View > 0)
        {
            int items = Rows[View - 1].Items.Count;
            Show(View, Item + 1 >= items ? -1 : Item + 1);
        }
    }
}
