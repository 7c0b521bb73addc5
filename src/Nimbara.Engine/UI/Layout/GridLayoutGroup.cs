/*
 * Places the active children of a node in a grid of equal cells, and reports to the layout pass
 * how much room that grid asks for. For each axis the pass collects the children, calls
 * CalculateInput and later SetLayout, finishing widths before heights. That order matters because
 * a flexible column count is read from the node's current width, and the row count and height
 * follow from it.
 */
using System.Numerics;

namespace Nimbara.Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Children in cells of one size, filled row by row from the top-left. With a flexible constraint as many columns
/// fit as the width allows.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set { field = value; LayoutSystem.MarkDirty(this); } } = new(100, 100);
    public Vector2 Spacing { get; set { field = value; LayoutSystem.MarkDirty(this); } }
    public GridConstraint Constraint { get; set { field = value; LayoutSystem.MarkDirty(this); } }
    public int ConstraintCount { get; set { field = value; LayoutSystem.MarkDirty(this); } } = 2;

    private int Count => RectChildren.Count;

    /// <summary>The columns used for the current width.</summary>
    public int Columns
    {
        get
        {
            var n = Math.Max(1, Count);
            // Fixed rows divide rounding up: 7 children in 3 rows give 3 columns. The flexible
            // case adds one gap because the last column has none after it: width 320 without
            // padding, cells 100, gap 10 gives 330 / 110 = 3. The 0.001 keeps float rounding from
            // losing a column that fits exactly.
            return Constraint switch
            {
                GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
                GridConstraint.FixedRowCount => Math.Max(1, (n + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount)),
                _ => Math.Max(1, (int)MathF.Floor((Node.Size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
            };
        }
    }

    public int Rows => Constraint == GridConstraint.FixedRowCount ? Math.Max(1, ConstraintCount) : Math.Max(1, (Count + Columns - 1) / Columns);

    private static float Span(int cells, float cell, float spacing) => cells <= 0 ? 0 : cells * cell + (cells - 1) * spacing;

    protected internal override void CalculateInput(int axis)
    {
        if (axis == 0)
        {
            int minCols, prefCols;
            // Asks for a roughly square grid without reading the current width: 7 children prefer
            // 3 columns.
            if (Constraint == GridConstraint.Flexible) { minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(Count)); }
            else minCols = prefCols = Columns;
            SetTotals(0, Padding.Horizontal + Span(minCols, CellSize.X, Spacing.X), Padding.Horizontal + Span(prefCols, CellSize.X, Spacing.X), 0);
        }
        else
        {
            var h = Padding.Vertical + Span(Count == 0 ? 0 : Rows, CellSize.Y, Spacing.Y);
            SetTotals(1, h, h, 0);
        }
    }

    protected internal override void SetLayout(int axis)
    {
        if (Count == 0) return;
        // Capped so that alignment centres or right-aligns only the columns in use.
        var cols = Math.Min(Columns, Count);
        var rows = Math.Max(1, (Count + cols - 1) / cols);
        if (Constraint == GridConstraint.FixedRowCount) rows = Math.Min(Math.Max(1, ConstraintCount), Count);
        var cell = LayoutUtility.Along(CellSize, axis);
        var gap = LayoutUtility.Along(Spacing, axis);
        var cells = axis == 0 ? cols : rows;
        var start = StartOffset(axis, Span(cells, cell, gap));
        for (var i = 0; i < Count; i++)
        {
            // With 3 columns, child 4 lands in column 1, row 1.
            var index = axis == 0 ? i % cols : i / cols;
            LayoutUtility.SetChildAlongAxis(RectChildren[i], axis, start + index * (cell + gap), cell);
        }
    }
}
