using System.Numerics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.UI;

/// <summary>
/// Places the active children of its object in a grid of equal cells, in sibling order, every
/// frame after the late updates begin (and whenever <see cref="LayoutNow"/> is called). Each
/// placed child is anchored to the grid's top-left corner and sized to <see cref="CellSize"/>;
/// inactive children, and children without a rectangle, are skipped and keep no cell.
/// <para>
/// Columns (for a horizontal start axis) are as many as fit in the width inside the padding,
/// at least one, unless a constraint fixes them; the block of used cells is then aligned
/// inside the padded rectangle by <see cref="ChildAlignment"/>.
/// </para>
/// </summary>
public sealed class GridLayoutGroup : UiComponent
{
    private int _constraintCount = 2;

    public Vector2 CellSize { get; set; } = new(100f, 100f);

    public Vector2 Spacing { get; set; }

    public UiPadding Padding { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.TopLeft;

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    public UiAlignment ChildAlignment { get; set; } = UiAlignment.TopLeft;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>The number of columns or rows a fixed constraint asks for (at least 1).</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => _constraintCount = Math.Max(1, value);
    }

    /// <summary>Places the children now (a scene builder may call it to see the layout before the first frame).</summary>
    public void LayoutNow()
    {
        var children = Transform.ChildList;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (IsLaidOut(children[i]))
            {
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        Vector2 size = RectTransform.Size;
        Vector2 cell = CellSize;
        Vector2 spacing = Spacing;
        UiPadding padding = Padding;

        int columns;
        int rows;
        if (Constraint == GridConstraint.FixedColumnCount)
        {
            columns = _constraintCount;
            rows = CeilDiv(count, columns);
        }
        else if (Constraint == GridConstraint.FixedRowCount)
        {
            rows = _constraintCount;
            columns = CeilDiv(count, rows);
        }
        else
        {
            columns = Fit(size.X - padding.Horizontal, cell.X, spacing.X);
            rows = Fit(size.Y - padding.Vertical, cell.Y, spacing.Y);
        }

        int perLine;
        int usedColumns;
        int usedRows;
        if (StartAxis == GridAxis.Horizontal)
        {
            perLine = columns;
            usedColumns = Math.Clamp(columns, 1, count);
            usedRows = Math.Clamp(rows, 1, CeilDiv(count, perLine));
        }
        else
        {
            perLine = rows;
            usedRows = Math.Clamp(rows, 1, count);
            usedColumns = Math.Clamp(columns, 1, CeilDiv(count, perLine));
        }

        float blockWidth = (usedColumns * cell.X) + ((usedColumns - 1) * spacing.X);
        float blockHeight = (usedRows * cell.Y) + ((usedRows - 1) * spacing.Y);

        // Offsets from the grid's top-left corner, y measured downwards.
        float startX = padding.Left + ((size.X - padding.Horizontal - blockWidth) * UiAlignmentMath.Horizontal(ChildAlignment));
        float startY = padding.Top + ((size.Y - padding.Vertical - blockHeight) * (1f - UiAlignmentMath.Vertical(ChildAlignment)));
        bool fromRight = StartCorner is GridCorner.TopRight or GridCorner.BottomRight;
        bool fromBottom = StartCorner is GridCorner.BottomLeft or GridCorner.BottomRight;

        int index = 0;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (!IsLaidOut(child))
            {
                continue;
            }

            int column = StartAxis == GridAxis.Horizontal ? index % perLine : index / perLine;
            int row = StartAxis == GridAxis.Horizontal ? index / perLine : index % perLine;
            if (fromRight)
            {
                column = usedColumns - 1 - column;
            }

            if (fromBottom)
            {
                row = usedRows - 1 - row;
            }

            RectTransform rect = child.GameObject.GetComponent<RectTransform>()!;
            Vector2 pivot = rect.Pivot;
            float left = startX + (column * (cell.X + spacing.X));
            float top = startY + (row * (cell.Y + spacing.Y));
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(0f, 1f);
            rect.SizeDelta = cell;
            rect.AnchoredPosition = new Vector2(left + (cell.X * pivot.X), -(top + (cell.Y * (1f - pivot.Y))));
            index++;
        }
    }

    protected internal override void OnEnable() => LayoutNow();

    protected internal override void LateUpdate() => LayoutNow();

    private static bool IsLaidOut(Transform child) =>
        child.GameObject.IsAlive && child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() != null;

    private static int Fit(float available, float cell, float spacing)
    {
        float step = cell + spacing;
        if (step <= 0f)
        {
            return int.MaxValue;
        }

        return Math.Max(1, (int)MathF.Floor((available + spacing + 0.001f) / step));
    }

    private static int CeilDiv(int count, int per) => (count / per) + (count % per != 0 ? 1 : 0);
}
