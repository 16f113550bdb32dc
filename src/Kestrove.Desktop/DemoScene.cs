/*
 * Registers the demo and empty scenes by name and calls the art gallery's own registration.
 * Building the demo makes a camera, a light and one grid object that parents the ground, boxes,
 * outline, smoke, spinner and glass, then adds the canvas from DemoUI as a further root. The build
 * also points the static node resolver for scripts at this grid. DemoUI reads the button's
 * rectangle, colour and log line from here, so the canvas keeps no copy of them.
 */
using System.Numerics;
using Kestrove.Engine.Hosting;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.Services;

namespace Kestrove.Desktop;

/// <summary>
/// Scenes the shell brings itself: a demo that exercises every kind of drawing (opened while the city scene
/// is not registered), an empty one for measuring the bare window, and the gallery of the UI's art.
/// </summary>
public static class DemoScene
{
    public const string Name = "Kestrove/Scenes/Demo";
    public const string EmptyName = "Kestrove/Scenes/Empty";
    /// <summary>
    /// Cells per side, each one world unit wide, so 50 x 50 = 2,500 boxes. Ground, outline and
    /// spinner follow a change; the smoke, the glass and the count in DemoUI's title are fixed
    /// values. The lookup of box 7,7 needs at least 8.
    /// </summary>
    public const int GridSize = 50;
    public const string ClickLogLine = "demo button clicked";

    /// <summary>Scene path of the demo's button (for scripts: <c>press @ui Canvas/DemoButton</c>).</summary>
    public const string ButtonPath = "Canvas/DemoButton";

    /// <summary>The button's rectangle in window pixels at the reference size 1280x720: left, top, width, height.</summary>
    public static readonly Vector4 ButtonWindowRect = new(24, 24, 240, 72);

    public static readonly Color ButtonColor = new(0.93f, 0.46f, 0.12f);

    private static readonly Color[] s_palette =
    {
        new(0.86f, 0.20f, 0.18f), new(0.95f, 0.58f, 0.12f), new(0.96f, 0.85f, 0.22f), new(0.30f, 0.70f, 0.25f),
        new(0.12f, 0.62f, 0.62f), new(0.20f, 0.40f, 0.85f), new(0.55f, 0.30f, 0.75f), new(0.92f, 0.45f, 0.65f),
    };

    public static void Register()
    {
        Scenes.Register(Name, Build);
        Scenes.Register(EmptyName, Array.Empty<SceneObject>);
        ArtGallery.Register();
    }

    /// <summary>Cell (x, z) of the demo grid has its middle at (x + 0.5, 0, z + 0.5).</summary>
    public static Vector3? NodeCenter(int x, int z) =>
        x is >= 0 and < GridSize && z is >= 0 and < GridSize ? new Vector3(x + 0.5f, 0f, z + 0.5f) : null;

