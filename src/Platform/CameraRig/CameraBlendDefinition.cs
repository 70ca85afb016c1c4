namespace Platform.CameraRig;

/// <summary>The shape of a blend between two cameras.</summary>
public enum CameraBlendStyle { Cut = 0, EaseInOut = 1, EaseIn = 2, EaseOut = 3, HardIn = 4, HardOut = 5, Linear = 6 }

/// <summary>How one camera hands over to another: the shape and its length in seconds (a cut takes none).</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Time)
{
    public static readonly CameraBlendDefinition Default = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>No blend: the camera jumps to the new one.</summary>
    public static readonly CameraBlendDefinition Cut = new(CameraBlendStyle.Cut, 0f);

    public float BlendTime => Style == CameraBlendStyle.Cut ? 0f : Time;

    /// <summary>How far along the blend is, 0..1, at a linear progress <paramref name="t"/> (0..1).</summary>
    public float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            CameraBlendStyle.HardIn => t * t * t,
            CameraBlendStyle.HardOut => 1f - (1f - t) * (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}

/// <summary>A blend used from one named camera to another; "*" stands for any camera.</summary>
public sealed record CustomBlend(string From, string To, CameraBlendDefinition Blend)
{
    public const string AnyCamera = "*";
}
