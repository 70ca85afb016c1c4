using Engine.Rendering;

namespace FrameWork;

/// <summary>The volume of the radial blur ("Custom/RadialBlur"): centre, loops, radius and the first target's divisor.</summary>
public sealed class RadialBlurVolume : VolumeComponent
{
    public const string MenuPath = "Custom/RadialBlur";

    /// <summary>是否开启效果</summary>
    public BoolParameter enableEffect = new(false);
    /// <summary>模糊中心点 (0.5 is the middle; y counts from the bottom)</summary>
    public FloatParameter X = new(0.5f);
    public FloatParameter Y = new(0.5f);
    /// <summary>模糊的迭代次数</summary>
    public ClampedIntParameter BlurTimes = new(1, 1, 10);
    /// <summary>模糊半径</summary>
    public ClampedFloatParameter BlurRange = new(1f, 0f, 10f);
    /// <summary>降采样次数</summary>
    public ClampedIntParameter RTDownSampling = new(1, 1, 4);

    public override bool IsActive() => enableEffect.Value;

    public override bool IsTileCompatible() => false;
}
