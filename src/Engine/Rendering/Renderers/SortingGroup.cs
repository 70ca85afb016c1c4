namespace Engine.Rendering;

/// <summary>
/// Sorts every renderer below it as one unit: among other renderers the group takes its own
/// layer and order, and inside the group its renderers sort by theirs.
/// </summary>
public sealed class SortingGroup : Behaviour
{
    private int _sortingLayerId = SortingLayer.DefaultId;

    public int SortingLayerID
    {
        get => _sortingLayerId;
        set => _sortingLayerId = value;
    }

    public string SortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerId);
        set => _sortingLayerId = SortingLayer.NameToID(value);
    }

    public int SortingOrder { get; set; }
}
