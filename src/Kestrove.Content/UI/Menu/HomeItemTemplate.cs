/*
 * Ties ViewType.HomeItem to a builder that asks BuildCardKit for the shared card with a HomeItem
 * component on it.
 */
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Menu;

/// <summary>A home card of the build menu.</summary>
public static class HomeItemTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.HomeItem, Build);

    public static SceneObject Build() => BuildCardKit.Build<HomeItem>(nameof(HomeItem));
}
