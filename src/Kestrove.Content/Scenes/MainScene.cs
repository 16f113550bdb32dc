using System.Numerics;
using Kestrove.Content.Models;
using Kestrove.Content.UI;
using Kestrove.Engine.Collision;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.input;
using Kestrove.Game.traffic;
using Kestrove.Game.ui;

namespace Kestrove.Content.Scenes;

/// <summary>
/// The city scene. Roots, in the order they come alive: "SDKInitManager" (the local crash log; it survives
/// scene loads, and the copy a reload brings removes itself), "ScencManager" (the map, the containers, the
/// scenery and the outer road), "Light" (the three moods), "CameraRig" (the camera and
/// <see cref="EventManager"/>, whose creation step brings up every manager), then "Canvas" (the screen UI
/// with its event system and <see cref="UIManager"/>).
/// <para>
/// The city containers come alive before <see cref="EventManager"/> so that the buildings it rebuilds from
/// the profile join a live scene and are created at once, like every object made later in the game.
/// </para>
/// </summary>
public static class MainScene
{
    public const string Name = "Kestrove/Scenes/MainScene";

    /// <summary>The map object marks the middle of the 50 by 50 grid: node (0, 0) is at world (125, 0, 75).</summary>
    public static readonly Vector3 MapPosition = new(150, 0, 100);

    /// <summary>Where the camera rig starts: over the entrance side of the grid (the x = 0 edge) and its middle.</summary>
    public static readonly Vector3 CameraRigStart = new(140, 0, 106);

    /// <summary>The camera under the rig: it looks down at <see cref="CameraPitch"/> degrees at the rig's own position.</summary>
    public static readonly Vector3 CameraOffset = new(0, 31, -26);

    public const float CameraPitch = 50f;
    public const float CameraFieldOfView = 40f;

    /// <summary>Side of the ground collider and the grass: more than the camera can show from anywhere within the pan bounds.</summary>
    public const float GroundSize = 400f;

    // The outer road: a ring around the grid and a highway that brings the cars in from the west.
    private const float RingWest = 121f, RingEast = 179f, RingSouth = 71f, RingNorth = 129f;
    private const float HighwayWestEnd = 60f;

    /// <summary>
    /// The outer car loop, in order: in from the west on the highway, north along the ring's west side past
    /// the entrance (position 2: the outside end of cell (0, 36)), round the north and east sides, and out to
    /// the west again, where the next lap starts with a new car.
    /// </summary>
    public static readonly (Vector3 position, GameCarDirection turn)[] WayPoints =
    {
        (new Vector3(78, 0, 70), GameCarDirection.Right),
        (new Vector3(RingWest, 0, 70), GameCarDirection.Forward),
        (new Vector3(RingWest, 0, 112), GameCarDirection.Forward),
        (new Vector3(RingWest, 0, RingNorth), GameCarDirection.Right),
        (new Vector3(RingEast, 0, RingNorth), GameCarDirection.Back),
        (new Vector3(RingEast, 0, 72), GameCarDirection.Left),
        (new Vector3(78, 0, 72), GameCarDirection.Right),
    };

    public static void Register() => Kestrove.Engine.SceneGraph.Scenes.Register(Name, Build);

    public static IReadOnlyList<SceneObject> Build()
    {
        Global.EnsureLayers();
        var services = new SceneObject("SDKInitManager");
        services.AddComponent<SDKInitManager>();
        var city = BuildCity();
        var light = BuildLightRig();
        var (rig, camera) = BuildCameraRig();
        var (canvas, events) = BuildCanvas();
        var eventManager = rig.AddComponent<EventManager>();
        eventManager.MainCamera = camera;
        eventManager.EventSystem = events;
        rig.AddComponent<EditKeys>(); // Esc and Enter answer the confirm bubble from the keyboard
        return new[] { services, city, light, rig, canvas };
    }

    // ---------------------------------------------------------------- city

    private static SceneObject BuildCity()
    {
        var root = new SceneObject(Global.ScenePath);
        var city = Child("City", root);
        BuildMap(city);
        var items = Child("ItemsContainer", city);
        Child("Building", items);
        Child("Road", items);
        Child("Cars", items);
        BuildRoadStatic(Child("RoadStatic", items));
        var scenery = new SceneryPlanter(seed: 20260);
        scenery.PlantTrees(Child("Tree", items));
        scenery.PlantPlants(Child("Plant", items));
        Child("FactoryTube", city);
        return root;
    }

    private static void BuildMap(SceneObject city)
    {
        var map = Child("Map", city);
        map.Transform.LocalPosition = MapPosition;
        map.Layer = Global.LayerGround;
        var ground = map.AddComponent<BoxCollider>();
        ground.Size = new Vector3(GroundSize, 0.1f, GroundSize);
        ground.Center = new Vector3(0, -0.05f, 0);

        var grass = ModelKit.Cached("Scene_Grass", b =>
        {
            b.Quad(new Vector3(0, -0.02f, 0), new Vector2(GroundSize, GroundSize), Palette.Grass);
        });
        ModelKit.MeshObject("Ground", grass, map);

        // The build area: a lighter lawn with a faint line every cell, so the player sees where building is possible.
        var area = ModelKit.Cached("Scene_BuildArea", b =>
        {
            const float half = GameMapManager.Width / 2f;
            b.Quad(new Vector3(0, 0f, 0), new Vector2(GameMapManager.Width + 0.6f, GameMapManager.Height + 0.6f), Palette.GrassDark);
            b.Quad(new Vector3(0, 0.004f, 0), new Vector2(GameMapManager.Width, GameMapManager.Height), Palette.Lawn);
            var line = Color.Lerp(Palette.Lawn, Palette.GrassDark, 0.35f);
            for (int i = 2; i < GameMapManager.Width; i += MapNode.Size)
            {
                b.Quad(new Vector3(-half + i, 0.008f, 0), new Vector2(0.05f, GameMapManager.Height), line);
                b.Quad(new Vector3(0, 0.008f, -half + i), new Vector2(GameMapManager.Width, 0.05f), line);
            }
        });
        ModelKit.MeshObject("BuildArea", area, map);
    }

