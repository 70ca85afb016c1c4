namespace FrameWork;

/// <summary>An item class of the game that a list's holder drives.</summary>
public interface IItemViewsHolderReceiver
{
    void OnCreate(ItemViewsHolder holder);
    void OnUpdate(ItemViewsHolder holder);
    void OnRemoved(ItemViewsHolder bindHolder, IItemViewRecycler recycler);
    void OnInsert(ItemViewsHolder holder);
    void OnIndexChanged(ItemViewsHolder holder, int oldIndex);
    void OnUpdateUIVh(int vhIndex) { }
    void OnBeforeRecycle(int vhIndex, int newItemIndex) { }
    void OnBeforeDestroy(int vhIndex) { }
}

/// <summary>An item class of the game fed from a data collection of <typeparamref name="T"/>.</summary>
public interface IItemViewsHolderReceiver<T, R>
{
    void OnCreate(ItemViewsHolder holder, IItemViewDataCollection<T> dataGetter);
    void OnUpdate(ItemViewsHolder holder);
    void OnRemoved(ItemViewsHolder bindHolder, IItemViewRecycler<R> recycler);
    void OnInsert(ItemViewsHolder holder);
    void OnIndexChanged(ItemViewsHolder holder, int oldIndex);
}

/// <summary>Takes back an item receiver that is no longer shown.</summary>
public interface IItemViewRecycler
{
    void Recycle(IItemViewsHolderReceiver receiver);
}

public interface IItemViewRecycler<T>
{
    void Recycle(T receiver);
}

/// <summary>The data behind a list's items.</summary>
public interface IItemViewDataCollection<T>
{
    T GetItem(int index);
    int Count { get; }
    T GetItemBySate<TS>(TS state, int index);
    Action<T, int> onItemDataChanged { get; }
}

/// <summary>A list with a selected item known by a key.</summary>
public interface IHasSelectedKey
{
    const long CUnSetKeyVal = 0;

    long selectedItemKey { get; }
    long GetKeyFromIndex(int i);
    int GetIndexFromKey(long k);
    bool IsValidSelectedKey() => selectedItemKey != CUnSetKeyVal;
}
