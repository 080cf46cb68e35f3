/*
 * Lays out a group's children as equal cells and reports how much room that grid wants.
 * LayoutRebuilder calls it in a fixed order: the horizontal input call collects rectChildren,
 * which the other three calls read; then cell widths are set, the needed height is worked out, and
 * the last call places the cells on both axes. Without a fixed count, both vertical calls go
 * through ColumnsThatFit, so the rectangle's width must be final before they run. Property setters
 * share Set, which asks for a new rebuild only when a value changes.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places its children in cells of one size, filling rows (or columns) from a start corner; the number of columns or rows
/// may be fixed, otherwise it follows the rectangle's width.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// SetLayoutVertical splits these numbers by arithmetic: value % 2 is 1 for the right side and
    /// value / 2 is 1 for the lower side, so LowerLeft (2) gives 0 and 1. Renumbering the members
    /// would break that split.
    /// </summary>
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    [SerializeField] private Corner m_StartCorner = Corner.UpperLeft;
    [SerializeField] private Axis m_StartAxis = Axis.Horizontal;
    [SerializeField] private Vector2 m_CellSize = new(100f, 100f);
    [SerializeField] private Vector2 m_Spacing = Vector2.Zero;
    [SerializeField] private Constraint m_Constraint = Constraint.Flexible;
    [SerializeField] private int m_ConstraintCount = 2;

    public Corner startCorner
    {
        get => m_StartCorner;
        set => Set(ref m_StartCorner, value);
    }

    public Axis startAxis
    {
        get => m_StartAxis;
        set => Set(ref m_StartAxis, value);
    }

    public Vector2 cellSize
    {
        get => m_CellSize;
        set => Set(ref m_CellSize, value);
    }

    public Vector2 spacing
    {
        get => m_Spacing;
        set => Set(ref m_Spacing, value);
    }

    public Constraint constraint
    {
        get => m_Constraint;
        set => Set(ref m_Constraint, value);
    }

    public int constraintCount
    {
        get => m_ConstraintCount;
        // Held at 1 or more because the layout methods divide the child count by it.
        set => Set(ref m_ConstraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        // Must come first: the base call refills rectChildren, and the count below would otherwise
        // describe the previous pass.
        base.CalculateLayoutInputHorizontal();
        var count = rectChildren.Count;
        int minColumns, preferredColumns;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = m_ConstraintCount;
                break;
            case Constraint.FixedRowCount:
                // Rounds up so a part-filled column still counts: 7 children in 3 rows give 2.33,
                // hence 3 columns. The small subtraction keeps float noise on an exact quotient
                // from adding a column: 6 in 3 rows gives 1.999, hence 2.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)m_ConstraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid, so 10 children ask for 4 columns (the root is
                // about 3.16), while the minimum stays at one column.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // n columns have n - 1 gaps, so one spacing is taken off: 3 cells of 100 with spacing 10
        // need 330 - 10 = 320 plus padding. The flexible size of -1 means no opinion, and
        // LayoutUtility skips it.
        SetLayoutInputForAxis(
            padding.horizontal + (m_CellSize.X + m_Spacing.X) * minColumns - m_Spacing.X,
            padding.horizontal + (m_CellSize.X + m_Spacing.X) * preferredColumns - m_Spacing.X,
            -1f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = rectChildren.Count;
        int minRows;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)m_ConstraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                minRows = m_ConstraintCount;
                break;
            default:
                // Uses the width set by the horizontal pass, so a narrower rectangle gives fewer
                // columns and a taller grid.
                minRows = (int)MathF.Ceiling(count / (float)ColumnsThatFit());
                break;
        }
        // Minimum and preferred height are the same, because the number of rows is already settled
        // by the column count or the constraint.
        var minSpace = padding.vertical + (m_CellSize.Y + m_Spacing.Y) * minRows - m_Spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    // cell widths first, so the cells' own contents measure their heights at the right width; places come in the vertical pass
    public override void SetLayoutHorizontal()
    {
        foreach (var child in rectChildren)
        {
            SetChildAlongAxis(child, 0, 0f, m_CellSize.X);
        }
    }

    public override void SetLayoutVertical()
    {
        var children = rectChildren;
        var count = children.Count;
        // Leaves before the clamps below: with no children their upper bound would be 0, under the
        // lower bound of 1, and Math.Clamp throws on that.
        if (count == 0)
        {
            return;
        }
        var size = rectTransform.rect.size;
        int cellsX, cellsY;
        switch (m_Constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = m_ConstraintCount;
                cellsY = (int)MathF.Ceiling(count / (float)cellsX - 0.001f);
                break;
            case Constraint.FixedRowCount:
                cellsY = m_ConstraintCount;
                cellsX = (int)MathF.Ceiling(count / (float)cellsY - 0.001f);
                break;
            default:
                cellsX = ColumnsThatFit();
                // A cell plus spacing of zero or less cannot be divided into the height, so the
                // row count is treated as unlimited.
                cellsY = m_CellSize.Y + m_Spacing.Y <= 0f
                    ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + m_Spacing.Y + 0.001f) / (m_CellSize.Y + m_Spacing.Y)));
                break;
        }
        var cornerX = (int)m_StartCorner % 2;
        var cornerY = (int)m_StartCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (m_StartAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellsX;
            // Shrinks the grid to the cells in use, so alignment acts on the visible block: 3
            // children where 5 columns fit give actualX 3 and one row.
            actualX = Math.Clamp(cellsX, 1, count);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, count);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        // Padding is left out because GetStartOffset adds it. Three 100-wide cells with spacing 10
        // need 320; centred in a width of 400 without padding, they start at 40.
        var required = new Vector2(actualX * m_CellSize.X + (actualX - 1) * m_Spacing.X, actualY * m_CellSize.Y + (actualY - 1) * m_Spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int px, py;
            if (m_StartAxis == Axis.Horizontal)
            {
                // Remainder is the place within a row and quotient is the row: with 3 per row,
                // child 4 lands in column 1, row 1. The vertical start axis swaps the two, which
                // makes a child's column depend on the rows that fit, so x positions also wait for
                // this pass.
                px = i % cellsPerMainAxis;
                py = i / cellsPerMainAxis;
            }
            else
            {
                px = i / cellsPerMainAxis;
                py = i % cellsPerMainAxis;
            }
            // Mirrors the index within the used columns, so with 3 columns 0 becomes 2 and filling
            // starts at the right; the rows below are mirrored the same way.
            if (cornerX == 1)
            {
                px = actualX - 1 - px;
            }
            if (cornerY == 1)
            {
                py = actualY - 1 - py;
            }
            SetChildAlongAxis(children[i], 0, start.X + (m_CellSize.X + m_Spacing.X) * px, m_CellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (m_CellSize.Y + m_Spacing.Y) * py, m_CellSize.Y);
        }
    }

    private int ColumnsThatFit()
    {
        var width = rectTransform.rect.width;
        // Avoids dividing by zero or a negative step; the unlimited count puts all children in one
        // row when the start axis is horizontal.
        if (m_CellSize.X + m_Spacing.X <= 0f)
        {
            return int.MaxValue;
        }
        // One spacing is added to the width because the last column has no gap after it: 320 wide
        // with cells of 100 and spacing 10 gives 330 / 110 = 3, while 319 gives 2. At least one
        // column is returned, so callers can divide by the result even when the rectangle is too
        // narrow.
        return Math.Max(1, (int)MathF.Floor((width - padding.horizontal + m_Spacing.X + 0.001f) / (m_CellSize.X + m_Spacing.X)));
    }

    /// <summary>
    /// Assigning an equal value costs no rebuild. A changed value is stored even on an inactive
    /// group, but SetDirty marks the layout only while the group is active.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetDirty();
    }
}
