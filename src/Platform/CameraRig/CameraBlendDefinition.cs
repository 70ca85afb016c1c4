namespace Platform.CameraRig;

/// <summary>The shape of a blend between two cameras.</summary>
public enum CameraBlendStyle { Cut = 0, EaseInOut = 1, EaseIn = 2, EaseOut = 3, HardIn = 4, HardOut = 5, Linear = 6 }

/// <summary>How one camera hands over to another: the shape and its length in seconds (a cut takes none).</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Time)
{
    public static readonly CameraBlendDefinition Default = new(CameraBlendStyle.EaseInOut, 2f);

    public float BlendTime => Style == CameraBlendStyle.Cut ? 0f : Time;
}

/// <summary>A blend used from one named camera to another; "*" stands for any camera.</summary>
public sealed record CustomBlend(string From, string To, CameraBlendDefinition Blend)
{
    public const string AnyCamera = "*";
}
