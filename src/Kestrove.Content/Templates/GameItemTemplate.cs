using Kestrove.Engine.Collision;
using Kestrove.Engine.Drawing;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.city;
using Kestrove.Game.core;


namespace Kestrove.Content.Templates;

/// <summary>
/// The skeleton every placed object is made from: the item behaviour and a box collider on the item-collider
/// layer on the root, the three edit boxes (blue, green, red) under "Box", and the empty "Model" and
/// "Particle" slots the item fills.
/// </summary>
public static class GameItemTemplate
{
    public const string Path = ModelPaths.Root + ModelPaths.GameItem;

    // See-through so the model inside stays readable; unlit so the colour reads the same from every side.
    private static readonly Material s_blue = BoxMaterial("EditBoxBlue", new Color(0.2f, 0.45f, 1f, 0.38f));
    private static readonly Material s_green = BoxMaterial("EditBoxGreen", new Color(0.2f, 0.9f, 0.3f, 0.38f));
    private static readonly Material s_red = BoxMaterial("EditBoxRed", new Color(1f, 0.2f, 0.15f, 0.42f));

    public static void Register() => Resources.RegisterTemplate(Path, Build);

    private static Material BoxMaterial(string name, Color color) => new(name, color) { Unlit = true, UseVertexColors = false };

    public static SceneObject Build()
    {
        var root = new SceneObject("GameItem");
        root.Layer = Global.LayerGameItem;
        root.AddComponent<GameItem>();
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = GameItem.DefaultSize;
        collider.Center = new System.Numerics.Vector3(0, GameItem.DefaultSize.Y * 0.5f, 0);

        var box = new SceneObject(GameItem.BoxName);
        box.SetParent(root);
        AddEditBox(box, "Blue", s_blue);
        AddEditBox(box, "Green", s_green);
        AddEditBox(box, "Red", s_red);

        new SceneObject(GameItem.ModelName).SetParent(root);
        new SceneObject(GameItem.ParticleName).SetParent(root);
        return root;
    }

    private static void AddEditBox(SceneObject parent, string name, Material material)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cube;
        renderer.Material = material;
        renderer.Static = false;
        // Drawn after the opaque city so the boxes blend over what lies behind them.
        renderer.SortingOrder = 10;
        obj.SetActive(false);
    }
}
