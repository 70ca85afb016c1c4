/*
 * Checks where layout groups and the content size fitter place and size children. Each test makes
 * a panel, adds a layout component, sets its options and creates children, then lets Step or
 * UILayout.Rebuild run the layout before reading world rectangles. The panel helper puts the
 * lower-left corner at (100, 100), so expected positions include that offset. Vertical positions
 * count down from the panel's top edge, because y points up while lists and grids fill from the
 * top.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    private static RectTransform Panel(Transform canvas, float w, float h) => UIKit.Rect("panel", canvas, 100, 100, w, h);

    /// <summary>
    /// Creates the children in the order of the sizes, which is also their layout order. ToList
    /// makes the objects once; a lazy sequence would create new ones each time it was read.
    /// </summary>
    private static List<RectTransform> Children(RectTransform parent, params (float w, float h)[] sizes) =>
        sizes.Select((s, i) => UIKit.Rect($"c{i}", parent, 0, 0, s.w, s.h)).ToList();

    [Fact]
    public void Vertical_group_stacks_from_the_top_with_padding_spacing_and_alignment()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var panel = Panel(canvas.Transform, 200, 300);
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectPadding(Left: 10, Top: 20);
        group.Spacing = 5;
        var kids = Children(panel, (50, 40), (80, 60), (30, 10));
        kids[2].SceneObject.SetActive(false); // inactive children take no place
        host.Step();
        // The panel spans y 100 to 400. The first child starts 20 below the top and ends at 340,
        // and the second follows 5 lower, ending at 275.
        Assert.Equal(new Rect(110, 400 - 20 - 40, 50, 40), kids[0].WorldRect);
        Assert.Equal(new Rect(110, 400 - 20 - 40 - 5 - 60, 80, 60), kids[1].WorldRect);
        // The width is the left padding plus the widest active child, 10 + 80 = 90. The heights
        // add up with padding and one spacing to 125.
        Assert.Equal(new Vector2(10 + 80, 20 + 40 + 5 + 60), group.PreferredSize);

        group.ChildAlignment = TextAnchor.LowerCenter;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        // Applies the new settings at once, without running a frame. Heights are not controlled,
        // so the children keep their 40 and 60.
        UILayout.Rebuild(panel);
        // Leftover height (300 - 20 - 105) goes above; widths fill the inner width (190).
        Assert.Equal(new Rect(110, 100 + 60 + 5, 190, 40), kids[0].WorldRect);
        Assert.Equal(new Rect(110, 100, 190, 60), kids[1].WorldRect);
    }

    [Fact]
    public void Horizontal_group_places_left_to_right_centred()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var panel = Panel(canvas.Transform, 300, 100);
        var group = panel.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var kids = Children(panel, (50, 20), (70, 40));
        host.Step();
        // Row width 130 centred in 300 -> starts at 85.
        Assert.Equal(new Rect(185, 140, 50, 20), kids[0].WorldRect);
        // The second child starts at 185 + 50 + 10 = 245. Each child is centred vertically by
        // itself: (100 - 40) / 2 = 30 above the panel's bottom here, and 40 for the smaller one.
        Assert.Equal(new Rect(245, 130, 70, 40), kids[1].WorldRect);
    }

    /// <summary>
    /// The last two arguments are the expected columns and rows for seven children, with the free
    /// dimension rounded up. Three fixed columns give 7 / 3, so 3 rows; two fixed rows give 7 / 2,
    /// so 4 columns.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 7, 3, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 7, 4, 2)]
    [InlineData(GridConstraint.Flexible, 0, 7, 2, 4)]   // 250 wide fits two 100-wide cells with 10 spacing
    public void Grid_fills_rows_by_constraint(GridConstraint constraint, int count, int n, int cols, int rows)
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var panel = Panel(canvas.Transform, 250, 500);
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = constraint;
        // The flexible case passes 0 and leaves the count untouched, since there the column number
        // comes from the panel width.
        if (count > 0) grid.ConstraintCount = count;
        var kids = Children(panel, Enumerable.Repeat((10f, 10f), n).ToArray());
        host.Step();
        Assert.Equal((cols, rows), grid.GridSize(n));
        Assert.Equal(new Rect(100, 600 - 50, 100, 50), kids[0].WorldRect);
        Assert.Equal(new Rect(210, 600 - 50, 100, 50), kids[1].WorldRect);
        // Index cols is the first cell of the second row, one cell plus one gap (50 + 5) further
        // down. The children's own size of 10 x 10 gives way to the cell size.
        Assert.Equal(new Rect(100, 600 - 50 - 55, 100, 50), kids[cols].WorldRect);
        // Gaps count only between cells: three columns and three rows need 320 x 160, which may be
        // wider than the 250 panel.
        Assert.Equal(new Vector2(cols * 100 + (cols - 1) * 10, rows * 50 + (rows - 1) * 5), grid.PreferredSize);
    }

    [Fact]
    public void Grid_with_vertical_start_axis_fills_columns_first()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var panel = Panel(canvas.Transform, 500, 500);
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.StartAxis = GridAxis.Vertical;
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 2;
        var kids = Children(panel, (1, 1), (1, 1), (1, 1));
        host.Step();
        // The second child goes below the first, not beside it. With two rows filled, the third
        // starts a new column at the top.
        Assert.Equal(new Rect(100, 400, 100, 100), kids[1].WorldRect);
        Assert.Equal(new Rect(200, 500, 100, 100), kids[2].WorldRect);
    }

    /// <summary>
    /// Sizes flow upwards here: the text's wrapped height sets the label's height, the group adds
    /// its children together, and the fitter gives the list that total.
    /// </summary>
    [Fact]
    public void Content_size_fitter_grows_a_list_to_its_children_and_text()
    {
        using var host = new HeadlessHost();
        var canvas = UIKit.Canvas("c");
        var list = Panel(canvas.Transform, 200, 10);
        list.Pivot = new Vector2(0, 1); // grows downwards from its top edge
        list.AnchoredPosition = new Vector2(100, 500);
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        // Lets the group replace the label's height of 5 with the 36 its text needs. The box has
        // no text and keeps its 30.
        group.ChildControlHeight = true;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var label = UIKit.Rect("label", list, 0, 0, 100, 5).SceneObject.AddComponent<Text>();
        label.FontSize = 10;
        label.Value = "aaaa aaaa aaaa aaaa aaaa aaaa aaaa aaaa aaaa"; // four words a line at 100 wide: 3 lines of 12
        UIKit.Rect("box", list, 0, 0, 100, 30);

        host.Step();
        Assert.Equal(36f + 10f + 30f, list.Size.Y, 3);
        // With the pivot at the top, growing from 10 to 76 leaves the top edge at 500.
        Assert.Equal(500f, list.WorldRect.YMax, 3);
        Assert.Equal(36f, label.RectTransform.Size.Y, 3);

        label.SceneObject.SetActive(false);
        host.Step();
        // The hidden label takes its spacing away as well, so the box's 30 is all that remains.
        Assert.Equal(30f, list.Size.Y, 3);
    }
}
