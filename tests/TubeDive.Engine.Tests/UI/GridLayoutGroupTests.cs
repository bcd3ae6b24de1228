/*
 * Checks where a grid layout puts its children and what size it gives them. Grid builds an 800×600
 * grid at a known canvas corner, the test sets the cell size and options, and one stepped frame
 * lets the layout take effect. Expected corners are written relative to the grid's bottom-left,
 * with y upwards, and CellAt turns them into canvas rectangles to compare with each child's
 * CanvasRect.
 */
using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.UI;

namespace TubeDive.Engine.Tests.UI;

public sealed class GridLayoutGroupTests
{
    private const float W = 800f;
    private const float H = 600f;

    /// <summary>A grid of <see cref="W"/>×<see cref="H"/> with its bottom-left corner at canvas (100, 200).</summary>
    private static GridLayoutGroup Grid(UiScene ui, int children)
    {
        var rect = ui.Element("grid", Vector2.Zero, new Vector2(W, H));
        // With both anchors and the pivot at the bottom-left, AnchoredPosition is directly the
        // canvas position of the grid's corner.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(100f, 200f);
        var grid = rect.GameObject.AddComponent<GridLayoutGroup>();
        grid.Spacing = new Vector2(20f, 20f);
        for (int i = 0; i < children; i++)
        {
            // The children start at 10×10 in the middle, so a matching rectangle proves that the
            // layout set both place and size.
            ui.AddImage("cell" + i, Vector2.Zero, new Vector2(10f, 10f), rect.Transform);
        }

        return grid;
    }

    private static RectangleF CellAt(float x, float y, Vector2 cell) => new(100f + x, 200f + y, cell.X, cell.Y);

    /// <summary>
    /// The last column holds x, y pairs, one per child. With four children the cells are 390×290:
    /// the second column starts at 390 + 20 = 410, and the upper row at 600 − 290 = 310.
    /// </summary>
    public static TheoryData<int, float, float, float[]> Pictures() => new()
    {
        // The new-obstacle panel: one picture at full height, two side by side, three or four two by two.
        { 1, W - 20f, H, new[] { 0f, 0f } },
        { 2, (W * 0.5f) - 10f, H, new[] { 0f, 0f, 410f, 0f } },
        { 3, (W * 0.5f) - 10f, (H * 0.5f) - 10f, new[] { 0f, 310f, 410f, 310f, 0f, 0f } },
        { 4, (W * 0.5f) - 10f, (H * 0.5f) - 10f, new[] { 0f, 310f, 410f, 310f, 0f, 0f, 410f, 0f } },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Active_children_fill_the_cells_row_by_row_from_the_top_left(int count, float cellWidth, float cellHeight, float[] corners)
    {
        using var ui = new UiScene();
        var grid = Grid(ui, count);
        var cell = new Vector2(cellWidth, cellHeight);
        grid.CellSize = cell;

        ui.Step();

        for (int i = 0; i < count; i++)
        {
            var child = grid.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!;
            UiScene.Near(CellAt(corners[i * 2], corners[(i * 2) + 1], cell), child.CanvasRect);
        }
    }

    [Fact]
    public void An_inactive_child_takes_no_cell_and_the_grid_closes_up_then_reopens_when_it_returns()
    {
        using var ui = new UiScene();
        var grid = Grid(ui, 3);
        var cell = new Vector2(390f, 290f);
        grid.CellSize = cell;
        var middle = grid.Transform.GetChild(1).GameObject;
        var last = grid.Transform.GetChild(2).GameObject.GetComponent<RectTransform>()!;

        // Cells go to active children, so the third child moves up from the lower left to the
        // second cell of the top row.
        middle.SetActive(false);
        ui.Step();
        UiScene.Near(CellAt(410f, 310f, cell), last.CanvasRect);

        middle.SetActive(true);
        ui.Step();
        UiScene.Near(CellAt(0f, 0f, cell), last.CanvasRect);
    }

    [Fact]
    public void A_fixed_column_count_a_start_corner_and_an_alignment_move_the_block_of_cells()
    {
        using var ui = new UiScene();
        var grid = Grid(ui, 3);
        var cell = new Vector2(100f, 100f);
        grid.CellSize = cell;
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Six cells of 100 with gaps of 20 would fit into 760, so without this limit the three
        // would not need a second row.
        grid.ConstraintCount = 2;
        // Filling begins at the bottom right, runs leftwards and then goes up, so the third child
        // lands above the first.
        grid.StartCorner = GridCorner.BottomRight;
        grid.ChildAlignment = UiAlignment.Center;
        grid.Padding = new UiPadding(40f, 0f, 0f, 0f);

        ui.Step();

        // A 220×220 block centred in the 760×600 area right of the padding: left 310, bottom 190.
        float[] expected = { 430f, 190f, 310f, 190f, 430f, 310f };
        for (int i = 0; i < 3; i++)
        {
            var child = grid.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!;
            UiScene.Near(CellAt(expected[i * 2], expected[(i * 2) + 1], cell), child.CanvasRect);
        }
    }
}
