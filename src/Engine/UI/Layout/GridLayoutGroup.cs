/*
 * Decides a column and row count for equal cells, then places each child purely by its index.
 * GridSize makes that decision for both PreferredSize and SetLayout, so the reported size and the
 * placement agree for the same rect and children. Fit turns a length into a cell count, and Span
 * turns a count back into a length. Nothing is cached between calls.
 */
using System.Numerics;

namespace Engine.UI;

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Children as equal cells from the top-left corner, filling rows first (<see cref="GridAxis.Horizontal"/>)
/// or columns first. The column or row count is fixed by <see cref="Constraint"/>, or, when flexible,
/// as many as fit the rect.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private int _constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridAxis StartAxis { get; set; }
    public GridConstraint Constraint { get; set; }

    /// <summary>
    /// Kept at 1 or more because GridSize divides by it.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    /// <summary>Columns and rows for <paramref name="n"/> cells in the current rect.</summary>
    public (int Columns, int Rows) GridSize(int n)
    {
        // Leaving early also keeps Fit valid, since Math.Clamp throws when its upper bound n is
        // below 1.
        if (n <= 0) return (0, 0);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                // Rounds up so a partly filled row counts: 7 cells in 3 columns give (7 + 2) / 3 =
                // 3 rows.
                return (_constraintCount, (n + _constraintCount - 1) / _constraintCount);
            case GridConstraint.FixedRowCount:
                return ((n + _constraintCount - 1) / _constraintCount, _constraintCount);
        }
        var size = RectTransform.Rect.Size;
        if (StartAxis == GridAxis.Horizontal)
        {
            int cols = Fit(size.X - Padding.Horizontal, CellSize.X, Spacing.X, n);
            return (cols, (n + cols - 1) / cols);
        }
        int rows = Fit(size.Y - Padding.Vertical, CellSize.Y, Spacing.Y, n);
        return ((n + rows - 1) / rows, rows);
    }

    private static int Fit(float inner, float cell, float spacing, int n)
    {
        float step = cell + spacing;
        // The last cell needs no gap after it, so one spacing is added to the length: 320 with
        // cells of 100 and spacing 10 gives 330 / 110 = 3. The small extra stops float rounding
        // from dropping an exact fit to 2. A step of zero or less can't be divided by, so all
        // cells go in one line.
        int count = step > 0f ? (int)MathF.Floor((inner + spacing + 0.001f) / step) : n;
        // At least 1 even when the rect is smaller than a cell, because callers divide by the
        // result.
        return Math.Clamp(count, 1, n);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            var (cols, rows) = GridSize(LayoutChildren().Count);
            return new Vector2(Padding.Horizontal + Span(cols, CellSize.X, Spacing.X), Padding.Vertical + Span(rows, CellSize.Y, Spacing.Y));
        }
    }

    private static float Span(int count, float cell, float spacing) => count <= 0 ? 0 : count * cell + (count - 1) * spacing;

    public override void SetLayout()
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var (cols, rows) = GridSize(children.Count);
        var size = RectTransform.Rect.Size;
        // Leftover space is scaled by the alignment: 60 spare at 0.5 shifts the grid by 30. When
        // the grid is larger than the rect the leftover is negative, so a centred grid sticks out
        // equally on both sides.
        float startX = Padding.Left + (size.X - Padding.Horizontal - Span(cols, CellSize.X, Spacing.X)) * AlignmentOnAxis(0);
        float startY = Padding.Top + (size.Y - Padding.Vertical - Span(rows, CellSize.Y, Spacing.Y)) * AlignmentOnAxis(1);
        for (int i = 0; i < children.Count; i++)
        {
            int x, y;
            // With 3 columns, index 5 lands at x = 2, y = 1; filling columns first with 3 rows, it
            // lands at x = 1, y = 2.
            if (StartAxis == GridAxis.Horizontal) { x = i % cols; y = i / cols; }
            else { y = i % rows; x = i / rows; }
            SetChildAlongAxis(children[i], 0, startX + x * (CellSize.X + Spacing.X), CellSize.X);
            SetChildAlongAxis(children[i], 1, startY + y * (CellSize.Y + Spacing.Y), CellSize.Y);
        }
    }
}
