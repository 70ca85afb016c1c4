using Engine;
using Engine.Rendering;

/// <summary>
/// Sets its renderer's sorting order to a base (the renderer's own order when left at -1) plus an
/// override step. On a 3D text with several meshes, every renderer of the text takes the order too.
/// </summary>
public class RendererOffset : Script
{
    private int _offset = -1;
    private MaterialOffsetState _overrideState = MaterialOffsetState.Zero;
    private Renderer? _renderer;
    [Transient] private MaterialRenderState? _state;
    [Transient] private bool _initialized;
    [Transient] private TextMesh? _text;

    protected override void OnCreate()
    {
        Init();
        ResetState();
    }

    /// <summary>Takes the renderer once; without one it stays uninitialised so a later call can retry.</summary>
    public void Init()
    {
        if (_initialized) return;
        _renderer = GetComponent<Renderer>();
        if (!_renderer.Alive()) return;
        _initialized = true;
        if (_offset == -1) _offset = _renderer!.SortingOrder;
        _state ??= new MaterialRenderState(_renderer, _offset);
        _text = GetComponent<TextMesh>();
        if (_text != null) _text.OnPreRenderText += Text3D_OnPreRenderText;
    }

    public void ResetState()
    {
        if (!_renderer.Alive()) Init();
        if (!_renderer.Alive()) return;
        _renderer!.SortingOrder = Order;
    }

    /// <summary>The base offset plus the override step.</summary>
    private int Order => _offset + (int)_overrideState;

    /// <summary>
    /// Gives every active renderer of a text of several meshes the text's own order: the base offset
    /// plus the override, so the sub-meshes do not fall back behind the text.
    /// </summary>
    public void Text3D_OnPreRenderText(TextMeshInfo info)
    {
        if (_state == null || info.MeshCount <= 1) return;
        _state.offset = Order;
        _state.SetOffset(Order);
        _state.SetSubMesh(SceneObject.GetComponentsInChildren<Renderer>());
    }

    protected override void OnDestroy()
    {
        if (_text != null) _text.OnPreRenderText -= Text3D_OnPreRenderText;
        _text = null;
        _state?.Destroy();
        _state = null;
    }
}
