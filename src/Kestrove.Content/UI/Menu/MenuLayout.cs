using Kestrove.Engine.SceneGraph;

namespace Kestrove.Content.UI.Menu;

/// <summary>The build menu on the canvas: the bottom bar, then the container of its panels, which draw over it.</summary>
public static class MenuLayout
{
    public static void Build(SceneObject canvas)
    {
        UIBuildingTemplate.Build(canvas);
        UIBottomTemplate.Build(canvas);
    }

    /// <summary>The card templates the panels fill their lists with.</summary>
    public static void Register()
    {
        HomeItemTemplate.Register();
        StoreItemTemplate.Register();
        FactoryItemTemplate.Register();
        GovernmentItemTemplate.Register();
    }
}
