/*
 * Builds and edits a window's mask request as a value type. A factory such as AC or UIBlur fills
 * the fields, then chained With methods change the struct and return a copy of it. The extension
 * class edits a stored request in place through ref, and its nullable overloads leave a null
 * request null.
 */
using Engine;
using Engine.UI;

namespace FrameWork;

/// <summary>A window's modal-mask request: colour, click callback, look, fade-in time and close-on-click.</summary>
[Record]
public struct BlockMaskParam
{
    public delegate void OnClickGlobalMask(PointerEventData eventData);

    public Color color;
    public OnClickGlobalMask? onClickMask;
    public MaskColorState colorState;
    public float fadeTime;
    public bool closeMaskOnClick;

    /// <summary>
    /// Starts at fadeTime -1, where AC, UIBlur and Blur start at 0, so swapping one factory for
    /// another also changes the fade time.
    /// </summary>
    public static BlockMaskParam DefaultBlock() => new()
    {
        color = UIGlobalMask.defaultColor,
        onClickMask = null,
        colorState = MaskColorState.Alpha,
        fadeTime = -1f,
        closeMaskOnClick = false,
    };

    public static BlockMaskParam? None() => null;

    public static BlockMaskParam AC(Color c, OnClickGlobalMask? cb = null) => new()
    {
        color = c,
        onClickMask = cb,
        colorState = MaskColorState.Alpha,
        fadeTime = 0f,
        closeMaskOnClick = false,
    };

    public static BlockMaskParam UIBlur(OnClickGlobalMask? cb = null) => new()
    {
        color = UIGlobalMask.defaultColor,
        onClickMask = cb,
        colorState = MaskColorState.UiBlur,
        fadeTime = 0f,
        closeMaskOnClick = false,
    };

    public static BlockMaskParam Blur(OnClickGlobalMask? cb = null) => new()
    {
        color = UIGlobalMask.defaultColor,
        onClickMask = cb,
        colorState = MaskColorState.Blur,
        fadeTime = 0f,
        closeMaskOnClick = false,
    };

    /// <summary>
    /// Assigns to this struct and returns a copy: called on a variable, both change; called on a
    /// factory's result, the returned copy must be kept or the change is lost.
    /// </summary>
    public BlockMaskParam WithFadeTime(float time)
    {
        fadeTime = time;
        return this;
    }

    public BlockMaskParam WithColor(Color c)
    {
        color = c;
        return this;
    }

    public BlockMaskParam WithColor(byte r, byte g, byte b, byte a)
    {
        // Dividing by 255f keeps the fraction: 51 gives 0.2, where integer division would give 0.
        color = new Color(r / 255f, g / 255f, b / 255f, a / 255f);
        return this;
    }

    public BlockMaskParam WithCallback(OnClickGlobalMask? callback)
    {
        onClickMask = callback;
        return this;
    }

    public BlockMaskParam ReturnCallbackAdded(OnClickGlobalMask? callback)
    {
        // Combining with a null handler yields the callback itself; adding the same callback twice
        // makes it run twice.
        onClickMask += callback;
        return this;
    }

    public BlockMaskParam ReturnCallbackRemoved(OnClickGlobalMask? callback)
    {
        onClickMask -= callback;
        return this;
    }

    public BlockMaskParam WithState(MaskColorState state)
    {
        colorState = state;
        return this;
    }

    public BlockMaskParam WithMaskCloseOnClick()
    {
        closeMaskOnClick = true;
        return this;
    }
}

public static class BlockMaskParamExtension
{
    public static void AddCallback(ref BlockMaskParam? param, BlockMaskParam.OnClickGlobalMask callback)
    {
        // The pattern copies the value out of the nullable, so the edit reaches the caller through
        // the write back to param.
        if (param is not { } value) return;
        value.onClickMask += callback;
        param = value;
    }

    public static void RemoveCallback(ref BlockMaskParam? param, BlockMaskParam.OnClickGlobalMask callback)
    {
        if (param is not { } value) return;
        value.onClickMask -= callback;
        param = value;
    }

    public static BlockMaskParam AddCallback(ref BlockMaskParam param, BlockMaskParam.OnClickGlobalMask callback)
    {
        param.onClickMask += callback;
        return param;
    }

    public static void RemoveCallback(ref BlockMaskParam param, BlockMaskParam.OnClickGlobalMask callback) =>
        param.onClickMask -= callback;
}
