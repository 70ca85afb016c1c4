/*
 * Checks GridViewDefault in a headless host: filling in steps, switching off surplus cells,
 * refresh flags, drag locking and the choice of row template. Ready builds a ProbeGrid and steps
 * one frame to initialize it; the tests then set counts, step further frames and compare what the
 * callbacks recorded. ProbeGrid gives access to the group update and to the flag that reaches
 * ChangeItemsCount. Timing is counted in host frames, so the numbers of steps belong to the 0.05
 * delay used with them.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using FrameWork;
using Platform.ListViews;

namespace Framework.Tests.Widgets;

/// <summary>Opens the grid's group update and records the flags its count changes get.</summary>
internal sealed class ProbeGrid : GridViewDefault
{
    public readonly List<bool> EndEdgeFlags = new();

    public void UpdateGroup(CellGroupViewsHolder<GridViewsHolder> group) => UpdateViewsHolder(group);

    public override void ChangeItemsCount(ItemCountChangeMode changeMode, int itemsCount, int indexIfInsertingOrRemoving = -1,
        bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        // Noted before the base call, so the list holds the flag as the grid passed it on, which
        // may differ from the argument given to Refresh.
        EndEdgeFlags.Add(contentPanelEndEdgeStationary);
        base.ChangeItemsCount(changeMode, itemsCount, indexIfInsertingOrRemoving, contentPanelEndEdgeStationary, keepVelocity);
    }
}

public class GridViewDefaultTests
{
    /// <summary>A grid of three cells per row, rows of 50 in a viewport of 8 rows; one frame stepped.</summary>
    private static (ProbeGrid grid, ScrollRect scroll) Ready(HeadlessHost host)
    {
        var (grid, scroll, template) = ListFixture.Build<ProbeGrid>();
        // A third of the view width, matching the three cells per row set below.
        template.SizeDelta = new Vector2(ListFixture.ViewWidth / 3, ListFixture.RowSize);
        grid.Parameters.ItemTemplate = template;
        grid.Parameters.DefaultItemSize = ListFixture.RowSize;
        grid.Parameters.CellsPerGroup = 3;
        // The grid initializes during this frame, so the template, size and cells per group have
        // to be set before it.
        host.Step();
        Assert.True(grid.IsInitialized);
        return (grid, scroll);
    }

    /// <summary>
    /// The first 10 items appear at once and raise no onStep; each further 10 need three frames.
    /// The second call comes at 20 and drops back to 10, and six more frames bring 20 and 30.
    /// </summary>
    [Fact]
    public void Stepped_fill_resets_to_each_step_and_a_repeated_call_starts_over()
    {
        using var host = new HeadlessHost();
        var (grid, _) = Ready(host);
        var steps = new List<int>();
        var counts = new List<string>();
        grid.onStep += steps.Add;
        grid.onChildCountChanged = (n, before) => counts.Add($"{n}:{before}");
        grid.SetAsyncLoadStep(10, 0.05f, true);

        grid.SetChildCount(30);
        Assert.Equal(10, grid.ItemsCount);
        host.Step(2);
        Assert.Equal(10, grid.ItemsCount);
        host.Step();
        Assert.Equal(20, grid.ItemsCount);
        Assert.Equal(new[] { 20 }, steps);

        grid.SetChildCount(30);
        Assert.Equal(10, grid.ItemsCount);
        host.Step(6);
        Assert.Equal(new[] { 20, 20, 30 }, steps);
        // Each entry is the new count and the one before it, so 10:20 marks the restart.
        Assert.Equal(new[] { "10:0", "20:10", "10:20", "20:10", "30:20" }, counts);
        Assert.Equal(30, grid.ItemsCount);
    }

    /// <summary>
    /// Seven cells in rows of three make rows of 3, 3 and 1. The last row still owns three cell
    /// objects, for indexes 6 to 8, of which only 6 is active and reported.
    /// </summary>
    [Fact]
    public void Cells_past_the_count_are_switched_off_without_a_callback()
    {
        using var host = new HeadlessHost();
        var (grid, _) = Ready(host);
        var cells = new List<string>();
        var groups = new List<string>();
        grid.onItemViewHolderChanged = (vh, state, index) => cells.Add($"{state} {index}");
        grid.onGroupHolderChanged = (g, state, index) => groups.Add($"{state} {index} {g.NumActiveCells}");

        grid.SetChildCount(7);
        var created = Enumerable.Range(0, 7).Select(i => $"OnCreated {i}");
        var updated = Enumerable.Range(0, 7).Select(i => $"OnUpdate {i}");
        // Both sides are sorted because the order in which creation and update calls mix is not
        // part of the check.
        Assert.Equal(created.Concat(updated).OrderBy(s => s), cells.OrderBy(s => s));
        Assert.Equal(new[] { "OnUpdate 0 3", "OnUpdate 1 3", "OnUpdate 2 1" }, groups);
        // Counts cells and not rows, of which there are three.
        Assert.Equal(7, grid.VisibleItemsCount);

        var row = grid.GetItemViewsHolder(2);
        Assert.Equal(new[] { true, false, false }, row.ContainingCellViewsHolders.Select(c => c.Root.SceneObject.ActiveSelf));
        Assert.Null(grid.GetCellViewsHolderIfVisible(7));
        Assert.Same(row.ContainingCellViewsHolders[0], grid.GetCellViewsHolderIfVisible(6));

        // A group whose cells all lie past the count raises nothing but still asks for a twin pass.
        cells.Clear();
        groups.Clear();
        // Row 4 would hold cells 12 to 14, all beyond the count of 7.
        row.ItemIndex = 4;
        grid.UpdateGroup(row);
        Assert.Empty(cells);
        Assert.Empty(groups);
        Assert.Equal(0, row.NumActiveCells);
        Assert.All(row.ContainingCellViewsHolders, c => Assert.False(c.Root.SceneObject.ActiveSelf));
        // Read after the direct update, so the next frame must add exactly one pass.
        int passes = grid.TwinPassCount;
        host.Step();
        Assert.Equal(passes + 1, grid.TwinPassCount);
        Assert.Equal(2, grid.GetItemViewsHolder(2).ItemIndex); // the next pass puts the row back
    }

    [Fact]
    public void Refresh_uses_the_frozen_end_edge_setting_and_dragging_follows_the_fill()
    {
        using var host = new HeadlessHost();
        var (grid, scroll) = Ready(host);
        grid.SetChildCount(9);
        // Drops the flag recorded by SetChildCount, leaving those of the two refreshes.
        grid.EndEdgeFlags.Clear();
        // The grid's own freeze setting decides, not the argument: true is passed while the
        // setting is off and false is recorded, then the reverse.
        grid.Refresh(contentPanelEndEdgeStationary: true);
        grid.freezeContentEndEdgeOnCountChange = true;
        grid.Refresh(contentPanelEndEdgeStationary: false);
        Assert.Equal(new[] { false, true }, grid.EndEdgeFlags);

        // Off, on, then a stepped fill: the fill finds dragging on, locks it and gives it back.
        grid.SetDragEnabled(false);
        grid.SetDragEnabled(true);
        grid.SetAsyncLoadStep(3, 0.05f, true);
        grid.SetChildCount(12);
        Assert.False(scroll.DragEnabled);
        // Three of twelve items are shown at once, and the other nine need three steps of three
        // frames, so twelve frames are enough to finish and release the lock.
        host.Step(12);
        Assert.Equal(12, grid.ItemsCount);
        Assert.True(scroll.DragEnabled);
    }

    /// <summary>Which object the grid parameters copy their rows from.</summary>
    [Theory]
    [InlineData("set", "Chosen")]
    [InlineData("named", "Scroll_CellGroupPrefab")]
    [InlineData("layout", "Deep")]
    [InlineData("none", GridParams.DefaultGroupTemplateName)]
    [InlineData("no scroll view", GridParams.DefaultGroupTemplateName)]
    public void Row_template_lookup(string setup, string expected)
    {
        using var host = new HeadlessHost();
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var view = SceneObject.CreateUI("Scroll", canvas.Transform);
        var content = SceneObject.CreateUI("Content", view.Transform);
        var p = new DefaultGridViewParam { Viewport = view.RectTransform, Content = content.RectTransform };
        if (setup != "no scroll view") p.ScrollViewRect = view.RectTransform;

        // A hidden row layout deeper down; for "named" also an earlier layout child.
        var holder = SceneObject.CreateUI("Holder", view.Transform);
        var deep = SceneObject.CreateUI("Deep", holder.Transform);
        deep.AddComponent<HorizontalLayoutGroup>();
        // Inactive, so the layout case also shows that the search covers hidden objects.
        deep.SetActive(false);
        // Removed at once, because the lookup follows in the same frame.
        if (setup == "none" || setup == "no scroll view") EngineObject.DestroyImmediate(deep);
        // This child gets no layout group, so it is chosen by its name alone, ahead of Deep, which
        // is still present.
        if (setup == "named") SceneObject.CreateUI("Scroll_CellGroupPrefab", view.Transform);
        if (setup == "set") p._CellGroupPrefab = SceneObject.CreateUI("Chosen");

        var template = p.CreateCellGroupTemplate();
        Assert.Equal(expected, template.Name);
        // The result is stored in the parameter, so a second call returns the same object instead
        // of searching or building again.
        Assert.Same(template, p._CellGroupPrefab);
        Assert.Same(template, p.CreateCellGroupTemplate());
    }
}
