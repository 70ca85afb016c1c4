using Engine;
using Platform.ListViews;

namespace FrameWork;

/// <summary>
/// The grid counterpart of <see cref="ScrollViewDefault"/>: cells in row groups, filled in steps
/// (the grid is reset to a growing count at an interval of frame time, dragging locked until it
/// is full), with per-cell and per-group change callbacks; cells past the count are switched off.
/// </summary>
public partial class GridViewDefault : GridAdapter<DefaultGridViewParam, GridViewsHolder>
{
    /// <summary>The end-edge-stationary flag of every refresh.</summary>
    public bool freezeContentEndEdgeOnCountChange;

    public Action<int, int>? onChildCountChanged;
    public Action<GridViewsHolder, ItemViewsHolderChangeState, int>? onItemViewHolderChanged;
    public Action<CellGroupViewsHolder<GridViewsHolder>, ItemViewsHolderChangeState, int>? onGroupHolderChanged;

    /// <summary>Kept for the game's windows; the grid makes its cells from the cell template.</summary>
    public Func<int, RectTransform, SceneObject?>? createItemHandler;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!App.IsPlaying) return;
        _fill.RememberDrag(Parameters.DragEnabled);
        if (autoInitIfInitFail) Parameters.DragEnabled = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _onStep = null;
    }

    public override void Refresh(bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        base.Refresh(freezeContentEndEdgeOnCountChange, keepVelocity);

    protected override void OnCellViewsHolderCreated(GridViewsHolder cellVH, CellGroupViewsHolder<GridViewsHolder> cellGroup)
    {
        base.OnCellViewsHolderCreated(cellVH, cellGroup);
        ShowCell(cellVH, ItemViewsHolderChangeState.OnCreated);
    }

    protected override void UpdateCellViewsHolder(GridViewsHolder viewsHolder) => ShowCell(viewsHolder, ItemViewsHolderChangeState.OnUpdate);

    /// <summary>Cells past the count are switched off without a callback.</summary>
    private void ShowCell(GridViewsHolder cell, ItemViewsHolderChangeState state)
    {
        if (cell.ItemIndex >= ItemsCount)
        {
            cell.Root.SceneObject.SetActive(false);
            return;
        }
        cell.Root.SceneObject.SetActive(true);
        onItemViewHolderChanged?.Invoke(cell, state, cell.ItemIndex);
    }

    protected override void UpdateViewsHolder(CellGroupViewsHolder<GridViewsHolder> newOrRecycled)
    {
        base.UpdateViewsHolder(newOrRecycled);
        if (newOrRecycled.NumActiveCells > 0)
            onGroupHolderChanged?.Invoke(newOrRecycled, ItemViewsHolderChangeState.OnUpdate, newOrRecycled.ItemIndex);
        ScheduleComputeVisibilityTwinPass();
    }

    public override void ChangeItemsCount(ItemCountChangeMode changeMode, int itemsCount, int indexIfInsertingOrRemoving = -1,
        bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        int before = ItemsCount;
        base.ChangeItemsCount(changeMode, itemsCount, indexIfInsertingOrRemoving, contentPanelEndEdgeStationary, keepVelocity);
        onChildCountChanged?.Invoke(itemsCount, before);
    }
}
