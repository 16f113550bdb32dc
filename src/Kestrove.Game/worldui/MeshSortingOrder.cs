using Kestrove.Engine.Drawing;
using Kestrove.Engine.SceneGraph;


namespace Kestrove.Game.worldui;

/// <summary>Makes the renderer on its object draw after the ordinary ones (see-through effects over the city).</summary>
public class MeshSortingOrder : Behaviour
{
    public const int SortingOrder = 1000;

    protected override void OnCreate() => Apply();

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        var renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.SortingOrder = SortingOrder;
    }
}
