/*
 * Computes the grid's size per axis and then places its children. CalculateAxis reports minimum
 * and preferred sizes from the child count and the constraint, while SetChildrenAlongAxis works
 * out columns and rows again from the actual rect and positions each child. In flexible mode the
 * row count depends on the rect's current width, so the width has to be settled before the
 * vertical axis is calculated.
 */
namespace Udoriz.Engine;

/// <summary>
/// Children in cells of one size, filled row by row from a corner; the column count is fixed,
/// the row count is fixed, or as many columns as the width holds.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    int _constraintCount = 2;

    public Vector2 cellSize { get; set; } = new(100f, 100f);
    public Vector2 spacing { get; set; }
    public Corner startCorner { get; set; } = Corner.UpperLeft;
    public Constraint constraint { get; set; } = Constraint.Flexible;
    public int constraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    /// <summary>
    /// One spacing is added because n columns have only n - 1 gaps: width 320 without padding,
    /// cells of 100 and spacing 10 give 330 / 110 = 3 columns. The 0.001 absorbs rounding. A cell
    /// step of zero or less cannot be divided by, so the count is left unbounded and callers limit
    /// it by the children.
    /// </summary>
    int ColumnsForWidth(float width) => cellSize.x + spacing.x <= 0f
        ? int.MaxValue
        : Math.Max(1, Mathf.FloorToInt((width - padding.horizontal + spacing.x + 0.001f) / (cellSize.x + spacing.x)));

    internal override void CalculateAxis(int axis, out float min, out float preferred, out float flexible)
    {
        int count = RectChildren().Count;
        flexible = 0f;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            switch (constraint)
            {
                case Constraint.FixedColumnCount: minColumns = preferredColumns = _constraintCount; break;
                // Rounds up: 7 children in 3 rows need 3 columns. Subtracting 0.001 stops a
                // rounding error from adding a column to an exact division.
                case Constraint.FixedRowCount: minColumns = preferredColumns = Mathf.CeilToInt(count / (float)_constraintCount - 0.001f); break;
                // Prefers a roughly square grid, so 10 children ask for 4 columns, but can shrink
                // to one.
                default: minColumns = 1; preferredColumns = Mathf.CeilToInt(MathF.Sqrt(count)); break;
            }
            min = padding.horizontal + (cellSize.x + spacing.x) * minColumns - spacing.x;
            preferred = padding.horizontal + (cellSize.x + spacing.x) * preferredColumns - spacing.x;
            return;
        }
        int rows = constraint switch
        {
            Constraint.FixedColumnCount => Mathf.CeilToInt(count / (float)_constraintCount - 0.001f),
            Constraint.FixedRowCount => _constraintCount,
            _ => Mathf.CeilToInt(count / (float)ColumnsForWidth(rectTransform.rect.width) - 0.001f),
        };
        min = preferred = padding.vertical + (cellSize.y + spacing.y) * rows - spacing.y;
    }

    internal override void SetChildrenAlongAxis(int axis)
    {
        // Both axes are placed together once the width and height are known.
        if (axis == 0) return;
        List<RectTransform> children = RectChildren();
        int count = children.Count;
        if (count == 0) return;
        Rect r = rectTransform.rect;
        int columns, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                columns = _constraintCount;
                rows = Mathf.CeilToInt(count / (float)columns - 0.001f);
                break;
            case Constraint.FixedRowCount:
                rows = _constraintCount;
                columns = Mathf.CeilToInt(count / (float)rows - 0.001f);
                break;
            default:
                columns = ColumnsForWidth(r.width);
                rows = Mathf.CeilToInt(count / (float)Math.Min(columns, count) - 0.001f);
                break;
        }
        int usedColumns = Math.Clamp(columns, 1, count);
        // Only occupied cells count towards alignment: 4 children with 3 fixed rows get 2 columns
        // and fill just 2 rows, so the block is 2 by 2.
        int usedRows = Math.Clamp(rows, 1, Mathf.CeilToInt(count / (float)usedColumns - 0.001f));
        var required = new Vector2(usedColumns * cellSize.x + (usedColumns - 1) * spacing.x, usedRows * cellSize.y + (usedRows - 1) * spacing.y);
        float startX = StartOffset(0, required.x), startY = StartOffset(1, required.y);
        // Reads the Corner values as bits, 1 for right and 2 for lower, so the enum's numbers must
        // keep that pattern.
        bool fromRight = ((int)startCorner & 1) == 1, fromBottom = ((int)startCorner & 2) == 2;
        for (int i = 0; i < count; i++)
        {
            // With 5 children in 3 columns, index 4 lands at x 1, y 1; starting from the bottom
            // mirrors y to 0.
            int x = i % usedColumns, y = i / usedColumns;
            if (fromRight) x = usedColumns - 1 - x;
            if (fromBottom) y = usedRows - 1 - y;
            SetChildAlongAxis(children[i], 0, startX + (cellSize.x + spacing.x) * x, cellSize.x);
            SetChildAlongAxis(children[i], 1, startY + (cellSize.y + spacing.y) * y, cellSize.y);
        }
    }
}
