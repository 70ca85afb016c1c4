namespace Platform.ListViews;

/// <summary>How <c>ChangeItemsCount</c> reads its count: the new total, or a number of items inserted or removed at an index.</summary>
public enum ItemCountChangeMode
{
    Reset,
    Insert,
    Remove,
}
