/*
 * Registers BuildCardKit's shared card as the factory template: ViewType.FactoryItem leads to
 * Build, which puts a FactoryItem component on a new card.
 */
using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Menu;

/// <summary>A factory card of the build menu.</summary>
public static class FactoryItemTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.FactoryItem, Build);

    public static SceneObject Build() => BuildCardKit.Build<FactoryItem>(nameof(FactoryItem));
}
