/*
 * Translates a grid of cells into the underlying list of groups: callers count and index cells,
 * while the base list works on groups. PrepareInit obtains the group template, and
 * CreateViewsHolder copies it into a group holding a full set of cells. UpdateViewsHolder later
 * switches those cells on or off and fills the active ones through UpdateCellViewsHolder.
 * ChangeItemsCount stores the total in _cellsCount and resets the base list to the matching number
 * of groups; ActiveCellsIn reads that field, so it must be current before the list recomputes what
 * is shown.
 */
using Engine;

namespace Platform.ListViews;

/// <summary>
/// A virtualized grid: a list whose items are groups of <see cref="GridParams.CellsPerGroup"/>
/// cells (rows of a vertical grid). Its count is in cells; cells past the count stay inactive.
/// </summary>
public abstract class GridAdapter<TParams, TCellVH> : ListAdapter<TParams, CellGroupViewsHolder<TCellVH>>
    where TParams : GridParams, new()
    where TCellVH : CellViewsHolder, new()
{
    /// <summary>
    /// Written only by ChangeItemsCount, once the request is known to fit.
    /// </summary>
    [Transient] private int _cellsCount;
    [Transient] private SceneObject? _groupTemplate;
    [Transient] private bool _gridFailureLogged;

    /// <summary>The number of cells.</summary>
    public override int ItemsCount => _cellsCount;

    public int CellGroupsCount => base.ItemsCount;

    /// <summary>The cells shown now (the active cells of the shown groups).</summary>
    public override int VisibleItemsCount
    {
        get
        {
            int cells = 0;
            for (int i = 0; i < base.VisibleItemsCount; i++) cells += GetItemViewsHolder(i).NumActiveCells;
            return cells;
        }
    }

    public TCellVH? GetCellViewsHolderIfVisible(int cellIndex)
    {
        int per = Parameters.CellsPerGroup;
        var group = GetItemViewsHolderIfVisible(cellIndex / per);
        // With 4 cells per group and 10 cells, cell 9 is slot 1 of group 2, which has 2 active
        // cells, so it is returned; cell 10 would be slot 2 and gives null.
        return group == null || cellIndex % per >= group.NumActiveCells ? null : group.ContainingCellViewsHolders[cellIndex % per];
    }

    private protected override bool PrepareInit()
    {
        var p = Parameters;
        string? missing = p.CellsPerGroup < 1 ? "at least one cell per group" : !p.ItemTemplate.Alive() ? "a cell template" : null;
        if (missing == null)
        {
            if (!p.ScrollViewRect.Alive() && Transform is RectTransform own) p.ScrollViewRect = own;
            // Created only after the checks above pass, so an attempt without a cell template
            // leaves no stray group object.
            _groupTemplate = p.CreateCellGroupTemplate();
            if (!_groupTemplate.Alive() || _groupTemplate!.RectTransform == null) missing = "a cell group template that is a UI object";
        }
        if (missing == null) return true;
        // Logged once per adapter; later failed attempts return false silently.
        if (!_gridFailureLogged) Log.Error($"grid {Name} cannot initialise: it needs {missing}");
        _gridFailureLogged = true;
        return false;
    }

    private int ActiveCellsIn(int groupIndex)
    {
        int per = Parameters.CellsPerGroup;
        // Counts the cells from the group's first one onward, limited to 0..per. With 10 cells and
        // 4 per group, group 0 gives 4, group 2 gives 2 and group 3 gives 0. The long product
        // keeps a large index from overflowing.
        return (int)Math.Clamp((long)_cellsCount - (long)groupIndex * per, 0, per);
    }

    protected sealed override CellGroupViewsHolder<TCellVH> CreateViewsHolder(int itemIndex)
    {
        var group = new CellGroupViewsHolder<TCellVH>();
        group.Init(_groupTemplate, Parameters.Content!, itemIndex);
        int per = Parameters.CellsPerGroup;
        // A short last group also gets its full set of cells, because the holder may be recycled
        // for a full group later.
        var cells = new TCellVH[per];
        group.ContainingCellViewsHolders = cells;
        group.NumActiveCells = ActiveCellsIn(itemIndex);
        for (int c = 0; c < per; c++)
        {
            var cell = CreateCellViewsHolder();
            cell.Init(Parameters.ItemTemplate!.SceneObject, group.Root, itemIndex * per + c);
            cell.ItemIndexInView = c;
            cells[c] = cell;
            OnCellViewsHolderCreated(cell, group);
        }
        return group;
    }

    /// <summary>Fills the group's cells for its group index; cells past the count are switched off and not filled.</summary>
    protected override void UpdateViewsHolder(CellGroupViewsHolder<TCellVH> newOrRecycled)
    {
        int per = Parameters.CellsPerGroup;
        // Worked out again on every fill, since a recycled group carries the number from its
        // earlier index or an earlier count.
        int active = ActiveCellsIn(newOrRecycled.ItemIndex);
        newOrRecycled.NumActiveCells = active;
        var cells = newOrRecycled.ContainingCellViewsHolders;
        for (int c = 0; c < cells.Length; c++)
        {
            var cell = cells[c];
            cell.ItemIndex = newOrRecycled.ItemIndex * per + c;
            if (!cell.HasRoot) continue;
            cell.Root.SceneObject.SetActive(c < active);
            if (c >= active) continue;
            // A failure in one cell is logged here so that the remaining cells are still filled.
            try { UpdateCellViewsHolder(cell); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    protected virtual TCellVH CreateCellViewsHolder() => new();

    /// <summary>A cell was made inside a new group (its item index is set; it may lie past the count).</summary>
    protected virtual void OnCellViewsHolderCreated(TCellVH cellVH, CellGroupViewsHolder<TCellVH> cellGroup) { }

    /// <summary>Fills a cell for its item index.</summary>
    protected abstract void UpdateCellViewsHolder(TCellVH viewsHolder);

    /// <summary>Changes the number of cells; the groups follow (every shown group is filled again).</summary>
    public override void ChangeItemsCount(ItemCountChangeMode changeMode, int itemsCount, int indexIfInsertingOrRemoving = -1,
        bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        // The base method refuses and logs these requests, so _cellsCount stays as it was.
        if (!IsInitialized || itemsCount < 0)
        {
            base.ChangeItemsCount(changeMode, itemsCount, indexIfInsertingOrRemoving, contentPanelEndEdgeStationary, keepVelocity);
            return;
        }
        if (itemsCount == 0 && changeMode != ItemCountChangeMode.Reset) return;
        int index = indexIfInsertingOrRemoving;
        // Yields the new total, or -1 when the index or range does not fit: with 10 cells,
        // removing 3 at 8 reaches 11 and is refused. The sum is a long so that an insert beyond
        // int.MaxValue is caught below rather than wrapping.
        long cells = changeMode switch
        {
            ItemCountChangeMode.Insert when index >= 0 && index <= _cellsCount => (long)_cellsCount + itemsCount,
            ItemCountChangeMode.Remove when index >= 0 && (long)index + itemsCount <= _cellsCount => _cellsCount - itemsCount,
            ItemCountChangeMode.Reset => itemsCount,
            _ => -1,
        };
        if (cells < 0 || cells > int.MaxValue)
        {
            Log.Error($"grid {Name}: {changeMode} of {itemsCount} at {index} does not fit {_cellsCount} cells");
            return;
        }
        _cellsCount = (int)cells;
        int per = Parameters.CellsPerGroup;
        // Rounds up so that a partly filled last group counts: 10 cells at 4 per group give 13 / 4
        // = 3 groups, and 0 cells give 0.
        int groups = (int)((cells + per - 1) / per);
        // Inserts and removals also become a Reset, because a changed cell moves the later ones
        // across group borders. Group sizes therefore return to the default item size.
        base.ChangeItemsCount(ItemCountChangeMode.Reset, groups, -1, contentPanelEndEdgeStationary, keepVelocity);
    }
}
