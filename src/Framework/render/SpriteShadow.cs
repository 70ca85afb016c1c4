/*
 * Maps a shadow state onto the object's renderer, once at creation and again whenever the property
 * takes a different value.
 */
using Engine;
using Engine.Rendering;

public enum SpriteShadowState { Disabled = 0, Caster = 1, Receiver = 2 }

/// <summary>Switches a sprite's shadow receiving; it casts by <see cref="_castingMode"/> in every state.</summary>
public class SpriteShadow : Script
{
    private SpriteShadowState _shadowState = SpriteShadowState.Disabled;
    private ShadowCastingMode _castingMode = ShadowCastingMode.On;

    public SpriteShadowState shadowState
    {
        get => _shadowState;
        set
        {
            // An equal value is skipped; the initial state reaches the renderer through OnCreate
            // instead.
            if (_shadowState == value) return;
            _shadowState = value;
            SetShadowEnabled(value);
        }
    }

    protected override void OnCreate() => SetShadowEnabled(_shadowState);

    public void SetShadowEnabled(SpriteShadowState state)
    {
        var renderer = GetComponent<Renderer>();
        if (renderer == null) return;
        // Disabled and Caster both turn receiving off.
        renderer.ReceiveShadows = state == SpriteShadowState.Receiver;
        renderer.ShadowCastingMode = _castingMode;
    }
}
