using Engine;
using Platform.ListViews;

namespace FrameWork;

/// <summary>
/// The list the game's windows put on their scroll views: a virtualized list that can fill in
/// steps (a long list grows by <c>_initializeStep</c> items per interval, dragging locked until it
/// is full), creates its items' roots through <see cref="createItemHandler"/> and reports every
/// holder change through <see cref="onItemViewHolderChanged"/>.
/// </summary>
public partial class ScrollViewDefault : ListAdapter<ListParams, ItemViewsHolder>
{
    /// <summary>(the change's item count, the count before the change).</summary>
    public Action<int, int>? onChildCountChanged;

    public Action<ItemViewsHolder, ItemViewsHolderChangeState, int>? onItemViewHolderChanged;

    /// <summary>Makes an item's root template (item index, content panel); none falls back to the item template.</summary>
    public Func<int, RectTransform, SceneObject?>? createItemHandler;

    /// <summary>On every holder update, mark it for rebuild and ask for a twin pass.</summary>
    public bool isScheduleComputeVisibilityTwinPassOnUpdateViewHolder;

    public event Func<ItemViewsHolder, float?>? onUpdateItemSizeOnTwinPass;
    public event Action<ItemViewsHolder>? onMarkForRebuild;
    public event Action<ItemViewsHolder>? onUnMarkForRebuild;

    protected override void OnCreate()
    {
        base.OnCreate();
        _fill.RememberDrag(Parameters.DragEnabled);
        if (autoInitIfInitFail) Parameters.DragEnabled = false;
    }

    protected override void OnInitialized()
    {
        base.OnInitialized();
        if (_fixedChildCount > 0) SetChildCount(_fixedChildCount);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _onStep = null;
    }

    protected override ItemViewsHolder CreateViewsHolder(int itemIndex)
    {
        var holder = new ItemViewsHolder();
        // The listeners as they are now: later subscribers to the list do not reach this holder.
        holder.onMarkForRebuild += onMarkForRebuild;
        holder.onUnMarkForRebuild += onUnMarkForRebuild;
        var content = Parameters.Content!;
        SceneObject? template = createItemHandler?.Invoke(itemIndex, content);
        if (!template.Alive() && Parameters.ItemTemplate.Alive()) template = Parameters.ItemTemplate!.SceneObject;
        holder.Init(template, content, itemIndex);
        onItemViewHolderChanged?.Invoke(holder, ItemViewsHolderChangeState.OnCreated, itemIndex);
        holder.indexBeforeUpdated = itemIndex;
        holder.Root.SceneObject.Name = holder.ToString();
        return holder;
    }

    protected override void UpdateViewsHolder(ItemViewsHolder newOrRecycled)
    {
        onItemViewHolderChanged?.Invoke(newOrRecycled, ItemViewsHolderChangeState.OnUpdate, newOrRecycled.ItemIndex);
        newOrRecycled.indexBeforeUpdated = newOrRecycled.ItemIndex;
        if (!isScheduleComputeVisibilityTwinPassOnUpdateViewHolder) return;
        newOrRecycled.MarkForRebuild();
        ScheduleComputeVisibilityTwinPass();
    }

    protected override float UpdateItemSizeOnTwinPass(ItemViewsHolder viewsHolder) =>
        onUpdateItemSizeOnTwinPass?.Invoke(viewsHolder) ?? base.UpdateItemSizeOnTwinPass(viewsHolder);

    protected override void OnItemIndexChangedDueInsertOrRemove(ItemViewsHolder shiftedViewsHolder, int oldIndex, bool wasInsert, int removeOrInsertIndex)
    {
        base.OnItemIndexChangedDueInsertOrRemove(shiftedViewsHolder, oldIndex, wasInsert, removeOrInsertIndex);
        if (onItemViewHolderChanged == null) return;
        if (wasInsert) onItemViewHolderChanged(shiftedViewsHolder, ItemViewsHolderChangeState.OnInsert, shiftedViewsHolder.ItemIndex);
        else onItemViewHolderChanged(shiftedViewsHolder, ItemViewsHolderChangeState.OnUpdate, oldIndex);
    }

    public override void ChangeItemsCount(ItemCountChangeMode changeMode, int itemsCount, int indexIfInsertingOrRemoving = -1,
        bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        int before = ItemsCount;
        base.ChangeItemsCount(changeMode, itemsCount, indexIfInsertingOrRemoving, contentPanelEndEdgeStationary, keepVelocity);
        onChildCountChanged?.Invoke(itemsCount, before);
    }

    protected override void OnBeforeRecycleOrDisableViewsHolder(ItemViewsHolder inRecycleBinOrVisible, int newItemIndex)
    {
        base.OnBeforeRecycleOrDisableViewsHolder(inRecycleBinOrVisible, newItemIndex);
        onItemViewHolderChanged?.Invoke(inRecycleBinOrVisible, ItemViewsHolderChangeState.OnBeforeRecycle, newItemIndex);
    }

    protected override void OnBeforeDestroyViewsHolder(ItemViewsHolder viewsHolder, bool isActive)
    {
        viewsHolder.onMarkForRebuild -= onMarkForRebuild;
        viewsHolder.onUnMarkForRebuild -= onUnMarkForRebuild;
        base.OnBeforeDestroyViewsHolder(viewsHolder, isActive);
        onItemViewHolderChanged?.Invoke(viewsHolder, ItemViewsHolderChangeState.OnBeforeDestroy, viewsHolder.ItemIndex);
    }
}