    private static void BuildRoadStatic(SceneObject container)
    {
        var surface = ModelKit.Cached("Scene_OuterRoad", b =>
        {
            var asphalt = Palette.DarkGrey;
            var edge = Palette.Concrete;
            void Road(Vector3 from, Vector3 to, float width)
            {
                var mid = (from + to) * 0.5f;
                var d = to - from;
                bool alongX = MathF.Abs(d.X) > MathF.Abs(d.Z);
                float length = (alongX ? MathF.Abs(d.X) : MathF.Abs(d.Z)) + width;
                var size = alongX ? new Vector2(length, width) : new Vector2(width, length);
                b.Quad(new Vector3(mid.X, 0.02f, mid.Z), size + new Vector2(0.4f, 0.4f), edge);
                b.Quad(new Vector3(mid.X, 0.03f, mid.Z), size, asphalt);
                // A dashed centre line.
                for (float t = 1f; t < length - width; t += 3f)
                {
                    var p = (alongX ? new Vector3(MathF.Min(from.X, to.X) + t, 0, mid.Z) : new Vector3(mid.X, 0, MathF.Min(from.Z, to.Z) + t));
                    b.Quad(new Vector3(p.X, 0.04f, p.Z), alongX ? new Vector2(1.4f, 0.12f) : new Vector2(0.12f, 1.4f), Palette.Trim);
                }
            }
            Road(new Vector3(RingWest, 0, RingSouth), new Vector3(RingWest, 0, RingNorth), 3f);
            Road(new Vector3(RingWest, 0, RingNorth), new Vector3(RingEast, 0, RingNorth), 3f);
            Road(new Vector3(RingEast, 0, RingNorth), new Vector3(RingEast, 0, RingSouth), 3f);
            Road(new Vector3(RingEast, 0, RingSouth), new Vector3(RingWest, 0, RingSouth), 3f);
            Road(new Vector3(HighwayWestEnd, 0, RingSouth), new Vector3(RingWest, 0, RingSouth), 4f);
            // The stub that meets the grid at the entrance cell (0, 36).
            b.Quad(new Vector3((RingWest + MapPosition.X - 25) * 0.5f + 0.5f, 0.03f, 112), new Vector2(MapPosition.X - 25 - RingWest, 2f), asphalt);
        });
        ModelKit.MeshObject("Surface", surface, container);

        for (int i = 0; i < WayPoints.Length; i++)
        {
            var marker = Child("WayPoint" + i, container);
            marker.Transform.LocalPosition = WayPoints[i].position;
            var wp = marker.AddComponent<GameCarWayPoint>();
            wp.Index = i;
            wp.TrunDirection = WayPoints[i].turn;
        }
    }

    // ---------------------------------------------------------------- light

    /// <summary>Children 1 to 3 are the morning, noon and evening lights; the city starts in the morning.</summary>
    private static SceneObject BuildLightRig()
    {
        var rig = new SceneObject("Light");
        Child("Sun", rig); // child 0: a marker; the three moods are children 1 to 3
        // Each mood keeps the ground about as bright as the others (a low sun gets a little more ambient
        // light), so the city stays readable all day and only its colour changes.
        Mood(rig, "Morning", new Vector3(28, -65, 0), new Color(1.0f, 0.88f, 0.72f), 1.0f,
            ambient: new Color(0.50f, 0.46f, 0.48f), sky: new Color(0.97f, 0.80f, 0.64f), active: true);
        Mood(rig, "Noon", new Vector3(66, 20, 0), new Color(1.0f, 0.98f, 0.94f), 0.68f,
            ambient: new Color(0.40f, 0.42f, 0.46f), sky: new Color(0.55f, 0.75f, 0.95f), active: false);
        Mood(rig, "Evening", new Vector3(30, 75, 0), new Color(1.0f, 0.66f, 0.46f), 1.05f,
            ambient: new Color(0.48f, 0.40f, 0.46f), sky: new Color(0.86f, 0.54f, 0.48f), active: false);
        return rig;
    }

    private static void Mood(SceneObject rig, string name, Vector3 euler, Color color, float intensity, Color ambient, Color sky, bool active)
    {
        var obj = Child(name, rig);
        obj.Transform.LocalEulerAngles = euler;
        var light = obj.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = color;
        light.Intensity = intensity;
        light.Ambient = ambient;
        light.Sky = sky;
        obj.SetActive(active);
    }

    // ---------------------------------------------------------------- camera and UI

    private static (SceneObject rig, Camera camera) BuildCameraRig()
    {
        var rig = new SceneObject("CameraRig");
        rig.Transform.LocalPosition = CameraRigStart;
        var camObj = Child("Main Camera", rig);
        camObj.Transform.LocalPosition = CameraOffset;
        camObj.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0, 0);
        var camera = camObj.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = CameraFieldOfView;
        camera.Background = new Color(0.62f, 0.80f, 0.95f);
        camObj.AddComponent<CameraZoom>(); // the mouse wheel moves the camera along its view, within limits
        return (rig, camera);
    }

    private static (SceneObject canvas, UIEventSystem events) BuildCanvas() => CanvasLayout.Build();

    private static SceneObject Child(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        return o;
    }
}
