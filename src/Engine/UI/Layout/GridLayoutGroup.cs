using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays children out in cells of one size with spacing, filling along the start axis from the start corner; the columns
/// (or rows) per line are as many as fit, or a fixed count by the constraint.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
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

    private Corner corner = Corner.UpperLeft;
    private Axis axisValue = Axis.Horizontal;
    private Vector2 cell = new(100f, 100f);
    private Vector2 gap;
    private Constraint constraintValue = Constraint.Flexible;
    private int count = 2;

    public Corner startCorner
    {
        get => corner;
        set => SetProperty(ref corner, value);
    }

    public Axis startAxis
    {
        get => axisValue;
        set => SetProperty(ref axisValue, value);
    }

    public Vector2 cellSize
    {
        get => cell;
        set => SetProperty(ref cell, value);
    }

    public Vector2 spacing
    {
        get => gap;
        set => SetProperty(ref gap, value);
    }

    public Constraint constraint
    {
        get => constraintValue;
        set => SetProperty(ref constraintValue, value);
    }

    /// <summary>The fixed column or row count; at least 1.</summary>
    public int constraintCount
    {
        get => count;
        set => SetProperty(ref count, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var children = rectChildren.Count;
        switch (constraintValue)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = count;
                break;
            case Constraint.FixedRowCount:
                minColumns = preferredColumns = Mathf.CeilToInt(children / (float)count - 0.001f);
                break;
            default:
                minColumns = 1;
                preferredColumns = Mathf.CeilToInt(MathF.Sqrt(children));
                break;
        }
        SetLayoutInputForAxis(
            padding.horizontal + (cell.X + gap.X) * minColumns - gap.X,
            padding.horizontal + (cell.X + gap.X) * preferredColumns - gap.X,
            -1f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var children = rectChildren.Count;
        var minRows = constraintValue switch
        {
            Constraint.FixedColumnCount => Mathf.CeilToInt(children / (float)count - 0.001f),
            Constraint.FixedRowCount => count,
            _ => Mathf.CeilToInt(children / (float)FittingCount(rectTransform.rect.width, 0)),
        };
        var space = padding.vertical + (cell.Y + gap.Y) * minRows - gap.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    /// <summary>Nothing: cells are sized and placed together in the vertical pass, once the grid's height is known.</summary>
    public override void SetLayoutHorizontal()
    {
    }

    /// <summary>Sizes every child to the cell and places it in its cell.</summary>
    public override void SetLayoutVertical()
    {
        var children = rectChildren.Count;
        var (cellsX, cellsY) = CellCounts(children);
        int perLine, actualX, actualY;
        if (axisValue == Axis.Horizontal)
        {
            perLine = cellsX;
            actualX = Mathf.Clamp(cellsX, 1, children);
            actualY = Mathf.Clamp(cellsY, 1, Mathf.CeilToInt(children / (float)perLine));
        }
        else
        {
            perLine = cellsY;
            actualY = Mathf.Clamp(cellsY, 1, children);
            actualX = Mathf.Clamp(cellsX, 1, Mathf.CeilToInt(children / (float)perLine));
        }
        var required = new Vector2(actualX * cell.X + (actualX - 1) * gap.X, actualY * cell.Y + (actualY - 1) * gap.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        var cornerX = (int)corner % 2;
        var cornerY = (int)corner / 2;
        for (var i = 0; i < children; i++)
        {
            var (x, y) = axisValue == Axis.Horizontal ? (i % perLine, i / perLine) : (i / perLine, i % perLine);
            if (cornerX == 1)
                x = actualX - 1 - x;
            if (cornerY == 1)
                y = actualY - 1 - y;
            SetChildRect(rectChildren[i], start + (cell + gap) * new Vector2(x, y), cell);
        }
    }

    private (int X, int Y) CellCounts(int children)
    {
        switch (constraintValue)
        {
            case Constraint.FixedColumnCount:
                return (count, children > count ? children / count + (children % count > 0 ? 1 : 0) : 1);
            case Constraint.FixedRowCount:
                return (children > count ? children / count + (children % count > 0 ? 1 : 0) : 1, count);
            default:
                var r = rectTransform.rect;
                return (FittingCount(r.width, 0), FittingCount(r.height, 1));
        }
    }

    /// <summary>How many cells fit across the inner size along an axis (at least 1).</summary>
    private int FittingCount(float size, int axis)
    {
        var step = axis == 0 ? cell.X + gap.X : cell.Y + gap.Y;
        if (step <= 0f)
            return int.MaxValue;
        var inner = size - (axis == 0 ? padding.horizontal : padding.vertical) + (axis == 0 ? gap.X : gap.Y);
        return Math.Max(1, Mathf.FloorToInt((inner + 0.001f) / step));
    }
}
