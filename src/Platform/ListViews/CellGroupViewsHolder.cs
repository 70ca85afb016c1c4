namespace Platform.ListViews;

/// <summary>A grid's group of cells (a row of a vertical grid): one item of the underlying list.</summary>
public class CellGroupViewsHolder<TCellVH> : BaseItemViewsHolder where TCellVH : CellViewsHolder
{
    public TCellVH[] ContainingCellViewsHolders { get; internal set; } = Array.Empty<TCellVH>();

    /// <summary>Cells showing an item; the ones past the item count are inactive.</summary>
    public int NumActiveCells { get; internal set; }
}