    private static IReadOnlyList<SceneObject> Build()
    {
        // Set on build rather than in Register, so scripts resolve demo cells only once this scene
        // is built. Cell (0, 0) gives (0.5, 0, 0.5); (50, 0) is off the grid and gives null.
        ScriptTargets.NodeCenterResolver = NodeCenter;
        var roots = new List<SceneObject>();

        var camera = new SceneObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(GridSize * 0.5f, 40f, -12f);
        camera.Transform.LocalEulerAngles = new Vector3(52f, 0f, 0f);
        var cam = camera.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 60f;
        cam.FarClip = 400f;
        roots.Add(camera);

        var light = new SceneObject("Light");
        light.Transform.LocalEulerAngles = new Vector3(50f, -35f, 0f);
        var sun = light.AddComponent<Light>();
        sun.Color = new Color(1f, 0.97f, 0.9f);
        sun.Intensity = 0.7f;
        sun.Ambient = new Color(0.42f, 0.43f, 0.48f);
        sun.Sky = new Color(0.45f, 0.68f, 0.92f);
        roots.Add(light);

        var grid = new SceneObject("Grid");
        roots.Add(grid);
        var ground = new SceneObject("Ground");
        ground.SetParent(grid);
        ground.Transform.LocalPosition = new Vector3(GridSize * 0.5f, 0f, GridSize * 0.5f);
        // Dividing by 10 takes the plane mesh to be 10 units wide: 50 / 10 = scale 5, which covers
        // the grid.
        ground.Transform.LocalScale = new Vector3(GridSize / 10f, 1f, GridSize / 10f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Mesh.Plane;
        groundRenderer.Material = new Material("Demo/Ground", new Color(0.50f, 0.62f, 0.40f));

        var materials = s_palette.Select((c, i) => new Material($"Demo/Box{i}", c)).ToArray();
        for (int x = 0; x < GridSize; x++)
        {
            for (int z = 0; z < GridSize; z++)
            {
                var box = new SceneObject($"Box {x},{z}");
                box.SetParent(grid);
                // The remainder is 0 to 4, so heights run from 0.4 to 1.8 in a repeatable pattern:
                // cell (1, 0) has 7 % 5 = 2 and is 1.1 high. Placing the middle at h / 2 rests the
                // box on y = 0.
                float h = 0.4f + ((x * 7 + z * 13) % 5) * 0.35f;
                box.Transform.LocalPosition = new Vector3(x + 0.5f, h * 0.5f, z + 0.5f);
                box.Transform.LocalScale = new Vector3(0.8f, h, 0.8f);
                var r = box.AddComponent<MeshRenderer>();
                r.Mesh = Mesh.Cube;
                // Integer division gives each 5 x 5 block of cells one colour: cell (7, 7) has 1 +
                // 1 * 3 = 4, the fifth material. The modulo follows the palette's length, so
                // colours can be added there freely.
                r.Material = materials[(x / 5 + z / 5 * 3) % materials.Length];
            }
        }

        var outline = new SceneObject("Outline");
        outline.SetParent(grid);
        var line = outline.AddComponent<LineDrawing>();
        line.Color = new Color(1f, 1f, 1f, 0.9f);
        line.StartWidth = line.EndWidth = 0.25f;
        // The first corner is repeated at the end to close the square, and y = 0.05 keeps the line
        // above the ground at y = 0.
        line.SetPositions(new[] { new Vector3(0, 0.05f, 0), new Vector3(GridSize, 0.05f, 0), new Vector3(GridSize, 0.05f, GridSize), new Vector3(0, 0.05f, GridSize), new Vector3(0, 0.05f, 0) });

        var smoke = new SceneObject("Smoke");
        smoke.SetParent(grid);
        smoke.Transform.LocalPosition = new Vector3(12.5f, 2f, 32.5f);
        var emitter = smoke.AddComponent<ParticleEmitter>();
        emitter.StartColor = new Color(0.95f, 0.95f, 0.95f, 0.9f);
        emitter.EndColor = new Color(0.7f, 0.7f, 0.75f, 0f);
        emitter.Rate = 25f;
        // With 25 particles a second living 2.5 seconds, about 62 are alive at a time, besides the
        // burst.
        emitter.Lifetime = 2.5f;
        emitter.Speed = 1.6f;
        emitter.StartSize = 0.5f;
        emitter.Gravity = 0.2f;
        emitter.Burst = 20;

        // Something moving (drawn one by one, not batched), something see-through and a highlighted box.
        var spinner = new SceneObject("Spinner");
        spinner.SetParent(grid);
        spinner.Transform.LocalPosition = new Vector3(GridSize * 0.5f, 5f, GridSize * 0.5f);
        var spinnerRenderer = spinner.AddComponent<MeshRenderer>();
        spinnerRenderer.Mesh = new MeshBuilder()
            .Box(Vector3.Zero, new Vector3(3f, 1.2f, 3f), new Color(0.95f, 0.95f, 0.95f), new Color(0.95f, 0.3f, 0.25f))
            .Push(new Vector3(0, 0.6f, 0)).Pyramid(Vector3.Zero, new Vector3(2f, 1.2f, 2f), new Color(0.25f, 0.3f, 0.4f)).Pop()
            .Build("Demo/Spinner");
        spinnerRenderer.Material = new Material("Demo/Spinner", Color.White);
        spinner.AddComponent<Spin>();

        var glass = new SceneObject("Glass");
        glass.SetParent(grid);
        glass.Transform.LocalPosition = new Vector3(40f, 2f, 10f);
        glass.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        var glassRenderer = glass.AddComponent<MeshRenderer>();
        glassRenderer.Mesh = Mesh.Cube;
        glassRenderer.Material = new Material("Demo/Glass", new Color(0.6f, 0.85f, 1f, 0.45f));

        // Runs after the loop because it finds the box by the name given there; a changed name
        // format would make this throw. The renderer gets a material of its own, since editing the
        // shared one would recolour every box using it.
        var highlighted = grid.Find("Box 7,7")!.GetComponent<MeshRenderer>()!;
        highlighted.Material = new Material("Demo/Highlight", Color.White) { UseVertexColors = false, Unlit = true };

        roots.Add(DemoUI.Build());
        return roots;
    }

    /// <summary>Turns its object slowly, so the demo always has one renderer that moves.</summary>
    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaling by the frame time keeps the speed at 45 degrees a second, a full turn in 8
        /// seconds, at any frame rate.
        /// </summary>
        protected override void OnFrame() => Transform.LocalEulerAngles += new Vector3(0f, 45f * Time.DeltaTime, 0f);
    }
}
