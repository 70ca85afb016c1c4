namespace FrameWork;

/// <summary>What just happened to an item holder of a list or grid view.</summary>
public enum ItemViewsHolderChangeState
{
    OnCreated = 0,
    OnUpdate = 1,
    OnBeforeRecycle = 2,
    OnRemove = 3,
    OnInsert = 4,
    OnIndexChanged = 5,
    OnBeforeDestroy = 6,
}
