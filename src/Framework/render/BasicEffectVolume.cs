using Engine.Rendering;

namespace FrameWork;

/// <summary>The volume of the grey and invert effect ("Custom/BasicEffect"): it runs while <see cref="enableEffect"/> is on.</summary>
public sealed class BasicEffectVolume : VolumeComponent
{
    public const string MenuPath = "Custom/BasicEffect";

    /// <summary>是否开启效果</summary>
    public BoolParameter enableEffect = new(false);
    public BoolParameter colroGray = new(false);
    public BoolParameter invertColor = new(false);

    public override bool IsActive() => enableEffect.Value;

    public override bool IsTileCompatible() => false;
}
