/*
 * Splits the padded area of a layout group into equal cells and puts one child in each, ignoring
 * the children's own sizes. The base class calls ArrangeChildren to place them and ContentSize to
 * measure them for PreferredSize. Both get the column count from Columns and derive the rows from
 * it, so measuring and placing agree.
 */
using System.Numerics;

namespace Knotless.Platform;

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read only by the two fixed constraints; values below 1 count as 1.
    /// </summary>
    public int constraintCount = 2;

    protected override void ArrangeChildren(List<UIRect> children, Vector2 available)
    {
        var n = children.Count;
        if (n == 0)
        {
            return;
        }

        var columns = Columns(n, available.X);
        // Rounds up so a part-filled last row counts: 7 children in 3 columns give 3 rows.
        var rows = (n + columns - 1) / columns;
        // Fewer children than columns are aligned by the width they really fill.
        var usedColumns = Math.Min(columns, n);
        var width = (usedColumns * cellSize.X) + ((usedColumns - 1) * spacing.X);
        var height = (rows * cellSize.Y) + ((rows - 1) * spacing.Y);
        var x0 = (available.X - width) * AlignX;
        var y0 = (available.Y - height) * AlignY;
        for (var i = 0; i < n; i++)
        {
            var col = i % columns;
            var row = i / columns;
            Place(children[i], x0 + (col * (cellSize.X + spacing.X)), y0 + (row * (cellSize.Y + spacing.Y)), cellSize.X, cellSize.Y);
        }
    }

    protected override Vector2 ContentSize(List<UIRect> children)
    {
        var n = children.Count;
        if (n == 0)
        {
            return Vector2.Zero;
        }

        // No available width is passed in here, so it comes from the rect less its padding.
        var width = Owner.Rect is { } r ? r.Size.X - padding.left - padding.right : 0;
        var columns = Columns(n, width);
        var rows = (n + columns - 1) / columns;
        var used = Math.Min(columns, n);
        return new Vector2((used * cellSize.X) + ((used - 1) * spacing.X), (rows * cellSize.Y) + ((rows - 1) * spacing.Y));
    }

    /// <summary>
    /// Never returns less than 1, as callers divide by it. Flexible adds one spacing to the width
    /// because the last column has no gap after it: width 320, cells 100 and spacing 10 give 330 /
    /// 110 = 3.
    /// </summary>
    private int Columns(int n, float availableWidth)
    {
        var count = Math.Max(1, constraintCount);
        return constraint switch
        {
            GridConstraint.FixedColumnCount => count,
            GridConstraint.FixedRowCount => Math.Max(1, (n + count - 1) / count),
            _ => Math.Max(1, (int)MathF.Floor((availableWidth + spacing.X) / MathF.Max(1e-3f, cellSize.X + spacing.X))),
        };
    }
}
