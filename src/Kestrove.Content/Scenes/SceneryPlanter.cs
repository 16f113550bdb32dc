using System.Numerics;
using Kestrove.Content.Models;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.city;
using Kestrove.Game.core;
using Kestrove.Game.roads;
using Kestrove.Game.worldui;

namespace Kestrove.Content.Scenes;

/// <summary>
/// Places the trees and plants of the city scene: scattered over the build area (a building placed over
/// them hides them) and thicker around it, off the outer road. The layout comes from its own seed, so the
/// scene looks the same every time and the game's random numbers are left alone.
/// </summary>
internal sealed class SceneryPlanter
{
    private const string Root = Global.ResPrefabPath + "/";

    private static readonly string[] TreeKinds = { "Scenery/TreeRound", "Scenery/TreePine", "Scenery/TreeBirch" };
    private static readonly string[] PlantKinds = { "Scenery/Bush", "Scenery/Flowers", "Scenery/Rock", "Scenery/Bush" };

    private readonly Random _random;

    public SceneryPlanter(int seed) { _random = new Random(seed); }

    // The grid in world units.
    private static float GridMinX => MainScene.MapPosition.X - GameMapManager.Width / 2f;
    private static float GridMinZ => MainScene.MapPosition.Z - GameMapManager.Height / 2f;
    private static float GridMaxX => GridMinX + GameMapManager.Width;
    private static float GridMaxZ => GridMinZ + GameMapManager.Height;

    /// <summary>The wider area the camera can show while panning within its bounds.</summary>
    private const float OuterMinX = 40, OuterMaxX = 260, OuterMinZ = 0, OuterMaxZ = 200;

    public void PlantTrees(SceneObject container)
    {
        int n = 0;
        for (int i = 0; i < 46; i++) Place(container, "Tree" + n++, Pick(TreeKinds), InGrid(), 0.8f, 1.1f);
        for (int i = 0; i < 220; i++) Place(container, "Tree" + n++, Pick(TreeKinds), Outside(), 1.2f, 1.9f);
        // Two small woods give the outskirts some shape.
        foreach (var centre in new[] { new Vector3(206, 0, 150), new Vector3(92, 0, 138) })
            for (int i = 0; i < 22; i++)
            {
                var p = centre + new Vector3(Range(-9, 9), 0, Range(-7, 7));
                if (IsFree(p)) Place(container, "Tree" + n++, TreeKinds[1 + i % 2], p, 1.3f, 2.0f);
            }
    }

    public void PlantPlants(SceneObject container)
    {
        int n = 0;
        for (int i = 0; i < 34; i++) Place(container, "Plant" + n++, Pick(PlantKinds), InGrid(), 0.8f, 1.2f);
        for (int i = 0; i < 60; i++) Place(container, "Plant" + n++, Pick(PlantKinds), Outside(), 0.9f, 1.4f);
        if (Resources.Has(Root + "Scenery/Windmill"))
        {
            Place(container, "Windmill", "Scenery/Windmill", new Vector3(200, 0, 92), 2.2f, 2.2f);
            Place(container, "Windmill2", "Scenery/Windmill", new Vector3(100, 0, 104), 2.0f, 2.0f);
            foreach (var mill in new[] { "Windmill", "Windmill2" }) container.Find(mill + "/Sails")?.AddComponent<WindmillAnimation>();
        }
    }

    private void Place(SceneObject container, string name, string kind, Vector3 at, float minScale, float maxScale)
    {
        var obj = Resources.Instantiate(Root + kind, container) ?? Placeholder(kind, container);
        obj.Name = name;
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalEulerAngles = new Vector3(0, Range(0, 360), 0);
        float s = Range(minScale, maxScale);
        obj.Transform.LocalScale = new Vector3(s, s, s);
    }

    // Until the scenery models exist, simple shapes of the right kind stand in for them.
    private static SceneObject Placeholder(string kind, SceneObject container)
    {
        var mesh = ModelKit.Cached("Scene_Placeholder_" + kind, b =>
        {
            switch (kind)
            {
                case "Scenery/TreePine": b.PineTree(Vector3.Zero, 1.2f, Palette.GrassDark); break;
                case "Scenery/TreeRound":
                case "Scenery/TreeBirch": b.RoundTree(Vector3.Zero, 1.2f, Palette.GrassDark); break;
                case "Scenery/Rock": b.Sphere(new Vector3(0, 0.08f, 0), 0.18f, Palette.StoneDark, 3, 6); break;
                default: b.BushLumps(Vector3.Zero, 1f, Palette.GrassDark); break;
            }
        });
        return ModelKit.MeshObject(kind, mesh, container);
    }

    private string Pick(string[] kinds) => kinds[_random.Next(kinds.Length)];

    private float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A point of the build area off the entrance row, where the first road usually starts.</summary>
    private Vector3 InGrid()
    {
        while (true)
        {
            var p = new Vector3(Range(GridMinX + 0.5f, GridMaxX - 0.5f), 0, Range(GridMinZ + 0.5f, GridMaxZ - 0.5f));
            bool onEntranceRow = p.X < GridMinX + 8 && MathF.Abs(p.Z - (GridMinZ + GameRoadManager.EntranceNode.z + 1)) < 2f;
            if (!onEntranceRow) return p;
        }
    }

    /// <summary>A point outside the ring road and off every road.</summary>
    private Vector3 Outside()
    {
        while (true)
        {
            var p = new Vector3(Range(OuterMinX, OuterMaxX), 0, Range(OuterMinZ, OuterMaxZ));
            if (IsFree(p)) return p;
        }
    }

    private static bool IsFree(Vector3 p)
    {
        // Inside the ring (grid and its margin) and on the roads stay clear.
        if (p.X > 118 && p.X < 182 && p.Z > 68 && p.Z < 132) return false;
        if (p.X < 121 && MathF.Abs(p.Z - 71) < 4f) return false; // the highway
        return true;
    }
}
