using Engine;
using Engine.Rendering;

namespace FrameWork;

/// <summary>Puts every renderer on the effect object and below it, inactive ones too, at one sorting order.</summary>
public class EffectOffset : Script
{
    [Transient] private Renderer[]? _renderer;
    [Transient] private MaterialRenderState? _state;
    private int _offset = 12;

    protected override void OnCreate() => Init();

    public void Init()
    {
        if (_renderer != null) return;
        var renderers = SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true);
        if (renderers.Length == 0) return;
        _renderer = renderers;
        _state = new MaterialRenderState(renderers[0], _offset);
        _state.SetSubMesh(renderers);
    }

    /// <summary>The state, made first when there is none; an object without renderers has none.</summary>
    public MaterialRenderState? GetState()
    {
        if (_state == null) Init();
        return _state;
    }

    public void ResetState() => _state?.SetOffset(_offset);

    protected override void OnDestroy()
    {
        _state?.Destroy();
        _renderer = null;
        _state = null;
    }
}
