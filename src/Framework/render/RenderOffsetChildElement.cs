using Engine.Rendering;

/// <summary>A sorting group registered with a <see cref="RendererOffsetGroup"/>, with the layer and order it had then.</summary>
public struct RenderOffsetChildElement
{
    public SortingGroup group;
    public SortOffsetLayer layer;
    public int sortingOrder;
}
