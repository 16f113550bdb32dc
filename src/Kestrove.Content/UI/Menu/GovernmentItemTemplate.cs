using Kestrove.Engine.SceneGraph;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Menu;

/// <summary>A supply or civic building card of the build menu.</summary>
public static class GovernmentItemTemplate
{
    public static void Register() => Resources.RegisterTemplate(ViewType.GovernmentItem, Build);

    public static SceneObject Build() => BuildCardKit.Build<GovernmentItem>(nameof(GovernmentItem));
}
