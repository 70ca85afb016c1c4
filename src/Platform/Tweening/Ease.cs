namespace Platform.Tweening;

/// <summary>
/// Ease types. Saved settings hold them as numbers, and those numbers are fixed: 0 is "unset" (eased
/// linearly), 1 the linear ease.
/// </summary>
public enum Ease
{
    Unset = 0, Linear = 1, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic,
    InBack, OutBack, InOutBack,
}

public static class EaseCurves
{
    /// <summary>Maps linear progress t in 0..1 through the ease curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float s = 1.70158f, s2 = s * 1.525f;
        return ease switch
        {
            Ease.Unset or Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
            Ease.InBack => (s + 1f) * t * t * t - s * t * t,
            Ease.OutBack => 1f + (s + 1f) * MathF.Pow(t - 1f, 3f) + s * MathF.Pow(t - 1f, 2f),
            Ease.InOutBack => t < 0.5f
                ? MathF.Pow(2f * t, 2f) * ((s2 + 1f) * 2f * t - s2) / 2f
                : (MathF.Pow(2f * t - 2f, 2f) * ((s2 + 1f) * (t * 2f - 2f) + s2) + 2f) / 2f,
            _ => t,
        };
    }
}
