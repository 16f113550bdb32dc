/*
 * Builds the warehouse pop-up and hands the UIWarehouse component its gauge fill, count label,
 * cell container and empty notice. The well holds two containers of equal size at the same centre:
 * one with the fixed slot backgrounds, the other left empty for the item cells. Both get their
 * layout from Grid, which is what makes a cell land exactly on a slot. Changing the slot or column
 * count resizes the well, but not the panel around it.
 */
using System.Numerics;
using Kestrove.Content.UI.Kit;
using Kestrove.Engine.Mathematics;
using Kestrove.Engine.SceneGraph;
using Kestrove.Engine.UI;
using Kestrove.Game.core;
using Kestrove.Game.ui;

namespace Kestrove.Content.UI.Panels;

/// <summary>
/// The warehouse: a fill gauge with "N/30" on it, and eight slots of which the stored materials fill the
/// first ones (the slots are drawn under the cell container, which the panel fills).
/// </summary>
public static class UIWarehouseTemplate
{
    public const int Columns = 4;
    public const int Slots = 8;
    public const float Spacing = 14f;
    public const float WellPad = 14f;

    public static void Register() => Resources.RegisterTemplate(ViewType.Warehouse, Build);

    public static SceneObject Build()
    {
        var root = UIKit.PopUpRoot("UIWarehouse");
        var panel = UIKit.Panel(root, "Panel", "Warehouse", new Vector2(620, 456));
        var view = root.AddComponent<UIWarehouse>();
        view.close = panel.Close;
        var body = panel.Body;

        // The gauge: a sunken track, its green fill and the count on top.
        UIKit.Icon(body, "Icon", Sprites.Warehouse, UIKit.TopLeft, new Vector2(34, -30), new Vector2(46, 46));
        // The pivot is at the left middle, so x = 80 is the track's left edge and y = -30 puts it
        // on the icon's centre line.
        var track = UIKit.Rect("Gauge", body, UIKit.TopLeft, new Vector2(80, -30), new Vector2(480, 34), new Vector2(0, 0.5f));
        UIKit.Box(track, Style.Chip, null, 17f, border: 2f, borderColor: Style.WellEdge);
        var fillArea = UIKit.Fill("FillArea", track, 5f);
        var fill = UIKit.Fill("pro", fillArea).AddComponent<Image>();
        fill.Color = Style.Good;
        fill.FillMethod = FillMethod.Horizontal;
        // The bar starts empty, in line with the "0/30" placeholder on the label, until the fill
        // amount is set through view.pro.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        view.pro = fill;
        view.prolbl = UIKit.FillLabel(track, "prolbl", "0/30", Style.FontBody, Style.White);

        var cell = ItemGridTemplate.Size;
        // Rounds up so that a part-filled row gets its full height: 8 slots in 4 columns give 11 /
        // 4 = 2 rows.
        int rows = (Slots + Columns - 1) / Columns;
        var gridSize = new Vector2(Columns * cell.X + (Columns - 1) * Spacing, rows * cell.Y + (rows - 1) * Spacing);
        // The padding counts twice, once per side, so the well is 28 larger than the grid in both
        // directions.
        var well = UIKit.Well(body, "Well", UIKit.Top, new Vector2(0, -64), gridSize + new Vector2(2 * WellPad, 2 * WellPad));
        // With the pivot on the top edge, the -64 offset fixes the well's top, and a taller grid
        // grows downwards only.
        well.RectTransform!.Pivot = new Vector2(0.5f, 1f);

        var slots = UIKit.Rect("Slots", well, UIKit.Center, Vector2.Zero, gridSize);
        Grid(slots.AddComponent<GridLayoutGroup>(), cell);
        // These backgrounds are made whatever the stock is. Their position is left at zero because
        // the layout group places them.
        for (int i = 0; i < Slots; i++)
        {
            var slot = UIKit.Rect("Slot" + i, slots, UIKit.TopLeft, Vector2.Zero, cell);
            UIKit.Box(slot, Color.FromHex("#EAD3AE"), null, Style.RowRadius, border: 2f, borderColor: Color.FromHex("#DDBF92")).RaycastTarget = false;
        }
        // Created after the slots so that its cells are drawn over them. It must keep the same
        // size and centre, or cells and slots drift apart.
        var grid = UIKit.Rect("grid", well, UIKit.Center, Vector2.Zero, gridSize);
        Grid(grid.AddComponent<GridLayoutGroup>(), cell);
        view.grid = grid;

        var empty = UIKit.Label(well, "empty", "Nothing stored yet. Factories and stores fill your warehouse.", Style.FontBody, Style.InkSoft,
            TextAnchor.MiddleCenter, UIKit.Center, Vector2.Zero, new Vector2(420, 70));
        empty.Wrap = true;
        view.empty = empty.SceneObject;
        // Hidden at first; the view holds the object itself, so it can switch the whole notice on.
        empty.SceneObject.SetActive(false);

        UIKit.Label(body, "Hint", "Point at an item to see its name", Style.FontSmall, Style.InkSoft, TextAnchor.MiddleCenter,
            UIKit.Bottom, new Vector2(0, 12), new Vector2(500, 26));
        return root;
    }

    /// <summary>
    /// Gives a container the shared cell size, gaps and column count. Set these here and not on one
    /// container, so that both stay aligned.
    /// </summary>
    private static void Grid(GridLayoutGroup layout, Vector2 cell)
    {
        layout.CellSize = cell;
        layout.Spacing = new Vector2(Spacing, Spacing);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = Columns;
    }
}
