using System.Numerics;

namespace Kestrove.Engine.UI;

/// <summary>The corner of a grid its first child goes to.</summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

/// <summary>Whether a grid fills its rows first or its columns first.</summary>
public enum GridAxis { Horizontal, Vertical }

/// <summary>What fixes the number of columns and rows of a grid.</summary>
public enum GridConstraint
{
    /// <summary>As many cells as fit across the grid's rectangle (down it, when it fills columns first).</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// Children in cells of one size, row by row from the upper-left corner unless told otherwise. Every child
/// gets the cell size. The block of cells as a whole is placed by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner = GridCorner.UpperLeft;
    private GridAxis _startAxis = GridAxis.Horizontal;
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set { if (_cellSize != value) { _cellSize = value; SetDirty(); } }
    }

    /// <summary>Canvas units between columns (x) and between rows (y).</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set { if (_spacing != value) { _spacing = value; SetDirty(); } }
    }

    public GridCorner StartCorner
    {
        get => _startCorner;
        set { if (_startCorner != value) { _startCorner = value; SetDirty(); } }
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set { if (_startAxis != value) { _startAxis = value; SetDirty(); } }
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set { if (_constraint != value) { _constraint = value; SetDirty(); } }
    }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set { value = Math.Max(1, value); if (_constraintCount != value) { _constraintCount = value; SetDirty(); } }
    }

    /// <summary>Columns and rows the children fill in a rectangle of the given size.</summary>
    public (int columns, int rows) CellCounts(int count, Vector2 groupSize)
    {
        if (count <= 0) return (0, 0);
        int columns, rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Math.Min(_constraintCount, count);
                rows = Ceil(count, _constraintCount);
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Min(_constraintCount, count);
                columns = Ceil(count, _constraintCount);
                break;
            default:
                if (_startAxis == GridAxis.Horizontal)
                {
                    columns = Math.Min(Fit(groupSize.X - Padding.Horizontal, _cellSize.X, _spacing.X), count);
                    rows = Ceil(count, columns);
                }
                else
                {
                    rows = Math.Min(Fit(groupSize.Y - Padding.Vertical, _cellSize.Y, _spacing.Y), count);
                    columns = Ceil(count, rows);
                }
                break;
        }
        return (Math.Max(1, columns), Math.Max(1, rows));
    }

    private static int Ceil(int count, int per) => (count + per - 1) / Math.Max(1, per);

    private static int Fit(float inner, float cell, float spacing)
    {
        float step = cell + spacing;
        if (!(step > 0f) || !float.IsFinite(inner)) return 1;
        return Math.Max(1, (int)MathF.Floor((inner + spacing + 1e-3f) / step));
    }

    public override float GetPreferredSize(int axis)
    {
        int count = MeasuredChildren().Count;
        var size = RectTransform.Size;
        int columns, rows;
        if (_constraint == GridConstraint.Flexible && count > 0 && (axis == 0) == (_startAxis == GridAxis.Horizontal))
        {
            // A flexible grid asked how wide (or high) it wants to be has no rectangle to fit: it asks for a square-ish block.
            int n = (int)MathF.Ceiling(MathF.Sqrt(count));
            (columns, rows) = axis == 0 ? (n, Ceil(count, n)) : (Ceil(count, n), n);
        }
        else
        {
            (columns, rows) = CellCounts(count, size);
        }
        int cells = axis == 0 ? columns : rows;
        float cell = axis == 0 ? _cellSize.X : _cellSize.Y, spacing = axis == 0 ? _spacing.X : _spacing.Y;
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        return Finite(pad + cells * cell + Math.Max(0, cells - 1) * spacing);
    }

    protected override Vector2 MeasureChild(RectTransform child, Vector2 groupSize) => _cellSize;

    protected override void Arrange(IReadOnlyList<RectTransform> children, IReadOnlyList<Vector2> sizes, Vector2 groupSize)
    {
        int count = children.Count;
        if (count == 0) return;
        var (columns, rows) = CellCounts(count, groupSize);
        var pad = Padding;
        float blockW = columns * _cellSize.X + (columns - 1) * _spacing.X;
        float blockH = rows * _cellSize.Y + (rows - 1) * _spacing.Y;
        float left = pad.Left + (groupSize.X - pad.Horizontal - blockW) * AlignX;
        float top = pad.Top + (groupSize.Y - pad.Vertical - blockH) * AlignDown;
        bool fromRight = _startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = _startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < count; i++)
        {
            int column, row;
            if (_startAxis == GridAxis.Horizontal) { column = i % columns; row = i / columns; }
            else { row = i % rows; column = i / rows; }
            if (fromRight) column = columns - 1 - column;
            if (fromBottom) row = rows - 1 - row;
            SetChildRect(children[i], left + column * (_cellSize.X + _spacing.X), top + row * (_cellSize.Y + _spacing.Y), _cellSize);
        }
    }
}
