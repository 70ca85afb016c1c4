using Engine;
using Engine.Rendering;

/// <summary>Applies one sorting order to a renderer and to the sub-mesh renderers handed to it.</summary>
public class MaterialRenderState
{
    private Renderer? _renderer;
    private Renderer[]? _subMeshes;

    /// <summary>The base order.</summary>
    public int offset;

    private int _currentOffset;

    public MaterialRenderState() { }

    public MaterialRenderState(Renderer? renderer, int offset)
    {
        _renderer = renderer;
        this.offset = offset;
        _currentOffset = offset;
    }

    /// <summary>The order last applied.</summary>
    public int currentOffset => _currentOffset;

    public void SetOffset(int order)
    {
        _currentOffset = order;
        if (_renderer.Alive()) _renderer!.SortingOrder = order;
        if (_subMeshes == null) return;
        foreach (var r in _subMeshes)
            if (r.Alive()) r.SortingOrder = order;
    }

    /// <summary>Keeps the renderers and gives each the current order; none forgets them.</summary>
    public void SetSubMesh(Renderer[]? renderers)
    {
        _subMeshes = renderers;
        if (renderers == null) return;
        foreach (var r in renderers)
            if (r.Alive()) r.SortingOrder = _currentOffset;
    }

    public void ResetState() => SetOffset(offset);

    public void Destroy()
    {
        _renderer = null;
        _subMeshes = null;
    }
}
