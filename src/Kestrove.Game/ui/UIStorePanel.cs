/*
 * Narrows the inherited build panel to row type 2, shown with StoreItem cards.
 */
using Kestrove.Game.core;

namespace Kestrove.Game.ui;

/// <summary>The build menu's material stores.</summary>
public class UIStorePanel : TypeBuildPanel
{
    protected override int RowType => 2;

    protected override string CardTemplate => ViewType.StoreItem;

    /// <summary>
    /// Renaming StoreItem changes this string too.
    /// </summary>
    protected override string CardName => nameof(StoreItem);
}
