using Engine;

namespace FrameWork.Components;

/// <summary>Seven parabola-move settings for interactive items, kept as a data asset.</summary>
public sealed class InteractiveItemParameterSo : Asset
{
    public ParabolaMoveSetting diff1;
    public ParabolaMoveSetting diff2;
    public ParabolaMoveSetting diff3;
    public ParabolaMoveSetting diff4;
    public ParabolaMoveSetting diff5;
    public ParabolaMoveSetting diff6;
    public ParabolaMoveSetting diff7;

    /// <summary>The editor's reset: every setting back to its default.</summary>
    public void Reset()
    {
        diff1 = diff2 = diff3 = diff4 = diff5 = diff6 = diff7 = ParabolaMoveSetting.Default();
    }
}
