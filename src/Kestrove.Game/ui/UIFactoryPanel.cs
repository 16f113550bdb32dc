/*
 * Adapts TypeBuildPanel to factories through property overrides, holding no state itself.
 */
using Kestrove.Game.core;

namespace Kestrove.Game.ui;

/// <summary>The build menu's factories.</summary>
public class UIFactoryPanel : TypeBuildPanel
{
    protected override int RowType => 3;

    protected override string CardTemplate => ViewType.FactoryItem;

    /// <summary>
    /// Follows a rename of the class.
    /// </summary>
    protected override string CardName => nameof(FactoryItem);
}
