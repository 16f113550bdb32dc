/*
 * Supplies its base panel with row type 1 and the home card's template and name.
 */
using Kestrove.Game.core;

namespace Kestrove.Game.ui;

/// <summary>The build menu's homes.</summary>
public class UIHomePanel : TypeBuildPanel
{
    protected override int RowType => 1;

    protected override string CardTemplate => ViewType.HomeItem;

    protected override string CardName => nameof(HomeItem);
}
