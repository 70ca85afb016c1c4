using Platform.ListViews;

namespace FrameWork;

/// <summary>The holder of one cell of a <see cref="GridViewDefault"/>.</summary>
public class GridViewsHolder : CellViewsHolder
{
}
