/*
 * Checks that GridLayoutSizeFilter sets the height of a grid from its active children and keeps
 * the top edge in place. The theory builds a grid for each constraint, steps one frame and
 * compares height, top edge and log. The second test shows what sets off a new fit, and TopOf
 * supplies the edge measure.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Support;

namespace Framework.Tests.Widgets;

public class GridLayoutSizeFilterTests
{
    private const string AxisError = "GridLayoutSizeFilter 目前只支持Vertical模式";

    /// <summary>
    /// Cells are 100 high with a spacing of 10. Seven cells in three columns fill 3 rows, giving 3
    /// * (100 + 10) = 330. Two flexible cells give 2 * 100 + 10 = 210, and three inactive ones
    /// beside them change nothing. The empty grid and the fixed row count both come to one cell,
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 0, GridAxis.Vertical, 330f)]
    [InlineData(GridConstraint.Flexible, 0, 2, 0, GridAxis.Vertical, 210f)]
    [InlineData(GridConstraint.Flexible, 0, 0, 0, GridAxis.Vertical, 100f)]
    [InlineData(GridConstraint.FixedRowCount, 2, 4, 0, GridAxis.Vertical, 100f)]
    [InlineData(GridConstraint.Flexible, 0, 2, 3, GridAxis.Vertical, 210f)]
    [InlineData(GridConstraint.FixedColumnCount, 2, 3, 0, GridAxis.Horizontal, 220f)]
    public void Height_follows_the_active_rows_keeping_the_top_edge(
        GridConstraint constraint, int count, int active, int inactive, GridAxis axis, float height)
    {
        using var run = new EngineRun();
        using var log = new LogCapture();
        var parent = SceneObject.CreateUI("content");
        parent.RectTransform!.SizeDelta = new Vector2(400, 1000);
        var so = SceneObject.CreateUI("grid", parent.Transform);
        var rect = so.RectTransform!;
        rect.SizeDelta = new Vector2(300, 40);
        rect.AnchoredPosition = new Vector2(0, 200);
        var grid = so.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(5, 10);
        grid.Constraint = constraint;
        grid.StartAxis = axis;
        if (count > 0) grid.ConstraintCount = count;
        for (int i = 0; i < active + inactive; i++)
            SceneObject.CreateUI("cell" + i, so.Transform).SetActive(i < active);
        var filter = so.AddComponent<GridLayoutSizeFilter>();
        // Taken before the first fit, while the height is still 40, to be compared after it.
        float top = TopOf(rect);

        run.Step();
        // An empty grid has no change of the active count to set off a fit, so it is asked for
        // directly.
        if (active == 0) filter.Reload();

        Assert.Equal(height, filter.sizeHeight);
        Assert.Equal(height, rect.Size.Y, 3);
        Assert.Equal(top, TopOf(rect), 3);
        // Works both ways: the horizontal case must log the error, though its height is still set,
        // and the vertical cases must not.
        Assert.Equal(axis == GridAxis.Horizontal, log.Contains(LogType.Error, AxisError));
    }

    [Fact]
    public void Only_a_change_of_the_active_count_refits()
    {
        using var run = new EngineRun();
        var so = SceneObject.CreateUI("grid");
        var grid = so.AddComponent<GridLayoutGroup>();
        grid.StartAxis = GridAxis.Vertical;
        grid.CellSize = new Vector2(50, 50);
        var cells = Enumerable.Range(0, 2).Select(i => SceneObject.CreateUI("c" + i, so.Transform)).ToArray();
        var filter = so.AddComponent<GridLayoutSizeFilter>();
        run.Step();
        Assert.Equal(100f, filter.sizeHeight);
        // A new cell size alone leaves the height at 100. It takes effect when the active count
        // drops to one, giving 80.
        grid.CellSize = new Vector2(50, 80);
        run.Step();
        Assert.Equal(100f, filter.sizeHeight);
        cells[1].SetActive(false);
        run.Step();
        Assert.Equal(80f, filter.sizeHeight);
    }

    /// <summary>
    /// Gives the top edge in the parent's space. With a pivot Y of 0.5 and a height of 40, a local
    /// Y of 200 gives 220; at a height of 330 the local Y has to be 55 for the same edge.
    /// </summary>
    private static float TopOf(RectTransform rect) => rect.LocalPosition.Y + (1 - rect.Pivot.Y) * rect.Size.Y;
}
