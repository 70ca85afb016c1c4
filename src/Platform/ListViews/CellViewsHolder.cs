namespace Platform.ListViews;

/// <summary>The views of one grid cell; its place in view is its place inside the group.</summary>
public class CellViewsHolder : BaseItemViewsHolder
{
}
