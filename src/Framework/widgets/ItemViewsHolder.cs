using Platform.ListViews;

namespace FrameWork;

/// <summary>The holder of one item of a <see cref="ScrollViewDefault"/>; relays its rebuild marks.</summary>
public class ItemViewsHolder : BaseItemViewsHolder
{
    /// <summary>The item index the holder had when it was last created or updated.</summary>
    public int indexBeforeUpdated;

    public event Action<ItemViewsHolder>? onMarkForRebuild;
    public event Action<ItemViewsHolder>? onUnMarkForRebuild;

    public override string ToString() =>
        string.Format("{0} ib {1} {2}", base.ToString(), indexBeforeUpdated, HasRoot ? Root.SceneObject.ToString() : "null");

    public override void MarkForRebuild()
    {
        base.MarkForRebuild();
        onMarkForRebuild?.Invoke(this);
    }

    public override void UnmarkForRebuild()
    {
        base.UnmarkForRebuild();
        onUnMarkForRebuild?.Invoke(this);
    }
}
