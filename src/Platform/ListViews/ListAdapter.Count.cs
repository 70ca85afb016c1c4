/*
 * Changes the number of items and scrolls to an item, keeping sizes, shown holders and content
 * position in step. The public count methods funnel into ChangeItemsCount, which validates the
 * request, edits _sizes and _visible together, restores the scroll position and then calls
 * ComputeVisibility. Holders that lose their item wait in _pendingLeaving until that pass recycles
 * or disables them. Spare holders in _bin are trimmed last, and only after a shrink.
 */
using Engine;
using Engine.UI;

namespace Platform.ListViews;

public abstract partial class ListAdapter<TParams, TItemViewsHolder>
{
    /// <summary>Sets the number of items; every shown holder is filled again.</summary>
    public void ResetItems(int itemsCount, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        ChangeItemsCount(ItemCountChangeMode.Reset, itemsCount, -1, contentPanelEndEdgeStationary, keepVelocity);

    /// <summary>
    /// The index may equal the current count, which appends. New items start at the default item
    /// size.
    /// </summary>
    public void InsertItems(int index, int itemsCount, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        ChangeItemsCount(ItemCountChangeMode.Insert, itemsCount, index, contentPanelEndEdgeStationary, keepVelocity);

    /// <summary>
    /// The whole range must lie inside the current items; otherwise the request is logged and
    /// nothing changes.
    /// </summary>
    public void RemoveItems(int index, int itemsCount, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        ChangeItemsCount(ItemCountChangeMode.Remove, itemsCount, index, contentPanelEndEdgeStationary, keepVelocity);

    /// <summary>Fills every shown holder again, keeping the count.</summary>
    public virtual void Refresh(bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        ChangeItemsCount(ItemCountChangeMode.Reset, ItemsCount, -1, contentPanelEndEdgeStationary, keepVelocity);

    /// <summary>
    /// The one way the count changes. A negative count is refused; inserting or removing none does
    /// nothing. The content keeps its start edge where it is, or its end edge when asked; the
    /// scroll view's movement stops unless <paramref name="keepVelocity"/>.
    /// </summary>
    public virtual void ChangeItemsCount(ItemCountChangeMode changeMode, int itemsCount, int indexIfInsertingOrRemoving = -1,
        bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        if (!_initialized)
        {
            Log.Error($"list {Name}: the count cannot change before the list is initialised");
            return;
        }
        if (itemsCount < 0)
        {
            Log.Error($"list {Name}: {changeMode} with a negative count ({itemsCount}) refused");
            return;
        }
        if (itemsCount == 0 && changeMode != ItemCountChangeMode.Reset) return;

        var sizes = _sizes!;
        int oldCount = sizes.Count;
        int index = indexIfInsertingOrRemoving;
        bool indexFits = changeMode switch
        {
            ItemCountChangeMode.Insert => index >= 0 && index <= oldCount,
            ItemCountChangeMode.Remove => index >= 0 && (long)index + itemsCount <= oldCount,
            _ => true,
        };
        if (!indexFits)
        {
            Log.Error($"list {Name}: {changeMode} of {itemsCount} at {index} does not fit {oldCount} items");
            return;
        }

        // Read before the sizes change, because the end-edge case needs the old distance from the
        // viewport's end to the content's end. With a total of 1000, an offset of 300 and a view
        // of 200, that distance is 500.
        double view = ViewportSize, offset = ContentOffset;
        double fromEnd = sizes.Total - offset - view;
        switch (changeMode)
        {
            case ItemCountChangeMode.Reset:
                // Emptying the shown set forces a refill: the next pass finds every place vacant
                // and takes these holders first, even for an item they already showed.
                _pendingLeaving.AddRange(_visible);
                _visible.Clear();
                sizes.Reset(itemsCount, Parameters.DefaultItemSize);
                break;
            case ItemCountChangeMode.Insert:
                sizes.Insert(index, itemsCount, Parameters.DefaultItemSize);
                // Shown holders must be renumbered along with the sizes, since the visibility pass
                // matches holders to items by ItemIndex.
                ShiftShown(index, itemsCount, wasInsert: true);
                break;
            case ItemCountChangeMode.Remove:
                // Runs backwards so that RemoveAt does not shift holders still to be checked.
                for (int i = _visible.Count - 1; i >= 0; i--)
                {
                    int item = _visible[i].ItemIndex;
                    if (item < index || item >= index + itemsCount) continue;
                    _pendingLeaving.Add(_visible[i]);
                    _visible.RemoveAt(i);
                }
                sizes.Remove(index, itemsCount);
                // The start is given in the old numbering: after removing 2 items at 3, the holder
                // of item 5 becomes item 3.
                ShiftShown(index + itemsCount, -itemsCount, wasInsert: false);
                break;
        }

        SetContentLength(sizes.Total);
        double total = sizes.Total;
        // Continuing the example above, if the total grows to 1100 the end-edge offset is 1100 -
        // 200 - 500 = 400, so the same distance remains after the viewport.
        double wanted = contentPanelEndEdgeStationary ? total - view - fromEnd : offset;
        // The inner Max pins content shorter than the viewport to offset 0. Other movement types
        // keep the wanted offset even when it is out of bounds.
        if (_scroll!.MovementType == ScrollMovement.Clamped) wanted = Math.Clamp(wanted, 0, Math.Max(0, total - view));
        SetContentOffset(wanted);
        if (!keepVelocity) _scroll.StopMovement();
        // When called from a hook during a running pass, this only marks the list dirty and the
        // work waits for a later update.
        ComputeVisibility();
        if (sizes.Count < oldCount) TrimHolders();
    }

    /// <summary>Moves the shown holders at or after <paramref name="from"/> by <paramref name="shift"/> items.</summary>
    private void ShiftShown(int from, int shift, bool wasInsert)
    {
        // Both cases give the hook the index where the change happened; for a removal, from +
        // shift leads back to the first removed index.
        int at = wasInsert ? from : from + shift;
        foreach (var vh in _visible)
        {
            if (vh.ItemIndex < from) continue;
            int old = vh.ItemIndex;
            // Set before the hook runs, so the hook sees the new index on the holder and receives
            // the old one as an argument.
            vh.ItemIndex = old + shift;
            try { OnItemIndexChangedDueInsertOrRemove(vh, old, wasInsert, at); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>After a shrink no more holders are kept than there are items: the spare ones go.</summary>
    private void TrimHolders()
    {
        int items = _sizes!.Count;
        // Only spare holders are destroyed, though shown and waiting ones count towards the limit.
        // With 3 items, 2 shown and 4 spare, three spares go and one stays.
        while (_bin.Count > 0 && _visible.Count + _bin.Count + _pendingLeaving.Count > items)
        {
            var vh = _bin[^1];
            _bin.RemoveAt(_bin.Count - 1);
            // A throwing hook is logged so that the root is still destroyed and the loop goes on.
            try { OnBeforeDestroyViewsHolder(vh, false); }
            catch (Exception e) { Log.Exception(e); }
            if (vh.HasRoot) EngineObject.Destroy(vh.Root.SceneObject);
        }
    }

    /// <summary>Scrolls so that the item's start meets the viewport's start (as far as the bounds allow).</summary>
    public void ScrollTo(int itemIndex)
    {
        if (!_initialized || _sizes!.Count == 0) return;
        // An index outside the list goes to the nearest item rather than failing.
        itemIndex = Math.Clamp(itemIndex, 0, _sizes.Count - 1);
        double wanted = _sizes.Start(itemIndex);
        // With 100 items of size 50, no spacing and a view of 300, item 98 starts at 4900 but the
        // offset stops at 5000 - 300 = 4700.
        if (_scroll!.MovementType == ScrollMovement.Clamped) wanted = Math.Clamp(wanted, 0, Math.Max(0, _sizes.Total - ViewportSize));
        _scroll.StopMovement();
        SetContentOffset(wanted);
        ComputeVisibility();
    }
}
