/*
 * Carries the block-mask and depth settings of a window as data on its template, filled in at
 * construction so that a new holder starts with both features off.
 */
using Engine;

namespace FrameWork;

/// <summary>Placed on a window's template; the window applies its settings during its creation or its start.</summary>
public sealed class UISettingHolder : Script
{
    private static readonly Color? _sColorDefault = null;

    public UISettingParam setting;

    public UISettingHolder() => setting = CreateSerializable();

    /// <summary>
    /// True when at least one of the two switches is on; a holder left as constructed gets the
    /// warning, which names baseUI, and false.
    /// </summary>
    public bool CheckAnyOptionEnable(bool logDialog, UIBase baseUI)
    {
        if (setting.enableDepthLevel || setting.enableBlockMaskSetting) return true;
        Log.Warning(string.Format("{0}上的{1}没有应用任何选项, 如不需要应该删除", baseUI, "UISettingHolder"));
        return false;
    }

    private UISettingParam CreateSerializable()
    {
        var mask = BlockMaskParam.DefaultBlock();
        // _sColorDefault is null, so the mask starts white.
        mask.color = _sColorDefault ?? Color.White;
        return new UISettingParam
        {
            enableBlockMaskSetting = false,
            applyBlockMaskColor = true,
            blockMaskSetting = mask,
            enableDepthLevel = false,
            depthLevel = EDepthLevel.Scene,
            depthOffset = 0,
            applySettingInStart = false,
        };
    }

    protected override void OnDestroy() { }
}
