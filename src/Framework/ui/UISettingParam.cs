namespace FrameWork;

/// <summary>Window settings carried by a template: a mask request and a depth level.</summary>
[Engine.Record]
public struct UISettingParam
{
    public bool enableBlockMaskSetting;
    public bool applyBlockMaskColor;
    public BlockMaskParam blockMaskSetting;
    public bool enableDepthLevel;
    public EDepthLevel depthLevel;
    public int depthOffset;
    public bool applySettingInStart;

    public readonly EDepthLevel DepthLevelRuntime => (EDepthLevel)((int)depthLevel + depthOffset);
}
