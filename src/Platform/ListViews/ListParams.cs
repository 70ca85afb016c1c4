using Engine;
using Engine.UI;

namespace Platform.ListViews;

/// <summary>
/// What a list adapter is built from. Content and viewport left unset are taken from the adapter's
/// scroll view when it initialises (so a copied list finds its own); references set here are shared
/// by copies. The drag switch is applied to the scroll view once the adapter is bound to it.
/// </summary>
public class ListParams : ICloneable
{
    private bool _dragEnabled = true;
    private ScrollRect? _scroll;

    /// <summary>The panel the items live under; a direct child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    /// <summary>The object every item's root is copied from (the item-creating hook may choose another).</summary>
    public RectTransform? ItemTemplate { get; set; }

    public ListOrientation Orientation { get; set; } = ListOrientation.Vertical;

    /// <summary>Size of an item along the list's axis until a twin pass measures it.</summary>
    public float DefaultItemSize { get; set; } = 100f;

    /// <summary>Space between neighbouring items.</summary>
    public float ContentSpacing { get; set; }

    /// <summary>The adapter's time runs on unscaled time instead of scaled time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Whether the user may drag the list; a drag under way goes on when switched off.</summary>
    public bool DragEnabled
    {
        get => _dragEnabled;
        set
        {
            _dragEnabled = value;
            if (_scroll.Alive()) _scroll!.DragEnabled = value;
        }
    }

    public bool IsHorizontal => Orientation == ListOrientation.Horizontal;

    /// <summary>0 for a horizontal list, 1 for a vertical one.</summary>
    internal int Axis => IsHorizontal ? 0 : 1;

    internal void Bind(ScrollRect scroll)
    {
        _scroll = scroll;
        scroll.DragEnabled = _dragEnabled;
    }

    public virtual object Clone()
    {
        var copy = (ListParams)MemberwiseClone();
        copy._scroll = null;
        return copy;
    }
}
