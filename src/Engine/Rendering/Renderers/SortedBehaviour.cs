namespace Engine.Rendering;

/// <summary>What takes a place in the drawing order: a sorting layer (by id or by name) and an order inside it.</summary>
public abstract class SortedBehaviour : Behaviour
{
    public int SortingLayerID { get; set; } = SortingLayer.DefaultId;

    /// <summary>The sorting layer by name; an unknown name puts it on the default layer.</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IDToName(SortingLayerID);
        set => SortingLayerID = SortingLayer.NameToID(value);
    }

    public int SortingOrder { get; set; }
}
