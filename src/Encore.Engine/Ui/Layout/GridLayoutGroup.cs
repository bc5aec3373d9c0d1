/*
 * Turns a child count and a rectangle into a column and row count, then into cell positions. Shape
 * makes that count for both the size queries and Arrange, and Span converts it to a length. In a
 * layout pass the node's fitter asks for sizes first, then Arrange places the children in the
 * resulting rectangle. Setters go through LayoutInput.Set, so a changed value requests a new
 * layout.
 */
using System.Numerics;

namespace Encore.Engine.Ui.Layout;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Places its children in cells of <see cref="CellSize"/> with <see cref="Spacing"/> between them, filling rows
/// first (or columns first) from <see cref="StartCorner"/>. The number of columns (or rows) is fixed by the
/// constraint, or, when flexible, as many as fit the width (or height). The block of cells is placed inside the
/// padding by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set => LayoutInput.Set(this, ref _cellSize, value); }
    public Vector2 Spacing { get => _spacing; set => LayoutInput.Set(this, ref _spacing, value); }
    public GridCorner StartCorner { get => _startCorner; set => LayoutInput.Set(this, ref _startCorner, value); }
    public GridAxis StartAxis { get => _startAxis; set => LayoutInput.Set(this, ref _startAxis, value); }
    public GridConstraint Constraint { get => _constraint; set => LayoutInput.Set(this, ref _constraint, value); }
    public int ConstraintCount { get => _constraintCount; set => LayoutInput.Set(this, ref _constraintCount, value); }

    private (int Cols, int Rows) Shape(int count, Vector2 size)
    {
        if (count == 0) return (0, 0);
        // A constraint count below 1 acts as 1, which keeps the divisions below from dividing by
        // zero.
        int n = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            // Rounds up so a partly filled row counts: 7 children in 3 columns give (7 + 2) / 3 =
            // 3 rows.
            case GridConstraint.FixedColumnCount: return (n, (count + n - 1) / n);
            case GridConstraint.FixedRowCount: return ((count + n - 1) / n, n);
        }
        if (StartAxis == GridAxis.Horizontal)
        {
            // N cells have only N - 1 gaps, so one extra spacing is added before dividing: width
            // 320, cells of 100 and spacing 10 give 330 / 110 = 3 columns. The 0.001 keeps float
            // rounding from losing a column that fits exactly.
            int cols = Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            // Without this cap, empty columns would widen the block and shift its alignment.
            cols = Math.Min(cols, count);
            return (cols, (count + cols - 1) / cols);
        }
        int rows = Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
        rows = Math.Min(rows, count);
        return ((count + rows - 1) / rows, rows);
    }

    /// <summary>
    /// Zero cells return 0 early, since the formula would otherwise subtract a spacing.
    /// </summary>
    private float Span(int cells, int axis) => cells <= 0 ? 0f : cells * (axis == 0 ? CellSize.X : CellSize.Y) + (cells - 1) * (axis == 0 ? Spacing.X : Spacing.Y);

    public override float GetMinSize(int axis)
    {
        int count = Children().Count;
        // A flexible grid can shrink to one cell per axis, or none without children. Fixed
        // constraints never read the size, so zero will do.
        var (cols, rows) = Constraint == GridConstraint.Flexible ? (Math.Min(1, count), Math.Min(1, count)) : Shape(count, Vector2.Zero);
        return axis == 0 ? Span(cols, 0) + Padding.Horizontal : Span(rows, 1) + Padding.Vertical;
    }

    /// <summary>
    /// Flexible width aims for a near-square grid, while flexible height uses the node's current
    /// rectangle, so width must be settled before height is asked for.
    /// </summary>
    public override float GetPreferredSize(int axis)
    {
        int count = Children().Count;
        (int cols, int rows) shape;
        if (Constraint != GridConstraint.Flexible) shape = Shape(count, Vector2.Zero);
        else if (axis == 0)
        {
            // 7 children give a root of about 2.65, hence 3 columns.
            int cols = (int)MathF.Ceiling(MathF.Sqrt(count));
            shape = (cols, 0);
        }
        else shape = Shape(count, Node.GetComponent<RectTransform>()?.Size ?? Vector2.Zero);
        return axis == 0 ? Span(shape.cols, 0) + Padding.Horizontal : Span(shape.rows, 1) + Padding.Vertical;
    }

    public override float GetFlexibleSize(int axis) => -1f;

    // Cells have one size: what the children would ask for is never read.
    internal override bool ReadsChildSources(int axis) => false;

    internal override void Arrange(RectTransform self)
    {
        var kids = Children();
        var size = self.Size;
        // Without children both counts are 0, but the loop that divides by them then never runs.
        var (cols, rows) = Shape(kids.Count, size);
        float x0 = Padding.Left + StartOffset(0, size.X - Padding.Horizontal, Span(cols, 0));
        float y0 = Padding.Top + StartOffset(1, size.Y - Padding.Vertical, Span(rows, 1));
        bool right = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool bottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < kids.Count; i++)
        {
            int col, row;
            if (StartAxis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // Mirrors the index after filling, so with 3 columns the first child moves from column
            // 0 to 2 and a short last row sits at the right.
            if (right) col = cols - 1 - col;
            if (bottom) row = rows - 1 - row;
            SetChildAlongAxis(kids[i], 0, x0 + col * (CellSize.X + Spacing.X), CellSize.X);
            SetChildAlongAxis(kids[i], 1, y0 + row * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}
