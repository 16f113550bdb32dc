using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Menu;

/// <summary>A material store card of the build menu.</summary>
public static class StoreItemTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.StoreItem, Build);

    public static SceneObject Build() => BuildCardKit.Build<StoreItem>(nameof(StoreItem));
}
